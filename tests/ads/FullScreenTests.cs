/*
 * Checks what a full-screen ad does to the game beneath it: who gets the input, when the game has
 * focus, when a reward is paid and when the ad may be left. Most tests bring up an interstitial
 * through ShowInterstitial, then drive it by taps, Escape or the AdsLayerDriver on the ads canvas.
 * Where the game's view matters, the rig loads the Recorder scene and the test compares its
 * ordered list of events. Time is counted against the countdown of the network's format settings,
 * so the tests follow those settings when they change.
 */
using System.Numerics;
using TreatmentRoom.Engine;

namespace TreatmentRoom.Ads.Tests;

public sealed class FullScreenTests
{
    /// <summary>
    /// A point over the button that fills the Recorder scene's canvas, so a tap here reaches the
    /// game whenever no ad takes it.
    /// </summary>
    private static readonly Vector2 Middle = new(640, 360);

    private static Recorder RecorderOf(AdsRig rig) => rig.Get<Recorder>("Game");

    /// <summary>
    /// Read from the live layout, so it can only be called while the ad's close button exists.
    /// </summary>
    private static Vector2 CloseButton(AdsRig rig) =>
        rig.Get<RectTransform>("AdsCanvas/FullScreen/Close").ScreenRect().Center;

    /// <summary>
    /// Starts the SDK, waits out the load and shows the ad. The last tick delivers the frame in
    /// which the ad takes focus; without it a test would look at the game too early.
    /// </summary>
    private static void ShowInterstitial(AdsRig rig)
    {
        rig.StartMediation();
        rig.Mediation.Interstitial.Load("inter");
        rig.Run(1.1);
        rig.Mediation.Interstitial.Show("inter");
        rig.Tick();
    }

    public static TheoryData<string> Closings => new() { "escape", "close button" };

    /// <summary>
    /// The closing name only picks the branch after the countdown; both ways out must leave the
    /// same events behind.
    /// </summary>
    [Theory]
    [MemberData(nameof(Closings))]
    public void A_full_screen_ad_owns_all_input_and_the_app_has_no_focus_while_it_shows(string closing)
    {
        using var rig = new AdsRig(scene: Recorder.Scene);
        var hidden = new List<string>();
        rig.Mediation.Interstitial.Hidden += (unit, _) => hidden.Add(unit);
        ShowInterstitial(rig);
        var game = RecorderOf(rig);
        Assert.Equal(["focus lost"], game.Seen);
        Assert.False(rig.Runtime.HasFocus);

        // Before the countdown has run out neither the pointer nor Escape reaches the game, and the ad stays.
        rig.Tap(Middle);
        // The tap hits the exact spot that closes the ad later, so it is the countdown, not a
        // missed button, that keeps the ad open.
        rig.Tap(CloseButton(rig));
        rig.Escape();
        Assert.Equal(["focus lost"], game.Seen);
        Assert.Equal(AdUnitState.Showing, rig.Mediation.Interstitial.State("inter"));

        rig.Run(rig.Mediation.Network[AdFormat.Interstitial].Countdown);
        if (closing == "escape")
        {
            rig.Escape();
        }
        else rig.Tap(CloseButton(rig));
        // One more frame lets Hidden and the regained focus reach their listeners before they are
        // compared.
        rig.Tick();
        Assert.Equal(["focus lost", "focus gained"], game.Seen);
        Assert.Equal(["inter"], hidden);
        Assert.True(rig.Runtime.HasFocus);

        // Dropping the focus events leaves just the tap's own trace: a press seen by the component
        // and a click sent through the scene's connection prove input is back with the game.
        game.Seen.Clear();
        rig.Tap(Middle);
        Assert.Equal(["press", "click"], game.Seen);
    }

    /// <summary>The window's focus and the ad's cover together: the game has focus only with both in its favour,
    /// and hears of each change once.</summary>
    public static TheoryData<string, string[]> FocusCases => new()
    {
        { "window leaves and comes back under the ad", ["focus lost", "focus gained"] },
        { "ad closes while the window is away", ["focus lost"] },
        { "ad closes while the window is away, then it comes back", ["focus lost", "focus gained"] },
    };

    /// <summary>
    /// The wording of the story steers the test: its start decides whether the window returns under
    /// the ad, its end whether it returns after the ad has closed. In the second case neither
    /// holds, so the list stops at "focus lost".
    /// </summary>
    [Theory]
    [MemberData(nameof(FocusCases))]
    public void The_window_regaining_focus_under_a_full_screen_ad_gives_the_game_none(string story, string[] expected)
    {
        using var rig = new AdsRig(scene: Recorder.Scene);
        ShowInterstitial(rig);
        var game = RecorderOf(rig);
        // The ad has already taken the focus, so losing the window as well must not add a second
        // "focus lost".
        rig.Runtime.SetFocus(false);
        if (story.StartsWith("window leaves", StringComparison.Ordinal))
        {
            rig.Runtime.SetFocus(true);
            Assert.False(rig.Runtime.HasFocus);
            Assert.Equal(["focus lost"], game.Seen);
        }
        rig.Run(rig.Mediation.Network[AdFormat.Interstitial].Countdown);
        rig.Escape();
        rig.Tick();
        Assert.NotEqual(AdUnitState.Showing, rig.Mediation.Interstitial.State("inter"));
        if (story.EndsWith("comes back", StringComparison.Ordinal))
            rig.Runtime.SetFocus(true);
        Assert.Equal(expected, game.Seen);
        // The last event expected also tells the final state: ending in "focus lost" means
        // HasFocus must still be false.
        Assert.Equal(expected[^1] == "focus gained", rig.Runtime.HasFocus);
    }

    /// <summary>Each rewarded format shown and left either at once or after its countdown, with what it reports.</summary>
    public static TheoryData<string, bool> RewardedCases => new()
    {
        { "mediation rewarded", false }, { "mediation rewarded", true },
        { "mediation rewarded interstitial", false }, { "mediation rewarded interstitial", true },
        { "mobile rewarded", false }, { "mobile rewarded", true },
    };

    /// <summary>
    /// Both SDKs are brought to the same point, an ad on screen and a shared list receiving
    /// "reward" and "closed", and from there the timing checks are common.
    /// </summary>
    [Theory]
    [MemberData(nameof(RewardedCases))]
    public void A_rewarded_ad_pays_only_once_its_countdown_has_run_out_and_before_it_closes(string format, bool watched)
    {
        using var rig = new AdsRig();
        var seen = new List<string>();
        double countdown;
        if (format.StartsWith("mobile", StringComparison.Ordinal))
        {
            MobileRewardedAd? ad = null;
            rig.MobileAds.LoadRewarded("rewarded", new MobileAdRequest(), (a, _) => ad = a);
            rig.Run(1.1);
            ad!.Closed += () => seen.Add("closed");
            ad.Show(_ => seen.Add("reward"));
            countdown = rig.MobileAds.Network[AdFormat.Rewarded].Countdown;
        }
        else
        {
            rig.StartMediation();
            // Both mediation formats offer the same members, so one variable serves either; its
            // Format then selects the matching countdown.
            var sdk = format.EndsWith("interstitial", StringComparison.Ordinal) ? rig.Mediation.RewardedInterstitial : rig.Mediation.Rewarded;
            sdk.RewardReceived += (_, reward, _) => seen.Add("reward");
            sdk.Hidden += (_, _) => seen.Add("closed");
            sdk.Load("rewarded");
            rig.Run(1.1);
            sdk.Show("rewarded");
            countdown = rig.Mediation.Network[sdk.Format].Countdown;
        }
        var driver = rig.Get<AdsLayerDriver>("AdsCanvas");

        // Stops half a second short of the end, when nothing may have been reported. The 0.6 s of
        // the watched case then passes the end by about 0.1 s, which pays the reward while the ad
        // is still open.
        rig.Run(countdown - 0.5);
        Assert.Empty(seen);
        if (watched)
        {
            rig.Run(0.6);
            Assert.Equal(["reward"], seen);
            driver.CloseAd();
        }
        else driver.SkipAd();
        rig.Run(0.5);

        Assert.Equal(watched ? ["reward", "closed"] : ["closed"], seen);
        // Waiting a whole further countdown would expose a reward paid after a skip, or a second
        // report of either event.
        rig.Run(countdown);
        Assert.Equal(watched ? ["reward", "closed"] : ["closed"], seen);
    }

    /// <summary>
    /// CloseAd obeys the countdown and SkipAd does not, so tests that want an ad gone early must
    /// use the latter. Both take effect inside the call: the state is read without a tick between.
    /// </summary>
    [Fact]
    public void Closing_before_the_countdown_is_refused_but_skipping_is_not()
    {
        using var rig = new AdsRig();
        ShowInterstitial(rig);
        var driver = rig.Get<AdsLayerDriver>("AdsCanvas");
        driver.CloseAd();
        Assert.Equal(AdUnitState.Showing, rig.Mediation.Interstitial.State("inter"));
        driver.SkipAd();
        Assert.Equal(AdUnitState.Idle, rig.Mediation.Interstitial.State("inter"));
        // Input must be released along with the ad, or the game would stay deaf after it.
        Assert.Null(rig.Runtime.Input.Owner);
    }
}
