namespace TreatmentRoom.Ads;

/// <summary>
/// The simulated network behind one SDK: whether its start succeeds, and per format the fill rate,
/// latency, failure and countdown, and per ad unit its frequency cap. Outcomes are drawn from a seeded generator, and latencies run on
/// the engine's real clock (the fixed step in headless runs), so a run with the same seed and the
/// same calls has the same ads. Offline (the app reports no internet) nothing starts and nothing loads.
/// </summary>
public sealed class AdNetwork
{
    /// <summary>The seed a network starts with: runs are repeatable unless a seed is chosen.</summary>
    public const int DefaultSeed = 1;

    private readonly AdFill[] _fills =
    [
        new(0), new(0), new(5), new(10), new(8), new(3),
    ];
    private readonly HashSet<string> _failingCalls = new(StringComparer.Ordinal);
    private readonly Dictionary<string, FrequencyCap> _caps = new(StringComparer.Ordinal);
    private Random _random = new(DefaultSeed);
    private double _startLatency = 0.3;

    public bool StartSucceeds { get; set; } = true;

    /// <summary>Seconds of real time from a start (or initialisation) to its completion.</summary>
    public double StartLatency { get => _startLatency; set => _startLatency = double.IsFinite(value) && value > 0 ? value : 0; }

    /// <summary>Starts the outcome generator again from <paramref name="seed"/>.</summary>
    public void Seed(int seed) => _random = new Random(seed);

    public AdFill this[AdFormat format] => _fills[(int)format];

    /// <summary>Sets fill rate, latency and failure of every format at once.</summary>
    public void SetAll(double fillRate, double latency, AdFailure failure = AdFailure.NoFill)
    {
        foreach (var fill in _fills)
        {
            fill.FillRate = fillRate;
            fill.Latency = latency;
            fill.Failure = failure;
        }
    }

    /// <summary>Caps how often the unit's full-screen ads show (see <see cref="FrequencyCap"/>); null lifts its cap.
    /// Units without a cap show whenever they have an ad.</summary>
    public void Cap(string adUnit, FrequencyCap? cap)
    {
        ArgumentNullException.ThrowIfNull(adUnit);
        if (cap is null) _caps.Remove(adUnit);
        else _caps[adUnit] = cap;
    }

    /// <summary>The unit's frequency cap, or null when it has none.</summary>
    public FrequencyCap? CapOf(string? adUnit) => adUnit is not null && _caps.TryGetValue(adUnit, out var cap) ? cap : null;

    /// <summary>Makes an SDK operation, by name (such as "Load" or "Show"), throw as a broken SDK would:
    /// the managers are the ones that must survive it.</summary>
    public void FailCall(string operation) => _failingCalls.Add(operation);

    /// <summary>How many calls <see cref="FailCall"/> has made throw so far.</summary>
    public int FailedCalls { get; private set; }

    internal void Check(string operation)
    {
        if (_failingCalls.Count == 0 || !_failingCalls.Contains(operation)) return;
        FailedCalls++;
        throw new AdSimulationException($"simulated failure of {operation}");
    }

    /// <summary>Draws whether the next load of <paramref name="format"/> fills.</summary>
    internal bool Fills(AdFormat format)
    {
        double rate = this[format].FillRate;
        return rate >= 1 || (rate > 0 && _random.NextDouble() < rate);
    }
}
