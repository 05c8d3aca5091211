namespace TreatmentRoom.Ads;

/// <summary>A loaded interstitial of the mobile-ads SDK.</summary>
public sealed class MobileInterstitialAd : MobileFullScreenAd
{
    internal MobileInterstitialAd(MobileAdsSdk sdk, AdsHost host, string adUnitId) : base(sdk, host, adUnitId, AdFormat.Interstitial) { }

    public void Show() => Present(null);
}
