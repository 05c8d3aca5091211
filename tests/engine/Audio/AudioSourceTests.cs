/*
 * Checks when audio sources start, stop, hand over and fall silent, by loading small scenes into
 * an engine rig and comparing the calls a RecordingAudio has collected. The calls are compared as
 * ordered lists, so the sequence matters as well as the content. Tests that look at a later step
 * clear or skip the calls made while the menu scene loaded. The device has to be assigned before
 * the load, because sources begin to play during it.
 */
namespace TreatmentRoom.Engine.Tests.Audio;

public class AudioSourceTests
{
    /// <summary>
    /// Two sources play on load, Click and Music. Quiet is held back by its disabled component and
    /// Later by its inactive object, so the two ways of being off can be tested apart. Audio given
    /// as a bare string is a clip that does not loop.
    /// </summary>
    private const string Menu = """
        { "objects": [
          { "path": "Click", "audio": "click" },
          { "path": "Music", "audio": { "clip": "music", "loop": true, "volume": 0.5 } },
          { "path": "Quiet", "audio": { "clip": "pop", "enabled": false } },
          { "path": "Later", "active": false, "audio": "success" }
        ] }
        """;

    /// <summary>
    /// Loads the menu with a recording device in place, leaving "play click" and "play music" in
    /// its calls. "Next" is stored too, for tests that change scene. The caller owns the rig and
    /// must dispose it.
    /// </summary>
    private static (EngineRig, RecordingAudio) Loaded()
    {
        var rig = new EngineRig();
        var audio = new RecordingAudio();
        rig.Scene("Next", """{ "objects": [ { "path": "Empty" } ] }""").Scene("Menu", Menu);
        rig.Runtime.Audio = audio;
        rig.Load("Menu");
        return (rig, audio);
    }

    [Fact]
    public void Sources_play_when_they_become_enabled_and_stop_when_disabled()
    {
        var (rig, audio) = Loaded();
        using var _ = rig;
        Assert.Equal(["play click", "play music"], audio.Calls);
        Assert.True(rig.Get<AudioSource>("Music").IsPlaying);

        rig.Object("Later").SetActive(true);
        rig.Get<AudioSource>("Quiet").Enabled = true;
        rig.Object("Music").SetActive(false);
        rig.Get<AudioSource>("Click").Enabled = false;

        // The last four calls follow the order of the four switches above.
        Assert.Equal(["play click", "play music", "play success", "play pop", "stop music", "stop click"], audio.Calls);
        Assert.False(rig.Get<AudioSource>("Music").IsPlaying);
        // Stopping does not lower the count: Click was started once and has since been stopped.
        Assert.Equal(1, rig.Get<AudioSource>("Click").PlayCount);
        Assert.Equal(0.5f, rig.Get<AudioSource>("Music").Volume);
        Assert.True(rig.Get<AudioSource>("Music").Loop);
    }

    [Fact]
    public void Switching_a_source_off_and_on_plays_its_clip_again()
    {
        var (rig, audio) = Loaded();
        using var _ = rig;
        var click = rig.Object("Click");

        click.SetActive(false);
        click.SetActive(true);

        // Skips the two play calls made by the load.
        Assert.Equal(["stop click", "play click"], audio.Calls.Skip(2));
        Assert.Equal(2, rig.Get<AudioSource>("Click").PlayCount);
    }

    [Fact]
    public void With_the_effects_off_one_shot_clips_stay_silent_and_looping_ones_still_play()
    {
        using var rig = new EngineRig();
        var audio = new RecordingAudio();
        rig.Scene("Menu", Menu);
        rig.Runtime.Audio = audio;
        // Set before the load, since Click would otherwise have played by the time it returned.
        rig.Runtime.Mix.EffectsOn = false;
        rig.Load("Menu");
        rig.Object("Later").SetActive(true);

        Assert.Equal(["play music"], audio.Calls);
        // A start silenced by the mix is not counted as a play.
        Assert.Equal(0, rig.Get<AudioSource>("Click").PlayCount);

        rig.Runtime.Mix.EffectsOn = true;
        rig.Get<AudioSource>("Click").Play();
        Assert.Equal("play click", audio.Calls[^1]);
    }

    // next: the scene loaded after the menu; calls: what the device is asked at that load.
    public static TheoryData<string, string[]> NextScenes => new()
    {
        { """{ "objects": [ { "path": "Empty" } ] }""", ["stop music"] },
        { """{ "objects": [ { "path": "Tune", "audio": { "clip": "music", "loop": true } } ] }""", ["hand over music"] },
        { """{ "objects": [ { "path": "Tune", "audio": { "clip": "music", "loop": true, "enabled": false } } ] }""", ["stop music"] },
        { """{ "objects": [ { "path": "Tune", "audio": { "clip": "other", "loop": true } } ] }""", ["play other", "stop music"] },
    };

    [Theory, MemberData(nameof(NextScenes))]
    public void A_scene_load_hands_the_music_to_the_next_scenes_source_of_the_same_clip_or_stops_it(string next, string[] calls)
    {
        using var rig = new EngineRig();
        var audio = new RecordingAudio();
        rig.Scene("Menu", Menu).Scene("Next", next);
        rig.Runtime.Audio = audio;
        rig.Load("Menu");
        // Taken before the scene changes, so that the old scene's source can still be asked about
        // at the end.
        var music = rig.Get<AudioSource>("Music");
        audio.Calls.Clear();

        rig.Runtime.LoadScene("Next");
        rig.Tick();

        // A handover needs the same clip on an enabled source; with that source disabled the music
        // is stopped. For a different clip the new one starts before the old one stops.
        Assert.Equal(calls, audio.Calls);
        // Holds for the handover as well: the device no longer counts the old source as playing.
        Assert.False(audio.IsPlaying(music));
    }

    public enum Cause { WindowFocus, Covered, Background }

    [Theory]
    [InlineData(Cause.WindowFocus)]
    [InlineData(Cause.Covered)]
    [InlineData(Cause.Background)]
    public void Everything_is_held_while_the_game_does_not_have_the_players_attention(Cause cause)
    {
        var (rig, audio) = Loaded();
        using var _ = rig;
        // Turns one cause on or off; SetFocus takes the opposite flag, as having focus means not
        // being away.
        void Set(bool away)
        {
            switch (cause)
            {
                case Cause.WindowFocus: rig.Runtime.SetFocus(!away); break;
                case Cause.Covered: rig.Runtime.SetCovered(away); break;
                default: rig.Runtime.SetBackground(away); break;
            }
        }
        audio.Calls.Clear();

        Set(true);
        Assert.True(rig.Runtime.Mix.Held);
        // Repeating the cause, then covering and uncovering, must add no calls. With WindowFocus
        // the cover comes and goes while the lost focus alone keeps the mix held; with Covered the
        // second call leaves the cover on.
        Set(true);
        rig.Runtime.SetCovered(true);
        rig.Runtime.SetCovered(cause == Cause.Covered);
        Assert.True(rig.Runtime.Mix.Held);
        Set(false);

        Assert.False(rig.Runtime.Mix.Held);
        Assert.Equal(["hold", "go on"], audio.Calls);
    }

    [Fact]
    public void A_backend_given_while_the_game_is_held_starts_held()
    {
        var (rig, _) = Loaded();
        using var __ = rig;
        rig.Runtime.SetFocus(false);
        var later = new RecordingAudio();
        // The hold began before this device was assigned, so the assignment itself must pass the
        // held state on.
        rig.Runtime.Audio = later;
        Assert.True(later.Held);
    }

    [Fact]
    public void A_scene_load_lets_short_clips_play_out_and_stops_looping_ones()
    {
        var (rig, audio) = Loaded();
        using var _ = rig;
        var click = rig.Get<AudioSource>("Click");
        audio.Calls.Clear();

        rig.Runtime.LoadScene("Next");
        rig.Tick();

        // Click does not loop, so it gets no stop call and the device still reports it playing
        // after its scene has gone.
        Assert.Equal(["stop music"], audio.Calls);
        Assert.True(audio.IsPlaying(click));
    }

    [Fact]
    public void Destroying_a_source_outside_a_scene_load_stops_it()
    {
        var (rig, audio) = Loaded();
        using var _ = rig;
        audio.Calls.Clear();

        // The same short clip that outlives a scene load is cut off when its object is destroyed
        // directly.
        rig.Runtime.Destroy(rig.Object("Click"));

        Assert.Equal(["stop click"], audio.Calls);
    }

    [Fact]
    public void Without_an_audio_device_sources_run_silently()
    {
        using var rig = new EngineRig();
        rig.Load("Menu", Menu);

        rig.Object("Music").SetActive(false);
        rig.Tick(3);

        Assert.False(rig.Get<AudioSource>("Click").IsPlaying);
        // Without a device the start is still counted, unlike one silenced by the mix, though
        // IsPlaying stays false.
        Assert.Equal(1, rig.Get<AudioSource>("Click").PlayCount);
        Assert.Empty(rig.Errors);
    }
}
