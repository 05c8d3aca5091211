using System.Diagnostics;

namespace TreatmentRoom.Desktop;

/// <summary>
/// What the main thread allocates once a run has settled, and how long those frames take: the
/// benchmark reports it, and the goal is nothing at all once the scene's art and text are loaded.
/// </summary>
internal sealed class SteadyAllocations
{
    // From this frame on a run counts.
    private const int SteadyFrom = 120;

    private long _start, _end, _ticks;

    /// <summary>At the start of frame <paramref name="frame"/> (the first is 1), before anything of it runs.</summary>
    public void FrameStarts(int frame)
    {
        _end = GC.GetAllocatedBytesForCurrentThread();
        if (frame != SteadyFrom) return;
        _start = _end;
        _ticks = Stopwatch.GetTimestamp();
    }

    /// <summary>The log line for a run that started <paramref name="frames"/> frames; null when it ended before it settled.</summary>
    public string? Summary(int frames)
    {
        if (frames <= SteadyFrom) return null;
        long bytes = _end - _start;
        double ms = Stopwatch.GetElapsedTime(_ticks).TotalMilliseconds;
        return $"Frames drawn: {frames}; the main thread allocated {bytes} bytes in frames {SteadyFrom} to {frames - 1} ({bytes / (double)(frames - SteadyFrom):0.#} per frame); frames {SteadyFrom} on took {ms / (frames - SteadyFrom + 1):0.000} ms each.";
    }
}
