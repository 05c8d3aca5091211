using TreatmentRoom.Engine;
using static TreatmentRoom.Game.AdsManager_Applovin;

namespace TreatmentRoom.Game;

/// <summary>
/// The buttons of the ad test scene: each press drives the mediation manager of the run through its
/// instance, so what is tested is the manager the game itself uses. Shows wait for a ready ad; a
/// press without a manager does nothing.
/// </summary>
public sealed class Testing_Applovin : Component
{
    public void ShowBanner()
    {
        if (AdsManager_Applovin.Instance is not { } ads) return;
        if (ads.IsBannerLoaded(BannerType.SmallBannerType)) ads.ShowBanner(BannerType.SmallBannerType, BannerPosition.Centered);
    }

    public void HideBanner() => AdsManager_Applovin.Instance?.HideBanners();

    public void ShowMRec()
    {
        if (AdsManager_Applovin.Instance is not { } ads) return;
        if (ads.IsBannerLoaded(BannerType.LargeBannerType)) ads.ShowBanner(BannerType.LargeBannerType, BannerPosition.BottomLeft);
    }

    public void HideMRec() => AdsManager_Applovin.Instance?.HideLargeBanners();

    public void LoadRewardedVideo() => AdsManager_Applovin.Instance?.LoadRewardedVideo();

    public void ShowRewardedVideo()
    {
        if (AdsManager_Applovin.Instance is not { } ads) return;
        if (ads.IsRewardedVideoLoaded()) ads.ShowRewardedVideo();
    }

    public void LoadRewardedInterstitial() => AdsManager_Applovin.Instance?.LoadRewardedInterstitial();

    public void ShowRewardedInterstitial()
    {
        if (AdsManager_Applovin.Instance is not { } ads) return;
        if (ads.IsRewardedInterstitialLoaded()) ads.ShowRewardedInterstitial();
    }

    public void LoadAppOpen() => AdsManager_Applovin.Instance?.LoadAppOpen();

    public void ShowAppOpen() => AdsManager_Applovin.Instance?.ShowAppOpen();

    public void ShowMediationDebugger() => AdsManager_Applovin.Instance?.ShowMediationDebugger();

    // The interstitial buttons drive the manager's interstitial, so the test scene covers all four full-screen formats.
    public void LoadInterstitial() => AdsManager_Applovin.Instance?.LoadInterstitial();

    /// <summary>Leaves the panel for the menu (also on Escape), so a run started here goes on into the game with the
    /// same manager and what it has loaded.</summary>
    public void Back() => LoadScene("MainScene");

    public void ShowInterstitial()
    {
        if (AdsManager_Applovin.Instance is not { } ads) return;
        if (ads.IsInterstitialLoaded()) ads.ShowInterstitial();
    }
}
