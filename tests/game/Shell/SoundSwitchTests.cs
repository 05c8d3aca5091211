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
        var (key1, key2) = Keys(pair);
        using var game = new StoredGame();
        var run = OpenMenu(game, pair, stored);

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

    // What a switch shows at a glance, from the stored choice and a press: on is mint with the knob to the
    // right and the plain icon; off is grey with the knob to the left and the icon crossed out, laid over the
    // whole switch so nothing of the on look shows through.
    public static TheoryData<Pair, int[]?, bool, bool> Looks => new()
    {
        // pair        stored   press  on
        { Pair.Music, null,   false, true },
        { Pair.Music, [1, 0], false, false },
        { Pair.Music, [0, 1], false, true },
        { Pair.Music, [1, 0], true,  true },
        { Pair.Music, null,   true,  false },
        { Pair.Sound, null,   false, true },
        { Pair.Sound, [1, 0], false, false },
        { Pair.Sound, [0, 1], false, true },
        { Pair.Sound, [1, 0], true,  true },
        { Pair.Sound, null,   true,  false },
    };

    [Theory, MemberData(nameof(Looks))]
    public void A_switch_looks_on_or_off_as_it_is(Pair pair, int[]? stored, bool press, bool on)
    {
        using var game = new StoredGame();
        var run = OpenMenu(game, pair, stored);
        run.Seconds(0.2f);
        run.Tap("Canvas/Setting");
        var path = $"{Settings}/Card/{pair}";
        if (press) run.Tap(path);
        run.Seconds(0.5f);

        var off = run.Object($"{path}/Off");
        Assert.Equal(!on, off.ActiveInHierarchy);
        var face = on ? path : $"{path}/Off";
        var (centre, size) = run.Get<RectTransform>(path).ScreenRect();
        Assert.Equal((centre, size), run.Get<RectTransform>($"{path}/Off").ScreenRect());

        var plate = run.Get<Image>(face).Color;
        float spread = Math.Max(plate.R, Math.Max(plate.G, plate.B)) - Math.Min(plate.R, Math.Min(plate.G, plate.B));
        if (on) Assert.True(plate.G > plate.R + 0.3f && plate.G > plate.B, $"{path} is on but its plate {plate} is not green");
        else Assert.True(spread < 0.12f, $"{path} is off but its plate {plate} is not grey");

        float knob = run.Get<RectTransform>($"{face}/Knob").ScreenRect().Center.X;
        Assert.True(on ? knob > centre.X + size.X / 5 : knob < centre.X - size.X / 5,
            $"{path}: the knob at x {knob} is not to the {(on ? "right" : "left")} of the switch's centre {centre.X}");
        Assert.Equal(!on, run.Get<Image>($"{face}/Icon").Art.EndsWith("-off.svg", StringComparison.Ordinal));
    }

    private static (string Off, string On) Keys(Pair pair) =>
        pair == Pair.Music ? (StoredKeys.MusicOff, StoredKeys.MusicOn) : (StoredKeys.SoundOff, StoredKeys.SoundOn);

    /// <summary>The menu opened over a store holding the pair (off key, on key), or neither when null.</summary>
    private static GameRun OpenMenu(StoredGame game, Pair pair, int[]? stored)
    {
        var (off, on) = Keys(pair);
        if (stored is not null)
        {
            game.Run.Prefs.SetInt(off, stored[0]);
            game.Run.Prefs.SetInt(on, stored[1]);
        }
        return game.Run.Load("MainScene");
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
