/*
 * Tests the simulated networks behind both SDKs: being offline, a start that fails, seeded fills,
 * and latency. Each test changes the network's settings before making its requests, then runs
 * frames until the answers are in. The callbacks write into local lists or nullable variables,
 * which are compared afterwards. Outcomes repeats one batch of loads under a chosen seed and fill
 * rate, so that whole runs can be compared with each other.
 */
namespace TreatmentRoom.Ads.Tests;

public sealed class NetworkTests
{
    [Fact]
    public void Offline_nothing_starts_and_nothing_loads()
    {
        using var rig = new AdsRig(offline: true);
        var seen = new List<string>();
        rig.Mediation.Started += c => seen.Add("started " + c.Succeeded);
        rig.Mediation.SetSdkKey("key-0123456789");
        rig.Mediation.Start();
        // This load follows Start without a frame between, so the SDK is still unstarted and
        // answers NotStarted, not a network error.
        rig.Mediation.Rewarded.LoadFailed += (_, e) => seen.Add("rewarded " + e.Code);
        rig.Mediation.Rewarded.Load("rewarded");
        rig.MobileAds.Initialize(s => seen.Add("initialised " + s.Ready));
        rig.MobileAds.LoadInterstitial("inter", new MobileAdRequest(), (ad, e) => seen.Add($"inter {ad is null} {e?.Code}"));
        var banner = rig.MobileAds.CreateBanner("banner", MobileAdSize.Banner, MobileAdPosition.TopCenter);
        banner.LoadFailed += e => seen.Add("banner " + e.Code);
        banner.Load(new MobileAdRequest());
        rig.Run(3);

        // The order counts too: the three failed loads are answered in the order they were asked
        // for, and both failed starts come after them.
        Assert.Equal(
            ["rewarded NotStarted", "inter True NetworkError", "banner NetworkError", "started False", "initialised False"],
            seen);
        Assert.False(rig.Mediation.IsStarted);
        Assert.False(rig.MobileAds.IsInitialized);
        Assert.False(banner.IsLoaded);
    }

    [Fact]
    public void A_start_set_to_fail_reports_failure_and_a_key_never_shows_in_the_clear()
    {
        using var rig = new AdsRig();
        rig.Mediation.Network.StartSucceeds = false;
        // Null stands for no answer yet, and Assert.False rejects null, so a start that never
        // reports fails the test too.
        bool? succeeded = null;
        rig.Mediation.Started += c => succeeded = c.Succeeded;
        rig.Mediation.SetSdkKey("secret-sdk-key-ABCD");
        rig.Mediation.Start();
        rig.Run(1);
        Assert.False(succeeded);
        Assert.False(rig.Mediation.IsStarted);
        // The one warning logged must carry the masked key. A key of 19 characters becomes eight
        // dots and its last four, so the mask does not give away the length.
        var warning = Assert.Single(rig.Services.Log.Warnings);
        Assert.Contains("••••••••ABCD", warning);
        Assert.DoesNotContain("secret-sdk-key", warning);
        Assert.Equal("••••••••ABCD", rig.Mediation.MaskedSdkKey);
    }

    /// <summary>
    /// Seeds again after the rig's own seeding, so a batch depends on these arguments alone. All 24
    /// loads of one unit are asked for in the same frame, and each must get its own answer: "ad",
    /// or the name of the error code.
    /// </summary>
    private static List<string> Outcomes(int seed, double fillRate)
    {
        using var rig = new AdsRig();
        rig.MobileAds.Network.Seed(seed);
        rig.MobileAds.Network[AdFormat.Interstitial].FillRate = fillRate;
        var outcomes = new List<string>();
        for (int i = 0; i < 24; i++)
            rig.MobileAds.LoadInterstitial("inter", new MobileAdRequest(), (ad, e) => outcomes.Add(ad is null ? e!.Code.ToString() : "ad"));
        rig.Run(1.1);
        Assert.Equal(24, outcomes.Count);
        return outcomes;
    }

    [Fact]
    public void The_same_seed_gives_the_same_fills_and_the_fill_rate_holds_roughly()
    {
        var first = Outcomes(11, 0.5);
        Assert.Equal(first, Outcomes(11, 0.5));
        Assert.NotEqual(first, Outcomes(12, 0.5));
        // At a rate of 0.5 about 12 of 24 loads fill; the range allows six either way, while rates
        // of 0 and 1 must hold exactly.
        Assert.InRange(first.Count(o => o == "ad"), 6, 18);
        Assert.All(first.Where(o => o != "ad"), o => Assert.Equal("NoFill", o));
        Assert.All(Outcomes(11, 0), o => Assert.Equal("NoFill", o));
        Assert.All(Outcomes(11, 1), o => Assert.Equal("ad", o));
    }

    public static TheoryData<double, AdFailure, MediationErrorCode> Latencies => new()
    {
        { 0, AdFailure.NoFill, MediationErrorCode.NoFill },
        { 0.5, AdFailure.NetworkError, MediationErrorCode.NetworkError },
        { 2, AdFailure.Timeout, MediationErrorCode.NetworkTimeout },
    };

    /// <summary>
    /// A fill rate of 0 forces the failure chosen by the case, which also checks how each AdFailure
    /// maps to a mediation error code, such as Timeout to NetworkTimeout.
    /// </summary>
    [Theory]
    [MemberData(nameof(Latencies))]
    public void A_load_is_answered_after_its_latency_of_real_time_whatever_the_time_scale(double latency, AdFailure failure, MediationErrorCode code)
    {
        using var rig = new AdsRig();
        rig.StartMediation();
        // Stopped game time must not hold the answer back: latency counts real time, as when a
        // game pauses itself around an ad.
        rig.Runtime.Time.Scale = 0;
        var fill = rig.Mediation.Network[AdFormat.AppOpen];
        fill.Latency = latency;
        fill.FillRate = 0;
        fill.Failure = failure;
        long? answeredAt = null;
        MediationErrorCode? answer = null;
        rig.Mediation.AppOpen.LoadFailed += (_, e) => (answeredAt, answer) = (rig.Runtime.Time.FrameCount, e.Code);
        long asked = rig.Runtime.Time.FrameCount;
        rig.Mediation.AppOpen.Load("open");
        rig.Run(latency + 0.2);

        Assert.Equal(code, answer);
        // Frames between asking and answering, turned into seconds. The answer may not come early
        // and may be at most four frames late, which leaves room for delivery in a later frame
        // even at zero latency.
        double seconds = (answeredAt!.Value - asked) * AdsRig.Dt;
        Assert.InRange(seconds, latency, latency + 4 * AdsRig.Dt);
    }
}
