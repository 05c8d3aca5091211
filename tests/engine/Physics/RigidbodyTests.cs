/*
 * Checks how a Rigidbody2D moves its object when the engine ticks: held while kinematic or
 * inactive, falling and coming to rest while dynamic. Most tests load the same ground and piece,
 * change something, tick a number of frames and compare the piece's position with a range. Sixty
 * ticks make one second, so free fall from rest covers 0.5 * 9.81 = 4.905 units in that time.
 * Changes to a body or transform are made between ticks and show their effect in the ticks after
 * them.
 */
using System.Numerics;

namespace TreatmentRoom.Engine.Tests.Physics;

public class RigidbodyTests
{
    // The ground's top is at y = 0.5 and the piece is half 0.25 tall: it rests near y = 0.75 (plus Aether's skin).
    private const float Resting = 0.75f;

    /// <summary>
    /// The piece starts kinematic at y = 3, so a test decides when the fall begins. From there to
    /// the resting height is 2.25 units, about 0.68 seconds or 41 ticks.
    /// </summary>
    private const string Scene = """
        { "objects": [
          { "path": "Ground", "collider": { "box": [10, 1] } },
          { "path": "Piece", "position": [0, 3], "collider": { "box": [0.5, 0.5] }, "body": "kinematic" }
        ] }
        """;

    /// <summary>
    /// The caller owns the rig and has to dispose it.
    /// </summary>
    private static EngineRig Loaded()
    {
        var rig = new EngineRig();
        rig.Load("Bodies", Scene);
        return rig;
    }

    private static Vector3 At(EngineRig rig) => rig.Object("Piece").Transform.Position;

    [Fact]
    public void A_kinematic_body_stays_where_it_is_put()
    {
        using var rig = Loaded();

        rig.Tick(60);

        Assert.Equal(new Vector3(0, 3, 0), At(rig));
    }

    [Fact]
    public void A_body_switched_to_dynamic_falls_and_comes_to_rest_on_a_solid_collider()
    {
        using var rig = Loaded();
        // One tick passes while the body is still kinematic, so the switch happens to a body the
        // simulation has already stepped.
        rig.Tick();

        rig.Get<Rigidbody2D>("Piece").Type = BodyType.Dynamic;
        rig.Tick(15);
        // After 15 ticks free fall has covered about 0.31 units, to y = 2.69. The range shows that
        // the piece has left its start but not yet landed.
        Assert.InRange(At(rig).Y, 1.5f, 2.9f);
        rig.Tick(120);

        Assert.InRange(At(rig).Y, Resting - 0.01f, Resting + 0.03f);
        Assert.Equal(0, At(rig).X, 3);
    }

    [Fact]
    public void A_dynamic_body_with_nothing_below_keeps_falling_under_gravity()
    {
        using var rig = Loaded();
        rig.Runtime.Destroy(rig.Object("Ground"));
        rig.Get<Rigidbody2D>("Piece").Type = BodyType.Dynamic;

        rig.Tick(60);

        // One second of free fall from 3 ends at 3 - 4.905 = -1.905. The margin of 0.2 is there
        // because stepping in small time slices differs a little from the exact formula.
        Assert.InRange(At(rig).Y, 3 - 4.905f - 0.2f, 3 - 4.905f + 0.2f);
    }

    [Fact]
    public void A_dynamic_body_is_held_while_its_object_is_inactive_and_falls_on_when_back()
    {
        using var rig = Loaded();
        var piece = rig.Object("Piece");
        rig.Get<Rigidbody2D>("Piece").Type = BodyType.Dynamic;
        piece.SetActive(false);

        rig.Tick(60);
        // Exact equality is intended: an inactive object must not drift at all, even over a full
        // second.
        Assert.Equal(3, At(rig).Y);

        piece.SetActive(true);
        rig.Tick(120);
        Assert.InRange(At(rig).Y, Resting - 0.01f, Resting + 0.03f);
    }

    [Fact]
    public void Placing_a_dynamic_body_by_its_position_moves_it_there_and_it_falls_from_there()
    {
        using var rig = Loaded();
        rig.Get<Rigidbody2D>("Piece").Type = BodyType.Dynamic;
        // The piece is at rest by now, so setting its position has to move a body that has
        // stopped, not one already falling.
        rig.Tick(120);

        rig.Object("Piece").Transform.Position = new Vector3(3, 4, 0);
        rig.Tick();
        // One tick of gravity from rest is only about 0.003 units, so the piece must be just under
        // 4. Being pulled back to its old place near 0.75 would fail here.
        Assert.InRange(At(rig).Y, 3.9f, 4.0f);
        Assert.Equal(3, At(rig).X, 3);
        // The ground reaches from x = -5 to 5, so the piece at x = 3 still lands on it. The fall
        // of 3.25 units takes about 49 ticks and the rest is for settling.
        rig.Tick(150);

        Assert.InRange(At(rig).Y, Resting - 0.01f, Resting + 0.03f);
        Assert.Equal(3, At(rig).X, 2);
    }

    [Fact]
    public void A_resting_body_falls_again_when_the_solid_below_moves_away()
    {
        using var rig = Loaded();
        rig.Get<Rigidbody2D>("Piece").Type = BodyType.Dynamic;
        rig.Tick(120);

        rig.Object("Ground").Transform.Position = new Vector3(0, -2, 0);
        rig.Tick(150);

        // The ground dropped by 2, so the resting height drops by the same amount, to about -1.25.
        Assert.InRange(At(rig).Y, Resting - 2 - 0.01f, Resting - 2 + 0.03f);
    }

    /// <summary>
    /// Rows without support expect one second of free fall from rest, 0.75 - 4.905 = -4.155. The
    /// ground moved down by 2 is reached again after about 39 ticks, so that row expects rest. The
    /// wall at x = 0.4 overlaps the piece by 0.1, since both are 0.25 wide on each side of their
    /// centre, and must push it left by at least 0.05.
    /// </summary>
    public static TheoryData<string, float, float, float, float> GroundChanges => new()
    {
        // what happens under the resting piece while a solid far away keeps turning → where the piece is a second later (x range, y range)
        { "ground moved down", -0.01f, 0.01f, Resting - 2 - 0.01f, Resting - 2 + 0.03f },
        { "ground switched off", -0.01f, 0.01f, Resting - 4.905f - 0.2f, Resting - 4.905f + 0.2f },
        { "ground destroyed", -0.01f, 0.01f, Resting - 4.905f - 0.2f, Resting - 4.905f + 0.2f },
        { "wall moved into its side", -1f, -0.05f, Resting - 0.05f, Resting + 0.05f },
        { "ground moved away while the piece was off, then the piece back", -0.01f, 0.01f, Resting - 4.905f - 0.2f, Resting - 4.905f + 0.2f },
    };

    /// <summary>
    /// The spinner stands at x = 20, far beyond the ground's edge at x = 5, so its turning never
    /// touches the piece. It makes sure that steady movement elsewhere does not hide a change
    /// beneath a resting body.
    /// </summary>
    [Theory]
    [MemberData(nameof(GroundChanges))]
    public void A_resting_body_wakes_for_a_change_under_it_while_another_solid_keeps_moving(string change, float minX, float maxX, float minY, float maxY)
    {
        using var rig = new EngineRig();
        rig.Load("Spinning", """
            { "objects": [
              { "path": "Ground", "collider": { "box": [10, 1] } },
              { "path": "Spinner", "position": [20, 0], "collider": { "box": [1, 1] } },
              { "path": "Wall", "position": [20, 5], "collider": { "box": [0.5, 0.5] } },
              { "path": "Piece", "position": [0, 3], "collider": { "box": [0.5, 0.5] }, "body": "dynamic" }
            ] }
            """);
        var spinner = rig.Object("Spinner").Transform;
        void Run(int frames)
        {
            for (int i = 0; i < frames; i++)
            {
                // Three degrees a frame means a solid changes before each tick; the 120 frames of
                // settling make one full turn.
                spinner.LocalEulerAngles = spinner.LocalEulerAngles with { Z = spinner.LocalEulerAngles.Z + 3 };
                rig.Tick();
            }
        }
        Run(120);

        var ground = rig.Object("Ground");
        switch (change)
        {
            case "ground moved down": ground.Transform.Position = new Vector3(0, -2, 0); break;
            case "ground switched off": ground.SetActive(false); break;
            case "ground destroyed": rig.Runtime.Destroy(ground); break;
            case "wall moved into its side": rig.Object("Wall").Transform.Position = new Vector3(0.4f, Resting, 0); break;
            // The last row of GroundChanges lands here because no case matches its text. A renamed
            // or new row would also end up here unless it gets a case of its own.
            default:
                rig.Object("Piece").SetActive(false);
                // A frame runs after each change, so the simulation sees the piece gone before the
                // ground moves, and the ground moved before the piece returns. At y = -20 the
                // ground is too far down to be reached in the second that follows.
                Run(1);
                ground.Transform.Position = new Vector3(0, -20, 0);
                Run(1);
                rig.Object("Piece").SetActive(true);
                break;
        }
        Run(60);

        Assert.InRange(At(rig).X, minX, maxX);
        Assert.InRange(At(rig).Y, minY, maxY);
    }

    [Fact]
    public void A_body_switched_back_to_kinematic_stops_where_it_is()
    {
        using var rig = Loaded();
        var body = rig.Get<Rigidbody2D>("Piece");
        body.Type = BodyType.Dynamic;
        // Ten ticks bring the piece to about y = 2.86, still in mid-air and moving, so any speed
        // kept after the switch would show in the next 30 ticks.
        rig.Tick(10);

        body.Type = BodyType.Kinematic;
        var stopped = At(rig);
        rig.Tick(30);

        Assert.Equal(stopped, At(rig));
    }

    [Fact]
    public void A_body_that_is_dynamic_in_the_scene_file_falls_from_the_first_frame()
    {
        using var rig = new EngineRig();
        // The circle's radius equals half the height of the usual box, so the same resting height
        // applies.
        rig.Load("Falling", """
            { "objects": [
              { "path": "Ground", "collider": { "box": [10, 1] } },
              { "path": "Piece", "position": [0, 3], "collider": { "circle": 0.25 }, "body": "dynamic" }
            ] }
            """);

        rig.Tick(150);

        Assert.InRange(At(rig).Y, Resting - 0.01f, Resting + 0.03f);
    }

    [Fact]
    public void Continuous_collision_is_off_so_awake_bodies_allocate_nothing_per_step()
    {
        using var rig = Loaded();
        Assert.NotNull(rig.Runtime.Physics);
        // ContinuousPhysics is a static setting of Aether, shared by the whole process rather than
        // belonging to this rig.
        Assert.False(nkast.Aether.Physics2D.Settings.ContinuousPhysics);
        // Dropped from y = 3, the piece is still falling through these frames: its body is awake in every step measured.
        rig.Get<Rigidbody2D>("Piece").Type = BodyType.Dynamic;
        // The first ticks are left out of the measurement so that one-time work, such as compiling
        // methods, is not counted. All 25 ticks together fall less than 1 unit, well short of the
        // ground.
        rig.Tick(5);
        var start = At(rig);

        long before = GC.GetAllocatedBytesForCurrentThread();
        rig.Tick(20);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // A body that had stopped would make the zero below meaningless, so the test first proves
        // that it moved.
        Assert.NotEqual(start, At(rig));
        Assert.Equal(0, allocated);
    }
}
