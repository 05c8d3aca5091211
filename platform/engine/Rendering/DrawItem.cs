using System.Drawing;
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

    /// <summary>The item's rectangle turned by its rotation, as the upright rectangle around it, in design pixels.</summary>
    public readonly RectangleF Bounds()
    {
        float w = MathF.Abs(Size.X), h = MathF.Abs(Size.Y);
        if (MathF.Abs(Rotation) > 0.01f)
        {
            float rad = Rotation * (MathF.PI / 180);
            float cos = MathF.Abs(MathF.Cos(rad)), sin = MathF.Abs(MathF.Sin(rad));
            (w, h) = (w * cos + h * sin, w * sin + h * cos);
        }
        return new RectangleF(Center.X - w / 2, Center.Y - h / 2, w, h);
    }

    /// <summary>Whether the two draw exactly the same thing.</summary>
    public readonly bool Same(in DrawItem other) =>
        Kind == other.Kind && Layer == other.Layer && Center == other.Center && Size == other.Size && Rotation == other.Rotation
        && Color == other.Color && string.Equals(Art, other.Art, StringComparison.Ordinal) && Radius == other.Radius
        && Shadow == other.Shadow && string.Equals(Text, other.Text, StringComparison.Ordinal) && FontSize == other.FontSize
        && Bold == other.Bold && Align == other.Align;
}

public enum DrawKind : byte { Sprite, Rect, Text }

public enum DrawLayer : byte { World, Ui }
