/*
 * Plays a new player's earnings from the start scene onward and checks the wallet after each
 * payout and purchase. The first test follows one store through a finished level, the prize
 * panel's videos, two shop videos and two purchases; the second repeats the way with the services
 * offline and expects the level's own prize alone. Both drive the game with JSON steps and then
 * read the stored gold and gems as well as the text on screen. The steps build on each other:
 * every expected sum assumes that the payouts before it happened exactly once.
 */
using TreatmentRoom.Ads;
using TreatmentRoom.Engine;

namespace TreatmentRoom.Game.Tests.Journey;

/// <summary>A new player earning the first patients: levels, the prize's videos and the shop's, watched to the end,
/// all through the real buttons, the real ad managers of the first scene and the simulated networks.</summary>
public class EarningJourneyTests
{
    /// <summary>
    /// The prize is drawn at random, so the sums are kept in terms of it. With a draw of 30 gold
    /// and 1 gem, the panel's four payments make 120 and 4, two shop videos raise the gold to 420,
    /// and the two patients take 300 gold and 1 gem, leaving 120 and 3. Even the smallest draw
    /// therefore affords both purchases.
    /// </summary>
    [Fact]
    public void From_a_fresh_store_a_level_its_prize_videos_and_two_shop_videos_buy_patient_two_and_patient_four()
    {
        using var run = new GameRun("Loader");
        run.Run("""
            [ { "scene": "MainScene" }, { "wait": 2 },
              { "press": "MainScript.Play" }, { "scene": "CharacterSelection" },
              { "press": "PatientSelect.Select_Patient1" }, { "scene": "LevelSelection" },
              { "press": "ScrollPatient.TASK_Selection", "arg": "Level1" }, { "scene": "Level1" },
              { "treat": "all" }, { "wait": 1 } ]
            """);
        // The panel holds the amounts it drew, and they are read once here, as all later sums are
        // multiples of them. The store already equals one prize before any video, because the
        // panel pays as it opens.
        var prize = run.Runtime.FindObjectOfType<CreditVideoAdd>()!;
        int gold = prize.G_Gold, gems = prize.G_Gems;
        Assert.InRange(gold, 30, 50);
        Assert.InRange(gems, 1, 2);
        Assert.Equal((gold, gems), (run.Prefs.GetInt(StoredKeys.Gold), run.Prefs.GetInt(StoredKeys.Gems)));

        // Counting starts at 2 because the opening payment was the first. After each video the
        // total is that many whole prizes: with 40 gold drawn, the store reads 80, 120 and then
        // 160.
        for (int video = 2; video <= 4; video++)
        {
            run.Run("""[ { "press": "CreditVideoAdd.ShowRewardAd" } ]""");
            WatchToTheEnd(run);
            Assert.Equal((video * gold, video * gems), (run.Prefs.GetInt(StoredKeys.Gold), run.Prefs.GetInt(StoredKeys.Gems)));
            Assert.Equal((video * gold).ToString(), prize.Gold.Value);
            run.Run("""[ { "wait": 1.5 } ]""");
        }
        // Three videos use up the panel's ladder, and its greyed-out object marks the end.
        Assert.True(prize.Grey.ActiveInHierarchy, "the spent prize is not greyed");

        // The first finished level is left without an interstitial: the levels screen comes at once.
        run.Run("""[ { "press": "GAME_PANELS.Next" }, { "scene": "LevelSelection" }, { "wait": 0.5 } ]""");
        Assert.True(Overlay(run) is null, "an interstitial followed the first finished level");

        run.Run("""
            [ { "press": "ScrollPatient.Back" }, { "scene": "CharacterSelection" }, { "wait": 1 },
              { "press": "CredtScript.Shop_Gold" }, { "wait": 0.5 }, { "press": "CreditVideoAdd2.ShowRewardAd" } ]
            """);
        WatchToTheEnd(run);
        run.Run("""[ { "wait": 1.5 }, { "press": "CreditVideoAdd2.ShowRewardAd" } ]""");
        WatchToTheEnd(run);
        // Each of the two shop videos adds 150 gold, hence the 300 on top of the four prizes.
        Assert.Equal(4 * gold + 300, run.Prefs.GetInt(StoredKeys.Gold));
        Assert.Equal((4 * gold + 300).ToString(), run.Object("Canvas/Wallet/Gold/Amount").Get<Text>()!.Value);

        run.Run("""
            [ { "press": "ShopScript.Shop_Close" }, { "wait": 0.5 },
              { "swipe": -300 }, { "wait": 0.5 }, { "press": "CharactersScript.Buy_2" }, { "press": "CharactersScript.Yes" }, { "wait": 2.5 },
              { "swipe": -300 }, { "wait": 0.5 }, { "swipe": -300 }, { "wait": 0.5 },
              { "press": "CharactersScript.Buy_4" }, { "press": "CharactersScript.Yes" }, { "wait": 2.5 } ]
            """);

        // The purchase flags count from zero starting at patient two, so index 0 is patient two
        // and index 2 is patient four.
        Assert.Equal(1, run.Prefs.GetInt(StoredKeys.Bought(0)));
        Assert.Equal(1, run.Prefs.GetInt(StoredKeys.Bought(2)));
        Assert.Equal((4 * gold + 300 - 100 - 200, 4 * gems - 1), (run.Prefs.GetInt(StoredKeys.Gold), run.Prefs.GetInt(StoredKeys.Gems)));
        // The 300 gold from the shop and the 300 spent cancel out, so the wallet shows exactly the
        // four prizes again.
        Assert.Equal((4 * gold).ToString(), run.Object("Canvas/Wallet/Gold/Amount").Get<Text>()!.Value);
        Assert.Equal((4 * gems - 1).ToString(), run.Object("Canvas/Wallet/Gems/Amount").Get<Text>()!.Value);
        Assert.Empty(run.Services.Log.Errors);
    }

    [Fact]
    public void Offline_every_screen_still_plays_nothing_is_shown_only_the_level_prize_pays_and_the_video_offers_are_greyed()
    {
        using var run = new GameRun("Loader", TestServices.InMemory(offline: true));
        run.Run("""
            [ { "scene": "MainScene" }, { "wait": 1 },
              { "press": "MainScript.Play" }, { "scene": "CharacterSelection" },
              { "press": "PatientSelect.Select_Patient1" }, { "scene": "LevelSelection" },
              { "press": "ScrollPatient.TASK_Selection", "arg": "Level1" }, { "scene": "Level1" },
              { "treat": "all" }, { "wait": 1 },
              { "press": "CreditVideoAdd.ShowRewardAd" }, { "wait": 2 } ]
            """);
        // The script has already pressed the panel's video button. One prize in the store and a
        // count still at 0 show that the press neither paid nor moved the ladder on.
        var prize = run.Runtime.FindObjectOfType<CreditVideoAdd>()!;
        Assert.Equal((prize.G_Gold, prize.G_Gems), (run.Prefs.GetInt(StoredKeys.Gold), run.Prefs.GetInt(StoredKeys.Gems)));
        Assert.Equal(0, prize.count);

        run.Run("""
            [ { "press": "GAME_PANELS.Next" }, { "scene": "LevelSelection" }, { "wait": 1 },
              { "press": "ScrollPatient.Back" }, { "scene": "CharacterSelection" }, { "wait": 1 },
              { "press": "CredtScript.Shop_Gold" }, { "wait": 0.5 } ]
            """);
        foreach (var offer in new[] { "Quick", "Video" })
        {
            // The click is made directly on the button after its state is checked, so an offer
            // that only looked disabled but still ran its action would be caught. The two-second
            // wait below leaves time for a late payout to show.
            var button = run.Object("Canvas/ShopPanel/Card/Pages/Gold/" + offer).Get<Button>()!;
            Assert.False(button.Interactable, $"the {offer} offer takes presses offline, where no video can pay it");
            button.Click();
        }
        run.Run("""[ { "wait": 2 } ]""");
        // The prize object belongs to a scene already left, but its drawn amount can still be read
        // through this reference.
        Assert.Equal(prize.G_Gold, run.Prefs.GetInt(StoredKeys.Gold));
        Assert.Equal(prize.G_Gold.ToString(), run.Object("Canvas/Wallet/Gold/Amount").Get<Text>()!.Value);
        Assert.True(Overlay(run) is null, "a full-screen ad showed offline");
        Assert.Empty(MobileAdsSdk.Of(run.Runtime).Banners);
        Assert.Empty(run.Services.Log.Errors);
    }

    // The full-screen ad on screen runs to the end of its countdown, and Escape then presses its close button.
    private static void WatchToTheEnd(GameRun run)
    {
        // Checking for the ad first keeps the closing check from passing merely because no ad ever
        // opened.
        Assert.True(Overlay(run) is not null, "no full-screen ad came");
        run.Run("""[ { "wait": 10.5 }, { "key": "Escape" }, { "wait": 0.5 } ]""");
        Assert.True(Overlay(run) is null, "the ad did not close");
    }

    /// <summary>
    /// A missing overlay and an inactive one both give null, so callers need a single test for "no
    /// ad on screen".
    /// </summary>
    private static SceneObject? Overlay(GameRun run) =>
        run.Runtime.Find("AdsCanvas/FullScreen") is { ActiveInHierarchy: true } overlay ? overlay : null;
}
