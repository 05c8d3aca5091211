using Raylib_cs;
using TreatmentRoom.Engine;
using Color = Raylib_cs.Color;

namespace TreatmentRoom.Desktop;

/// <summary>
/// Draws the focus ring over the finished picture, straight into the window each frame (the kept
/// picture underneath is not touched, so the ring's pulse costs no redraw of the game): a thick white
/// band inside a navy one, rounded like the button and a little outside it, breathing slowly.
/// </summary>
internal static class FocusRingPainter
{
    private static readonly Color Navy = new(46, 58, 89, 255);
    private static readonly Color White = new(255, 255, 255, 255);

    // Design pixels: the gap between the button and the ring, and the bands' widths.
    private const float Gap = 6;
    private const float WhiteBand = 5;
    private const float NavyBand = 6;
    // The pulse: how far the ring swells, and one breath in seconds.
    private const float Swell = 4;
    private const double BreathSeconds = 1.6;

    public static void Draw(FocusRing? ring, in Letterbox box, double seconds)
    {
        if (ring is not { } r) return;
        float pulse = (float)(0.5 - 0.5 * Math.Cos(seconds * 2 * Math.PI / BreathSeconds));
        float grow = Gap + Swell * pulse;
        Band(r, box, grow, WhiteBand, White);
        Band(r, box, grow + WhiteBand, NavyBand, Navy);
    }

    /// <summary>Where the ring's pixels can fall in the window, at its widest breath.</summary>
    public static System.Drawing.RectangleF Bounds(in FocusRing ring, in Letterbox box)
    {
        // Past the outer band, a pixel for the band's antialiased rim and one for rounding.
        float outset = Gap + Swell + WhiteBand + NavyBand;
        var topLeft = box.ToWindow(ring.Center - ring.Size * 0.5f - new System.Numerics.Vector2(outset));
        float pad = 2;
        return new System.Drawing.RectangleF(topLeft.X - pad, topLeft.Y - pad,
            (ring.Size.X + 2 * outset) * box.Scale + 2 * pad, (ring.Size.Y + 2 * outset) * box.Scale + 2 * pad);
    }

    // One rounded band of a width around the button grown by `outset` (raylib lays an outline outside its rectangle).
    private static void Band(in FocusRing r, in Letterbox box, float outset, float width, Color color)
    {
        float grow = outset;
        var topLeft = box.ToWindow(r.Center - r.Size * 0.5f - new System.Numerics.Vector2(grow));
        float w = (r.Size.X + 2 * grow) * box.Scale, h = (r.Size.Y + 2 * grow) * box.Scale;
        float radius = (r.Radius + grow) * box.Scale;
        float roundness = Math.Clamp(2 * radius / MathF.Max(1, MathF.Min(w, h)), 0, 1);
        Raylib.DrawRectangleRoundedLinesEx(new Rectangle(topLeft.X, topLeft.Y, w, h), roundness, 16, width * box.Scale, color);
    }
}
