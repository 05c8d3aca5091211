/*
 * Checks what a scene's ad placement does to the banners and the full-screen ad, using the same
 * simulated ward as the manager's tests. When a test supplies switches, the placement's object
 * starts inactive, so Ready brings up both ad managers without running it. Place then switches the
 * object on and runs enough frames for one pass; a second call gives a second pass. Results are
 * read from the ward's banner properties, its Showing text and the mediation manager's request
 * state.
 */
using TreatmentRoom.Ads;
using TreatmentRoom.Engine;

namespace TreatmentRoom.Game.Tests.Ads;

/// <summary>A scene's ad placement: what its switches show and hide a moment after it opens, online and offline.</summary>
public class AdsShowTests
{
    // Each row starts from the small banner showing (the manager makes it as its network initialises) and no large
    // banner, runs the placement once or twice, and ends with the banners and the full-screen ad shown.
    public static TheoryData<string, bool, int, bool, bool, string?> Switches() => new()
    {
        { """ "Small_Banner": true """, true, 1, true, false, null },
        { """ "Medium_Banner": true """, true, 1, false, false, null },
        { """ "Medium_Banner": true """, true, 2, false, true, null },
        { """ "Small_Banner": true, "Medium_Banner": true """, true, 2, false, true, null },
        { """ "Small_Banner": true, "Hide_Small_Banner": true """, true, 1, false, false, null },
        { """ "Hide_Small_Banner": true """, false, 1, false, false, null },
        { """ "Medium_Banner": true, "Hide_Medium_Banner": true """, true, 2, false, false, null },
        { """ "RemoteSetting_Fail": true """, true, 1, true, false, "Mobile Interstitial" },
        { """ "RemoteSetting_Pause": true, "RemoteSetting_Complete": true """, true, 1, true, false, null },
        { """ "Generic_Interstitial": true """, true, 1, true, false, null },
        { """ "Generic_Interstitial": true, "RemoteSetting_Pause": true """, true, 1, true, false, "Mobile Interstitial" },
        { """ "Generic_Interstitial": true, "RemoteSetting_Complete": true """, true, 1, true, false, "Mobile Interstitial" },
        { """ "RemoteSetting_Fail": true, "Small_Banner": true """, false, 1, true, false, null },
    };

    /// <summary>
    /// A single Medium_Banner pass leaves no banner visible: it hides the small one, while the
    /// first large show only makes the large one hidden, so the second pass is what reveals it.
    /// Generic_Interstitial needs Pause or Complete beside it, and those two do nothing without it,
    /// whereas Fail works alone. Hiding still works offline, but showing an interstitial does not.
    /// </summary>
    [Theory]
    [MemberData(nameof(Switches))]
    public void The_placement_shows_and_hides_what_its_switches_say(string switches, bool online, int passes, bool small, bool large, string? fullScreen)
    {
        using var ward = new AdsWard(placement: switches).Ready();
        // Every row starts from a visible small banner, so a false in the small column means that
        // the placement hid it.
        Assert.True(ward.SmallBannerVisible);
        // The connection changes only after the managers have loaded their ads, so the offline
        // rows test the placement and not an empty stock.
        ward.Runtime.App.Offline = !online;
        for (int i = 0; i < passes; i++) ward.Place();

        Assert.Equal((small, large), (ward.SmallBannerVisible, ward.LargeBannerVisible));
        Assert.Equal(fullScreen, ward.Showing);
        Assert.Empty(ward.Services.Log.Errors);
    }

    [Fact]
    public void Offline_a_small_banner_placement_shows_nothing()
    {
        using var ward = new AdsWard(placement: """ "Small_Banner": true """).Ready();
        // The banner is hidden first; left visible from start-up, it would make a show that did
        // nothing look the same as one that worked.
        ward.Manager.HideBanner();
        ward.Runtime.App.Offline = true;
        ward.Place();
        Assert.False(ward.SmallBannerVisible);
    }

    [Fact]
    public void Both_interstitial_switches_under_the_generic_one_ask_twice_in_one_pass()
    {
        using var ward = new AdsWard(placement: """ "Generic_Interstitial": true, "RemoteSetting_Pause": true, "RemoteSetting_Complete": true """).Ready();
        // Establishes that the mediation interstitial was ready, so the Failed state below must
        // come from this pass and not from an earlier load.
        Assert.Equal(AdsManager_Applovin.RequestStatus.Loaded, ward.MediationManager.interstitialRequestStatus);
        ward.Place();
        // The first ask shows the manager's own interstitial; the second, finding it used, hands over to the mediation
        // manager, whose interstitial cannot show over it.
        Assert.Equal("Mobile Interstitial", ward.Showing);
        Assert.Equal(AdsManager_Applovin.RequestStatus.Failed, ward.MediationManager.interstitialRequestStatus);
    }

    [Fact]
    public void A_placement_opened_while_time_stands_still_runs_once_time_runs_again()
    {
        using var ward = new AdsWard(placement: """ "Medium_Banner": true """).Ready();
        // Makes the large banner ahead of time, still hidden, so that a single placement pass is
        // enough to reveal it.
        ward.Manager.ShowLargeBanner();
        ward.Runtime.Time.Scale = 0;
        ward.Place();
        // Frames keep running for two seconds while game time stands still. The placement's delay
        // is counted in game time, so it must not elapse.
        ward.Seconds(2);
        Assert.False(ward.LargeBannerVisible);
        ward.Runtime.Time.Scale = 1;
        ward.Seconds(0.2);
        Assert.True(ward.LargeBannerVisible);
    }

    /// <summary>
    /// Gives the small and large banner states expected after each operation, starting with both
    /// visible. Showing one banner hides the other, while hiding one leaves the other alone.
    /// </summary>
    public static TheoryData<string, bool, bool> Operations() => new()
    {
        { nameof(AdsShow.ShowSmallBanner), true, false },
        { nameof(AdsShow.ShowLargeBanner), false, true },
        { nameof(AdsShow.HideSmallBanner), false, true },
        { nameof(AdsShow.HideLargeBanner), true, false },
        { nameof(AdsShow.NoBanner), false, false },
    };

    [Theory]
    [MemberData(nameof(Operations))]
    public void Each_banner_operation_hands_its_shows_and_hides_to_the_manager(string operation, bool small, bool large)
    {
        using var ward = new AdsWard().Ready();
        ward.Manager.ShowLargeBanner();
        // The second call is needed to make the large banner visible, because the first only
        // creates it.
        ward.Manager.ShowLargeBanner();
        Assert.True(ward.SmallBannerVisible && ward.LargeBannerVisible);
        // Looks the operation up by name and runs it on the placement component. The Engine prefix
        // is required because this class has a member called Operations too.
        Engine.Operations.Find(typeof(AdsShow), operation)!(ward.Get<AdsShow>("Ads"));
        Assert.Equal((small, large), (ward.SmallBannerVisible, ward.LargeBannerVisible));
    }

    [Fact]
    public void Without_an_ad_manager_the_placement_and_its_operations_do_nothing()
    {
        using var ward = new AdsWard(placement: """ "Small_Banner": true, "RemoteSetting_Fail": true, "Hide_Medium_Banner": true """).Ready();
        ward.Manager.HideBanner();
        // From here on the test avoids ward.Manager, which throws when there is no instance, and
        // reads only Showing and the log.
        ward.Runtime.Destroy(ward.Manager.Owner);
        ward.Place();
        var ads = ward.Get<AdsShow>("Ads");
        ads.ShowSmallBanner();
        ads.Show_Generic_Interstitial();
        ads.NoBanner();
        ward.Seconds(0.5);
        Assert.Null(ward.Showing);
        Assert.Empty(ward.Services.Log.Errors);
    }

    [Fact]
    public void A_placement_loading_asks_the_mediation_manager_for_its_interstitial()
    {
        // These settings start the mediation SDK but leave out loading at start-up, so its
        // interstitial is still unrequested after Ready. The Loaded result at the end can then be
        // credited to the placement.
        using var ward = new AdsWard(placement: """ "Small_Banner": true """,
            mediation: """ "isInterstitial": true, "isAutoInitilize": true """).Ready();
        Assert.Equal(AdsManager_Applovin.RequestStatus.None, ward.MediationManager.interstitialRequestStatus);
        ward.Place();
        ward.Seconds(0.5);
        Assert.True(ward.MediationManager.IsInterstitialLoaded(false));
    }

    [Fact]
    public void Without_a_mediation_manager_a_placement_still_registers()
    {
        using var ward = new AdsWard(placement: """ "Small_Banner": true """, mediation: null).Ready();
        ward.Place();
        // The ward clears this static Instance before loading its scene, so a match proves that
        // the placement registered during this run.
        Assert.Same(ward.Get<AdsShow>("Ads"), AdsShow.Instance);
        Assert.Empty(ward.Services.Log.Errors);
    }
}
