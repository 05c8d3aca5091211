/*
 * Runs the real game headless from an empty data folder and judges it by its exit code, its state
 * dump and the files it leaves. One test runs a fixed number of frames, the other plays a script
 * through level one. Both check the exit code before they read the dump, so a failed run reports
 * its terminal output rather than a missing or unreadable file.
 */
using System.Text.Json;
using TreatmentRoom.Engine.Tests.Services;

namespace TreatmentRoom.Engine.Tests.Hosting;

public sealed class RealGameRunTests
{
    [Fact]
    public void A_fresh_install_runs_120_headless_frames_into_the_main_menu_without_errors()
    {
        using var folder = new TempFolder();
        // Only the path is made here, so the folder itself has to come from the run, as on a fresh
        // install.
        var data = Path.Combine(folder.Path, "data");
        var dump = folder.File("dump.json");
        var terminal = new StringWriter();

        int code = HeadlessHost.Run(new RunOptions { DataDir = data, Frames = 120, DumpStateFile = dump }, typeof(Game.LoadGame).Assembly, terminal);

        Assert.True(code == HeadlessHost.Ok, terminal.ToString());
        var state = JsonDocument.Parse(File.ReadAllText(dump)).RootElement;
        Assert.Equal("MainScene", state.GetProperty("scene").GetString());
        Assert.Empty(state.GetProperty("errors").EnumerateArray());
        foreach (var file in new[] { PreferenceStore.FileName, Analytics.FileName, DebugLog.FileName })
            Assert.True(File.Exists(Path.Combine(data, file)), $"{file} is missing from the data folder");
    }

    [Fact]
    public void A_script_plays_a_fresh_install_from_the_menu_through_level_one_to_the_level_selection()
    {
        using var folder = new TempFolder();
        var script = folder.File("journey.json");
        // Each press that changes scene is followed by a scene step, which holds the script until
        // that scene has loaded, so the next press finds its target.
        File.WriteAllText(script, """
            [{"scene": "MainScene"}, {"press": "MainScript.Play"}, {"scene": "CharacterSelection"},
             {"press": "PatientSelect.Select_Patient1"}, {"scene": "LevelSelection"},
             {"press": "ScrollPatient.TASK_Selection", "arg": "Level1"}, {"scene": "Level1"},
             {"treat": "all"}, {"press": "GAME_PANELS.Next"}, {"scene": "LevelSelection"}]
            """);
        var dump = folder.File("dump.json");
        var terminal = new StringWriter();

        int code = HeadlessHost.Run(new RunOptions { DataDir = Path.Combine(folder.Path, "data"), ScriptFile = script, DumpStateFile = dump },
            typeof(Game.LoadGame).Assembly, terminal);

        Assert.True(code == HeadlessHost.Ok, terminal.ToString());
        var state = JsonDocument.Parse(File.ReadAllText(dump)).RootElement;
        Assert.Equal("LevelSelection", state.GetProperty("scene").GetString());
        // Lock2 is read from the saved preferences, so this shows that finishing level one was
        // stored and not just displayed.
        Assert.Equal(1, state.GetProperty("store").GetProperty("Lock2").GetInt32());
        Assert.Empty(state.GetProperty("errors").EnumerateArray());
    }
}
