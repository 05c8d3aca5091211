/*
 * Runs AdManager in an AdsWard, a headless scene where it and the mediation manager each have a
 * simulated ad network. A test picks position switches and network behaviour through the
 * constructor, whose before callback runs ahead of the scene load, so it can shape start-up as
 * well. Ready lets both managers start and load; after that the test calls the manager as the game
 * would and lets frames pass with Seconds. Results are read from the banner views, from Showing,
 * which names the full-screen ad on screen, and from the error log, which has to stay empty when
 * something fails.
 */
using TreatmentRoom.Ads;
using TreatmentRoom.Engine;

namespace TreatmentRoom.Game.Tests.Ads;

/// <summary>The mobile-ads manager: its banners and their positions, its full-screen ads, its fallbacks to the
/// mediation manager, and its quiet handling of a network or SDK that fails it.</summary>
public class AdManagerTests
{
    /// <summary>
    /// Which switch wins follows a fixed order in the manager and not the order in the scene:
    /// BottomLeft is written before TopRight in the fourth row and still wins. The last row adds a
    /// large-banner switch, which must not move the small banner.
    /// </summary>
    public static TheoryData<string, MobileAdPosition?> SmallPositions() => new()
    {
        { "", null },
        { """ "Pos_S_TopCenter": true """, MobileAdPosition.TopCenter },
        { """ "Pos_S_TopLeft": true, "Pos_S_BottomRight": true """, MobileAdPosition.BottomRight },
        { """ "Pos_S_BottomLeft": true, "Pos_S_TopRight": true """, MobileAdPosition.BottomLeft },
        { """ "Pos_S_BottomCenter": true, "Pos_M_TopLeft": true """, MobileAdPosition.BottomCenter },
    };

    [Theory]
    [MemberData(nameof(SmallPositions))]
    public void The_last_small_position_switch_set_places_the_banner_and_with_none_there_is_no_banner_at_all(string switches, MobileAdPosition? expected)
    {
        // The switches are pasted after a comma in the scene's JSON, so an empty string would
        // leave that comma dangling. A large-banner switch stands in for it and gives the small
        // banner no position.
        using var ward = new AdsWard(manager: switches.Length == 0 ? """ "Pos_M_TopLeft": true """ : switches).Ready();
        ward.Manager.ShowBanner();
        ward.Manager.ShowBanner();
        // With no banner made, the null-conditional gives null, which is what the first row
        // expects.
        Assert.Equal(expected, ward.SmallBanner?.Position);
        Assert.Equal(expected is not null, ward.SmallBannerVisible);
        // Without a position every show tries again and marks the banner as wanted back after full-screen ads.
        Assert.Equal(expected is null, ward.Manager.smallBannerShowing);
    }

    [Theory]
    [InlineData("""  "Pos_M_TopRight": true """, MobileAdPosition.TopRight)]
    [InlineData("""  "Pos_M_TopCenter": true, "Pos_M_BottomCenter": true """, MobileAdPosition.BottomCenter)]
    public void The_first_large_banner_show_makes_it_hidden_and_the_second_shows_it_where_the_last_switch_says(string switches, MobileAdPosition expected)
    {
        using var ward = new AdsWard(manager: switches).Ready();
        Assert.Null(ward.LargeBanner);
        ward.Manager.ShowLargeBanner();
        Assert.NotNull(ward.LargeBanner);
        Assert.False(ward.LargeBannerVisible);
        // The flag is set by the first show although nothing is visible yet, so it means the
        // banner is wanted and not that it is on screen.
        Assert.True(ward.Manager.largeBannerShowing);
        ward.Manager.ShowLargeBanner();
        Assert.True(ward.LargeBannerVisible);
        Assert.Equal(expected, ward.LargeBanner!.Position);
        Assert.Equal(MobileAdSize.MediumRectangle, ward.LargeBanner.Size);
    }

    [Fact]
    public void Without_a_large_position_switch_the_large_banner_never_comes()
    {
        using var ward = new AdsWard(manager: """ "Pos_S_TopLeft": true """).Ready();
        // Two shows are needed, since even with a position the first one only makes the banner
        // hidden.
        ward.Manager.ShowLargeBanner();
        ward.Manager.ShowLargeBanner();
        Assert.Null(ward.LargeBanner);
        // The wish is recorded even though there is no position to make a banner at.
        Assert.True(ward.Manager.largeBannerShowing);
    }

    [Fact]
    public void An_interstitial_asked_for_before_the_network_has_initialised_starts_it_again_and_shows_nothing_not_even_the_mediation_one()
    {
        // Only the mobile network is slowed to 3 s; the mediation network keeps the ward's 0.2 s
        // and is ready long before.
        using var ward = new AdsWard(before: w => w.Mobile.Network.StartLatency = 3);
        ward.Seconds(1.5);
        // Proves the mediation manager has an interstitial to give, so the empty screen below
        // comes from the manager not asking for it and not from a lack of ads.
        Assert.True(ward.MediationManager.IsInterstitialLoaded(true));
        Assert.False(ward.Manager.adMobInitialized);
        ward.Manager.ShowInterstitialAd();
        ward.Seconds(0.5);
        Assert.Null(ward.Showing);
        // About 5 s have passed by now, enough for the 3 s start-up even when counted from the
        // show at 1.5 s.
        ward.Seconds(3);
        Assert.True(ward.Manager.adMobInitialized);
    }

    // Which ad a show brings, by whether the manager's own unit and the mediation manager's filled.
    public static TheoryData<AdFormat, bool, bool, string?> Fallbacks() => new()
    {
        { AdFormat.Interstitial, true, true, "Mobile Interstitial" },
        { AdFormat.Interstitial, false, true, "Mediation Interstitial" },
        { AdFormat.Interstitial, false, false, null },
        { AdFormat.Rewarded, true, true, "Mobile Rewarded video" },
        { AdFormat.Rewarded, false, true, "Mediation Rewarded video" },
        { AdFormat.Rewarded, false, false, null },
    };

    [Theory]
    [MemberData(nameof(Fallbacks))]
    public void A_full_screen_show_falls_back_to_the_mediation_manager_only_when_its_own_ad_is_not_ready(
        AdFormat format, bool own, bool mediation, string? expected)
    {
        using var ward = new AdsWard(before: w =>
        {
            // A fill rate of 1 answers the format's requests with an ad and 0 leaves them
            // unfilled. It has to be set before the load, as both managers request their ads while
            // starting.
            w.Mobile.Network[format].FillRate = own ? 1 : 0;
            w.Mediation.Network[format].FillRate = mediation ? 1 : 0;
        }).Ready();
        if (format == AdFormat.Interstitial) ward.Manager.ShowInterstitialAd();
        else ward.Manager.ShowAdmobRewardedAd();
        ward.Seconds(0.1);
        Assert.Equal(expected, ward.Showing);
        Assert.Empty(ward.Services.Log.Errors);
    }

    [Fact]
    public void Without_a_mediation_manager_a_fallback_shows_nothing_and_fails_quietly()
    {
        // Leaves the mediation object out of the scene and lets no mobile request fill, so both
        // shows reach the fallback and find nobody there.
        using var ward = new AdsWard(mediation: null, before: w => w.Mobile.Network.SetAll(0, 0.2)).Ready();
        ward.Manager.ShowInterstitialAd();
        ward.Manager.ShowAdmobRewardedAd();
        ward.Seconds(0.5);
        Assert.Null(ward.Showing);
        Assert.Empty(ward.Services.Log.Errors);
    }

    [Fact]
    public void Offline_an_interstitial_is_not_even_tried_while_a_rewarded_video_loaded_earlier_still_shows()
    {
        using var ward = new AdsWard().Ready();
        // The connection drops only after Ready, so both full-screen ads are already loaded and
        // the difference lies in the show calls. The interstitial goes first because the rewarded
        // video then occupies the screen.
        ward.Runtime.App.Offline = true;
        ward.Manager.ShowInterstitialAd();
        ward.Seconds(0.2);
        Assert.Null(ward.Showing);
        ward.Manager.ShowAdmobRewardedAd();
        ward.Seconds(0.1);
        Assert.Equal("Mobile Rewarded video", ward.Showing);
    }

    [Fact]
    public void Offline_without_its_own_rewarded_video_the_manager_asks_the_mediation_manager_for_the_one_it_loaded_earlier()
    {
        // Only the manager's own rewarded unit stays empty; the mediation one fills during Ready,
        // while still online.
        using var ward = new AdsWard(before: w => w.Mobile.Network[AdFormat.Rewarded].FillRate = 0).Ready();
        ward.Runtime.App.Offline = true;
        ward.Manager.ShowAdmobRewardedAd();
        ward.Seconds(0.1);
        Assert.Equal("Mediation Rewarded video", ward.Showing);
    }

    [Fact]
    public void Offline_from_the_start_nothing_initialises_loads_or_shows_and_hiding_still_works()
    {
        using var ward = new AdsWard(offline: true).Ready();
        ward.Manager.ShowBanner();
        ward.Manager.ShowLargeBanner();
        ward.Manager.ShowInterstitialAd();
        ward.Manager.ShowAdmobRewardedAd();
        // Nothing was made to hide here, so these calls check that hiding copes with missing
        // banners.
        ward.Manager.HideBanner();
        ward.Manager.HideLargeBanner();
        ward.Seconds(1);
        Assert.False(ward.Manager.adMobInitialized);
        Assert.Empty(ward.Mobile.Banners);
        Assert.Empty(ward.Mobile.Ads);
        Assert.Null(ward.Showing);
        Assert.Empty(ward.Services.Log.Errors);
    }

    [Theory]
    [InlineData(AdFormat.Interstitial)]
    [InlineData(AdFormat.Rewarded)]
    public void A_closed_full_screen_ad_brings_back_the_banners_once_made_by_a_show_and_a_new_ad_of_its_unit_loads_at_once(AdFormat format)
    {
        // With smallBannerShowing set in the scene, start-up itself puts the small banner up, and
        // no ShowBanner call is needed.
        using var ward = new AdsWard(manager: """ "Pos_S_BottomRight": true, "Pos_M_BottomLeft": true, "smallBannerShowing": true """).Ready();
        // One show only makes the large banner, hidden but marked as wanted. With the small one
        // then hidden by hand, neither is visible before the ad, so closing the ad must be what
        // brings them up.
        ward.Manager.ShowLargeBanner();
        ward.Manager.HideBanner();
        Assert.False(ward.SmallBannerVisible);
        Assert.False(ward.LargeBannerVisible);
        // Held now because the manager's field gets a new ad once this one closes; the two are
        // compared at the end.
        MobileFullScreenAd shown = format == AdFormat.Interstitial ? ward.Manager.interstitialAd! : ward.Manager.rewardedAd!;

        if (format == AdFormat.Interstitial) ward.Manager.ShowInterstitialAd();
        else ward.Manager.ShowAdmobRewardedAd();
        ward.Seconds(0.1);
        Assert.True(shown.IsShowing);
        ward.WatchToTheEnd();

        Assert.True(ward.SmallBannerVisible, "the small banner did not come back");
        Assert.True(ward.LargeBannerVisible, "the large banner did not come back");
        MobileFullScreenAd? next = format == AdFormat.Interstitial ? ward.Manager.interstitialAd : ward.Manager.rewardedAd;
        Assert.NotNull(next);
        Assert.NotSame(shown, next);
        // WatchToTheEnd runs another 0.5 s after closing, longer than the network's 0.2 s, so the
        // replacement has had time to fill.
        Assert.True(next.CanShowAd());
    }

    [Fact]
    public void Banners_hidden_for_an_interstitial_that_then_fails_to_show_stay_hidden()
    {
        using var ward = new AdsWard(manager: """ "Pos_S_BottomRight": true, "smallBannerShowing": true """).Ready();
        Assert.True(ward.SmallBannerVisible);
        // Makes the SDK's Show call throw, set after Ready so that start-up is unaffected. The
        // banners are hidden before the ad is shown, and since no ad opens, none closes to bring
        // them back.
        ward.Mobile.Network.FailCall("Show");
        ward.Manager.ShowInterstitialAd();
        ward.Seconds(0.5);
        Assert.Null(ward.Showing);
        Assert.False(ward.SmallBannerVisible);
    }

    [Fact]
    public void Every_initialisation_completion_requests_the_interstitial_and_the_rewarded_video_again_dropping_those_held()
    {
        using var ward = new AdsWard().Ready();
        var interstitial = ward.Manager.interstitialAd!;
        var rewarded = ward.Manager.rewardedAd!;
        var banner = ward.SmallBanner;

        // Plays a second completion by hand. The held ads are destroyed within the call, before
        // any frame runs, and the replacements arrive over the next 0.5 s, while the small banner
        // is left alone.
        ward.Manager.HandleInitCompleteAction(new MobileAdsInitStatus(true));
        Assert.True(interstitial.IsDestroyed);
        Assert.True(rewarded.IsDestroyed);
        ward.Seconds(0.5);
        Assert.NotSame(interstitial, ward.Manager.interstitialAd);
        Assert.NotSame(rewarded, ward.Manager.rewardedAd);
        Assert.Same(banner, ward.SmallBanner);
    }

    [Fact]
    public void A_second_manager_loaded_with_its_scene_again_removes_itself_and_the_first_keeps_serving()
    {
        using var ward = new AdsWard().Ready();
        var first = ward.Manager;
        // The first manager outlives the load, and the scene brings another one. A single
        // component and a single banner afterwards show that the newcomer went away without making
        // a banner of its own.
        ward.Load("Ward");
        ward.Seconds(1);
        Assert.Same(first, AdManager.Instance);
        Assert.Single(ward.Runtime.Components.OfType<AdManager>());
        Assert.Single(ward.Mobile.Banners);
    }

    [Theory]
    [InlineData("Initialize")]
    [InlineData("CreateBanner")]
    [InlineData("Load")]
    [InlineData("CanShowAd")]
    [InlineData("Show")]
    public void A_broken_sdk_call_is_swallowed_by_every_operation_that_makes_it(string call)
    {
        // The failure is in place before the scene loads, so it also strikes the calls made at
        // start-up, such as Initialize and Load.
        using var ward = new AdsWard(before: w => w.Mobile.Network.FailCall(call));
        ward.Seconds(1.5);
        ward.Manager.ShowBanner();
        ward.Manager.ShowLargeBanner();
        ward.Manager.ShowLargeBanner();
        ward.Manager.ShowInterstitialAd();
        ward.Manager.ShowStaticInterstitialAd();
        ward.Manager.ShowAdmobRewardedAd();
        ward.Manager.HideLargeBanner();
        ward.Seconds(0.5);
        // The call was made and threw, and nothing of it reached the game.
        Assert.True(ward.Mobile.Network.FailedCalls > 0, $"no operation called {call}");
        Assert.Empty(ward.Services.Log.Errors);
    }
}
