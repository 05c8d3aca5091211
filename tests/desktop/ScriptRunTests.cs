/*
 * Drives the game with JSON scripts and judges the runs by exit code, log and dumped state. The
 * journey test plays one script at two window sizes and compares the dumps; the other two give the
 * game scripts it cannot complete, through a missing button or too few frames, and expect a failed
 * run with a single error. Each test writes its script to a fresh folder before starting the game.
 */
using System.Text.Json;
using TreatmentRoom.Desktop.Tests.Harness;
using TreatmentRoom.Engine;

namespace TreatmentRoom.Desktop.Tests;

/// <summary>Scripted runs in the window: a whole journey from the menu through level 1, its result, and its independence of the window size.</summary>
public sealed class ScriptRunTests(WindowFixture fixture) : WindowTests(fixture)
{
    /// <summary>
    /// Each press that leaves a scene is followed by a step naming the scene expected next, so the
    /// later presses address objects of that scene.
    /// </summary>
    private const string Journey = """
        [
          {"press": "Canvas/Play"}, {"scene": "CharacterSelection"},
          {"press": "PatientSelect.Select_Patient1"}, {"scene": "LevelSelection"},
          {"press": "ScrollPatient.TASK_Selection", "arg": "Level1"}, {"scene": "Level1"},
          {"treat": "all"}, {"wait": 1}
        ]
        """;

    [SkippableFact]
    public void A_journey_through_level_1_ends_the_same_at_every_window_size()
    {
        Fixture.RequireDisplay();
        var folder = Fixture.NewFolder("journey");
        var script = Path.Combine(folder, "journey.json");
        File.WriteAllText(script, Journey);

        var dumps = new List<string>();
        foreach (var size in new[] { "1280x720", "1920x1080" })
        {
            var dump = Path.Combine(folder, $"dump-{size}.json");
            var shot = Path.Combine(folder, $"shot-{size}.png");
            // A fixed step gives both sizes the same frame times; with real time the two dumps
            // could differ for reasons that have nothing to do with the window.
            var run = Fixture.Run(["--scene", "MainScene", "--offline", "--fixed-step", $"{1f / 60:R}", "--size", size,
                "--script", script, "--dump-state", dump, "--screenshot", shot]);
            Assert.True(run.ExitCode == 0, run.ToString());
            Assert.Empty(run.LogErrors);
            Assert.True(Picture.Load(shot).DistinctColours() > 20);

            using var state = JsonDocument.Parse(File.ReadAllText(dump));
            var root = state.RootElement;
            Assert.Equal("Level1", root.GetProperty("scene").GetString());
            // Finishing level 1 opens level 2.
            Assert.Equal(1, root.GetProperty("store").GetProperty("Lock2").GetInt32());
            Assert.Empty(root.GetProperty("errors").EnumerateArray());
            dumps.Add(File.ReadAllText(dump));
        }
        // The dumps are compared as text, so a difference in any dumped value, or in the order of
        // values, fails the test.
        Assert.Equal(dumps[0], dumps[1]);
    }

    [SkippableFact]
    public void A_step_that_cannot_be_done_fails_the_run_with_one_error_line()
    {
        Fixture.RequireDisplay();
        var folder = Fixture.NewFolder("failing");
        var script = Path.Combine(folder, "fail.json");
        File.WriteAllText(script, """[{"press": "Canvas/NoSuchButton"}]""");
        var dump = Path.Combine(folder, "dump.json");
        // A long step makes the press's time-out (10 s of frame time) pass in few frames.
        var run = Fixture.Run(["--scene", "MainScene", "--offline", "--fixed-step", "0.25", "--script", script, "--dump-state", dump]);
        Assert.Equal(ExitCodes.RunFailed, run.ExitCode);
        var error = Assert.Single(run.LogErrors);
        Assert.Contains("Canvas/NoSuchButton", error);
        // The state is dumped for a failed run too, so it can be examined afterwards.
        Assert.True(File.Exists(dump));
    }

    [SkippableFact]
    public void A_script_not_done_within_the_frames_given_fails_the_run()
    {
        Fixture.RequireDisplay();
        var folder = Fixture.NewFolder("unfinished");
        var script = Path.Combine(folder, "long.json");
        File.WriteAllText(script, """[{"wait": 5}]""");
        // No fixed step here: the run ends at its tenth frame, long before five seconds of waiting
        // are over at ordinary frame rates.
        var run = Fixture.Run(["--scene", "MainScene", "--offline", "--frames", "10", "--script", script]);
        Assert.Equal(ExitCodes.RunFailed, run.ExitCode);
        Assert.Contains("not done after 10 frames", Assert.Single(run.LogErrors));
    }
}
