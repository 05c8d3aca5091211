/*
 * Checks the lists of art, sounds and other scenes that a scene definition carries after
 * validation. Each test writes JSON scenes into an EngineRig, asks the runtime's catalogue for one
 * with TryGet, and compares the lists with what the JSON and its prefabs name. A definition comes
 * back even when validation fails, and its lists must then be empty.
 */
namespace TreatmentRoom.Engine.Tests.Scenes;

/// <summary>The art, sounds and other scenes a validated scene names, which a host prepares ahead without reading scene files.</summary>
public class NamedContentTests
{
    private const string Card = """
        { "objects": [
          { "path": ".", "image": { "art": "ui/card.svg" } },
          { "path": "Face", "sprite": "faces/plain.svg" },
          { "path": "Ping", "audio": "ping" }
        ] }
        """;

    /// <summary>
    /// Entries probe separate rules: disabled sprites and inactive objects still count, a repeated
    /// path counts once, an empty clip is skipped, and text counts as a scene only if the catalogue
    /// holds that name and it is not this scene's own. So "Level" and "Shop" are listed, "Menu" and
    /// "Nowhere" are not.
    /// </summary>
    private const string Menu = """
        { "objects": [
          { "path": "Room", "sprite": { "art": "bg/room.svg", "enabled": false } },
          { "path": "Again", "active": false, "sprite": "bg/room.svg" },
          { "path": "Music", "audio": { "clip": "music", "loop": true } },
          { "path": "Silent", "audio": { "clip": "" } },
          { "path": "Next", "components": [ { "type": "Fields", "Text": "Level" } ] },
          { "path": "Self", "components": [ { "type": "Fields", "Text": "Menu" } ] },
          { "path": "Note", "components": [ { "type": "Fields", "Text": "Nowhere" } ] },
          { "path": "Canvas", "canvas": {} },
          { "path": "Canvas/Title", "rect": {}, "text": { "value": "Shop" } },
          { "path": "Canvas/Card", "prefab": "card", "overrides": { "Face": { "sprite": { "art": "faces/happy.svg" } } } },
          { "path": "Canvas/Plain", "prefab": "card" }
        ] }
        """;

    private static SceneDefinition Validated(EngineRig rig, string name)
    {
        Assert.True(rig.Runtime.Scenes.TryGet(name, out var definition, out var problems), string.Join("\n", problems));
        return definition;
    }

    [Fact]
    public void A_scene_lists_the_art_sounds_and_scenes_it_and_its_prefabs_name_each_once_in_file_order()
    {
        using var rig = new EngineRig();
        rig.Prefab("card", Card).Scene("Menu", Menu).Scene("Level", """{ "objects": [] }""").Scene("Shop", """{ "objects": [] }""");

        var menu = Validated(rig, "Menu");

        // Canvas/Card gives ui/card.svg and its override faces/happy.svg, not the face it
        // replaces; faces/plain.svg comes from Canvas/Plain, which has no override.
        Assert.Equal(["bg/room.svg", "ui/card.svg", "faces/happy.svg", "faces/plain.svg"], menu.Art);
        Assert.Equal(["music", "ping"], menu.Sounds);
        Assert.Equal(["Level", "Shop"], menu.NamedScenes);
    }

    [Fact]
    public void A_scene_that_fails_validation_names_nothing()
    {
        using var rig = new EngineRig();
        rig.Scene("Broken", """{ "objects": [ { "path": "Room", "sprite": "bg/room.svg", "audio": "music", "components": [ { "type": "Nope" } ] } ] }""");

        Assert.False(rig.Runtime.Scenes.TryGet("Broken", out var broken, out _));

        Assert.Empty(broken.Art);
        Assert.Empty(broken.Sounds);
        Assert.Empty(broken.NamedScenes);
    }
}
