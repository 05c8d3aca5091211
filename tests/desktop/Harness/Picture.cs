using SkiaSharp;

namespace TreatmentRoom.Desktop.Tests.Harness;

/// <summary>A decoded screenshot, with the few questions the tests ask of it.</summary>
public sealed class Picture
{
    private readonly SKBitmap _bitmap;

    private Picture(SKBitmap bitmap) => _bitmap = bitmap;

    public static Picture Load(string path)
    {
        Assert.True(File.Exists(path), $"no screenshot at {path}");
        var bitmap = SKBitmap.Decode(path);
        Assert.NotNull(bitmap);
        return new Picture(bitmap);
    }

    public int Width => _bitmap.Width;
    public int Height => _bitmap.Height;

    public SKColor this[int x, int y] => _bitmap.GetPixel(x, y);

    /// <summary>How many different colours a grid of samples across the picture finds (1 for a flat picture).</summary>
    public int DistinctColours(int step = 8)
    {
        var seen = new HashSet<uint>();
        for (int y = 0; y < Height; y += step)
            for (int x = 0; x < Width; x += step)
                seen.Add((uint)this[x, y]);
        return seen.Count;
    }

    /// <summary>The share of pixels inside a rectangle that are within <paramref name="tolerance"/> of <paramref name="colour"/>.</summary>
    public double Share(SKRectI area, SKColor colour, int tolerance = 12)
    {
        int hits = 0, total = 0;
        for (int y = Math.Max(0, area.Top); y < Math.Min(Height, area.Bottom); y++)
            for (int x = Math.Max(0, area.Left); x < Math.Min(Width, area.Right); x++)
            {
                total++;
                if (Near(this[x, y], colour, tolerance)) hits++;
            }
        return total == 0 ? 0 : hits / (double)total;
    }

    public static bool Near(SKColor a, SKColor b, int tolerance) =>
        Math.Abs(a.Red - b.Red) <= tolerance && Math.Abs(a.Green - b.Green) <= tolerance && Math.Abs(a.Blue - b.Blue) <= tolerance;
}
