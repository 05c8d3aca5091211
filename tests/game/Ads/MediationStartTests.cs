/*
 * Follows initilizeSDKStatus from None through Initilizing to Initilized and checks what a request
 * does in each phase. A start comes either from the manager's own routine, 0.2 s after the scene
 * loads with isAutoInitilize set, or from the first request that passes the gates, which is then
 * repeated once the SDK is up. The rig gives the start 0.1 s and a load another 0.1 s, so the
 * length of each step decides which phase an assertion sees. The remaining tests cover the static
 * Instance, settings replaced during a run, and SDK calls made to fail.
 */
using TreatmentRoom.Engine;
using TreatmentRoom.Game.Tests.Shell;
using static TreatmentRoom.Game.AdsManager_Applovin;

namespace TreatmentRoom.Game.Tests.Ads;

/// <summary>The single instance, the start after 0.2 s of real time, the SDK start with its follow-up and its
/// load-on-start chain, the replacement of ad units, focus, and what a broken SDK leaves behind.</summary>
public class MediationStartTests
{
    [Fact]
    public void The_start_waits_a_fifth_of_a_second_of_real_time_even_while_the_game_is_paused()
    {
        using var rig = new MediationRig("\"isAutoInitilize\": true");
        // At scale 0 game time stands still, so a wait measured in it would not end.
        rig.Runtime.Time.Scale = 0;
        rig.Seconds(0.15f);
        Assert.Equal(InitilizeStatus.None, rig.Ads.initilizeSDKStatus);
        // 0.25 s in all: past the 0.2 s wait and about halfway through the 0.1 s start.
        rig.Seconds(0.1f);
        Assert.Equal(InitilizeStatus.Initilizing, rig.Ads.initilizeSDKStatus);
        Assert.Equal(["MAX SDK Initializing..."], rig.Messages);
        rig.Seconds(0.2f);
        Assert.Equal(InitilizeStatus.Initilized, rig.Ads.initilizeSDKStatus);
        Assert.True(rig.Sdk.IsStarted);
        Assert.Equal(["MAX SDK Initializing...", "MAX SDK Initialized"], rig.Messages);
    }

    [Fact]
    public void Without_auto_start_nothing_starts_by_itself()
    {
        using var rig = new MediationRig();
        // Ten times the usual wait. The rig is online with plenty of memory, so the switch is what
        // holds the start back.
        rig.Seconds(2);
        Assert.Equal(InitilizeStatus.None, rig.Ads.initilizeSDKStatus);
        Assert.False(rig.Sdk.IsStarted);
    }

    [Fact]
    public void The_chain_loads_what_its_switches_name_in_its_order_and_never_the_rewarded_interstitial()
    {
        using var rig = new MediationRig("""
            "isAutoInitilize": true, "isAppOpenLoadedOnInitilization": true, "isSmallBannerLoadedOnInitilization": true,
            "isLargeBannerLoadedOnInitilization": true, "isInterstitialLoadedOnInitilization": true, "isRewardedLoadedOnInitilization": true
            """);
        // The wait ends at 0.2 s and the start at about 0.3 s, so the chain has run. Answers to
        // its loads may be logged by now too, which is why only the first seven messages are
        // compared.
        rig.Seconds(0.4f);
        Assert.Equal(["MAX SDK Initializing...", "MAX SDK Initialized", "Loading App Open", "Creating Banner :TopLeft",
            "Creating MRec :TopLeft", "Loading Interstitial", "Loading Rewarded"], rig.Messages.Take(7));
        Assert.Equal(RequestStatus.None, rig.Ads.rewardedInterstitialRequestStatus);
        rig.Seconds(0.3f);
        Assert.Equal(RequestStatus.Loaded, rig.Ads.appOpenRequestStatus);
        Assert.Equal(RequestStatus.Loaded, rig.Ads.interstitialRequestStatus);
        Assert.Equal(RequestStatus.Loaded, rig.Ads.rewardedVideoRequestStatus);
        Assert.True(rig.Ads.isBannerLoaded);
        Assert.True(rig.Ads.isMRecLoaded);
        // Created, not shown.
        Assert.False(rig.Sdk.Banner.IsShowing(rig.Ads.BannerID, out _));
        // The SDK's view and the manager's own flag are kept separately, so both are checked.
        Assert.False(rig.Ads.isBannerShowing);
    }

    [Fact]
    public void A_failed_start_is_not_retried_and_every_later_request_does_nothing()
    {
        using var rig = new MediationRig("\"isAutoInitilize\": true");
        // Must be set before the 0.2 s wait is over, when the start is made.
        rig.Sdk.Network.StartSucceeds = false;
        rig.Seconds(0.5f);
        // The status stays Initilizing, and that is what makes later requests do nothing: they are
        // taken for requests during a start and dropped.
        Assert.Equal(InitilizeStatus.Initilizing, rig.Ads.initilizeSDKStatus);
        Assert.DoesNotContain("MAX SDK Initialized", rig.Messages);
        // From here the SDK would accept a start, so the silence that follows comes from the
        // manager's state and not from the simulation.
        rig.Sdk.Network.StartSucceeds = true;
        rig.Ads.LoadInterstitial();
        rig.Ads.ShowBanner(BannerType.SmallBannerType, BannerPosition.BottomCenter);
        rig.Seconds(1);
        Assert.False(rig.Sdk.IsStarted);
        Assert.Equal(RequestStatus.None, rig.Ads.interstitialRequestStatus);
        Assert.Equal(["MAX SDK Initializing..."], rig.Messages);
    }

    [Fact]
    public void A_request_without_internet_is_lost_and_the_first_one_with_it_starts_the_sdk_and_repeats_itself()
    {
        using var rig = new MediationRig("\"isAutoInitilize\": true", online: false);
        rig.Seconds(0.5f);
        // The missing key shows that the request stopped at the internet test, before total memory
        // was measured.
        Assert.False(rig.Prefs.HasKey(StoredKeys.LowTotalRam));
        rig.App.Offline = false;
        rig.Ads.LoadInterstitial();
        // Still None: the request has begun the SDK start and waits as its follow-up.
        Assert.Equal(RequestStatus.None, rig.Ads.interstitialRequestStatus);
        // The start is done after 0.1 s and the repeated load is about 0.05 s into its own 0.1 s,
        // hence Sending; the next 0.2 s carry it past its answer.
        rig.Seconds(0.15f);
        Assert.Equal(RequestStatus.Sending, rig.Ads.interstitialRequestStatus);
        rig.Seconds(0.2f);
        Assert.Equal(RequestStatus.Loaded, rig.Ads.interstitialRequestStatus);
    }

    [Fact]
    public void Of_two_requests_before_the_start_only_the_first_is_repeated()
    {
        using var rig = new MediationRig();
        rig.Ads.LoadInterstitial();
        // By now the first request has begun the start, and there is room for one follow-up only.
        rig.Ads.LoadRewardedVideo();
        rig.Seconds(0.5f);
        Assert.Equal(RequestStatus.Loaded, rig.Ads.interstitialRequestStatus);
        Assert.Equal(RequestStatus.None, rig.Ads.rewardedVideoRequestStatus);
        Assert.DoesNotContain("Loading Rewarded", rig.Messages);
    }

    [Fact]
    public void A_second_manager_of_a_later_scene_is_neither_the_instance_nor_removed()
    {
        using var rig = new MediationRig();
        var first = rig.Ads;
        Assert.Same(first, Instance);
        Assert.True(first.Owner.KeepOnSceneLoad);
        // Loads the same scene again. The first manager survives through KeepOnSceneLoad, and the
        // scene brings its own second one.
        rig.Runtime.LoadSceneNow(MediationRig.Scene);
        var managers = rig.Runtime.Components.OfType<AdsManager_Applovin>().ToList();
        Assert.Equal(2, managers.Count);
        Assert.Same(first, Instance);
        // Relies on the older component coming first in the list, so index 1 is the newcomer.
        Assert.False(managers[1].Owner.KeepOnSceneLoad);
    }

    [Fact]
    public void Instance_finds_a_loaded_manager_that_has_not_woken_yet_and_keeps_its_object()
    {
        using var scenes = GameRun.Fixture([], ("Asleep", """
            { "objects": [ { "path": "Ads", "active": false, "prefab": "applovin-manager" } ] }
            """));
        using var run = new GameRun(scenes: scenes).Load("Asleep");
        var asleep = run.Get<AdsManager_Applovin>("Ads");
        // The object is inactive, so the manager has not woken and marked itself. This has to be
        // checked before Instance is read, since that read sets the flag.
        Assert.False(asleep.Owner.KeepOnSceneLoad);
        Assert.Same(asleep, Instance);
        Assert.True(asleep.Owner.KeepOnSceneLoad);
        run.Runtime.Destroy(asleep.Owner);
        // A destroyed manager is not handed out as a stale reference.
        Assert.Null(Instance);
    }

    /// <summary>
    /// An empty field name matches no setting, so those rows expect all of them unchanged while the
    /// message is logged all the same.
    /// </summary>
    public static TheoryData<string, string, string> AdUnits => new()
    {
        { "SmallBanner", nameof(AdsManager_Applovin.BannerID), "Modified :SmallBanner : unit-a" },
        { "LargeBanner", nameof(AdsManager_Applovin.MRecID), "Modified :LargeBanner : unit-a" },
        { "Interstitial", nameof(AdsManager_Applovin.InterstitialID), "Modified :Interstitial : unit-a" },
        { "Rewarded", nameof(AdsManager_Applovin.RewardedID), "Modified :Rewarded : unit-a" },
        { "RewardedInterstitial", nameof(AdsManager_Applovin.RewardedInterstitialID), "Modified :RewardedInterstitial : unit-a" },
        // No row for the app-open unit, and the text is compared exactly.
        { "AppOpen", "", "Modified :AppOpen : unit-a" },
        { "smallbanner", "", "Modified :smallbanner : unit-a" },
    };

    [Theory]
    [MemberData(nameof(AdUnits))]
    public void A_new_ad_unit_replaces_exactly_the_setting_its_type_names(string adType, string field, string message)
    {
        using var rig = new MediationRig();
        // Found by reflection, so a new public field ending in ID joins the check by itself.
        var fields = typeof(AdsManager_Applovin).GetFields().Where(f => f.Name.EndsWith("ID", StringComparison.Ordinal) || f.Name == "MaxSdkKey").ToList();
        var before = fields.ToDictionary(f => f.Name, f => (string)f.GetValue(rig.Ads)!);
        rig.Ads.SetNewAdIDsFromRemoteConfig(adType, "unit-a");
        // Checks the neighbours as well as the target: "Interstitial" must change InterstitialID
        // and leave RewardedInterstitialID as it was.
        foreach (var f in fields) Assert.Equal(f.Name == field ? "unit-a" : before[f.Name], f.GetValue(rig.Ads));
        Assert.Equal([message], rig.Messages);
    }

    [Fact]
    public void A_new_sdk_key_is_logged_masked_and_lets_the_next_request_start_the_sdk_again()
    {
        using var rig = new MediationRig();
        rig.StartSdk();
        const string key = "live-key-0123456789abcdef-9f3c";
        rig.Ads.SetNewAdIDsFromRemoteConfig("Applovin", key);
        Assert.Equal(key, rig.Ads.MaxSdkKey);
        // Back to None although the SDK has started, so the next request is treated like a first
        // one and starts it with the new key.
        Assert.Equal(InitilizeStatus.None, rig.Ads.initilizeSDKStatus);
        // Taken before the load below, which logs messages of its own.
        var logged = rig.Messages[^1];
        Assert.StartsWith("Modified :Applovin : ", logged);
        Assert.EndsWith("9f3c", logged);
        Assert.DoesNotContain("0123456789", logged);
        rig.Ads.LoadInterstitial();
        Assert.Equal(InitilizeStatus.Initilizing, rig.Ads.initilizeSDKStatus);
    }

    [Fact]
    public void A_failing_sdk_call_is_ignored_where_the_game_must_go_on_and_said_once_in_the_log()
    {
        using var rig = new MediationRig();
        rig.StartSdk();
        rig.Sdk.Network.FailCall("Load");
        rig.Ads.LoadInterstitial();
        // Not refused, because the first failure left the state at None. Both calls reach the SDK
        // and fail, yet one warning is written.
        rig.Ads.LoadInterstitial();
        rig.Tick(2);
        Assert.Equal(RequestStatus.None, rig.Ads.interstitialRequestStatus);
        Assert.Single(rig.Warnings, w => w.Contains("LoadInterstitial", StringComparison.Ordinal) && w.Contains("simulated failure of Load", StringComparison.Ordinal));
        // The failure is reported as a warning; an error would mean it had escaped the manager's
        // handling.
        Assert.Empty(rig.Errors);
        // The same failure elsewhere is a new place, said once too.
        rig.Ads.LoadRewardedVideo();
        rig.Ads.LoadRewardedVideo();
        Assert.Single(rig.Warnings, w => w.Contains("LoadRewardedVideo", StringComparison.Ordinal));
    }

    [Fact]
    public void Failures_are_said_even_with_the_debug_log_off()
    {
        using var rig = new MediationRig("\"isDebugLog\": false");
        rig.StartSdk();
        // Only Show fails; creating the banner still works, so the failure comes from the show
        // step.
        rig.Sdk.Network.FailCall("Show");
        rig.Ads.ShowBanner(BannerType.SmallBannerType);
        rig.Seconds(0.3f);
        rig.Ads.ShowBanner(BannerType.SmallBannerType);
        Assert.Empty(rig.Messages);
        // The warning names ShowSmallBanner, the operation behind ShowBanner for this banner type,
        // and comes once for the two requests.
        Assert.Single(rig.Warnings, w => w.Contains("ShowSmallBanner", StringComparison.Ordinal));
        Assert.False(rig.Ads.isBannerShowing);
    }

    [Fact]
    public void The_analytics_stubs_send_nothing()
    {
        using var rig = new MediationRig();
        // Both overloads are exercised, one with a ParameterValue and one with a number.
        rig.Ads.SendAnalytics(EventName.Ad_Interstitial_Applovin, ParameterKey.myParameter, ParameterValue.AdShow);
        rig.Ads.SendAnalytics(EventName.Ad_RewardedVideo_Applovin, ParameterKey.ECPM, 1.5);
        Assert.Empty(rig.Services.Analytics.Events);
    }
}
