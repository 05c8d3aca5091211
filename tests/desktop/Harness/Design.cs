using System.Numerics;

namespace TreatmentRoom.Desktop.Tests.Harness;

/// <summary>
/// Where a design pixel (1280×720, y down) lands in a window of a given size: the canvas scaled
/// to fit and centred. Worked out here again, not taken from the host, so the tests check it.
/// </summary>
public static class Design
{
    public static (float Scale, Vector2 Offset) Fit(int width, int height)
    {
        float scale = MathF.Min(width / 1280f, height / 720f);
        return (scale, new Vector2(MathF.Floor((width - 1280 * scale) / 2), MathF.Floor((height - 720 * scale) / 2)));
    }

    public static (int X, int Y) ToWindow(Vector2 design, int width, int height)
    {
        var (scale, offset) = Fit(width, height);
        var p = offset + design * scale;
        return ((int)MathF.Round(p.X), (int)MathF.Round(p.Y));
    }
}
