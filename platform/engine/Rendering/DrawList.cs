using System.Numerics;

namespace TreatmentRoom.Engine;

public enum DrawKind : byte { Sprite, Rect, Text }

public enum DrawLayer : byte { World, Ui }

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

/// <summary>The frame's picture, back to front; reused frame after frame without allocating.</summary>
public sealed class DrawList
{
    private DrawItem[] _items = new DrawItem[256];

    public int Count { get; private set; }
    public Color Background { get; internal set; } = new(0.75f, 0.9f, 0.96f);

    public ref DrawItem this[int index] => ref _items[index];

    public ReadOnlySpan<DrawItem> Items => _items.AsSpan(0, Count);

    public void Clear() => Count = 0;

    public ref DrawItem Add()
    {
        if (Count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        ref var item = ref _items[Count++];
        item = default;
        return ref item;
    }
}
