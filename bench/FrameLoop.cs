using System.Diagnostics;
using System.Numerics;
using TreatmentRoom.Engine;

namespace TreatmentRoom.Bench;

/// <summary>
/// Runs a runtime frame after frame at the fixed step, as the headless host does, and times each
/// frame. Optionally taps a point on the screen every second (press one frame, release the next)
/// and builds the draw list as a window would.
/// </summary>
public static class FrameLoop
{
    public const float Step = 1f / 60;

    /// <summary>
    /// Times <paramref name="rounds"/> rounds of <paramref name="frames"/> frames and keeps the round
    /// with the lowest median: on a shared machine the other rounds measure the neighbours. Bytes per
    /// frame count every measured frame of every round, and the rounds that allocated at all are
    /// counted, which tells a steady allocation from a one-off.
    /// </summary>
    public static FrameStats Measure(Runtime runtime, int warmup, int frames, bool draw, Vector2? tap, int rounds = 5)
    {
        var list = new DrawList();
        int index = 0;
        for (; index < warmup; index++) Frame(runtime, list, draw, tap, index);
        var ticks = new long[frames];
        FrameStats? best = null;
        long allocated = 0;
        int allocatingRounds = 0;
        for (int r = 0; r < rounds; r++)
        {
            // Collections left over from loading and warm-up stay out of the measured frames.
            GC.Collect();
            GC.WaitForPendingFinalizers();
            GC.Collect();
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < frames; i++)
            {
                long start = Stopwatch.GetTimestamp();
                Frame(runtime, list, draw, tap, index++);
                ticks[i] = Stopwatch.GetTimestamp() - start;
            }
            long round = GC.GetAllocatedBytesForCurrentThread() - before;
            allocated += round;
            if (round > 0) allocatingRounds++;
            var stats = FrameStats.Of(ticks);
            if (best is null || stats.MedianUs < best.Value.MedianUs) best = stats;
        }
        return best!.Value with
        {
            BytesPerFrame = allocated / (double)(frames * rounds), Frames = frames * rounds, AllocatingRounds = allocatingRounds, Rounds = rounds,
        };
    }

    /// <summary>Runs frames untimed (for tracing what they allocate).</summary>
    public static void Run(Runtime runtime, int frames, bool draw, Vector2? tap)
    {
        var list = new DrawList();
        for (int i = 0; i < frames; i++) Frame(runtime, list, draw, tap, i);
    }

    private static void Frame(Runtime runtime, DrawList list, bool draw, Vector2? tap, int index)
    {
        if (tap is { } at)
        {
            int phase = index % 60;
            if (phase <= 1) runtime.Input.FeedPointer(phase == 0, at);
        }
        runtime.Tick(Step);
        if (draw) runtime.Draw(list);
    }
}
