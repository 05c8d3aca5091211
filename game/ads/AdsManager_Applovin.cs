/*
 * Builds one view or format object per ad type in the constructor and hands each its settings as
 * delegates, so the parts read the current ID, switch and limit whenever they need them. OnAwake
 * claims the single instance, and OnStart schedules StartRoutine, which starts the SDK if
 * automatic start is on. InitilizeSDK passes the gate, subscribes OnSdkInitialized and starts the
 * SDK; that handler marks the SDK as started, runs the stored follow-up and then makes the first
 * loads chosen in the settings. Showing, hiding and loading then go to the parts, while focus
 * changes and the save and load pair hide banners and bring them back by their showing flags.
 */
using System.Numerics;
using TreatmentRoom.Ads;
using TreatmentRoom.Engine;

namespace TreatmentRoom.Game;

/// <summary>
/// Drives the mediation SDK for its six formats (small banner, MREC, interstitial, rewarded video,
/// rewarded interstitial, app open). One instance lives for the whole run on a kept object of the
/// first scene; everything reaches it through <see cref="Instance"/>. Every request first passes a
/// gate (internet, total memory, available memory, the format's switch, its request state) and
/// starts the SDK, or the format's set-up, when they are missing.
/// The manager holds the settings, the single instance, the SDK start, the gate, focus and the log.
/// The small banner and the MREC are each a <see cref="MediationBannerView"/>, the four full-screen
/// formats each a <see cref="MediationFullScreenFormat"/>, the memory tests a <see cref="MemoryGate"/>;
/// the operations and the run-time state below forward to them.
/// </summary>
public sealed class AdsManager_Applovin : Component
{
    /// <summary>
    /// The values are ranks, not megabytes: _1536MB is 3, so a member must be converted before it
    /// is compared with a memory size.
    /// </summary>
    public enum MemoryThreshold { _NoThreshold = 0, _512MB = 1, _1024MB = 2, _1536MB = 3, _2048MB = 4, _3072MB = 5, _4096MB = 6 }

    /// <summary>
    /// Used for two things: the start of the SDK itself and the set-up of each single format. For
    /// the SDK, None is the only state from which InitilizeSDK will start it.
    /// </summary>
    public enum InitilizeStatus { None = 0, Initilizing = 1, Initilized = 2, Failed = 3 }

    public enum RequestStatus { None = 0, Sending = 1, Loaded = 2, Failed = 3 }

    public enum BannerType { SmallBannerType = 0, LargeBannerType = 1 }

    /// <summary>
    /// Centered has a second meaning in ShowBanner, where it stands for "wherever this banner was
    /// last" and is replaced by the last position.
    /// </summary>
    public enum BannerPosition
    {
        /// <summary>
        /// The numbers do not run strictly row by row: Centered is 3 and comes before CenterLeft
        /// (4) and CenterRight (5), so a row and column cannot be worked out from the value by
        /// division alone.
        /// </summary>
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

    /// <summary>
    /// The colour tags are part of the logged text. ShowDebugLog and ReportFailure both put this
    /// prefix in front of their messages.
    /// </summary>
    public const string LogPrefix = "<color=green>Applovin Log :</color> ";

    // ---- settings ----

    public string MaxSdkKey = "ENTER_SDK_KEY_HERE";
    /// <summary>
    /// The ad unit IDs reach the parts through delegates, so an ID replaced by
    /// SetNewAdIDsFromRemoteConfig is picked up the next time a part asks for it, with no need to
    /// rebuild the part.
    /// </summary>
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
    /// <summary>
    /// Controls more than the start: OnSdkInitialized also tests it before each first load, so with
    /// this off the "LoadedOnInitilization" switches below have no effect, even when the SDK is
    /// started by other means.
    /// </summary>
    public bool isAutoInitilize;
    public bool isSmallBannerLoadedOnInitilization;
    public bool isLargeBannerLoadedOnInitilization;
    public bool isInterstitialLoadedOnInitilization;
    public bool isAppOpenLoadedOnInitilization;
    public bool isRewardedLoadedOnInitilization;
    /// <summary>
    /// Master switch for reloading. A format reloads only when this and its own switch are both on;
    /// isRewardedReloadAfterShow serves the rewarded video and the rewarded interstitial alike.
    /// </summary>
    public bool isAutoReload;
    public bool isInterstitialReloadAfterShow;
    public bool isRewardedReloadAfterShow;
    public bool isDebugLog;
    public bool isBannerBG;
    public bool isAdsAnalytics = true;
    public bool isMemoryThreshold;
    /// <summary>
    /// These limits are in MB and inclusive: with 200, a device with exactly 200 MB available is
    /// refused and one with 201 MB passes. A value of -1 does not switch the test off; it selects
    /// memoryThreshHold, which is 400.
    /// </summary>
    public int NoInitilizationBelow = 200;
    public int NoBannerBelow = 250;
    public int NoInterstitialBelow = 300;
    public int NoRewardedBelow = 350;
    public int NoAppOpenBelow = 300;
    public MemoryThreshold NoApplovinBelowTotalRAM = MemoryThreshold._1536MB;

    // ---- run-time state ----

    [NotInScene] public Action? afterInitilizeSDKActionPerform;
    /// <summary>
    /// Guards InitilizeSDK against a second start. It becomes Initilizing before the SDK is called
    /// and Initilized in OnSdkInitialized; a new SDK key puts it back to None.
    /// </summary>
    [NotInScene] public InitilizeStatus initilizeSDKStatus;

    /// <summary>
    /// Getting the focus back and LoadLastBannerStatus show the banner again only if this still
    /// reads true, so it has to outlast a hide made with isFromFocus set to true.
    /// </summary>
    [NotInScene] public bool isBannerShowing { get => _banner.Showing; set => _banner.Showing = value; }
    [NotInScene] public bool isBannerLoaded { get => _banner.Loaded; set => _banner.Loaded = value; }
    [NotInScene] public bool smallBannerShowingResultBeforeAction { get => _banner.ShowPending; set => _banner.ShowPending = value; }
    [NotInScene] public InitilizeStatus initilizeBannerStatus { get => _banner.Creation; set => _banner.Creation = value; }
    /// <summary>
    /// ShowBanner uses this in place of Centered, so its value decides where a banner without an
    /// explicit position appears.
    /// </summary>
    [NotInScene] public BannerPosition lastBannerPosition { get => _banner.LastPosition; set => _banner.LastPosition = value; }
    [NotInScene] public Action? afterInitilizeBannerActionPerform { get => _banner.AfterCreation; set => _banner.AfterCreation = value; }
    [NotInScene] public Vector3 bannerBGAnchorPosition { get => _bannerBG.AnchorPosition; set => _bannerBG.AnchorPosition = value; }
    [NotInScene] public Vector2 bannerBGMinAnchor { get => _bannerBG.MinAnchor; set => _bannerBG.MinAnchor = value; }
    [NotInScene] public Vector2 bannerBGMaxAnchor { get => _bannerBG.MaxAnchor; set => _bannerBG.MaxAnchor = value; }
    [NotInScene] public Vector3 bannerBGTxtAnchorPosition { get => _bannerBG.TxtAnchorPosition; set => _bannerBG.TxtAnchorPosition = value; }
    [NotInScene] public Vector2 bannerBGTxtMinAnchor { get => _bannerBG.TxtMinAnchor; set => _bannerBG.TxtMinAnchor = value; }
    [NotInScene] public Vector2 bannerBGTxtMaxAnchor { get => _bannerBG.TxtMaxAnchor; set => _bannerBG.TxtMaxAnchor = value; }
    [NotInScene] public RectTransform? BannerBGRef { get => _bannerBG.Ref; set => _bannerBG.Ref = value; }
    [NotInScene] public RectTransform? BannerBGTxtRef { get => _bannerBG.TxtRef; set => _bannerBG.TxtRef = value; }

    [NotInScene] public bool isMRecShowing { get => _mrec.Showing; set => _mrec.Showing = value; }
    [NotInScene] public bool isMRecLoaded { get => _mrec.Loaded; set => _mrec.Loaded = value; }
    [NotInScene] public bool MRecBannerShowingResultBeforeAction { get => _mrec.ShowPending; set => _mrec.ShowPending = value; }
    [NotInScene] public InitilizeStatus initilizeMRecStatus { get => _mrec.Creation; set => _mrec.Creation = value; }
    [NotInScene] public BannerPosition lastMRecPosition { get => _mrec.LastPosition; set => _mrec.LastPosition = value; }
    [NotInScene] public Action? afterInitilizeMRecActionPerform { get => _mrec.AfterCreation; set => _mrec.AfterCreation = value; }
    [NotInScene] public Vector3 MRecBGAnchorPosition { get => _mrecBG.AnchorPosition; set => _mrecBG.AnchorPosition = value; }
    [NotInScene] public Vector2 MRecBGMinAnchor { get => _mrecBG.MinAnchor; set => _mrecBG.MinAnchor = value; }
    [NotInScene] public Vector2 MRecBGMaxAnchor { get => _mrecBG.MaxAnchor; set => _mrecBG.MaxAnchor = value; }
    [NotInScene] public Vector3 MRecBGTxtAnchorPosition { get => _mrecBG.TxtAnchorPosition; set => _mrecBG.TxtAnchorPosition = value; }
    [NotInScene] public Vector2 MRecBGTxtMinAnchor { get => _mrecBG.TxtMinAnchor; set => _mrecBG.TxtMinAnchor = value; }
    [NotInScene] public Vector2 MRecBGTxtMaxAnchor { get => _mrecBG.TxtMaxAnchor; set => _mrecBG.TxtMaxAnchor = value; }
    [NotInScene] public RectTransform? MRecBGRef { get => _mrecBG.Ref; set => _mrecBG.Ref = value; }
    [NotInScene] public RectTransform? MRecBGTxtRef { get => _mrecBG.TxtRef; set => _mrecBG.TxtRef = value; }

    /// <summary>
    /// Each full-screen format keeps two separate states: its set-up and its current ad request.
    /// ShowInterstitial decides by the request state alone, so a finished set-up does not mean that
    /// there is an ad to show.
    /// </summary>
    [NotInScene] public InitilizeStatus initilizeInterstitialStatus { get => _interstitial.Setup; set => _interstitial.Setup = value; }
    [NotInScene] public RequestStatus interstitialRequestStatus { get => _interstitial.Request; set => _interstitial.Request = value; }
    [NotInScene] public InitilizeStatus initilizeRewardedVideoStatus { get => _rewarded.Setup; set => _rewarded.Setup = value; }
    [NotInScene] public RequestStatus rewardedVideoRequestStatus { get => _rewarded.Request; set => _rewarded.Request = value; }
    [NotInScene] public InitilizeStatus initilizeRewardedInterstitialStatus { get => _rewardedInterstitial.Setup; set => _rewardedInterstitial.Setup = value; }
    [NotInScene] public RequestStatus rewardedInterstitialRequestStatus { get => _rewardedInterstitial.Request; set => _rewardedInterstitial.Request = value; }
    [NotInScene] public InitilizeStatus initilizeAppOpenStatus { get => _appOpen.Setup; set => _appOpen.Setup = value; }
    [NotInScene] public RequestStatus appOpenRequestStatus { get => _appOpen.Request; set => _appOpen.Request = value; }

    /// <summary>The limit in MB that <see cref="IsLowAvailableMemory"/> uses when it is given -1.</summary>
    public int memoryThreshHold => 400;

    // ---- class-wide state ----

    private static AdsManager_Applovin? _instance;

    /// <summary>The last MemAvailable figure read from the memory report, in kB (0 until a read succeeds).</summary>
    public static int memoryAvailable { get => MemoryGate.Available; internal set => MemoryGate.Available = value; }

    // Managers built so far, so that Instance can find a loaded one before any has claimed the instance.
    private static readonly List<WeakReference<AdsManager_Applovin>> Built = new();

    // ---- the parts ----

    private readonly MemoryGate _memory;
    private readonly BannerBackground _bannerBG;
    private readonly BannerBackground _mrecBG;
    private readonly MediationBannerView _banner;
    private readonly MediationBannerView _mrec;
    private readonly MediationFullScreenFormat _interstitial;
    private readonly MediationFullScreenFormat _rewarded;
    private readonly MediationFullScreenFormat _rewardedInterstitial;
    private readonly MediationFullScreenFormat _appOpen;

    // A failure inside the SDK is ignored where the game must go on, but said once per place and kind in
    // the debug log, so a broken SDK cannot go unnoticed.
    private readonly HashSet<(string Where, Type Error)> _reportedFailures = new();

    /// <summary>
    /// The parts are built here and not in OnAwake because the properties above forward to them and
    /// would fail on a null part if they were used earlier. Settings go in as lambdas, since a
    /// value copied now would miss later changes to the fields.
    /// </summary>
    public AdsManager_Applovin()
    {
        // The list is shared by all managers in the process, and FindLoaded walks it under the
        // same lock, so an entry cannot be added or removed in the middle of that walk.
        lock (Built)
        {
            // Drops managers that were collected, whose object is destroyed or whose run has
            // ended, so the list does not grow from run to run. An entry with a null Owner is
            // kept: it has no object yet by which it could be judged.
            Built.RemoveAll(static w => !w.TryGetTarget(out var m) || m.Owner is { } o && (o.Destroyed || o.Runtime.Disposed));
            Built.Add(new WeakReference<AdsManager_Applovin>(this));
        }

        _memory = new MemoryGate(this);

        // Each background must be built before its view, because the view takes it as a
        // constructor argument.
        _bannerBG = new BannerBackground(this, "BannerBG", BannerBackground.SmallBannerLayouts, "ShowBannerBG");
        _banner = new MediationBannerView(this, static sdk => sdk.Banner, _bannerBG)
        {
            AdUnit = () => BannerID,
            Enabled = () => isBanner,
            Create = static (view, unit, at) =>
            {
                // The width is set before the view is created, and the background colour only
                // after it. The MREC below needs neither step and is just created.
                view.SetWidth(unit, 320);
                view.Create(unit, at);
                // White with an alpha of 0 makes the view's own background transparent, so it does
                // not cover what lies behind the ad.
                view.SetBackgroundColor(unit, new Color(1, 1, 1, 0));
            },
            ShowMessage = "Show Banner :", HideMessage = "Hide Banner", CreatingMessage = "Creating Banner :",
            LoadedMessage = "Banner Loaded.", LoadFailedPrefix = "Banner Failed to Load. error: ",
            ShowSite = nameof(ShowSmallBanner), HideSite = nameof(HideSmallBanner), CreateSite = nameof(InitializeBannerAds),
        };

        _mrecBG = new BannerBackground(this, "MRecBG", BannerBackground.MRecLayouts, "ShowMRecBG");
        _mrec = new MediationBannerView(this, static sdk => sdk.Mrec, _mrecBG)
        {
            AdUnit = () => MRecID,
            Enabled = () => isMRec,
            Create = static (view, unit, at) => view.Create(unit, at),
            ShowMessage = "Show MRec :", HideMessage = "Hide MRec", CreatingMessage = "Creating MRec :",
            LoadedMessage = "MRec Loaded", LoadFailedPrefix = "MRec Failed to Load, error: ",
            ShowSite = nameof(ShowLargeBanner), HideSite = nameof(HideLargeBanner), CreateSite = nameof(InitializeMRecAds),
        };

        _interstitial = new MediationFullScreenFormat(this, "Interstitial", static sdk => sdk.Interstitial)
        {
            AdUnit = () => InterstitialID,
            Enabled = () => isInterstitial,
            MemoryLimit = () => NoInterstitialBelow,
            Reloads = () => isAutoReload && isInterstitialReloadAfterShow,
            LoadingMessage = "Loading Interstitial", LoadedMessage = "Interstitial loaded",
            LoadFailedPrefix = "Interstitial Failed to Load, error: ", DisplayFailedPrefix = "Interstitial Failed to Display, error: ",
            HiddenMessage = "Interstitial Hidden", ShowMessage = "Show Interstitial",
        };

        // The reward is paid through RewardRouting with this run's preferences. The delegate reads
        // Prefs when it runs, not here in the constructor.
        _rewarded = new MediationFullScreenFormat(this, "RewardedVideo", static sdk => sdk.Rewarded)
        {
            AdUnit = () => RewardedID,
            Enabled = () => isRewarded,
            MemoryLimit = () => NoRewardedBelow,
            Reloads = () => isAutoReload && isRewardedReloadAfterShow,
            Reward = () => RewardRouting.Run(Prefs),
            LoadingMessage = "Loading Rewarded", LoadedMessage = "Rewarded Video Loaded",
            LoadFailedPrefix = "Rewarded Video Failed to Load, error : ", DisplayFailedPrefix = "Rewarded Video Failed to Display, error: ",
            HiddenMessage = "Rewarded Video Hidden", ShowMessage = "Show Rewarded", LogsBeforeShow = true,
        };

        // Has an ad unit and a switch of its own but shares the memory limit and reload switches
        // of the rewarded video, so changing NoRewardedBelow or isRewardedReloadAfterShow affects
        // both formats.
        _rewardedInterstitial = new MediationFullScreenFormat(this, "RewardedInterstitial", static sdk => sdk.RewardedInterstitial)
        {
            AdUnit = () => RewardedInterstitialID,
            Enabled = () => isRewardedInterstitial,
            MemoryLimit = () => NoRewardedBelow,
            Reloads = () => isAutoReload && isRewardedReloadAfterShow,
            // Its reward pays nothing.
            Reward = () => ShowDebugLog("Rewarded Interstitial, GetReward"),
            LoadingMessage = "Loading Rewarded Interstitial", LoadedMessage = "Rewarded Interstitial Loaded.",
            LoadFailedPrefix = "Rewarded Interstitial Failed to Load, error: ",
            DisplayFailedPrefix = "Rewarded Interstitial Failed to Display, error: ",
            HiddenMessage = "Rewarded Interstitial Hidden", ShowMessage = "Showing Rewarded Interstitial",
        };

        // Never loaded again by itself: no reload switch.
        _appOpen = new MediationFullScreenFormat(this, "AppOpen", static sdk => sdk.AppOpen)
        {
            AdUnit = () => AppOpenID,
            Enabled = () => isAppOpen,
            MemoryLimit = () => NoAppOpenBelow,
            LoadingMessage = "Loading App Open", LoadedMessage = "App Open loaded",
            LoadFailedPrefix = "App Open Failed to Load, error: ", DisplayFailedPrefix = "App Open Failed to Display, error: ",
            HiddenMessage = "App Open Hidden", ShowMessage = "Show App Open",
        };
    }

    /// <summary>The single manager, or null when none is loaded.</summary>
    public static AdsManager_Applovin? Instance
    {
        get
        {
            // Covers callers that ask before OnAwake has claimed the instance, or after the
            // claimed manager's object was destroyed or its run ended. An instance that is still
            // present skips the search.
            if (!Present(_instance) && FindLoaded() is { } found)
            {
                _instance = found;
                // OnAwake returns early once an instance is present, so a manager claimed here
                // would never reach its DontDestroyOnLoad call. The object must therefore be
                // marked here, or it would be lost with its scene.
                found.Owner.KeepOnSceneLoad = true;
            }
            // Tested again because the search may have found nothing, which leaves a stale manager
            // in the field; callers then get null and not that manager.
            return Present(_instance) ? _instance : null;
        }
    }

    // A manager of a run that has ended, or on a destroyed object, is no manager at all.
    private static bool Present(AdsManager_Applovin? m) => m is { Owner: { Destroyed: false } o } && !o.Runtime.Disposed;

    /// <summary>
    /// Uses each present manager only as a way into its run, then returns whichever manager that
    /// run's own search finds, which may be a different one from the list entry.
    /// </summary>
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

    internal MediationSdk Sdk => MediationSdk.Of(Runtime);

    protected override void OnAwake()
    {
        // The first present manager wins, and a later one leaves it alone. One left over from an
        // ended run does not count as present, so the first manager of a new run replaces it.
        if (Present(_instance)) return;
        _instance = this;
        DontDestroyOnLoad(Owner);
    }

    /// <summary>
    /// StartRoutine is passed by name and has no direct caller, so removing it as unused would end
    /// the automatic start.
    /// </summary>
    protected override void OnStart() => InvokeRealtime(nameof(StartRoutine), 0.2f);

    private void StartRoutine()
    {
        if (isAutoInitilize) InitilizeSDK();
    }

    // ---- SDK start ----

    /// <summary>Starts the SDK, then runs <paramref name="afterInitilize"/>; a call that finds the start under way, done or
    /// refused by the gate is dropped with its follow-up.</summary>
    internal void InitilizeSDK(Action? afterInitilize = null)
    {
        // A start refused by the gate leaves the status at None, so a later call can try again,
        // for example once the internet is back. From Initilizing onwards every call stops here.
        if (!PassesGate(NoInitilizationBelow) || initilizeSDKStatus != InitilizeStatus.None) return;

        // Set before the SDK is touched, so that another call arriving while the start is under
        // way is turned away by the test above.
        initilizeSDKStatus = InitilizeStatus.Initilizing;
        ShowDebugLog("MAX SDK Initializing...");
        // Stored only when one is given, so a call without a follow-up does not wipe out an action
        // already placed in the public property.
        if (afterInitilize is not null) afterInitilizeSDKActionPerform = afterInitilize;

        // The handler and the key must be in place before Start: an answer raised during Start
        // would otherwise find no listener.
        Sdk.Started += OnSdkInitialized;
        Sdk.SetSdkKey(MaxSdkKey);
        Sdk.Start();
    }

    private void OnSdkInitialized(MediationConfiguration configuration)
    {
        if (!configuration.Succeeded) return;
        ShowDebugLog("MAX SDK Initialized");
        // Set before the follow-up and the loads below, so that code run from them already sees
        // the SDK as started.
        initilizeSDKStatus = InitilizeStatus.Initilized;
        afterInitilizeSDKActionPerform?.Invoke();

        // Each first load needs both automatic start and its own switch. The two banner lines only
        // create their views and do not show them; the rewarded interstitial has no switch here
        // and is loaded on request.
        if (isAutoInitilize && isAppOpenLoadedOnInitilization) LoadAppOpen();
        if (isAutoInitilize && isSmallBannerLoadedOnInitilization) InitializeBannerAds(BannerPosition.Centered);
        if (isAutoInitilize && isLargeBannerLoadedOnInitilization) InitializeMRecAds(BannerPosition.Centered);
        if (isAutoInitilize && isInterstitialLoadedOnInitilization) LoadInterstitial();
        if (isAutoInitilize && isRewardedLoadedOnInitilization) LoadRewardedVideo();
    }

    // ---- gates ----

    /// <summary>The tests every request to the SDK passes first, in this order, each only when the earlier ones passed:
    /// internet, total memory not low, available memory above <paramref name="memoryLimit"/> MB.</summary>
    internal bool PassesGate(int memoryLimit) => IsInternetConnection() && !IsLowTotalRAM() && !IsLowAvailableMemory(memoryLimit);

    private bool IsInternetConnection()
    {
        // An exception counts as no connection: the gate stays shut and the request is skipped,
        // and the error does not reach the game code that asked.
        try { return App.InternetReachable; }
        catch (Exception e)
        {
            ReportFailure(nameof(IsInternetConnection), e);
            return false;
        }
    }

    private bool IsLowTotalRAM() => _memory.IsLowTotalRAM();

    /// <summary>Whether the available memory in whole MB is at most <paramref name="threshold"/> (-1: <see cref="memoryThreshHold"/>);
    /// false when the test is switched off or the memory report cannot be read.</summary>
    public bool IsLowAvailableMemory(int threshold = -1) => _memory.IsLowAvailableMemory(threshold);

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

    /// <summary>
    /// The names must match exactly, including case; an adType that is not listed changes no
    /// setting.
    /// </summary>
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
                // Lets InitilizeSDK through again so that the new key can be used. Nothing is
                // started here; that takes another call.
                initilizeSDKStatus = InitilizeStatus.None;
                // The log line below gets the masked form of the SDK key, while ad unit IDs are
                // logged in full. A new case that carries a key should set shown in the same way.
                shown = MediationSdk.MaskKey(newAdID);
                break;
        }
        ShowDebugLog("Modified :" + adType + " : " + shown);
    }

    public void ShowMediationDebugger() => Sdk.ShowMediationDebugger();

    /// <summary>
    /// Writes whether or not isDebugLog is on. The message text is not part of the key: a second
    /// error of the same type at the same place is silent even if its text differs, while the same
    /// type at another place is logged once more.
    /// </summary>
    internal void ReportFailure(string where, Exception e)
    {
        if (_reportedFailures.Add((where, e.GetType())))
            Log.Warning($"{LogPrefix}{where}: the ad SDK failed ({e.GetType().Name}: {e.Message}); ignored, the game goes on.");
    }

    // ---- focus ----

    protected override void OnApplicationFocus(bool focused)
    {
        if (focused)
        {
            // At most one banner comes back, and the small one has priority if both flags are set.
            // Losing the focus, below, tests the two separately and can hide both.
            if (isBannerShowing) ShowSmallBanner(BannerPosition.Centered);
            else if (isMRecShowing) ShowLargeBanner(BannerPosition.Centered);
            return;
        }
        // Passing true marks the hide as temporary, as opposed to the false used when the game
        // itself takes a banner away; the flags tested above must survive it.
        if (isBannerShowing) HideSmallBanner(true);
        if (isMRecShowing) HideLargeBanner(true);
    }

    // ---- banner and MREC ----

    public void ShowBanner(BannerType banner, BannerPosition pos = BannerPosition.Centered)
    {
        // Keeps the two banners from being shown together by hiding the other one first. A
        // BannerType outside the enum does nothing.
        switch (banner)
        {
            case BannerType.SmallBannerType:
                if (isMRecShowing) HideLargeBanner(false);
                // Centered becomes the last position, a defined position is used as it is, and an
                // undefined one becomes TopCenter. BottomLeft thus stays BottomLeft, and a cast
                // value such as 42 gives TopCenter. The middle of the screen cannot be asked for
                // here unless it was the last position.
                ShowSmallBanner(pos == BannerPosition.Centered ? lastBannerPosition : Enum.IsDefined(pos) ? pos : BannerPosition.TopCenter);
                break;
            case BannerType.LargeBannerType:
                if (isBannerShowing) HideSmallBanner(false);
                // Same choice as for the small banner, but with the MREC's own last position and
                // TopLeft as the fallback.
                ShowLargeBanner(pos == BannerPosition.Centered ? lastMRecPosition : Enum.IsDefined(pos) ? pos : BannerPosition.TopLeft);
                break;
        }
    }

    /// <summary>
    /// Hides the small banner only, in spite of the plural; the MREC is hidden through
    /// HideLargeBanners.
    /// </summary>
    public void HideBanners() => HideSmallBanner(false);

    public void HideLargeBanners() => HideLargeBanner(false);

    public bool IsBannerLoaded(BannerType banner) => banner switch
    {
        BannerType.SmallBannerType => LoadedOrCreate(_banner),
        BannerType.LargeBannerType => LoadedOrCreate(_mrec),
        _ => false,
    };

    // Not loaded yet: the view is created (or the SDK started to create it), so a later question can be answered yes.
    private bool LoadedOrCreate(MediationBannerView view)
    {
        if (view.Loaded) return true;
        // A failure while creating the view is reported under IsBannerLoaded and swallowed, so a
        // caller that only asked a question gets an answer and no exception.
        try { view.Initialize(BannerPosition.Centered); }
        catch (Exception e) { ReportFailure(nameof(IsBannerLoaded), e); }
        // The flag is not read again after Initialize, so the call that triggers the creation
        // answers false even if the banner loads at once; callers have to ask again later.
        return false;
    }

    /// <summary>
    /// Counterpart of LoadLastBannerStatus. The true argument matters: the other method relies on
    /// the showing flags to know what to bring back.
    /// </summary>
    public void SaveLastBannerStatus()
    {
        if (isBannerShowing) HideSmallBanner(true);
        if (isMRecShowing) HideLargeBanner(true);
    }

    public void LoadLastBannerStatus()
    {
        if (isBannerShowing) ShowBanner(BannerType.SmallBannerType, BannerPosition.Centered);
        // The flag is read afresh here. If both were set, the ShowBanner call above has already
        // hidden the MREC to make room for the small banner.
        if (isMRecShowing) ShowBanner(BannerType.LargeBannerType, BannerPosition.Centered);
    }

    public void TestMRecBG(int value)
    {
        // These values are not BannerPosition numbers: 4 means BottomLeft here but CenterLeft in
        // the enum. 0 hides, 1 to 3 are the top row, 4 to 6 the bottom row, and other values do
        // nothing.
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

    /// <summary>
    /// Goes straight to the view: it neither hides the MREC nor replaces Centered with the last
    /// position, as ShowBanner does before it calls this method.
    /// </summary>
    private void ShowSmallBanner(BannerPosition pos = BannerPosition.Centered) => _banner.Show(pos);

    /// <summary>
    /// SaveLastBannerStatus passes true for isFromFocus as well, so the flag means "to be shown
    /// again later" and not strictly a loss of focus.
    /// </summary>
    private void HideSmallBanner(bool isFromFocus = false) => _banner.Hide(isFromFocus);

    private void InitializeBannerAds(BannerPosition pos = BannerPosition.Centered, Action? afterInitilize = null) =>
        _banner.Initialize(pos, afterInitilize);

    private void ShowLargeBanner(BannerPosition pos = BannerPosition.Centered) => _mrec.Show(pos);

    private void HideLargeBanner(bool isFromFocus = false) => _mrec.Hide(isFromFocus);

    private void InitializeMRecAds(BannerPosition pos = BannerPosition.Centered, Action? afterInitilize = null) =>
        _mrec.Initialize(pos, afterInitilize);

    // ---- banner and MREC backgrounds ----

    public RectTransform? GetBannerBG => _bannerBG.Rect;

    public RectTransform? GetBannerBGTxt => _bannerBG.Label;

    public RectTransform? GetMRecBG => _mrecBG.Rect;

    public RectTransform? GetMRecBGTxt => _mrecBG.Label;

    // ---- full-screen formats ----

    public void LoadInterstitial() => _interstitial.Load();

    public bool IsInterstitialLoaded(bool onlyCheck = false) => _interstitial.IsLoaded(onlyCheck);

    /// <summary>Shows the loaded interstitial; without one, sets the game's time scale to <paramref name="afterAdTimeScale"/>
    /// instead (the only place the manager changes it).</summary>
    public void ShowInterstitial(float afterAdTimeScale = 1)
    {
        // Example: a game paused at scale 0 that calls this with 1 and has no loaded ad runs again
        // at once. When an ad is loaded, the argument is not used.
        if (interstitialRequestStatus != RequestStatus.Loaded) GameTime.Scale = afterAdTimeScale;
        else _interstitial.Show();
    }

    public void LoadRewardedVideo() => _rewarded.Load();

    public bool IsRewardedVideoLoaded() => _rewarded.IsLoaded();

    /// <summary>
    /// Returns nothing about the reward; the payout goes through the Reward delegate that the
    /// constructor gave this format.
    /// </summary>
    public void ShowRewardedVideo() => _rewarded.Show();

    public void LoadRewardedInterstitial() => _rewardedInterstitial.Load();

    public bool IsRewardedInterstitialLoaded() => _rewardedInterstitial.IsLoaded();

    public void ShowRewardedInterstitial() => _rewardedInterstitial.Show();

    public void LoadAppOpen() => _appOpen.Load();

    public bool IsAppOpenLoaded() => _appOpen.IsLoaded();

    public void ShowAppOpen() => _appOpen.Show();
}
