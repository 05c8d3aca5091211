/*
 * Plays the level scenes through scripts and checks what a finished, paused, restarted or
 * abandoned level leaves behind in the scene, the stored progress, the analytics events and the
 * game clock. Most checks run once for each level number, so a level that is built differently
 * fails under its own number. Play is the common path: it parses a script, steps it and the game
 * together frame by frame, and stops at the end of the script, on a failure, on a caller's
 * condition or at the frame limit. Timing tests stop it early and then tick the game themselves.
 */
using TreatmentRoom.Engine;

namespace TreatmentRoom.Game.Tests.Levels;

/// <summary>The ten level scenes, played the way a player plays them: through the pointer, by the scripted auto-player.</summary>
public class LevelPlayTests
{
    private const float Dt = 1f / 60;
    /// <summary>
    /// 7200 frames, or 120 s of game run at 60 frames a second. It keeps a script that never
    /// finishes from hanging the test.
    /// </summary>
    private const int MaxFrames = 60 * 120;

    public static TheoryData<int> Levels => new() { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10 };

    [Theory]
    [MemberData(nameof(Levels))]
    public void Treat_all_completes_the_level_opens_the_next_and_reports_both_events(int level)
    {
        using var run = new GameRun($"Level{level}");
        var script = Play(run, """[ { "treat": "all" } ]""");

        // Play does not fail when it runs out of frames; it hands back a script that is not done,
        // so that case has to be caught here.
        Assert.True(script.Done, script.Error ?? $"the treatment did not finish within {MaxFrames} frames");
        Assert.True(run.Object("Level/Canvas/Complete").ActiveInHierarchy, "the level-complete panel is not shown");
        // There is no exception for the last level: after level 10 the key for level 11 is
        // expected as well.
        Assert.Equal(1, run.Prefs.GetInt(StoredKeys.Lock(level + 1)));
        // The stored value is the number of the level just finished, not that number plus one,
        // whatever the key's name suggests.
        Assert.Equal(level, run.Prefs.GetInt(StoredKeys.NextLevel));
        AssertEvent(run, "level_start_v_1.0.0", level);
        AssertEvent(run, "level_complete_v_1.0.0", level);
        Assert.Empty(run.Services.Log.Errors);
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_patient_ends_happy_and_the_tray_is_put_away(int level)
    {
        using var run = new GameRun($"Level{level}");
        Assert.True(Play(run, """[ { "treat": "all" }, { "wait": 1 } ]""").Done);

        Assert.True(run.Object("Level/Face/Happy").ActiveSelf, "the happy face is not shown at the end");
        Assert.False(run.Object("Level/Face/Worried").ActiveSelf, "the worried face is still shown at the end");
        Assert.False(run.Object("Level/Face/Open").ActiveSelf, "the open mouth is still shown at the end");
        Assert.False(run.Object("Level/Face/Wince").ActiveSelf, "the wince is still shown at the end");
        Assert.False(run.Object("Level/Face/Calm").ActiveSelf, "the calm face is still shown at the end");
        Assert.False(run.Object("Tray/Box").ActiveInHierarchy, "the tray is still out after the level is complete");
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void A_level_opened_before_any_patient_was_chosen_shows_patient_1(int level)
    {
        using var run = new GameRun($"Level{level}");
        run.Tick(2);

        var figures = run.Object("Level/Patient").Children;
        // Comparing the whole list of active figures fails both when patient 1 is missing and when
        // a second figure shows beside it.
        Assert.Equal(["Level/Patient/P01"], figures.Where(f => f.ActiveSelf).Select(f => f.Path));
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Only_the_first_step_and_the_first_tool_are_live_when_the_level_starts(int level)
    {
        using var run = new GameRun($"Level{level}");
        run.Tick(2);

        var steps = run.Object("Steps").Children;
        Assert.True(steps[0].ActiveSelf, "the first step is hidden at the start");
        Assert.All(steps.Skip(1), s => Assert.False(s.ActiveSelf, $"{s.Path} is shown at the start"));
        Assert.IsType<MainPointStart>(steps[0].FindChild("Point")!.Get<MainPointStart>());

        // The box may hold children that are not tools; only those with a DragTransform count.
        var tools = run.Object("Tray/Box").Children.Where(t => t.Get<DragTransform>() is not null).ToList();
        Assert.Single(tools, t => t.ActiveSelf);
        Assert.True(tools[0].ActiveSelf, "the first tool on the tray is not the one in play");
        Assert.NotNull(Arrow.Instance);
        // Arrow.Instance is shared by the whole process, so this also shows that it belongs to the
        // scene just loaded and not to an earlier one.
        Assert.Same(run.Object("Level/Guide"), Arrow.Instance!.Owner);
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Every_point_hides_its_own_step_so_a_returned_tool_cannot_play_it_again(int level)
    {
        // Nothing is ticked here: the check reads the references as the scene sets them up, so a
        // badly wired step is found without playing it.
        using var run = new GameRun($"Level{level}");
        foreach (var step in run.Object("Steps").Children)
        {
            var point = step.FindChild("Point") ?? throw new Xunit.Sdk.XunitException($"{step.Path} has no point");
            // A point carries one of three component types, each with its own Object_False, so
            // they are tried in turn. If none has it set, the result is null and the check below
            // fails.
            var hidden = point.Get<MainPoint>()?.Object_False ?? point.Get<MainPoint2>()?.Object_False ?? point.Get<MainPointStart>()?.Object_False;
            Assert.Same(step, hidden);
        }
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void After_every_step_the_guide_arrow_points_at_the_next_tool(int level)
    {
        using var run = new GameRun($"Level{level}");
        var arrow = run.Object("Level/Guide/Arrow");
        var panel = run.Object("Level/Canvas/Complete");
        // The loop has no limit of its own. It ends when the panel opens, or when a step that does
        // not finish fails the assertion inside it.
        for (int step = 1; !panel.ActiveInHierarchy; step++)
        {
            Assert.True(Play(run, """[ { "treat": 1 }, { "wait": 0.3 } ]""").Done);
            // The last step opens the panel and leaves no next tool to point at, so the arrow is
            // not checked then.
            if (panel.ActiveInHierarchy) break;
            Assert.True(arrow.ActiveInHierarchy, $"no guide arrow after step {step}");
        }
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_buttons_click_pause_resume_and_lead_on_to_the_level_selection(int level)
    {
        using var run = new GameRun($"Level{level}");
        var click = run.Get<AudioSource>("Audio/Click");
        // Counted from here, so that a click played while the scene loads would not spoil the
        // comparison.
        int clicks = click.PlayCount;

        Assert.True(Play(run, """[ { "wait": 0.5 }, { "press": "GAME_PANELS.Pause" } ]""").Done);
        Assert.True(run.Object("Level/Canvas/PausePanel").ActiveInHierarchy);
        Assert.Equal(0, run.Runtime.Time.Scale);
        Assert.Equal(clicks + 1, click.PlayCount);

        // Resume has to come before the treatment, because the steps run on game time and that
        // stands still while the level is paused.
        Assert.True(Play(run, """[ { "press": "GAME_PANELS.Resume" }, { "treat": "all" }, { "press": "GAME_PANELS.Next" }, { "scene": "LevelSelection" } ]""").Done);
        Assert.Equal(1, run.Runtime.Time.Scale);
    }

    [Theory]
    [InlineData("GAME_PANELS.Restart", "Level3")]
    [InlineData("GAME_PANELS.GoBack", "LevelSelection")]
    public void The_pause_panel_leaves_the_level_at_normal_speed(string button, string scene)
    {
        using var run = new GameRun("Level3");
        Assert.True(Play(run, $$"""[ { "wait": 0.5 }, { "press": "GAME_PANELS.Pause" }, { "press": "{{button}}" }, { "wait": 0.1 } ]""").Done);
        Assert.Equal(scene, run.Runtime.SceneName);
        Assert.Equal(1, run.Runtime.Time.Scale);
        Assert.Empty(run.Services.Log.Errors);
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Escape_on_the_first_frame_and_right_after_a_restart_pauses_the_level(int level)
    {
        using var run = new GameRun($"Level{level}");
        var panel = run.Object("Level/Canvas/PausePanel");
        run.Escape();
        Assert.True(panel.ActiveInHierarchy, "Escape on the first frame did not show the pause panel");
        Assert.Equal(0, run.Runtime.Time.Scale);

        Assert.True(Play(run, """[ { "press": "GAME_PANELS.Restart" } ]""").Done);
        run.Escape();
        // Looked up again, because the restart loads the scene anew and the earlier panel variable
        // still refers to an object of the old one.
        Assert.True(run.Object("Level/Canvas/PausePanel").ActiveInHierarchy, "Escape right after the restart did not show the pause panel");
        Assert.Equal(0, run.Runtime.Time.Scale);
        // Gives any late start-up work a second in which it could set the speed back to 1 and so
        // undo the pause.
        run.Seconds(1);
        Assert.Equal(0, run.Runtime.Time.Scale);
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void A_tool_let_go_away_from_its_target_wobbles_back_on_the_tray_with_a_boing(int level)
    {
        using var run = new GameRun($"Level{level}");
        var tool = run.Object("Tray/Box").Children.First(t => t.ActiveSelf && t.Get<DragTransform>() is not null);
        var rest = tool.FindChild("Rest")!;
        Assert.False(rest.ActiveSelf, "the resting look shows before anything was let go");

        // The pause button serves as a place away from the target. The wait has to outlast the
        // glide home, because the resting look appears only once the tool is back.
        Assert.True(Play(run, $$"""[ { "wait": 1 }, { "drag": { "from": "{{tool.Path}}", "to": "Level/Canvas/Pause" } }, { "wait": 0.4 } ]""").Done);

        Assert.True(tool.ActiveSelf, "the tool was taken as if it had reached its target");
        Assert.True(rest.ActiveInHierarchy, "no wobble after letting the tool go away from its target");
        Assert.Equal(1, rest.Get<AudioSource>()!.PlayCount);
        // A local height, so the place of the tray itself does not matter. It is compared to three
        // decimals because the tool is wobbling back into place.
        Assert.Equal(0.1f, tool.Transform.LocalPosition.Y, 3);
        Assert.False(run.Object("Steps").Children[1].ActiveSelf, "the second step started without its tool");
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_panel_shows_at_most_two_seconds_after_the_last_drop(int level)
    {
        using var run = new GameRun($"Level{level}");
        var steps = run.Object("Steps").Children;
        var last = steps[^1];
        var panel = run.Object("Level/Canvas/Complete");
        // Plays every step but the last: with six steps, five are treated here.
        Assert.True(Play(run, $$"""[ { "treat": {{steps.Count - 1}} } ]""").Done);
        Assert.True(last.ActiveSelf, "the last step is not showing after all the others");

        // Every point hides its own step when the tool arrives, so the last step going inactive
        // marks the drop to within a frame. The script must not wait for the step to finish, or
        // the moment would be missed.
        Play(run, """[ { "treat": 1, "finish": false } ]""", until: () => !last.ActiveSelf);
        Assert.False(last.ActiveSelf, "the last tool never reached its point");
        // The wait is measured from here on the real clock. The loop below gives up after 10 s, so
        // a panel that never opens fails an assertion instead of hanging.
        double dropped = run.Runtime.Time.RealTimeSinceStart;
        while (!panel.ActiveInHierarchy && run.Runtime.Time.RealTimeSinceStart - dropped < 10) run.Tick(1);

        Assert.True(panel.ActiveInHierarchy, "the panel never showed");
        // The two extra frames allow for the drop and the panel both being noticed only after a
        // whole frame, which puts the limit near 2.03 s.
        Assert.InRange(run.Runtime.Time.RealTimeSinceStart - dropped, 0, 2 + 2 * Dt);
    }

    [Fact]
    public void The_confetti_bursts_as_the_panel_opens_and_is_gone_after_it_even_with_the_game_stopped()
    {
        using var run = new GameRun("Level1");
        // Not waiting for the finish keeps the end of the script close to the opening of the
        // panel, and the times below count from there.
        Assert.True(Play(run, """[ { "treat": "all", "finish": false } ]""").Done);
        Assert.True(run.Object("Level/Canvas/Complete").ActiveInHierarchy, "the panel did not open");
        // An ad or a pause may stop game time while the panel opens: the celebration must still run its course.
        run.Runtime.Time.Scale = 0;
        var confetti = run.Object("Level/Canvas/Complete/Confetti");
        var rect = confetti.Get<RectTransform>()!;

        // The checks fall about 0.3 s, 1.3 s and 2.8 s after this point. With game time at zero,
        // only an animation that runs on real time can move between them.
        run.Seconds(0.3f);
        var early = rect.AnchoredPosition;
        Assert.True(confetti.ActiveInHierarchy, "no confetti as the panel opens");
        Assert.True(confetti.Get<Image>()!.Color.A > 0.9f, "the confetti is not visible as the panel opens");
        run.Seconds(1);
        Assert.NotEqual(early, rect.AnchoredPosition);

        run.Seconds(1.5f);
        Assert.False(confetti.ActiveInHierarchy, "the confetti stays over the panel after its clip");
        Assert.Empty(run.Services.Log.Errors);
    }

    [Fact]
    public void Escape_on_the_finished_level_goes_back_to_the_levels()
    {
        using var run = new GameRun("Level5");
        // The same key that pauses a running level leads out of a finished one, and it must not
        // leave the game stopped on the way.
        Assert.True(Play(run, """[ { "treat": "all" }, { "key": "Escape" }, { "scene": "LevelSelection" } ]""").Done);
        Assert.Equal(1, run.Runtime.Time.Scale);
    }

    [Fact]
    public void Pausing_in_the_middle_of_a_step_extends_it_by_the_paused_time()
    {
        // Level 1, step 2: the antiseptic's hand-over shows step 3 two seconds after its Time of 2 s.
        const float StepLength = 4;
        // Long enough to tell the cases apart: a step that ignored the pause would take 4 s, one
        // that waits takes 7 s.
        const float Paused = 3;
        using var run = new GameRun("Level1");
        Assert.True(Play(run, """[ { "treat": 1 } ]""").Done);
        var tool = run.Object("Tray/Box/Antiseptic");
        var next = run.Object("Steps/Step3");
        // The antiseptic is hidden when it reaches its point, so this stops on the frame of
        // arrival, from which the step's length is measured.
        Play(run, """[ { "treat": 1, "finish": false } ]""", until: () => !tool.ActiveInHierarchy);
        Assert.False(tool.ActiveInHierarchy, "the antiseptic never reached its point");
        double arrival = run.Runtime.Time.RealTimeSinceStart;

        run.Seconds(1);
        run.Escape();
        Assert.True(run.Object("Level/Canvas/PausePanel").ActiveInHierarchy, "Escape did not pause the level");
        Assert.Equal(0, run.Runtime.Time.Scale);
        run.Seconds(Paused);
        Assert.False(next.ActiveInHierarchy, "the step went on while the level was paused");
        run.Escape();
        Assert.False(run.Object("Level/Canvas/PausePanel").ActiveInHierarchy, "Escape did not resume the level");

        while (!next.ActiveInHierarchy && run.Runtime.Time.RealTimeSinceStart - arrival < 20) run.Tick(1);
        double took = run.Runtime.Time.RealTimeSinceStart - arrival;
        // The step must take 7 s, give or take 0.05 s. The three frames on either side cover the
        // rounding of arrival, pause and resume to whole frames.
        Assert.InRange(took, StepLength + Paused - 3 * Dt, StepLength + Paused + 3 * Dt);
        Assert.Empty(run.Services.Log.Errors);
    }

    [Fact]
    public void A_script_that_plays_on_after_a_level_keeps_none_of_the_finished_level_alive()
    {
        using var run = new GameRun("Level1");
        // Only a weak reference may stay in this method; a local holding the point itself would
        // keep it alive and defeat the check.
        var first = Weakly(run, "Steps/Step1/Point");
        // Restarting twice within one script puts two scene loads between the first level and the
        // running one, while the same script object plays on.
        var script = Play(run, """
            [ { "treat": "all" }, { "press": "GAME_PANELS.Restart" }, { "scene": "Level1" }, { "wait": 0.5 },
              { "treat": "all" }, { "press": "GAME_PANELS.Restart" }, { "wait": 0.5 }, { "treat": 1 } ]
            """);
        Assert.True(script.Done, script.Error);

        // The second collection picks up objects that could be freed only after their finalizers
        // had run.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        Assert.False(first.IsAlive, "the first level's start point is still reachable after two more levels");
    }

    /// <summary>
    /// Kept out of line so that the strong reference to the point lives only in this method's stack
    /// frame. Inlined into the test, a leftover temporary could keep the point alive through the
    /// collections.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static WeakReference Weakly(GameRun run, string path) => new(run.Object(path).Get<MainPointStart>());

    /// <summary>Plays a script to its end, or until <paramref name="until"/> holds after a frame.</summary>
    private static ScriptRunner Play(GameRun run, string json, Func<bool>? until = null)
    {
        Assert.True(ScriptRunner.TryParse(json, "level.json", TreatmentRoomGame.Description.ScriptSteps, out var script, out var error), error);
        // The script acts before the tick, so the game sees its input in the same frame, and the
        // until condition is asked after the tick, about the finished frame.
        for (int frame = 0; frame < MaxFrames && !script.Done && !script.Failed; frame++)
        {
            script.Step(run.Runtime);
            run.Runtime.Tick(Dt);
            if (until?.Invoke() == true) break;
        }
        // Only a failed script is an error here. Reaching the frame limit or stopping on the
        // condition returns normally, so callers that need the end check Done.
        Assert.False(script.Failed, script.Error);
        return script;
    }

    private static void AssertEvent(GameRun run, string name, int level)
    {
        var sent = run.Services.Analytics.Events.Where(e => e.Name == name).ToList();
        // A missing event and one sent twice both fail, and the message gives the count.
        Assert.True(sent.Count == 1, $"expected one '{name}' event, got {sent.Count}");
        // The parameter has to be an int: the same number sent as a long or as text fails the type
        // check.
        Assert.Equal(level, Assert.IsType<int>(sent[0].Parameters["level_index"]));
    }
}
