/*
 * Starts the game through its headless host with real files on disk and judges it by the exit code
 * and the JSON state dump. Each test fills in run options, hands them to the shared Run helper,
 * and reads the scene, errors, store or ads from the dump that comes back. The data folder and the
 * dump sit in one temporary folder per test.
 */
using System.Text.Json;
using TreatmentRoom.Engine;

namespace TreatmentRoom.Game.Tests.Journey;

/// <summary>Whole headless runs of the game, as the command line starts them: data files, dumps and exit codes.</summary>
public sealed class HeadlessRunTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so every case begins with an
    /// empty data folder and no dump from another.
    /// </summary>
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    private string Data => _folder.File("data");
    private string DumpFile => _folder.File("dump.json");

    /// <summary>
    /// The dump is read before the caller looks at the exit code, so a run that writes none fails
    /// here with a file exception. The element is cloned so that it no longer depends on its
    /// document, and the terminal text serves as the message when the code is wrong.
    /// </summary>
    private (int Code, JsonElement Dump, string Terminal) Run(RunOptions options)
    {
        var terminal = new StringWriter();
        int code = HeadlessHost.Run(options, TreatmentRoomGame.Description, TestServices.Ports(), terminal);
        return (code, JsonDocument.Parse(File.ReadAllText(DumpFile)).RootElement.Clone(), terminal.ToString());
    }

    [Fact]
    public void A_fresh_install_runs_120_headless_frames_into_the_main_menu_without_errors()
    {
        var (code, state, terminal) = Run(new RunOptions { DataDir = Data, Frames = 120, DumpStateFile = DumpFile });

        Assert.True(code == ExitCodes.Ok, terminal);
        Assert.Equal("MainScene", state.GetProperty("scene").GetString());
        Assert.Empty(state.GetProperty("errors").EnumerateArray());
        foreach (var file in new[] { PreferenceStore.FileName, Analytics.FileName, DebugLog.FileName })
            Assert.True(File.Exists(Path.Combine(Data, file)), $"{file} is missing from the data folder");
    }

    /// <summary>
    /// One case per JSON file in the scripts folder, so a new script is covered as soon as it is
    /// added. The ordinal sort keeps the case order independent of the file system and the culture.
    /// </summary>
    public static TheoryData<string> Examples => new(
        Directory.EnumerateFiles(Path.Combine(TreatmentRoomGame.Description.ContentFolder, "scripts"), "*.json")
            .Select(Path.GetFileNameWithoutExtension).Order(StringComparer.Ordinal)!);

    /// <summary>The example scripts of the game's README, one per screen, each named after the scene it starts in.</summary>
    [Theory]
    [MemberData(nameof(Examples))]
    public void Each_example_script_plays_from_its_screen_to_its_end_without_errors(string scene)
    {
        var script = Path.Combine(TreatmentRoomGame.Description.ContentFolder, "scripts", scene + ".json");

        var (code, state, terminal) = Run(new RunOptions { Scene = scene, DataDir = Data, ScriptFile = script, DumpStateFile = DumpFile });

        Assert.True(code == ExitCodes.Ok, terminal);
        Assert.Empty(state.GetProperty("errors").EnumerateArray());
    }

    [Fact]
    public void The_fresh_install_example_plays_past_the_interstitial_and_comes_back_to_the_levels_with_level_three_open()
    {
        // No scene is passed here, unlike in the example cases, so the run also proves that the
        // default start fits this script.
        var script = Path.Combine(TreatmentRoomGame.Description.ContentFolder, "scripts", "Loader.json");

        var (code, state, terminal) = Run(new RunOptions { DataDir = Data, ScriptFile = script, DumpStateFile = DumpFile });

        Assert.True(code == ExitCodes.Ok, terminal);
        Assert.Equal("LevelSelection", state.GetProperty("scene").GetString());
        Assert.Equal(1, state.GetProperty("store").GetProperty("Lock2").GetInt32());
        Assert.Equal(1, state.GetProperty("store").GetProperty("Lock3").GetInt32());
        // The property has to be present and hold a JSON null; GetProperty throws if it is absent.
        Assert.Equal(JsonValueKind.Null, state.GetProperty("ads").GetProperty("fullScreen").ValueKind);
    }
}
