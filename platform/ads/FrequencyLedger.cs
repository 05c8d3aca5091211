namespace TreatmentRoom.Ads;

/// <summary>
/// The run's play clock and, per format, what the frequency caps count: the show requests made of capped units
/// and the play time of the last capped ad shown. Kept for the run only: a new run starts its own count.
/// </summary>
internal sealed class FrequencyLedger
{
    private readonly int[] _requests = new int[Enum.GetValues<AdFormat>().Length];
    private readonly int[] _shown = new int[Enum.GetValues<AdFormat>().Length];
    private readonly double?[] _lastShown = new double?[Enum.GetValues<AdFormat>().Length];

    /// <summary>Seconds the game has been on screen with focus this run, on the engine's unscaled clock.</summary>
    public double PlaySeconds { get; private set; }

    public void Advance(double seconds, bool playing)
    {
        if (playing && double.IsFinite(seconds) && seconds > 0) PlaySeconds += seconds;
    }

    public int Requests(AdFormat format) => _requests[(int)format];

    /// <summary>Ads of capped units the caps let through.</summary>
    public int Shown(AdFormat format) => _shown[(int)format];

    public double? LastShown(AdFormat format) => _lastShown[(int)format];

    /// <summary>Counts a show request of a unit under <paramref name="cap"/> and says whether it may show; one that
    /// may is taken to show now.</summary>
    public bool Allows(AdFormat format, FrequencyCap cap)
    {
        int f = (int)format;
        _requests[f]++;
        bool allowed = _requests[f] > cap.FreeShows
            && (_lastShown[f] is not { } last || PlaySeconds - last >= cap.SecondsBetween);
        if (allowed)
        {
            _shown[f]++;
            _lastShown[f] = PlaySeconds;
        }
        return allowed;
    }
}
