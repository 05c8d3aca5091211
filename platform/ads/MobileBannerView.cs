/*
 * Keeps one banner or MREC on screen by driving an AdView, which holds the loaded and visible
 * flags. Load settles an outcome from the SDK's network settings, applies it to the view after the
 * latency, then reports it through Loaded or LoadFailed. Show and Hide change only visibility, so
 * they may come before or after a load. Once Destroy has run, all four return early.
 */
using System.Numerics;
using TreatmentRoom.Engine;

namespace TreatmentRoom.Ads;

/// <summary>
/// A banner view of the mobile-ads SDK: one ad unit at one size and position. It is visible from
/// its creation and shows its ad once loaded; hiding and showing switch it off and on.
/// </summary>
public sealed class MobileBannerView
{
    private readonly MobileAdsSdk _sdk;
    private readonly AdsHost _host;
    private readonly AdView _view;
    /// <summary>
    /// Loads still unanswered. It is a count because Load may be called again before an answer:
    /// after two calls and one answer it is 1, and IsLoading still holds.
    /// </summary>
    private int _loads;

    internal MobileBannerView(MobileAdsSdk sdk, AdsHost host, string adUnitId, MobileAdSize size, MobileAdPosition position, int number)
    {
        _sdk = sdk;
        _host = host;
        AdUnitId = adUnitId;
        Size = size;
        Position = position;
        var format = size == MobileAdSize.MediumRectangle ? AdFormat.Mrec : AdFormat.Banner;
        _view = new AdView(host.Layer, $"Mobile{(format == AdFormat.Mrec ? "Mrec" : "Banner")}{number}", format, MobileAdsSdk.NetworkName, AdsStyle.Blue);
        _view.Place(Anchor(position));
        _view.SetVisible(true);
    }

    public string AdUnitId { get; }
    public MobileAdSize Size { get; }
    public MobileAdPosition Position { get; }
    public bool IsDestroyed { get; private set; }

    /// <summary>Visible (it shows its ad once one has loaded).</summary>
    public bool IsVisible => !IsDestroyed && _view.Visible;
    public bool IsLoaded => !IsDestroyed && _view.Loaded;
    public bool IsLoading => _loads > 0;

    /// <summary>
    /// The first match wins, so reloading a banner that already shows an ad reports Loading until
    /// no load is pending.
    /// </summary>
    public AdUnitState State => IsDestroyed ? AdUnitState.Idle
        : IsLoading ? AdUnitState.Loading
        : IsLoaded ? (IsVisible ? AdUnitState.Showing : AdUnitState.Ready)
        : _failed ? AdUnitState.Failed : AdUnitState.Idle;

    /// <summary>
    /// True only when the latest load failed with no earlier ad in the view; a failed reload leaves
    /// the old ad in place.
    /// </summary>
    private bool _failed;

    public event Action? Loaded;
    public event Action<MobileAdError>? LoadFailed;

    public void Load(MobileAdRequest request)
    {
        _sdk.Network.Check(nameof(Load));
        if (IsDestroyed) return;
        var format = Size == MobileAdSize.MediumRectangle ? AdFormat.Mrec : AdFormat.Banner;
        var refused = AdUnitId.Length == 0 || request is null ? MobileAdsSdk.Error(MobileAdErrorCode.InvalidRequest)
            : _host.Offline ? MobileAdsSdk.Error(MobileAdErrorCode.NetworkError)
            : null;
        if (refused is not null)
        {
            _failed = !_view.Loaded;
            // Raise collects the handlers now, so one subscribed after this call misses the
            // refusal.
            _sdk.Raise(LoadFailed, h => ((Action<MobileAdError>)h)(refused));
            return;
        }
        bool fills = _sdk.Network.Fills(format);
        var fill = _sdk.Network[format];
        _loads++;
        _host.Changed();
        // Passed as the change, not the callback, so the view is updated on the main thread even
        // when events go to a worker thread.
        _sdk.After(fill.Latency, () =>
        {
            // Counted down before the destroyed check, so a load that outlives its view still
            // ends.
            _loads--;
            _host.Changed();
            if (IsDestroyed) return;
            _failed = !fills && !_view.Loaded;
            if (fills)
            {
                _view.SetLoaded(true);
                _sdk.Raise(Loaded, static h => ((Action)h)());
            }
            else
            {
                var error = MobileAdsSdk.ErrorFor(fill.Failure);
                _sdk.Raise(LoadFailed, h => ((Action<MobileAdError>)h)(error));
            }
        }, null, null);
    }

    public void Show()
    {
        _sdk.Network.Check(nameof(Show));
        if (IsDestroyed) return;
        _view.SetVisible(true);
        _host.Changed();
    }

    public void Hide()
    {
        _sdk.Network.Check(nameof(Hide));
        if (IsDestroyed) return;
        _view.SetVisible(false);
        _host.Changed();
    }

    public void Destroy()
    {
        _sdk.Network.Check(nameof(Destroy));
        if (IsDestroyed) return;
        IsDestroyed = true;
        _view.Destroy();
        _sdk.Forget(this);
    }

    internal SceneObject ViewObject => _view.Root;

    /// <summary>
    /// x runs from 0 at the left to 1 at the right, y from 0 at the bottom to 1 at the top;
    /// TopCenter takes the default arm.
    /// </summary>
    internal static Vector2 Anchor(MobileAdPosition position) => position switch
    {
        MobileAdPosition.TopLeft => new(0, 1),
        MobileAdPosition.TopRight => new(1, 1),
        MobileAdPosition.BottomCenter => new(0.5f, 0),
        MobileAdPosition.BottomLeft => new(0, 0),
        MobileAdPosition.BottomRight => new(1, 0),
        _ => new(0.5f, 1),
    };
}
