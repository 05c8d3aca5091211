/*
 * Checks which object in the scene receives a pointer press and its release. The rig sends a
 * screen point, the camera turns it into a world point, and the topmost collider whose object can
 * handle presses gets the Down. The runtime remembers that object until the release, which goes to
 * it and not to whatever lies under the pointer then. Recorder components log both calls, and
 * Presses picks them out of the log.
 */
using System.Numerics;

namespace TreatmentRoom.Engine.Tests.Physics;

public class WorldPressTests
{
    /// <summary>
    /// The middle of the 1280 by 720 screen, which falls on the world origin where Low, High and
    /// Area overlap.
    /// </summary>
    private static readonly Vector2 Centre = new(640, 360);
    private static readonly Vector2 Away = new(100, 100);

    /// <summary>
    /// Area has the highest order but no component that takes presses, so it must let them through
    /// to High, which lies above Low.
    /// </summary>
    private const string Scene = """
        { "objects": [
          { "path": "Camera", "camera": {} },
          { "path": "Low", "collider": { "box": [2, 2] }, "sprite": { "art": "low.svg", "order": 0 },
            "components": [ { "type": "Recorder", "Updates": false } ] },
          { "path": "High", "collider": { "circle": 1 }, "sprite": { "art": "high.svg", "order": 5 },
            "components": [ { "type": "Recorder", "Updates": false } ] },
          { "path": "Area", "collider": { "box": [4, 4], "trigger": true }, "sprite": { "art": "area.svg", "order": 10 } }
        ] }
        """;

    private static EngineRig Loaded() => EngineRig.Settled("Press", Scene);

    private static IEnumerable<string> Presses(EngineRig rig) => rig.Calls.Where(c => c.EndsWith(".Down") || c.EndsWith(".Up"));

    [Fact]
    public void The_press_goes_to_the_topmost_collider_that_handles_presses_and_trigger_areas_without_one_are_transparent()
    {
        using var rig = Loaded();

        rig.Pointer(true, Centre);

        Assert.Equal(["High.Down"], Presses(rig));
        Assert.Same(rig.Object("High"), rig.Runtime.Ui.PressedObject);
    }

    [Fact]
    public void A_trigger_area_that_handles_presses_takes_them()
    {
        using var rig = Loaded();
        // The same area now has a handler, so its order of 10 beats High's 5 and the press stops
        // there.
        rig.Object("Area").Add(new Recorder { Updates = false });

        rig.Pointer(true, Centre);

        Assert.Equal(["Area.Down"], Presses(rig));
    }

    [Fact]
    public void A_handler_switched_off_makes_its_collider_transparent_to_presses()
    {
        using var rig = Loaded();
        rig.Get<Recorder>("High").Enabled = false;

        rig.Pointer(true, Centre);

        Assert.Equal(["Low.Down"], Presses(rig));
    }

    [Fact]
    public void The_release_goes_to_the_pressed_object_wherever_the_pointer_is_then()
    {
        using var rig = Loaded();

        rig.Pointer(true, Centre);
        // Moving with the button held must not start a second press or hand the first one to
        // something else.
        rig.Pointer(true, Away);
        rig.Pointer(false, Away);

        Assert.Equal(["High.Down", "High.Up"], Presses(rig));
        Assert.Null(rig.Runtime.Ui.PressedObject);
    }

    [Fact]
    public void A_pressed_object_that_is_inactive_at_the_release_gets_none_and_no_later_one()
    {
        using var rig = Loaded();

        rig.Pointer(true, Centre);
        rig.Object("High").SetActive(false);
        rig.Pointer(false, Centre);
        rig.Object("High").SetActive(true);
        // High is active again, but the earlier release has already ended the press. This second
        // one would log an Up if the press had only been put off.
        rig.Pointer(false, Centre);

        Assert.Equal(["High.Down"], Presses(rig));
    }

    [Fact]
    public void A_pressed_object_destroyed_before_the_release_gets_nothing_and_nothing_fails()
    {
        using var rig = Loaded();

        rig.Pointer(true, Centre);
        rig.Runtime.Destroy(rig.Object("High"));
        // The remembered object is gone by now, so the release has to drop it without calling it
        // or raising an error.
        rig.Pointer(false, Centre);

        Assert.Equal(["High.Down"], Presses(rig));
        Assert.Empty(rig.Errors);
    }

    [Fact]
    public void A_press_where_no_collider_lies_reaches_nothing()
    {
        using var rig = Loaded();

        rig.Pointer(true, Away);
        rig.Pointer(false, Away);

        Assert.Empty(Presses(rig));
    }

    [Fact]
    public void Between_equal_orders_the_nearer_object_and_then_the_later_one_is_on_top()
    {
        using var rig = Loaded();
        // With both at order 0 and the same depth, High wins because it comes later in the scene.
        rig.Get<SpriteRenderer>("High").Order = 0;
        var pick = rig.Runtime.Physics.PickPressable(Vector2.Zero);
        Assert.Same(rig.Object("High"), pick);

        // The camera looks along positive z, so z = -1 brings Low nearer and depth outranks scene
        // order. No tick runs in between, so the pick has to read the current transform.
        rig.Object("Low").Transform.LocalPosition = new Vector3(0, 0, -1);
        Assert.Same(rig.Object("Low"), rig.Runtime.Physics.PickPressable(Vector2.Zero));
    }

    [Fact]
    public void Without_a_camera_a_press_reaches_no_collider()
    {
        using var rig = Loaded();
        // Without an active camera a screen point has no place in the world, so the press must end
        // quietly and not as an error.
        rig.Object("Camera").SetActive(false);

        rig.Pointer(true, Centre);

        Assert.Empty(Presses(rig));
        Assert.Empty(rig.Errors);
    }
}
