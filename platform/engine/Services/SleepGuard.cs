namespace TreatmentRoom.Engine;

/// <summary>
/// Keeps the desktop from going idle (screen blanking, suspend) while the game runs, through the host's way of doing
/// so on this OS. When that way cannot start, or stops holding by itself, there is one warning and the game runs on
/// without it (it is not tried again: a way that failed once would only fail, and warn, again).
/// </summary>
public sealed class SleepGuard : IDisposable
{
    private readonly DebugLog _log;
    private readonly Func<Action<string>, IDisposable?>? _keepAwake;
    private readonly object _gate = new();
    private IDisposable? _hold;
    private bool _lost;
    private bool _disposed;

    /// <param name="keepAwake">Starts holding the screen awake (see <see cref="SystemPorts.KeepAwake"/>).</param>
    public SleepGuard(DebugLog log, Func<Action<string>, IDisposable?> keepAwake)
    {
        ArgumentNullException.ThrowIfNull(log);
        ArgumentNullException.ThrowIfNull(keepAwake);
        _log = log;
        _keepAwake = keepAwake;
    }

    private SleepGuard(DebugLog log)
    {
        _log = log;
    }

    /// <summary>A guard that only records the request, for headless runs that have no screen to keep awake.</summary>
    public static SleepGuard Headless(DebugLog log)
    {
        ArgumentNullException.ThrowIfNull(log);
        return new SleepGuard(log);
    }

    /// <summary>True once the screen is being kept awake (for a headless guard: once it was asked to).</summary>
    public bool KeepingAwake { get; private set; }

    /// <summary>Keeps the screen awake for the rest of the run. Calling it again changes nothing.</summary>
    public void KeepAwake()
    {
        lock (_gate)
        {
            if (KeepingAwake || _lost || _disposed)
                return;
            if (_keepAwake == null)
            {
                KeepingAwake = true;
                return;
            }
            // A hold that fails at once reports it before it returns; one that ends later waits for this lock.
            _hold = _keepAwake(Lost);
            KeepingAwake = _hold != null && !_lost;
        }
    }

    /// <summary>Ends the hold, giving the desktop its idle behaviour back.</summary>
    public void Dispose()
    {
        IDisposable? hold;
        lock (_gate)
        {
            if (_disposed)
                return;
            _disposed = true;
            KeepingAwake = false;
            hold = _hold;
            _hold = null;
        }
        hold?.Dispose();
    }

    private void Lost(string reason)
    {
        lock (_gate)
        {
            if (_disposed || _lost)
                return;
            _lost = true;
            KeepingAwake = false;
            _log.Warning($"The screen may dim or lock during play: {reason}.");
        }
    }
}
