using System.Drawing;

namespace TreatmentRoom.Engine;

/// <summary>
/// Which parts of the picture a frame changed: each <see cref="DrawList"/> is compared with the one
/// compared before it, item by item in drawing order, and every item that moved, turned, changed
/// its look, appeared or disappeared damages where it was and where it is now. Redrawing every item
/// that touches those rectangles, back to front, gives the same picture as redrawing everything. A
/// new canvas rectangle (the window resized, the letterbox moved), a new background or
/// <see cref="Invalidate"/> (the host's textures or fonts changed) damage everything. A few
/// rectangles at most: nearby ones are joined, and when most of the canvas is damaged it is all
/// redrawn at once. Nothing is allocated once the lists stop growing.
/// </summary>
public sealed class Damage
{
    /// <summary>More rectangles than this are joined: each is a pass over the whole list.</summary>
    public const int MaxRects = 4;

    // Past this share of the canvas one pass over all of it costs less than several over parts.
    private const float EverythingShare = 0.6f;

    private readonly IDrawBounds _bounds;
    private readonly RectangleF[] _rects = new RectangleF[MaxRects + 1];
    private int _count;
    private DrawItem[] _items = new DrawItem[256];
    private RectangleF[] _itemBounds = new RectangleF[256];
    private int _itemCount;
    private Color _background;
    private RectangleF _canvas;
    private bool _invalid = true;

    public Damage(IDrawBounds bounds) => _bounds = bounds;

    /// <summary>True when this frame redraws the whole canvas.</summary>
    public bool Everything { get; private set; }

    /// <summary>
    /// The index of the first item of the last compared list that changed, came or went: the items
    /// before it look exactly as they did, so a picture of them alone is still right. 0 when the
    /// comparison damaged everything without looking at the items (see <see cref="Invalidate"/>);
    /// the list's length when nothing changed.
    /// </summary>
    public int FirstChanged { get; private set; }

    /// <summary>This frame's damaged rectangles inside the canvas, none when nothing changed; the canvas itself for <see cref="Everything"/>.</summary>
    public ReadOnlySpan<RectangleF> Rects => _rects.AsSpan(0, _count);

    /// <summary>The bounds of item <paramref name="index"/> of the list compared last.</summary>
    public RectangleF BoundsOf(int index) => _itemBounds[index];

    /// <summary>The next comparison damages everything.</summary>
    public void Invalidate() => _invalid = true;

    /// <summary>Compares <paramref name="list"/>, drawn into <paramref name="canvas"/>, with the list compared before and keeps it for the next frame.</summary>
    public void Compare(DrawList list, RectangleF canvas)
    {
        _count = 0;
        Everything = _invalid || canvas != _canvas || list.Background != _background;
        _invalid = false;
        FirstChanged = Everything ? 0 : -1;
        _canvas = canvas;
        _background = list.Background;

        var items = list.Items;
        if (_items.Length < items.Length)
        {
            Array.Resize(ref _items, Math.Max(items.Length, _items.Length * 2));
            Array.Resize(ref _itemBounds, _items.Length);
        }
        for (int i = 0; i < items.Length; i++)
        {
            ref readonly var item = ref items[i];
            if (!Everything && i < _itemCount && item.Same(_items[i])) continue;
            if (FirstChanged < 0) FirstChanged = i;
            var now = _bounds.Bounds(item);
            if (!Everything)
            {
                if (i < _itemCount) Add(_itemBounds[i]);
                Add(now);
            }
            _items[i] = item;
            _itemBounds[i] = now;
        }
        // Nothing before the end changed: the first gone item, if any, is where the list changed.
        if (FirstChanged < 0) FirstChanged = items.Length;
        if (!Everything)
            for (int i = items.Length; i < _itemCount; i++) Add(_itemBounds[i]);
        // The references the gone items held would otherwise be kept alive here.
        if (_itemCount > items.Length) Array.Clear(_items, items.Length, _itemCount - items.Length);
        _itemCount = items.Length;
        if (Everything) MarkEverything();
    }

    /// <summary>
    /// Damages item <paramref name="index"/> of the list compared last where it is, as a changed
    /// item: the host draws it differently now (its art has a new texture).
    /// </summary>
    public void Redraw(int index)
    {
        FirstChanged = Math.Min(FirstChanged, index);
        Add(_itemBounds[index]);
    }

    /// <summary>Damages <paramref name="rect"/> in this frame as well (something the host draws outside the list).</summary>
    public void Add(RectangleF rect)
    {
        if (Everything) return;
        rect.Intersect(_canvas);
        if (rect.Width <= 0 || rect.Height <= 0) return;
        for (int i = 0; i < _count; i++)
            if (_rects[i].Contains(rect)) return;
        _rects[_count++] = rect;
        JoinOverlapping(_count - 1);
        if (_count > MaxRects) JoinCheapestPair();
        float area = 0;
        for (int i = 0; i < _count; i++) area += _rects[i].Width * _rects[i].Height;
        if (area >= EverythingShare * _canvas.Width * _canvas.Height) MarkEverything();
    }

    private void MarkEverything()
    {
        Everything = true;
        _rects[0] = _canvas;
        _count = 1;
    }

    /// <summary>Joins the rectangle at <paramref name="index"/> with every one it overlaps or touches, until none do.</summary>
    private void JoinOverlapping(int index)
    {
        for (int i = 0; i < _count; i++)
        {
            if (i == index || !Touch(_rects[i], _rects[index])) continue;
            var joined = RectangleF.Union(_rects[i], _rects[index]);
            int keep = Math.Min(i, index), drop = Math.Max(i, index);
            _rects[keep] = joined;
            _rects[drop] = _rects[--_count];
            index = keep;
            i = -1;
        }
    }

    private void JoinCheapestPair()
    {
        int bestA = 0, bestB = 1;
        float bestGrowth = float.MaxValue;
        for (int a = 0; a < _count; a++)
            for (int b = a + 1; b < _count; b++)
            {
                var u = RectangleF.Union(_rects[a], _rects[b]);
                float growth = u.Width * u.Height - _rects[a].Width * _rects[a].Height - _rects[b].Width * _rects[b].Height;
                if (growth < bestGrowth) (bestGrowth, bestA, bestB) = (growth, a, b);
            }
        _rects[bestA] = RectangleF.Union(_rects[bestA], _rects[bestB]);
        _rects[bestB] = _rects[--_count];
        JoinOverlapping(bestA);
    }

    private static bool Touch(RectangleF a, RectangleF b) =>
        a.Left <= b.Right && b.Left <= a.Right && a.Top <= b.Bottom && b.Top <= a.Bottom;
}
