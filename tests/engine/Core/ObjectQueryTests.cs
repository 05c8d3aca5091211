/*
 * Checks how game code finds objects and components and what it gets once they are gone. The
 * lookups run against one shared scene, or a small hand-built one, and cover full paths from the
 * root, paths relative to an object, and searches by component type. Inactive objects are found
 * like active ones, while destroyed ones are not, and a failed lookup gives null instead of
 * throwing. References held across a destruction remain usable for asking Exists.
 */
namespace TreatmentRoom.Engine.Tests.Core;

public class ObjectQueryTests
{
    /// <summary>
    /// Cream is inactive and the only holder of a Registrant, so finding either proves that lookups
    /// ignore the active state. The labels tell the two recorders apart by load order.
    /// </summary>
    private const string Scene = """
        { "objects": [
          { "path": "Tray", "tag": "Tray", "components": [ { "type": "Recorder", "Label": "first", "Updates": false } ] },
          { "path": "Tray/Cotton" },
          { "path": "Tray/Cotton/Held" },
          { "path": "Tray/Cream", "active": false, "components": [ { "type": "Registrant" } ] },
          { "path": "Points", "components": [ { "type": "Recorder", "Label": "second", "Updates": false } ] },
          { "path": "Points/Knee" },
          { "path": "Twin" },
          { "path": "Twin/Only" }
        ] }
        """;

    /// <summary>
    /// The null rows are near misses: Knee exists but under Points, Cotton exists but not at the
    /// root, and neither a trailing slash nor an empty path may match anything.
    /// </summary>
    [Theory]
    [InlineData("Tray", "Tray")]
    [InlineData("Tray/Cotton", "Tray/Cotton")]
    [InlineData("Tray/Cotton/Held", "Tray/Cotton/Held")]
    [InlineData("Tray/Cream", "Tray/Cream")]
    [InlineData("Points/Knee", "Points/Knee")]
    [InlineData("Tray/Knee", null)]
    [InlineData("Cotton", null)]
    [InlineData("Tray/", null)]
    [InlineData("", null)]
    public void Runtime_Find_takes_a_full_path(string path, string? found)
    {
        using var rig = new EngineRig();
        rig.Load("Q", Scene);

        Assert.Equal(found, rig.Runtime.Find(path)?.Path);
    }

    /// <summary>
    /// A bare name matches direct children only. Held is a grandchild of Tray, so it needs the path
    /// Cotton/Held.
    /// </summary>
    [Theory]
    [InlineData("Cotton", "Tray/Cotton")]
    [InlineData("Cotton/Held", "Tray/Cotton/Held")]
    [InlineData("Cream", "Tray/Cream")]
    [InlineData("Held", null)]
    [InlineData("Cotton/Nope", null)]
    public void FindChild_takes_a_name_or_a_relative_path(string path, string? found)
    {
        using var rig = new EngineRig();
        rig.Load("Q", Scene);

        Assert.Equal(found, rig.Object("Tray").FindChild(path)?.Path);
    }

    /// <summary>
    /// The first Slot has no Deep, so the search has to go on to the second Slot instead of giving
    /// up at the first matching name. Both lookups must do this.
    /// </summary>
    [Fact]
    public void Finding_looks_past_a_same_named_object_that_lacks_the_rest_of_the_path()
    {
        using var rig = new EngineRig();
        var parent = rig.Runtime.CreateObject("Parent");
        rig.Runtime.CreateObject("Slot", parent);
        var second = rig.Runtime.CreateObject("Slot", parent);
        var deep = rig.Runtime.CreateObject("Deep", second);

        Assert.Same(deep, parent.FindChild("Slot/Deep"));
        Assert.Same(deep, rig.Runtime.Find("Parent/Slot/Deep"));
    }

    [Fact]
    public void Destroyed_objects_are_not_found_and_read_as_not_existing()
    {
        using var rig = new EngineRig();
        rig.Load("Q", Scene);
        var cotton = rig.Object("Tray/Cotton");
        var held = rig.Object("Tray/Cotton/Held");

        rig.Runtime.Destroy(cotton);

        Assert.Null(rig.Runtime.Find("Tray/Cotton"));
        Assert.Null(rig.Object("Tray").FindChild("Cotton"));
        Assert.False(cotton.Exists());
        // Held was not destroyed directly; it goes with its parent.
        Assert.False(held.Exists());
        Assert.False(cotton.ActiveInHierarchy);
        Assert.True(rig.Object("Tray").Exists());
        // Exists can be called on a null reference, so callers need no separate null check. A
        // component that was never added to an object does not exist either.
        Assert.False(((SceneObject?)null).Exists());
        Assert.False(((Component?)null).Exists());
        Assert.False(new Recorder().Exists());
    }

    [Fact]
    public void Get_returns_the_component_of_a_type_or_null_when_the_object_has_none()
    {
        using var rig = new EngineRig();
        rig.Load("Q", Scene);
        var tray = rig.Object("Tray");

        Assert.NotNull(tray.Get<Recorder>());
        // Asking for the base type succeeds, so the match is by assignability and not by exact
        // type.
        Assert.NotNull(tray.Get<Component>());
        Assert.Null(tray.Get<Registrant>());
        Assert.Null(rig.Object("Tray/Cotton").Get<Recorder>());
        Assert.False(tray.TryGet<Registrant>(out _));
        Assert.True(tray.TryGet<Recorder>(out var r) && r.Label == "first");
    }

    [Fact]
    public void FindObjectOfType_returns_the_first_live_one_in_load_order_active_or_not()
    {
        using var rig = new EngineRig();
        rig.Load("Q", Scene);

        Assert.Equal("first", rig.Runtime.FindObjectOfType<Recorder>()!.Label);
        Assert.Same(rig.Get<Registrant>("Tray/Cream"), rig.Runtime.FindObjectOfType<Registrant>());

        // Destroying Tray also takes Cream with it. The search therefore moves on to "second" for
        // recorders and finds no Registrant at all.
        rig.Runtime.Destroy(rig.Object("Tray"));
        Assert.Equal("second", rig.Runtime.FindObjectOfType<Recorder>()!.Label);
        Assert.Null(rig.Runtime.FindObjectOfType<Registrant>());
        Assert.Null(rig.Runtime.FindObjectOfType<Hook>());
    }

    [Fact]
    public void A_component_cannot_join_a_destroyed_object_or_a_second_object()
    {
        using var rig = new EngineRig();
        var gone = rig.Runtime.CreateObject("Gone");
        rig.Runtime.Destroy(gone);
        var recorder = new Recorder();
        // Gives the recorder an owner first, so the second assertion tests an attempt to share it.
        // Both misuses must throw rather than be ignored.
        rig.Runtime.CreateObject("Here").Add(recorder);

        Assert.Throws<InvalidOperationException>(() => gone.Add(new Recorder()));
        Assert.Throws<InvalidOperationException>(() => rig.Runtime.CreateObject("There").Add(recorder));
    }

    [Fact]
    public void Objects_have_a_name_a_tag_a_path_and_Untagged_by_default()
    {
        using var rig = new EngineRig();
        rig.Load("Q", Scene);

        Assert.Equal("Tray", rig.Object("Tray").Tag);
        // Points has no tag in the scene, so it shows the default.
        Assert.Equal("Untagged", rig.Object("Points").Tag);
        Assert.Equal("Held", rig.Object("Tray/Cotton/Held").Name);
        Assert.Equal("Tray/Cotton/Held", rig.Object("Tray/Cotton/Held").Path);
        Assert.Same(rig.Object("Tray/Cotton"), rig.Object("Tray/Cotton/Held").Parent);
    }
}
