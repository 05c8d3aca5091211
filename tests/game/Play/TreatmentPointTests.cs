/*
 * Compares what a MainPoint step does with a model of what the player should see. Flags describes
 * a step and writes its JSON, Timeline turns the same flags into timed changes, and Look reads the
 * actual state into a Seen record. The main theory applies the changes that are due to the
 * starting snapshot and compares the two in every frame. The remaining tests cover what the model
 * leaves out: order within a frame, the held pointer, repeated use, the tray's first appearance
 * and a missing tray.
 */
using System.Numerics;
using TreatmentRoom.Engine;
using static TreatmentRoom.Game.Tests.Play.Fixtures;
using static TreatmentRoom.Game.Tests.Play.PlayRig;

namespace TreatmentRoom.Game.Tests.Play;

public class TreatmentPointTests
{
    /// <summary>
    /// Must match the position that Step gives to Cotton. Look and the tests compare with it
    /// exactly, without a tolerance, so a returned tool has to be put back on the very same values.
    /// </summary>
    private static readonly Vector3 CottonRest = new(-3, -4, 0);

    private static PlayRig Rig(string fields, bool trayActive = true, bool withTray = true) =>
        new PlayRig(Step("MainPoint", PointRefs + ", \"Machine\": \"Machine\", \"Rigidbody\": \"Plaster\", \"FirstArrow\": \"FirstArrow\", " + fields,
            trayActive, withTray)).Load();

    /// <summary>
    /// Being a record struct, it compares by value and prints its members, so one assertion covers
    /// the whole state and a failure shows which part differs.
    /// </summary>
    private record struct Seen(
        bool Tool, bool ToolAtRest, bool Dragging, bool Next, bool Treated, bool Untreated, bool Animating,
        bool NextObjects, bool Glow, bool Tray, string? TrayClip, bool Machine, string? MachineClip, bool Falling);

    private static Seen Look(PlayRig rig) => new(
        rig.Active("Cotton"), rig.Object("Cotton").Transform.LocalPosition == CottonRest, DragTransform.dragging,
        rig.Active("Cream"), rig.Active("Point/Treated"), rig.Active("Point/Untreated"), rig.Get<Animator>("Point/Anim").Enabled,
        rig.Active("Point/Next"), rig.Active("Point/Glow"), rig.Runtime.Find("Tray")?.ActiveInHierarchy == true, rig.Runtime.Find("Tray")?.Get<Animation>()?.Playing,
        rig.Active("Machine"), rig.Clip("Machine"), rig.Get<Rigidbody2D>("Plaster").Type == BodyType.Dynamic);

    private sealed record Flags(bool Default, bool Last, bool Machine, bool StillActive, bool LastEnd, int Time)
    {
        /// <summary>
        /// B writes the flags in lower case, because C# would print True and False, which JSON does
        /// not accept.
        /// </summary>
        public string Json =>
            $"\"Default\": {B(Default)}, \"Last\": {B(Last)}, \"Machine_\": {B(Machine)}, \"Still_Active\": {B(StillActive)}, " +
            $"\"Last_End\": {B(LastEnd)}, \"Time\": {Time}";
    }

    /// <summary>What the player sees from the arrival on, as (seconds after the arrival, change) steps.</summary>
    private static List<(double At, Func<Seen, Seen> Change)> Timeline(Flags f)
    {
        // Each change is applied on top of those before it, so the list must stay in time order. A
        // hand-over with Time 2 gives 0, 2, 3, 3.03125 and 4.03125 s; with Time 0 its finish falls
        // at 0.03125 s.
        double finish = After(0, f.Time);
        var steps = new List<(double, Func<Seen, Seen>)>
        {
            (0, s => s with
            {
                Treated = true, Animating = true, Untreated = false, Tool = false, ToolAtRest = false, Dragging = true,
                Machine = s.Machine || f.Machine, MachineClip = f.Machine ? "B_IN" : s.MachineClip,
            }),
        };
        // A returning step does everything in one frame: the tool is back at rest, the drag has
        // ended and the next objects are shown.
        if (f.Default)
            steps.Add((finish, s => s with
            {
                Falling = true, Tray = true, MachineClip = f.Machine ? "B_OUT" : s.MachineClip, Treated = f.StillActive,
                NextObjects = true, Tool = true, ToolAtRest = true, Dragging = false, Glow = true,
            }));
        if (f.Last)
        {
            // In a hand-over the used tool first returns to its resting place while the tray moves
            // out with it. The next objects are not shown yet.
            steps.Add((finish, s => s with
            {
                Falling = true, Glow = true, MachineClip = f.Machine ? "B_OUT" : s.MachineClip,
                Tool = true, ToolAtRest = true, Dragging = false, TrayClip = "OUT", Treated = f.StillActive,
            }));
            // The swap happens while the tray is hidden, one second after it was sent out. The
            // tray is back a frame later, since a call without a wait still runs on the next
            // frame.
            double swap = After(finish, 1), back = After(swap, 0);
            steps.Add((swap, s => s with { Tray = false, Tool = false, Next = true }));
            // With Last_End the tray is shown again but "IN" is not started, so the last clip seen
            // remains "OUT".
            steps.Add((back, s => s with { Tray = true, TrayClip = f.LastEnd ? s.TrayClip : "IN" }));
            // The machine is hidden only now, a second after the tray's return, so that its
            // "B_OUT" clip has had time to be seen.
            steps.Add((After(back, 1), s => s with
            {
                Machine = s.Machine && !f.Machine, Treated = f.StillActive, NextObjects = true, Tool = false, Next = true,
            }));
        }
        return steps;
    }

    public static TheoryData<string, bool, bool, bool, bool, bool, int, float> Steps => new()
    {
        // name, Default, Last, Machine_, Still_Active, Last_End, Time, pause (s of real time, 0.5 s after the arrival)
        { "returning", true, false, false, false, false, 2, 0 },
        { "returning with a machine", true, false, true, false, false, 1, 0 },
        { "returning, still active", true, false, false, true, false, 2, 0 },
        { "returning, paused", true, false, true, false, false, 2, 1.5f },
        { "returning, no wait", true, false, false, false, false, 0, 0 },
        { "hand-over", false, true, false, false, false, 2, 0 },
        { "hand-over with a machine", false, true, true, false, false, 1, 0 },
        { "hand-over, still active", false, true, true, true, false, 2, 0 },
        { "hand-over, last end", false, true, false, false, true, 2, 0 },
        { "hand-over, paused", false, true, true, false, false, 2, 2.25f },
        { "hand-over, no wait", false, true, false, false, false, 0, 0 },
    };

    [Theory]
    [MemberData(nameof(Steps))]
    public void A_step_runs_its_timeline_frame_by_frame(string name, bool dflt, bool last, bool machine, bool still, bool lastEnd, int time, float pause)
    {
        _ = name;
        var flags = new Flags(dflt, last, machine, still, lastEnd, time);
        using var rig = Rig(flags.Json);
        var before = Look(rig);
        double arrival = rig.Drop("Cotton", "Point");
        double arrivalReal = rig.Runtime.Time.RealTimeSinceStart;
        var timeline = Timeline(flags);
        // Two more seconds are watched after the last change, so that a late or repeated change is
        // caught too.
        double end = timeline[^1].At + 2;
        double? glowReal = null;

        while (true)
        {
            double t = rig.Now - arrival;
            // The expected state is rebuilt from the starting snapshot in every frame, by applying
            // each change whose time has come. The times compare exactly because frames of 1/32 s
            // add up without rounding.
            var expected = before;
            foreach (var (at, change) in timeline)
                if (t >= at) expected = change(expected);
            var seen = Look(rig);
            Assert.True(expected == seen, $"at {t:0.#####} s after the arrival:\nexpected {expected}\nseen     {seen}");
            // The glow comes on at the finish in both kinds of step, so the real time of its first
            // frame shows how long the wait took.
            if (seen.Glow && glowReal is null) glowReal = rig.Runtime.Time.RealTimeSinceStart;
            if (t >= end) break;

            // Half a frame of tolerance picks just the frame at 0.5 s. Scale 0 then stops game
            // time while real time goes on: a pause of 1.5 s is 48 ticks, and none of them may
            // change anything.
            if (pause > 0 && Math.Abs(t - 0.5) < Dt / 2)
            {
                rig.Runtime.Time.Scale = 0;
                for (int i = 0; i < (int)(pause / Dt); i++)
                {
                    rig.Tick();
                    Assert.Equal(seen, Look(rig));
                }
                rig.Runtime.Time.Scale = 1;
            }
            rig.Tick();
        }

        // The pause lengthens the step by exactly the paused time.
        Assert.Equal(arrivalReal + After(0, time) + pause, glowReal!.Value, 6);
        Assert.False(rig.Runtime.DelayedCalls.HasPending(rig.Get<MainPoint>("Point")));
    }

    [Fact]
    public void With_no_wait_the_finish_runs_after_the_arrival_has_completed()
    {
        using var rig = Rig("\"Default\": true, \"Machine_\": true, \"Time\": 0");
        var seenInUpdates = new List<(bool Treated, bool NextObjects)>();
        // The probe adds one entry per frame. Drop ends with the arrival frame, so the last entry
        // belongs to that frame.
        rig.Probe(() => seenInUpdates.Add((rig.Active("Point/Treated"), rig.Active("Point/Next"))));
        rig.Drop("Cotton", "Point");

        // The frame updates of the arrival frame run after the trigger: the arrival is done, the finish not yet.
        Assert.Equal((true, false), seenInUpdates[^1]);
        rig.Tick();
        Assert.True(rig.Active("Point/Next"));
        // The finish's "B_OUT" came after the arrival's "B_IN", not inside it.
        Assert.Equal("B_OUT", rig.Clip("Machine"));
    }

    [Fact]
    public void The_returned_tool_rests_and_is_not_held_though_the_pointer_never_let_go()
    {
        using var rig = Rig("\"Default\": true, \"Time\": 1");
        double arrival = rig.Drop("Cotton", "Point");
        // The pointer is moved off the point but stays down, so the tool comes back while the
        // button is still held.
        rig.Hold(new Vector2(1, 1));
        rig.Until(arrival + 1);

        Assert.True(rig.Active("Cotton"));
        Assert.False(DragTransform.dragging);
        // These ten frames sweep the pointer from x = -1 to x = 3.5 at y = 2, right across the
        // point at (3, 2). A tool still tied to the pointer would follow it and start the step
        // again.
        for (int i = 0; i < 10; i++) rig.Hold(new Vector2(-1 + i * 0.5f, 2));
        Assert.Equal(CottonRest, rig.Position("Cotton"));
        Assert.False(rig.Active("Point/Treated"));
        // The tool went away while held: the arrow stays off until a release turns it on.
        Assert.False(rig.Active("Arrow/Pointer"));

        rig.Release(new Vector2(4, 0));
        Assert.True(rig.Active("Arrow/Pointer"));
        Assert.True(rig.Active("Cotton/Rest"));
        Assert.Equal(CottonRest, rig.Position("Cotton"));
    }

    [Fact]
    public void The_point_stays_armed_and_the_returned_tool_runs_the_step_again()
    {
        using var rig = Rig("\"Default\": true, \"Time\": 1");
        double first = rig.Drop("Cotton", "Point");
        rig.Release(rig.At("Point"));
        rig.Until(first + 1);
        Assert.True(rig.Active("Point/Next"));
        Assert.False(rig.Active("Point/Treated"));

        // Drop presses where the tool is now, so this works only because the first run put Cotton
        // back and showed it.
        double second = rig.Drop("Cotton", "Point");
        Assert.True(rig.Active("Point/Treated"));
        Assert.False(rig.Active("Cotton"));
        // This stops one frame before the finish is due, so the tick below must be the very frame
        // that ends the step.
        rig.Until(second + 1 - Dt);
        Assert.True(rig.Active("Point/Treated"));
        rig.Tick();
        Assert.False(rig.Active("Point/Treated"));
        Assert.True(rig.Active("Cotton"));
    }

    /// <summary>
    /// The last value is the first frame in which the tray shows, or -1 for never. A wait of 1.5 s
    /// is 48 frames of 1/32 s, and a wait of 0 still takes one frame.
    /// </summary>
    public static TheoryData<bool, float, int> TrayStarts => new()
    {
        { true, 1.5f, 48 },
        { true, 0, 1 },
        { false, 1, -1 },
    };

    [Theory]
    [MemberData(nameof(TrayStarts))]
    public void A_start_step_shows_the_tray_and_pointer_after_its_wait(bool trayStart, float wait, int frame)
    {
        using var rig = Rig($"\"Tray_Start_Active\": {B(trayStart)}, \"Tray_ActiveTime\": {N(wait)}", trayActive: false);
        // The 96 frames make 3 s, twice the longest wait, so the row that expects no tray is
        // watched well past its own wait of 1 s.
        for (int i = 1; i <= 96; i++)
        {
            rig.Tick();
            bool shown = frame > 0 && i >= frame;
            Assert.True(shown == rig.Active("Tray"), $"tray at frame {i}");
            Assert.True(shown == rig.Active("FirstArrow"), $"pointer at frame {i}");
        }
    }

    [Fact]
    public void A_hand_over_without_a_tray_shows_the_glow_and_swaps_nothing()
    {
        using var rig = Rig("\"Last\": true, \"Machine_\": true, \"Time\": 1", withTray: false);
        double arrival = rig.Drop("Cotton", "Point");
        rig.Until(arrival + 5);

        Assert.True(rig.Active("Point/Glow"));
        Assert.True(rig.Get<Rigidbody2D>("Plaster").Type == BodyType.Dynamic);
        Assert.Equal("B_OUT", rig.Clip("Machine"));
        Assert.True(rig.Active("Machine"));
        // Without a tray the step ends at the finish, with glow, falling body and "B_OUT" done.
        // The treated look and the machine stay shown, and the used tool stays hidden, because the
        // later stages never run.
        Assert.True(rig.Active("Point/Treated"));
        Assert.False(rig.Active("Cotton"));
        Assert.False(rig.Active("Cream"));
        Assert.False(rig.Active("Point/Next"));
        Assert.False(rig.Runtime.DelayedCalls.HasPending(rig.Get<MainPoint>("Point")));
    }
}
