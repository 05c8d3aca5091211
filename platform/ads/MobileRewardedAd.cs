namespace TreatmentRoom.Ads;

/// <summary>A loaded rewarded ad of the mobile-ads SDK.</summary>
public sealed class MobileRewardedAd : MobileFullScreenAd
{
    internal MobileRewardedAd(MobileAdsSdk sdk, AdsHost host, string adUnitId) : base(sdk, host, adUnitId, AdFormat.Rewarded) { }

    /// <summary>Shows the ad; <paramref name="earned"/> runs once the countdown has run out, before the ad is closed.</summary>
    public void Show(Action<MobileReward> earned) => Present(earned ?? throw new ArgumentNullException(nameof(earned)));
}
