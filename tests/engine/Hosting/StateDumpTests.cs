/*
 * Checks the JSON snapshot that StateDump takes of a running game, both its content and how it
 * reaches the disk. Each test registers a fixture scene on the rig, starts it, and then compares
 * the dump with the state it set up. The content test reads the dump back through a memory stream,
 * while the disk test uses the overloads that take a path. xUnit makes a new instance for each
 * test, so the rig and its folder are not shared between tests.
 */
using System.Text.Json;

namespace TreatmentRoom.Engine.Tests.Hosting;

public sealed class StateDumpTests : IDisposable
{
    private readonly HostRig _rig = new();

    public void Dispose() => _rig.Dispose();

    private JsonElement Dump()
    {
        using var stream = new MemoryStream();
        StateDump.Write(_rig.Runtime, stream);
        // Clone detaches the element from its JsonDocument, so callers can keep it without holding
        // the document.
        return JsonDocument.Parse(stream.ToArray()).RootElement.Clone();
    }

    [Fact]
    public void The_dump_holds_scene_time_scale_language_store_analytics_errors_and_what_is_active()
    {
        _rig.Scene("Level", FixtureScenes.Level()).Start("Level");
        var runtime = _rig.Runtime;
        // Lock2 is stored before Coins, yet the dump is expected to list Coins first: the store
        // does not come out in the order of writing.
        runtime.Prefs.SetInt("Lock2", 1);
        runtime.Prefs.SetInt("Coins", 250);
        runtime.Analytics.CustomEvent("level_start_v_1", new Dictionary<string, object> { ["level_index"] = 3, ["mode"] = "easy" });
        runtime.Analytics.CustomEvent("plain");
        runtime.Log.Error("something broke");
        runtime.Time.Scale = 0.5f;
        _rig.Get<FixturePoint>("Patient/Point1").Enabled = false;
        _rig.Tick(3);

        var dump = Dump();
        // The comparison includes order, so adding, renaming or moving a top-level property of the
        // dump has to be matched here.
        Assert.Equal(
            new[] { "scene", "frame", "timeScale", "language", "store", "analytics", "errors", "focus", "activeObjects", "activeComponents" },
            dump.EnumerateObject().Select(p => p.Name));
        Assert.Equal("Level", dump.GetProperty("scene").GetString());
        // The three ticks count as three frames although time runs at half speed.
        Assert.Equal(3, dump.GetProperty("frame").GetInt32());
        Assert.Equal(0.5, dump.GetProperty("timeScale").GetDouble());
        Assert.Equal(Translations.English, dump.GetProperty("language").GetString());
        Assert.Equal("""{"Coins":250,"Lock2":1}""", Compact(dump.GetProperty("store")));
        Assert.Equal("""[{"name":"level_start_v_1","parameters":{"level_index":3,"mode":"easy"}},{"name":"plain","parameters":{}}]""",
            Compact(dump.GetProperty("analytics")));
        Assert.Equal(new[] { "something broke" }, dump.GetProperty("errors").EnumerateArray().Select(e => e.GetString()));
        // No key was used: the focus is not shown.
        Assert.Equal(JsonValueKind.Null, dump.GetProperty("focus").ValueKind);

        var active = dump.GetProperty("activeObjects").EnumerateArray().Select(e => e.GetString()).ToList();
        // Patient/Point1 stays in the list although its FixturePoint is disabled: a switched-off
        // component leaves its object active.
        Assert.Equal(new[] { "Main Camera", "Patient", "Patient/Point1", "Tray", "Tools", "Tools/Cotton", "Canvas" }, active);

        var components = dump.GetProperty("activeComponents");
        Assert.Equal(components.EnumerateObject().Select(p => p.Name).Order(StringComparer.Ordinal), components.EnumerateObject().Select(p => p.Name));
        Assert.False(components.TryGetProperty("FixturePoint", out _), "a switched-off component and one on an inactive object do not count");
        Assert.False(components.TryGetProperty("FixturePanel", out _));
        Assert.Equal(1, components.GetProperty("FixtureTool").GetInt32());
        // GetProperty throws for a missing name, so both collider kinds must be present as well as
        // add up to 2.
        Assert.Equal(2, components.GetProperty("BoxCollider2D").GetInt32() + components.GetProperty("CircleCollider2D").GetInt32());
    }

    [Fact]
    public void The_dump_is_indented_json_on_disk_and_a_missing_folder_is_not_made_for_it()
    {
        _rig.Scene("World", FixtureScenes.World).Start("World");
        var file = _rig.File("state.json");
        StateDump.Write(_rig.Runtime, file);
        var text = File.ReadAllText(file);
        // Line endings are evened out first, since indented JSON may use the platform's own.
        Assert.StartsWith("{\n  \"scene\": \"World\",", text.ReplaceLineEndings("\n"));

        var astray = Path.Combine(_rig.File("out"), "deeper", "state.json");
        // Two levels are missing here, and the answer is the file's direct parent, not the topmost
        // missing folder.
        Assert.Equal(Path.Combine(_rig.File("out"), "deeper"), StateDump.MissingFolder(astray));
        Assert.Null(StateDump.MissingFolder(file));
        // The failed write is reported by the return value and a logged error rather than an
        // exception.
        Assert.False(StateDump.TryWrite(_rig.Runtime, astray));
        Assert.False(Directory.Exists(_rig.File("out")));
        Assert.Contains(_rig.Runtime.Log.Errors, e => e.Contains("cannot be written", StringComparison.Ordinal));
    }

    private static string Compact(JsonElement e) => JsonSerializer.Serialize(e);
}
