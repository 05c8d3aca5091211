/*
 * Tests how tools are dragged in small scenes built from JSON fragments: the pick-up, the carry,
 * the glide home and the looks that go with them, along with the guide's swing, the highlight on a
 * target and the arrow. The tests work the pointer through a PlayRig, where Press, Hold and
 * Release follow one another as a finger would, and then read positions and active objects back.
 * The flags dragging and checkPos are static and shared by all tools, which is why several tests
 * look at what one tool does to another.
 */
using System.Numerics;
using TreatmentRoom.Engine;
using static TreatmentRoom.Game.Tests.Play.Fixtures;

namespace TreatmentRoom.Game.Tests.Play;

public class DragToolTests
{
    /// <summary>
    /// Must match the position given to the cotton in Rig, since the resting checks compare against
    /// it.
    /// </summary>
    private static readonly Vector3 CottonRest = new(-3, -4, 0);
    private static readonly Vector2 Away = new(5, 3);

    /// <summary>
    /// Extra objects are placed after the cotton in the scene, and the test with two tools relies
    /// on the cotton being updated first.
    /// </summary>
    private static PlayRig Rig(params string[] extra) =>
        new PlayRig(Scene([Camera(), ArrowObjects, Tool("Cotton", "Cotton", -3, -4), .. extra])).Load();

    /// <summary>
    /// Has to cover the glide of the tools in these scenes; if it were shorter, the resting checks
    /// would look at a tool still on its way.
    /// </summary>
    private const float Glide = 0.3f;

    /// <summary>Carries the cotton away and lets go there: it sets off home.</summary>
    private static void SendAway(PlayRig rig)
    {
        rig.Press(rig.At("Cotton"));
        rig.Hold(Away);
        rig.Release(Away);
    }

    /// <summary>Lets go and waits out the glide home.</summary>
    private static void LetGo(PlayRig rig, Vector2 at)
    {
        rig.Release(at);
        rig.Seconds(Glide);
    }

    /// <summary>
    /// The position is compared without tolerance: a tool that has arrived stands exactly on its
    /// rest, not merely near it. The tilt of 15 degrees belongs to the resting pose.
    /// </summary>
    private static void AssertResting(PlayRig rig, string tool, Vector3 rest)
    {
        Assert.Equal(rest, rig.Object(tool).Transform.LocalPosition);
        Assert.Equal(new Vector3(0, 0, 15), rig.Object(tool).Transform.LocalEulerAngles);
        Assert.True(rig.Active(tool + "/Rest"));
        Assert.False(rig.Active(tool + "/Held"));
    }

    [Fact]
    public void A_held_tool_follows_the_pointer_with_its_held_look_and_the_arrow_off()
    {
        using var rig = Rig();
        rig.Press(rig.At("Cotton"));
        Assert.True(DragTransform.dragging);
        // The distance from the camera at (0, 0, -10) to the cotton at (-3, -4, 0): 9 + 16 + 100 =
        // 125 under the root.
        Assert.Equal(MathF.Sqrt(125), rig.Get<DragTransform>("Cotton").distance, 3);

        rig.Hold(new Vector2(1.5f, 0.5f));
        PlayRig.Near(new Vector3(1.5f, 0.5f, 0), rig.Position("Cotton"));
        Assert.True(rig.Active("Cotton/Held"));
        Assert.False(rig.Active("Cotton/Rest"));
        Assert.False(rig.Active("Arrow/Pointer"));

        rig.Hold(new Vector2(-2, 1));
        PlayRig.Near(new Vector3(-2, 1, 0), rig.Position("Cotton"));
    }

    [Fact]
    public void Releasing_away_from_the_tool_glides_it_back_and_shows_the_arrow()
    {
        using var rig = Rig();
        rig.Press(rig.At("Cotton"));
        rig.Hold(Away);
        rig.Hold(Away);
        // The release lands off the tool's collider (and off every collider): the pressed tool still gets it.
        rig.Release(new Vector2(-7, 4));
        Assert.False(DragTransform.dragging);
        // The flag is already down after the release frame, which shows that the tool has taken
        // the release and a later frame cannot act on it again.
        Assert.False(DragTransform.checkPos);
        Assert.True(rig.Get<DragTransform>("Cotton").Gliding);

        rig.Seconds(Glide);
        Assert.False(rig.Get<DragTransform>("Cotton").Gliding);
        AssertResting(rig, "Cotton", CottonRest);
        Assert.True(rig.Active("Arrow/Pointer"));

        // Further frames must not move the tool or start a second glide.
        rig.Tick(3);
        AssertResting(rig, "Cotton", CottonRest);
    }

    public static TheoryData<float> GlideLengths => new() { 0.25f, 0.3f, 0.35f };

    [Theory]
    [MemberData(nameof(GlideLengths))]
    public void A_let_go_tool_eases_out_home_over_its_glide_and_takes_its_resting_look_only_there(float seconds)
    {
        using var rig = Rig();
        rig.Get<DragTransform>("Cotton").Glide_Seconds = seconds;
        SendAway(rig);
        var from = new Vector3(Away, 0);
        // The release frame only starts the glide, so the tool is still where it was let go and
        // the first step comes with the next tick.
        PlayRig.Near(from, rig.Position("Cotton"), "on the release frame");
        Assert.False(rig.Active("Cotton/Held"));

        var covered = new List<float>();
        // Runs over the frames before arrival only; the tick after the loop is the one that brings
        // the tool home.
        for (int frame = 1; frame * PlayRig.Dt < seconds; frame++)
        {
            rig.Tick();
            float t = frame * PlayRig.Dt / seconds;
            // A cubic ease-out: the share still to go shrinks with the third power of the time
            // left. At half time, t = 0.5, it gives 1 - 0.125 = 0.875 of the way.
            float eased = 1 - (1 - t) * (1 - t) * (1 - t);
            PlayRig.Near(Vector3.Lerp(from, CottonRest, eased), rig.Position("Cotton"), $"at frame {frame}");
            Assert.False(rig.Active("Cotton/Rest"), $"resting look at frame {frame}, before the tool is home");
            Assert.False(rig.Active("Arrow/Pointer"), $"arrow at frame {frame}, before the tool is home");
            covered.Add(eased);
        }
        // Ease-out: most of the way in the first half, then a soft landing.
        Assert.True(covered[covered.Count / 2] > 0.75f, $"only {covered[covered.Count / 2]:P0} of the way at half time");

        rig.Tick();
        AssertResting(rig, "Cotton", CottonRest);
        Assert.True(rig.Active("Arrow/Pointer"));
        Assert.False(rig.Get<DragTransform>("Cotton").Gliding);
    }

    [Fact]
    public void A_tool_gliding_home_cannot_be_picked_up_until_it_is_there()
    {
        using var rig = Rig();
        SendAway(rig);
        rig.Tick(2);

        // Grabbed mid-glide: the press goes through it, the finger does not carry it, and it goes on home.
        rig.Press(rig.At("Cotton"));
        Assert.False(DragTransform.dragging);
        rig.Hold(new Vector2(4, -1));
        // Some frames of the glide have already passed, so a full glide length is more than enough
        // to get home with the finger still down.
        rig.Seconds(Glide);
        AssertResting(rig, "Cotton", CottonRest);
        rig.Release(new Vector2(4, -1));
        AssertResting(rig, "Cotton", CottonRest);

        // Home, it is picked up again.
        rig.Press(rig.At("Cotton"));
        Assert.True(DragTransform.dragging);
        rig.Hold(new Vector2(1, 2));
        PlayRig.Near(new Vector3(1, 2, 0), rig.Position("Cotton"));
    }

    [Fact]
    public void A_tool_gliding_home_touches_no_target_on_its_way()
    {
        // The target lies on the straight way from where the tool is let go back to its rest.
        using var rig = Rig("""
            { "path": "Target", "position": [1, -0.5], "sprite": { "order": 1, "enabled": false },
              "collider": { "box": [1.5, 1.5], "trigger": true }, "components": [ { "type": "PlayerEnter", "Name": "Cotton" } ] }
            """);
        // The target is centred on the middle of the path: halfway from (5, 3) to (-3, -4) is (1,
        // -0.5). A tool that could still touch things would light it on the way.
        var sprite = rig.Get<SpriteRenderer>("Target");
        SendAway(rig);
        // The twelve frames have to span the whole glide, because the resting check follows with
        // no further wait.
        for (int frame = 0; frame < 12; frame++)
        {
            rig.Tick();
            Assert.False(sprite.Enabled, $"the target lit at frame {frame} of the glide");
        }
        AssertResting(rig, "Cotton", CottonRest);
        // The collider has to be on again at the end, or the tool could not be grabbed a second
        // time.
        Assert.True(rig.Get<Collider2D>("Cotton").Enabled);
    }

    [Fact]
    public void A_tool_hidden_mid_glide_comes_back_at_rest_and_can_be_picked_up()
    {
        using var rig = Rig();
        SendAway(rig);
        rig.Tick(2);

        // Hiding and showing the tool takes the place of the rest of the glide: activation itself
        // puts it home, so no time passes before the checks.
        rig.Object("Cotton").SetActive(false);
        rig.Object("Cotton").SetActive(true);

        Assert.False(rig.Get<DragTransform>("Cotton").Gliding);
        Assert.True(rig.Get<Collider2D>("Cotton").Enabled);
        PlayRig.Near(CottonRest, rig.Position("Cotton"));
        rig.Press(rig.At("Cotton"));
        Assert.True(DragTransform.dragging);
    }

    [Fact]
    public void A_release_is_consumed_on_the_frame_update_after_it()
    {
        using var rig = Rig();
        var tool = rig.Get<DragTransform>("Cotton");
        rig.Press(rig.At("Cotton"));
        rig.Hold(Away);
        tool.Owner.Transform.Position = new Vector3(4, 4, 0);
        var seen = new List<(bool Dragging, bool CheckPos)>();
        // Records both flags once a frame. Only the last two samples count: the tick with the tool
        // still held, and the release.
        rig.Probe(() => seen.Add((DragTransform.dragging, DragTransform.checkPos)));
        rig.Tick();
        rig.Release(Away);

        // The probe updates after the tool: on the release frame the tool has already set off home.
        Assert.Equal([(true, false), (false, false)], seen.Skip(seen.Count - 2));
        Assert.True(tool.Gliding);
        rig.Seconds(Glide);
        AssertResting(rig, "Cotton", CottonRest);
    }

    /// <summary>
    /// Camera depth first, then tool depth. The last pair puts the camera on the other side of the
    /// tool, so the ray runs the opposite way.
    /// </summary>
    public static TheoryData<float, float> Depths => new()
    {
        { -10, 0 },
        { -10, 3 },
        { -2, -1.5f },
        { 4, 2 },
    };

    [Theory]
    [MemberData(nameof(Depths))]
    public void A_held_tool_is_placed_at_z_zero_whatever_the_ray_depth(float cameraZ, float toolZ)
    {
        using var rig = new PlayRig(Scene(Camera(cameraZ), ArrowObjects, Tool("Cotton", "Cotton", -3, -4, toolZ))).Load();
        rig.Press(rig.At("Cotton"));
        // For a camera at -10 and a tool at 3 this is the root of 9 + 16 + 169, about 13.93.
        Assert.Equal(Vector3.Distance(new Vector3(-3, -4, toolZ), new Vector3(0, 0, cameraZ)), rig.Get<DragTransform>("Cotton").distance, 3);
        rig.Hold(new Vector2(2, 1));
        PlayRig.Near(new Vector3(2, 1, 0), rig.Position("Cotton"));

        LetGo(rig, new Vector2(2, 1));
        // Zero depth holds only for the carry; the glide brings the tool back to the depth it
        // started from.
        PlayRig.Near(new Vector3(-3, -4, toolZ), rig.Position("Cotton"));
    }

    [Fact]
    public void A_tool_activated_while_another_is_held_starts_idle()
    {
        using var rig = Rig(Tool("Cream", "Cream", -1, -4, active: false));
        rig.Press(rig.At("Cotton"));
        rig.Hold(Away);
        var cream = rig.Object("Cream");
        cream.Transform.Position = new Vector3(6, 0, 0);

        cream.SetActive(true);
        // The flag is shared by all tools, so the cream's activation also ends the carry of the
        // cotton.
        Assert.False(DragTransform.dragging);
        // Activation undoes the move made while the cream was hidden and puts it back on its rest.
        PlayRig.Near(new Vector3(-1, -4, 0), cream.Transform.Position);

        rig.Hold(new Vector2(-5, 2));
        // The pointer moved on to (-5, 2), but with the flag down the cotton no longer follows and
        // stays where it was last carried.
        PlayRig.Near(new Vector3(Away, 0), rig.Position("Cotton"));
        PlayRig.Near(new Vector3(-1, -4, 0), cream.Transform.Position);
        // No release happened, so nothing turns the arrow back on.
        Assert.False(rig.Active("Arrow/Pointer"));
    }

    [Fact]
    public void Two_active_tools_both_follow_and_only_the_first_updated_restores()
    {
        using var rig = Rig(Tool("Cream", "Cream", -1, -4, z: 2));
        rig.Press(rig.At("Cream"));
        // The root of 1 + 16 + 144, with the camera at -10 and the cream at depth 2. Only the
        // pressed tool measures its distance, so the cotton's stays 0.
        Assert.Equal(MathF.Sqrt(161), rig.Get<DragTransform>("Cream").distance, 3);
        Assert.Equal(0, rig.Get<DragTransform>("Cotton").distance);

        rig.Hold(new Vector2(2, 2));
        // Each active tool reads the same dragging flag, so the cotton follows although only the
        // cream was pressed.
        PlayRig.Near(new Vector3(2, 2, 0), rig.Position("Cotton"));
        PlayRig.Near(new Vector3(2, 2, 0), rig.Position("Cream"));
        Assert.True(rig.Active("Cotton/Held"));
        Assert.True(rig.Active("Cream/Held"));

        LetGo(rig, new Vector2(2, 2));
        // The cotton updates first and takes the shared release for itself. The cream then finds
        // none, so it stays where it was let go and keeps its held look.
        AssertResting(rig, "Cotton", CottonRest);
        PlayRig.Near(new Vector3(2, 2, 0), rig.Position("Cream"));
        Assert.True(rig.Active("Cream/Held"));
        Assert.False(rig.Active("Cream/Rest"));

        rig.Tick(2);
        PlayRig.Near(new Vector3(2, 2, 0), rig.Position("Cream"));
    }

    [Fact]
    public void Activation_puts_the_tool_at_rest_but_leaves_its_looks_and_a_pending_release()
    {
        using var rig = Rig(Tool("Cream", "Cream", -1, -4, active: false));
        var cream = rig.Object("Cream");
        cream.Transform.LocalPosition = new Vector3(5, 5, 5);
        cream.Transform.LocalEulerAngles = new Vector3(10, 20, 30);
        rig.Object("Cream/Held").SetActive(true);
        // Both flags are set by hand to show that they are treated differently: activation clears
        // dragging but leaves checkPos for the tool that has yet to act on it.
        DragTransform.checkPos = true;
        DragTransform.dragging = true;

        cream.SetActive(true);

        Assert.False(DragTransform.dragging);
        Assert.True(DragTransform.checkPos);
        Assert.Equal(new Vector3(-1, -4, 0), cream.Transform.LocalPosition);
        Assert.Equal(new Vector3(0, 0, 15), cream.Transform.LocalEulerAngles);
        Assert.True(rig.Active("Cream/Held"));
        Assert.True(rig.Active("Cream/Rest"));
    }

    [Fact]
    public void Pausing_freezes_the_oscillators_but_not_the_dragging()
    {
        using var rig = Rig("""{ "path": "Guide", "position": [1, 1, 0], "components": [ { "type": "UP_DOWN" } ] }""");
        rig.Tick(5);
        rig.Runtime.Time.Scale = 0;
        // This tick runs with the scale already at zero, so the position read next is one taken
        // during the pause.
        rig.Tick();
        var frozen = rig.Position("Guide");

        rig.Press(rig.At("Cotton"));
        rig.Hold(new Vector2(0, 3));
        rig.Hold(new Vector2(-4, 2));
        PlayRig.Near(new Vector3(-4, 2, 0), rig.Position("Cotton"));
        PlayRig.Near(frozen, rig.Position("Guide"));

        // The glide home runs on game time: the pause holds the tool where it was let go.
        LetGo(rig, new Vector2(-4, 2));
        PlayRig.Near(new Vector3(-4, 2, 0), rig.Position("Cotton"));
        PlayRig.Near(frozen, rig.Position("Guide"));

        rig.Runtime.Time.Scale = 1;
        rig.Tick();
        // Shows that the guide was frozen by the pause and not simply at a standstill.
        Assert.NotEqual(frozen, rig.Position("Guide"));
        rig.Seconds(Glide);
        AssertResting(rig, "Cotton", CottonRest);
    }

    /// <summary>
    /// Rows with empty fields expect the defaults, 1.5 units and speed 4. A negative delta sends
    /// the swing the other way first.
    /// </summary>
    public static TheoryData<string, string, Vector3, float, float> Swings => new()
    {
        // type, fields, axis and amplitude, speed, seconds of game time before the guide first shows
        { "LEFT_RIGHT", "", Vector3.UnitX * 1.5f, 4, 0 },
        { "UP_DOWN", "", Vector3.UnitY * 1.5f, 4, 0 },
        { "LEFT_RIGHT", ", \"delta\": 0.5, \"speed\": 2", Vector3.UnitX * 0.5f, 2, 0 },
        { "UP_DOWN", ", \"delta\": -2, \"speed\": 7", Vector3.UnitY * -2, 7, 0 },
        { "LEFT_RIGHT", "", Vector3.UnitX * 1.5f, 4, 1.3f },
        { "UP_DOWN", ", \"delta\": 0.5, \"speed\": 3", Vector3.UnitY * 0.5f, 3, 2.1f },
    };

    [Theory]
    [MemberData(nameof(Swings))]
    public void An_oscillator_swings_around_its_start_on_the_game_clock(string type, string fields, Vector3 axis, float speed, float shownAfter)
    {
        using var rig = new PlayRig(Scene(Camera(),
            $$"""{ "path": "Guide", "active": {{B(shownAfter == 0)}}, "position": [2, -1, 3], "components": [ { "type": "{{type}}"{{fields}} } ] }""")).Load();
        var start = new Vector3(2, -1, 3);
        if (shownAfter > 0)
        {
            // Moved while hidden: the swing centres on where the guide is when it starts.
            rig.Until(shownAfter);
            start = new Vector3(-1, 0.5f, 0);
            rig.Object("Guide").Transform.Position = start;
            rig.Object("Guide").SetActive(true);
        }
        // The phase is the clock's since the run began, not the guide's own: its first frame may be anywhere in the swing.
        for (int frame = 0; frame < 40; frame++)
        {
            rig.Tick();
            // With the defaults, UP_DOWN at 0.1 s stands 1.5 × sin(0.4), about 0.58, above its
            // start. Checking three axes also catches a swing that disturbs the other two.
            var expected = start + axis * MathF.Sin((float)rig.Now * speed);
            var at = rig.Position("Guide");
            Assert.Equal(expected.X, at.X, 4);
            Assert.Equal(expected.Y, at.Y, 4);
            Assert.Equal(expected.Z, at.Z, 4);
        }
    }

    /// <summary>
    /// The last row shows that the tag is matched with its case: cotton does not light a target
    /// meant for Cotton.
    /// </summary>
    public static TheoryData<string, bool> HighlightTags => new()
    {
        { "Cotton", true },
        { "Cream", false },
        { "cotton", false },
    };

    [Theory]
    [MemberData(nameof(HighlightTags))]
    public void The_highlight_lights_only_for_its_own_tag(string tag, bool lights)
    {
        using var rig = new PlayRig(Scene(Camera(), ArrowObjects, Tool("Tool", tag, -3, -4),
            """
            { "path": "Target", "position": [3, 2], "sprite": { "order": 1, "enabled": false },
              "collider": { "box": [1, 1], "trigger": true }, "components": [ { "type": "PlayerEnter", "Name": "Cotton" } ] }
            """)).Load();
        var sprite = rig.Get<SpriteRenderer>("Target");
        rig.Press(rig.At("Tool"));
        // Each place is held for two frames, so that the trigger's answer to the move is in before
        // the check.
        rig.Hold(rig.At("Target"));
        rig.Hold(rig.At("Target"));
        Assert.Equal(lights, sprite.Enabled);

        rig.Hold(new Vector2(-5, 0));
        rig.Hold(new Vector2(-5, 0));
        Assert.False(sprite.Enabled);

        // A highlight switched on by the scene stays on when a foreign tag leaves it.
        sprite.Enabled = true;
        rig.Hold(rig.At("Target"));
        rig.Hold(rig.At("Target"));
        rig.Hold(new Vector2(-5, 0));
        rig.Hold(new Vector2(-5, 0));
        // The matching tag switches the highlight off as it leaves, whoever switched it on;
        // another tag changes nothing. The expected state is therefore the reverse of lights.
        Assert.Equal(!lights, sprite.Enabled);
    }

    [Fact]
    public void Finishing_the_arrow_stops_its_animator_and_shows_the_finished_mark()
    {
        using var rig = Rig();
        Assert.Same(rig.Get<Arrow>("Arrow"), Arrow.Instance);
        // The finished mark appears beside the pointer and does not replace it, so both are
        // expected to be active afterwards.
        Arrow.Instance!.Arrow_Finished();
        Assert.False(rig.Get<Animator>("Arrow").Enabled);
        Assert.True(rig.Active("Arrow/Finished"));
        Assert.True(rig.Active("Arrow/Pointer"));
    }

    [Fact]
    public void Holding_a_tool_allocates_nothing_per_frame()
    {
        using var rig = Rig();
        rig.Press(rig.At("Cotton"));
        // Warms up first, so that one-time allocations made by the early frames of a carry fall
        // outside the measured part.
        for (int i = 0; i < 20; i++) rig.Hold(new Vector2(i * 0.1f, 1));
        // The counter covers the current thread only, so tests running on other threads do not
        // disturb it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        // Every frame gets a new position, so the tool really has to move in each of the measured
        // frames.
        for (int i = 0; i < 100; i++) rig.Hold(new Vector2(2 - i * 0.03f, 1 + i * 0.01f));
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        // The last pass, with i = 99, ends at (-0.97, 1.99). This proves that the tool was still
        // being carried, since an idle one could pass the allocation check for nothing.
        PlayRig.Near(new Vector3(2 - 99 * 0.03f, 1 + 99 * 0.01f, 0), rig.Position("Cotton"));
    }
}
