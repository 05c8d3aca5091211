using System.Numerics;

namespace TreatmentRoom.Engine;

/// <summary>
/// A UI layout rectangle inside its parent's rectangle (the canvas is 1280×720, y up). Anchors are
/// fractions of the parent; the rectangle's pivot sits at the anchor point plus
/// <see cref="AnchoredPosition"/>; with stretched anchors <see cref="SizeDelta"/> adds to the
/// anchored span. The object's local scale scales it about the pivot.
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchoredPosition { get; set; }
    public Vector2 SizeDelta { get; set; } = new(100, 100);

    /// <summary>Both anchors at once (scene files: "anchor").</summary>
    public Vector2 Anchor { get => AnchorMin; set { AnchorMin = value; AnchorMax = value; } }

    /// <summary>Scene files: "pos".</summary>
    public Vector2 Pos { get => AnchoredPosition; set => AnchoredPosition = value; }

    /// <summary>Scene files: "size".</summary>
    public Vector2 Size { get => SizeDelta; set => SizeDelta = value; }

    /// <summary>Width of the unscaled rectangle in canvas units.</summary>
    public float Width => Layout().Size.X;

    /// <summary>The unscaled rectangle (min corner and size) in its parent's space, y up.</summary>
    public (Vector2 Min, Vector2 Size) Rect => Layout();

    /// <summary>The laid-out rectangle in screen pixels (y up) with every scale applied: centre and size.</summary>
    public (Vector2 Center, Vector2 Size) ScreenRect()
    {
        var (min, size) = Layout();
        var scale = TotalScale();
        return (TransformPoint(min + size * 0.5f), new Vector2(MathF.Abs(size.X * scale.X), MathF.Abs(size.Y * scale.Y)));
    }

    /// <summary>Whether a screen point (y up) falls inside the scaled rectangle.</summary>
    public bool Contains(Vector2 screen)
    {
        var (c, s) = ScreenRect();
        return MathF.Abs(screen.X - c.X) <= s.X * 0.5f && MathF.Abs(screen.Y - c.Y) <= s.Y * 0.5f;
    }

    /// <summary>Maps a point of this rectangle's layout space through its scale (about the pivot) and its parents' to screen pixels.</summary>
    internal Vector2 TransformPoint(Vector2 local)
    {
        var (min, size) = Layout();
        var pivot = min + size * Pivot;
        var s = new Vector2(Owner.Transform.LocalScale.X, Owner.Transform.LocalScale.Y);
        var p = pivot + (local - pivot) * s;
        return ParentRect is { } parent ? parent.TransformPoint(p) : p;
    }

    internal Vector2 TotalScale()
    {
        var s = new Vector2(Owner.Transform.LocalScale.X, Owner.Transform.LocalScale.Y);
        return ParentRect is { } parent ? s * parent.TotalScale() : s;
    }

    private RectTransform? ParentRect => Owner.Parent?.Get<RectTransform>();

    // While a draw list is built nothing moves, so each rectangle is laid out once per build rather
    // than once for itself and again for every rectangle under it.
    private int _laidOutIn;
    private (Vector2 Min, Vector2 Size) _laidOut;

    private (Vector2 Min, Vector2 Size) Layout()
    {
        int build = Runtime.DrawBuild;
        if (build != 0 && build == _laidOutIn) return _laidOut;
        var layout = LayOut();
        if (build != 0)
        {
            _laidOutIn = build;
            _laidOut = layout;
        }
        return layout;
    }

    private (Vector2 Min, Vector2 Size) LayOut()
    {
        // A root canvas is the design screen, whatever its own rectangle says.
        if (Owner.Parent is null && Owner.Get<Canvas>() is not null) return (Vector2.Zero, Screen.Size);
        var (pMin, pSize) = ParentRect is { } parent ? parent.Layout() : (Vector2.Zero, Screen.Size);
        var refMin = pMin + AnchorMin * pSize;
        var refMax = pMin + AnchorMax * pSize;
        var size = refMax - refMin + SizeDelta;
        var pivotPos = refMin + (refMax - refMin) * Pivot + AnchoredPosition;
        return (pivotPos - size * Pivot, size);
    }
}
