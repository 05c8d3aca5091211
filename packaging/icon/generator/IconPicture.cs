/*
 * Load is the only way to get an instance and rejects a file that yields no picture, so Png can
 * redraw the same vectors at each size until Dispose releases them.
 */
using SkiaSharp;
using Svg.Skia;

namespace TreatmentRoom.IconGenerator;

/// <summary>The icon's SVG, parsed once and drawn as a square PNG of any size.</summary>
internal sealed class IconPicture : IDisposable
{
    private readonly SKSvg _svg;

    private IconPicture(SKSvg svg) => _svg = svg;

    public static IconPicture Load(string path)
    {
        var svg = SKSvg.CreateFromFile(path);
        if (svg.Picture is null) throw new InvalidDataException($"{path} is not an SVG picture.");
        return new IconPicture(svg);
    }

    public byte[] Png(int size)
    {
        var picture = _svg.Picture!;
        using var surface = SKSurface.Create(new SKImageInfo(size, size, SKColorType.Rgba8888, SKAlphaType.Premul));
        var canvas = surface.Canvas;
        canvas.Clear(SKColors.Transparent);
        // Each axis gets its own factor: a picture 1024 units wide drawn at 256 scales by 0.25,
        // and one that is not square is stretched to fill.
        canvas.Scale(size / picture.CullRect.Width, size / picture.CullRect.Height);
        canvas.DrawPicture(picture);
        using var image = surface.Snapshot();
        using var data = image.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }

    public void Dispose() => _svg.Dispose();
}
