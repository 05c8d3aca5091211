using TreatmentRoom.Engine;

namespace TreatmentRoom.Game.Tests.Shell;

/// <summary>The menu's music and sound switches: what the player hears, the off marks and the stored pair.</summary>
public class SoundSwitchTests
{
    public enum Pair { Music, Sound }

    public enum Press
    {
        None,
        /// <summary>Pressed as soon as the menu shows, before its 0.1 s set-up has read the store.</summary>
        BeforeSetUp,
        AfterSetUp,
        TwiceAfterSetUp,
    }

    private const string Settings = "Canvas/SettingPanel";

    // stored: the pair in the store when the menu opens, null for none; then the presses; then,
    // with restart, the game is closed and opened again over the same store.
    public static TheoryData<Pair, int[]?, Press, bool, bool, int, int> Cases => new()
    {
        // pair        stored   presses                 restart  on     first second
        { Pair.Music, null,   Press.None,             false,   true,  0, 0 },
        { Pair.Music, null,   Press.AfterSetUp,       false,   false, 1, 0 },
        { Pair.Music, null,   Press.BeforeSetUp,      false,   false, 1, 0 },
        { Pair.Music, [1, 0], Press.None,             false,   false, 1, 0 },
        { Pair.Music, [1, 0], Press.AfterSetUp,       false,   true,  0, 1 },
        { Pair.Music, [1, 0], Press.BeforeSetUp,      false,   false, 1, 0 },
        { Pair.Music, [0, 1], Press.None,             false,   true,  0, 1 },
        { Pair.Music, [0, 1], Press.AfterSetUp,       false,   false, 1, 0 },
        { Pair.Music, [1, 0], Press.TwiceAfterSetUp,  false,   false, 1, 0 },
        { Pair.Music, null,   Press.AfterSetUp,       true,    false, 1, 0 },
        { Pair.Music, [1, 0], Press.AfterSetUp,       true,    true,  0, 1 },
        // Both keys 1: the music's two tests both run, so the second (on) wins; the sound's "otherwise" keeps it off.
        { Pair.Music, [1, 1], Press.None,             false,   true,  1, 1 },
        { Pair.Music, [1, 1], Press.AfterSetUp,       false,   false, 1, 0 },
        { Pair.Sound, null,   Press.None,             false,   true,  0, 0 },
        { Pair.Sound, null,   Press.AfterSetUp,       false,   false, 1, 0 },
        { Pair.Sound, null,   Press.BeforeSetUp,      false,   false, 1, 0 },
        { Pair.Sound, [1, 0], Press.None,             false,   false, 1, 0 },
        { Pair.Sound, [1, 0], Press.AfterSetUp,       false,   true,  0, 1 },
        { Pair.Sound, [1, 0], Press.BeforeSetUp,      false,   false, 1, 0 },
        { Pair.Sound, [0, 1], Press.None,             false,   true,  0, 1 },
        { Pair.Sound, [0, 1], Press.AfterSetUp,       false,   false, 1, 0 },
        { Pair.Sound, [1, 0], Press.TwiceAfterSetUp,  false,   false, 1, 0 },
        { Pair.Sound, null,   Press.AfterSetUp,       true,    false, 1, 0 },
        { Pair.Sound, [1, 0], Press.AfterSetUp,       true,    true,  0, 1 },
        { Pair.Sound, [1, 1], Press.None,             false,   false, 1, 1 },
        { Pair.Sound, [1, 1], Press.AfterSetUp,       false,   true,  0, 1 },
    };

    [Theory, MemberData(nameof(Cases))]
    public void A_switch_plays_marks_and_stores_its_state(Pair pair, int[]? stored, Press presses, bool restart, bool on, int first, int second)
    {
        var (key1, key2) = pair == Pair.Music ? (StoredKeys.MusicOff, StoredKeys.MusicOn) : (StoredKeys.SoundOff, StoredKeys.SoundOn);
        using var game = new StoredGame();
        var run = game.Run;
        if (stored is not null)
        {
            run.Prefs.SetInt(key1, stored[0]);
            run.Prefs.SetInt(key2, stored[1]);
        }
        run.Load("MainScene");

        if (presses != Press.None)
        {
            if (presses != Press.BeforeSetUp) run.Seconds(0.2f);
            run.Tap("Canvas/Setting");
            run.Tap($"{Settings}/Card/{pair}");
            if (presses == Press.BeforeSetUp) Assert.True(run.Runtime.Time.TimeSinceStart < 0.1, "the press came after the set-up");
            if (presses == Press.TwiceAfterSetUp) run.Tap($"{Settings}/Card/{pair}");
        }
        run.Seconds(0.5f);
        if (restart) run = game.Restart().Load("MainScene");
        run.Seconds(0.5f);

        Assert.Equal(on, Hears(run, pair));
        Assert.Equal(!on, run.Object($"{Settings}/Card/{pair}/Off").ActiveSelf);
        Assert.Equal((first, second), (run.Prefs.GetInt(key1), run.Prefs.GetInt(key2)));
        Assert.Empty(run.Services.Log.Errors);
    }

    /// <summary>Music: its source is on. Sound: a click now switches the click source on.</summary>
    internal static bool Hears(GameRun run, Pair pair)
    {
        if (pair == Pair.Music) return run.Get<AudioSource>("Audio/Music").Enabled;
        var source = run.Get<AudioSource>("Audio/Click");
        Assert.False(source.Enabled, "a click is still sounding");
        run.Get<BTN_CLICK>("Audio/Click").Click();
        return source.Enabled;
    }
}
