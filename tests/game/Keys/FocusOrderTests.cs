/*
 * Drives the game by keys alone and compares object paths with a table of expected ones. For each
 * screen, a test loads the scene, opens a panel if one is named, checks the list of focusable
 * buttons, then shows the focus with a first key and follows a walk of further keys. A second test
 * covers how the focus hides and returns as the player changes between mouse and keys. Both send
 * keys through Press and read the result through Focused, which gives null while no focus is
 * visible.
 */
using TreatmentRoom.Engine;

namespace TreatmentRoom.Game.Tests.Keys;

/// <summary>
/// Each screen as the keys see it: what the focus may rest on (top to bottom, then left to right), where it
/// starts, and where the arrows take it from there (they stop at the edges: no wrapping).
/// </summary>
public class FocusOrderTests
{
    /// <summary>
    /// Open is empty for the scene as loaded, "Escape" for what that key opens, or the name of an
    /// operation to press. First is where the focus shows up on the first key, and Walk continues
    /// from there, each move starting where the one before it ended.
    /// </summary>
    public sealed record Screen(string Scene, string Open, string First, string[] Focusable, (Key Key, string Then)[] Walk)
    {
        /// <summary>
        /// Names the case in failure messages, such as "MainScene with Escape", in place of the
        /// record's own listing of its members.
        /// </summary>
        public override string ToString() => Open.Length == 0 ? Scene : $"{Scene} with {Open}";
    }

    /// <summary>
    /// The dots count from 0 while the cards count from 1, so eleven patients end at Tap10 and ten
    /// levels at Tap9.
    /// </summary>
    private static readonly string[] PatientDots = Enumerable.Range(0, 11).Select(i => $"Canvas/Dots/Tap{i}").ToArray();
    private static readonly string[] LevelDots = Enumerable.Range(0, 10).Select(i => $"Canvas/Dots/Tap{i}").ToArray();

    /// <summary>
    /// Focusable is compared in order, so a button added, removed or moved to another row on a
    /// screen changes its entry here. A move that repeats the path before it expects the focus to
    /// stay put, as at an edge. An empty list, as in Level1, means that no button takes the focus,
    /// yet First and Walk still name the tool held by the keys.
    /// </summary>
    public static TheoryData<Screen> Screens => new()
    {
        new Screen("MainScene", "", "Canvas/Play",
            ["Canvas/Wallet/Gold", "Canvas/Wallet/Gems", "Canvas/Quit", "Canvas/Setting", "Canvas/Shop", "Canvas/Gift",
             "Canvas/Play", "Canvas/Rate", "Canvas/More", "Canvas/Share"],
            [(Key.Up, "Canvas/Gift"), (Key.Up, "Canvas/Wallet/Gold"), (Key.Up, "Canvas/Wallet/Gold"),
             (Key.Left, "Canvas/Gift"), (Key.Left, "Canvas/Shop"), (Key.Left, "Canvas/Setting"),
             (Key.Right, "Canvas/Shop"), (Key.Right, "Canvas/Gift"), (Key.Right, "Canvas/Wallet/Gold"), (Key.Right, "Canvas/Wallet/Gems"),
             (Key.Right, "Canvas/Wallet/Gems"), (Key.Down, "Canvas/Share"), (Key.Down, "Canvas/Share")]),
        new Screen("MainScene", "MainScript.Setting", "Canvas/SettingPanel/Card/Music",
            ["Canvas/SettingPanel/Card/Close", "Canvas/SettingPanel/Card/Music", "Canvas/SettingPanel/Card/Sound",
             .. new[] { "en", "es", "fr", "de", "pt-BR", "it", "pl", "tr" }.Select(f => "Canvas/SettingPanel/Card/Flags/" + f)],
            [(Key.Up, "Canvas/SettingPanel/Card/Close"), (Key.Up, "Canvas/SettingPanel/Card/Close"),
             (Key.Left, "Canvas/SettingPanel/Card/Sound"), (Key.Left, "Canvas/SettingPanel/Card/Music"),
             (Key.Left, "Canvas/SettingPanel/Card/Flags/en"), (Key.Right, "Canvas/SettingPanel/Card/Flags/es")]),
        // Of the quit question's two answers, as big and as far from the middle, the one that stays in the game.
        new Screen("MainScene", "Escape", "Canvas/QuitPanel/Card/No",
            ["Canvas/QuitPanel/Card/Close", "Canvas/QuitPanel/Card/No", "Canvas/QuitPanel/Card/Yes"],
            [(Key.Right, "Canvas/QuitPanel/Card/Yes"), (Key.Right, "Canvas/QuitPanel/Card/Close"), (Key.Right, "Canvas/QuitPanel/Card/Close")]),
        new Screen("CharacterSelection", "", "Canvas/Window/Patient1/Buttons/Choose",
            ["Canvas/Nav/Back", "Canvas/Wallet/Gold", "Canvas/Wallet/Gems", "Canvas/Window/Patient2/Tap", "Canvas/Next",
             "Canvas/Window/Patient1/Buttons/Choose", .. PatientDots],
            // Left and right on the cards turn the pager, and the focus rides on the card in view.
            [(Key.Left, "Canvas/Window/Patient1/Buttons/Choose"), (Key.Right, "Canvas/Window/Patient2/Buttons/Buy"),
             (Key.Left, "Canvas/Window/Patient1/Buttons/Choose"),
             (Key.Up, "Canvas/Wallet/Gold"), (Key.Left, "Canvas/Nav/Back"), (Key.Left, "Canvas/Nav/Back"),
             (Key.Right, "Canvas/Wallet/Gold"), (Key.Right, "Canvas/Wallet/Gems"), (Key.Right, "Canvas/Next"), (Key.Right, "Canvas/Next"),
             (Key.Down, "Canvas/Dots/Tap10"), (Key.Down, "Canvas/Dots/Tap10")]),
        new Screen("LevelSelection", "", "Canvas/Window/Level1/Play",
            ["Canvas/Back", "Canvas/Wallet/Gold", "Canvas/Wallet/Gems", "Canvas/Window/Level2/Tap", "Canvas/Next",
             "Canvas/Window/Level1/Play", "Canvas/StickerButton", .. LevelDots],
            [(Key.Right, "Canvas/Window/Level2/Lock"), (Key.Left, "Canvas/Window/Level1/Play"),
             (Key.Up, "Canvas/Wallet/Gold"), (Key.Left, "Canvas/Back"), (Key.Left, "Canvas/Back"),
             (Key.Right, "Canvas/Wallet/Gold"), (Key.Right, "Canvas/Wallet/Gems"), (Key.Right, "Canvas/Next"),
             (Key.Down, "Canvas/Dots/Tap9"), (Key.Down, "Canvas/Dots/Tap9")]),
        // In play the keys hold the tool the guide points at; the pause button is Escape's.
        new Screen("Level1", "", "Tray/Box/Cotton", [],
            [(Key.Up, "Tray/Box/Cotton"), (Key.Left, "Tray/Box/Cotton")]),
        new Screen("Level1", "Escape", "Level/Canvas/PausePanel/Card/Resume",
            ["Level/Canvas/PausePanel/Card/Home", "Level/Canvas/PausePanel/Card/Resume", "Level/Canvas/PausePanel/Card/Restart"],
            [(Key.Up, "Level/Canvas/PausePanel/Card/Resume"), (Key.Left, "Level/Canvas/PausePanel/Card/Home"),
             (Key.Left, "Level/Canvas/PausePanel/Card/Home"), (Key.Right, "Level/Canvas/PausePanel/Card/Resume"),
             (Key.Right, "Level/Canvas/PausePanel/Card/Restart"), (Key.Right, "Level/Canvas/PausePanel/Card/Restart")]),
    };

    /// <summary>
    /// Moves depend on each other: once one lands elsewhere, the rest would start from the wrong
    /// place, so the test stops at the first mismatch and reports its number, counted from 1.
    /// </summary>
    [Theory]
    [MemberData(nameof(Screens))]
    public void The_keys_walk_each_screen_in_order(Screen screen)
    {
        using var run = new GameRun(screen.Scene);
        run.Seconds(2);
        // Escape goes in as a key, while other openings run as a one-step script, for example [ {
        // "press": "MainScript.Setting" } ]. The doubled dollar sign keeps the script's single
        // braces literal.
        if (screen.Open == "Escape") run.Escape();
        else if (screen.Open.Length > 0) run.Run($$"""[ { "press": "{{screen.Open}}" } ]""");
        run.Seconds(1);
        var focus = run.Runtime.Ui.Focus;
        Assert.Equal(screen.Focusable, focus.Focusable().Select(b => b.Owner.Path));

        // Nothing shows before the first key, and that key only reveals the focus without moving
        // it. Down is therefore spent on reaching First and isn't part of Walk.
        Assert.Null(Focused(run));
        Press(run, Key.Down);
        Assert.Equal(screen.First, Focused(run));
        for (int i = 0; i < screen.Walk.Length; i++)
        {
            Press(run, screen.Walk[i].Key);
            Assert.True(screen.Walk[i].Then == Focused(run), $"{screen}, move {i + 1} ({screen.Walk[i].Key}): on {Focused(run)}");
        }
    }

    [Fact]
    public void The_focus_is_hidden_until_a_key_and_gone_when_the_mouse_moves()
    {
        using var run = new GameRun("MainScene");
        run.Seconds(1);
        Assert.Null(Focused(run));
        // Right reveals the focus on the same button as Down does in the table, so the starting
        // place doesn't depend on which arrow comes first.
        Press(run, Key.Right);
        Assert.Equal("Canvas/Play", Focused(run));
        // The pointer moves without being pressed, which is enough to hide the focus. The tick has
        // to follow, as the fed position is handled in a frame.
        run.Pointer(false, new System.Numerics.Vector2(100, 100));
        run.Tick();
        Assert.Null(Focused(run));
        // Back on the keys, the focus comes back where it was, without the key doing anything else.
        Press(run, Key.Enter);
        Assert.Equal("Canvas/Play", Focused(run));
        Assert.Equal("MainScene", run.Runtime.SceneName);
    }

    /// <summary>
    /// Gives the key a frame of its own, then lets half a second of game time pass, so the focus is
    /// read after movement started by the key, such as a pager turning to the next card, has had
    /// time to run.
    /// </summary>
    private static void Press(GameRun run, Key key)
    {
        run.Runtime.Input.FeedKey(key);
        run.Tick();
        run.Seconds(0.5f);
    }

    /// <summary>
    /// An object held in the world, such as a tool in a level, is preferred to the current button.
    /// A hidden focus gives null even if it still remembers a button, which is what the tests rely
    /// on to tell hidden from shown.
    /// </summary>
    private static string? Focused(GameRun run) => run.Runtime.Ui.Focus is { Visible: true } f ? (f.World ?? f.Current?.Owner)?.Path : null;
}
