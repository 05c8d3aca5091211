/*
 * Checks that a transform's world position, rotation, scale and matrix agree with the local poses
 * up its parent chain. One test uses hand-worked poses and sets the world position back through
 * the parent. Another applies a list of changes to a small tree and, after each, compares the
 * engine's answers with values multiplied out afresh by AssertDerived. The last one detaches a
 * child by destroying it. Reads are placed before changes on purpose, since a world value kept
 * from an earlier read would show up as a wrong answer only then.
 */
using System.Numerics;

namespace TreatmentRoom.Engine.Tests.Core;

public class TransformTests
{
    /// <summary>
    /// The parent's scale applies first, then its rotation, then its position. In the last row
    /// local (1, 0, 2) is scaled to (2, 0, 2), turned by 90 degrees to (0, 2, 2) and moved by (5,
    /// 0, -1) to (5, 2, 1).
    /// </summary>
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

        // The setter has to undo the parent's pose to find the local position. With the parent
        // scaled by (2, 3, 1), the world target (3, 2, 0) needs the local position (1.5, 0.667,
        // 0).
        child.Transform.Position = world + new Vector3(1, -1, 0);
        AssertNear(world + new Vector3(1, -1, 0), child.Transform.Position);
        // The child has no turn or scale of its own, so it must show exactly the parent's, and
        // placing it must not disturb either.
        Assert.Equal(parentRotation, child.Transform.WorldRotationZ, 3);
        Assert.Equal(parentScale, child.Transform.WorldScale);
    }

    // Applied in sequence to the chain Root → Mid → Leaf (with Other beside Mid); world values are read between the changes.
    private static readonly (string Change, Action<Transform, Transform, Transform> Apply)[] Changes =
    [
        ("root moved", (root, _, _) => root.LocalPosition = new Vector3(2, -1, 0)),
        ("root turned", (root, _, _) => root.LocalEulerAngles = new Vector3(0, 0, 30)),
        ("mid scaled", (_, mid, _) => mid.LocalScale = new Vector3(2, 0.5f, 1)),
        ("leaf placed by world position", (_, _, leaf) => leaf.Position = new Vector3(-3, 4, 0)),
        ("mid placed by world position", (_, mid, _) => mid.Position = new Vector3(1, 1, 0)),
        ("root scaled", (root, _, _) => root.LocalScale = new Vector3(1.5f, 1.5f, 1)),
        ("leaf turned", (_, _, leaf) => leaf.LocalEulerAngles = new Vector3(0, 0, -45)),
        ("mid turned and moved", (_, mid, _) => { mid.LocalEulerAngles = new Vector3(0, 0, 90); mid.LocalPosition = new Vector3(0, 2, 0); }),
        ("root moved back", (root, _, _) => root.LocalPosition = Vector3.Zero),
    ];

    [Fact]
    public void World_values_follow_every_change_of_the_object_or_a_parent_whatever_was_read_before()
    {
        using var rig = new EngineRig();
        var root = rig.Runtime.CreateObject("Root");
        var mid = rig.Runtime.CreateObject("Mid", root);
        var leaf = rig.Runtime.CreateObject("Leaf", mid);
        var other = rig.Runtime.CreateObject("Other", root);
        other.Transform.LocalPosition = new Vector3(0, 1, 0);
        leaf.Transform.LocalPosition = new Vector3(1, 0, 0);
        var chain = new[] { root.Transform, mid.Transform, leaf.Transform, other.Transform };

        for (int step = 0; step < Changes.Length; step++)
        {
            // Read a different part of the tree before each change, so some values are kept and some were never derived.
            var read = chain[step % chain.Length];
            _ = read.Position;
            if (step % 2 == 0) _ = read.WorldMatrix;
            Changes[step].Apply(root.Transform, mid.Transform, leaf.Transform);
            // Objects that the change did not touch are checked too: Other must follow Root but
            // stay put when Mid moves. The check also reads the world values of the whole tree, so
            // the next change meets values that were already derived.
            foreach (var t in chain) AssertDerived(t, Changes[step].Change);
        }
    }

    [Fact]
    public void A_destroyed_child_keeps_no_world_values_from_its_old_parent()
    {
        using var rig = new EngineRig();
        var parent = rig.Runtime.CreateObject("Parent");
        parent.Transform.LocalPosition = new Vector3(5, 0, 0);
        var child = rig.Runtime.CreateObject("Child", parent);
        child.Transform.LocalPosition = new Vector3(1, 0, 0);
        // This read comes before the destroy so that a world value based on the parent at x = 5
        // exists and could wrongly survive it.
        Assert.Equal(new Vector3(6, 0, 0), child.Transform.Position);

        rig.Runtime.Destroy(child);

        Assert.Equal(new Vector3(1, 0, 0), child.Transform.Position);
    }

    /// <summary>Compares the transform's world values with ones derived from the local poses up the chain.</summary>
    private static void AssertDerived(Transform t, string change)
    {
        var world = t.LocalMatrix;
        float rotation = t.LocalEulerAngles.Z;
        var scale = t.LocalScale;
        var parentWorld = Matrix4x4.Identity;
        for (var p = t.Parent; p is not null; p = p.Parent)
        {
            // Vectors are rows in System.Numerics, so the nearer parent stands on the left and
            // each further ancestor is multiplied on the right. Swapping the order would give
            // wrong positions as soon as a parent is turned or scaled.
            parentWorld *= p.LocalMatrix;
            rotation += p.LocalEulerAngles.Z;
            // World scale is expected to be the plain product per axis, not something read back
            // from the matrix, where a turned child under an unevenly scaled parent is skewed.
            // Rotation is likewise a plain sum of the z angles, which holds because the changes
            // turn about z only.
            scale *= p.LocalScale;
        }
        world *= parentWorld;
        var where = $"{t.Owner.Name} after {change}";
        Assert.True(Vector3.Distance(Vector3.Transform(t.LocalPosition, parentWorld), t.Position) < 1e-4f, $"{where}: position {t.Position}");
        Assert.True(Vector3.Distance(world.Translation, t.WorldMatrix.Translation) < 1e-4f && Vector3.Distance(new Vector3(world.M11, world.M12, world.M21), new Vector3(t.WorldMatrix.M11, t.WorldMatrix.M12, t.WorldMatrix.M21)) < 1e-4f, $"{where}: matrix {t.WorldMatrix}");
        Assert.True(MathF.Abs(rotation - t.WorldRotationZ) < 1e-3f, $"{where}: rotation {t.WorldRotationZ}");
        Assert.True(Vector3.Distance(scale, t.WorldScale) < 1e-5f, $"{where}: scale {t.WorldScale}");
    }

    /// <summary>
    /// A tolerance is needed because a turn by 90 or 180 degrees in floats leaves tiny remainders
    /// where the exact result is zero.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
