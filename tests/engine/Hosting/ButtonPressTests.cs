/*
 * Checks how script steps press buttons whose listeners are the operations of FixtureClicks. Each
 * test writes a scene into the rig, starts it, plays a JSON script and then reads which operations
 * ran, and sometimes in which frame. Run gives back the number of frames used; Play also gives
 * back the script, so that a test can look at its failure.
 */
namespace TreatmentRoom.Engine.Tests.Hosting;

public sealed class ButtonPressTests : IDisposable
{
    private readonly HostRig _rig = new();

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// Looked up anew at each use, because a test may have changed scene since the rig was started.
    /// </summary>
    private FixtureClicks Clicks => _rig.Get<FixtureClicks>("Logic");

    [Fact]
    public void A_press_by_operation_skips_covered_and_off_screen_buttons_and_clicks_the_free_one()
    {
        _rig.Scene("Buttons", FixtureScenes.Buttons).Start("Buttons");
        int frames = _rig.Run("""[{"press": "FixtureClicks.Hit"}]""");
        Assert.Equal(new[] { "Hit" }, Clicks.Calls);
        // A click takes two frames, one for the press and one for the release.
        Assert.Equal(2, frames);
    }

    [Fact]
    public void A_press_step_on_a_screen_that_has_just_come_up_waits_out_the_games_press_guard_and_then_clicks()
    {
        _rig.Scene("Start", FixtureScenes.LoadsAfter("Buttons", 0.1f)).Scene("Buttons", FixtureScenes.Buttons);
        _rig.Start(new RunOptions
        {
            Scene = "Start", DataDir = _rig.DataDir, ScenesDir = _rig.ScenesDir, Prepare = runtime => runtime.Input.PressGuard = 0.3f,
        }, _rig.Terminal);
        // Played as a script of its own, so that the frames counted below begin only once the
        // Buttons scene is up.
        _rig.Run("""[{"scene": "Buttons"}]""");

        int frames = _rig.Run("""[{"press": "FixtureClicks.Hit"}, {"press": "FixtureClicks.Other"}]""");

        Assert.Equal(new[] { "Hit", "Other" }, Clicks.Calls);
        // The first press waits the new screen's first frame and the 18 frames of 0.3 s; the second, on the same screen, does not.
        Assert.Equal(1 + 18 + 2 + 2, frames);
        // The clicks lie just one press and release apart, so the guard did not run again for the
        // second.
        Assert.Equal(2, Clicks.Frames[1] - Clicks.Frames[0]);
    }

    [Fact]
    public void The_argument_picks_the_listener_wired_with_it_and_no_argument_takes_the_first()
    {
        _rig.Scene("Buttons", FixtureScenes.Buttons).Start("Buttons");
        _rig.Run("""
            [{"press": "FixtureClicks.Named", "arg": "b"}, {"press": "FixtureClicks.Numbered", "arg": 8},
             {"press": "FixtureClicks.Numbered", "arg": 7}, {"press": "FixtureClicks.Named"}]
            """);
        // Numbered is asked for 8 before 7, so the order of the calls shows that the argument
        // chose the button; Named without one falls to "a".
        Assert.Equal(new[] { "Named:b", "Numbered:8", "Numbered:7", "Named:a" }, Clicks.Calls);
    }

    [Fact]
    public void An_argument_of_the_wrong_type_matches_no_listener()
    {
        _rig.Scene("Buttons", FixtureScenes.Buttons).Start("Buttons");
        // The argument is the string "8" while the listener is wired with a number; the two are
        // not converted into each other.
        var script = _rig.Play("""[{"press": "FixtureClicks.Numbered", "arg": "8"}]""", out _);
        Assert.True(script.Failed);
        Assert.Contains("no button in scene 'Buttons' is wired to FixtureClicks.Numbered with \"8\"", script.Error);
        Assert.Empty(Clicks.Calls);
    }

    [Fact]
    public void A_press_on_a_ui_object_path_clicks_it()
    {
        _rig.Scene("Buttons", FixtureScenes.Buttons).Start("Buttons");
        _rig.Run("""[{"press": "Canvas/Free"}, {"press": "Canvas/B"}]""");
        // A path names the button itself, so the argument "b" comes from its wiring and not from
        // the script.
        Assert.Equal(new[] { "Hit", "Named:b" }, Clicks.Calls);
    }

    [Fact]
    public void Escape_presses_the_back_button()
    {
        _rig.Scene("Buttons", FixtureScenes.Buttons).Start("Buttons");
        Assert.Equal(1, _rig.Run("""[{"key": "Escape"}]"""));
        Assert.Equal(new[] { "Other" }, Clicks.Calls);
    }

    /// <summary>
    /// Each row holds the reason as the error words it, the JSON keys of the button, and further
    /// objects for the scene. The last is pasted behind the button, hence its leading comma.
    /// </summary>
    public static TheoryData<string, string, string> Unpressable => new()
    {
        { "covered by 'Canvas/Cover'", FixtureScenes.PlainButton,
            """, { "path": "Canvas/Cover", "rect": { "size": [300, 300] }, "image": { "blocksInput": true } }""" },
        { "off screen", """ "rect": { "pos": [0, 500] }, "button": {} """, "" },
        { "not interactable", """ "rect": {}, "button": { "interactable": false } """, "" },
        { "not active", """ "active": false, "rect": {}, "button": {} """, "" },
        { "switched off", """ "rect": {}, "button": { "enabled": false } """, "" },
    };

    [Theory]
    [MemberData(nameof(Unpressable))]
    public void A_button_a_player_could_not_press_is_never_clicked_and_the_step_fails_after_ten_seconds(string why, string keys, string more)
    {
        _rig.Scene("One", FixtureScenes.OneButton(keys, more)).Start("One");
        var script = _rig.Play("""[{"press": "FixtureClicks.Hit"}]""", out int frames);
        Assert.True(script.Failed);
        Assert.Equal($"Script step 1 (press FixtureClicks.Hit) failed: the button 'Canvas/Button' wired to FixtureClicks.Hit is {why} after 10 s.", script.Error);
        // Ten seconds at 60 frames a second are 600 frames, with one frame of leeway.
        Assert.InRange(frames, 600, 601);
        Assert.Empty(Clicks.Calls);
    }

    /// <summary>
    /// A button shown after 2 s is within the ten-second wait; one shown after 12 s comes too late.
    /// </summary>
    [Theory]
    [InlineData(2, true)]
    [InlineData(12, false)]
    public void A_press_waits_up_to_ten_seconds_for_its_button(int appearsAfter, bool pressed)
    {
        // With two dollar signs only doubled braces are filled in, so the single braces of the
        // JSON stay as they are.
        _rig.Scene("Later", FixtureScenes.OneButton(""" "active": false, "rect": {}, "button": {} """,
            $$""", { "path": "Timer", "components": [ { "type": "FixtureShowAfter", "Show": "Canvas/Button", "Seconds": {{appearsAfter}} } ] }"""));
        _rig.Start("Later");
        var script = _rig.Play("""[{"press": "FixtureClicks.Hit"}]""", out _);
        Assert.Equal(pressed, script.Done);
        // Two seconds are 120 frames, and the leeway covers the press and release. Single also
        // fails if the button was clicked twice.
        if (pressed) Assert.InRange(Clicks.Frames.Single(), 120, 123);
        else Assert.Contains("is not active after 10 s", script.Error);
    }

    [Fact]
    public void A_button_switched_off_and_on_between_press_and_release_still_fires()
    {
        // FixtureFlicker turns the button off and on within one update, so it is active again when
        // the frame goes on, but it has been disabled between press and release. That must not
        // cancel the click.
        _rig.Scene("Flicker", FixtureScenes.OneButton(more:
            """, { "path": "Flicker", "components": [ { "type": "FixtureFlicker", "Target": "Canvas/Button" } ] }"""));
        _rig.Start("Flicker");
        _rig.Run("""[{"press": "FixtureClicks.Hit"}]""");
        Assert.Equal(new[] { "Hit" }, Clicks.Calls);
    }
}
