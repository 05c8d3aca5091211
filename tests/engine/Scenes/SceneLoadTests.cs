/*
 * Exercises how the runtime swaps one scene for another. LoadScene records a request that Tick
 * carries out at the end of the frame, while LoadSceneNow answers directly whether the load
 * succeeded. The tests load a first scene with rig.Load, step frames, then read the outcome from
 * the runtime's objects and scene name, from the logged errors, and from the calls that Recorder
 * and Hook components leave in the rig's log. Where calls are compared, ClearCalls comes after the
 * set-up, so that the list holds only what followed it.
 */
namespace TreatmentRoom.Engine.Tests.Scenes;

public class SceneLoadTests
{
    /// <summary>
    /// Only Manager has "keep"; its child has to survive through its parent. Updates is false so
    /// that passing frames add no Update entries to the call lists compared below.
    /// </summary>
    private const string Menu = """
        { "objects": [
          { "path": "Manager", "keep": true, "components": [ { "type": "Recorder", "Label": "Kept", "Updates": false } ] },
          { "path": "Manager/Child", "components": [ { "type": "Recorder", "Label": "KeptChild", "Updates": false } ] },
          { "path": "Menu", "components": [ { "type": "Recorder", "Updates": false } ] }
        ] }
        """;

    private const string Level = """{ "objects": [ { "path": "Level", "components": [ { "type": "Recorder", "Updates": false } ] } ] }""";

    [Fact]
    public void The_catalogue_lists_the_json_files_of_the_scenes_folder_only()
    {
        using var rig = new EngineRig();
        rig.Scene("Menu", Menu).Scene("Level", Level).Prefab("Panel", """{ "objects": [ { "path": "." } ] }""")
            .Clip("Slide", """{ "length": 1 }""");
        // Lies in the scenes folder itself, so only its extension can keep it out of the
        // catalogue.
        File.WriteAllText(Path.Combine(rig.Files.ScenesFolder, "notes.txt"), "");

        Assert.Equal(["Level", "Menu"], rig.Runtime.Scenes.Names);
        Assert.True(rig.Runtime.Scenes.Contains("Menu"));
        Assert.False(rig.Runtime.Scenes.Contains("Panel"));
        Assert.False(rig.Runtime.Scenes.Contains("notes"));
    }

    [Theory]
    [InlineData("Nowhere")]
    [InlineData("../outside")]
    [InlineData("prefabs/Panel")]
    [InlineData("")]
    public void A_scene_not_in_the_catalogue_logs_one_error_and_the_current_scene_runs_on(string name)
    {
        using var rig = new EngineRig();
        rig.Prefab("Panel", """{ "objects": [ { "path": "." } ] }""");
        // Gives "../outside" a real, loadable scene to point at, as Panel does for
        // "prefabs/Panel"; otherwise those cases would pass merely because the file is missing.
        File.WriteAllText(Path.Combine(rig.Files.Root, "outside.json"), Level);
        rig.Load("Menu", Menu);
        // Lets the Start calls happen before the log is cleared, so that the empty list expected
        // at the end means nothing was started, disabled or destroyed by the failed request.
        rig.Tick();
        rig.ClearCalls();

        rig.Runtime.LoadScene(name);
        rig.Tick(3);

        Assert.Equal("Menu", rig.Runtime.SceneName);
        Assert.Contains("not in the scene catalogue", Assert.Single(rig.Errors));
        Assert.Empty(rig.Calls);
        Assert.NotNull(rig.Runtime.Find("Menu"));
        // Comes after the errors are counted, so anything this second attempt logs cannot upset
        // the expected single error.
        Assert.False(rig.Runtime.LoadSceneNow(name));
    }

    public static TheoryData<string, bool, string[]> Reports => new()
    {
        // the scene asked for, whether the log shows its debug lines, the lines about scenes it writes
        { "Level", true, ["Scene Level loaded."] },
        { "Nowhere", true, [] },
        { "Level", false, [] },
    };

    /// <summary>What drives the game from outside waits for this line before it looks at the new scene: it must not
    /// come for a scene that stayed out, nor without --verbose.</summary>
    [Theory]
    [MemberData(nameof(Reports))]
    public void The_debug_log_tells_a_scene_once_it_is_loaded(string name, bool verbose, string[] lines)
    {
        var terminal = new StringWriter();
        using var rig = new EngineRig(TestServices.InMemory(terminal: terminal));
        rig.Scene("Level", Level);
        rig.Load("Menu", Menu);
        // Set only once Menu is loaded, because the expected lines do not include one for Menu.
        rig.Services.Log.ShowDebug = verbose;
        rig.Tick();

        rig.Runtime.LoadScene(name);
        rig.Tick(3);

        Assert.Equal(lines, terminal.ToString().Split('\n', StringSplitOptions.TrimEntries).Where(l => l.StartsWith("Scene ", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_requested_scene_replaces_the_current_one_at_the_end_of_the_frame()
    {
        using var rig = new EngineRig();
        rig.Scene("Level", Level);
        rig.Load("Menu", Menu);
        // The guard on the scene name stops a second request if this object were still updated
        // after the swap. Neither this object nor "After" is kept, so both go with Menu.
        rig.Runtime.CreateObject("Asker").Add(new Hook
        {
            Update = h => { if (h.Runtime.SceneName == "Menu") { h.Runtime.LoadScene("Level"); CallLog.Add(h, "asked"); } },
        });
        rig.Runtime.CreateObject("After").Add(new Hook { Update = h => CallLog.Add(h, "update after the request in " + h.Runtime.SceneName) });
        // Drops the Awake and Enable calls of the first load. No frame has run yet, so the Start
        // calls are still to come and open the list below.
        rig.ClearCalls();

        rig.Tick();

        // The update that follows the request still sees Menu, which shows that the swap waits for
        // the whole frame. The old scene is taken down before the new one is built, and
        // Level.Start is absent because it waits for the next frame.
        Assert.Equal([
            "Kept.Start", "KeptChild.Start", "Menu.Start", "asked", "update after the request in Menu", "Menu.Disable", "Menu.Destroy", "Level.Awake", "Level.Enable",
        ], rig.Calls);
        Assert.Equal("Level", rig.Runtime.SceneName);
        Assert.Null(rig.Runtime.Find("Menu"));
        Assert.Null(rig.Runtime.Find("Asker"));
    }

    [Fact]
    public void Kept_objects_survive_scene_loads_with_their_children_components_and_calls()
    {
        using var rig = new EngineRig();
        rig.Scene("Level", Level);
        rig.Load("Menu", Menu);
        var kept = rig.Get<Recorder>("Manager");
        var menu = rig.Get<Recorder>("Menu");
        // Both objects schedule the same call for 0.2 seconds ahead. Only Kept.Ping may arrive,
        // since Menu is destroyed before its call is due.
        kept.Later(nameof(Recorder.Ping), 0.2f);
        menu.Later(nameof(Recorder.Ping), 0.2f);
        rig.Tick();
        rig.ClearCalls();

        rig.Runtime.LoadScene("Level");
        rig.Tick(30);

        Assert.Equal(["Menu.Disable", "Menu.Destroy", "Level.Awake", "Level.Enable", "Level.Start", "Kept.Ping"], rig.Calls);
        Assert.True(kept.IsActiveAndEnabled);
        Assert.Same(kept.Owner, rig.Runtime.Find("Manager"));
        Assert.NotNull(rig.Runtime.Find("Manager/Child"));
        Assert.False(menu.Exists());
    }

    [Fact]
    public void Loading_the_scene_again_builds_fresh_objects_and_a_new_copy_beside_each_kept_one()
    {
        using var rig = new EngineRig();
        rig.Load("Menu", Menu);
        var first = rig.Object("Menu");
        var manager = rig.Object("Manager");

        rig.Runtime.LoadScene(rig.Runtime.SceneName);
        rig.Tick();

        Assert.False(first.Exists());
        Assert.NotSame(first, rig.Object("Menu"));
        Assert.Same(manager, rig.Object("Manager"));
        // The reload builds another Manager from the JSON while the kept one stays, which makes
        // two roots of that name; a lookup by path still has to return the older one.
        Assert.Equal(2, rig.Runtime.Roots.Count(r => r.Name == "Manager"));
        Assert.Single(rig.Runtime.Roots, r => r.Name == "Menu");
    }

    [Fact]
    public void The_time_scale_survives_scene_loads()
    {
        using var rig = new EngineRig();
        rig.Scene("Level", Level);
        rig.Load("Menu", Menu);
        // With the scale at 0 game time stands still, so this also shows that a requested load
        // does not wait for game time.
        rig.Runtime.Time.Scale = 0;

        rig.Runtime.LoadScene("Level");
        rig.Tick();

        Assert.Equal("Level", rig.Runtime.SceneName);
        Assert.Equal(0, rig.Runtime.Time.Scale);
    }

    [Fact]
    public void Destroy_callbacks_that_make_new_objects_during_a_scene_load_do_not_leak_them_into_the_next_scene()
    {
        using var rig = new EngineRig();
        rig.Scene("Level", Level);
        rig.Load("Menu", Menu);
        // Runs while Menu's objects are being destroyed, so Litter appears in the middle of the
        // teardown and has to be removed by that same load.
        rig.Runtime.CreateObject("Spawner").Add(new Hook { Destroyed = h => h.Runtime.CreateObject("Litter") });

        rig.Runtime.LoadScene("Level");
        rig.Tick();

        Assert.Null(rig.Runtime.Find("Litter"));
        Assert.Equal(["Manager", "Level"], rig.Runtime.Roots.Select(r => r.Name));
    }

    [Fact]
    public void The_scene_name_is_empty_before_the_first_load()
    {
        using var rig = new EngineRig();

        Assert.Equal("", rig.Runtime.SceneName);
    }
}
