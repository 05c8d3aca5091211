/*
 * Specifies the delayed calls that components schedule by method name: when they run, in what
 * order, what drops them, and how the time scale affects them. Most tests take a rig and a silent
 * Recorder from Rig, schedule Ping with Later or LaterRealtime, tick frames and read the call log.
 * A frame lasts 1/60 second unscaled, so frame counts follow from the delays.
 */
namespace TreatmentRoom.Engine.Tests.Core;

public class DelayedCallTests
{
    private static (EngineRig Rig, Recorder Timer) Rig()
    {
        var rig = new EngineRig();
        var timer = new Recorder { Label = "T", Updates = false };
        rig.Runtime.CreateObject("Timer").Add(timer);
        // Clears what adding the recorder noted. Its Start is noted only in the first tick, which
        // is why several tests filter the log with Pings.
        rig.ClearCalls();
        return (rig, timer);
    }

    private static IEnumerable<string> Pings(EngineRig rig) => rig.Calls.Where(c => c.EndsWith(".Ping"));

    /// <summary>The frame (1-based) in which the first call named <paramref name="entry"/> was noted, ticking up to <paramref name="limit"/> frames.</summary>
    private static long FrameOf(EngineRig rig, string entry, int limit = 600)
    {
        // The result counts frames since the rig was made, so it equals the wait only if no tick
        // came before. Running out of frames gives -1, which falls outside the ranges the callers
        // assert.
        for (int i = 0; i < limit; i++)
        {
            rig.Tick();
            if (rig.Calls.Contains(entry)) return rig.Runtime.Time.FrameCount;
        }
        return -1;
    }

    [Fact]
    public void A_call_runs_once_at_the_first_frame_its_delay_has_passed_in_scaled_time()
    {
        var (rig, timer) = Rig();
        using var _ = rig;
        timer.Later(nameof(Recorder.Ping), 0.5f);

        long frame = FrameOf(rig, "T.Ping");
        // Another second of frames shows that the call does not repeat.
        rig.Tick(60);

        // 0.5 s at 1/60 s a frame is 30 frames; one more is allowed for rounding in the summed
        // time.
        Assert.InRange(frame, 30, 31);
        Assert.True(rig.Runtime.Time.TimeSinceStart >= 0.5);
        Assert.Single(rig.Calls, "T.Ping");
    }

    [Fact]
    public void A_zero_delay_never_runs_inside_the_scheduling_call_nor_in_the_same_tick()
    {
        using var rig = new EngineRig();
        var hook = new Hook();
        hook.Op = h => CallLog.Add(h, "run in frame " + h.Runtime.Time.FrameCount);
        hook.Update = h =>
        {
            // Updates run before delayed calls within a frame, so a call with no delay is already
            // due when frame 3 reaches that step. It must still wait for frame 4.
            if (h.Runtime.Time.FrameCount != 3) return;
            h.Later(nameof(Hook.Run), 0);
            CallLog.Add(h, "scheduled in frame 3");
        };
        rig.Runtime.CreateObject("Chain").Add(hook);

        rig.Tick(5);

        Assert.Equal(["scheduled in frame 3", "run in frame 4"], rig.Calls);
    }

    [Fact]
    public void A_zero_delay_chain_advances_one_link_per_tick()
    {
        using var rig = new EngineRig();
        var hook = new Hook();
        hook.Op = h =>
        {
            CallLog.Add(h, "link " + h.Runtime.Time.FrameCount);
            // Schedules the next link while the current one is running. If the same pass picked it
            // up, the tick would never end.
            h.Later(nameof(Hook.Run), 0);
        };
        rig.Runtime.CreateObject("Chain").Add(hook);
        hook.Later(nameof(Hook.Run), 0);

        rig.Tick(3);

        Assert.Equal(["link 1", "link 2", "link 3"], rig.Calls);
    }

    [Fact]
    public void Calls_run_by_due_time_and_calls_due_together_in_scheduling_order()
    {
        var (rig, timer) = Rig();
        using var _ = rig;
        timer.Later(nameof(Recorder.Ping), 0.2f);
        timer.Later(nameof(Recorder.Ping), 0.1f);
        var other = new Recorder { Label = "U", Updates = false };
        rig.Runtime.CreateObject("Other").Add(other);
        rig.ClearCalls();
        other.Later(nameof(Recorder.Ping), 0.1f);
        timer.Later(nameof(Recorder.Ping), 0.1f);
        other.Later(nameof(Recorder.Ping), 0);

        rig.Tick(30);

        // The zero delay comes first, then the three calls due at 0.1 s as they were scheduled (T,
        // U, T), and last the 0.2 s call, although that one was scheduled before the rest.
        Assert.Equal(["U.Ping", "T.Ping", "U.Ping", "T.Ping", "T.Ping"], Pings(rig));
    }

    [Fact]
    public void Calls_keep_running_while_their_object_is_inactive()
    {
        var (rig, timer) = Rig();
        using var _ = rig;
        timer.Later(nameof(Recorder.Ping), 0.1f);
        // Switched off before the first tick, so the expected log has no Start line.
        timer.Owner.SetActive(false);

        rig.Tick(10);

        Assert.Equal(["T.Disable", "T.Ping"], rig.Calls);
    }

    [Fact]
    public void Calls_are_dropped_when_their_object_is_destroyed()
    {
        var (rig, timer) = Rig();
        using var _ = rig;
        timer.Later(nameof(Recorder.Ping), 0.1f);
        // One call on each clock, so HasPending has to come out false for both.
        timer.LaterRealtime(nameof(Recorder.Ping), 0.1f);
        Assert.True(rig.Runtime.DelayedCalls.IsPending(timer, nameof(Recorder.Ping)));

        rig.Runtime.Destroy(timer.Owner);
        rig.Tick(20);

        Assert.DoesNotContain("T.Ping", rig.Calls);
        Assert.False(rig.Runtime.DelayedCalls.HasPending(timer));
    }

    [Fact]
    public void A_call_that_destroys_another_object_drops_that_objects_calls_due_in_the_same_tick()
    {
        using var rig = new EngineRig();
        var victim = new Recorder { Label = "Victim", Updates = false };
        var killer = new Hook { Op = h => h.Runtime.Destroy(victim.Owner) };
        rig.Runtime.CreateObject("Killer").Add(killer);
        rig.Runtime.CreateObject("Victim").Add(victim);
        // The three calls share a due time and run as scheduled: Victim pings, Killer destroys it,
        // and the second ping must be dropped although it was due in the very same tick.
        victim.Later(nameof(Recorder.Ping), 0.05f);
        killer.Later(nameof(Hook.Run), 0.05f);
        victim.Later(nameof(Recorder.Ping), 0.05f);
        rig.ClearCalls();

        rig.Tick(10);

        Assert.Equal(["Victim.Start", "Victim.Ping", "Victim.Disable", "Victim.Destroy"], rig.Calls);
    }

    [Fact]
    public void An_unknown_operation_is_an_error_at_the_scheduling_call_naming_component_and_name()
    {
        var (rig, timer) = Rig();
        using var _ = rig;

        var error = Assert.Throws<ArgumentException>(() => timer.Later("Pnig", 1));

        Assert.Contains("Recorder", error.Message);
        Assert.Contains("'Pnig'", error.Message);
        // The failed call must leave nothing in the queue.
        Assert.Equal(0, rig.Runtime.DelayedCalls.PendingCount);
    }

    [Fact]
    public void Time_scale_zero_holds_scaled_calls_and_they_resume_with_what_was_left_of_their_delay()
    {
        var (rig, timer) = Rig();
        using var _ = rig;
        var time = rig.Runtime.Time;
        timer.Later(nameof(Recorder.Ping), 1f);

        rig.Tick(30);
        time.Scale = 0;
        rig.Tick(600);
        Assert.Empty(Pings(rig));
        Assert.Equal(0, time.DeltaTime);
        Assert.Equal(0.5, time.TimeSinceStart, 3);

        time.Scale = 1;
        // 30 frames ran before the hold and the 600 held frames add nothing, so 29 more make 59 of
        // the 60 needed. The two after that cover frame 60 and one frame of rounding.
        rig.Tick(29);
        Assert.Empty(Pings(rig));
        rig.Tick(2);
        Assert.Equal(["T.Ping"], Pings(rig));
    }

    [Fact]
    public void Real_time_calls_ignore_the_time_scale()
    {
        var (rig, timer) = Rig();
        using var _ = rig;
        var scaled = new Recorder { Label = "Scaled", Updates = false };
        rig.Runtime.CreateObject("Scaled").Add(scaled);
        rig.ClearCalls();
        rig.Runtime.Time.Scale = 0;
        timer.LaterRealtime(nameof(Recorder.Ping), 0.2f);
        scaled.Later(nameof(Recorder.Ping), 0.2f);

        // 0.2 s of real time is 12 frames, even though scaled time stands still.
        Assert.InRange(FrameOf(rig, "T.Ping"), 12, 13);
        // Gives the scaled call ample frames to show that it stays held.
        rig.Tick(100);
        Assert.Equal(["T.Ping"], Pings(rig));
    }

    [Fact]
    public void Half_speed_doubles_the_frames_a_delay_takes()
    {
        var (rig, timer) = Rig();
        using var _ = rig;
        rig.Runtime.Time.Scale = 0.5f;
        timer.Later(nameof(Recorder.Ping), 0.5f);

        // Each frame adds only 0.5/60 s of scaled time, so 0.5 s takes 60 frames instead of 30.
        Assert.InRange(FrameOf(rig, "T.Ping"), 60, 61);
        Assert.Equal(0.5f / 60, rig.Runtime.Time.DeltaTime, 5);
        Assert.Equal(1f / 60, rig.Runtime.Time.UnscaledDeltaTime, 5);
    }
}
