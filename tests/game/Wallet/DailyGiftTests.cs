/*
 * Plays the menu's daily gift in a running game whose local time the test supplies, then reads the
 * stored balances, the panel's objects and the labels. Tests that move the clock or restart the
 * game use StoredGame with a lambda over a local variable, so assigning that variable sets the
 * game's time. The others fix one date in in-memory services. Each test has MainScene loaded and
 * lets it run a little before asking for the gift, since the button, panel and purse all belong to
 * that scene.
 */
using TreatmentRoom.Engine;
using TreatmentRoom.Game.Tests.Shell;
using TreatmentRoom.TestKit;

namespace TreatmentRoom.Game.Tests.Wallet;

/// <summary>The menu's daily gift: once per local calendar day, kept by its stored day across restarts and clocks set back or forward.</summary>
public class DailyGiftTests
{
    private const string Gift = "Canvas/GiftPanel/Card/Gift";

    // One visit to the gift: the day and hour the clock says, whether the game was restarted before it, and what the
    // gift gave: "gold" (20), "gem" (1) or "none". In January 2027 the 3rd, 6th, 9th and 12th are gem days.
    public static TheoryData<string, (int Day, int Hour, bool Restart, string Gives)[]> Visits() => new()
    {
        { "same day twice", [(4, 9, false, "gold"), (4, 23, false, "none")] },
        { "next day", [(4, 23, false, "gold"), (5, 0, false, "gold")] },
        { "restart", [(4, 9, false, "gold"), (4, 10, true, "none"), (5, 8, true, "gold")] },
        { "clock back", [(4, 9, false, "gold"), (2, 9, false, "none"), (3, 9, true, "none"), (4, 12, false, "none"), (5, 9, false, "gold")] },
        { "clock forward", [(4, 9, false, "gold"), (9, 9, false, "gem"), (4, 10, true, "none"), (9, 10, false, "none"), (10, 9, false, "gold")] },
        { "gem day first", [(3, 9, false, "gem"), (4, 9, false, "gold")] },
    };

    [Theory]
    [MemberData(nameof(Visits))]
    public void The_gift_pays_once_per_calendar_day_and_never_again_for_a_day_already_paid_or_an_earlier_one(
        string story, (int Day, int Hour, bool Restart, string Gives)[] visits)
    {
        // The lambda below captures the variable, not its value, so each visit's assignment
        // changes the time the game reads from then on.
        var now = new DateTime(2027, 1, 1);
        using var game = new StoredGame(localTime: () => now);
        foreach (var (day, hour, restart, gives) in visits)
        {
            // Set before a restart, so that the new run already starts on the visit's day.
            now = new DateTime(2027, 1, day, hour, 30, 0);
            var run = restart ? game.Restart() : game.Run;
            // A visit without a restart stays in the open menu, so "next day" also covers midnight
            // passing under a live scene.
            if (run.Runtime.SceneName != "MainScene") run.Load("MainScene");
            run.Tick(1);
            int gold = run.Prefs.GetInt(StoredKeys.Gold), gems = run.Prefs.GetInt(StoredKeys.Gems);

            run.Get<MainScript>("Menu").Gift_Yes();
            run.Seconds(2);
            var paid = (run.Prefs.GetInt(StoredKeys.Gold) - gold, run.Prefs.GetInt(StoredKeys.Gems) - gems);
            // Words other than "gold" and "gem" expect no change in either balance.
            var expected = gives switch { "gold" => (20, 0), "gem" => (0, 1), _ => (0, 0) };
            Assert.True(expected == paid, $"{story}, 2027-01-{day:00} {hour}:30: paid {paid}, expected {gives}");
            Assert.Equal(gives != "none", run.Active(Gift + "/Given"));
            Assert.Equal(gives == "none", run.Active(Gift + "/Later"));
            run.Get<MainScript>("Menu").Gift_Close();
        }
        // The stored day is a number of the form yyyymmdd, and refused visits must not lower it:
        // "clock back" pays on the 4th and 5th and ends at 20270105. Max throws on an empty
        // sequence, so a story needs at least one paid visit.
        Assert.Equal(20270100 + visits.Where(v => v.Gives != "none").Max(v => v.Day), game.Run.Prefs.GetInt(StoredKeys.GiftDay));
    }

    [Theory]
    [InlineData(4, "Given/Gold", StoredKeys.Gold, 20, "Canvas/Wallet/Gold/Amount")]
    [InlineData(6, "Given/Gem", StoredKeys.Gems, 1, "Canvas/Wallet/Gems/Amount")]
    public void The_prize_is_shown_flying_to_the_purse_which_shows_it_with_the_coins_as_it_lands(
        int day, string prize, string key, int amount, string purse)
    {
        var audio = new RecordingAudio();
        using var run = new GameRun(services: TestServices.InMemory(localTime: () => new DateTime(2027, 1, day, 8, 0, 0)));
        run.Runtime.Audio = audio;
        run.Load("MainScene");
        run.Seconds(0.5f);

        run.Tap("Canvas/Gift");
        run.Seconds(0.7f);
        // The prize is stored before it lands: at this moment the balance holds it while the purse
        // still shows 0 and no coin sound has started.
        Assert.Equal(amount, run.Prefs.GetInt(key));
        Assert.True(run.Active(Gift + "/" + prize));
        Assert.Equal("+" + amount, run.Get<Text>(Gift + "/" + prize + "/Amount").Value);
        Assert.Equal("0", run.Get<Text>(purse).Value);
        Assert.DoesNotContain("coins", audio.Clips);

        run.Seconds(1);
        Assert.Equal(amount.ToString(), run.Get<Text>(purse).Value);
        Assert.Single(audio.Clips, c => c == "coins");
    }

    [Fact]
    public void The_gift_button_marks_a_waiting_gift_until_it_is_given_and_again_the_next_day()
    {
        var now = new DateTime(2027, 1, 4, 9, 0, 0);
        using var game = new StoredGame(localTime: () => now);
        const string Mark = "Canvas/Gift/Waiting";
        game.Run.Load("MainScene");
        game.Run.Tick(1);
        Assert.True(game.Run.Active(Mark));

        game.Run.Tap("Canvas/Gift");
        Assert.False(game.Run.Active(Mark));
        game.Restart().Load("MainScene");
        game.Run.Tick(1);
        Assert.False(game.Run.Active(Mark), "a gift given today is marked waiting after a restart");

        now = now.AddDays(1);
        // The menu is loaded again after the clock moves, so this checks the mark of a fresh menu,
        // not of one left open overnight.
        game.Run.Load("MainScene");
        game.Run.Tick(1);
        Assert.True(game.Run.Active(Mark));
    }

    [Fact]
    public void A_gift_panel_closed_before_its_prize_lands_still_leaves_the_purse_showing_it()
    {
        using var run = new GameRun(services: TestServices.InMemory(localTime: () => new DateTime(2027, 1, 4, 8, 0, 0)));
        run.Load("MainScene");
        run.Seconds(0.5f);
        run.Tap("Canvas/Gift");
        run.Seconds(0.2f);
        // Comes 0.2 seconds after the tap, while the prize is still on its way: the test above
        // finds the purse at 0 even after 0.7 seconds.
        run.Escape();
        run.Seconds(0.5f);
        Assert.False(run.Active("Canvas/GiftPanel"));
        Assert.Equal("20", run.Get<Text>("Canvas/Wallet/Gold/Amount").Value);
    }
}
