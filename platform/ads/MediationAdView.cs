/*
 * Holds at most one banner or MREC view per ad unit id, with its loading, failure and payment
 * state. Create places a hidden view and starts its load; the answer arrives through the host
 * after the network's latency and is dropped if the view has been replaced or destroyed meanwhile.
 * Show, Hide and Move act on the existing view and tell the host of the change. Revenue is
 * reported once per created view, as soon as it is both loaded and visible, whichever comes last.
 */
using System.Numerics;
using TreatmentRoom.Engine;

namespace TreatmentRoom.Ads;

/// <summary>
/// The mediation SDK's banners or MRECs, one view per ad unit. A view is created hidden at a
/// position and loads at once; it shows, hides and moves on request. Calls naming a unit that has
/// no view do nothing.
/// </summary>
public sealed class MediationAdView
{
    private readonly MediationSdk _sdk;
    private readonly AdsHost _host;
    private readonly Dictionary<string, Unit> _units = new(StringComparer.Ordinal);
    /// <summary>
    /// Kept apart from the units so that a width set before Create is not lost; Destroy leaves it
    /// here, so a unit created again gets the same width.
    /// </summary>
    private readonly Dictionary<string, float> _widths = new(StringComparer.Ordinal);
    /// <summary>
    /// Only counts up, so a replaced view gets a new object name: MediationBanner1, then
    /// MediationBanner2.
    /// </summary>
    private int _made;

    internal MediationAdView(MediationSdk sdk, AdsHost host, AdFormat format)
    {
        _sdk = sdk;
        _host = host;
        Format = format;
    }

    public AdFormat Format { get; }

    public event Action<string, MediationAdInfo>? Loaded;
    public event Action<string, MediationError>? LoadFailed;
    public event Action<string, MediationAdInfo>? RevenuePaid;

    /// <summary>The width of the unit's view in canvas units (never less than the ad); before or after it is created.</summary>
    public void SetWidth(string adUnit, float width)
    {
        _sdk.Network.Check(nameof(SetWidth));
        if (string.IsNullOrEmpty(adUnit)) return;
        _widths[adUnit] = width;
        if (_units.TryGetValue(adUnit, out var unit)) unit.View.SetWidth(width);
    }

    /// <summary>Creates the unit's view, hidden, at <paramref name="position"/>, and loads an ad into it.
    /// Creating a unit again replaces its view.</summary>
    public void Create(string adUnit, MediationPosition position)
    {
        _sdk.Network.Check(nameof(Create));
        if (string.IsNullOrEmpty(adUnit))
        {
            // No view is made for an empty id; the event carries an empty string where the caller
            // passed null.
            Fail(adUnit ?? "", MediationErrorCode.InvalidAdUnit);
            return;
        }
        if (_units.Remove(adUnit, out var old)) old.View.Destroy();
        var name = $"Mediation{(Format == AdFormat.Mrec ? "Mrec" : "Banner")}{++_made}";
        var view = new AdView(_host.Layer, name, Format, MediationSdk.NetworkName, AdsStyle.Grape);
        var unit = new Unit(view) { Position = position };
        // A new Unit object for each Create: a load still running for the old one no longer finds
        // itself in the table and its answer is ignored.
        _units[adUnit] = unit;
        view.Place(Anchor(position));
        if (_widths.TryGetValue(adUnit, out var width)) view.SetWidth(width);
        Load(adUnit, unit);
    }

    /// <summary>
    /// Unlike the width, the colour is not remembered: it has no effect before Create, and it is
    /// not passed on to a replacing view.
    /// </summary>
    public void SetBackgroundColor(string adUnit, Color color)
    {
        _sdk.Network.Check(nameof(SetBackgroundColor));
        if (Find(adUnit) is { } unit) unit.View.SetBackground(color);
    }

    public void Move(string adUnit, MediationPosition position)
    {
        _sdk.Network.Check(nameof(Move));
        if (Find(adUnit) is not { } unit) return;
        unit.Position = position;
        unit.View.Place(Anchor(position));
        _host.Changed();
    }

    public void Show(string adUnit)
    {
        _sdk.Network.Check(nameof(Show));
        if (Find(adUnit) is not { } unit) return;
        // Allowed before the ad has loaded; the payment then waits for the load's answer, which
        // tries it again.
        unit.View.SetVisible(true);
        PayWhenSeen(adUnit, unit);
        _host.Changed();
    }

    public void Hide(string adUnit)
    {
        _sdk.Network.Check(nameof(Hide));
        if (Find(adUnit) is not { } unit) return;
        // The loaded ad stays in the view, so the state goes back to Ready and a later Show
        // neither loads nor pays again.
        unit.View.SetVisible(false);
        _host.Changed();
    }

    public void Destroy(string adUnit)
    {
        _sdk.Network.Check(nameof(Destroy));
        if (string.IsNullOrEmpty(adUnit) || !_units.Remove(adUnit, out var unit)) return;
        unit.View.Destroy();
        _host.Changed();
    }

    /// <summary>
    /// Loading is tested first, so a view shown before its ad has arrived reports Loading, and
    /// Showing needs a loaded ad as well as a visible view.
    /// </summary>
    public AdUnitState State(string adUnit)
    {
        if (Find(adUnit) is not { } unit) return AdUnitState.Idle;
        if (unit.Loading) return AdUnitState.Loading;
        if (!unit.View.Loaded) return unit.Failed ? AdUnitState.Failed : AdUnitState.Idle;
        return unit.View.Visible ? AdUnitState.Showing : AdUnitState.Ready;
    }

    /// <summary>Whether the unit's view is on screen, and where.</summary>
    public bool IsShowing(string adUnit, out MediationPosition position)
    {
        // The position means something only when the method returns true.
        position = default;
        if (Find(adUnit) is not { } unit || !unit.View.Visible) return false;
        position = unit.Position;
        return true;
    }

    /// <summary>Where the unit's view is placed (shown or not); null for a unit without a view.</summary>
    public MediationPosition? PositionOf(string adUnit) => Find(adUnit)?.Position;

    /// <summary>
    /// The live key collection: creating a unit while walking through it makes the enumeration
    /// throw.
    /// </summary>
    public IEnumerable<string> UnitIds => _units.Keys;

    internal SceneObject? ViewOf(string adUnit) => Find(adUnit)?.View.Root;

    /// <summary>The screen fraction a position anchors to; the centred one is the middle of the screen.</summary>
    internal static Vector2 Anchor(MediationPosition position) => position switch
    {
        MediationPosition.TopLeft => new(0, 1),
        MediationPosition.TopCenter => new(0.5f, 1),
        MediationPosition.TopRight => new(1, 1),
        MediationPosition.CenterLeft => new(0, 0.5f),
        MediationPosition.CenterRight => new(1, 0.5f),
        MediationPosition.BottomLeft => new(0, 0),
        MediationPosition.BottomCenter => new(0.5f, 0),
        MediationPosition.BottomRight => new(1, 0),
        _ => new(0.5f, 0.5f),
    };

    /// <summary>
    /// Also turns away a unit whose scene object was destroyed without going through Destroy,
    /// although its entry is still in the table.
    /// </summary>
    private Unit? Find(string adUnit) =>
        !string.IsNullOrEmpty(adUnit) && _units.TryGetValue(adUnit, out var unit) && !unit.View.Root.Destroyed ? unit : null;

    private void Load(string adUnit, Unit unit)
    {
        if (!_sdk.IsStarted || _host.Offline)
        {
            unit.Failed = true;
            // A missing start outranks a missing connection: when both apply, the code is
            // NotStarted.
            Fail(adUnit, _sdk.IsStarted ? MediationErrorCode.NoNetwork : MediationErrorCode.NotStarted);
            return;
        }
        unit.Loading = true;
        _host.Changed();
        // Whether the ad fills is settled when the load starts, not when its latency has passed.
        bool fills = _sdk.Network.Fills(Format);
        var fill = _sdk.Network[Format];
        _host.After(fill.Latency, () =>
        {
            // Compares the object and not just the id, because the same id may by now belong to a
            // newer view with its own load.
            if (!ReferenceEquals(Find(adUnit), unit)) return;
            unit.Loading = false;
            unit.Failed = !fills;
            _host.Changed();
            if (!fills)
            {
                var error = MediationFullScreenAd.ErrorFor(fill.Failure);
                _host.Raise(LoadFailed, nameof(LoadFailed), h => ((Action<string, MediationError>)h)(adUnit, error));
                return;
            }
            unit.View.SetLoaded(true);
            var info = Info(adUnit);
            _host.Raise(Loaded, nameof(Loaded), h => ((Action<string, MediationAdInfo>)h)(adUnit, info));
            // Covers a view shown before its ad arrived. If a Loaded handler calls Show, both
            // paths reach the payment; the first sets Paid and the other stops there.
            PayWhenSeen(adUnit, unit);
        });
    }

    // A view earns once, the first time its ad is on screen.
    private void PayWhenSeen(string adUnit, Unit unit)
    {
        if (unit.Paid || !unit.View.Loaded || !unit.View.Visible) return;
        // Set before the event is queued, so a second Show in between cannot queue it again.
        unit.Paid = true;
        var info = Info(adUnit);
        _host.Soon(() => _host.Raise(RevenuePaid, nameof(RevenuePaid), h => ((Action<string, MediationAdInfo>)h)(adUnit, info)));
    }

    /// <summary>
    /// The same fixed amount goes into Loaded and RevenuePaid; adding up both events would count it
    /// twice.
    /// </summary>
    private MediationAdInfo Info(string adUnit) =>
        new(adUnit, Format, MediationSdk.NetworkName, Format == AdFormat.Mrec ? 0.0008 : 0.0002);

    private void Fail(string adUnit, MediationErrorCode code)
    {
        var error = new MediationError(code, MediationFullScreenAd.Describe(code));
        // LoadFailed is read when the queued action runs, so a handler attached before then is
        // called too.
        _host.Soon(() => _host.Raise(LoadFailed, nameof(LoadFailed), h => ((Action<string, MediationError>)h)(adUnit, error)));
    }

    private sealed class Unit(AdView view)
    {
        public AdView View { get; } = view;
        public MediationPosition Position { get; set; }
        public bool Loading { get; set; }
        public bool Failed { get; set; }
        public bool Paid { get; set; }
    }
}
