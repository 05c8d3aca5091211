/*
 * Plays the game's real scenes through GameRun with AdsManager_Applovin on a simulated SDK, and
 * compares the manager's request statuses with what the SDK says is loaded or showing. One test
 * presses the buttons of the ad test scene in a fixed order, each step relying on what earlier
 * ones loaded or left on screen; the other two go from the first scene into the game, offline and
 * online. Start builds the run and CloseAd ends a full-screen ad. Instance and the status enums
 * come from the manager through the static using.
 */
using TreatmentRoom.Ads;
using TreatmentRoom.Engine;
using TreatmentRoom.Game.Tests.Shell;
using static TreatmentRoom.Game.AdsManager_Applovin;

namespace TreatmentRoom.Game.Tests.Ads;

/// <summary>The game's own scenes with the mediation manager: the ad test scene pressed button by button as a developer
/// would, and the first scene offline.</summary>
public sealed class AdTestSceneTests : IDisposable
{
    /// <summary>
    /// The test framework makes a new instance of the class for each test, so each has its own
    /// temporary file, written by the constructor and deleted by Dispose.
    /// </summary>
    private readonly string _report = Path.GetTempFileName();

    public AdTestSceneTests() => File.WriteAllText(_report, MediationRig.Plenty);

    public void Dispose() => File.Delete(_report);

    private GameRun Start(string scene, bool online = true)
    {
        // A static field keeps its value from one test to the next, so it is reset before the
        // manager of the new run reads it.
        AdsManager_Applovin.memoryAvailable = 0;
        return new GameRun(scene, MediationRig.Device(TextWriter.Null, online, _report, 8192));
    }

    /// <summary>
    /// Needs a full-screen ad on screen. Its close button appears only after a while, so frames run
    /// until it is active, at most 900 of them, so that a button that never comes fails the test
    /// and does not hang it.
    /// </summary>
    private static void CloseAd(GameRun run)
    {
        var close = run.Object("AdsCanvas/FullScreen/Close");
        for (int i = 0; i < 60 * 15 && !close.ActiveSelf; i++) run.Tick(1);
        run.Tap("AdsCanvas/FullScreen/Close");
        run.Tick(1);
        Assert.False(run.Object("AdsCanvas/FullScreen").ActiveSelf);
        // The game has to have focus again once the ad is gone, or it would stay paused behind it.
        Assert.True(run.Runtime.HasFocus);
    }

    [Fact]
    public void Every_button_of_the_ad_test_scene_drives_the_games_own_manager()
    {
        using var run = Start("AdTest");
        var ads = Instance!;
        // The instance must be the scene's own object, marked to outlive scene loads; the last
        // lines of the test depend on that.
        Assert.Same(run.Get<AdsManager_Applovin>("AdsManager_Applovin"), ads);
        Assert.True(ads.Owner.KeepOnSceneLoad);
        var sdk = MediationSdk.Of(run.Runtime);
        run.Seconds(1.6f);
        // The shipped settings start the SDK by themselves and load the game's two full-screen formats.
        Assert.True(sdk.IsStarted);
        Assert.Equal(RequestStatus.Loaded, ads.interstitialRequestStatus);
        Assert.Equal(RequestStatus.Loaded, ads.rewardedVideoRequestStatus);

        // Not loaded yet: the first press creates the banner and shows nothing; the next one shows it at its last position.
        run.Tap("Canvas/ShowBanner");
        Assert.False(sdk.Banner.IsShowing(ads.BannerID, out _));
        // Long enough for the simulated network to answer a request; the same wait follows the
        // other loads below.
        run.Seconds(1.1f);
        run.Tap("Canvas/ShowBanner");
        Assert.True(sdk.Banner.IsShowing(ads.BannerID, out var bannerAt));
        Assert.Equal(MediationPosition.TopLeft, bannerAt);
        Assert.True(run.Object("AdsManager_Applovin/BannerBGParent/BannerBG").ActiveSelf);
        run.Tap("Canvas/HideBanner");
        Assert.False(sdk.Banner.IsShowing(ads.BannerID, out _));

        run.Tap("Canvas/ShowMRec");
        run.Seconds(1.1f);
        run.Tap("Canvas/ShowMRec");
        Assert.True(sdk.Mrec.IsShowing(ads.MRecID, out var mrecAt));
        Assert.Equal(MediationPosition.BottomLeft, mrecAt);
        Assert.True(run.Object("AdsManager_Applovin/BannerBGParent/MRecBG").ActiveSelf);
        run.Tap("Canvas/HideMRec");
        Assert.False(sdk.Mrec.IsShowing(ads.MRecID, out _));
        Assert.False(run.Object("AdsManager_Applovin/BannerBGParent/MRecBG").ActiveSelf);

        run.Tap("Canvas/LoadRewardedVideo");
        // No wait is needed between load and show, as the video was already loaded at start-up.
        run.Tap("Canvas/ShowRewardedVideo");
        Assert.Equal(AdUnitState.Showing, sdk.Rewarded.State(ads.RewardedID));
        CloseAd(run);
        // Reloaded after the show, by the shipped switches.
        Assert.Equal(RequestStatus.Sending, ads.rewardedVideoRequestStatus);

        run.Tap("Canvas/ShowRewardedInterstitial");
        // Showing an ad that is not loaded sends a request for it and shows nothing. The load
        // button is then pressed while that request is still under way, and one ad comes of it.
        Assert.Equal(RequestStatus.Sending, ads.rewardedInterstitialRequestStatus);
        run.Tap("Canvas/LoadRewardedInterstitial");
        run.Seconds(1.1f);
        run.Tap("Canvas/ShowRewardedInterstitial");
        Assert.Equal(AdUnitState.Showing, sdk.RewardedInterstitial.State(ads.RewardedInterstitialID));
        CloseAd(run);

        run.Tap("Canvas/LoadAppOpen");
        run.Seconds(1.1f);
        run.Tap("Canvas/ShowAppOpen");
        Assert.Equal(AdUnitState.Showing, sdk.AppOpen.State(ads.AppOpenID));
        CloseAd(run);
        // Unlike the rewarded video, the app-open ad is not requested again after its show, so its
        // status falls back to None.
        Assert.Equal(RequestStatus.None, ads.appOpenRequestStatus);

        // The scene sets no frequency caps: the interstitial shows on the first press and again on the next.
        for (int press = 0; press < 2; press++)
        {
            run.Tap("Canvas/LoadInterstitial");
            run.Seconds(1.1f);
            run.Tap("Canvas/ShowInterstitial");
            Assert.Equal(AdUnitState.Showing, sdk.Interstitial.State(ads.InterstitialID));
            CloseAd(run);
        }

        run.Tap("Canvas/ShowMediationDebugger");
        Assert.True(sdk.IsDebuggerShowing);
        // While the debugger is open, Escape only closes it; the scene stays, and it takes the
        // second Escape below to leave.
        run.Escape();
        Assert.False(sdk.IsDebuggerShowing);
        Assert.Empty(run.Services.Log.Errors);
        Assert.Empty(run.Services.Log.Warnings);

        // The way out leads into the game, with the same manager.
        run.Escape();
        run.Tick(1);
        Assert.Equal("MainScene", run.Runtime.SceneName);
        Assert.Same(ads, Instance);
    }

    [Fact]
    public void Offline_the_first_scene_starts_nothing_loads_nothing_and_the_game_plays_on()
    {
        using var run = Start("Loader", online: false);
        run.Seconds(3);
        // The first scene moves on to the main one by itself, without waiting for an SDK that
        // never starts.
        Assert.Equal("MainScene", run.Runtime.SceneName);
        var ads = Instance!;
        Assert.False(ads.Owner.Destroyed);
        Assert.Equal(InitilizeStatus.None, ads.initilizeSDKStatus);
        var sdk = MediationSdk.Of(run.Runtime);
        Assert.False(sdk.IsStarted);
        // No ad unit exists in the SDK, so not even a request was made. The same check after the
        // calls below shows that they add none.
        Assert.Empty(sdk.Units());
        Assert.Empty(run.Services.Log.Errors);

        // Requests from anywhere, later, still do nothing.
        ads.LoadInterstitial();
        ads.ShowRewardedVideo();
        ads.ShowInterstitial();
        run.Tap("Canvas/Play");
        run.Seconds(1);
        Assert.Equal("CharacterSelection", run.Runtime.SceneName);
        Assert.Same(ads, Instance);
        Assert.Empty(sdk.Units());
        Assert.Empty(run.Services.Log.Errors);
    }

    [Fact]
    public void Online_the_first_scenes_manager_starts_the_sdk_and_stays_through_the_scene_loads()
    {
        using var run = Start("Loader");
        run.Seconds(2);
        Assert.Equal("MainScene", run.Runtime.SceneName);
        var ads = Instance!;
        Assert.Equal(InitilizeStatus.Initilized, ads.initilizeSDKStatus);
        Assert.Equal(RequestStatus.Loaded, ads.interstitialRequestStatus);
        Assert.Equal(RequestStatus.Loaded, ads.rewardedVideoRequestStatus);
        run.Tap("Canvas/Play");
        run.Seconds(1);
        Assert.Equal("CharacterSelection", run.Runtime.SceneName);
        Assert.Same(ads, Instance);
        // The video loaded during the first scene is still ready after two scene loads, so the
        // manager kept its ads as well as its object.
        Assert.True(ads.IsRewardedVideoLoaded());
    }
}
