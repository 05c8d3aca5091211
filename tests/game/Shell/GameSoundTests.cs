using TreatmentRoom.Engine;
using TreatmentRoom.Game.Tests.Ads;

namespace TreatmentRoom.Game.Tests.Shell;

/// <summary>
/// What the player hears, event by event, headless: the sounds of a level played with one wrong drop,
/// under each "Sound" choice; the music through scene changes; and everything held while something
/// else has the screen.
/// </summary>
public class GameSoundTests
{
    private const string WrongDropThenTreat = """
        [ { "wait": 1 }, { "drag": { "from": "Tray/Box/Cotton", "to": "Level/Canvas/Pause" } }, { "wait": 0.5 },
          { "treat": "all" }, { "wait": 1 } ]
        """;

    // Level 1's four steps and their treatments: cotton wipe, antiseptic spray, cream, plaster; then
    // the jingle, which also announces the prize paid as the panel opens.
    private static readonly string[] Level1Effects =
    [
        "pick", "boing",
        "pick", "drop", "wipe", "success",
        "pick", "drop", "spray", "success",
        "pick", "drop", "cream", "success",
        "pick", "drop", "plaster", "success",
        "complete",
    ];

    // stored "Sound" pair (off, on), null for none; whether the effects are heard.
    public static TheoryData<int[]?, bool> SoundChoices => new()
    {
        { null, true },
        { [0, 1], true },
        { [1, 0], false },
    };

    [Theory, MemberData(nameof(SoundChoices))]
    public void A_level_sounds_every_action_in_order_and_the_sound_switch_silences_all_of_them(int[]? stored, bool heard)
    {
        var (run, audio) = Heard("Level1", run =>
        {
            if (stored is not { } pair) return;
            run.Prefs.SetInt(StoredKeys.SoundOff, pair[0]);
            run.Prefs.SetInt(StoredKeys.SoundOn, pair[1]);
        });
        using var _ = run;
        Play(run, WrongDropThenTreat);

        Assert.Equal("music", audio.Clips.First());
        Assert.Equal(heard ? Level1Effects : [], audio.Clips.Where(c => c != "music" && c != "click"));
        Assert.Empty(run.Errors);
    }

    [Fact]
    public void Switching_the_sound_off_in_the_menu_silences_the_locked_cards_and_the_levels_too()
    {
        var (run, audio) = Heard("MainScene");
        using var _ = run;
        run.Seconds(0.5f);
        run.Get<MainScript>("Menu").Sound_On_Off();
        Assert.False(run.Runtime.Mix.EffectsOn);

        run.Load("Level1");
        Play(run, WrongDropThenTreat);
        Assert.DoesNotContain(audio.Clips, c => c is "boing" or "success" or "complete" or "pick" or "drop");
        Assert.Equal(0, run.Prefs.GetInt(StoredKeys.SoundOn));
    }

    [Fact]
    public void The_music_goes_on_through_scene_changes_and_stops_only_where_it_is_switched_off()
    {
        var (run, audio) = Heard("MainScene");
        using var _ = run;
        run.Seconds(0.5f);
        foreach (var scene in new[] { "CharacterSelection", "LevelSelection", "Level1", "LevelSelection" })
        {
            run.Runtime.LoadScene(scene);
            run.Tick(2);
        }
        Assert.Equal(["play music"], audio.Calls.Where(c => c.EndsWith(" music") && !c.StartsWith("hand over")));
        Assert.Equal(4, audio.Calls.Count(c => c == "hand over music"));
        Assert.True(run.Get<AudioSource>("Audio/Music").IsPlaying);

        run.Prefs.SetInt(StoredKeys.MusicOff, 1);
        run.Prefs.SetInt(StoredKeys.MusicOn, 0);
        run.Runtime.LoadScene("Level2");
        run.Tick(2);
        Assert.Equal("stop music", audio.Calls[^1]);
        Assert.False(run.Get<AudioSource>("Audio/Music").IsPlaying);
    }

    [Theory]
    [InlineData(""" "RemoteSetting_Fail": true """)]
    public void Everything_is_held_while_a_full_screen_ad_shows_and_goes_on_when_it_closes(string placement)
    {
        using var ward = new AdsWard(placement: placement).Ready();
        var audio = new RecordingAudio();
        ward.Runtime.Audio = audio;
        Assert.False(ward.Runtime.Mix.Held);

        ward.Place();
        Assert.NotNull(ward.Showing);
        Assert.True(ward.Runtime.Mix.Held);
        Assert.True(audio.Held);

        var close = ward.Object("AdsCanvas/FullScreen/Close");
        for (int i = 0; i < 60 * 15 && !close.ActiveSelf; i++) ward.Tick(1);
        ward.Tap("AdsCanvas/FullScreen/Close");
        ward.Tick(2);
        Assert.Null(ward.Showing);
        Assert.False(audio.Held);
        Assert.Equal(["hold", "go on"], audio.Calls.Where(c => c is "hold" or "go on"));
    }

    [Fact]
    public void A_panel_pops_as_it_opens_and_as_it_closes()
    {
        var (run, audio) = Heard("Level1");
        using var _ = run;
        Play(run, """[ { "wait": 0.5 }, { "press": "GAME_PANELS.Pause" }, { "wait": 0.5 }, { "press": "GAME_PANELS.Resume" }, { "wait": 0.5 } ]""");
        // The pause stops game time, so the first click is still sounding when the second comes: one click.
        Assert.Equal(["click", "pop", "pop"], audio.Clips.Where(c => c != "music"));

        run.Load("MainScene");
        run.Seconds(0.5f);
        audio.Played.Clear();
        run.Tap("Canvas/Setting");
        run.Seconds(0.5f);
        run.Tap("Canvas/SettingPanel/Card/Close");
        Assert.Equal(["click", "pop", "click", "pop"], audio.Clips.Where(c => c != "music"));
    }

    // payouts: the amounts paid in each frame, gold then gems; coins: how often the coins sound.
    public static TheoryData<int[][], int> Payouts => new()
    {
        { [[10, 2]], 1 },
        { [[10, 0], [0, 2]], 2 },
        { [[0, 0]], 0 },
        { [[-5, 0]], 0 },
    };

    [Theory, MemberData(nameof(Payouts))]
    public void A_payout_rings_the_coins_once_a_frame_whatever_it_pays(int[][] payouts, int coins)
    {
        var (run, audio) = Heard("LevelSelection");
        using var _ = run;
        run.Tick(2);
        foreach (var frame in payouts)
        {
            Payout.Add(run.Prefs, StoredKeys.Gold, frame[0]);
            Payout.Add(run.Prefs, StoredKeys.Gems, frame[1]);
            run.Tick(1);
        }
        Assert.Equal(coins, audio.Clips.Count(c => c == "coins"));
    }

    /// <summary>A run of the game's scenes whose sound is written down, from <paramref name="scene"/> on (<paramref name="before"/> sets up its store).</summary>
    private static (GameRun, RecordingAudio) Heard(string scene, Action<GameRun>? before = null)
    {
        var run = new GameRun();
        before?.Invoke(run);
        var audio = new RecordingAudio();
        run.Runtime.Audio = audio;
        run.Load(scene);
        return (run, audio);
    }

    private static ScriptRunner Script(string json)
    {
        Assert.True(ScriptRunner.TryParse(json, "sound.json", TreatmentRoomGame.Description.ScriptSteps, out var script, out var error), error);
        return script;
    }

    private static void Play(GameRun run, string json)
    {
        var script = Script(json);
        for (int frame = 0; frame < 60 * 120 && !script.Done && !script.Failed; frame++)
        {
            script.Step(run.Runtime);
            run.Runtime.Tick(TestGame.Dt);
        }
        Assert.True(script.Done, script.Error);
    }
}
