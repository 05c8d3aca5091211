using Raylib_cs;

namespace TreatmentRoom.Desktop;

/// <summary>
/// Rounded rectangles with smooth edges and no multisampling: nine quads cut from a white disc
/// whose rim fades over one texel, so corners and straight sides are antialiased by the texture
/// filter instead of by 4× MSAA, which a software GL driver pays for on every pixel of every
/// frame. The texture holds discs of radius 8 to 256 side by side and a corner is cut from the
/// smallest disc at least its size: bilinear filtering then never shrinks a disc by more than
/// half, so the rim stays one pixel soft without the price of mipmaps. The largest disc is also
/// raylib's shape texture, so plain rectangles and these quads share one batch.
/// </summary>
internal sealed class RoundedRects : IDisposable
{
    private const int Smallest = 8, Largest = 256, Gap = 2;

    private Texture2D _discs;

    /// <summary>The discs' pixels, without the window: made on a worker thread while the window opens.</summary>
    public static Image MakeDiscs()
    {
        var image = Raylib.GenImageColor(Width, 2 * Largest, Color.Blank);
        unsafe
        {
            var pixels = (Color*)image.Data;
            for (int r = Smallest, left = 0; r <= Largest; left += 2 * r + Gap, r *= 2)
                for (int y = 0; y < 2 * r; y++)
                    for (int x = 0; x < 2 * r; x++)
                    {
                        float dx = x + 0.5f - r, dy = y + 0.5f - r;
                        float coverage = Math.Clamp(r - MathF.Sqrt(dx * dx + dy * dy) + 0.5f, 0, 1);
                        pixels[y * Width + left + x] = new Color((byte)255, (byte)255, (byte)255, (byte)(coverage * 255 + 0.5f));
                    }
        }
        return image;
    }

    private static int Width
    {
        get
        {
            int width = 0;
            for (int r = Smallest; r <= Largest; r *= 2) width += 2 * r + Gap;
            return width;
        }
    }

    /// <summary>Takes over the discs from <see cref="MakeDiscs"/> and hands them to raylib's shape drawing. Needs the window.</summary>
    public RoundedRects(Image image)
    {
        _discs = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.SetTextureFilter(_discs, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(_discs, TextureWrap.Clamp);
        // A patch from the middle of the largest disc.
        Raylib.SetShapesTexture(_discs, new Rectangle(Width - Gap - Largest - 2, Largest - 2, 4, 4));
    }

    /// <summary>
    /// <paramref name="rect"/> with corners of <paramref name="radius"/> window pixels (at most half
    /// the shorter side). <paramref name="skipMiddle"/> leaves out the part inside the corners'
    /// inner edges, for a shadow whose middle its own opaque panel covers.
    /// </summary>
    public void Draw(Rectangle rect, float radius, Color color, bool skipMiddle = false)
    {
        float r = Math.Clamp(radius, 0, MathF.Min(rect.Width, rect.Height) / 2);
        float x0 = rect.X, x1 = rect.X + r, x2 = rect.X + rect.Width - r, x3 = rect.X + rect.Width;
        float y0 = rect.Y, y1 = rect.Y + r, y2 = rect.Y + rect.Height - r, y3 = rect.Y + rect.Height;
        float left = 0, R = Smallest;
        while (R < r && R < Largest)
        {
            left += 2 * R + Gap;
            R *= 2;
        }
        // Source columns and rows: the rim (0..R and R..2R) and one texel across the disc's middle.
        Quad(left, 0, R, R, x0, y0, x1, y1, color);
        Quad(left + R, 0, R, R, x2, y0, x3, y1, color);
        Quad(left, R, R, R, x0, y2, x1, y3, color);
        Quad(left + R, R, R, R, x2, y2, x3, y3, color);
        Quad(left + R - 0.5f, 0, 1, R, x1, y0, x2, y1, color);
        Quad(left + R - 0.5f, R, 1, R, x1, y2, x2, y3, color);
        Quad(left, R - 0.5f, R, 1, x0, y1, x1, y2, color);
        Quad(left + R, R - 0.5f, R, 1, x2, y1, x3, y2, color);
        if (!skipMiddle) Quad(left + R - 0.5f, R - 0.5f, 1, 1, x1, y1, x2, y2, color);
    }

    private void Quad(float sx, float sy, float sw, float sh, float left, float top, float right, float bottom, Color color)
    {
        if (right - left <= 0 || bottom - top <= 0) return;
        Raylib.DrawTexturePro(_discs, new Rectangle(sx, sy, sw, sh), new Rectangle(left, top, right - left, bottom - top), default, 0, color);
    }

    public void Dispose()
    {
        if (_discs.Id == 0) return;
        Raylib.SetShapesTexture(default, default);
        Raylib.UnloadTexture(_discs);
        _discs = default;
    }
}
