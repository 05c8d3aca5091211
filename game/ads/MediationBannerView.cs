using TreatmentRoom.Ads;
using static TreatmentRoom.Game.AdsManager_Applovin;

namespace TreatmentRoom.Game;

/// <summary>
/// One ad view of the mediation manager, the small banner or the MREC: created once at a position,
/// then moved, shown and hidden, with its plate behind it. A show that had to start the SDK first
/// is remembered, so the view shows as soon as it has been created; a hide forgets it. A hide for
/// focus takes the view off the screen but keeps it meant to show, so focus can bring it back.
/// </summary>
internal sealed class MediationBannerView
{
    private readonly AdsManager_Applovin _manager;
    private readonly Func<MediationSdk, MediationAdView> _view;

    /// <param name="view">The SDK's view kind.</param>
    /// <param name="background">The plate shown and hidden with the view.</param>
    public MediationBannerView(AdsManager_Applovin manager, Func<MediationSdk, MediationAdView> view, BannerBackground background)
    {
        _manager = manager;
        _view = view;
        Background = background;
    }

    public BannerBackground Background { get; }

    public required Func<string> AdUnit { get; init; }
    public required Func<bool> Enabled { get; init; }

    /// <summary>The SDK calls that make the view for an ad unit at a position.</summary>
    public required Action<MediationAdView, string, MediationPosition> Create { get; init; }

    public required string ShowMessage { get; init; }
    public required string HideMessage { get; init; }
    public required string CreatingMessage { get; init; }
    public required string LoadedMessage { get; init; }
    public required string LoadFailedPrefix { get; init; }

    // The manager's operations, under whose names a failing SDK call is said.
    public required string ShowSite { get; init; }
    public required string HideSite { get; init; }
    public required string CreateSite { get; init; }

    public bool Showing { get; set; }
    public bool Loaded { get; set; }
    public bool ShowPending { get; set; }
    public InitilizeStatus Creation { get; set; }
    public BannerPosition LastPosition { get; set; } = BannerPosition.TopLeft;
    public Action? AfterCreation { get; set; }

    private MediationAdView View => _view(_manager.Sdk);

    /// <summary>Shows the view at <paramref name="pos"/> (<see cref="BannerPosition.Centered"/>: its last position),
    /// starting the SDK or creating the view first when they are missing.</summary>
    public void Show(BannerPosition pos = BannerPosition.Centered)
    {
        if (!_manager.PassesGate(_manager.NoBannerBelow) || !Enabled()) return;
        try
        {
            if (_manager.initilizeSDKStatus != InitilizeStatus.Initilized)
            {
                ShowPending = true;
                _manager.InitilizeSDK(() => Show(pos));
                return;
            }
            if (Creation == InitilizeStatus.Initilized)
            {
                var at = pos == BannerPosition.Centered ? LastPosition : pos;
                LastPosition = at;
                View.Move(AdUnit(), Code(at));
                View.Show(AdUnit());
                Background.Show(at);
                Showing = true;
                _manager.ShowDebugLog(ShowMessage + at);
                return;
            }
            // Created now, shown only if a show is still pending then: one that found the SDK started shows nothing yet.
            Initialize(pos, () =>
            {
                if (ShowPending) Show(pos);
            });
        }
        catch (Exception e) { _manager.ReportFailure(ShowSite, e); }
    }

    /// <summary>Takes the view and its plate off the screen; <paramref name="isFromFocus"/> keeps it meant to show.</summary>
    public void Hide(bool isFromFocus = false)
    {
        if (!Enabled()) return;
        try
        {
            View.Hide(AdUnit());
        }
        catch (Exception e)
        {
            _manager.ReportFailure(HideSite, e);
            return;
        }
        Background.Hide();
        if (!isFromFocus) Showing = false;
        _manager.ShowDebugLog(HideMessage);
        ShowPending = false;
        AfterCreation = null;
    }

    /// <summary>Creates the view once, at <paramref name="pos"/> (<see cref="BannerPosition.Centered"/>: its last position),
    /// then runs <paramref name="afterInitilize"/>; starts the SDK first when it is missing.</summary>
    public void Initialize(BannerPosition pos = BannerPosition.Centered, Action? afterInitilize = null)
    {
        if (!_manager.PassesGate(_manager.NoBannerBelow) || !Enabled()) return;
        if (_manager.initilizeSDKStatus != InitilizeStatus.Initilized)
        {
            _manager.InitilizeSDK(() => Initialize(pos));
            return;
        }
        if (afterInitilize is not null) AfterCreation = afterInitilize;
        if (Creation != InitilizeStatus.None) return;

        Creation = InitilizeStatus.Initilizing;
        var view = View;
        view.Loaded += OnLoaded;
        view.LoadFailed += OnLoadFailed;
        view.RevenuePaid += OnRevenuePaid;
        if (pos != BannerPosition.Centered) LastPosition = pos;
        try
        {
            Create(View, AdUnit(), Code(LastPosition));
            _manager.ShowDebugLog(CreatingMessage + LastPosition);
        }
        catch (Exception e)
        {
            _manager.ReportFailure(CreateSite, e);
            return;
        }
        Creation = InitilizeStatus.Initilized;
        if (AfterCreation is { } after)
        {
            after();
            AfterCreation = null;
        }
    }

    private void OnLoaded(string adUnit, MediationAdInfo info)
    {
        _manager.ShowDebugLog(LoadedMessage);
        Loaded = true;
    }

    private void OnLoadFailed(string adUnit, MediationError error)
    {
        _manager.ShowDebugLog(LoadFailedPrefix + error.Code);
        Loaded = false;
        AfterCreation = null;
    }

    private static void OnRevenuePaid(string adUnit, MediationAdInfo info)
    {
    }

    private static MediationPosition Code(BannerPosition pos) => (MediationPosition)(int)pos;
}
