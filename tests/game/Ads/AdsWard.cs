using TreatmentRoom.Ads;
using TreatmentRoom.Engine;

namespace TreatmentRoom.Game.Tests.Ads;

/// <summary>
/// A headless ward with both ad managers on their simulated networks (seeded, quick to fill), a wallet, the shop with
/// its gold offers, a prize panel and an ad placement whose switches the test chooses.
/// </summary>
public sealed class AdsWard : GameRun
{
    /// <summary>The mediation manager's settings: its interstitial and rewarded video, loaded as its SDK starts and after each show.</summary>
    public const string Mediating = """
        "isInterstitial": true, "isRewarded": true, "isAutoInitilize": true,
        "isInterstitialLoadedOnInitilization": true, "isRewardedLoadedOnInitilization": true,
        "isAutoReload": true, "isInterstitialReloadAfterShow": true, "isRewardedReloadAfterShow": true
        """;

    /// <param name="placement">Switches of the ward's <c>AdsShow</c>; with any, its object starts inactive, so the test
    /// chooses when the placement runs (<see cref="Place"/>).</param>
    public AdsWard(string placement = "", string manager = """ "Pos_S_BottomRight": true, "Pos_M_BottomLeft": true """,
        string? mediation = Mediating, bool offline = false, Action<AdsWard>? before = null, string prize = """
        "Start_Gold_Amount": 10, "Gold_Amount": 10, "Start_Gems_Amount": 2, "Gems_Amount": 2
        """)
        : base(null, ("Ward", Scene(placement, manager, mediation, prize)))
    {
        // Class-wide instances of an earlier test's run would otherwise be taken for this run's.
        CreditVideoAdd.Instance = null;
        CreditVideoAdd2.Instance = null;
        Admob.Instance = null;
        AdsShow.Instance = null;
        CredtScript.Instance = null;
        Runtime.App.Offline = offline;
        foreach (var network in new[] { Mobile.Network, Mediation.Network })
        {
            network.Seed(3);
            network.SetAll(1, 0.2);
            network.StartLatency = 0.2;
        }
        before?.Invoke(this);
        this.Load("Ward");
    }

    public MobileAdsSdk Mobile => MobileAdsSdk.Of(Runtime);
    public MediationSdk Mediation => MediationSdk.Of(Runtime);
    public AdManager Manager => AdManager.Instance ?? throw new Xunit.Sdk.XunitException("no ad manager");
    public AdsManager_Applovin MediationManager => AdsManager_Applovin.Instance ?? throw new Xunit.Sdk.XunitException("no mediation manager");

    /// <summary>Runs frames for at least <paramref name="seconds"/> of real time.</summary>
    public void Seconds(double seconds) => Tick((int)Math.Ceiling(seconds / Dt) + 1);

    /// <summary>Runs until both managers have started and loaded what their start-up asks for.</summary>
    public AdsWard Ready()
    {
        Seconds(1.5);
        return this;
    }

    /// <summary>Activates the placement's object (again), which runs its placement 0.1 s of game time later.</summary>
    public void Place()
    {
        var ads = Object("Ads");
        ads.SetActive(false);
        ads.SetActive(true);
        Seconds(0.2);
    }

    public MobileBannerView? SmallBanner => Manager.bannerAd;
    public MobileBannerView? LargeBanner => Manager.largeBannerAd;

    public bool SmallBannerVisible => SmallBanner?.IsVisible == true;
    public bool LargeBannerVisible => LargeBanner?.IsVisible == true;

    /// <summary>The full-screen ad on screen now, as its overlay names it ("Mobile Rewarded video", "Mediation
    /// Interstitial"), or null when none shows.</summary>
    public string? Showing
    {
        get
        {
            if (FullScreen is not { ActiveInHierarchy: true } overlay) return null;
            string network = overlay.FindChild("Card/Band/Network")!.Get<Text>()!.Value == MobileAdsSdk.NetworkName ? "Mobile" : "Mediation";
            return network + " " + overlay.FindChild("Card/Format")!.Get<Text>()!.Value;
        }
    }

    private SceneObject? FullScreen => Runtime.FindObjectOfType<AdsLayerDriver>()?.Owner.FindChild("FullScreen");

    private AdsLayerDriver Driver => Runtime.FindObjectOfType<AdsLayerDriver>() ?? throw new Xunit.Sdk.XunitException("the SDKs' layer was never made");

    /// <summary>Lets the full-screen ad on screen run to the end of its countdown and closes it.</summary>
    public void WatchToTheEnd()
    {
        Assert.NotNull(Showing);
        Seconds(12);
        Driver.CloseAd();
        Seconds(0.5);
        Assert.Null(Showing);
    }

    /// <summary>Leaves the full-screen ad on screen after a moment, long before its countdown has run out.</summary>
    public void CloseEarly()
    {
        Assert.NotNull(Showing);
        Seconds(1);
        Driver.SkipAd();
        Seconds(0.5);
        Assert.Null(Showing);
    }

    public void Press(string path) => Get<Button>(path).Click();

    private static string Scene(string placement, string manager, string? mediation, string prize) => $$"""
        {
          "objects": [
            { "path": "Main Camera", "tag": "MainCamera", "position": [0, 0, -10], "camera": {} },
            { "path": "Audio", "prefab": "audio" },
            { "path": "AdManager", "components": [ { "type": "AdManager",
              "interstitialAdId": "ward-interstitial", "StaticinterstitialAdId": "ward-static", "bannerAdId": "ward-banner",
              "largeBannerAdId": "ward-large", "rewardedAdId": "ward-rewarded", {{manager}} } ] },
            {{(mediation is null ? "" : $$$"""
            { "path": "Mediation", "components": [ { "type": "AdsManager_Applovin", "MaxSdkKey": "ward-key-0123456789",
              "InterstitialID": "ward-mediation-interstitial", "RewardedID": "ward-mediation-rewarded",
              "NoApplovinBelowTotalRAM": "_NoThreshold", {{{mediation}}} } ] },
            """)}}
            { "path": "Ads", "active": {{(placement.Length > 0 ? "false" : "true")}},
              "components": [ { "type": "AdsShow" {{(placement.Length > 0 ? ", " + placement : "")}} } ] },
            { "path": "Canvas", "canvas": {} },
            { "path": "Canvas/Wallet", "prefab": "wallet",
              "overrides": { ".": { "components": [ { "type": "CredtScript", "ShopPanel": "/Canvas/ShopPanel" } ] } } },
            { "path": "Canvas/ShopPanel", "prefab": "shop", "active": false },
            { "path": "Canvas/Prize", "active": false, "rect": { "size": [600, 200] } },
            { "path": "Canvas/Prize/Gold", "rect": { "size": [100, 50] }, "text": {} },
            { "path": "Canvas/Prize/Gems", "rect": { "size": [100, 50] }, "text": {} },
            { "path": "Canvas/Prize/Watch", "rect": { "size": [200, 100] }, "image": {}, "button": {},
              "components": [ { "type": "CreditVideoAdd", "Gold": "Canvas/Prize/Gold", "Gems": "Canvas/Prize/Gems", {{prize}},
                "Mul": [ "Canvas/Prize/Watch/X2", "Canvas/Prize/Watch/X3", "Canvas/Prize/Watch/X4" ], "Grey": "Canvas/Prize/Watch/Grey" } ] },
            { "path": "Canvas/Prize/Watch/X2", "rect": { "size": [50, 50] }, "text": { "value": "×2" } },
            { "path": "Canvas/Prize/Watch/X3", "active": false, "rect": { "size": [50, 50] }, "text": { "value": "×3" } },
            { "path": "Canvas/Prize/Watch/X4", "active": false, "rect": { "size": [50, 50] }, "text": { "value": "×4" } },
            { "path": "Canvas/Prize/Watch/Grey", "active": false, "rect": { "size": [200, 100] }, "image": {} }
          ],
          "connections": [
            { "from": "Canvas/Prize/Watch", "to": "Canvas/Prize/Watch", "method": "CreditVideoAdd.ShowRewardAd" }
          ]
        }
        """;
}
