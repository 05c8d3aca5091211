using System.Numerics;

namespace TreatmentRoom.Engine.Tests.Core;

public class TransformTests
{
    public static TheoryData<Vector3, float, Vector3, Vector3, Vector3> WorldCases => new()
    {
        // parent position, parent z rotation, parent scale, child local position → child world position
        { new(1, 2, 0), 0, Vector3.One, new(3, 0, 0), new(4, 2, 0) },
        { new(0, 0, 0), 90, Vector3.One, new(1, 0, 0), new(0, 1, 0) },
        { new(1, 1, 0), 180, Vector3.One, new(1, 0, 0), new(0, 1, 0) },
        { new(0, 0, 0), 0, new(2, 3, 1), new(1, 1, 0), new(2, 3, 0) },
        { new(5, 0, -1), 90, new(2, 2, 1), new(1, 0, 2), new(5, 2, 1) },
    };

    [Theory]
    [MemberData(nameof(WorldCases))]
    public void World_position_goes_through_the_parent_pose_and_setting_it_round_trips(
        Vector3 parentPosition, float parentRotation, Vector3 parentScale, Vector3 local, Vector3 world)
    {
        using var rig = new EngineRig();
        var parent = rig.Runtime.CreateObject("Parent");
        parent.Transform.LocalPosition = parentPosition;
        parent.Transform.LocalEulerAngles = new Vector3(0, 0, parentRotation);
        parent.Transform.LocalScale = parentScale;
        var child = rig.Runtime.CreateObject("Child", parent);
        child.Transform.LocalPosition = local;

        AssertNear(world, child.Transform.Position);

        child.Transform.Position = world + new Vector3(1, -1, 0);
        AssertNear(world + new Vector3(1, -1, 0), child.Transform.Position);
        Assert.Equal(parentRotation, child.Transform.WorldRotationZ, 3);
        Assert.Equal(parentScale, child.Transform.WorldScale);
    }

    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
