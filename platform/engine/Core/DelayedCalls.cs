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
        _scaled.RemoveAll(e => e.Target == target);
        _real.RemoveAll(e => e.Target == target);
    }

    internal void RunDue()
    {
        long before = _seq;
        Run(_scaled, _runtime.Time.TimeSinceStart, before);
        Run(_real, _runtime.Time.RealTimeSinceStart, before);
    }

    private void Run(List<Entry> list, double now, long before)
    {
        int i = 0;
        while (i < list.Count)
        {
            var e = list[i];
            if (e.Due > now) break;
            if (e.Seq >= before) { i++; continue; }
            list.RemoveAt(i);
            if (e.Target.Owner.Destroyed) continue;
            _runtime.Guard(e.Target, e.Name, e.Call);
        }
    }
}
