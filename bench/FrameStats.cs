using System.Diagnostics;

namespace TreatmentRoom.Bench;

/// <summary>Frame times summarised in microseconds, with the bytes allocated per frame.</summary>
public readonly record struct FrameStats(double MedianUs, double P99Us, double MeanUs, double BytesPerFrame, int Frames, int AllocatingRounds = 0, int Rounds = 1)
{
    /// <summary>Summarises frame times given in Stopwatch ticks.</summary>
    public static FrameStats Of(long[] ticks)
    {
        var sorted = (long[])ticks.Clone();
        Array.Sort(sorted);
        static double Us(double t) => t * 1_000_000.0 / Stopwatch.Frequency;
        return new FrameStats(
            Us(sorted[sorted.Length / 2]),
            Us(sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(sorted.Length * 0.99) - 1)]),
            Us(sorted.Average()),
            0,
            ticks.Length);
    }
}
