namespace TreatmentRoom.Desktop;

/// <summary>
/// How many items at the bottom of the draw list have stood still lately: the renderer keeps a
/// picture of those alone, so a frame that changes only items above them copies that picture
/// instead of drawing the backdrop and everything on it again. Chosen as the depth that at most
/// one frame in ten changed anything under: first after <see cref="FirstWindow"/> frames that
/// changed something (a screen's first moments: a panel fading in over it), then anew after every
/// <see cref="Window"/> such frames. 0 (no picture kept) until the first choice.
/// </summary>
internal sealed class StillLayers
{
    /// <summary>Changed frames between two choices: a new depth costs drawing the kept picture again whole.</summary>
    public const int Window = 60;

    /// <summary>Changed frames before the first choice.</summary>
    public const int FirstWindow = 15;

    private readonly int[] _firstChanged = new int[Window];
    private int _recorded;
    private bool _chosen;

    /// <summary>The items kept under the moving ones; 0 keeps none.</summary>
    public int Count { get; private set; }

    /// <summary>
    /// Records a frame whose draw list first differed from the last one at item
    /// <paramref name="firstChanged"/>; true when this frame chose a new <see cref="Count"/>.
    /// </summary>
    public bool Record(int firstChanged)
    {
        _firstChanged[_recorded++] = firstChanged;
        if (_recorded < (_chosen ? Window : FirstWindow)) return false;
        var recorded = _firstChanged.AsSpan(0, _recorded);
        recorded.Sort();
        int count = recorded[_recorded / 10];
        _recorded = 0;
        _chosen = true;
        if (count == Count) return false;
        Count = count;
        return true;
    }
}
