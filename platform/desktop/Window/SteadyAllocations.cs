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

    private long _start, _end, _ticks, _lastStart;
    // From one frame's start to the next, from the steady frames on: how even the frames come.
    private double _sum, _sumOfSquares, _longest;
    private int _intervals;

    /// <summary>At the start of frame <paramref name="frame"/> (the first is 1), before anything of it runs.</summary>
    public void FrameStarts(int frame)
    {
        _end = GC.GetAllocatedBytesForCurrentThread();
        long now = Stopwatch.GetTimestamp();
        if (frame > SteadyFrom)
        {
            double ms = Stopwatch.GetElapsedTime(_lastStart, now).TotalMilliseconds;
            _sum += ms;
            _sumOfSquares += ms * ms;
            _longest = Math.Max(_longest, ms);
            _intervals++;
        }
        _lastStart = now;
        if (frame != SteadyFrom) return;
        _start = _end;
        _ticks = now;
    }

    /// <summary>The log line for a run that started <paramref name="frames"/> frames; null when it ended before it settled.</summary>
    public string? Summary(int frames)
    {
        if (frames <= SteadyFrom) return null;
        long bytes = _end - _start;
        double ms = Stopwatch.GetElapsedTime(_ticks).TotalMilliseconds;
        return $"Frames drawn: {frames}; the main thread allocated {bytes} bytes in frames {SteadyFrom} to {frames - 1} ({bytes / (double)(frames - SteadyFrom):0.#} per frame); frames {SteadyFrom} on took {ms / (frames - SteadyFrom + 1):0.000} ms each{Spread()}.";
    }

    /// <summary>How far the times from one frame's start to the next strayed from their mean.</summary>
    private string Spread()
    {
        if (_intervals < 2) return "";
        double mean = _sum / _intervals;
        double deviation = Math.Sqrt(Math.Max(0, _sumOfSquares / _intervals - mean * mean));
        return $" (from start to start: standard deviation {deviation:0.000} ms, longest {_longest:0.000} ms)";
    }
}
