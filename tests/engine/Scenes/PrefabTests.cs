/*
 * Checks how prefab instances in a scene are expanded into ordinary objects. Loaded registers two
 * prefabs, panel and dialog, and loads a scene holding two direct instances of panel and one
 * nested inside dialog; the tests then look up objects by their full path and compare fields,
 * references and recorded calls. Pause carries overrides while Other does not, so comparing the
 * two shows that instances do not affect each other. The last two tests use scenes of their own,
 * for reuse across scenes and for component defaults.
 */
namespace TreatmentRoom.Engine.Tests.Scenes;

public class PrefabTests
{
    /// <summary>
    /// The path "." is the instance itself. Target is relative and resolves within the instance,
    /// while the leading slash of Spot makes it a scene path, so a scene using this prefab needs an
    /// object named Camera.
    /// </summary>
    private const string Panel = """
        { "objects": [
          { "path": ".", "rect": { "size": [400, 300] }, "image": { "color": "#FFFFFF" },
            "components": [ { "type": "Fields", "Number": 1, "Text": "base", "Target": "Button", "Spot": "/Camera" },
                            { "type": "Recorder", "Updates": false } ] },
          { "path": "Button", "rect": { "size": [100, 50] }, "button": {} },
          { "path": "Label", "rect": {}, "text": { "value": "Paused", "size": 40 } }
        ],
        "connections": [ { "from": "Button", "to": ".", "method": "Recorder.Say", "arg": "clicked" } ] }
        """;

    private const string Dialog = """
        { "objects": [ { "path": "." }, { "path": "Panel", "prefab": "panel" } ] }
        """;

    /// <summary>
    /// Pause overrides a Fields component the prefab already has and adds a Needy that it lacks,
    /// which covers both merging and adding by type.
    /// </summary>
    private const string Scene = """
        { "objects": [
          { "path": "Camera", "camera": {} },
          { "path": "Canvas", "canvas": {} },
          { "path": "Canvas/Pause", "prefab": "panel", "active": false, "position": [1, 2],
            "overrides": {
              "Label": { "text": { "value": "Hi" } },
              ".": { "components": [ { "type": "Fields", "Number": 2 }, { "type": "Needy", "Must": "Label" } ] } } },
          { "path": "Canvas/Other", "prefab": "panel" },
          { "path": "Canvas/Dialog", "prefab": "dialog", "overrides": { "Panel/Label": { "text": { "value": "Nested" } } } }
        ] }
        """;

    /// <summary>
    /// Prefabs are registered before the load because the scene refers to them by name. The caller
    /// disposes of the rig.
    /// </summary>
    private static EngineRig Loaded()
    {
        var rig = new EngineRig();
        rig.Prefab("panel", Panel).Prefab("dialog", Dialog).Load("Prefabs", Scene);
        return rig;
    }

    [Fact]
    public void An_instance_brings_the_prefabs_objects_under_its_own_path_with_its_own_keys()
    {
        using var rig = Loaded();

        var pause = rig.Object("Canvas/Pause");
        Assert.False(pause.ActiveSelf);
        Assert.Equal(new System.Numerics.Vector3(1, 2, 0), pause.Transform.LocalPosition);
        Assert.NotNull(rig.Runtime.Find("Canvas/Pause/Button")?.Get<Button>());
        Assert.NotNull(pause.Get<Image>());
        Assert.Equal(new System.Numerics.Vector2(400, 300), pause.Get<RectTransform>()!.SizeDelta);
    }

    /// <summary>
    /// Values the override leaves out come from the prefab: the label's text changes to Hi but its
    /// size stays 40, and Fields takes Number 2 while keeping Text base. A second Fields component
    /// on Pause would mean the entries were appended instead of merged.
    /// </summary>
    [Fact]
    public void Overrides_merge_deeply_and_components_merge_by_type()
    {
        using var rig = Loaded();

        var label = rig.Get<Text>("Canvas/Pause/Label");
        Assert.Equal("Hi", label.Value);
        Assert.Equal(40, label.Size);
        var fields = rig.Get<Fields>("Canvas/Pause");
        Assert.Equal(2, fields.Number);
        Assert.Equal("base", fields.Text);
        Assert.Single(rig.Object("Canvas/Pause").Components.OfType<Fields>());
        Assert.Same(rig.Object("Canvas/Pause/Label"), rig.Get<Needy>("Canvas/Pause").Must);
    }

    [Fact]
    public void References_inside_a_prefab_are_relative_to_the_instance_unless_they_start_with_a_slash()
    {
        using var rig = Loaded();

        Assert.Same(rig.Object("Canvas/Pause/Button"), rig.Get<Fields>("Canvas/Pause").Target);
        Assert.Same(rig.Object("Canvas/Other/Button"), rig.Get<Fields>("Canvas/Other").Target);
        Assert.Same(rig.Object("Camera").Transform, rig.Get<Fields>("Canvas/Other").Spot);
    }

    [Fact]
    public void Instances_are_independent_copies()
    {
        using var rig = Loaded();

        Assert.Equal("Paused", rig.Get<Text>("Canvas/Other/Label").Value);
        Assert.Equal(1, rig.Get<Fields>("Canvas/Other").Number);
        Assert.Null(rig.Object("Canvas/Other").Get<Needy>());
    }

    /// <summary>
    /// The connection's "from" and "to" are relative as well, so a click is recorded under the name
    /// of its own instance, including the nested one. The filter leaves out the other calls that
    /// loading records.
    /// </summary>
    [Fact]
    public void Connections_inside_a_prefab_wire_the_instance_they_belong_to()
    {
        using var rig = Loaded();

        rig.Get<Button>("Canvas/Other/Button").Click();
        rig.Get<Button>("Canvas/Dialog/Panel/Button").Click();

        Assert.Equal(["Other.Say clicked", "Panel.Say clicked"], rig.Calls.Where(c => c.Contains("Say")));
    }

    [Fact]
    public void Nested_prefabs_expand_with_their_own_relative_references_and_take_overrides_by_path()
    {
        using var rig = Loaded();

        Assert.Equal("Nested", rig.Get<Text>("Canvas/Dialog/Panel/Label").Value);
        Assert.Same(rig.Object("Canvas/Dialog/Panel/Button"), rig.Get<Fields>("Canvas/Dialog/Panel").Target);
    }

    /// <summary>
    /// Both scenes load in one runtime, so an override written into a shared copy of the prefab
    /// would show up in Plain as Hi and 2.
    /// </summary>
    [Fact]
    public void A_second_scene_using_the_same_prefab_gets_it_unchanged_by_the_first_ones_overrides()
    {
        using var rig = new EngineRig();
        rig.Prefab("panel", Panel).Prefab("dialog", Dialog).Scene("Prefabs", Scene)
            .Scene("Plain", """{ "objects": [ { "path": "Camera", "camera": {} }, { "path": "P", "prefab": "panel" } ] }""");
        rig.Load("Prefabs");

        rig.Load("Plain");

        Assert.Equal("Paused", rig.Get<Text>("P/Label").Value);
        Assert.Equal(1, rig.Get<Fields>("P").Number);
    }

    /// <summary>
    /// Defaults add no component by themselves: Two gets neither type, and One gets no Needy. Where
    /// the instance adds Fields, its own Text wins, Number 7 is filled in, and the default Target
    /// "." resolves to One, the prefab's instance, not to Point.
    /// </summary>
    [Fact]
    public void A_prefabs_defaults_fill_the_fields_an_instance_leaves_out_of_the_component_it_adds()
    {
        using var rig = new EngineRig();
        rig.Prefab("step", """
            { "objects": [
              { "path": "." },
              { "path": "Point", "defaults": [ { "type": "Fields", "Number": 7, "Target": ".", "Text": "default" },
                                               { "type": "Needy", "Must": "." } ] }
            ] }
            """);
        rig.Load("Steps", """
            { "objects": [
              { "path": "One", "prefab": "step", "overrides": { "Point": { "components": [ { "type": "Fields", "Text": "own" } ] } } },
              { "path": "Two", "prefab": "step" }
            ] }
            """);

        var fields = rig.Get<Fields>("One/Point");
        Assert.Equal(7, fields.Number);
        Assert.Equal("own", fields.Text);
        Assert.Same(rig.Object("One"), fields.Target);
        Assert.Null(rig.Object("One/Point").Get<Needy>());
        Assert.DoesNotContain(rig.Object("Two/Point").Components, c => c is Fields or Needy);
    }
}
