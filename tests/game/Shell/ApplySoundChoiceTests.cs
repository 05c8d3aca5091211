/*
 * Checks that the music and click switches stored in the preferences decide what is heard on
 * screens other than the menu. One test loads a tiny fixture scene with chosen key values, one
 * sets the switches by tapping on the menu and then restarts, and one goes through the game's own
 * scenes. Where a test writes the keys itself, it does so before loading the scene, because the
 * choice has to be in force as the screen opens.
 */
using TreatmentRoom.Engine;

namespace TreatmentRoom.Game.Tests.Shell;

/// <summary>Screens after the menu keep the music and click choices the player stored on the menu.</summary>
public class ApplySoundChoiceTests
{
    // Another screen as the game's scenes make one: the audio prefab and a button that clicks.
    private const string Ward = """
        {
          "objects": [
            { "path": "Main Camera", "tag": "MainCamera", "position": [0, 0, -10], "camera": {} },
            { "path": "Audio", "prefab": "audio" },
            { "path": "Canvas", "canvas": {} },
            { "path": "Canvas/Back", "rect": { "size": [120, 120] }, "image": {}, "button": {} }
          ],
          "connections": [ { "from": "Canvas/Back", "to": "Audio/Click", "method": "BTN_CLICK.Click" } ]
        }
        """;

    // Stored pairs as (first, second) key values, null for none; what the other screen then does.
    public static TheoryData<int[]?, int[]?, bool, bool> Choices => new()
    {
        // music   sound    music plays  clicks
        { null,   null,   true,  true },
        { [1, 0], [1, 0], false, false },
        { [0, 1], [0, 1], true,  true },
        { [1, 0], [0, 1], false, true },
        { [0, 1], [1, 0], true,  false },
    };

    [Theory, MemberData(nameof(Choices))]
    public void Another_screen_applies_the_stored_pairs(int[]? music, int[]? sound, bool plays, bool clicks)
    {
        using var scenes = GameRun.Fixture([], ("Ward", Ward));
        using var run = new GameRun(scenes: scenes);
        // Element 0 goes to the Off key and element 1 to the On key, so [1, 0] means switched off.
        // A null pair writes neither key, which tests the default of a new player: both heard.
        if (music is not null) { run.Prefs.SetInt(StoredKeys.MusicOff, music[0]); run.Prefs.SetInt(StoredKeys.MusicOn, music[1]); }
        if (sound is not null) { run.Prefs.SetInt(StoredKeys.SoundOff, sound[0]); run.Prefs.SetInt(StoredKeys.SoundOn, sound[1]); }
        run.Load("Ward");
        run.Tick(2);

        var musicSource = run.Get<AudioSource>("Audio/Music");
        Assert.Equal(plays, musicSource.Enabled);
        // Music switched off must not even start for a moment as the screen opens.
        Assert.Equal(plays ? 1 : 0, musicSource.PlayCount);

        run.Tap("Canvas/Back");
        // A click enables its source only briefly, so it is read right after the tap, which takes
        // two frames.
        Assert.Equal(clicks, run.Get<AudioSource>("Audio/Click").Enabled);
    }

    [Fact]
    public void Sounds_switched_off_stay_off_after_a_restart_on_the_menu_and_on_the_next_screen()
    {
        using var scenes = GameRun.Fixture(["MainScene"], ("Ward", Ward));
        using var game = new StoredGame(scenes);
        var run = game.Run.Load("MainScene");
        run.Seconds(0.2f);
        run.Tap("Canvas/Setting");
        run.Tap("Canvas/SettingPanel/Card/Music");
        run.Tap("Canvas/SettingPanel/Card/Sound");
        run.Seconds(0.5f);

        // The restarted game is a new run over the same stored choices, so the variable is
        // assigned again and objects are looked up afresh.
        run = game.Restart().Load("MainScene");
        run.Seconds(0.2f);
        Assert.False(SoundSwitchTests.Hears(run, SoundSwitchTests.Pair.Music));
        Assert.False(SoundSwitchTests.Hears(run, SoundSwitchTests.Pair.Sound));
        // The switches must also show their off state, not merely keep silent.
        Assert.True(run.Object("Canvas/SettingPanel/Card/Music/Off").ActiveSelf);
        Assert.True(run.Object("Canvas/SettingPanel/Card/Sound/Off").ActiveSelf);

        run.Load("Ward");
        run.Tick(2);
        Assert.False(SoundSwitchTests.Hears(run, SoundSwitchTests.Pair.Music));
        Assert.False(SoundSwitchTests.Hears(run, SoundSwitchTests.Pair.Sound));
        Assert.Empty(run.Services.Log.Errors);
    }

    [Fact]
    public void Every_screen_but_the_menu_keeps_the_stored_sound_choices()
    {
        // This run only supplies the scene names; each scene then gets a run of its own, so no
        // state carries over from one to the next.
        using var catalogue = new GameRun();
        foreach (var name in catalogue.Runtime.Scenes.Names.Where(n => n is not ("MainScene" or "Loader")))
        {
            using var run = new GameRun();
            // Only the Off keys are written; the On keys stay unset, so a stored Off must be
            // enough to silence a screen.
            foreach (var key in new[] { StoredKeys.MusicOff, StoredKeys.SoundOff }) run.Prefs.SetInt(key, 1);
            run.Load(name);
            run.Tick(1);
            // A scene that has moved on to another within the first frame is skipped, since the
            // components found would belong to that other scene.
            if (run.Runtime.SceneName != name) continue;
            foreach (var music in run.Runtime.Components.OfType<Audio_Setting>())
                Assert.False(music.Owner.Get<AudioSource>()!.Enabled, $"music plays on {name}");
            // The list is copied first, so a click that adds or removes components cannot upset
            // the loop.
            foreach (var click in run.Runtime.Components.OfType<BTN_CLICK>().ToList())
            {
                click.Click();
                Assert.False(click.Owner.Get<AudioSource>()!.Enabled, $"buttons click on {name}");
            }
        }
    }
}
