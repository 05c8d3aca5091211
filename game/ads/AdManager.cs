using TreatmentRoom.Ads;
using TreatmentRoom.Engine;

namespace TreatmentRoom.Game;

/// <summary>
/// The game's front for the mobile-ads network: the small and the large banner, the interstitials and the rewarded
/// video. Where its own interstitial or rewarded video is not ready it hands the request to the mediation manager;
/// banners it never hands over. One instance lives for the whole run on an object that survives scene loads.
/// </summary>
public sealed class AdManager : Component
{
    private static AdManager? _instance;

    /// <summary>The single manager of this run, or null when none is loaded.</summary>
    public static AdManager? Instance => Present(_instance) ? _instance : null;

    [NotInScene] public bool adMobInitialized;

    public string interstitialAdId = "";
    public string StaticinterstitialAdId = "";
    public string bannerAdId = "";
    public string largeBannerAdId = "";
    public string rewardedAdId = "";

    public bool Pos_S_TopCenter;
    public bool Pos_S_TopLeft;
    public bool Pos_S_TopRight;
    public bool Pos_S_BottomCenter;
    public bool Pos_S_BottomLeft;
    public bool Pos_S_BottomRight;

    public bool Pos_M_TopCenter;
    public bool Pos_M_TopLeft;
    public bool Pos_M_TopRight;
    public bool Pos_M_BottomCenter;
    public bool Pos_M_BottomLeft;
    public bool Pos_M_BottomRight;

    [NotInScene] public MobileBannerView? bannerAd;
    [NotInScene] public MobileBannerView? largeBannerAd;
    [NotInScene] public MobileInterstitialAd? interstitialAd;
    [NotInScene] public MobileInterstitialAd? StaticinterstitialAd;
    [NotInScene] public MobileRewardedAd? rewardedAd;

    /// <summary>Set once a show had to create the small banner; from then on every closed full-screen ad brings it back.</summary>
    public bool smallBannerShowing;

    /// <summary>The same for the large banner.</summary>
    public bool largeBannerShowing;

    public bool IsInternetConnection => App.InternetReachable;

    // A manager of a run that has ended, or on a destroyed object, is no manager at all.
    private static bool Present(AdManager? m) => m is { Owner: { Destroyed: false } o } && !o.Runtime.Disposed;

    private MobileAdsSdk Sdk => MobileAdsSdk.Of(Runtime);

    protected override void OnStart()
    {
        // A second manager comes with every new load of the scene that holds the first: only the first one serves.
        if (Instance is not null)
        {
            Destroy(Owner);
            return;
        }
        _instance = this;
        DontDestroyOnLoad(Owner);
        Invoke(nameof(InitializeAdMob), 0);
    }

    private void InitializeAdMob()
    {
        if (!IsInternetConnection) return;
        try
        {
            Sdk.RaiseEventsOnMainThread = true;
            Sdk.Initialize(HandleInitCompleteAction);
        }
        catch (Exception)
        {
            // An SDK that cannot start leaves the manager uninitialised; the next show asks again.
        }
    }

    public void HandleInitCompleteAction(MobileAdsInitStatus status)
    {
        adMobInitialized = true;
        RequestBannerAd();
        RequestInterstitialAd();
        RequestRewardedAd();
    }

    private void RequestBannerAd()
    {
        if (!IsInternetConnection || bannerAd is not null) return;
        // With no position switch set there is no view to create; the banner stays absent and the next show tries again.
        if (Position(Pos_S_TopCenter, Pos_S_TopLeft, Pos_S_TopRight, Pos_S_BottomCenter, Pos_S_BottomLeft, Pos_S_BottomRight) is not { } position)
            return;
        try
        {
            bannerAd = Sdk.CreateBanner(bannerAdId, MobileAdSize.Banner, position);
            bannerAd.Load(new MobileAdRequest());
        }
        catch (Exception)
        {
            // A view the SDK refused stays absent, and the next show tries again.
        }
    }

    private void RequestLargeBannerAd()
    {
        if (!IsInternetConnection || largeBannerAd is not null) return;
        if (Position(Pos_M_TopCenter, Pos_M_TopLeft, Pos_M_TopRight, Pos_M_BottomCenter, Pos_M_BottomLeft, Pos_M_BottomRight) is not { } position)
            return;
        try
        {
            largeBannerAd = Sdk.CreateBanner(largeBannerAdId, MobileAdSize.MediumRectangle, position);
            largeBannerAd.Load(new MobileAdRequest());
            largeBannerAd.Hide();
        }
        catch (Exception)
        {
            // As for the small banner.
        }
    }

    public void ShowBanner()
    {
        if (!ReadyToShow()) return;
        try
        {
            if (bannerAd is not null)
            {
                bannerAd.Show();
                return;
            }
            RequestBannerAd();
            smallBannerShowing = true;
        }
        catch (Exception)
        {
            // A banner the SDK cannot show stays as it is.
        }
    }

    public void HideBanner() => bannerAd?.Hide();

    public void ShowLargeBanner()
    {
        if (!IsInternetConnection) return;
        try
        {
            if (largeBannerAd is not null)
            {
                largeBannerAd.Show();
                return;
            }
            RequestLargeBannerAd();
            largeBannerShowing = true;
        }
        catch (Exception)
        {
            // As for the small banner.
        }
    }

    public void HideLargeBanner()
    {
        try
        {
            largeBannerAd?.Hide();
        }
        catch (Exception)
        {
            // Hiding never fails the caller.
        }
    }

    private void RequestInterstitialAd() =>
        Request(ref interstitialAd, interstitialAdId, Sdk.LoadInterstitial, HandleOnInterstitialAdClosed, ad => interstitialAd = ad);

    private void RequestStaticInterstitialAd() =>
        Request(ref StaticinterstitialAd, StaticinterstitialAdId, Sdk.LoadInterstitial, StaticHandleOnInterstitialAdClosed,
            ad => StaticinterstitialAd = ad);

    private void RequestRewardedAd() =>
        Request(ref rewardedAd, rewardedAdId, Sdk.LoadRewarded, HandleOnRewardedAdClosed, ad => rewardedAd = ad);

    // Drops the ad held for a unit and loads its replacement; a load that fails, or cannot start, leaves the unit empty.
    private void Request<T>(ref T? held, string unit, Action<string, MobileAdRequest, Action<T?, MobileAdError?>> load,
        Action closed, Action<T> keep) where T : MobileFullScreenAd
    {
        if (!IsInternetConnection) return;
        try
        {
            held?.Destroy();
            held = null;
            load(unit, new MobileAdRequest(), (ad, error) =>
            {
                if (ad is null || error is not null) return;
                keep(ad);
                ad.Closed += closed;
            });
        }
        catch (Exception)
        {
            // The SDK's failures never reach the player.
        }
    }

    private void HandleOnInterstitialAdClosed()
    {
        ShowBannersAgain();
        RequestInterstitialAd();
    }

    private void StaticHandleOnInterstitialAdClosed()
    {
        ShowBannersAgain();
        RequestStaticInterstitialAd();
    }

    private void HandleOnRewardedAdClosed()
    {
        // The closed ad is the SDK's to dispose of now; only the reference goes.
        rewardedAd = null;
        ShowBannersAgain();
        RequestRewardedAd();
    }

    private void ShowBannersAgain()
    {
        if (smallBannerShowing) ShowBanner();
        if (largeBannerShowing) ShowLargeBanner();
    }

    public void ShowInterstitialAd()
    {
        if (!ReadyToShow()) return;
        try
        {
            if (ShowOwn(interstitialAd)) return;
            var mediation = AdsManager_Applovin.Instance!;
            if (mediation.IsInterstitialLoaded(false)) mediation.ShowInterstitial(1.0f);
        }
        catch (Exception)
        {
            // No mediation manager, or an SDK failure: nothing is shown.
        }
    }

    public void ShowStaticInterstitialAd()
    {
        if (!ReadyToShow()) return;
        try
        {
            ShowOwn(StaticinterstitialAd);
        }
        catch (Exception)
        {
            // Nothing is shown.
        }
    }

    public void ShowAdmobRewardedAd()
    {
        try
        {
            if (rewardedAd is not null && rewardedAd.CanShowAd())
            {
                rewardedAd.Show(_ => RewardRouting.Run(Prefs));
                return;
            }
            AdsManager_Applovin.Instance!.ShowRewardedVideo();
        }
        catch (Exception)
        {
            // No mediation manager, or an SDK failure: nothing is shown and nothing is paid.
        }
    }

    /// <summary>Whether a rewarded video would show now, this network's or else the mediation manager's. Asks for
    /// nothing, so a screen may ask every frame.</summary>
    public bool CanShowRewardedAd()
    {
        try
        {
            if (rewardedAd is not null && rewardedAd.CanShowAd()) return true;
            return AdsManager_Applovin.Instance is { rewardedVideoRequestStatus: AdsManager_Applovin.RequestStatus.Loaded };
        }
        catch (Exception)
        {
            // A failing query counts as no video.
            return false;
        }
    }

    /// <summary>
    /// Asks for a rewarded video where none is at hand, so that an offer greyed for want of one lights up once one has
    /// loaded: this network's (after starting it, if the network was not there when the run began) and the mediation
    /// manager's, where its settings reload.
    /// </summary>
    public void PrepareRewardedAd()
    {
        if (!IsInternetConnection || CanShowRewardedAd()) return;
        if (!adMobInitialized) InitializeAdMob();
        else if (rewardedAd is null) RequestRewardedAd();
        try
        {
            AdsManager_Applovin.Instance?.IsRewardedVideoLoaded();
        }
        catch (Exception)
        {
            // Nothing more to ask.
        }
    }

    // Shows and loads need the network; before the network has initialised, a show asks for the initialisation instead.
    private bool ReadyToShow()
    {
        if (!IsInternetConnection) return false;
        if (adMobInitialized) return true;
        InitializeAdMob();
        return false;
    }

    // An interstitial of this manager, if it can show now: the banners a show made go while it is on screen.
    private bool ShowOwn(MobileInterstitialAd? ad)
    {
        if (ad is null || !ad.CanShowAd()) return false;
        if (smallBannerShowing) HideBanner();
        if (largeBannerShowing) HideLargeBanner();
        ad.Show();
        return true;
    }

    // The switches are read in this order and the last one set wins; with none set there is no position at all.
    private static MobileAdPosition? Position(bool topCenter, bool topLeft, bool topRight, bool bottomCenter, bool bottomLeft, bool bottomRight)
    {
        MobileAdPosition? position = null;
        if (topCenter) position = MobileAdPosition.TopCenter;
        if (topLeft) position = MobileAdPosition.TopLeft;
        if (topRight) position = MobileAdPosition.TopRight;
        if (bottomCenter) position = MobileAdPosition.BottomCenter;
        if (bottomLeft) position = MobileAdPosition.BottomLeft;
        if (bottomRight) position = MobileAdPosition.BottomRight;
        return position;
    }
}
