/*
 * Checks how cameras map between the 1280 by 720 design screen and the world, and which camera the
 * runtime treats as the main one. The mapping tests put a camera on a bare object and need no
 * scene, since position and half height decide the result. The main camera test loads two cameras
 * and removes them one after the other to show the order of choice.
 */
using System.Numerics;

namespace TreatmentRoom.Engine.Tests.Rendering;

public class CameraTests
{
    /// <summary>
    /// With half height 5 the 720 pixels cover 10 units, or 72 pixels per unit, so half the width
    /// is 640 / 72 = 8.889 units. Half height 2.5 doubles the scale to 144 and halves the reach.
    /// </summary>
    public static TheoryData<Vector3, float, Vector2, Vector2> Points => new()
    {
        // camera position, half height, screen point (y up) → world point
        { new(0, 0, -10), 5, new(640, 360), new(0, 0) },
        { new(0, 0, -10), 5, new(0, 0), new(-8.8888889f, -5) },
        { new(0, 0, -10), 5, new(1280, 720), new(8.8888889f, 5) },
        { new(0, 0, -10), 5, new(1280, 360), new(8.8888889f, 0) },
        { new(2, -1, -10), 5, new(640, 360), new(2, -1) },
        { new(0, 0, -10), 2.5f, new(1280, 720), new(4.4444444f, 2.5f) },
    };

    [Theory]
    [MemberData(nameof(Points))]
    public void Screen_and_world_points_map_through_the_design_screen_both_ways(Vector3 position, float size, Vector2 screen, Vector2 world)
    {
        using var rig = new EngineRig();
        var o = rig.Runtime.CreateObject("Camera");
        o.Transform.LocalPosition = position;
        var camera = new Camera { Size = size };
        o.Add(camera);

        Assert.True(Vector2.Distance(world, camera.ScreenToWorld(screen)) < 1e-4f, $"{camera.ScreenToWorld(screen)}");
        // The tolerance is wider than for world points because this result is in pixels, where one
        // unit is 72 or more.
        Assert.True(Vector2.Distance(screen, camera.WorldToScreen(world)) < 1e-3f, $"{camera.WorldToScreen(world)}");
        Assert.Equal(720 / (2 * size), camera.PixelsPerUnit, 4);
    }

    [Fact]
    public void A_ray_through_a_screen_point_starts_at_the_camera_plane_and_looks_into_the_scene()
    {
        using var rig = new EngineRig();
        var o = rig.Runtime.CreateObject("Camera");
        o.Transform.LocalPosition = new Vector3(1, 2, -10);
        var camera = new Camera();
        o.Add(camera);

        // The screen's centre maps to the camera's own x and y, so the ray starts exactly at its
        // position. Ten units along positive z lead from z = -10 to the plane z = 0.
        var ray = camera.ScreenPointToRay(new Vector2(640, 360));
        var point = ray.GetPoint(10);

        Assert.Equal(new Vector3(1, 2, -10), ray.Origin);
        Assert.Equal(Vector3.UnitZ, ray.Direction);
        Assert.Equal(new Vector3(1, 2, 0), point);
    }

    [Fact]
    public void The_main_camera_is_the_active_one_tagged_MainCamera_else_the_first_active_one()
    {
        using var rig = new EngineRig();
        // Side comes first in the scene, so picking Main proves that the tag outranks the order.
        rig.Load("Cameras", """
            { "objects": [
              { "path": "Side", "camera": {} },
              { "path": "Main", "tag": "MainCamera", "camera": {} }
            ] }
            """);

        Assert.Same(rig.Get<Camera>("Main"), rig.Runtime.MainCamera);
        rig.Object("Main").SetActive(false);
        Assert.Same(rig.Get<Camera>("Side"), rig.Runtime.MainCamera);
        // Here the component is disabled while its object stays active. That has to exclude a
        // camera just as an inactive object does, which leaves none and gives null.
        rig.Get<Camera>("Side").Enabled = false;
        Assert.Null(rig.Runtime.MainCamera);
    }

    [Fact]
    public void The_screen_is_the_1280_by_720_design_viewport()
    {
        using var rig = new EngineRig();

        Assert.Equal(720, rig.Runtime.Screen.Height);
        Assert.Equal(1280, rig.Runtime.Screen.Width);
    }
}
