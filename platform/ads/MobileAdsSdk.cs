using TreatmentRoom.Engine;

namespace TreatmentRoom.Ads;

/// <summary>
/// The simulated mobile-ads SDK of one run: initialise it with a completion callback, make banner
/// views, and load interstitials and rewarded ads per ad unit with a completion callback that gets
/// the ad or an error. Answers come after the network's latency, at the start of a later frame; with
/// <see cref="RaiseEventsOnMainThread"/> off the callbacks run on a worker thread, as they would on a phone.
/// </summary>
public sealed class MobileAdsSdk
{
    public const string NetworkName = "Mobile ads test network";

    private readonly AdsHost _host;
    private readonly List<MobileBannerView> _banners = new();
    private readonly List<MobileFullScreenAd> _ads = new();
    private int _made;

    internal MobileAdsSdk(AdsHost host) => _host = host;

    /// <summary>The mobile-ads SDK of <paramref name="runtime"/>'s run (made on first use).</summary>
    public static MobileAdsSdk Of(Runtime runtime) => AdsHost.Of(runtime).MobileAds;

    public AdNetwork Network { get; } = new();

    /// <summary>Deliver the ad callbacks and events on the engine's main thread.</summary>
    public bool RaiseEventsOnMainThread { get; set; }

    /// <summary>An initialisation has completed (and was ready) at least once.</summary>
    public bool IsInitialized { get; private set; }

    /// <summary>Initialises the SDK; every call completes once, after the network's start latency.</summary>
    public void Initialize(Action<MobileAdsInitStatus> onComplete)
    {
        Network.Check(nameof(Initialize));
        bool ready = !_host.Offline && Network.StartSucceeds;
        After(Network.StartLatency, () =>
        {
            IsInitialized |= ready;
            _host.Changed();
        }, onComplete is null ? null : () => onComplete(new MobileAdsInitStatus(ready)), onComplete?.Target);
    }

    /// <summary>A banner view for a unit, size and position; it shows as soon as it has loaded unless hidden.</summary>
    public MobileBannerView CreateBanner(string adUnitId, MobileAdSize size, MobileAdPosition position)
    {
        Network.Check(nameof(CreateBanner));
        var view = new MobileBannerView(this, _host, adUnitId ?? "", size, position, ++_made);
        _banners.Add(view);
        _host.Changed();
        return view;
    }

    public void LoadInterstitial(string adUnitId, MobileAdRequest request, Action<MobileInterstitialAd?, MobileAdError?> onLoaded) =>
        Load(AdFormat.Interstitial, adUnitId, request, onLoaded, static (sdk, host, unit) => new MobileInterstitialAd(sdk, host, unit));

    public void LoadRewarded(string adUnitId, MobileAdRequest request, Action<MobileRewardedAd?, MobileAdError?> onLoaded) =>
        Load(AdFormat.Rewarded, adUnitId, request, onLoaded, static (sdk, host, unit) => new MobileRewardedAd(sdk, host, unit));

    /// <summary>Every banner view made and not destroyed.</summary>
    public IReadOnlyList<MobileBannerView> Banners => _banners;

    /// <summary>Every interstitial and rewarded ad handed out and not destroyed.</summary>
    public IReadOnlyList<MobileFullScreenAd> Ads => _ads;

    private void Load<T>(AdFormat format, string adUnitId, MobileAdRequest request, Action<T?, MobileAdError?> onLoaded,
        Func<MobileAdsSdk, AdsHost, string, T> make) where T : MobileFullScreenAd
    {
        Network.Check("Load");
        ArgumentNullException.ThrowIfNull(onLoaded);
        adUnitId ??= "";
        var refused = adUnitId.Length == 0 || request is null ? Error(MobileAdErrorCode.InvalidRequest)
            : _host.Offline ? Error(MobileAdErrorCode.NetworkError)
            : null;
        if (refused is not null)
        {
            After(0, null, () => onLoaded(null, refused), onLoaded.Target);
            return;
        }
        bool fills = Network.Fills(format);
        var fill = Network[format];
        T? ad = null;
        After(fill.Latency, () =>
        {
            if (!fills) return;
            ad = make(this, _host, adUnitId);
            _ads.Add(ad);
            _host.Changed();
        }, () => onLoaded(ad, ad is null ? ErrorFor(fill.Failure) : null), onLoaded.Target);
    }

    /// <summary>After <paramref name="seconds"/> of real time, at the start of a frame: <paramref name="change"/> on the main
    /// thread, then <paramref name="callback"/> there too, or on a worker thread when events are not raised on the main thread.</summary>
    internal void After(double seconds, Action? change, Action? callback, object? owner)
    {
        _host.After(seconds, () =>
        {
            change?.Invoke();
            if (callback is null) return;
            if (RaiseEventsOnMainThread) _host.Runtime.Guard(owner as Component, "mobile ads callback", callback);
            else ThreadPool.QueueUserWorkItem(static c => ((Action)c!)(), callback);
        });
    }

    /// <summary>Raises an event of a view or an ad as <see cref="After"/> does, one handler at a time.</summary>
    internal void Raise(Delegate? handlers, Action<Delegate> call)
    {
        if (handlers is null) return;
        foreach (var handler in handlers.GetInvocationList())
            After(0, null, () => call(handler), handler.Target);
    }

    internal void Forget(MobileBannerView view)
    {
        _banners.Remove(view);
        _host.Changed();
    }

    internal void Forget(MobileFullScreenAd ad)
    {
        _ads.Remove(ad);
        _host.Changed();
    }

    internal static MobileAdError Error(MobileAdErrorCode code) => new(code, code switch
    {
        MobileAdErrorCode.InvalidRequest => "The request or its ad unit id is missing.",
        MobileAdErrorCode.NetworkError => "The network could not be reached.",
        MobileAdErrorCode.NoFill => "No ad to show for this unit right now.",
        MobileAdErrorCode.Timeout => "The network took too long to answer.",
        MobileAdErrorCode.AdAlreadyUsed => "This ad has already been shown or destroyed.",
        MobileAdErrorCode.AdNotReady => "The ad cannot be shown now.",
        MobileAdErrorCode.AlreadyShowing => "Another full-screen ad is showing.",
        _ => "Internal error.",
    });

    internal static MobileAdError ErrorFor(AdFailure failure) => Error(failure switch
    {
        AdFailure.NetworkError => MobileAdErrorCode.NetworkError,
        AdFailure.Timeout => MobileAdErrorCode.Timeout,
        _ => MobileAdErrorCode.NoFill,
    });
}
