using System.Numerics;

namespace TreatmentRoom.Engine;

/// <summary>
/// One thing to draw, in design pixels (1280×720, origin top-left, y down). Sprites: <see cref="Art"/>
/// at <see cref="Center"/> with <see cref="Size"/>, turned <see cref="Rotation"/> degrees clockwise and
/// tinted by <see cref="Color"/>. Rects: a rounded rectangle of <see cref="Radius"/>, with an optional
/// soft shadow. Texts: <see cref="Text"/> at <see cref="FontSize"/>, aligned inside the rectangle.
/// </summary>
public struct DrawItem
{
    public DrawKind Kind;
    public DrawLayer Layer;
    public Vector2 Center;
    public Vector2 Size;
    public float Rotation;
    public Color Color;
    public string? Art;
    public float Radius;
    public bool Shadow;
    public string? Text;
    public float FontSize;
    public bool Bold;
    public TextAlign Align;
}

public enum DrawKind : byte { Sprite, Rect, Text }

public enum DrawLayer : byte { World, Ui }
