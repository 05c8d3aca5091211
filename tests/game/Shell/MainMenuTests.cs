/*
 * Plays the game's real main menu scene by tapping objects at their paths, then reads the result
 * from the scene, the store, the clipboard, the notices or the analytics events. Menu() loads the
 * scene and lets it settle, and each test disposes its own run. Share, Rate and More stop at the
 * grown-ups' question, so those tests answer it before they look for an effect. The quit test uses
 * a store on disk instead, because it has to close the game and open it again.
 */
using System.Diagnostics;
using TreatmentRoom.Engine;

namespace TreatmentRoom.Game.Tests.Shell;

/// <summary>The main menu's buttons, panels, links, sharing, quitting and start event.</summary>
public class MainMenuTests
{
    /// <summary>
    /// The 0.2 s of frames lets the scene settle before the first tap. The test of the music
    /// setting waits as long after switching the menu back on.
    /// </summary>
    private static GameRun Menu(GameServices? services = null)
    {
        var run = new GameRun("MainScene", services);
        run.Seconds(0.2f);
        return run;
    }

    /// <summary>
    /// Matches the whole name, version included, so an event sent under another version counts as
    /// none.
    /// </summary>
    private static int StartEvents(GameRun run) => run.Services.Analytics.Events.Count(e => e.Name == "Start_Game_v_1.0.0");

    [Fact]
    public void Each_activation_of_the_menu_sends_one_start_event_and_applies_the_store_again()
    {
        using var run = Menu();
        // A further second of frames shows that the event belongs to the activation and is not
        // repeated while the menu stays up.
        run.Seconds(1);
        Assert.Equal(1, StartEvents(run));
        Assert.Empty(run.Services.Analytics.Events.Single(e => e.Name == "Start_Game_v_1.0.0").Parameters);

        var menu = run.Object("Menu");
        menu.SetActive(false);
        // Written while the menu is off, so the silent music and the Off mark below can only come
        // from its reading the store again.
        run.Prefs.SetInt(StoredKeys.MusicOff, 1);
        menu.SetActive(true);
        Assert.Equal(2, StartEvents(run));
        run.Seconds(0.2f);
        Assert.False(run.Get<AudioSource>("Audio/Music").Enabled);
        Assert.True(run.Object("Canvas/SettingPanel/Card/Music/Off").ActiveSelf);

        run.Load("MainScene");
        // The count carries on from 2 to 3 because the services outlive the scene that is
        // replaced.
        Assert.Equal(3, StartEvents(run));
    }

    [Fact]
    public void Play_opens_the_patient_screen()
    {
        using var run = Menu();
        run.Tap("Canvas/Play");
        Assert.Equal("CharacterSelection", run.Runtime.SceneName);
    }

    [Theory]
    [InlineData("Gold")]
    [InlineData("Gems")]
    [InlineData("Bundle")]
    public void The_shop_button_always_opens_the_gold_tab(string lastTab)
    {
        using var run = Menu();
        run.Tap("Canvas/Shop");
        // Leaves the shop on this tab before closing it, so that a remembered tab would show at
        // the next opening.
        run.Tap($"Canvas/ShopPanel/Card/Tabs/{lastTab}");
        run.Tap("Canvas/ShopPanel/Card/Close");
        Assert.False(run.Object("Canvas/ShopPanel").ActiveSelf);

        run.Tap("Canvas/Shop");
        Assert.True(run.Object("Canvas/ShopPanel").ActiveSelf);
        Assert.True(run.Object("Canvas/ShopPanel/Card/Pages/Gold").ActiveSelf);
        Assert.False(run.Object("Canvas/ShopPanel/Card/Pages/Gems").ActiveSelf);
        Assert.False(run.Object("Canvas/ShopPanel/Card/Pages/Bundle").ActiveSelf);
        Assert.False(run.Object("Canvas/ShopPanel/Card/Tabs/Gold/Unselected").ActiveSelf);
    }

    // Escape is the back button: with a panel open it closes it, on the bare menu it asks to quit.
    [Theory]
    [InlineData(null, "Canvas/QuitPanel", true)]
    [InlineData("Canvas/Setting", "Canvas/SettingPanel", false)]
    [InlineData("Canvas/Gift", "Canvas/GiftPanel", false)]
    [InlineData("Canvas/Quit", "Canvas/QuitPanel", false)]
    [InlineData("Canvas/Shop", "Canvas/ShopPanel", false)]
    [InlineData("Canvas/Wallet/Gems", "Canvas/ShopPanel", false)]
    public void Escape_closes_the_open_panel_or_asks_to_quit(string? opener, string panel, bool openAfter)
    {
        using var run = Menu();
        // With no opener the menu is bare, and the same key has to open the quit panel instead of
        // closing one.
        if (opener is not null)
        {
            run.Tap(opener);
            Assert.True(run.Object(panel).ActiveSelf);
        }
        run.Escape();
        Assert.Equal(openAfter, run.Object(panel).ActiveSelf);
        // Holds in every row: Escape may show or hide the quit panel, but does not itself request
        // the quit.
        Assert.False(run.Runtime.App.QuitRequested);
    }

    [Theory]
    [InlineData("Canvas/Setting", "Canvas/SettingPanel/Card/Close", "Canvas/SettingPanel")]
    [InlineData("Canvas/Gift", "Canvas/GiftPanel/Card/Close", "Canvas/GiftPanel")]
    [InlineData("Canvas/Gift", "Canvas/GiftPanel/Card/OK", "Canvas/GiftPanel")]
    [InlineData("Canvas/Quit", "Canvas/QuitPanel/Card/Close", "Canvas/QuitPanel")]
    [InlineData("Canvas/Quit", "Canvas/QuitPanel/Card/No", "Canvas/QuitPanel")]
    [InlineData("Canvas/Shop", "Canvas/ShopPanel/Card/Close", "Canvas/ShopPanel")]
    public void A_panel_opens_over_the_menu_keeps_presses_from_it_and_closes(string opener, string closer, string panel)
    {
        using var run = Menu();
        // The gift of a day already given (here the last day a clock can show) leaves the store alone too.
        run.Prefs.SetInt(StoredKeys.GiftDay, DailyGift.DayKey(DateTime.MaxValue));
        // Taken after the gift day is set, so the comparison at the end covers just what opening,
        // pressing and closing do.
        var before = run.Prefs.All();
        run.Tap(opener);
        Assert.True(run.Object(panel).ActiveSelf);

        // Every menu button lies under the dimmer now.
        foreach (var button in new[] { "Canvas/Play", "Canvas/Setting", "Canvas/Shop", "Canvas/Gift", "Canvas/Rate", "Canvas/More", "Canvas/Share", "Canvas/Quit", "Canvas/Wallet/Gold" })
            Assert.True(run.Runtime.Ui.IsCovered(run.Get<Button>(button), run.ScreenPoint(button)), $"{button} can be pressed through {panel}");
        // IsCovered is the engine's own answer; this real tap at the centre of Play confirms that
        // the press does not get through.
        run.Tap("Canvas/Play");
        Assert.Equal("MainScene", run.Runtime.SceneName);

        run.Tap(closer);
        Assert.False(run.Object(panel).ActiveSelf);
        Assert.Equal(before, run.Prefs.All());
        Assert.False(run.Runtime.App.QuitRequested);
    }

    [Fact]
    public void A_panel_grows_in_over_a_quarter_second_even_while_the_game_is_paused()
    {
        using var run = Menu();
        run.Runtime.Time.Scale = 0;
        run.Tap("Canvas/Setting");
        var card = run.Object("Canvas/SettingPanel/Card").Transform;
        // Right after the tap the card is already growing but not yet full size, although game
        // time stands still. An animation that ran on scaled time would stay at its first size and
        // fail the check below.
        Assert.InRange(card.LocalScale.X, 0.9f, 0.99f);
        run.Seconds(0.25f);
        Assert.Equal(1f, card.LocalScale.X, 3);
    }

    [Fact]
    public void Yes_on_the_quit_panel_ends_the_game_and_keeps_every_stored_value()
    {
        using var game = new StoredGame();
        var run = game.Run;
        run.Prefs.SetInt(StoredKeys.Gold, 250);
        run.Prefs.SetInt(StoredKeys.Gems, 7);
        run.Prefs.SetInt(StoredKeys.Lock(2), 1);
        run.Prefs.SetInt(StoredKeys.Bought(0), 1);
        // Loads the menu after the values are stored, so it starts from them as it would for a
        // returning player.
        run.Load("MainScene");
        run.Seconds(0.2f);
        run.Tap("Canvas/Setting");
        run.Tap("Canvas/SettingPanel/Card/Music");
        run.Tap("Canvas/SettingPanel/Card/Close");
        // Taken after the music setting is changed through the panel, so that the change must
        // survive as well.
        var kept = run.Prefs.All();

        run.Tap("Canvas/Quit");
        run.Tap("Canvas/QuitPanel/Card/Yes");
        // Yes only raises a flag here and the run goes on; Restart below does the closing and
        // reopening.
        Assert.True(run.Runtime.App.QuitRequested);

        // The variable must be assigned again, because Restart disposes the run it held.
        run = game.Restart();
        Assert.Equal(kept, run.Prefs.All());
        // Named values are checked too, since two equal but empty stores would pass the comparison
        // above.
        Assert.Equal(250, run.Prefs.GetInt(StoredKeys.Gold));
        Assert.Equal(1, run.Prefs.GetInt(StoredKeys.MusicOff));
    }

    [Fact]
    public void Share_puts_the_text_on_the_clipboard_and_says_so()
    {
        using var run = Menu();
        run.Tap("Canvas/Share");
        run.AnswerTheGate();
        var text = run.Get<MainScript>("Menu").Share;
        // Looks at the text itself first, because an empty text would match an equally empty
        // clipboard.
        Assert.Contains("Treatment Room", text);
        Assert.Equal(text, run.Services.Clipboard.Text);
        Assert.Equal(["Copied to clipboard"], run.Services.Notices.Shown);
        Assert.Empty(run.Services.Log.Errors);
    }

    [Fact]
    public void The_rate_and_more_games_buttons_open_their_links()
    {
        var opened = new List<string>();
        // Records the address instead of opening it and returns 0, so no browser starts during the
        // test. The test of a link that cannot be opened returns 3 here.
        var services = TestServices.InMemory(openLink: url => { opened.Add(url); return Task.FromResult(0); },
            network: () => false);
        var log = services.Log;
        using var run = Menu(services);
        var menu = run.Get<MainScript>("Menu");

        run.Tap("Canvas/Rate");
        run.AnswerTheGate();
        run.Tap("Canvas/More");
        run.AnswerTheGate();
        // Compares in order: Rate must have opened its link before More was tapped.
        Assert.Equal([menu.Rate_US, menu.More_US], opened);
        Assert.All(opened, url => Assert.StartsWith("https://", url));
        Assert.Empty(log.Warnings);
    }

    [Fact]
    public void Every_button_of_the_menu_clicks_first()
    {
        using var run = Menu();
        var click = run.Get<BTN_CLICK>("Audio/Click");
        var buttons = run.Runtime.Components.OfType<Button>().ToList();
        // Without this, a scene with no buttons would pass, as the loop would check nothing.
        Assert.NotEmpty(buttons);
        foreach (var button in buttons)
        {
            // Two is the least a working button can have: the click sound and one action of its
            // own.
            Assert.True(button.Listeners.Count >= 2, $"{button.Owner.Path} does nothing but click, or does not click");
            // The click has to be the first listener and belong to the one shared click object,
            // not to a copy elsewhere in the scene.
            Assert.Same(click, button.Listeners[0].Target);
            Assert.Equal(nameof(BTN_CLICK.Click), button.Listeners[0].Operation);
        }
    }
}
