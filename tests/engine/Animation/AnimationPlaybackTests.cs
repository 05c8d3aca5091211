/*
 * Checks how clips move objects, fire events and react to objects being switched off, destroyed or
 * paused. Loaded builds a rig with four clips and a small scene: Tray plays clips by name through
 * Animation, while Ring loops one through Animator from the start. The tests then advance the
 * engine with Tick, one frame of 1/60 s each, and read positions, colours or recorded calls.
 * Expected values follow from tick count and keys, so changing a clip's length or keys means
 * reworking the numbers in the tests.
 */
using System.Numerics;

namespace TreatmentRoom.Engine.Tests.Animations;

public class AnimationPlaybackTests
{
    /// <summary>
    /// The tray argument is pasted into the scene as the Tray's animation settings, which lets a
    /// test choose autoplay or unscaled time. The default maps the names used in Play to clip
    /// files, so "IN" plays tray-in.
    /// </summary>
    private static EngineRig Loaded(string tray = """{ "clips": { "IN": "tray-in", "OUT": "tray-out", "HIDE": "hide" } }""")
    {
        var rig = new EngineRig();
        rig.Clip("tray-in", """
            { "length": 1, "tracks": [ { "path": ".", "property": "position", "keys": [[0, [0, 0]], [1, [4, 0]]] } ],
              "events": [ { "time": 0.5, "call": "Recorder.Ping" }, { "time": 1, "call": "Recorder.Ping" } ] }
            """);
        rig.Clip("tray-out", """
            { "length": 0.5, "tracks": [ { "path": ".", "property": "position", "ease": "out", "keys": [[0, [4, 0]], [0.5, [0, 0]]] } ] }
            """);
        rig.Clip("hide", """
            { "length": 0.5, "tracks": [ { "path": "Lid", "property": "active", "keys": [[0, true], [0.25, false]] },
                                         { "path": "Lid", "property": "alpha", "keys": [[0, 1], [0.5, 0]] } ] }
            """);
        rig.Clip("pulse", """
            { "length": 0.4, "loop": true, "tracks": [ { "path": ".", "property": "scale", "keys": [[0, 1], [0.2, 2], [0.4, 1]] } ],
              "events": [ { "time": 0.2, "call": "Recorder.Ping" } ] }
            """);
        rig.Load("Anim", $$"""
            { "objects": [
              { "path": "Tray", "animation": {{tray}}, "components": [ { "type": "Recorder", "Updates": false } ] },
              { "path": "Tray/Lid", "sprite": { "art": "lid.svg" } },
              { "path": "Ring", "animator": "pulse", "components": [ { "type": "Recorder", "Updates": false } ] }
            ] }
            """);
        // Drops whatever was recorded during loading, so the tests count just the calls made by
        // their own ticks.
        rig.ClearCalls();
        return rig;
    }

    /// <summary>
    /// Filtered by object because Ring's looping clip fires the same Ping, first at 0.2 s, and
    /// would otherwise spoil the counts.
    /// </summary>
    private static IEnumerable<string> TrayPings(EngineRig rig) => rig.Calls.Where(c => c == "Tray.Ping");

    private static float X(EngineRig rig) => rig.Object("Tray").Transform.LocalPosition.X;

    [Fact]
    public void A_clip_played_by_name_moves_its_object_over_its_keys_and_ends()
    {
        using var rig = Loaded();
        var animation = rig.Get<Animation>("Tray");

        animation.Play("IN");
        Assert.Equal("IN", animation.Playing);
        // 30 ticks are 0.5 s, halfway from 0 to 4. The 31 that follow go one tick past the clip's
        // end, so rounding in the summed time cannot leave it still playing.
        rig.Tick(30);
        Assert.Equal(2, X(rig), 2);
        Assert.True(animation.IsPlaying);
        rig.Tick(31);

        Assert.Equal(4, X(rig), 3);
        Assert.False(animation.IsPlaying);
    }

    [Fact]
    public void Eased_keys_run_ahead_of_linear_ones_at_mid_time_and_meet_at_the_end()
    {
        using var rig = Loaded();
        var animation = rig.Get<Animation>("Tray");

        animation.Play("OUT");
        // 15 ticks are half of the 0.5 s clip. A linear move from 4 to 0 would be at 2; the ease
        // has covered three quarters of the way and is at 1.
        rig.Tick(15);
        Assert.Equal(1, X(rig), 2);
        rig.Tick(20);
        Assert.Equal(0, X(rig), 3);
    }

    [Fact]
    public void Events_call_their_operation_once_each_at_their_time()
    {
        using var rig = Loaded();
        var animation = rig.Get<Animation>("Tray");

        animation.Play("IN");
        // 29 ticks are 0.483 s, just before the event at 0.5 s; two more reach 0.517 s and must
        // fire it once. The last 60 run past the end, where the event at exactly 1 s must fire and
        // neither may repeat.
        rig.Tick(29);
        Assert.Empty(TrayPings(rig));
        rig.Tick(2);
        Assert.Equal(["Tray.Ping"], TrayPings(rig));
        rig.Tick(60);

        Assert.Equal(["Tray.Ping", "Tray.Ping"], TrayPings(rig));
    }

    [Fact]
    public void Clips_run_on_scaled_time_unless_marked_unscaled()
    {
        using var scaled = Loaded();
        scaled.Runtime.Time.Scale = 0;
        scaled.Get<Animation>("Tray").Play("IN");
        scaled.Tick(30);
        Assert.Equal(0, X(scaled));

        using var unscaled = Loaded("""{ "clips": { "IN": "tray-in" }, "unscaled": true }""");
        unscaled.Runtime.Time.Scale = 0;
        unscaled.Get<Animation>("Tray").Play("IN");
        unscaled.Tick(30);
        Assert.Equal(2, X(unscaled), 2);
    }

    [Fact]
    public void A_clip_requested_on_an_inactive_object_starts_from_its_beginning_when_the_object_is_next_activated()
    {
        using var rig = Loaded();
        var tray = rig.Object("Tray");
        // 9 lies outside the clip's range of 0 to 4, so the position shows whether the clip has
        // touched the object yet.
        tray.Transform.LocalPosition = new Vector3(9, 0, 0);
        tray.SetActive(false);

        rig.Get<Animation>("Tray").Play("IN");
        rig.Tick(30);
        Assert.Equal(9, X(rig));

        tray.SetActive(true);
        // Read before the next tick: activation itself puts the object on the first key, so it is
        // not seen at its old place for a frame.
        Assert.Equal(0, X(rig));
        rig.Tick(30);
        Assert.Equal(2, X(rig), 2);
    }

    [Fact]
    public void A_playing_clip_pauses_while_its_object_is_inactive_and_goes_on_from_there()
    {
        using var rig = Loaded();
        var tray = rig.Object("Tray");
        rig.Get<Animation>("Tray").Play("IN");
        rig.Tick(15);

        tray.SetActive(false);
        rig.Tick(30);
        tray.SetActive(true);
        rig.Tick(15);

        // 15 ticks before the pause and 15 after make 0.5 s, hence 2. Counting the inactive time
        // would give 4, and starting over would give 1.
        Assert.Equal(2, X(rig), 2);
    }

    [Fact]
    public void An_unknown_clip_name_is_an_error_at_the_call_naming_the_object_and_the_clip()
    {
        using var rig = Loaded();

        // Names are matched against the object's own clip list, and a wrong one throws at once
        // rather than being ignored.
        var error = Assert.Throws<ArgumentException>(() => rig.Get<Animation>("Tray").Play("B_IN"));

        Assert.Contains("Tray", error.Message);
        Assert.Contains("'B_IN'", error.Message);
    }

    [Fact]
    public void Tracks_switch_and_fade_the_child_they_name()
    {
        using var rig = Loaded();
        var lid = rig.Object("Tray/Lid");

        rig.Get<Animation>("Tray").Play("HIDE");
        // 0.1 s into a fade from 1 to 0 over 0.5 s gives an alpha of 0.8. At 18 ticks, 0.3 s, the
        // switch at 0.25 s has happened.
        rig.Tick(6);
        Assert.True(lid.ActiveSelf);
        Assert.Equal(0.8f, lid.Get<SpriteRenderer>()!.Color.A, 2);
        rig.Tick(12);

        Assert.False(lid.ActiveSelf);
        rig.Tick(20);
        // The clip runs on Tray, so it goes on fading Lid to 0 although Lid itself is already
        // inactive.
        Assert.Equal(0, lid.Get<SpriteRenderer>()!.Color.A, 3);
    }

    [Fact]
    public void Autoplay_starts_its_clip_each_time_the_object_becomes_active()
    {
        using var rig = Loaded("""{ "clips": { "IN": "tray-in" }, "autoplay": "IN" }""");
        var tray = rig.Object("Tray");
        rig.Tick(30);
        Assert.Equal(2, X(rig), 2);

        tray.SetActive(false);
        tray.SetActive(true);
        rig.Tick(15);

        // 15 ticks from a fresh start give 1; going on from the earlier 2 would give 3. Clips
        // begun by autoplay therefore restart, unlike the one that pauses in the test above.
        Assert.Equal(1, X(rig), 2);
    }

    [Fact]
    public void An_event_that_switches_its_object_off_ends_that_frames_advance_cleanly()
    {
        using var rig = Loaded();
        var tray = rig.Object("Tray");
        tray.Add(new Hook { Op = h => h.Owner.SetActive(false) });
        rig.Runtime.Scenes.Clips.TryGet("tray-in", out var clip, out _);
        // Takes over tray-in's tracks but has an event of its own, which calls the Hook that
        // switches Tray off in the middle of the clip's advance.
        var hideOnHalf = new AnimationClip
        {
            Name = "half", Length = 1, Tracks = clip.Tracks, Events = [new AnimationClip.ClipEvent(0.5f, "Hook", "Run")],
        };
        var animation = rig.Get<Animation>("Tray");
        animation.Clips["half"] = hideOnHalf;

        animation.Play("half");
        rig.Tick(45);

        Assert.False(tray.ActiveSelf);
        // 45 ticks would bring the tray to 3. It stays at 2, where it was when the event at 0.5 s
        // switched it off.
        Assert.Equal(2, X(rig), 1);
        Assert.Empty(rig.Errors);
    }

    [Fact]
    public void An_event_that_destroys_its_own_object_does_not_hold_back_the_clips_after_it()
    {
        using var rig = new EngineRig();
        rig.Clip("doom", """{ "length": 1, "events": [ { "time": 0.05, "call": "Hook.Run" } ] }""");
        rig.Clip("tick", """{ "length": 10, "loop": true }""");
        var runtime = rig.Runtime;
        runtime.Scenes.Clips.TryGet("doom", out var doom, out _);
        runtime.Scenes.Clips.TryGet("tick", out var tick, out _);
        var doomed = runtime.CreateObject("Doomed");
        doomed.Add(new Hook { Op = h => h.Runtime.Destroy(h.Owner) });
        var animation = new Animation { Clips = { ["doom"] = doom } };
        doomed.Add(animation);
        var after = new Animator { Clip = tick };
        // Created after the doomed object, so its animator is the one that would miss a frame if
        // the destruction disturbed the pass over running clips.
        runtime.CreateObject("After").Add(after);
        animation.Play("doom");

        // The event at 0.05 s falls due around the third tick, so the six checks cover frames
        // before, during and after the destruction. The tick clip lasts 10 s and does not wrap
        // within them.
        for (int i = 1; i <= 6; i++)
        {
            rig.Tick();
            Assert.Equal(i / 60f, after.Time, 4);
        }
        Assert.False(doomed.Exists());
    }

    [Fact]
    public void An_animator_loops_while_enabled_fires_its_events_each_loop_and_keeps_its_place_when_switched_off_and_on()
    {
        using var rig = Loaded();
        var animator = rig.Get<Animator>("Ring");
        var ring = rig.Object("Ring").Transform;

        rig.Tick(6);
        // 0.1 s is halfway from scale 1 to scale 2. After 48 ticks, 0.8 s, two loops of 0.4 s are
        // done, with a ping at 0.2 s and another at 0.6 s.
        Assert.Equal(1.5f, ring.LocalScale.X, 2);
        rig.Tick(42);
        Assert.Equal(2, rig.Calls.Count(c => c == "Ring.Ping"));

        animator.Enabled = false;
        float time = animator.Time;
        rig.Tick(30);
        Assert.Equal(time, animator.Time);
        // Switching on, off and on within one frame must neither rewind the clip, nor advance it,
        // nor register it twice: the next tick adds a single 1/60 s and no further ping.
        animator.Enabled = true;
        animator.Enabled = false;
        animator.Enabled = true;
        rig.Tick();

        Assert.Equal(time + 1f / 60, animator.Time, 4);
        Assert.Equal(2, rig.Calls.Count(c => c == "Ring.Ping"));
    }
}
