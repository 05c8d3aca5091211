using System.Numerics;

namespace TreatmentRoom.Engine;

/// <summary>The frame's picture, back to front; reused frame after frame without allocating.</summary>
public sealed class DrawList
{
    private DrawItem[] _items = new DrawItem[256];

    public int Count { get; private set; }
    public Color Background { get; internal set; } = new(0.75f, 0.9f, 0.96f);

    public ref DrawItem this[int index] => ref _items[index];

    public ReadOnlySpan<DrawItem> Items => _items.AsSpan(0, Count);

    /// <summary>The focus ring to draw over the picture (design pixels, y down), or null when the focus is hidden.</summary>
    public FocusRing? Focus { get; internal set; }

    public void Clear()
    {
        Count = 0;
        Focus = null;
    }

    /// <summary>
    /// Finish filling the returned slot before the next Add: growing moves the items to a new
    /// array, and the old reference would then write to the abandoned one.
    /// </summary>
    public ref DrawItem Add()
    {
        if (Count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        ref var item = ref _items[Count++];
        item = default;
        return ref item;
    }
}
