/*
 * Follows a MainPointStart step from the tool's arrival through the swap to the opening of Step2.
 * Rig builds the scene with the two waits, and Look takes a snapshot that is compared as a whole,
 * so a change nobody expected fails as surely as a missing one. Times are measured from the value
 * Drop returns.
 */
using TreatmentRoom.Engine;
using static TreatmentRoom.Game.Tests.Play.Fixtures;
using static TreatmentRoom.Game.Tests.Play.PlayRig;

namespace TreatmentRoom.Game.Tests.Play;

public class StartPointTests
{
    private static PlayRig Rig(int time, int time2, params string[] extra) =>
        new PlayRig(Step("MainPointStart", StartRefs + $", \"Time\": {time}, \"Time2\": {time2}", extra: extra)).Load();

    private record struct Seen(bool Tool, bool Next, bool Untreated, bool NextObjects, string? TrayClip, bool Step2);

    private static Seen Look(PlayRig rig) => new(
        rig.Active("Cotton"), rig.Active("Cream"), rig.Active("Point/Untreated"), rig.Active("Point/Next"), rig.Clip("Tray"), rig.Active("Step2"));

    public static TheoryData<int, int> Times => new()
    {
        { 1, 2 },
        { 2, 0 },
        // Without waits the three operations still run one after another, a frame apart, none inside another.
        { 0, 0 },
    };

    [Theory]
    [MemberData(nameof(Times))]
    public void The_start_step_runs_its_timeline_frame_by_frame(int time, int time2)
    {
        using var rig = Rig(time, time2);
        var before = Look(rig);
        Assert.Equal(new Seen(true, false, true, false, null, false), before);
        double arrival = rig.Drop("Cotton", "Point");
        // The second wait starts when the swap runs, not at the arrival. Waits of 1 and 2 give 1 s
        // and 3 s; waits of 0 and 0 give 1/32 s and 2/32 s, since a call runs a frame later at the
        // earliest.
        double swap = After(0, time), end = After(swap, time2);

        while (rig.Now - arrival <= end + 1)
        {
            double t = rig.Now - arrival;
            var expected = before with { Tool = false, Untreated = false, TrayClip = "OUT" };
            if (t >= swap) expected = expected with { NextObjects = true, Next = true };
            if (t >= end) expected = expected with { Step2 = true, TrayClip = "IN" };
            var seen = Look(rig);
            Assert.True(expected == seen, $"at {t:0.#####} s after the arrival:\nexpected {expected}\nseen     {seen}");
            rig.Tick();
        }
    }

    [Fact]
    public void A_second_matching_tool_sends_the_tray_out_again_and_swaps_again()
    {
        // Spare carries the tag "Cotton" too, so the point accepts it. It stays hidden until the
        // first run has ended.
        using var rig = Rig(1, 1, Tool("Spare", "Cotton", 1, -4, active: false));
        double first = rig.Drop("Cotton", "Point");
        rig.Release(rig.At("Point"));
        rig.Until(first + 2);
        Assert.Equal("IN", rig.Clip("Tray"));
        // The first run left the next objects shown, so they are hidden again; otherwise the later
        // check would pass without a second swap.
        rig.Object("Point/Next").SetActive(false);

        rig.Object("Spare").SetActive(true);
        double second = rig.Drop("Spare", "Point");
        Assert.Equal("OUT", rig.Clip("Tray"));
        Assert.True(rig.Runtime.DelayedCalls.IsPending(rig.Get<MainPointStart>("Point"), "Delay"));
        rig.Until(second + 1);
        Assert.True(rig.Active("Point/Next"));
        rig.Until(second + 2);
        Assert.Equal("IN", rig.Clip("Tray"));
    }
}
