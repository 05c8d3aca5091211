using TreatmentRoom.Engine;

namespace TreatmentRoom.Game;

/// <summary>
/// A scene's ad placement: which banner it shows or hides and which interstitials it asks for shortly after it
/// opens, and the show and hide operations its buttons and animation events call. All the work goes to the ad manager.
/// </summary>
public sealed class AdsShow : Component
{
    private const float PlacementDelay = 0.1f;

    /// <summary>The one most recently loaded; never cleared, the reward routing only needs to know one was loaded.</summary>
    public static AdsShow? Instance;

    public bool Small_Banner;
    public bool Medium_Banner;
    public bool Generic_Interstitial;
    public bool Hide_Small_Banner;
    public bool Hide_Medium_Banner;
    public bool RemoteSetting_Pause;
    public bool RemoteSetting_Complete;
    public bool RemoteSetting_Fail;

    /// <summary>Kept so stored scenes that set it still load; a first-loading interstitial would greet a child with an
    /// advertisement before the game, so it stays without effect.</summary>
    public bool FirstLoading_Interstitial;

    protected override void OnAwake()
    {
        Instance = this;
        var mediation = AdsManager_Applovin.Instance;
        if (mediation.Exists()) mediation!.LoadInterstitial();
    }

    protected override void OnEnable() => Invoke(nameof(Delay), PlacementDelay);

    private void Delay()
    {
        if (!Manager(out var ads)) return;
        if (App.InternetReachable)
        {
            if (Small_Banner) SmallInstead(ads);
            if (Medium_Banner) LargeInstead(ads);
            if (Generic_Interstitial)
            {
                if (RemoteSetting_Pause) ads.ShowInterstitialAd();
                if (RemoteSetting_Complete) ads.ShowInterstitialAd();
            }
            if (RemoteSetting_Fail) ads.ShowInterstitialAd();
        }
        if (Hide_Small_Banner) ads.HideBanner();
        if (Hide_Medium_Banner) ads.HideLargeBanner();
    }

    public void ShowSmallBanner()
    {
        if (Manager(out var ads)) SmallInstead(ads);
    }

    public void ShowLargeBanner()
    {
        if (Manager(out var ads)) LargeInstead(ads);
    }

    public void HideSmallBanner()
    {
        if (Manager(out var ads)) ads.HideBanner();
    }

    public void HideLargeBanner()
    {
        if (Manager(out var ads)) ads.HideLargeBanner();
    }

    public void NoBanner()
    {
        if (!Manager(out var ads)) return;
        ads.HideBanner();
        ads.HideLargeBanner();
    }

    public void Show_Generic_Interstitial()
    {
        if (Manager(out var ads)) ads.ShowInterstitialAd();
    }

    /// <summary>Without effect, as <see cref="FirstLoading_Interstitial"/>.</summary>
    public void Show_First_Loading_Interstitial()
    {
    }

    private static void SmallInstead(AdManager ads)
    {
        ads.ShowBanner();
        ads.HideLargeBanner();
    }

    private static void LargeInstead(AdManager ads)
    {
        ads.ShowLargeBanner();
        ads.HideBanner();
    }

    private static bool Manager(out AdManager ads)
    {
        ads = AdManager.Instance!;
        return ads is not null;
    }
}
