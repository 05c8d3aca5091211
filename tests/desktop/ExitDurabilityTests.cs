using TreatmentRoom.Desktop.Tests.Harness;
using TreatmentRoom.Engine;

namespace TreatmentRoom.Desktop.Tests;

/// <summary>
/// The store's kill trials, on the window's way out: the player switches the music off and quits from the menu,
/// and the process is killed with SIGKILL at moments spread over its exit (closing the session and the store,
/// releasing art, fonts, audio and the window). Whatever moment it dies, the store opens undamaged and holds the
/// frame that was committed before the quit.
/// </summary>
public sealed class ExitDurabilityTests(WindowFixture fixture) : WindowTests(fixture)
{
    // The first wait (150 frames at the fixed step below) keeps the run past the frames after which the window
    // logs its frame count, the line that marks the end of the frame loop, however slowly the machine draws.
    private const string SwitchAndQuit = """
        [
          {"wait": 0.6},
          {"press": "Canvas/Setting"}, {"press": "Canvas/SettingPanel/Card/Music"}, {"press": "Canvas/SettingPanel/Card/Close"},
          {"press": "Canvas/Quit"}, {"press": "Canvas/QuitPanel/Card/Yes"},
          {"wait": 30}
        ]
        """;

    private const string LoopEnded = "Frames drawn:";

    [SkippableFact]
    public void A_kill_at_any_moment_of_the_window_exit_leaves_the_last_committed_frame()
    {
        Fixture.RequireDisplay();
        var folder = Fixture.NewFolder("exit-kill");
        var script = Path.Combine(folder, "quit.json");
        File.WriteAllText(script, SwitchAndQuit);
        string[] arguments = ["--scene", "MainScene", "--offline", "--fixed-step", "0.004", "--script", script];

        var clean = Fixture.Run(arguments);
        Assert.True(clean.ExitCode == 0, clean.ToString());
        Assert.Contains(LoopEnded, clean.Stderr);
        var expected = Stored(clean.DataDir);
        Assert.Equal(1, expected.GetValueOrDefault("Music1"));

        foreach (var delayMs in (int[])[0, 2, 10, 40, 150])
        {
            var data = Fixture.NewFolder($"exit-kill-{delayMs}");
            using var game = Install.Start([.. arguments, "--data-dir", data], Fixture.Environment());
            game.StandardInput.Close();
            var ended = new TaskCompletionSource();
            game.ErrorDataReceived += (_, e) =>
            {
                if (e.Data?.Contains(LoopEnded, StringComparison.Ordinal) == true) ended.TrySetResult();
            };
            game.OutputDataReceived += (_, _) => { };
            game.BeginErrorReadLine();
            game.BeginOutputReadLine();
            Assert.True(ended.Task.Wait(WindowFixture.RunTimeout), $"the run never reached the end of its frame loop ({delayMs} ms trial)");
            if (delayMs > 0) Thread.Sleep(delayMs);
            try
            {
                game.Kill();
            }
            catch (InvalidOperationException)
            {
                // It finished its exit first; the trial still checks what it left.
            }
            game.WaitForExit();

            Assert.Equal(expected, Stored(data));
            Assert.Empty(Directory.GetFileSystemEntries(data, "*corrupt*"));
        }
    }

    private static Dictionary<string, int> Stored(string dataDir)
    {
        var log = new DebugLog(null, TextWriter.Null, terminalColours: false);
        using var store = PreferenceStore.Open(dataDir, log);
        Assert.Empty(log.Errors);
        Assert.Empty(log.Warnings);
        return new Dictionary<string, int>(store.All());
    }
}
