using Raylib_cs;

namespace TreatmentRoom.Desktop;

/// <summary>
/// Rounded rectangles with smooth edges and no multisampling: nine quads cut from one white disc
/// texture whose rim fades over one texel (and over one pixel at every mipmap level), so corners
/// and straight sides are antialiased by the texture filter instead of by 4× MSAA, which a
/// software GL driver pays for on every pixel of every frame. The disc is also raylib's shape
/// texture, so plain rectangles and these quads share one batch.
/// </summary>
public sealed class RoundedRects : IDisposable
{
    // Corners up to this radius in window pixels are drawn from a texture at least as large, so they stay sharp.
    private const int Radius = 256;

    private Texture2D _disc;

    /// <summary>Makes the disc and hands it to raylib's shape drawing. Needs the window.</summary>
    public RoundedRects()
    {
        const int size = 2 * Radius;
        var image = Raylib.GenImageColor(size, size, Color.Blank);
        unsafe
        {
            var pixels = (Color*)image.Data;
            for (int y = 0; y < size; y++)
                for (int x = 0; x < size; x++)
                {
                    float dx = x + 0.5f - Radius, dy = y + 0.5f - Radius;
                    float coverage = Math.Clamp(Radius - MathF.Sqrt(dx * dx + dy * dy) + 0.5f, 0, 1);
                    pixels[y * size + x] = new Color((byte)255, (byte)255, (byte)255, (byte)(coverage * 255 + 0.5f));
                }
            // Built on the CPU: glGenerateMipmap on a software driver costs more than the whole frame.
            Raylib.ImageMipmaps(&image);
        }
        _disc = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.SetTextureFilter(_disc, TextureFilter.Trilinear);
        Raylib.SetTextureWrap(_disc, TextureWrap.Clamp);
        // A patch from the middle of the disc, opaque at every mipmap level.
        Raylib.SetShapesTexture(_disc, new Rectangle(Radius - 2, Radius - 2, 4, 4));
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
        const float R = Radius;
        // Source columns and rows: the rim (0..R and R..2R) and one texel across the disc's middle.
        Quad(0, 0, R, R, x0, y0, x1, y1, color);
        Quad(R, 0, R, R, x2, y0, x3, y1, color);
        Quad(0, R, R, R, x0, y2, x1, y3, color);
        Quad(R, R, R, R, x2, y2, x3, y3, color);
        Quad(R - 0.5f, 0, 1, R, x1, y0, x2, y1, color);
        Quad(R - 0.5f, R, 1, R, x1, y2, x2, y3, color);
        Quad(0, R - 0.5f, R, 1, x0, y1, x1, y2, color);
        Quad(R, R - 0.5f, R, 1, x2, y1, x3, y2, color);
        if (!skipMiddle) Quad(R - 0.5f, R - 0.5f, 1, 1, x1, y1, x2, y2, color);
    }

    private void Quad(float sx, float sy, float sw, float sh, float left, float top, float right, float bottom, Color color)
    {
        if (right - left <= 0 || bottom - top <= 0) return;
        Raylib.DrawTexturePro(_disc, new Rectangle(sx, sy, sw, sh), new Rectangle(left, top, right - left, bottom - top), default, 0, color);
    }

    public void Dispose()
    {
        if (_disc.Id == 0) return;
        Raylib.SetShapesTexture(default, default);
        Raylib.UnloadTexture(_disc);
        _disc = default;
    }
}
