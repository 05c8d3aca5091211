using System.Runtime.CompilerServices;
using TreatmentRoom.Engine;

namespace TreatmentRoom.Ads;

/// <summary>
/// What the two SDKs share in one run: the answers waiting for their latency, the top canvas
/// their views and overlays live on, and the one full-screen ad that may show at a time.
/// Every answer reaches the game through the engine's main-thread queue, so it arrives at the
/// start of a later frame, never inside the call that asked for it.
/// </summary>
internal sealed class AdsHost
{
    private static readonly ConditionalWeakTable<Runtime, AdsHost> Hosts = new();

    private readonly List<(double Due, Action Action, bool MainThread)> _waiting = new();
    private MediationSdk? _mediation;
    private MobileAdsSdk? _mobileAds;
    private AdsLayer? _layer;

    private AdsHost(Runtime runtime) => Runtime = runtime;

    public static AdsHost Of(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        return Hosts.GetValue(runtime, static r => new AdsHost(r));
    }

    /// <summary>The SDKs of a run, if any was asked for (the state dump must not make them).</summary>
    public static AdsHost? Existing(Runtime runtime) => Hosts.TryGetValue(runtime, out var host) ? host : null;

    public Runtime Runtime { get; }
    public MediationSdk Mediation => _mediation ??= new MediationSdk(this);
    public MobileAdsSdk MobileAds => _mobileAds ??= new MobileAdsSdk(this);
    internal MediationSdk? MediationIfMade => _mediation;
    internal MobileAdsSdk? MobileAdsIfMade => _mobileAds;

    /// <summary>The canvas of the SDKs, made on first use and kept across scene loads.</summary>
    public AdsLayer Layer
    {
        get
        {
            if (_layer is null || _layer.Root.Destroyed) _layer = new AdsLayer(this);
            return _layer;
        }
    }

    /// <summary>The full-screen ad on screen now, of either SDK.</summary>
    public FullScreenAd? Showing { get; internal set; }

    public bool Offline => !Runtime.App.InternetReachable;

    /// <summary>The play clock and the counts of the units' frequency caps, shared by both SDKs.</summary>
    public FrequencyLedger Caps { get; } = new();

    /// <summary>Whether a show of a unit under a cap may go ahead now (counting the request); true for a unit without one.</summary>
    public bool CapAllows(AdNetwork network, AdFormat format, string adUnit) =>
        network.CapOf(adUnit) is not { } cap || Caps.Allows(format, cap);

    /// <summary>Runs <paramref name="action"/> after <paramref name="seconds"/> of real time, at the start of a frame
    /// (or, for an SDK told to raise its events off the main thread, on a worker thread).</summary>
    public void After(double seconds, Action action, bool mainThread = true)
    {
        _ = Layer;
        if (seconds <= 0) Release(action, mainThread);
        else _waiting.Add((Runtime.Time.RealTimeSinceStart + seconds, action, mainThread));
    }

    /// <summary>Delivers at the start of the next frame.</summary>
    public void Soon(Action action) => After(0, action);

    internal void Tick()
    {
        Caps.Advance(Runtime.Time.UnscaledDeltaTime, Runtime.HasFocus);
        if (_waiting.Count > 0)
        {
            double now = Runtime.Time.RealTimeSinceStart;
            for (int i = 0; i < _waiting.Count; i++)
            {
                var (due, action, mainThread) = _waiting[i];
                if (due > now) continue;
                _waiting.RemoveAt(i--);
                Release(action, mainThread);
            }
        }
        if (Showing is { } ad && _layer is { } layer)
        {
            ad.Advance(Runtime.Time.UnscaledDeltaTime);
            layer.FullScreen.Refresh(ad);
        }
        _layer?.Debugger.Refresh();
    }

    private void Release(Action action, bool mainThread)
    {
        if (mainThread) Runtime.Post(action);
        else ThreadPool.QueueUserWorkItem(static a => ((Action)a!)(), action);
    }

    /// <summary>Calls every handler of an event on its own, so one handler's fault neither stops the others nor the frame.</summary>
    public void Raise(Delegate? handlers, string name, Action<Delegate> call)
    {
        if (handlers is null) return;
        foreach (var handler in handlers.GetInvocationList())
            Runtime.Guard(handler.Target as Component, name, () => call(handler));
    }

    /// <summary>
    /// Puts a full-screen ad on screen at once: from the next frame on it owns all input. The app
    /// loses focus, as on a phone, and the SDK's displayed events follow, all at the start of the next frame.
    /// </summary>
    public void Open(FullScreenAd ad, Action displayed)
    {
        Showing = ad;
        Layer.FullScreen.Show(ad);
        Runtime.Input.Owner = Layer.FullScreen.Root;
        Soon(LoseFocus);
        Soon(displayed);
        Changed();
    }

    /// <summary>Takes the full-screen ad away; <paramref name="early"/> leaves it before its countdown has
    /// run out (a rewarded ad then pays nothing), otherwise only once closing is allowed.</summary>
    public void Close(bool early)
    {
        if (Showing is not { } ad || (!early && !ad.CanClose)) return;
        Showing = null;
        Layer.FullScreen.Hide();
        if (Runtime.Input.Owner == Layer.FullScreen.Root) Runtime.Input.Owner = null;
        Soon(GainFocus);
        Soon(ad.Closed);
        Changed();
    }

    private void LoseFocus() => Runtime.SetCovered(true);

    private void GainFocus() => Runtime.SetCovered(false);

    /// <summary>Bumped on every change of a unit's state, so the debugger redraws only then.</summary>
    public int Version { get; private set; }

    public void Changed() => Version++;
}
