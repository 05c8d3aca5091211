using TreatmentRoom.Ads;
using static TreatmentRoom.Game.AdsManager_Applovin;

namespace TreatmentRoom.Game;

/// <summary>
/// One full-screen format of the mediation manager (interstitial, rewarded video, rewarded
/// interstitial or app open): its one-time set-up, its load request behind the manager's gate,
/// the ready query, the show, and the SDK's events that keep its request state and reload it
/// after an ad has closed. Settings are read from the manager at each use, so a setting changed
/// at run time (a new ad unit, a switch) counts from the next call on.
/// </summary>
internal sealed class MediationFullScreenFormat
{
    private readonly AdsManager_Applovin _manager;
    private readonly Func<MediationSdk, MediationFullScreenAd> _ad;

    /// <param name="name">The format as the manager's operations spell it ("Interstitial" for LoadInterstitial,
    /// IsInterstitialLoaded and ShowInterstitial): a failing SDK call is said under the operation that was called.</param>
    /// <param name="ad">The SDK's format.</param>
    public MediationFullScreenFormat(AdsManager_Applovin manager, string name, Func<MediationSdk, MediationFullScreenAd> ad)
    {
        _manager = manager;
        _ad = ad;
        Name = name;
    }

    public string Name { get; }

    public required Func<string> AdUnit { get; init; }
    public required Func<bool> Enabled { get; init; }

    /// <summary>The available-memory limit in MB of the load's gate.</summary>
    public required Func<int> MemoryLimit { get; init; }

    /// <summary>Whether a closed ad, or a not-ready answer, asks for a new one; null: never.</summary>
    public Func<bool>? Reloads { get; init; }

    /// <summary>Run when the SDK reports a reward earned; null: the format has no reward event.</summary>
    public Action? Reward { get; init; }

    public required string LoadingMessage { get; init; }
    public required string LoadedMessage { get; init; }
    public required string LoadFailedPrefix { get; init; }
    public required string DisplayFailedPrefix { get; init; }
    public required string HiddenMessage { get; init; }
    public required string ShowMessage { get; init; }

    /// <summary>Whether the show message is written before the SDK is asked to show, rather than after.</summary>
    public bool LogsBeforeShow { get; init; }

    public InitilizeStatus Setup { get; set; }
    public RequestStatus Request { get; set; }

    private MediationFullScreenAd Ad => _ad(_manager.Sdk);

    /// <summary>Subscribes to the format's events once, then runs <paramref name="afterInitilize"/>.</summary>
    public void Initialize(Action? afterInitilize = null)
    {
        if (!Enabled() || Setup != InitilizeStatus.None) return;
        Setup = InitilizeStatus.Initilizing;
        var ad = Ad;
        ad.Loaded += OnLoaded;
        ad.LoadFailed += OnLoadFailed;
        ad.DisplayFailed += OnDisplayFailed;
        ad.Hidden += OnHidden;
        if (Reward is not null) ad.RewardReceived += OnReward;
        ad.Displayed += OnDisplayed;
        ad.RevenuePaid += OnRevenuePaid;
        Setup = InitilizeStatus.Initilized;
        afterInitilize?.Invoke();
    }

    /// <summary>Asks for an ad, starting the SDK or the set-up first when they are missing; refused while one is asked for or loaded.</summary>
    public void Load()
    {
        if (!_manager.PassesGate(MemoryLimit()) || !Enabled() || Request is RequestStatus.Sending or RequestStatus.Loaded) return;
        try
        {
            if (_manager.initilizeSDKStatus != InitilizeStatus.Initilized) _manager.InitilizeSDK(Load);
            else if (Setup == InitilizeStatus.Initilized)
            {
                Ad.Load(AdUnit());
                Request = RequestStatus.Sending;
                _manager.ShowDebugLog(LoadingMessage);
            }
            else Initialize(Load);
        }
        catch (Exception e) { _manager.ReportFailure("Load" + Name, e); }
    }

    /// <summary>Whether an ad is ready; when not, a new one is asked for where <see cref="Reloads"/> allows.
    /// <paramref name="onlyCheck"/> asks the SDK alone, whatever the states, and asks for nothing.</summary>
    public bool IsLoaded(bool onlyCheck = false)
    {
        if (onlyCheck) return Ad.IsReady(AdUnit());
        if (Ready()) return true;
        if (Reloads?.Invoke() == true) Load();
        return false;
    }

    /// <summary>Shows the loaded ad; nothing without one.</summary>
    public void Show()
    {
        if (Request != RequestStatus.Loaded) return;
        try
        {
            if (LogsBeforeShow) _manager.ShowDebugLog(ShowMessage);
            Ad.Show(AdUnit());
            if (!LogsBeforeShow) _manager.ShowDebugLog(ShowMessage);
        }
        catch (Exception e) { _manager.ReportFailure("Show" + Name, e); }
    }

    // A failing query counts as not ready.
    private bool Ready()
    {
        // The SDK's format is taken before the states are looked at: asking makes the run's SDK, which the
        // state dump lists, whether or not the SDK has started.
        var ad = Ad;
        if (_manager.initilizeSDKStatus != InitilizeStatus.Initilized || Setup != InitilizeStatus.Initilized) return false;
        try { return ad.IsReady(AdUnit()); }
        catch (Exception e)
        {
            _manager.ReportFailure("Is" + Name + "Loaded", e);
            return false;
        }
    }

    private void OnLoaded(string adUnit, MediationAdInfo info)
    {
        _manager.ShowDebugLog(LoadedMessage);
        Request = RequestStatus.Loaded;
    }

    private void OnLoadFailed(string adUnit, MediationError error)
    {
        _manager.ShowDebugLog(LoadFailedPrefix + error.Code);
        Request = RequestStatus.Failed;
    }

    private void OnDisplayFailed(string adUnit, MediationError error, MediationAdInfo info)
    {
        _manager.ShowDebugLog(DisplayFailedPrefix + error.Code);
        Request = RequestStatus.Failed;
    }

    private void OnHidden(string adUnit, MediationAdInfo info)
    {
        _manager.ShowDebugLog(HiddenMessage);
        Request = RequestStatus.None;
        if (Reloads?.Invoke() == true) Load();
    }

    private void OnReward(string adUnit, MediationReward reward, MediationAdInfo info) => Reward!();

    private static void OnDisplayed(string adUnit, MediationAdInfo info)
    {
    }

    private static void OnRevenuePaid(string adUnit, MediationAdInfo info)
    {
    }
}
