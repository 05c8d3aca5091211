using System.Numerics;
using System.Text.RegularExpressions;
using TreatmentRoom.Ads;
using TreatmentRoom.Engine;

namespace TreatmentRoom.Game;

/// <summary>
/// Drives the mediation SDK for its six formats (small banner, MREC, interstitial, rewarded video,
/// rewarded interstitial, app open). One instance lives for the whole run on a kept object of the
/// first scene; everything reaches it through <see cref="Instance"/>. Every request first passes a
/// gate (internet, total memory, available memory, the format's switch, its request state) and
/// starts the SDK, or the format's set-up, when they are missing.
/// </summary>
public sealed partial class AdsManager_Applovin : Component
{
    public enum MemoryThreshold { _NoThreshold = 0, _512MB = 1, _1024MB = 2, _1536MB = 3, _2048MB = 4, _3072MB = 5, _4096MB = 6 }

    public enum InitilizeStatus { None = 0, Initilizing = 1, Initilized = 2, Failed = 3 }

    public enum RequestStatus { None = 0, Sending = 1, Loaded = 2, Failed = 3 }

    public enum BannerType { SmallBannerType = 0, LargeBannerType = 1 }

    public enum BannerPosition
    {
        TopLeft = 0, TopCenter = 1, TopRight = 2, Centered = 3, CenterLeft = 4, CenterRight = 5,
        BottomLeft = 6, BottomCenter = 7, BottomRight = 8,
    }

    public enum EventName
    {
        Ad_Initilization_Applovin = 0, Ad_SmallBanner_Applovin = 1, Ad_LargeBanner_Applovin = 2,
        Ad_Interstitial_Applovin = 3, Ad_RewardedVideo_Applovin = 4, Ad_RewardedInterstitial_Applovin = 5,
        Ad_AppOpen_Applovin = 6,
    }

    public enum ParameterKey { myParameter = 0, ECPM = 1 }

    public enum ParameterValue { AdRequestSend = 0, AdRequestSuccess = 1, AdRequestFail = 2, AdShow = 3 }

    public const string LogPrefix = "<color=green>Applovin Log :</color> ";
    public const string LowTotalRamKey = "IsLowTotalRAM";

    // ---- settings ----

    public string MaxSdkKey = "ENTER_SDK_KEY_HERE";
    public string BannerID = "ENTER_BANNER_AD_UNIT_ID_HERE";
    public string MRecID = "ENTER_MREC_AD_UNIT_ID_HERE";
    public string InterstitialID = "ENTER_INTERSTITIAL_AD_UNIT_ID_HERE";
    public string RewardedID = "ENTER_REWARD_AD_UNIT_ID_HERE";
    public string RewardedInterstitialID = "ENTER_REWARD_INTER_AD_UNIT_ID_HERE";
    public string AppOpenID = "ENTER_APP_OPEN_AD_UNIT_ID_HERE";
    public bool isBanner;
    public bool isMRec;
    public bool isInterstitial;
    public bool isRewarded;
    public bool isRewardedInterstitial;
    public bool isAppOpen;
    public bool isAutoInitilize;
    public bool isSmallBannerLoadedOnInitilization;
    public bool isLargeBannerLoadedOnInitilization;
    public bool isInterstitialLoadedOnInitilization;
    public bool isAppOpenLoadedOnInitilization;
    public bool isRewardedLoadedOnInitilization;
    public bool isAutoReload;
    public bool isInterstitialReloadAfterShow;
    public bool isRewardedReloadAfterShow;
    public bool isDebugLog;
    public bool isBannerBG;
    public bool isAdsAnalytics = true;
    public bool isMemoryThreshold;
    public int NoInitilizationBelow = 200;
    public int NoBannerBelow = 250;
    public int NoInterstitialBelow = 300;
    public int NoRewardedBelow = 350;
    public int NoAppOpenBelow = 300;
    public MemoryThreshold NoApplovinBelowTotalRAM = MemoryThreshold._1536MB;

    // ---- run-time state ----

    [NotInScene] public Action? afterInitilizeSDKActionPerform;
    [NotInScene] public InitilizeStatus initilizeSDKStatus;

    [NotInScene] public bool isBannerShowing;
    [NotInScene] public bool isBannerLoaded;
    [NotInScene] public bool smallBannerShowingResultBeforeAction;
    [NotInScene] public InitilizeStatus initilizeBannerStatus;
    [NotInScene] public BannerPosition lastBannerPosition = BannerPosition.TopLeft;
    [NotInScene] public Action? afterInitilizeBannerActionPerform;
    [NotInScene] public Vector3 bannerBGAnchorPosition;
    [NotInScene] public Vector2 bannerBGMinAnchor;
    [NotInScene] public Vector2 bannerBGMaxAnchor;
    [NotInScene] public Vector3 bannerBGTxtAnchorPosition;
    [NotInScene] public Vector2 bannerBGTxtMinAnchor;
    [NotInScene] public Vector2 bannerBGTxtMaxAnchor;
    [NotInScene] public RectTransform? BannerBGRef;
    [NotInScene] public RectTransform? BannerBGTxtRef;

    [NotInScene] public bool isMRecShowing;
    [NotInScene] public bool isMRecLoaded;
    [NotInScene] public bool MRecBannerShowingResultBeforeAction;
    [NotInScene] public InitilizeStatus initilizeMRecStatus;
    [NotInScene] public BannerPosition lastMRecPosition = BannerPosition.TopLeft;
    [NotInScene] public Action? afterInitilizeMRecActionPerform;
    [NotInScene] public Vector3 MRecBGAnchorPosition;
    [NotInScene] public Vector2 MRecBGMinAnchor;
    [NotInScene] public Vector2 MRecBGMaxAnchor;
    [NotInScene] public Vector3 MRecBGTxtAnchorPosition;
    [NotInScene] public Vector2 MRecBGTxtMinAnchor;
    [NotInScene] public Vector2 MRecBGTxtMaxAnchor;
    [NotInScene] public RectTransform? MRecBGRef;
    [NotInScene] public RectTransform? MRecBGTxtRef;

    [NotInScene] public InitilizeStatus initilizeInterstitialStatus;
    [NotInScene] public RequestStatus interstitialRequestStatus;
    [NotInScene] public InitilizeStatus initilizeRewardedVideoStatus;
    [NotInScene] public RequestStatus rewardedVideoRequestStatus;
    [NotInScene] public InitilizeStatus initilizeRewardedInterstitialStatus;
    [NotInScene] public RequestStatus rewardedInterstitialRequestStatus;
    [NotInScene] public InitilizeStatus initilizeAppOpenStatus;
    [NotInScene] public RequestStatus appOpenRequestStatus;

    /// <summary>The limit in MB that <see cref="IsLowAvailableMemory"/> uses when it is given -1.</summary>
    public int memoryThreshHold => 400;

    // ---- class-wide state ----

    private static AdsManager_Applovin? _instance;

    /// <summary>The last MemAvailable figure read from the memory report, in kB (0 until a read succeeds).</summary>
    public static int memoryAvailable { get; internal set; }

    // ECMAScript keeps "\d" to the ASCII digits the kernel writes; a run of other digits is no figure. Generated
    // at build time: building the pattern at run time would cost the first load of the scene holding the manager.
    [GeneratedRegex(@"\d+", RegexOptions.ECMAScript | RegexOptions.CultureInvariant)]
    private static partial Regex Digits();

    // Managers built so far, so that Instance can find a loaded one before any has claimed the instance.
    private static readonly List<WeakReference<AdsManager_Applovin>> Built = new();

    // A failure inside the SDK is ignored where the game must go on, but said once per place and kind in
    // the debug log, so a broken SDK cannot go unnoticed.
    private readonly HashSet<(string Where, Type Error)> _reportedFailures = new();

    public AdsManager_Applovin()
    {
        lock (Built)
        {
            Built.RemoveAll(static w => !w.TryGetTarget(out var m) || m.Owner is { } o && (o.Destroyed || o.Runtime.Disposed));
            Built.Add(new WeakReference<AdsManager_Applovin>(this));
        }
    }

    /// <summary>The single manager, or null when none is loaded.</summary>
    public static AdsManager_Applovin? Instance
    {
        get
        {
            if (!Present(_instance) && FindLoaded() is { } found)
            {
                _instance = found;
                found.Owner.KeepOnSceneLoad = true;
            }
            return Present(_instance) ? _instance : null;
        }
    }

    // A manager of a run that has ended, or on a destroyed object, is no manager at all.
    private static bool Present(AdsManager_Applovin? m) => m is { Owner: { Destroyed: false } o } && !o.Runtime.Disposed;

    private static AdsManager_Applovin? FindLoaded()
    {
        lock (Built)
        {
            foreach (var weak in Built)
                if (weak.TryGetTarget(out var m) && Present(m) && m.Runtime.FindObjectOfType<AdsManager_Applovin>() is { } first)
                    return first;
        }
        return null;
    }

    private MediationSdk Sdk => MediationSdk.Of(Runtime);

    protected override void OnAwake()
    {
        if (Present(_instance)) return;
        _instance = this;
        DontDestroyOnLoad(Owner);
    }

    protected override void OnStart() => InvokeRealtime(nameof(StartRoutine), 0.2f);

    private void StartRoutine()
    {
        if (isAutoInitilize) InitilizeSDK();
    }

    // ---- SDK start ----

    private void InitilizeSDK(Action? afterInitilize = null)
    {
        if (!IsInternetConnection()) return;
        if (IsLowTotalRAM()) return;
        if (IsLowAvailableMemory(NoInitilizationBelow)) return;
        if (initilizeSDKStatus != InitilizeStatus.None) return;

        initilizeSDKStatus = InitilizeStatus.Initilizing;
        ShowDebugLog("MAX SDK Initializing...");
        if (afterInitilize is not null) afterInitilizeSDKActionPerform = afterInitilize;

        Sdk.Started += OnSdkInitialized;
        Sdk.SetSdkKey(MaxSdkKey);
        Sdk.Start();
    }

    private void OnSdkInitialized(MediationConfiguration configuration)
    {
        if (!configuration.Succeeded) return;
        ShowDebugLog("MAX SDK Initialized");
        initilizeSDKStatus = InitilizeStatus.Initilized;
        afterInitilizeSDKActionPerform?.Invoke();

        if (isAutoInitilize && isAppOpenLoadedOnInitilization) LoadAppOpen();
        if (isAutoInitilize && isSmallBannerLoadedOnInitilization) InitializeBannerAds(BannerPosition.Centered);
        if (isAutoInitilize && isLargeBannerLoadedOnInitilization) InitializeMRecAds(BannerPosition.Centered);
        if (isAutoInitilize && isInterstitialLoadedOnInitilization) LoadInterstitial();
        if (isAutoInitilize && isRewardedLoadedOnInitilization) LoadRewardedVideo();
    }

    // ---- gates ----

    private bool IsInternetConnection()
    {
        try { return App.InternetReachable; }
        catch (Exception e)
        {
            ReportFailure(nameof(IsInternetConnection), e);
            return false;
        }
    }

    private bool IsLowTotalRAM()
    {
        if (Prefs.HasKey(LowTotalRamKey)) return Prefs.GetInt(LowTotalRamKey, 0) == 1;
        // No figure is no verdict: stored, an unknown size would keep the SDK unused for good, so nothing is
        // stored and the next run measures again.
        if (Runtime.Services.Device.SystemMemoryMB is not { } total) return false;
        bool low = NoApplovinBelowTotalRAM switch
        {
            MemoryThreshold._512MB => total <= 512,
            MemoryThreshold._1024MB => total <= 1024,
            MemoryThreshold._1536MB => total <= 1536,
            MemoryThreshold._2048MB => total <= 2048,
            MemoryThreshold._3072MB => total <= 3072,
            MemoryThreshold._4096MB => total <= 4096,
            _ => false,
        };
        Prefs.SetInt(LowTotalRamKey, low ? 1 : 0);
        return low;
    }

    /// <summary>Whether the available memory in whole MB is at most <paramref name="threshold"/> (-1: <see cref="memoryThreshHold"/>);
    /// false when the test is switched off or the memory report cannot be read.</summary>
    public bool IsLowAvailableMemory(int threshold = -1)
    {
        if (App.Platform is "IPhonePlayer" or "OSXEditor") return false;
        if (!isMemoryThreshold) return false;
        if (threshold == -1) threshold = memoryThreshHold;
        if (!LoadMemoryInfo(Runtime.Services.Device.MemoryReportPath)) return false;
        return threshold >= memoryAvailable / 1024;
    }

    // The report is read whole at every check: available memory moves all the time, so no figure is kept.
    private static bool LoadMemoryInfo(string? memoryReport)
    {
        if (memoryReport is null || !File.Exists(memoryReport)) return false;
        try
        {
            int figure = memoryAvailable;
            using (var stream = new FileStream(memoryReport, FileMode.Open, FileAccess.Read, FileShare.ReadWrite))
            using (var reader = new StreamReader(stream))
            {
                while (reader.ReadLine() is { } line)
                {
                    var squeezed = line.ToLowerInvariant().Replace(" ", "");
                    if (!squeezed.Contains("memavailable", StringComparison.Ordinal)) continue;
                    var digits = Digits().Match(squeezed);
                    if (!digits.Success) return false;
                    figure = int.Parse(digits.Value, System.Globalization.CultureInfo.InvariantCulture);
                }
            }
            // Only a report read to its end without a fault counts, so a torn read leaves the last good figure.
            memoryAvailable = figure;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or OverflowException or FormatException or NotSupportedException)
        {
            return false;
        }
    }

    // ---- debug log, analytics, ad units ----

    public void ShowDebugLog(string msg)
    {
        if (isDebugLog) Log.Info(LogPrefix + msg);
    }

    public void SendAnalytics(EventName eventName, ParameterKey parameterKey, ParameterValue parameterValue)
    {
    }

    public void SendAnalytics(EventName eventName, ParameterKey parameterKey, double parameterValue)
    {
    }

    public void SetNewAdIDsFromRemoteConfig(string adType, string newAdID)
    {
        var shown = newAdID;
        switch (adType)
        {
            case "SmallBanner": BannerID = newAdID; break;
            case "LargeBanner": MRecID = newAdID; break;
            case "Interstitial": InterstitialID = newAdID; break;
            case "Rewarded": RewardedID = newAdID; break;
            case "RewardedInterstitial": RewardedInterstitialID = newAdID; break;
            case "Applovin":
                MaxSdkKey = newAdID;
                initilizeSDKStatus = InitilizeStatus.None;
                shown = MediationSdk.MaskKey(newAdID);
                break;
        }
        ShowDebugLog("Modified :" + adType + " : " + shown);
    }

    public void ShowMediationDebugger() => Sdk.ShowMediationDebugger();

    // ---- focus ----

    protected override void OnApplicationFocus(bool focused)
    {
        if (focused)
        {
            if (isBannerShowing) ShowSmallBanner(BannerPosition.Centered);
            else if (isMRecShowing) ShowLargeBanner(BannerPosition.Centered);
            return;
        }
        if (isBannerShowing) HideSmallBanner(true);
        if (isMRecShowing) HideLargeBanner(true);
    }

    // ---- banner and MREC ----

    public void ShowBanner(BannerType banner, BannerPosition pos = BannerPosition.Centered)
    {
        switch (banner)
        {
            case BannerType.SmallBannerType:
                if (isMRecShowing) HideLargeBanner(false);
                ShowSmallBanner(pos == BannerPosition.Centered ? lastBannerPosition : Enum.IsDefined(pos) ? pos : BannerPosition.TopCenter);
                break;
            case BannerType.LargeBannerType:
                if (isBannerShowing) HideSmallBanner(false);
                ShowLargeBanner(pos == BannerPosition.Centered ? lastMRecPosition : Enum.IsDefined(pos) ? pos : BannerPosition.TopLeft);
                break;
        }
    }

    public void HideBanners() => HideSmallBanner(false);

    public void HideLargeBanners() => HideLargeBanner(false);

    public bool IsBannerLoaded(BannerType banner)
    {
        switch (banner)
        {
            case BannerType.SmallBannerType:
                if (isBannerLoaded) return true;
                try { InitializeBannerAds(BannerPosition.Centered); }
                catch (Exception e) { ReportFailure(nameof(IsBannerLoaded), e); }
                return false;
            case BannerType.LargeBannerType:
                if (isMRecLoaded) return true;
                try { InitializeMRecAds(BannerPosition.Centered); }
                catch (Exception e) { ReportFailure(nameof(IsBannerLoaded), e); }
                return false;
            default:
                return false;
        }
    }

    public void SaveLastBannerStatus()
    {
        if (isBannerShowing) HideSmallBanner(true);
        if (isMRecShowing) HideLargeBanner(true);
    }

    public void LoadLastBannerStatus()
    {
        if (isBannerShowing) ShowBanner(BannerType.SmallBannerType, BannerPosition.Centered);
        if (isMRecShowing) ShowBanner(BannerType.LargeBannerType, BannerPosition.Centered);
    }

    public void TestMRecBG(int value)
    {
        switch (value)
        {
            case 0: HideLargeBanner(false); break;
            case 1: ShowLargeBanner(BannerPosition.TopLeft); break;
            case 2: ShowLargeBanner(BannerPosition.TopCenter); break;
            case 3: ShowLargeBanner(BannerPosition.TopRight); break;
            case 4: ShowLargeBanner(BannerPosition.BottomLeft); break;
            case 5: ShowLargeBanner(BannerPosition.BottomCenter); break;
            case 6: ShowLargeBanner(BannerPosition.BottomRight); break;
        }
    }

    private bool BannerGate(bool formatOn) =>
        IsInternetConnection() && !IsLowTotalRAM() && !IsLowAvailableMemory(NoBannerBelow) && formatOn;

    private void ShowSmallBanner(BannerPosition pos = BannerPosition.Centered)
    {
        if (!BannerGate(isBanner)) return;
        try
        {
            if (initilizeSDKStatus != InitilizeStatus.Initilized)
            {
                smallBannerShowingResultBeforeAction = true;
                InitilizeSDK(() => ShowSmallBanner(pos));
                return;
            }
            if (initilizeBannerStatus == InitilizeStatus.Initilized)
            {
                var at = pos == BannerPosition.Centered ? lastBannerPosition : pos;
                lastBannerPosition = at;
                Sdk.Banner.Move(BannerID, Code(at));
                Sdk.Banner.Show(BannerID);
                ShowBannerBG(at);
                isBannerShowing = true;
                ShowDebugLog("Show Banner :" + at);
                return;
            }
            InitializeBannerAds(pos, () =>
            {
                if (smallBannerShowingResultBeforeAction) ShowSmallBanner(pos);
            });
        }
        catch (Exception e) { ReportFailure(nameof(ShowSmallBanner), e); }
    }

    private void HideSmallBanner(bool isFromFocus = false)
    {
        if (!isBanner) return;
        try
        {
            Sdk.Banner.Hide(BannerID);
        }
        catch (Exception e)
        {
            ReportFailure(nameof(HideSmallBanner), e);
            return;
        }
        HideBannerBG();
        if (!isFromFocus) isBannerShowing = false;
        ShowDebugLog("Hide Banner");
        smallBannerShowingResultBeforeAction = false;
        afterInitilizeBannerActionPerform = null;
    }

    private void InitializeBannerAds(BannerPosition pos = BannerPosition.Centered, Action? afterInitilize = null)
    {
        if (!BannerGate(isBanner)) return;
        if (initilizeSDKStatus != InitilizeStatus.Initilized)
        {
            InitilizeSDK(() => InitializeBannerAds(pos));
            return;
        }
        if (afterInitilize is not null) afterInitilizeBannerActionPerform = afterInitilize;
        if (initilizeBannerStatus != InitilizeStatus.None) return;

        initilizeBannerStatus = InitilizeStatus.Initilizing;
        Sdk.Banner.Loaded += OnBannerLoaded;
        Sdk.Banner.LoadFailed += OnBannerLoadFailed;
        Sdk.Banner.RevenuePaid += OnAdRevenuePaid;
        if (pos != BannerPosition.Centered) lastBannerPosition = pos;
        try
        {
            Sdk.Banner.SetWidth(BannerID, 320);
            Sdk.Banner.Create(BannerID, Code(lastBannerPosition));
            Sdk.Banner.SetBackgroundColor(BannerID, new Color(1, 1, 1, 0));
            ShowDebugLog("Creating Banner :" + lastBannerPosition);
        }
        catch (Exception e)
        {
            ReportFailure(nameof(InitializeBannerAds), e);
            return;
        }
        initilizeBannerStatus = InitilizeStatus.Initilized;
        if (afterInitilizeBannerActionPerform is { } after)
        {
            after();
            afterInitilizeBannerActionPerform = null;
        }
    }

    private void OnBannerLoaded(string adUnit, MediationAdInfo info)
    {
        ShowDebugLog("Banner Loaded.");
        isBannerLoaded = true;
    }

    private void OnBannerLoadFailed(string adUnit, MediationError error)
    {
        ShowDebugLog("Banner Failed to Load. error: " + error.Code);
        isBannerLoaded = false;
        afterInitilizeBannerActionPerform = null;
    }

    private void ShowLargeBanner(BannerPosition pos = BannerPosition.Centered)
    {
        if (!BannerGate(isMRec)) return;
        try
        {
            if (initilizeSDKStatus != InitilizeStatus.Initilized)
            {
                MRecBannerShowingResultBeforeAction = true;
                InitilizeSDK(() => ShowLargeBanner(pos));
                return;
            }
            if (initilizeMRecStatus == InitilizeStatus.Initilized)
            {
                var at = pos == BannerPosition.Centered ? lastMRecPosition : pos;
                lastMRecPosition = at;
                Sdk.Mrec.Move(MRecID, Code(at));
                Sdk.Mrec.Show(MRecID);
                ShowMRecBG(at);
                isMRecShowing = true;
                ShowDebugLog("Show MRec :" + at);
                return;
            }
            InitializeMRecAds(pos, () =>
            {
                if (MRecBannerShowingResultBeforeAction) ShowLargeBanner(pos);
            });
        }
        catch (Exception e) { ReportFailure(nameof(ShowLargeBanner), e); }
    }

    private void HideLargeBanner(bool isFromFocus = false)
    {
        if (!isMRec) return;
        try
        {
            Sdk.Mrec.Hide(MRecID);
        }
        catch (Exception e)
        {
            ReportFailure(nameof(HideLargeBanner), e);
            return;
        }
        HideMRecBG();
        if (!isFromFocus) isMRecShowing = false;
        ShowDebugLog("Hide MRec");
        MRecBannerShowingResultBeforeAction = false;
        afterInitilizeMRecActionPerform = null;
    }

    private void InitializeMRecAds(BannerPosition pos = BannerPosition.Centered, Action? afterInitilize = null)
    {
        if (!BannerGate(isMRec)) return;
        if (initilizeSDKStatus != InitilizeStatus.Initilized)
        {
            InitilizeSDK(() => InitializeMRecAds(pos));
            return;
        }
        if (afterInitilize is not null) afterInitilizeMRecActionPerform = afterInitilize;
        if (initilizeMRecStatus != InitilizeStatus.None) return;

        initilizeMRecStatus = InitilizeStatus.Initilizing;
        Sdk.Mrec.Loaded += OnMRecLoaded;
        Sdk.Mrec.LoadFailed += OnMRecLoadFailed;
        Sdk.Mrec.RevenuePaid += OnAdRevenuePaid;
        if (pos != BannerPosition.Centered) lastMRecPosition = pos;
        try
        {
            Sdk.Mrec.Create(MRecID, Code(lastMRecPosition));
            ShowDebugLog("Creating MRec :" + lastMRecPosition);
        }
        catch (Exception e)
        {
            ReportFailure(nameof(InitializeMRecAds), e);
            return;
        }
        initilizeMRecStatus = InitilizeStatus.Initilized;
        if (afterInitilizeMRecActionPerform is { } after)
        {
            after();
            afterInitilizeMRecActionPerform = null;
        }
    }

    private void OnMRecLoaded(string adUnit, MediationAdInfo info)
    {
        ShowDebugLog("MRec Loaded");
        isMRecLoaded = true;
    }

    private void OnMRecLoadFailed(string adUnit, MediationError error)
    {
        ShowDebugLog("MRec Failed to Load, error: " + error.Code);
        isMRecLoaded = false;
        afterInitilizeMRecActionPerform = null;
    }

    private static MediationPosition Code(BannerPosition pos) => (MediationPosition)(int)pos;

    // ---- banner and MREC backgrounds ----

    // Layouts by position: background position, its anchor point, label position, its anchor point.
    private static readonly Dictionary<BannerPosition, (Vector3 Pos, Vector2 Anchor, Vector3 TxtPos, Vector2 TxtAnchor)> BannerLayouts = new()
    {
        [BannerPosition.TopLeft] = (new(150, 0, 0), new(0, 1), new(-20, 0, 0), new(1, 0)),
        [BannerPosition.TopCenter] = (new(0, 0, 0), new(0.5f, 1), new(0, 0, 0), new(0, 0)),
        [BannerPosition.TopRight] = (new(-150, 0, 0), new(1, 1), new(0, 0, 0), new(0, 0)),
        [BannerPosition.BottomLeft] = (new(150, 60, 0), new(0, 0), new(-20, -10, 0), new(1, 1)),
        [BannerPosition.BottomCenter] = (new(0, 60, 0), new(0.5f, 0), new(0, -10, 0), new(0, 1)),
        [BannerPosition.BottomRight] = (new(-150, 60, 0), new(1, 0), new(0, -10, 0), new(0, 1)),
    };

    private static readonly Dictionary<BannerPosition, (Vector3 Pos, Vector2 Anchor, Vector3 TxtPos, Vector2 TxtAnchor)> MRecLayouts = new()
    {
        [BannerPosition.TopLeft] = (new(150, 0, 0), new(0, 1), new(-150, 0, 0), new(0.5f, 0)),
        [BannerPosition.TopCenter] = (new(0, 0, 0), new(0.5f, 1), new(-150, 0, 0), new(0.5f, 0)),
        [BannerPosition.TopRight] = (new(-150, 0, 0), new(1, 1), new(-150, 0, 0), new(0.5f, 0)),
        [BannerPosition.BottomLeft] = (new(150, 250, 0), new(0, 0), new(-150, -10, 0), new(0.5f, 1)),
        [BannerPosition.BottomCenter] = (new(0, 250, 0), new(0.5f, 0), new(-150, -10, 0), new(0.5f, 1)),
        [BannerPosition.BottomRight] = (new(-150, 250, 0), new(1, 0), new(-150, -10, 0), new(0.5f, 1)),
    };

    public RectTransform? GetBannerBG => BannerBGRef.Exists() ? BannerBGRef : BannerBGRef = Background("BannerBG");

    public RectTransform? GetBannerBGTxt => BannerBGTxtRef.Exists() ? BannerBGTxtRef : BannerBGTxtRef = Label(GetBannerBG);

    public RectTransform? GetMRecBG => MRecBGRef.Exists() ? MRecBGRef : MRecBGRef = Background("MRecBG");

    public RectTransform? GetMRecBGTxt => MRecBGTxtRef.Exists() ? MRecBGTxtRef : MRecBGTxtRef = Label(GetMRecBG);

    private RectTransform? Background(string name) => Owner.FindChild("BannerBGParent")?.FindChild(name)?.Get<RectTransform>();

    private static RectTransform? Label(RectTransform? background) => background?.Owner.FindChild("AdTxt")?.Get<RectTransform>();

    private void ShowBannerBG(BannerPosition pos)
    {
        if (!isBannerBG || GetBannerBG is null || GetBannerBGTxt is null) return;
        try
        {
            if (BannerLayouts.TryGetValue(pos, out var row))
            {
                bannerBGAnchorPosition = row.Pos;
                bannerBGMinAnchor = bannerBGMaxAnchor = row.Anchor;
                bannerBGTxtAnchorPosition = row.TxtPos;
                bannerBGTxtMinAnchor = bannerBGTxtMaxAnchor = row.TxtAnchor;
            }
            SetRectTransformPosition(BannerBGRef!, bannerBGAnchorPosition, bannerBGMinAnchor, bannerBGMaxAnchor);
            SetRectTransformPosition(BannerBGTxtRef!, bannerBGTxtAnchorPosition, bannerBGTxtMinAnchor, bannerBGTxtMaxAnchor);
            BannerBGRef!.Owner.SetActive(true);
        }
        catch (Exception e) { ReportFailure(nameof(ShowBannerBG), e); }
    }

    private void HideBannerBG()
    {
        if (isBannerBG && BannerBGRef.Exists()) BannerBGRef!.Owner.SetActive(false);
    }

    private void ShowMRecBG(BannerPosition pos)
    {
        if (!isBannerBG || GetMRecBG is null || GetMRecBGTxt is null) return;
        try
        {
            if (MRecLayouts.TryGetValue(pos, out var row))
            {
                MRecBGAnchorPosition = row.Pos;
                MRecBGMinAnchor = MRecBGMaxAnchor = row.Anchor;
                MRecBGTxtAnchorPosition = row.TxtPos;
                MRecBGTxtMinAnchor = MRecBGTxtMaxAnchor = row.TxtAnchor;
            }
            SetRectTransformPosition(MRecBGRef!, MRecBGAnchorPosition, MRecBGMinAnchor, MRecBGMaxAnchor);
            SetRectTransformPosition(MRecBGTxtRef!, MRecBGTxtAnchorPosition, MRecBGTxtMinAnchor, MRecBGTxtMaxAnchor);
            MRecBGRef!.Owner.SetActive(true);
        }
        catch (Exception e) { ReportFailure(nameof(ShowMRecBG), e); }
    }

    private void HideMRecBG()
    {
        if (isBannerBG && MRecBGRef.Exists()) MRecBGRef!.Owner.SetActive(false);
    }

    private static void SetRectTransformPosition(RectTransform obj, Vector3 pos, Vector2 minAnchor, Vector2 maxAnchor)
    {
        obj.AnchoredPosition = new Vector2(pos.X, pos.Y);
        obj.AnchorMin = minAnchor;
        obj.AnchorMax = maxAnchor;
    }

    // ---- interstitial ----

    private bool FullScreenGate(int limit, bool formatOn, RequestStatus request) =>
        IsInternetConnection() && !IsLowTotalRAM() && !IsLowAvailableMemory(limit) && formatOn &&
        request is not (RequestStatus.Sending or RequestStatus.Loaded);

    private void InitializeInterstitialAds(Action? afterInitilize = null)
    {
        if (!isInterstitial || initilizeInterstitialStatus != InitilizeStatus.None) return;
        initilizeInterstitialStatus = InitilizeStatus.Initilizing;
        Sdk.Interstitial.Loaded += OnInterstitialLoaded;
        Sdk.Interstitial.LoadFailed += OnInterstitialLoadFailed;
        Sdk.Interstitial.DisplayFailed += OnInterstitialDisplayFailed;
        Sdk.Interstitial.Hidden += OnInterstitialHidden;
        Sdk.Interstitial.Displayed += OnAdDisplayed;
        Sdk.Interstitial.RevenuePaid += OnAdRevenuePaid;
        initilizeInterstitialStatus = InitilizeStatus.Initilized;
        afterInitilize?.Invoke();
    }

    public void LoadInterstitial()
    {
        if (!FullScreenGate(NoInterstitialBelow, isInterstitial, interstitialRequestStatus)) return;
        try
        {
            if (initilizeSDKStatus != InitilizeStatus.Initilized) InitilizeSDK(LoadInterstitial);
            else if (initilizeInterstitialStatus == InitilizeStatus.Initilized)
            {
                Sdk.Interstitial.Load(InterstitialID);
                interstitialRequestStatus = RequestStatus.Sending;
                ShowDebugLog("Loading Interstitial");
            }
            else InitializeInterstitialAds(LoadInterstitial);
        }
        catch (Exception e) { ReportFailure(nameof(LoadInterstitial), e); }
    }

    public bool IsInterstitialLoaded(bool onlyCheck = false)
    {
        if (onlyCheck) return Sdk.Interstitial.IsReady(InterstitialID);
        if (Ready(InterstitialID, initilizeInterstitialStatus, Sdk.Interstitial.IsReady, nameof(IsInterstitialLoaded))) return true;
        if (isAutoReload && isInterstitialReloadAfterShow) LoadInterstitial();
        return false;
    }

    public void ShowInterstitial(float afterAdTimeScale = 1)
    {
        if (interstitialRequestStatus != RequestStatus.Loaded)
        {
            GameTime.Scale = afterAdTimeScale;
            return;
        }
        try
        {
            Sdk.Interstitial.Show(InterstitialID);
            ShowDebugLog("Show Interstitial");
        }
        catch (Exception e) { ReportFailure(nameof(ShowInterstitial), e); }
    }

    private void OnInterstitialLoaded(string adUnit, MediationAdInfo info)
    {
        ShowDebugLog("Interstitial loaded");
        interstitialRequestStatus = RequestStatus.Loaded;
    }

    private void OnInterstitialLoadFailed(string adUnit, MediationError error)
    {
        ShowDebugLog("Interstitial Failed to Load, error: " + error.Code);
        interstitialRequestStatus = RequestStatus.Failed;
    }

    private void OnInterstitialDisplayFailed(string adUnit, MediationError error, MediationAdInfo info)
    {
        ShowDebugLog("Interstitial Failed to Display, error: " + error.Code);
        interstitialRequestStatus = RequestStatus.Failed;
    }

    private void OnInterstitialHidden(string adUnit, MediationAdInfo info)
    {
        ShowDebugLog("Interstitial Hidden");
        interstitialRequestStatus = RequestStatus.None;
        if (isAutoReload && isInterstitialReloadAfterShow) LoadInterstitial();
    }

    // ---- rewarded video ----

    private void InitializeRewardedAds(Action? afterInitilize = null)
    {
        if (!isRewarded || initilizeRewardedVideoStatus != InitilizeStatus.None) return;
        initilizeRewardedVideoStatus = InitilizeStatus.Initilizing;
        Sdk.Rewarded.Loaded += OnRewardedLoaded;
        Sdk.Rewarded.LoadFailed += OnRewardedLoadFailed;
        Sdk.Rewarded.DisplayFailed += OnRewardedDisplayFailed;
        Sdk.Rewarded.Hidden += OnRewardedHidden;
        Sdk.Rewarded.RewardReceived += OnRewardedReward;
        Sdk.Rewarded.Displayed += OnAdDisplayed;
        Sdk.Rewarded.RevenuePaid += OnAdRevenuePaid;
        initilizeRewardedVideoStatus = InitilizeStatus.Initilized;
        afterInitilize?.Invoke();
    }

    public void LoadRewardedVideo()
    {
        if (!FullScreenGate(NoRewardedBelow, isRewarded, rewardedVideoRequestStatus)) return;
        try
        {
            if (initilizeSDKStatus != InitilizeStatus.Initilized) InitilizeSDK(LoadRewardedVideo);
            else if (initilizeRewardedVideoStatus == InitilizeStatus.Initilized)
            {
                Sdk.Rewarded.Load(RewardedID);
                rewardedVideoRequestStatus = RequestStatus.Sending;
                ShowDebugLog("Loading Rewarded");
            }
            else InitializeRewardedAds(LoadRewardedVideo);
        }
        catch (Exception e) { ReportFailure(nameof(LoadRewardedVideo), e); }
    }

    public bool IsRewardedVideoLoaded()
    {
        if (Ready(RewardedID, initilizeRewardedVideoStatus, Sdk.Rewarded.IsReady, nameof(IsRewardedVideoLoaded))) return true;
        if (isAutoReload && isRewardedReloadAfterShow) LoadRewardedVideo();
        return false;
    }

    public void ShowRewardedVideo()
    {
        if (rewardedVideoRequestStatus != RequestStatus.Loaded) return;
        try
        {
            ShowDebugLog("Show Rewarded");
            Sdk.Rewarded.Show(RewardedID);
        }
        catch (Exception e) { ReportFailure(nameof(ShowRewardedVideo), e); }
    }

    private void OnRewardedLoaded(string adUnit, MediationAdInfo info)
    {
        ShowDebugLog("Rewarded Video Loaded");
        rewardedVideoRequestStatus = RequestStatus.Loaded;
    }

    private void OnRewardedLoadFailed(string adUnit, MediationError error)
    {
        ShowDebugLog("Rewarded Video Failed to Load, error : " + error.Code);
        rewardedVideoRequestStatus = RequestStatus.Failed;
    }

    private void OnRewardedDisplayFailed(string adUnit, MediationError error, MediationAdInfo info)
    {
        ShowDebugLog("Rewarded Video Failed to Display, error: " + error.Code);
        rewardedVideoRequestStatus = RequestStatus.Failed;
    }

    private void OnRewardedHidden(string adUnit, MediationAdInfo info)
    {
        ShowDebugLog("Rewarded Video Hidden");
        rewardedVideoRequestStatus = RequestStatus.None;
        if (isAutoReload && isRewardedReloadAfterShow) LoadRewardedVideo();
    }

    private void OnRewardedReward(string adUnit, MediationReward reward, MediationAdInfo info) => RewardRouting.Run(Prefs);

    // ---- rewarded interstitial ----

    private void InitializeRewardedInterstitialAds(Action? afterInitilize = null)
    {
        if (!isRewardedInterstitial || initilizeRewardedInterstitialStatus != InitilizeStatus.None) return;
        initilizeRewardedInterstitialStatus = InitilizeStatus.Initilizing;
        Sdk.RewardedInterstitial.Loaded += OnRewardedInterstitialLoaded;
        Sdk.RewardedInterstitial.LoadFailed += OnRewardedInterstitialLoadFailed;
        Sdk.RewardedInterstitial.DisplayFailed += OnRewardedInterstitialDisplayFailed;
        Sdk.RewardedInterstitial.Hidden += OnRewardedInterstitialHidden;
        Sdk.RewardedInterstitial.RewardReceived += OnRewardedInterstitialReward;
        Sdk.RewardedInterstitial.Displayed += OnAdDisplayed;
        Sdk.RewardedInterstitial.RevenuePaid += OnAdRevenuePaid;
        initilizeRewardedInterstitialStatus = InitilizeStatus.Initilized;
        afterInitilize?.Invoke();
    }

    public void LoadRewardedInterstitial()
    {
        if (!FullScreenGate(NoRewardedBelow, isRewardedInterstitial, rewardedInterstitialRequestStatus)) return;
        try
        {
            if (initilizeSDKStatus != InitilizeStatus.Initilized) InitilizeSDK(LoadRewardedInterstitial);
            else if (initilizeRewardedInterstitialStatus == InitilizeStatus.Initilized)
            {
                Sdk.RewardedInterstitial.Load(RewardedInterstitialID);
                rewardedInterstitialRequestStatus = RequestStatus.Sending;
                ShowDebugLog("Loading Rewarded Interstitial");
            }
            else InitializeRewardedInterstitialAds(LoadRewardedInterstitial);
        }
        catch (Exception e) { ReportFailure(nameof(LoadRewardedInterstitial), e); }
    }

    public bool IsRewardedInterstitialLoaded()
    {
        if (Ready(RewardedInterstitialID, initilizeRewardedInterstitialStatus, Sdk.RewardedInterstitial.IsReady, nameof(IsRewardedInterstitialLoaded)))
            return true;
        if (isAutoReload && isRewardedReloadAfterShow) LoadRewardedInterstitial();
        return false;
    }

    public void ShowRewardedInterstitial()
    {
        if (rewardedInterstitialRequestStatus != RequestStatus.Loaded) return;
        try
        {
            Sdk.RewardedInterstitial.Show(RewardedInterstitialID);
            ShowDebugLog("Showing Rewarded Interstitial");
        }
        catch (Exception e) { ReportFailure(nameof(ShowRewardedInterstitial), e); }
    }

    private void OnRewardedInterstitialLoaded(string adUnit, MediationAdInfo info)
    {
        ShowDebugLog("Rewarded Interstitial Loaded.");
        rewardedInterstitialRequestStatus = RequestStatus.Loaded;
    }

    private void OnRewardedInterstitialLoadFailed(string adUnit, MediationError error)
    {
        ShowDebugLog("Rewarded Interstitial Failed to Load, error: " + error.Code);
        rewardedInterstitialRequestStatus = RequestStatus.Failed;
    }

    private void OnRewardedInterstitialDisplayFailed(string adUnit, MediationError error, MediationAdInfo info)
    {
        ShowDebugLog("Rewarded Interstitial Failed to Display, error: " + error.Code);
        rewardedInterstitialRequestStatus = RequestStatus.Failed;
    }

    private void OnRewardedInterstitialHidden(string adUnit, MediationAdInfo info)
    {
        ShowDebugLog("Rewarded Interstitial Hidden");
        rewardedInterstitialRequestStatus = RequestStatus.None;
        if (isAutoReload && isRewardedReloadAfterShow) LoadRewardedInterstitial();
    }

    private void OnRewardedInterstitialReward(string adUnit, MediationReward reward, MediationAdInfo info) =>
        ShowDebugLog("Rewarded Interstitial, GetReward");

    // ---- app open ----

    private void InitializeAppOpenAds(Action? afterInitilize = null)
    {
        if (!isAppOpen || initilizeAppOpenStatus != InitilizeStatus.None) return;
        initilizeAppOpenStatus = InitilizeStatus.Initilizing;
        Sdk.AppOpen.Loaded += OnAppOpenLoaded;
        Sdk.AppOpen.LoadFailed += OnAppOpenLoadFailed;
        Sdk.AppOpen.DisplayFailed += OnAppOpenDisplayFailed;
        Sdk.AppOpen.Hidden += OnAppOpenHidden;
        Sdk.AppOpen.Displayed += OnAdDisplayed;
        Sdk.AppOpen.RevenuePaid += OnAdRevenuePaid;
        initilizeAppOpenStatus = InitilizeStatus.Initilized;
        afterInitilize?.Invoke();
    }

    public void LoadAppOpen()
    {
        if (!FullScreenGate(NoAppOpenBelow, isAppOpen, appOpenRequestStatus)) return;
        try
        {
            if (initilizeSDKStatus != InitilizeStatus.Initilized) InitilizeSDK(LoadAppOpen);
            else if (initilizeAppOpenStatus == InitilizeStatus.Initilized)
            {
                Sdk.AppOpen.Load(AppOpenID);
                appOpenRequestStatus = RequestStatus.Sending;
                ShowDebugLog("Loading App Open");
            }
            else InitializeAppOpenAds(LoadAppOpen);
        }
        catch (Exception e) { ReportFailure(nameof(LoadAppOpen), e); }
    }

    public bool IsAppOpenLoaded() => Ready(AppOpenID, initilizeAppOpenStatus, Sdk.AppOpen.IsReady, nameof(IsAppOpenLoaded));

    public void ShowAppOpen()
    {
        if (appOpenRequestStatus != RequestStatus.Loaded) return;
        try
        {
            Sdk.AppOpen.Show(AppOpenID);
            ShowDebugLog("Show App Open");
        }
        catch (Exception e) { ReportFailure(nameof(ShowAppOpen), e); }
    }

    private void OnAppOpenLoaded(string adUnit, MediationAdInfo info)
    {
        ShowDebugLog("App Open loaded");
        appOpenRequestStatus = RequestStatus.Loaded;
    }

    private void OnAppOpenLoadFailed(string adUnit, MediationError error)
    {
        ShowDebugLog("App Open Failed to Load, error: " + error.Code);
        appOpenRequestStatus = RequestStatus.Failed;
    }

    private void OnAppOpenDisplayFailed(string adUnit, MediationError error, MediationAdInfo info)
    {
        ShowDebugLog("App Open Failed to Display, error: " + error.Code);
        appOpenRequestStatus = RequestStatus.Failed;
    }

    private void OnAppOpenHidden(string adUnit, MediationAdInfo info)
    {
        appOpenRequestStatus = RequestStatus.None;
        ShowDebugLog("App Open Hidden");
    }

    // ---- shared by the full-screen formats ----

    /// <summary>Whether the SDK and the format are set up and the SDK has an ad ready; a failing query counts as not ready.</summary>
    private bool Ready(string adUnit, InitilizeStatus formatStatus, Func<string, bool> isReady, string where)
    {
        if (initilizeSDKStatus != InitilizeStatus.Initilized || formatStatus != InitilizeStatus.Initilized) return false;
        try { return isReady(adUnit); }
        catch (Exception e)
        {
            ReportFailure(where, e);
            return false;
        }
    }

    private static void OnAdDisplayed(string adUnit, MediationAdInfo info)
    {
    }

    private static void OnAdRevenuePaid(string adUnit, MediationAdInfo info)
    {
    }

    private void ReportFailure(string where, Exception e)
    {
        if (_reportedFailures.Add((where, e.GetType())))
            Log.Warning($"{LogPrefix}{where}: the ad SDK failed ({e.GetType().Name}: {e.Message}); ignored, the game goes on.");
    }
}
