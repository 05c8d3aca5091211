namespace TreatmentRoom.Engine;

/// <summary>A text label laid out in its object's rectangle.</summary>
public sealed class Text : Component
{
    public string Value { get; set; } = "";

    /// <summary>Font size in canvas units.</summary>
    public float Size { get; set; } = 32;

    public Color Color { get; set; } = new(0.18f, 0.227f, 0.349f);
    public bool Bold { get; set; }
    public TextAlign Align { get; set; } = TextAlign.Center;
}
