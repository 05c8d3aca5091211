/*
 * Runs a table of arranged calls against both SDKs through one theory. Each entry prepares the
 * rig, hooks its recorder to the event or callback that should answer, and hands back the call as
 * an unexecuted action. The theory makes that call itself, looks at the shared list at once and
 * again after two seconds, and so separates an answer given inside the call from one delivered by
 * a later frame. Failures and refusals go through the same check as successes.
 */
namespace TreatmentRoom.Ads.Tests;

/// <summary>Every answer of both SDKs comes at the start of a later frame, never inside the call that asked for it.</summary>
public sealed class DeliveryTests
{
    /// <summary>Each case gets the rig ready, subscribes the recorder and returns the call under test.</summary>
    public static TheoryData<string, Func<AdsRig, List<string>, Action>> Calls => new()
    {
        { "mediation start", (rig, seen) =>
            {
                // Subscribing comes before the start, and only the method group is returned, so
                // nothing has been asked of the SDK when the theory takes over.
                rig.Mediation.Started += c => seen.Add("started " + c.Succeeded);
                rig.Mediation.SetSdkKey("key-0123456789");
                return rig.Mediation.Start;
            } },
        { "mediation load", (rig, seen) =>
            {
                rig.StartMediation();
                rig.Mediation.Interstitial.Loaded += (unit, _) => seen.Add("loaded " + unit);
                return () => rig.Mediation.Interstitial.Load("inter");
            } },
        { "mediation load before the start", (rig, seen) =>
            {
                // The rig is left unstarted here: the refusal has to arrive through LoadFailed in
                // a later frame, just as a network failure would.
                rig.Mediation.Rewarded.LoadFailed += (unit, e) => seen.Add("failed " + e.Code);
                return () => rig.Mediation.Rewarded.Load("rewarded");
            } },
        { "mediation show without an ad", (rig, seen) =>
            {
                rig.StartMediation();
                rig.Mediation.AppOpen.DisplayFailed += (unit, e, _) => seen.Add("display failed " + e.Code);
                return () => rig.Mediation.AppOpen.Show("open");
            } },
        { "mediation show", (rig, seen) =>
            {
                rig.StartMediation();
                rig.Mediation.Interstitial.Load("inter");
                // Long enough for the load to be answered, so the call under test finds an ad
                // ready and raises Displayed instead of DisplayFailed.
                rig.Run(1.1);
                rig.Mediation.Interstitial.Displayed += (unit, _) => seen.Add("displayed");
                return () => rig.Mediation.Interstitial.Show("inter");
            } },
        { "mediation banner", (rig, seen) =>
            {
                rig.StartMediation();
                rig.Mediation.Banner.Loaded += (unit, _) => seen.Add("banner loaded");
                return () => rig.Mediation.Banner.Create("banner", MediationPosition.TopCenter);
            } },
        { "mediation banner of an empty unit", (rig, seen) =>
            {
                rig.Mediation.Mrec.LoadFailed += (unit, e) => seen.Add("mrec failed " + e.Code);
                return () => rig.Mediation.Mrec.Create("", MediationPosition.TopCenter);
            } },
        { "mobile initialise", (rig, seen) => () => rig.MobileAds.Initialize(s => seen.Add("initialised " + s.Ready)) },
        { "mobile interstitial", (rig, seen) => () =>
            rig.MobileAds.LoadInterstitial("inter", new MobileAdRequest(), (ad, e) => seen.Add($"inter {ad is not null} {e?.Code}")) },
        { "mobile rewarded of an empty unit", (rig, seen) => () =>
            rig.MobileAds.LoadRewarded("", new MobileAdRequest(), (ad, e) => seen.Add($"rewarded {e?.Code}")) },
        { "mobile banner", (rig, seen) =>
            {
                var view = rig.MobileAds.CreateBanner("banner", MobileAdSize.Banner, MobileAdPosition.BottomCenter);
                view.Loaded += () => seen.Add("banner loaded");
                return () => view.Load(new MobileAdRequest());
            } },
        { "mobile show of a used ad", (rig, seen) =>
            {
                // Uses the ad up first: load it, show it, wait six seconds so the countdown is
                // over, then let Escape close it. ShowFailed is hooked only afterwards, so the
                // single recorded answer belongs to the second Show.
                MobileInterstitialAd? ad = null;
                rig.MobileAds.LoadInterstitial("inter", new MobileAdRequest(), (a, _) => ad = a);
                rig.Run(1.1);
                ad!.Show();
                rig.Run(6);
                rig.Runtime.Input.FeedEscape();
                rig.Tick(2);
                ad.ShowFailed += e => seen.Add("show failed " + e.Code);
                return ad.Show;
            } },
    };

    /// <summary>
    /// Exactly one answer is required, so a call that stays silent fails as surely as one that
    /// answers twice.
    /// </summary>
    [Theory]
    [MemberData(nameof(Calls))]
    public void The_answer_comes_in_a_later_frame(string name, Func<AdsRig, List<string>, Action> arrange)
    {
        using var rig = new AdsRig();
        var seen = new List<string>();
        var call = arrange(rig, seen);
        // Arranging may already have run frames and raised events; clearing leaves only what the
        // call under test causes.
        seen.Clear();

        call();
        Assert.True(seen.Count == 0, $"{name}: answered inside the call: {string.Join(", ", seen)}");
        // Two seconds cover the start and load latencies of the rig's networks, and leave time for
        // a duplicate answer to show up.
        rig.Run(2);
        Assert.True(seen.Count == 1, $"{name}: expected one answer, got {string.Join(", ", seen)}");
    }
}
