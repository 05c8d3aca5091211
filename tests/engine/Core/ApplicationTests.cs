/*
 * Covers what the runtime does when the app gains or loses focus or moves to and from the
 * background. One test compares the callbacks noted by recorders in three states, the other reads
 * the preference store back from disk.
 */
namespace TreatmentRoom.Engine.Tests.Core;

public class ApplicationTests
{
    private const string Scene = """
        { "objects": [
          { "path": "On", "components": [ { "type": "Recorder", "Updates": false } ] },
          { "path": "Off", "active": false, "components": [ { "type": "Recorder", "Updates": false } ] },
          { "path": "Disabled", "components": [ { "type": "Recorder", "Updates": false, "enabled": false } ] }
        ] }
        """;

    [Fact]
    public void Focus_and_background_reach_the_active_enabled_components_only()
    {
        using var rig = new EngineRig();
        rig.Load("App", Scene);
        // Drops the lines noted during loading, so only focus and pause calls are compared.
        rig.ClearCalls();

        rig.Runtime.SetFocus(false);
        rig.Runtime.SetFocus(true);
        rig.Runtime.SetBackground(true);
        rig.Runtime.SetBackground(false);

        Assert.Equal(["On.Focus False", "On.Focus True", "On.Pause True", "On.Pause False"], rig.Calls);
    }

    [Fact]
    public void Going_to_the_background_commits_the_store_including_what_components_wrote_on_the_way()
    {
        using var folder = new TempFolder();
        var services = TestServices.Stored(folder.Path);
        using var rig = new EngineRig(services);
        rig.Runtime.Prefs.SetInt("before", 1);
        // PauseSaver writes only while SetBackground is running, so its value reaches the disk
        // only if the commit comes after the components' callbacks.
        rig.Runtime.CreateObject("Saver").Add(new PauseSaver());

        rig.Runtime.SetBackground(true);

        // A second store opened on the same folder sees what was written there, not what the rig's
        // own store holds in memory.
        using var reader = PreferenceStore.Open(folder.Path, new DebugLog(null, TextWriter.Null, false));
        Assert.Equal(1, reader.GetInt("before"));
        Assert.Equal(1, reader.GetInt("on pause"));
    }
}
