/*
 * Plays a bandage step by dropping the Cotton tool on a point run by MainPoint2, then compares the
 * scene with a predicted timeline on every frame. Look captures the visible state as a Seen value,
 * and Timeline lists the changes expected at given times after the arrival. The main test folds
 * the changes that are due over the snapshot taken before the drop, so anything not listed must
 * stay as it was. Two narrower tests cover the tray's slide back in and the choice of bandage
 * stage.
 */
using System.Numerics;
using TreatmentRoom.Engine;
using static TreatmentRoom.Game.Tests.Play.Fixtures;
using static TreatmentRoom.Game.Tests.Play.PlayRig;

namespace TreatmentRoom.Game.Tests.Play;

public class BandagePointTests
{
    private static readonly Vector3 CottonRest = new(-3, -4, 0);

    /// <summary>
    /// The fields text is pasted in as raw JSON after a trailing comma, so it must hold at least
    /// one complete key and value.
    /// </summary>
    private static PlayRig Rig(string fields, bool trayActive = true, bool withTray = true) =>
        new PlayRig(Step("MainPoint2",
            PointRefs + ", \"Cut\": \"Cut\", \"Clock\": \"Clock\", \"Bandage\": [\"Bandage0\", \"Bandage1\", \"Bandage2\"], " + fields,
            trayActive, withTray)).Load();

    /// <summary>
    /// As a record struct it compares by value, supports the with edits in Timeline and prints its
    /// members in the failure message.
    /// </summary>
    private record struct Seen(
        bool Tool, bool ToolAtRest, bool Dragging, bool Next, bool Treated, bool Untreated, bool Animating, bool NextObjects,
        bool Glow, bool Tray, string? TrayClip, bool Clock, bool CutShown, string Bandage);

    private static Seen Look(PlayRig rig) => new(
        rig.Active("Cotton"), rig.Object("Cotton").Transform.LocalPosition == CottonRest, DragTransform.dragging,
        rig.Active("Cream"), rig.Active("Point/Treated"), rig.Active("Point/Untreated"), rig.Get<Animator>("Point/Anim").Enabled,
        rig.Active("Point/Next"), rig.Active("Point/Glow"), rig.Active("Tray"), rig.Clip("Tray"),
        rig.Active("Clock"), rig.Get<SpriteRenderer>("Cut").Enabled, Stages(rig));

    /// <summary>
    /// One digit per bandage object, in index order: "010" means that only Bandage1 is active.
    /// </summary>
    private static string Stages(PlayRig rig) =>
        string.Concat(Enumerable.Range(0, 3).Select(i => rig.Active("Bandage" + i) ? '1' : '0'));

    /// <summary>
    /// Entries must be added in time order, since a later change overwrites an earlier one. With
    /// neither flag set only the arrival entry exists, so the clock is expected to keep showing and
    /// the tool to stay hidden.
    /// </summary>
    private static List<(double At, Func<Seen, Seen> Change)> Timeline(bool dflt, bool last, bool tray, int time)
    {
        double finish = After(0, time);
        var steps = new List<(double, Func<Seen, Seen>)>
        {
            (0, s => s with
            {
                Treated = true, Animating = true, Untreated = false, Tool = false, ToolAtRest = false, Dragging = true,
                Clock = true, CutShown = false,
            }),
        };
        // A returning step gives the same tool back at its rest pose and leaves the tray and the
        // next tool alone.
        if (dflt)
            steps.Add((finish, s => s with
            {
                Glow = true, Clock = false, Treated = false, NextObjects = true, Tool = true, ToolAtRest = true, Dragging = false,
            }));
        // Without a tray the finish only lights the glow and stops the clock; the treated look
        // stays and no next tool appears.
        if (last && !tray)
            steps.Add((finish, s => s with { Glow = true, Clock = false }));
        if (last && tray)
        {
            // The used tool's activation runs inside Delay2 (its pose comes back) but it is not shown.
            steps.Add((finish, s => s with
            {
                Glow = true, Clock = false, ToolAtRest = true, Dragging = false, TrayClip = "OUT", Treated = false, Next = true,
            }));
            // Each wait starts where the previous one ended. With Time 2 the finish falls at about
            // 2 s, the tray hides at about 2.5 s and returns at about 2.7 s, and only then do the
            // next objects show.
            double away = After(finish, 0.5f);
            steps.Add((away, s => s with { Tray = false }));
            steps.Add((After(away, 0.2f), s => s with { Tray = true, TrayClip = "IN", NextObjects = true, Next = true, Tool = false }));
        }
        return steps;
    }

    public static TheoryData<string, bool, bool, bool, int> Steps => new()
    {
        // name, Default, Last, Tray set, Time
        { "hand-over", false, true, true, 2 },
        { "hand-over, no wait", false, true, true, 0 },
        { "hand-over without a tray", false, true, false, 1 },
        { "returning", true, false, true, 1 },
        { "neither flag: never finishes", false, false, true, 1 },
    };

    [Theory]
    [MemberData(nameof(Steps))]
    public void A_bandage_step_runs_its_timeline_frame_by_frame(string name, bool dflt, bool last, bool tray, int time)
    {
        // The name only labels the row in the test results.
        _ = name;
        // The tray starts hidden in a returning step: its finish leaves the tray alone.
        using var rig = Rig($"\"Default\": {B(dflt)}, \"Last\": {B(last)}, \"Time\": {time}", trayActive: !dflt, withTray: tray);
        var before = Look(rig);
        double arrival = rig.Drop("Cotton", "Point");
        var timeline = Timeline(dflt, last, tray, time);
        // The longest sequence ends about 0.7 s after the finish, so over two seconds remain in
        // which a late or repeated change would be caught.
        double end = time + 3;

        // Compares before ticking, so the arrival frame itself is checked too.
        while (true)
        {
            double t = rig.Now - arrival;
            // Rebuilt from the first snapshot on each frame, so a mismatch in one frame cannot
            // carry over into the next expectation.
            var expected = before;
            foreach (var (at, change) in timeline)
                if (t >= at) expected = change(expected);
            var seen = Look(rig);
            Assert.True(expected == seen, $"at {t:0.#####} s after the arrival:\nexpected {expected}\nseen     {seen}");
            if (t >= end) break;
            rig.Tick();
        }
        Assert.False(rig.Runtime.DelayedCalls.HasPending(rig.Get<MainPoint2>("Point")));
    }

    [Fact]
    public void The_tray_comes_back_sliding_in_when_it_reappears()
    {
        using var rig = Rig("\"Last\": true, \"Time\": 1");
        double arrival = rig.Drop("Cotton", "Point");
        // Nominally 1 + 0.5 + 0.2 = 1.7 s after the arrival; the tray must still be hidden one
        // frame earlier.
        double back = After(After(After(0, 1), 0.5f), 0.2f);
        rig.Until(arrival + back - Dt);
        Assert.False(rig.Active("Tray"));

        rig.Tick();
        Assert.True(rig.Active("Tray"));
        Assert.Equal("IN", rig.Clip("Tray"));
        // "IN" starts at y = -8 and rises 4 units in 0.5 s: one frame of it has run, not the 0.2 s away.
        Assert.Equal(-8 + 4 * Dt / 0.5f, rig.Position("Tray").Y, 3);
        // By now the 0.5 s rise is complete, which puts the tray at -8 + 4 = -4.
        rig.Until(arrival + back + 0.5);
        Assert.Equal(-4, rig.Position("Tray").Y, 3);
    }

    /// <summary>
    /// Columns are Special2, Special3 and the expected stages. Special3 wins when both are set.
    /// </summary>
    public static TheoryData<bool, bool, string> BandageStages => new()
    {
        { false, false, "100" },
        { true, false, "010" },
        { false, true, "001" },
        { true, true, "001" },
    };

    [Theory]
    [MemberData(nameof(BandageStages))]
    public void The_arrival_switches_the_bandage_stage(bool special2, bool special3, string stages)
    {
        using var rig = Rig($"\"Default\": true, \"Time\": 1, \"Special2\": {B(special2)}, \"Special3\": {B(special3)}");
        Assert.Equal("100", Stages(rig));
        rig.Drop("Cotton", "Point");
        Assert.Equal(stages, Stages(rig));
        // Runs past the one-second finish to show that finishing does not change the stage again.
        rig.Until(rig.Now + 2);
        Assert.Equal(stages, Stages(rig));
    }
}
