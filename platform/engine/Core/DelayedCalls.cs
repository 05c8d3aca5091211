namespace TreatmentRoom.Engine;

/// <summary>
/// Operations scheduled by name after a delay. Scaled calls follow game time (held at time scale
/// 0); real-time calls follow the host's unscaled clock. A call never runs inside the operation
/// that scheduled it: it runs on a later tick, even at delay 0. Calls due at the same time run in
/// the order they were scheduled. They survive their object being inactive and are dropped when
/// their component is destroyed.
/// </summary>
public sealed class DelayedCalls
{
    private struct Entry
    {
        public Component Target;
        public Action<Component> Call;
        public string Name;
        public double Due;
        public long Seq;
    }

    private readonly Runtime _runtime;
    private readonly List<Entry> _scaled = new();
    private readonly List<Entry> _real = new();
    private long _seq;
    private long _frameStart;

    internal DelayedCalls(Runtime runtime) => _runtime = runtime;

    public int PendingCount => _scaled.Count + _real.Count;

    /// <summary>Whether <paramref name="target"/> has any call pending.</summary>
    public bool HasPending(Component target)
    {
        foreach (var e in _scaled) if (e.Target == target) return true;
        foreach (var e in _real) if (e.Target == target) return true;
        return false;
    }

    public bool IsPending(Component target, string operation)
    {
        foreach (var e in _scaled) if (e.Target == target && e.Name == operation) return true;
        foreach (var e in _real) if (e.Target == target && e.Name == operation) return true;
        return false;
    }

    /// <summary>Schedules <paramref name="operation"/> of <paramref name="target"/>; an unknown name throws here, at the call.</summary>
    public void Schedule(Component target, string operation, float delay, bool realTime)
    {
        var call = Operations.Find(target.GetType(), operation)
            ?? throw new ArgumentException($"{target.GetType().Name} has no operation '{operation}' to schedule", nameof(operation));
        if (float.IsNaN(delay) || delay < 0) delay = 0;
        var list = realTime ? _real : _scaled;
        double now = realTime ? _runtime.Time.RealTimeSinceStart : _runtime.Time.TimeSinceStart;
        var entry = new Entry { Target = target, Call = call, Name = operation, Due = now + delay, Seq = _seq++ };
        int i = list.Count;
        while (i > 0 && list[i - 1].Due > entry.Due) i--;
        list.Insert(i, entry);
    }

    public void CancelAll(Component target)
    {
        Cancel(_scaled, target);
        Cancel(_real, target);
    }

    private static void Cancel(List<Entry> list, Component target)
    {
        for (int i = list.Count - 1; i >= 0; i--)
            if (list[i].Target == target) list.RemoveAt(i);
    }

    /// <summary>Marks the start of a tick: calls scheduled from here on wait for a later tick, even at delay 0.</summary>
    internal void BeginFrame() => _frameStart = _seq;

    internal void RunDue()
    {
        Run(_scaled, _runtime.Time.TimeSinceStart);
        Run(_real, _runtime.Time.RealTimeSinceStart);
    }

    // The lists stay sorted by due time and then by scheduling order, so the due calls are always at the
    // front; taking them one at a time from there is safe against calls that schedule or cancel others.
    private void Run(List<Entry> list, double now)
    {
        while (list.Count > 0)
        {
            var e = list[0];
            if (e.Due > now || e.Seq >= _frameStart) break;
            list.RemoveAt(0);
            if (e.Target.Owner.Destroyed) continue;
            _runtime.Guard(e.Target, e.Name, e.Call);
        }
    }
}
