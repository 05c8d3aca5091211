/*
 * Puts the four full-screen ad formats of AdsManager_Applovin through the same load, failure, show
 * and close scenarios on the simulated SDK of a MediationRig. The nested Format record turns one
 * format into manager calls, log texts and SDK lookups, so a theory takes a Format and needs no
 * branches of its own. Started hands out a rig whose SDK is initialised and whose ads count down
 * 0.5 s; CloseAd waits that out and closes the ad on screen. Loads are answered after about 0.1 s,
 * so 0.15 s steps separate asking from having, while steps of one or two ticks leave a load
 * pending. The facts towards the end cover behaviour that belongs to a single format.
 */
using TreatmentRoom.Ads;
using static TreatmentRoom.Game.AdsManager_Applovin;

namespace TreatmentRoom.Game.Tests.Ads;

/// <summary>The four full-screen formats: the request state through loads, failures, shows and closes, the reloads
/// their switches allow, the ready queries, and the interstitial's time scale.</summary>
public class MediationFullScreenTests
{
    /// <summary>One format as the manager and the SDK name it.</summary>
    public sealed record Format(string Name, AdFormat Sdk, string LoadMessage, string LoadedMessage, string LoadFailedPrefix,
        string DisplayFailedPrefix, string HiddenMessage, bool Reloads)
    {
        /// <summary>
        /// The generated record text would print every property; the short name keeps the theory's
        /// test names readable.
        /// </summary>
        public override string ToString() => Name;

        /// <summary>
        /// Any value besides the three named falls to app open, here and in the switches below, so
        /// a further format needs its own arm in each of them.
        /// </summary>
        public void Load(AdsManager_Applovin ads)
        {
            switch (Sdk)
            {
                case AdFormat.Interstitial: ads.LoadInterstitial(); break;
                case AdFormat.Rewarded: ads.LoadRewardedVideo(); break;
                case AdFormat.RewardedInterstitial: ads.LoadRewardedInterstitial(); break;
                default: ads.LoadAppOpen(); break;
            }
        }

        /// <summary>
        /// Not a pure read: without the only-check argument, a not-ready answer also starts a load
        /// when the format's reload switches are set. Tests that count loads depend on the rig's
        /// baseline having those switches off.
        /// </summary>
        public bool IsLoaded(AdsManager_Applovin ads) => Sdk switch
        {
            AdFormat.Interstitial => ads.IsInterstitialLoaded(),
            AdFormat.Rewarded => ads.IsRewardedVideoLoaded(),
            AdFormat.RewardedInterstitial => ads.IsRewardedInterstitialLoaded(),
            _ => ads.IsAppOpenLoaded(),
        };

        /// <summary>
        /// The interstitial's optional time scale is left out here; it has a test of its own.
        /// </summary>
        public void Show(AdsManager_Applovin ads)
        {
            switch (Sdk)
            {
                case AdFormat.Interstitial: ads.ShowInterstitial(); break;
                case AdFormat.Rewarded: ads.ShowRewardedVideo(); break;
                case AdFormat.RewardedInterstitial: ads.ShowRewardedInterstitial(); break;
                default: ads.ShowAppOpen(); break;
            }
        }

        /// <summary>
        /// The manager's own request state, which can differ from the SDK's: while an ad is on
        /// screen this still says Loaded and the SDK says Showing.
        /// </summary>
        public RequestStatus State(AdsManager_Applovin ads) => Sdk switch
        {
            AdFormat.Interstitial => ads.interstitialRequestStatus,
            AdFormat.Rewarded => ads.rewardedVideoRequestStatus,
            AdFormat.RewardedInterstitial => ads.rewardedInterstitialRequestStatus,
            _ => ads.appOpenRequestStatus,
        };

        /// <summary>
        /// Read from the manager at each call because the ids are settings that can be replaced
        /// during a run; the SDK is asked for its state by this id.
        /// </summary>
        public string Unit(AdsManager_Applovin ads) => Sdk switch
        {
            AdFormat.Interstitial => ads.InterstitialID,
            AdFormat.Rewarded => ads.RewardedID,
            AdFormat.RewardedInterstitial => ads.RewardedInterstitialID,
            _ => ads.AppOpenID,
        };

        /// <summary>
        /// Sdk is the record's format value, sdk the running simulation. Together with Unit this
        /// lets a test check the SDK's view independently of the manager's.
        /// </summary>
        public MediationFullScreenAd Of(MediationSdk sdk) => Sdk switch
        {
            AdFormat.Interstitial => sdk.Interstitial,
            AdFormat.Rewarded => sdk.Rewarded,
            AdFormat.RewardedInterstitial => sdk.RewardedInterstitial,
            _ => sdk.AppOpen,
        };

        /// <summary>The reload switch of the format besides <c>isAutoReload</c>.</summary>
        public string ReloadSwitch => Sdk == AdFormat.Interstitial ? "isInterstitialReloadAfterShow" : "isRewardedReloadAfterShow";
    }

    /// <summary>
    /// The texts are compared with the manager's log after its prefix is cut off, so spacing and
    /// punctuation count. The last argument says whether the format loads again by itself at all.
    /// </summary>
    private static readonly Format Interstitial = new("interstitial", AdFormat.Interstitial, "Loading Interstitial", "Interstitial loaded",
        "Interstitial Failed to Load, error: ", "Interstitial Failed to Display, error: ", "Interstitial Hidden", true);

    /// <summary>
    /// The space before the colon in the failure prefixes belongs to the logged text; the error
    /// name is appended and the whole line compared.
    /// </summary>
    private static readonly Format Rewarded = new("rewarded video", AdFormat.Rewarded, "Loading Rewarded", "Rewarded Video Loaded",
        "Rewarded Video Failed to Load, error : ", "Rewarded Video Failed to Display, error: ", "Rewarded Video Hidden", true);

    /// <summary>
    /// The full stop in the loaded message is part of the log line. This format has no reload
    /// switch of its own and follows the rewarded one.
    /// </summary>
    private static readonly Format RewardedInterstitial = new("rewarded interstitial", AdFormat.RewardedInterstitial,
        "Loading Rewarded Interstitial", "Rewarded Interstitial Loaded.", "Rewarded Interstitial Failed to Load, error: ",
        "Rewarded Interstitial Failed to Display, error: ", "Rewarded Interstitial Hidden", true);

    /// <summary>
    /// Reloads is false: even with both switches on, a closed or missing app-open ad starts no
    /// load, and the reload tests compute their expectation from this flag.
    /// </summary>
    private static readonly Format AppOpen = new("app open", AdFormat.AppOpen, "Loading App Open", "App Open loaded",
        "App Open Failed to Load, error: ", "App Open Failed to Display, error: ", "App Open Hidden", false);

    public static TheoryData<Format> Formats => new() { Interstitial, Rewarded, RewardedInterstitial, AppOpen };

    /// <summary>
    /// The settings are JSON fields laid over the rig's quiet baseline. The countdowns are set
    /// after the start and before any show, so each ad shown later gets the short one.
    /// </summary>
    private static MediationRig Started(string settings = "")
    {
        var rig = new MediationRig(settings);
        rig.StartSdk();
        foreach (var format in new[] { AdFormat.Interstitial, AdFormat.Rewarded, AdFormat.RewardedInterstitial, AdFormat.AppOpen })
            rig.Sdk.Network[format].Countdown = 0.5;
        return rig;
    }

    /// <summary>
    /// Needs an ad on screen. The 0.6 s outlasts the 0.5 s countdown, so the ad counts as watched
    /// to the end. The one tick after the tap lets the close reach the manager, yet is short enough
    /// that a reload begun by it is still Sending.
    /// </summary>
    private static void CloseAd(MediationRig rig)
    {
        rig.Seconds(0.6f);
        rig.Tap("AdsCanvas/FullScreen/Close");
        rig.Tick(1);
    }

    [Theory]
    [MemberData(nameof(Formats))]
    public void A_load_goes_sending_then_loaded_and_a_second_load_is_refused_until_the_ad_has_closed(Format format)
    {
        using var rig = Started();
        format.Load(rig.Ads);
        Assert.Equal(RequestStatus.Sending, format.State(rig.Ads));
        // Refused because the state is Sending. The load message is logged once per accepted load,
        // so a count of one proves the refusal.
        format.Load(rig.Ads);
        Assert.Single(rig.Messages, format.LoadMessage);
        Assert.False(format.IsLoaded(rig.Ads));

        rig.Seconds(0.15f);
        Assert.Equal(RequestStatus.Loaded, format.State(rig.Ads));
        Assert.Equal(format.LoadedMessage, rig.Messages[^1]);
        Assert.True(format.IsLoaded(rig.Ads));
        // Refused for a different reason than before: an ad is already held.
        format.Load(rig.Ads);
        Assert.Single(rig.Messages, format.LoadMessage);

        format.Show(rig.Ads);
        rig.Tick(2);
        Assert.Equal(AdUnitState.Showing, format.Of(rig.Sdk).State(format.Unit(rig.Ads)));
        // Showing does not change the state; closing does.
        Assert.Equal(RequestStatus.Loaded, format.State(rig.Ads));
        CloseAd(rig);
        // None rather than Sending because the baseline leaves the reload switches off.
        Assert.Equal(RequestStatus.None, format.State(rig.Ads));
        Assert.Contains(format.HiddenMessage, rig.Messages);
        format.Load(rig.Ads);
        Assert.Equal(RequestStatus.Sending, format.State(rig.Ads));
    }

    [Theory]
    [MemberData(nameof(Formats))]
    public void A_load_failure_leaves_the_state_failed_until_someone_asks_again(Format format)
    {
        using var rig = Started();
        // With a fill rate of 0 the request is answered by a failure, and Failure picks which one;
        // Timeout appears in the log as NetworkTimeout.
        rig.Sdk.Network[format.Sdk].FillRate = 0;
        rig.Sdk.Network[format.Sdk].Failure = AdFailure.Timeout;
        format.Load(rig.Ads);
        rig.Seconds(0.15f);
        Assert.Equal(RequestStatus.Failed, format.State(rig.Ads));
        Assert.Equal(format.LoadFailedPrefix + "NetworkTimeout", rig.Messages[^1]);
        // Ten times the load latency, enough for a retry to show itself as a second load message.
        rig.Seconds(1);
        Assert.Equal(RequestStatus.Failed, format.State(rig.Ads));
        Assert.Single(rig.Messages, format.LoadMessage);

        rig.Sdk.Network[format.Sdk].FillRate = 1;
        // Failed does not block a new request as Sending and Loaded do.
        format.Load(rig.Ads);
        Assert.Equal(RequestStatus.Sending, format.State(rig.Ads));
    }

    [Theory]
    [MemberData(nameof(Formats))]
    public void A_display_failure_leaves_the_state_failed(Format format)
    {
        using var rig = Started();
        // Loaded first, so that the later failure comes from displaying and not from a missing ad.
        format.Load(rig.Ads);
        rig.Seconds(0.15f);
        // Another full-screen ad on screen makes this one fail to display.
        var other = format.Sdk == AdFormat.AppOpen ? Interstitial : AppOpen;
        other.Load(rig.Ads);
        rig.Seconds(0.15f);
        // The tick after this puts the other ad on screen before the tested one asks; with the
        // order turned round, the other ad would be the one to fail.
        other.Show(rig.Ads);
        rig.Tick(1);
        format.Show(rig.Ads);
        rig.Tick(2);
        Assert.Equal(RequestStatus.Failed, format.State(rig.Ads));
        Assert.Equal(format.DisplayFailedPrefix + "AlreadyShowing", rig.Messages[^1]);
    }

    /// <summary>
    /// The expected outcome is not in the rows but computed in the test. Interstitial with true,
    /// true ends Sending with two load messages; with true, false it ends None with one. App open
    /// has both switches on and still expects None.
    /// </summary>
    public static TheoryData<Format, bool, bool> Reloads => new()
    {
        { Interstitial, true, true }, { Interstitial, true, false }, { Interstitial, false, true },
        { Rewarded, true, true }, { Rewarded, true, false }, { Rewarded, false, true },
        { RewardedInterstitial, true, true }, { RewardedInterstitial, true, false },
        { AppOpen, true, true },
    };

    [Theory]
    [MemberData(nameof(Reloads))]
    public void A_closed_ad_is_loaded_again_only_when_both_reload_switches_are_set(Format format, bool autoReload, bool afterShow)
    {
        // The values are spelled out because a C# bool formats as "True", which is not valid JSON.
        using var rig = Started($"\"isAutoReload\": {(autoReload ? "true" : "false")}, \"{format.ReloadSwitch}\": {(afterShow ? "true" : "false")}");
        format.Load(rig.Ads);
        rig.Seconds(0.15f);
        format.Show(rig.Ads);
        rig.Tick(2);
        CloseAd(rig);
        bool reloads = format.Reloads && autoReload && afterShow;
        // Sending and not Loaded: the reload began with the close, one tick or so ago, and needs
        // about 0.1 s for its answer.
        Assert.Equal(reloads ? RequestStatus.Sending : RequestStatus.None, format.State(rig.Ads));
        Assert.Equal(reloads ? 2 : 1, rig.Messages.Count(m => m == format.LoadMessage));
    }

    [Theory]
    [MemberData(nameof(Formats))]
    public void A_not_ready_answer_starts_a_load_only_with_both_reload_switches(Format format)
    {
        // Only isAutoReload varies; the after-show switch stays on, so the false pass shows that
        // it is not enough alone.
        foreach (var switches in new[] { true, false })
        {
            using var rig = new MediationRig($"\"isAutoReload\": {(switches ? "true" : "false")}, \"{format.ReloadSwitch}\": true");
            Assert.False(format.IsLoaded(rig.Ads));
            bool reloads = format.Reloads && switches;
            // Before the start, the load becomes the start's follow-up.
            Assert.Equal(reloads ? InitilizeStatus.Initilizing : InitilizeStatus.None, rig.Ads.initilizeSDKStatus);
            // The start takes 0.1 s and the repeated load another 0.1 s, so at 0.15 s the SDK is
            // up and the load is still waiting for its answer.
            rig.Seconds(0.15f);
            Assert.Equal(reloads ? RequestStatus.Sending : RequestStatus.None, format.State(rig.Ads));
        }
    }

    [Theory]
    [MemberData(nameof(Formats))]
    public void A_show_without_a_loaded_ad_shows_nothing(Format format)
    {
        using var rig = Started();
        format.Load(rig.Ads);
        // Two ticks are far shorter than the load latency, so the load is still pending here, and
        // the asserts show that the early show did not disturb it.
        format.Show(rig.Ads);
        rig.Tick(2);
        Assert.Equal(AdUnitState.Loading, format.Of(rig.Sdk).State(format.Unit(rig.Ads)));
        Assert.Equal(RequestStatus.Sending, format.State(rig.Ads));
        Assert.DoesNotContain(rig.Messages, m => m.StartsWith("Show", StringComparison.Ordinal));
    }

    [Fact]
    public void The_interstitials_show_sets_the_time_scale_only_when_there_is_no_ad_to_show()
    {
        using var rig = Started();
        rig.Ads.LoadInterstitial();
        // The load has no answer yet, so there is no ad and the given scale is applied at once.
        rig.Ads.ShowInterstitial(0.5f);
        Assert.Equal(0.5f, rig.Runtime.Time.Scale);
        // Put back to 1 so that a change made by the second show would be visible.
        rig.Runtime.Time.Scale = 1;
        rig.Seconds(0.15f);
        rig.Ads.ShowInterstitial(0.5f);
        rig.Tick(2);
        Assert.Equal(1f, rig.Runtime.Time.Scale);
        Assert.Equal(AdUnitState.Showing, rig.Sdk.Interstitial.State(rig.Ads.InterstitialID));
        CloseAd(rig);
        Assert.Equal(1f, rig.Runtime.Time.Scale);
    }

    [Fact]
    public void Only_checking_asks_the_sdk_at_once_and_starts_nothing()
    {
        // With both switches on, a plain query would start the SDK as its follow-up; the true
        // argument is what prevents it.
        using var rig = new MediationRig("\"isAutoReload\": true, \"isInterstitialReloadAfterShow\": true");
        Assert.False(rig.Ads.IsInterstitialLoaded(true));
        rig.Seconds(0.3f);
        Assert.Equal(InitilizeStatus.None, rig.Ads.initilizeSDKStatus);
        Assert.Equal(RequestStatus.None, rig.Ads.interstitialRequestStatus);
        Assert.False(rig.Sdk.IsStarted);
    }

    [Fact]
    public void A_ready_query_that_fails_counts_as_not_ready_and_is_said_once()
    {
        using var rig = Started();
        rig.Ads.LoadRewardedVideo();
        rig.Seconds(0.15f);
        // Set after the load has finished, so a false answer can come only from the failing call
        // and not from a missing ad.
        rig.Sdk.Network.FailCall("IsReady");
        Assert.False(rig.Ads.IsRewardedVideoLoaded());
        Assert.False(rig.Ads.IsRewardedVideoLoaded());
        Assert.Single(rig.Warnings, w => w.Contains("IsRewardedVideoLoaded", StringComparison.Ordinal));
    }

    // Each format's operations as the callers name them: load, ready query, show.
    public static TheoryData<Format, string, string, string> Operations => new()
    {
        { Interstitial, "LoadInterstitial", "IsInterstitialLoaded", "ShowInterstitial" },
        { Rewarded, "LoadRewardedVideo", "IsRewardedVideoLoaded", "ShowRewardedVideo" },
        { RewardedInterstitial, "LoadRewardedInterstitial", "IsRewardedInterstitialLoaded", "ShowRewardedInterstitial" },
        { AppOpen, "LoadAppOpen", "IsAppOpenLoaded", "ShowAppOpen" },
    };

    [Theory]
    [MemberData(nameof(Operations))]
    public void A_failing_sdk_call_is_said_under_the_operation_that_was_called(Format format, string load, string isLoaded, string show)
    {
        using (var rig = Started())
        {
            format.Load(rig.Ads);
            rig.Seconds(0.15f);
            rig.Sdk.Network.FailCall("IsReady");
            rig.Sdk.Network.FailCall("Show");
            Assert.False(format.IsLoaded(rig.Ads));
            format.Show(rig.Ads);
            // A call that throws is not a display failure: the ad is still held and the state
            // stays Loaded.
            Assert.Equal(RequestStatus.Loaded, format.State(rig.Ads));
            // Exactly two warnings in this order; each names the manager's operation, not the SDK
            // call that failed.
            Assert.Collection(rig.Warnings,
                w => Assert.Contains($"Applovin Log : {isLoaded}: ", w, StringComparison.Ordinal),
                w => Assert.Contains($"Applovin Log : {show}: ", w, StringComparison.Ordinal));
        }
        // A fresh rig, because the first one holds a loaded ad and would refuse the load before
        // reaching the SDK.
        using (var rig = Started())
        {
            rig.Sdk.Network.FailCall("Load");
            format.Load(rig.Ads);
            // Sending does not survive the failed call, so a later request is not blocked.
            Assert.Equal(RequestStatus.None, format.State(rig.Ads));
            Assert.Single(rig.Warnings, w => w.Contains($"Applovin Log : {load}: ", StringComparison.Ordinal));
        }
    }

    [Fact]
    public void A_load_asked_while_the_start_is_under_way_is_lost()
    {
        using var rig = new MediationRig();
        rig.Ads.LoadInterstitial();
        // The interstitial request began the start and is its follow-up; this one finds the start
        // under way and is dropped, not queued.
        rig.Ads.LoadAppOpen();
        rig.Seconds(0.3f);
        Assert.Equal(RequestStatus.Loaded, rig.Ads.interstitialRequestStatus);
        Assert.Equal(RequestStatus.None, rig.Ads.appOpenRequestStatus);
    }

    [Fact]
    public void The_rewarded_interstitials_reward_is_only_logged()
    {
        using var rig = Started();
        rig.Ads.LoadRewardedInterstitial();
        rig.Seconds(0.15f);
        rig.Ads.ShowRewardedInterstitial();
        rig.Tick(2);
        CloseAd(rig);
        // The order matters: the reward is reported before the ad is reported hidden.
        Assert.Equal(["Showing Rewarded Interstitial", "Rewarded Interstitial, GetReward", "Rewarded Interstitial Hidden"],
            rig.Messages.TakeLast(3));
    }

    [Theory]
    [InlineData(true, 40)]
    [InlineData(false, 0)]
    public void A_rewarded_video_pays_the_screen_that_asked_only_when_watched_to_the_end(bool watched, int gold)
    {
        using var rig = new MediationRig(extraObjects: """
            { "path": "Canvas", "canvas": {} },
            { "path": "Canvas/Video", "rect": {}, "text": {}, "components": [ { "type": "CreditVideoAdd2", "Gold_": "Canvas/Video", "Gold": 40 } ] }
            """);
        rig.StartSdk();
        rig.Sdk.Network[AdFormat.Rewarded].Countdown = 0.5;
        rig.Prefs.SetInt(StoredKeys.RewardRoute, 1);
        rig.Ads.LoadRewardedVideo();
        rig.Seconds(0.15f);
        rig.Ads.ShowRewardedVideo();
        rig.Tick(2);
        // CloseAd waits past the countdown, which earns the 40 gold. Skip is tapped two ticks
        // after the show, well inside the 0.5 s, and earns 0.
        if (watched) CloseAd(rig);
        else rig.Tap("AdsCanvas/FullScreen/Skip");
        rig.Tick(2);
        Assert.Equal(gold, rig.Prefs.GetInt(StoredKeys.Gold));
        // Skipped or watched, the state returns to None, so the next video can be loaded.
        Assert.Equal(RequestStatus.None, rig.Ads.rewardedVideoRequestStatus);
        Assert.Equal("Rewarded Video Hidden", rig.Messages[^1]);
    }
}
