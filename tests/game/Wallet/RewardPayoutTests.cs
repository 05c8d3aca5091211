/*
 * Checks what rewarded videos add to the stored gold and gems, in an AdsWard whose two ad
 * networks, Mobile and Mediation, can be told whether to fill. A typical test opens the shop,
 * starts a video by a button or a manager, ends it with WatchToTheEnd or CloseEarly, and compares
 * the balances with those from before. The stored RewardRoute links the two halves: a button
 * writes it, and the finished video pays the screen it names. The ladder and balance limit tests
 * skip the video and call Reward directly.
 */
using TreatmentRoom.Ads;
using TreatmentRoom.Engine;
using TreatmentRoom.Game.Tests.Ads;
using TreatmentRoom.TestKit;

namespace TreatmentRoom.Game.Tests.Wallet;

/// <summary>Rewarded videos paying the screen that asked for them: the shop's gold offers and the prize panel's ladder.</summary>
public class RewardPayoutTests
{
    private const string Quick = "Canvas/ShopPanel/Card/Pages/Gold/Quick";
    private const string Video = "Canvas/ShopPanel/Card/Pages/Gold/Video";
    private const string ShopCoins = "Canvas/ShopPanel/Card/Pages/Gold/Balance/Amount";
    private const string WalletGold = "Canvas/Wallet/Gold/Amount";

    // The ward's prize draws a base of 10 gold and 2 gems; the shop's video offer pays 150.
    private const int PrizeGold = 10;
    private const int PrizeGems = 2;
    private const int VideoGold = 150;

    /// <summary>
    /// Opens the shop's gold page and the prize together, so that each route has a live screen to
    /// pay. The prize pays its base of 10 gold and 2 gems as it becomes active, so callers must
    /// read their starting balances after this returns. With mobileRewarded false the mobile
    /// network fills no rewarded request and the video has to come from mediation. The caller
    /// disposes the ward.
    /// </summary>
    private static AdsWard ShopAndPrize(bool mobileRewarded = true)
    {
        var ward = new AdsWard(before: w => w.Mobile.Network[AdFormat.Rewarded].FillRate = mobileRewarded ? 1 : 0);
        ward.Ready();
        ward.Press("Canvas/Wallet/Gold");
        ward.Object("Canvas/Prize").SetActive(true);
        ward.Seconds(0.1);
        return ward;
    }

    /// <summary>
    /// Five routes on each of two networks, ten cases in all. Route 1 is the shop's video offer, 2
    /// the quick offer and 3 the prize; 0 and 7 name no screen and must pay nothing.
    /// </summary>
    public static TheoryData<int, bool, int, int> Routes()
    {
        var data = new TheoryData<int, bool, int, int>();
        foreach (bool mobile in new[] { true, false })
        {
            data.Add(1, mobile, VideoGold, 0);
            data.Add(2, mobile, 50, 0);
            // The base was paid when the prize opened, so its first reward adds just one base
            // more: 10 gold becomes 20, a difference of 10.
            data.Add(3, mobile, PrizeGold, PrizeGems);
            data.Add(0, mobile, 0, 0);
            data.Add(7, mobile, 0, 0);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Routes))]
    public void A_watched_video_of_either_network_pays_the_screen_the_stored_route_names_then_brings_the_small_banner_back(
        int route, bool mobileNetwork, int gold, int gems)
    {
        using var ward = ShopAndPrize(mobileRewarded: mobileNetwork);
        // Hidden first, because a banner that was visible all along would satisfy the later check
        // without having come back.
        ward.Manager.HideBanner();
        Assert.False(ward.SmallBannerVisible);
        // Written straight to storage instead of through a button, so that values such as 7 can be
        // tried too.
        ward.Prefs.SetInt(StoredKeys.RewardRoute, route);
        int gold0 = ward.Prefs.GetInt(StoredKeys.Gold), gems0 = ward.Prefs.GetInt(StoredKeys.Gems);

        // The same call serves both cases: when the mobile network has no video, it falls back to
        // the mediation one.
        ward.Manager.ShowAdmobRewardedAd();
        ward.Seconds(0.1);
        Assert.Equal(mobileNetwork ? "Mobile Rewarded video" : "Mediation Rewarded video", ward.Showing);
        ward.WatchToTheEnd();

        Assert.Equal((gold0 + gold, gems0 + gems), (ward.Prefs.GetInt(StoredKeys.Gold), ward.Prefs.GetInt(StoredKeys.Gems)));
        Assert.True(ward.SmallBannerVisible, "the small banner did not come back");
        Assert.Equal(route, ward.Prefs.GetInt(StoredKeys.RewardRoute));
        Assert.Empty(ward.Services.Log.Errors);
    }

    [Fact]
    public void The_video_offer_pays_once_when_its_video_has_been_watched_and_every_label_shows_the_new_balance_at_once()
    {
        using var ward = ShopAndPrize();
        int gold0 = ward.Prefs.GetInt(StoredKeys.Gold);
        ward.Press(Video);
        ward.Seconds(0.1);
        // Starting the video pays nothing yet; the gold arrives only after it has been watched.
        Assert.Equal(gold0, ward.Prefs.GetInt(StoredKeys.Gold));
        ward.WatchToTheEnd();
        // The wait leaves time for a second payment to show, which the exact balance below would
        // catch.
        ward.Seconds(2);

        int gold = gold0 + VideoGold;
        Assert.Equal(gold, ward.Prefs.GetInt(StoredKeys.Gold));
        Assert.Equal(gold.ToString(), ward.Get<Text>(ShopCoins).Value);
        Assert.Equal(gold.ToString(), ward.Get<Text>(WalletGold).Value);
        Assert.Equal(1, ward.Prefs.GetInt(StoredKeys.RewardRoute));
    }

    [Fact]
    public void A_video_left_early_pays_nothing_on_the_offer_nor_on_the_prize()
    {
        using var ward = ShopAndPrize();
        int gold0 = ward.Prefs.GetInt(StoredKeys.Gold), gems0 = ward.Prefs.GetInt(StoredKeys.Gems);
        ward.Press(Video);
        ward.Seconds(0.1);
        ward.CloseEarly();
        ward.Seconds(1.5);
        ward.Press("Canvas/Prize/Watch");
        ward.Seconds(0.1);
        ward.CloseEarly();
        ward.Seconds(1.5);

        Assert.Equal((gold0, gems0), (ward.Prefs.GetInt(StoredKeys.Gold), ward.Prefs.GetInt(StoredKeys.Gems)));
        // A paid reward would have moved the count to 1, so 0 shows that the ladder did not climb
        // either.
        Assert.Equal(0, ward.Get<CreditVideoAdd>("Canvas/Prize/Watch").count);
    }

    // How the quick offer's video goes: watched to the end, skipped, no video to be had (every load unfilled), offline.
    public static TheoryData<string, int> QuickVideos() => new()
    {
        { "watched", 50 },
        { "skipped", 0 },
        { "no video", 0 },
        { "offline", 0 },
    };

    [Theory]
    [MemberData(nameof(QuickVideos))]
    public void The_quick_offer_pays_fifty_only_for_a_video_watched_to_the_end_and_is_greyed_while_there_is_none(string video, int paid)
    {
        var audio = new RecordingAudio();
        using var ward = new AdsWard(offline: video == "offline", before: w =>
        {
            w.Runtime.Audio = audio;
            // Both networks must be emptied, since either one alone can supply the offer's video.
            if (video == "no video") { w.Mobile.Network.SetAll(0, 0.2); w.Mediation.Network.SetAll(0, 0.2); }
        });
        ward.Ready();
        ward.Press("Canvas/Wallet/Gold");
        ward.Seconds(0.1);
        // The other two cases, "no video" and "offline", must look the same to the player: a
        // button that takes no press, with its Unavailable mark shown.
        bool offered = video is "watched" or "skipped";
        Assert.Equal(offered, ward.Get<Button>(Quick).Interactable);
        Assert.Equal(!offered, ward.Active(Quick + "/Unavailable"));

        // Tapped in all four cases, the greyed ones included, to show that a tap there starts no
        // video.
        ward.Tap(Quick);
        ward.Seconds(0.1);
        if (video == "watched") ward.WatchToTheEnd();
        else if (video == "skipped") ward.CloseEarly();
        else Assert.Null(ward.Showing);
        ward.Seconds(1);

        // The prize is not opened in this test, so gold starts at 0 and the whole balance is the
        // payment.
        Assert.Equal(paid, ward.Prefs.GetInt(StoredKeys.Gold));
        Assert.Equal(paid.ToString(), ward.Get<Text>(ShopCoins).Value);
        Assert.Equal(paid.ToString(), ward.Get<Text>(WalletGold).Value);
        Assert.Equal(paid > 0 ? 1 : 0, audio.Clips.Count(c => c == "coins"));
        // A greyed offer takes no press at all, so it asks for nothing.
        Assert.Equal(offered ? RewardRouting.PressGold : 0, ward.Prefs.GetInt(StoredKeys.RewardRoute));
    }

    [Fact]
    public void A_greyed_video_offer_comes_back_once_a_video_can_show_and_goes_while_its_video_plays()
    {
        using var ward = new AdsWard(before: w => { w.Mobile.Network.SetAll(0, 0.2); w.Mediation.Network.SetAll(0, 0.2); });
        ward.Ready();
        ward.Press("Canvas/Wallet/Gold");
        ward.Seconds(0.5);
        Assert.False(ward.Get<Button>(Quick).Interactable);
        Assert.False(ward.Get<Button>(Video).Interactable);

        // The network fills again: the shop, opened anew, asks for a video and lights its offers once one is in.
        ward.Mobile.Network.SetAll(1, 0.2);
        // Refilling the network is not enough for this test; the shop is closed and pressed open
        // again because opening is what asks for a video.
        ward.Get<ShopScript>("Canvas/ShopPanel").Shop_Close();
        ward.Press("Canvas/Wallet/Gold");
        ward.Seconds(0.5);
        Assert.True(ward.Get<Button>(Quick).Interactable);
        Assert.True(ward.Get<Button>(Video).Interactable);
        Assert.False(ward.Active(Video + "/Unavailable"));

        ward.Tap(Video);
        ward.Seconds(0.1);
        Assert.NotNull(ward.Showing);
        // The two offers share the supply of videos: while the one started by Video plays, Quick
        // is grey as well, and it lights again once the next has loaded.
        Assert.False(ward.Get<Button>(Quick).Interactable);
        ward.WatchToTheEnd();
        ward.Seconds(0.5);
        Assert.True(ward.Get<Button>(Quick).Interactable, "the next video loaded, but the offer stayed grey");
        Assert.Equal(VideoGold, ward.Prefs.GetInt(StoredKeys.Gold));
    }

    [Fact]
    public void Without_an_ad_manager_the_buttons_store_their_route_and_pay_nothing()
    {
        using var ward = ShopAndPrize();
        int gold0 = ward.Prefs.GetInt(StoredKeys.Gold);
        // Destroying the owner also empties AdManager.Instance, as the next line confirms, so the
        // buttons below run with no manager to call.
        ward.Runtime.Destroy(ward.Manager.Owner);
        Assert.Null(AdManager.Instance);
        // Each press must store its route even though no video can follow: Quick writes 2, then
        // Video overwrites it with 1.
        ward.Press(Quick);
        Assert.Equal(2, ward.Prefs.GetInt(StoredKeys.RewardRoute));
        ward.Press(Video);
        Assert.Equal(1, ward.Prefs.GetInt(StoredKeys.RewardRoute));
        ward.Seconds(1);
        Assert.Equal(gold0, ward.Prefs.GetInt(StoredKeys.Gold));
        Assert.Null(ward.Showing);
    }

    [Fact]
    public void The_route_is_never_cleared_so_a_video_started_elsewhere_pays_the_last_screen_that_asked()
    {
        using var ward = ShopAndPrize(mobileRewarded: false);
        int gold0 = ward.Prefs.GetInt(StoredKeys.Gold);
        ward.Press(Video);
        ward.Seconds(0.1);
        ward.WatchToTheEnd();
        ward.Seconds(1.5);

        // The ad test panel starts the mediation manager's rewarded video without storing a route.
        Assert.True(ward.MediationManager.IsRewardedVideoLoaded());
        // Bypasses the shop's buttons, so the route is still the 1 stored by the earlier press on
        // Video. The second video therefore pays that offer again: 150 twice, 300 in all.
        ward.MediationManager.ShowRewardedVideo();
        ward.Seconds(0.1);
        ward.WatchToTheEnd();
        Assert.Equal(gold0 + 2 * VideoGold, ward.Prefs.GetInt(StoredKeys.Gold));
    }

    // The ladder, step by step: balances over the base already paid at load, texts, the markers Mul[0..2], count,
    // whether the button still takes presses and whether the grey cover shows. The fourth row is a reward that still
    // arrives once the ladder is spent.
    private static readonly (int Paid, string Shown, bool[] Markers, int Count, bool Interactable, bool Grey)[] Ladder =
    [
        (2, "×2", [false, true, false], 1, true, false),
        (3, "×3", [false, false, true], 2, true, false),
        (4, "×4", [false, false, true], 2, false, true),
        (5, "×4", [false, false, true], 2, false, true),
    ];

    [Fact]
    public void The_prize_pays_its_base_as_it_opens_and_each_reward_climbs_the_ladder_until_it_is_greyed()
    {
        using var ward = new AdsWard();
        ward.Ready();
        ward.Object("Canvas/Prize").SetActive(true);
        var prize = ward.Get<CreditVideoAdd>("Canvas/Prize/Watch");
        // Opening alone pays one base, before any video; the Paid factors in the ladder count this
        // base, so 2 means the base plus one reward.
        Assert.Equal((PrizeGold, PrizeGems), (ward.Prefs.GetInt(StoredKeys.Gold), ward.Prefs.GetInt(StoredKeys.Gems)));
        Assert.Equal(("10", "2"), (prize.Gold.Value, prize.Gems.Value));

        foreach (var step in Ladder)
        {
            // Called directly, because in the fourth step the button no longer takes presses and a
            // reward can only arrive from a video already under way.
            prize.Reward();
            // The second character of a text such as "×3" is its digit, and subtracting '0' turns
            // it into the number 3. In the last step this stays 4 while Paid is 5: the panel shows
            // 40 gold although 50 has been paid.
            int factor = step.Shown[1] - '0';
            Assert.Equal((step.Paid * PrizeGold, step.Paid * PrizeGems), (ward.Prefs.GetInt(StoredKeys.Gold), ward.Prefs.GetInt(StoredKeys.Gems)));
            Assert.Equal(((factor * PrizeGold).ToString(), (factor * PrizeGems).ToString()), (prize.Gold.Value, prize.Gems.Value));
            Assert.Equal(step.Markers, prize.Mul.Select(m => m!.ActiveSelf));
            Assert.Equal(step.Count, prize.count);
            Assert.Equal(step.Interactable, prize.Owner.Get<Button>()!.Interactable);
            Assert.Equal(step.Grey, prize.Grey.ActiveSelf);
        }
    }

    [Theory]
    [InlineData(25, 25, 25)]
    [InlineData(0, 0, 0)]
    [InlineData(30, 12, 30)]
    public void A_draw_between_equal_bounds_or_upside_down_ones_gives_the_lower_bound(int start, int end, int expected)
    {
        // Gold and gems get the same bounds, so one expected number checks both draws. With 30 and
        // 12 the upper bound lies below the lower one, and the result must be 30, neither an error
        // nor a value in between.
        using var ward = new AdsWard(prize: $""" "Start_Gold_Amount": {start}, "Gold_Amount": {end}, "Start_Gems_Amount": {start}, "Gems_Amount": {end} """);
        ward.Object("Canvas/Prize").SetActive(true);
        var prize = ward.Get<CreditVideoAdd>("Canvas/Prize/Watch");
        Assert.Equal((expected, expected), (prize.G_Gold, prize.G_Gems));
    }

    [Fact]
    public void Draws_stay_within_the_lower_bound_and_below_the_upper_one()
    {
        var drawn = new HashSet<int>();
        for (int seed = 0; seed < 40; seed++)
        {
            using var ward = new AdsWard(prize: """ "Start_Gold_Amount": 30, "Gold_Amount": 33, "Start_Gems_Amount": 1, "Gems_Amount": 3 """);
            // Seeded before the prize becomes active, because the amounts are drawn as it opens; a
            // later seed would not affect them.
            ward.Runtime.Random.Seed(seed);
            ward.Object("Canvas/Prize").SetActive(true);
            var prize = ward.Get<CreditVideoAdd>("Canvas/Prize/Watch");
            // The upper bound is exclusive: 1 and 3 allow only 1 or 2.
            Assert.InRange(prize.G_Gems, 1, 2);
            drawn.Add(prize.G_Gold);
        }
        // Comparing the whole ordered set proves two things at once: each of 30, 31 and 32 comes
        // up within the forty seeds, and 33 does not.
        Assert.Equal([30, 31, 32], drawn.Order());
    }

    /// <summary>
    /// Each row adds more than the balance has room for. The video's 150 passes the limit by 50,
    /// the quick offer adds 50 to a full balance, and the prize's 10 gold and 2 gems pass it by 7
    /// and by 1.
    /// </summary>
    public static TheoryData<string, int, string> NearTheLimit() => new()
    {
        { StoredKeys.Gold, int.MaxValue - 100, "video" },
        { StoredKeys.Gold, int.MaxValue, "quick" },
        { StoredKeys.Gold, int.MaxValue - 3, "prize" },
        { StoredKeys.Gems, int.MaxValue - 1, "prize" },
    };

    [Theory]
    [MemberData(nameof(NearTheLimit))]
    public void A_balance_near_the_limit_stays_at_the_largest_value_instead_of_wrapping_negative(string key, int stored, string payer)
    {
        using var ward = ShopAndPrize();
        // Stored after the ward is set up, so it replaces the base the prize has already paid and
        // the balance is exactly the row's number.
        ward.Prefs.SetInt(key, stored);
        var prize = ward.Get<CreditVideoAdd>("Canvas/Prize/Watch");
        // The three payers are separate components, each with its own Reward, so the limit has to
        // be checked on each of them.
        switch (payer)
        {
            case "video": ward.Get<CreditVideoAdd2>(Video).Reward(); break;
            case "quick": ward.Get<Admob>(Quick).Reward(); break;
            default: prize.Reward(); break;
        }
        // A plain int addition would wrap: int.MaxValue plus 50 becomes a large negative number.
        Assert.Equal(int.MaxValue, ward.Prefs.GetInt(key));
        // The prize shows its own totals, not the balances.
        if (payer != "prize") Assert.Equal("2.1B", ward.Get<Text>(WalletGold).Value);
    }

    [Fact]
    public void The_shop_promises_what_the_game_pays()
    {
        // The prize's bounds are set in the level while the promise is printed in the menu's shop,
        // so both scenes are needed to notice when one changes without the other.
        using var level = new GameRun("Level1");
        var prize = level.Object("Level/Canvas/Complete/Card/Prize/Watch").Get<CreditVideoAdd>()!;
        using var menu = new GameRun("MainScene");
        menu.Object("Canvas/ShopPanel").SetActive(true);
        string Label(string path) => menu.Object("Canvas/ShopPanel/Card/Pages/" + path).Get<Text>()!.Value;

        // The label names the largest amount that can be drawn, one less than the exclusive upper
        // bound: bounds of 30 and 33 would read "30–32".
        Assert.Equal($"{prize.Start_Gold_Amount}–{prize.Gold_Amount - 1}", Label("Gems/Prize/Row/Gold"));
        Assert.Equal($"{prize.Start_Gems_Amount}–{prize.Gems_Amount - 1}", Label("Gems/Prize/Row/Gems"));
        Assert.Equal("+50", Label("Gold/Quick/Amount"));
        Assert.Equal($"+{menu.Object(Video).Get<CreditVideoAdd2>()!.Gold}", Label("Gold/Video/Amount"));
    }
}
