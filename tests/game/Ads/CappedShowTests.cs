using TreatmentRoom.Ads;
using static TreatmentRoom.Game.AdsManager_Applovin;

namespace TreatmentRoom.Game.Tests.Ads;

/// <summary>A show that a unit's frequency cap holds back reaches the ad managers as a show that failed for want of an
/// ad: nothing covers the game, time runs on, nothing is paid, and the ad held back shows at the next allowed request.</summary>
public class CappedShowTests
{
    // The first show request of each capped unit is held back; the interval does not come into these cases.
    private static readonly FrequencyCap FirstHeldBack = new(0, 1);

    public static TheoryData<string, AdFormat, string, bool, string> Cases => new()
    {
        { "its own interstitial", AdFormat.Interstitial, "ward-interstitial", true, "Mobile Interstitial" },
        { "the mediation interstitial it falls back to", AdFormat.Interstitial, "ward-mediation-interstitial", false, "Mediation Interstitial" },
        { "its own rewarded video", AdFormat.Rewarded, "ward-rewarded", true, "Mobile Rewarded video" },
        { "the mediation rewarded video it falls back to", AdFormat.Rewarded, "ward-mediation-rewarded", false, "Mediation Rewarded video" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_held_back_show_leaves_the_game_going_on_and_the_ad_for_the_next_request(
        string story, AdFormat format, string unit, bool own, string next)
    {
        using var ward = new AdsWard(before: w =>
        {
            w.Mobile.Network[format].FillRate = own ? 1 : 0;
            (own ? w.Mobile.Network : w.Mediation.Network).Cap(unit, FirstHeldBack);
        }).Ready();
        int gold = ward.Prefs.GetInt(StoredKeys.Gold);

        Ask(ward, format);
        ward.Seconds(15);
        Assert.True(ward.Showing is null, $"{story}: {ward.Showing} shows");
        Assert.Null(ward.Runtime.Input.Owner);
        Assert.True(ward.Runtime.HasFocus);
        Assert.Equal(1f, ward.Runtime.Time.Scale);
        Assert.Equal(gold, ward.Prefs.GetInt(StoredKeys.Gold));
        if (!own)
        {
            var status = format == AdFormat.Interstitial ? ward.MediationManager.interstitialRequestStatus : ward.MediationManager.rewardedVideoRequestStatus;
            Assert.Equal(RequestStatus.Failed, status);
            // A new load request is answered at once with the ad the SDK kept. For the interstitial the next scene's
            // placement makes it; nothing in the game asks again for the mediation rewarded video, one reason why the
            // game caps no rewarded unit.
            if (format == AdFormat.Interstitial) ward.MediationManager.LoadInterstitial();
            else ward.MediationManager.LoadRewardedVideo();
            ward.Seconds(0.2);
        }

        Ask(ward, format);
        ward.Seconds(0.1);
        Assert.Equal(next, ward.Showing);
        Assert.Empty(ward.Services.Log.Errors);
    }

    private static void Ask(AdsWard ward, AdFormat format)
    {
        if (format == AdFormat.Interstitial) ward.Manager.ShowInterstitialAd();
        else ward.Press("Canvas/Prize/Watch");
    }
}
