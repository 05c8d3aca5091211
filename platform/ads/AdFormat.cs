namespace TreatmentRoom.Ads;

/// <summary>The kinds of ad both simulated networks serve; the network simulation is set per format.</summary>
public enum AdFormat
{
    Banner = 0,
    Mrec = 1,
    Interstitial = 2,
    Rewarded = 3,
    RewardedInterstitial = 4,
    AppOpen = 5,
}
