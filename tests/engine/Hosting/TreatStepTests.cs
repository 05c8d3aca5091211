/*
 * Checks the game's treat step, which drags the active tool onto a matching treatment point and,
 * unless told otherwise, waits for the step to finish. Tests start a fixture level, play a script
 * and read the outcome from the Arrivals and Finishes counters on the points, the tools and the
 * complete panel. Failure cases compare the whole error text, so any change of wording in the step
 * shows up here. Time limits are checked in frames, at 60 to a second, with 12 frames for one
 * drag.
 */
namespace TreatmentRoom.Engine.Tests.Hosting;

public sealed class TreatStepTests : IDisposable
{
    private readonly HostRig _rig = new();

    public void Dispose() => _rig.Dispose();

    private FixturePoint Point(string path) => _rig.Get<FixturePoint>(path);

    [Fact]
    public void Treat_all_plays_the_level_to_its_complete_panel_and_waits_for_the_last_clip()
    {
        _rig.Scene("Level", FixtureScenes.Level()).Start("Level");
        int frames = _rig.Run("""[{"treat": "all"}]""");
        Assert.Equal((1, 1), (Point("Patient/Point1").Arrivals, Point("Patient/Point2").Arrivals));
        Assert.True(_rig.Active("Canvas/Complete"));
        Assert.False(_rig.Get<Animation>("Tray").IsPlaying);
        // Two one-second steps and the one-second tray clip, each step beginning while its tool is still being dragged.
        Assert.InRange(frames, 180, 24 + 180);
    }

    [Fact]
    public void Treat_one_does_one_step_and_leaves_the_next_tool_in_play()
    {
        _rig.Scene("Level", FixtureScenes.Level()).Start("Level");
        _rig.Run("""[{"treat": 1}]""");
        Assert.Equal((1, 1, 0), (Point("Patient/Point1").Arrivals, Point("Patient/Point1").Finishes, Point("Patient/Point2").Arrivals));
        // Cream coming into play shows that the script waited for the first step to end, not just
        // for the drop.
        Assert.True(_rig.Active("Tools/Cream"));
        Assert.False(_rig.Active("Canvas/Complete"));
    }

    [Fact]
    public void The_tool_is_dragged_by_a_press_on_its_collider()
    {
        _rig.Scene("Level", FixtureScenes.Level()).Start("Level");
        _rig.Run("""[{"treat": 1}]""");
        Assert.Equal(1, _rig.Get<FixtureTool>("Tools/Cotton").Presses);
    }

    [Fact]
    public void Treat_with_finish_false_ends_at_the_drop_with_the_step_still_running()
    {
        _rig.Scene("Level", FixtureScenes.Level()).Start("Level");
        _rig.Run("""[{"treat": 1, "finish": false}]""");
        var point = Point("Patient/Point1");
        Assert.Equal((1, 0), (point.Arrivals, point.Finishes));
        // The pending delayed call is what will finish the step later, so the script has let go
        // while the treatment is still under way.
        Assert.True(_rig.Runtime.DelayedCalls.HasPending(point));
    }

    [Fact]
    public void Treat_all_with_finish_false_stops_when_the_complete_panel_shows()
    {
        _rig.Scene("Level", FixtureScenes.Level()).Start("Level");
        _rig.Run("""[{"treat": "all", "finish": false}]""");
        Assert.True(_rig.Active("Canvas/Complete"));
        // Steps before the last must still finish for the panel to show; only the wait for the
        // closing clip is skipped.
        Assert.True(_rig.Get<Animation>("Tray").IsPlaying, "the last step's clip is still playing");
    }

    [Fact]
    public void Treat_more_than_the_level_has_stops_at_the_complete_panel()
    {
        _rig.Scene("Level", FixtureScenes.Level()).Start("Level");
        // The level has two steps, so treat 5 ends early without an error. The treat all after it
        // finds the panel already showing and must add no further drop, which the unchanged counts
        // confirm.
        _rig.Run("""[{"treat": 5}, {"treat": "all"}]""");
        Assert.Equal((1, 1), (Point("Patient/Point1").Arrivals, Point("Patient/Point2").Arrivals));
    }

    /// <summary>
    /// With points A and B, two drops give one each, since B is still untreated after the first.
    /// The third finds both treated and goes back to A, giving [2,1].
    /// </summary>
    [Theory]
    [InlineData(2, "[1,1]")]
    [InlineData(3, "[2,1]")]
    public void Points_not_treated_yet_in_the_run_come_first(int drops, string arrivals)
    {
        _rig.Scene("Two", FixtureScenes.TwoPoints).Start("Two");
        _rig.Run($$"""[{"treat": {{drops}}}]""");
        Assert.Equal(arrivals, $"[{Point("A").Arrivals},{Point("B").Arrivals}]");
    }

    [Fact]
    public void Treat_waits_for_a_tray_that_opens_late()
    {
        // The tray opens after 2 s, well inside the 10 s that the step waits for something it can
        // use.
        _rig.Scene("Level", FixtureScenes.Level(toolsActive: false,
            more: """, { "path": "Timer", "components": [ { "type": "FixtureShowAfter", "Show": "Tools", "Seconds": 2 } ] }"""));
        _rig.Start("Level");
        _rig.Run("""[{"treat": 1}]""");
        Assert.Equal(1, Point("Patient/Point1").Arrivals);
    }

    /// <summary>
    /// The panel covers the tool and blocks input. Gone after 2 s, it only delays the drag; at 20 s
    /// it outlasts the 10 s limit, so the step fails and nothing reaches the point.
    /// </summary>
    [Theory]
    [InlineData(2, null)]
    [InlineData(20, "the tool 'Tools/Cotton' is covered by 'Canvas/Start' after 10 s")]
    public void Treat_waits_up_to_ten_seconds_for_a_start_panel_over_the_tool_to_go(int panelSeconds, string? error)
    {
        _rig.Scene("Level", FixtureScenes.Level(more: $$"""
            , { "path": "Canvas/Start", "rect": { "anchorMin": [0, 0], "anchorMax": [1, 1], "size": [0, 0] }, "image": { "blocksInput": true } }
            , { "path": "Timer", "components": [ { "type": "FixtureShowAfter", "Hide": "Canvas/Start", "Seconds": {{panelSeconds}} } ] }
            """));
        _rig.Start("Level");
        var script = _rig.Play("""[{"treat": 1}]""", out _);
        if (error is null) Assert.True(script.Done, script.Error);
        else Assert.Equal($"Script step 1 (treat 1) failed: {error}.", script.Error);
        Assert.Equal(error is null ? 1 : 0, Point("Patient/Point1").Arrivals);
    }

    [Fact]
    public void A_step_that_never_finishes_fails_after_sixty_seconds()
    {
        _rig.Scene("Level", FixtureScenes.Level(time: 100)).Start("Level");
        var script = _rig.Play("""[{"treat": 1}]""", out int frames);
        Assert.Equal("Script step 1 (treat 1) failed: the step at 'Patient/Point1' did not finish within 60 s " +
            "(delayed calls pending on 'Patient/Point1'; no tool and no level-complete panel active).", script.Error);
        // The 60 s are counted from the drop: 12 frames of dragging, then 3600 of waiting, with
        // one frame of slack. The fixture's time of 100 puts the finish beyond that.
        Assert.InRange(frames, 12 + 3600, 12 + 3601);
    }

    [Fact]
    public void A_drop_that_starts_nothing_fails_at_once()
    {
        _rig.Scene("Bare", FixtureScenes.PointWithoutArea).Start("Bare");
        var script = _rig.Play("""[{"treat": 1}]""", out int frames);
        Assert.Equal("Script step 1 (treat 1) failed: dropping 'Cotton' (tag 'Cotton') on 'Point' started no treatment step.", script.Error);
        // Exactly the 12 frames of the drag, so no time is spent waiting for a step that did not
        // start.
        Assert.Equal(12, frames);
    }

    [Fact]
    public void Treat_without_a_matching_point_fails_after_ten_seconds()
    {
        // The replacement works on the scene's JSON text, so its spacing must match the fixture
        // exactly; otherwise nothing is replaced and the point still accepts Cotton.
        _rig.Scene("Level", FixtureScenes.Level().Replace("\"Name\": \"Cotton\"", "\"Name\": \"Gauze\"")).Start("Level");
        var script = _rig.Play("""[{"treat": 1}]""", out _);
        Assert.Equal("Script step 1 (treat 1) failed: no active treatment point accepts the tool 'Tools/Cotton' (tag 'Cotton') after 10 s.", script.Error);
    }
}
