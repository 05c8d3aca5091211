/*
 * Checks the script steps that move the pointer, wait and change scene, down to the frame they
 * happen on. A test gives the rig a fixture scene, starts it and plays a JSON script, through Run
 * for its frame count or through Play where the step's error is to be read. What the pointer did
 * comes back from the FixturePointerLog on the object Probe. The frame counts rest on 60 frames to
 * a second.
 */
using System.Numerics;

namespace TreatmentRoom.Engine.Tests.Hosting;

public sealed class PointerStepTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of this class for each test case, so no scene, clock or pointer
    /// log carries over from one to the next.
    /// </summary>
    private readonly HostRig _rig = new();

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// Looked up again on each access, so after a scene change it finds the Probe of the scene that
    /// is loaded now.
    /// </summary>
    private FixturePointerLog Log => _rig.Get<FixturePointerLog>("Probe");

    [Fact]
    public void A_press_on_a_world_object_is_a_real_press_then_a_release_a_frame_later()
    {
        _rig.Scene("World", FixtureScenes.World).Start("World");
        _rig.Run("""[{"press": "Probe"}]""");
        var down = Assert.Single(Log.Downs);
        var up = Assert.Single(Log.Ups);
        Assert.True(down.Pressed);
        Assert.True(up.Released);
        Assert.Equal(down.Frame + 1, up.Frame);
        Near(new Vector2(784, 432), down.Position);
    }

    [Fact]
    public void A_drag_holds_the_pointer_from_one_object_to_the_other_over_ten_frames()
    {
        _rig.Scene("World", FixtureScenes.World).Start("World");
        _rig.Run("""[{"drag": {"from": "Probe", "to": "Target"}}]""");
        var down = Assert.Single(Log.Downs);
        var up = Assert.Single(Log.Ups);
        Near(new Vector2(784, 432), down.Position);
        Near(new Vector2(424, 216), up.Position);
        // The press frame is left out. Neighbouring positions are then compared in pairs, so X has
        // to fall strictly on its way from 784 to 424 and a single stalled frame fails the test.
        var held = Log.Frames.Where(f => f.Held && f.Frame > down.Frame).Select(f => f.Position.X).ToList();
        Assert.True(held.Count >= 10, $"held for {held.Count} frames after the press");
        Assert.True(held.Zip(held.Skip(1)).All(p => p.Second < p.First), "the pointer moves towards the target every frame");
    }

    /// <summary>
    /// The swipe is centred on x = 640: it starts at 640 - pixels / 2 and ends at 640 + pixels / 2,
    /// so -400 runs from 840 to 440.
    /// </summary>
    [Theory]
    [InlineData(-400, 840, 440)]
    [InlineData(300, 490, 790)]
    public void A_swipe_drags_across_the_middle_of_the_screen(float pixels, float startX, float endX)
    {
        _rig.Scene("World", FixtureScenes.World).Start("World");
        _rig.Run($$"""[{"swipe": {{pixels}}}]""");
        var pressed = Assert.Single(Log.Frames, f => f.Pressed);
        var released = Assert.Single(Log.Frames, f => f.Released);
        Assert.Equal(new Vector2(startX, 360), pressed.Position);
        Assert.Equal(new Vector2(endX, 360), released.Position);
        Assert.True(released.Frame - pressed.Frame >= 11);
    }

    private static void Near(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) < 0.01f, $"expected {expected}, got {actual}");

    [Fact]
    public void A_press_on_an_object_that_is_not_there_fails_after_ten_seconds()
    {
        _rig.Scene("World", FixtureScenes.World).Start("World");
        var script = _rig.Play("""[{"press": "Nothing/Here"}]""", out int frames);
        Assert.Equal("Script step 1 (press Nothing/Here) failed: there is no object 'Nothing/Here' in scene 'World' after 10 s.", script.Error);
        Assert.InRange(frames, 600, 601);
    }

    [Fact]
    public void A_wait_counts_unscaled_time_so_it_passes_while_the_game_is_paused()
    {
        _rig.Scene("Paused", FixtureScenes.Paused).Start("Paused");
        int frames = _rig.Run("""[{"wait": 1}, {"wait": 0}, {"wait": 0.5}]""");
        Assert.Equal(0f, _rig.Runtime.Time.Scale);
        // 1 + 0 + 0.5 seconds make 90 frames, so the zero wait costs no frame. With the time scale
        // at 0, a wait on scaled time would not end.
        Assert.Equal(90, frames);
    }

    [Fact]
    public void A_scene_step_waits_for_the_scene_to_load()
    {
        _rig.Scene("First", FixtureScenes.LoadsAfter("Second", 1)).Scene("Second", FixtureScenes.World).Start("First");
        int frames = _rig.Run("""[{"scene": "Second"}, {"press": "Probe"}]""");
        Assert.Equal("Second", _rig.Runtime.SceneName);
        // The load comes after 1 s, which is 60 frames; the few frames above that cover the scene
        // change and the press with its release.
        Assert.InRange(frames, 61, 64);
        Assert.Single(Log.Downs);
    }

    [Fact]
    public void A_scene_step_for_an_unknown_scene_fails_at_once()
    {
        _rig.Scene("World", FixtureScenes.World).Start("World");
        var script = _rig.Play("""[{"scene": "Nowhere"}]""", out int frames);
        Assert.Equal(0, frames);
        Assert.Contains("there is no scene 'Nowhere' in the scene catalogue", script.Error);
    }

    [Fact]
    public void A_scene_step_fails_after_sixty_seconds()
    {
        _rig.Scene("First", FixtureScenes.LoadsAfter("Second", 100)).Scene("Second", FixtureScenes.World).Start("First");
        var script = _rig.Play("""[{"scene": "Second"}]""", out int frames);
        Assert.Contains("still in scene 'First' after 60 s", script.Error);
        Assert.InRange(frames, 3600, 3601);
    }
}
