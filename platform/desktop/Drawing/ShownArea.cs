namespace TreatmentRoom.Desktop;

/// <summary>
/// What of the window one frame puts on the screen: the whole of it, or a few rectangles of window
/// pixels (top-left origin), each widened to whole pixels and cut to the window. More rectangles
/// than it holds make it the whole window. Nothing is allocated per frame.
/// </summary>
internal sealed class ShownArea
{
    public const int Capacity = 8;

    private readonly System.Drawing.Rectangle[] _rects = new System.Drawing.Rectangle[Capacity];
    private int _count;

    public int WindowWidth { get; private set; }
    public int WindowHeight { get; private set; }

    /// <summary>Whether the whole window is shown this frame.</summary>
    public bool Whole { get; private set; }

    /// <summary>The rectangles shown, when not <see cref="Whole"/>.</summary>
    public ReadOnlySpan<System.Drawing.Rectangle> Rects => Whole ? default : _rects.AsSpan(0, _count);

    /// <summary>Starts a frame in a window of this size, showing nothing yet, or everything.</summary>
    public void Reset(int windowWidth, int windowHeight, bool whole)
    {
        WindowWidth = windowWidth;
        WindowHeight = windowHeight;
        Whole = whole;
        _count = 0;
    }

    public void AddWhole() => Whole = true;

    /// <summary>Shows a rectangle of window pixels (fractions widened outward); one that misses the window adds nothing.</summary>
    public void Add(System.Drawing.RectangleF rect)
    {
        if (Whole || !(rect.Width > 0) || !(rect.Height > 0)) return;
        int left = Math.Max(0, (int)MathF.Floor(rect.Left)), top = Math.Max(0, (int)MathF.Floor(rect.Top));
        int right = Math.Min(WindowWidth, (int)MathF.Ceiling(rect.Right)), bottom = Math.Min(WindowHeight, (int)MathF.Ceiling(rect.Bottom));
        if (right <= left || bottom <= top) return;
        var added = System.Drawing.Rectangle.FromLTRB(left, top, right, bottom);
        for (int i = 0; i < _count; i++)
            if (_rects[i].Contains(added)) return;
        if (_count == Capacity)
        {
            Whole = true;
            return;
        }
        _rects[_count++] = added;
    }
}
