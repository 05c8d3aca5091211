using TreatmentRoom.Ads;
using Xunit.Abstractions;

namespace TreatmentRoom.Game.Tests.Ads;

/// <summary>Ten minutes of a child playing level after level from the first scene: the interstitials the shipped
/// frequency caps let through, and, for comparison, those the same play meets with the caps lifted. Each run writes
/// what it saw to the test output (levels finished, and which of them brought an interstitial when).</summary>
public class InterstitialCapJourneyTests(ITestOutputHelper output)
{
    private const double TenMinutes = 600;

    [Fact]
    public void With_the_shipped_caps_the_first_level_brings_no_interstitial_and_then_one_comes_per_three_minutes_at_most()
    {
        using var child = new ChildAtPlay();
        child.PlayUntil(TenMinutes);
        Report("capped", child);

        Assert.NotEmpty(child.Interstitials);
        Assert.All(child.Interstitials, i => Assert.True(i.Level >= 2, $"an interstitial after level {i.Level}"));
        for (int i = 1; i < child.Interstitials.Count; i++)
        {
            double gap = child.Interstitials[i].At - child.Interstitials[i - 1].At;
            Assert.True(gap >= 180, $"two interstitials {gap:0} s apart");
        }
        Assert.Empty(child.Run.Services.Log.Errors);
    }

    [Fact]
    public void With_the_caps_lifted_every_finished_level_brings_an_interstitial()
    {
        using var child = new ChildAtPlay();
        var mobile = AdManager.Instance!;
        MobileAdsSdk.Of(child.Run.Runtime).Network.Cap(mobile.interstitialAdId, null);
        MobileAdsSdk.Of(child.Run.Runtime).Network.Cap(mobile.StaticinterstitialAdId, null);
        MediationSdk.Of(child.Run.Runtime).Network.Cap(AdsManager_Applovin.Instance!.InterstitialID, null);
        child.PlayUntil(TenMinutes);
        Report("uncapped", child);

        Assert.Equal(Enumerable.Range(1, child.Finished), child.Interstitials.Select(i => i.Level));
        Assert.Empty(child.Run.Services.Log.Errors);
    }

    private void Report(string how, ChildAtPlay child) =>
        output.WriteLine($"{how}: {child.Finished} levels finished in {child.Now:0} s; interstitials after levels " +
            string.Join(", ", child.Interstitials.Select(i => $"{i.Level} ({i.At:0} s)")));
}
