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

    /// <summary>A picture from rows of 32-bit pixels, blue first, the fourth byte unused (as an X server of depth 24 keeps them).</summary>
    public static Picture FromBgrx(int width, int height, ReadOnlySpan<byte> rows, int stride)
    {
        var pixels = new SKColor[width * height];
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                var p = rows.Slice(y * stride + x * 4, 3);
                pixels[y * width + x] = new SKColor(p[2], p[1], p[0]);
            }
        return new Picture(new SKBitmap(width, height) { Pixels = pixels });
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

    /// <summary>Pixel by pixel against a picture of the same size: where some channel differs by more than <paramref name="tolerance"/>.</summary>
    public PictureDifference Against(Picture other, int tolerance)
    {
        Assert.True((Width, Height) == (other.Width, other.Height), $"the pictures differ in size: {Width}x{Height} and {other.Width}x{other.Height}");
        var differing = new bool[Width * Height];
        int count = 0, largest = 0;
        var mine = _bitmap.Pixels;
        var theirs = other._bitmap.Pixels;
        for (int i = 0; i < mine.Length; i++)
        {
            var (a, b) = (mine[i], theirs[i]);
            int d = Math.Max(Math.Abs(a.Red - b.Red), Math.Max(Math.Abs(a.Green - b.Green), Math.Abs(a.Blue - b.Blue)));
            largest = Math.Max(largest, d);
            if (d <= tolerance) continue;
            differing[i] = true;
            count++;
        }
        return new PictureDifference(this, differing, count, largest);
    }

    /// <summary>This picture faded to a third of its contrast, with <paramref name="marked"/> pixels in full red: where two pictures part.</summary>
    internal void SaveMarked(string path, bool[] marked)
    {
        var pixels = _bitmap.Pixels;
        for (int i = 0; i < pixels.Length; i++)
        {
            var p = pixels[i];
            pixels[i] = marked[i] ? new SKColor(255, 0, 0) : new SKColor(Fade(p.Red), Fade(p.Green), Fade(p.Blue));
        }
        using var copy = new SKBitmap(Width, Height) { Pixels = pixels };
        using var file = File.Create(path);
        copy.Encode(file, SKEncodedImageFormat.Png, 100);
    }

    private static byte Fade(byte channel) => (byte)(170 + channel / 3);

    public static bool Near(SKColor a, SKColor b, int tolerance) =>
        Math.Abs(a.Red - b.Red) <= tolerance && Math.Abs(a.Green - b.Green) <= tolerance && Math.Abs(a.Blue - b.Blue) <= tolerance;
}
