using System.Text.Json;
using TreatmentRoom.Engine.Tests.Services;

namespace TreatmentRoom.Engine.Tests.Hosting;

public sealed class RealGameRunTests
{
    [Fact]
    public void A_fresh_install_runs_120_headless_frames_into_the_main_menu_without_errors()
    {
        using var folder = new TempFolder();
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
}
