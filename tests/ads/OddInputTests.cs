/*
 * Makes calls in the wrong order, on unknown units or on used ads, and checks that the SDKs stay
 * quiet or report through the usual event. The tests put an SDK into the awkward state first,
 * subscribe to the failure event, make the call, and tick so that deferred answers arrive. Two
 * further tests cover a call made to throw and callbacks raised away from the main thread.
 */
using TreatmentRoom.Engine;

namespace TreatmentRoom.Ads.Tests;

/// <summary>Calls the managers may make out of turn: each does no harm and, where the caller waits for one, gets the event it expects.</summary>
public sealed class OddInputTests
{
    [Fact]
    public void Views_of_units_never_created_ignore_every_call()
    {
        using var rig = new AdsRig();
        rig.StartMediation();
        foreach (var view in new[] { rig.Mediation.Banner, rig.Mediation.Mrec })
        {
            view.Show("nothing");
            view.Hide("nothing");
            view.Move("nothing", MediationPosition.BottomLeft);
            view.SetBackgroundColor("nothing", Color.White);
            view.Destroy("nothing");
            // A null unit name has to be ignored just as an unknown one is.
            view.Show(null!);
            Assert.Equal(AdUnitState.Idle, view.State("nothing"));
        }
        // Trouble that surfaces only when frames run would be logged here, so the log is read
        // after a few ticks.
        rig.Tick(3);
        Assert.Empty(rig.Services.Log.Errors);
    }

    public static TheoryData<string, MediationErrorCode> Shows => new()
    {
        { "never loaded", MediationErrorCode.AdNotReady },
        { "empty unit", MediationErrorCode.AdNotReady },
        { "already shown", MediationErrorCode.AdNotReady },
        { "another showing", MediationErrorCode.AlreadyShowing },
    };

    /// <summary>
    /// One interstitial Show is tried in every situation, and exactly one DisplayFailed must
    /// follow. An ad already on screen gives AlreadyShowing; the other three give AdNotReady.
    /// </summary>
    [Theory]
    [MemberData(nameof(Shows))]
    public void A_show_without_a_ready_ad_raises_display_failed(string situation, MediationErrorCode code)
    {
        using var rig = new AdsRig();
        rig.StartMediation();
        var sdk = rig.Mediation;
        string unit = situation == "empty unit" ? "" : "inter";
        // Both formats load the same unit name. Showing the interstitial uses it up, while showing
        // the rewarded ad leaves the interstitial loaded but blocked by the ad on screen, so the
        // block reaches across formats.
        if (situation is "already shown" or "another showing")
        {
            sdk.Interstitial.Load("inter");
            sdk.Rewarded.Load("inter");
            rig.Run(1.1);
            (situation == "already shown" ? sdk.Interstitial : sdk.Rewarded).Show("inter");
            rig.Tick();
            // Clears the screen first, or the next Show would meet an ad still showing and report
            // the other code.
            if (situation == "already shown") rig.Get<AdsLayerDriver>("AdsCanvas").SkipAd();
        }
        var failures = new List<MediationErrorCode>();
        sdk.Interstitial.DisplayFailed += (_, e, _) => failures.Add(e.Code);
        sdk.Interstitial.Show(unit);
        rig.Tick(2);
        Assert.Equal([code], failures);
    }

    /// <summary>
    /// Of the three shows only the first one of ads[0] succeeds. The destroyed ad and the repeated
    /// show each fail with AdAlreadyUsed, which makes the two failures.
    /// </summary>
    [Fact]
    public void A_mobile_ad_shows_once_and_not_after_it_is_destroyed()
    {
        using var rig = new AdsRig();
        var ads = new List<MobileInterstitialAd>();
        for (int i = 0; i < 2; i++)
            rig.MobileAds.LoadInterstitial("inter", new MobileAdRequest(), (ad, _) => ads.Add(ad!));
        rig.Run(1.1);
        var failures = new List<MobileAdErrorCode>();
        foreach (var ad in ads) ad.ShowFailed += e => failures.Add(e.Code);

        ads[1].Destroy();
        Assert.False(ads[1].CanShowAd());
        ads[1].Show();
        ads[0].Show();
        Assert.False(ads[0].CanShowAd());
        ads[0].Show();
        rig.Tick(2);
        Assert.Equal([MobileAdErrorCode.AdAlreadyUsed, MobileAdErrorCode.AdAlreadyUsed], failures);
        // Destroying took ads[1] out of the SDK's list, while ads[0] stays in it because it is
        // still on screen.
        Assert.Same(ads[0], Assert.Single(rig.MobileAds.Ads));
    }

    [Fact]
    public void A_call_the_simulation_breaks_throws_and_changes_nothing()
    {
        using var rig = new AdsRig();
        rig.StartMediation();
        // Breaks calls by name: Load now throws at the caller instead of raising LoadFailed, while
        // Banner.Create below still works.
        rig.Mediation.Network.FailCall("Load");
        Assert.Throws<AdSimulationException>(() => rig.Mediation.Interstitial.Load("inter"));
        // Had the broken load queued anything before throwing, it would be answered within this
        // time and the unit would leave Idle.
        rig.Run(1.1);
        Assert.Equal(AdUnitState.Idle, rig.Mediation.Interstitial.State("inter"));
        rig.Mediation.Banner.Create("banner", MediationPosition.TopLeft);
        rig.Run(1.1);
        Assert.Equal(AdUnitState.Ready, rig.Mediation.Banner.State("banner"));
    }

    /// <summary>
    /// With the option off, a callback may run at any moment on a thread the frame loop does not
    /// control, so the test must wait for it instead of counting frames.
    /// </summary>
    [Fact]
    public void Without_the_main_thread_option_mobile_callbacks_run_on_another_thread()
    {
        using var rig = new AdsRig();
        rig.MobileAds.RaiseEventsOnMainThread = false;
        int main = Environment.CurrentManagedThreadId;
        using var called = new ManualResetEventSlim();
        // Starts as the main thread's id, so a callback that ran there, or none at all, cannot
        // pass the last check.
        int thread = main;
        rig.MobileAds.Initialize(_ =>
        {
            thread = Environment.CurrentManagedThreadId;
            called.Set();
        });
        rig.Run(1);
        Assert.True(called.Wait(TimeSpan.FromSeconds(10)));
        Assert.NotEqual(main, thread);
    }
}
