namespace TreatmentRoom.Engine;

/// <summary>
/// A UI rectangle filled with a colour (rounded corners, optional soft shadow) or showing an SVG
/// tinted by the colour. Decorative by default: pointer presses pass through unless it blocks input.
/// </summary>
public sealed class Image : Component
{
    public Color Color { get; set; } = Color.White;

    /// <summary>Art path under the game's art folder; empty draws a plain rounded rectangle.</summary>
    public string Art { get; set; } = "";

    /// <summary>Corner radius in canvas units (plain rectangles only).</summary>
    public float Radius { get; set; }

    public bool Shadow { get; set; }

    /// <summary>A modal panel: presses on it reach neither world colliders nor what lies beneath.</summary>
    public bool BlocksInput { get; set; }
}
