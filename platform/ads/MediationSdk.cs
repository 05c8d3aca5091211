using TreatmentRoom.Engine;

namespace TreatmentRoom.Ads;

/// <summary>
/// The simulated ad-mediation SDK of one run. Hand it the SDK key, subscribe to <see cref="Started"/>
/// and <see cref="Start"/> it; then use its banner and MREC views and its four full-screen formats by
/// ad unit. Every answer is an event delivered at the start of a later frame, never inside the call.
/// </summary>
public sealed class MediationSdk
{
    public const string NetworkName = "Mediation test network";

    private readonly AdsHost _host;
    private string _sdkKey = "";
    private bool _starting;

    internal MediationSdk(AdsHost host)
    {
        _host = host;
        Banner = new MediationAdView(this, host, AdFormat.Banner);
        Mrec = new MediationAdView(this, host, AdFormat.Mrec);
        Interstitial = new MediationFullScreenAd(this, host, AdFormat.Interstitial);
        Rewarded = new MediationFullScreenAd(this, host, AdFormat.Rewarded);
        RewardedInterstitial = new MediationFullScreenAd(this, host, AdFormat.RewardedInterstitial);
        AppOpen = new MediationFullScreenAd(this, host, AdFormat.AppOpen);
    }

    /// <summary>The mediation SDK of <paramref name="runtime"/>'s run (made on first use).</summary>
    public static MediationSdk Of(Runtime runtime) => AdsHost.Of(runtime).Mediation;

    /// <summary>What the simulated network answers; set it before the calls it should decide.</summary>
    public AdNetwork Network { get; } = new();

    /// <summary>Raised when a start has ended, with whether it succeeded.</summary>
    public event Action<MediationConfiguration>? Started;

    public bool IsStarted { get; private set; }

    /// <summary>The small banner (320×50) views, by ad unit.</summary>
    public MediationAdView Banner { get; }

    /// <summary>The MREC (300×250) views, by ad unit.</summary>
    public MediationAdView Mrec { get; }

    public MediationFullScreenAd Interstitial { get; }
    public MediationFullScreenAd Rewarded { get; }
    public MediationFullScreenAd RewardedInterstitial { get; }
    public MediationFullScreenAd AppOpen { get; }

    /// <summary>The SDK key as it may be shown or logged: never more than its last four characters.</summary>
    public string MaskedSdkKey => MaskKey(_sdkKey);

    public bool IsDebuggerShowing => _host.Layer.Debugger.Visible;

    public void SetSdkKey(string key)
    {
        Network.Check(nameof(SetSdkKey));
        _sdkKey = key ?? "";
    }

    /// <summary>Starts the SDK; <see cref="Started"/> follows after the network's start latency.
    /// It fails offline, without an SDK key, or when the network is set to fail starts.</summary>
    public void Start()
    {
        Network.Check(nameof(Start));
        if (_starting) return;
        _starting = true;
        bool succeeds = !_host.Offline && Network.StartSucceeds && !string.IsNullOrWhiteSpace(_sdkKey);
        _host.After(Network.StartLatency, () =>
        {
            _starting = false;
            IsStarted |= succeeds;
            if (!succeeds) _host.Runtime.Log.Warning($"Mediation SDK: the start failed (SDK key {MaskedSdkKey}).");
            _host.Changed();
            var configuration = new MediationConfiguration(succeeds);
            _host.Raise(Started, nameof(Started), h => ((Action<MediationConfiguration>)h)(configuration));
        });
    }

    /// <summary>Opens the debugger overlay: the masked key and every unit with its state.</summary>
    public void ShowMediationDebugger()
    {
        Network.Check(nameof(ShowMediationDebugger));
        _host.Layer.Debugger.Show();
    }

    /// <summary>Masks an SDK key for screens and logs: its last four characters at most, none of a short key.</summary>
    public static string MaskKey(string? key)
    {
        if (string.IsNullOrEmpty(key)) return "(none)";
        return key.Length > 8 ? "••••••••" + key[^4..] : "••••••••";
    }

    /// <summary>Every unit the game has used, with its state, for the debugger and the state dump.</summary>
    public IEnumerable<(AdFormat Format, string AdUnit, AdUnitState State)> Units()
    {
        foreach (var view in new[] { Banner, Mrec })
            foreach (var unit in view.UnitIds) yield return (view.Format, unit, view.State(unit));
        foreach (var ad in new[] { Interstitial, Rewarded, RewardedInterstitial, AppOpen })
            foreach (var unit in ad.UnitIds) yield return (ad.Format, unit, ad.State(unit));
    }
}
