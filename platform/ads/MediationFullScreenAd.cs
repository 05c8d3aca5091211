namespace TreatmentRoom.Ads;

/// <summary>
/// One of the mediation SDK's full-screen formats (interstitial, rewarded video, rewarded
/// interstitial, app open), by ad unit: load, ask whether an ad is ready, show. Its events name the
/// unit; the two rewarded formats also report the reward, once the countdown has run out.
/// </summary>
public sealed class MediationFullScreenAd
{
    private readonly MediationSdk _sdk;
    private readonly AdsHost _host;
    /// <summary>
    /// Entries are added by the first load that is not refused and stay from then on, so a unit
    /// whose loads were all refused is not listed in UnitIds.
    /// </summary>
    private readonly Dictionary<string, Unit> _units = new(StringComparer.Ordinal);

    internal MediationFullScreenAd(MediationSdk sdk, AdsHost host, AdFormat format)
    {
        _sdk = sdk;
        _host = host;
        Format = format;
    }

    public AdFormat Format { get; }

    public event Action<string, MediationAdInfo>? Loaded;
    public event Action<string, MediationError>? LoadFailed;
    public event Action<string, MediationError, MediationAdInfo>? DisplayFailed;
    public event Action<string, MediationAdInfo>? Displayed;
    public event Action<string, MediationAdInfo>? RevenuePaid;

    /// <summary>The player closed the ad.</summary>
    public event Action<string, MediationAdInfo>? Hidden;

    /// <summary>Rewarded formats only: the countdown ran out before the ad was closed.</summary>
    public event Action<string, MediationReward, MediationAdInfo>? RewardReceived;

    public bool IsRewarded => Format is AdFormat.Rewarded or AdFormat.RewardedInterstitial;

    /// <summary>Asks for an ad for the unit; <see cref="Loaded"/> or <see cref="LoadFailed"/> follows after the
    /// network's latency. A load while one is under way gets that one's answer; with an ad in hand, loaded again.</summary>
    public void Load(string adUnit)
    {
        _sdk.Network.Check(nameof(Load));
        adUnit ??= "";
        // The first match wins: an empty id before the start reports InvalidAdUnit, and a unit
        // asked for while offline and not started reports NotStarted.
        MediationErrorCode? refused = adUnit.Length == 0 ? MediationErrorCode.InvalidAdUnit
            : !_sdk.IsStarted ? MediationErrorCode.NotStarted
            : _host.Offline ? MediationErrorCode.NoNetwork
            : null;
        if (refused is { } code)
        {
            var error = new MediationError(code, Describe(code));
            // A refusal leaves the unit's flags alone, so an ad that was ready before the
            // connection went is still ready.
            _host.Soon(() => RaiseLoadFailed(adUnit, error));
            return;
        }
        var unit = UnitOf(adUnit);
        if (unit.Loading) return;
        if (unit.Ready)
        {
            _host.Soon(() => RaiseLoaded(adUnit));
            return;
        }
        // An earlier Failed may stay set meanwhile; State tests Loading first, and the answer
        // overwrites it.
        unit.Loading = true;
        _host.Changed();
        // The outcome is drawn once per request, before the wait, and the callback only applies
        // it.
        bool fills = _sdk.Network.Fills(Format);
        var fill = _sdk.Network[Format];
        _host.After(fill.Latency, () =>
        {
            // The flags change before the events go out, so a LoadFailed handler can call Load
            // again and start a new request, and a Loaded handler finds the ad ready to show.
            unit.Loading = false;
            unit.Ready = fills;
            unit.Failed = !fills;
            _host.Changed();
            if (fills) RaiseLoaded(adUnit);
            else RaiseLoadFailed(adUnit, ErrorFor(fill.Failure));
        });
    }

    /// <summary>Whether the unit has an ad that can be shown now.</summary>
    public bool IsReady(string adUnit)
    {
        _sdk.Network.Check(nameof(IsReady));
        return HasAd(adUnit);
    }

    /// <summary>
    /// The readiness test without the network check, so that Show runs the check once and under its
    /// own name.
    /// </summary>
    private bool HasAd(string adUnit) => !string.IsNullOrEmpty(adUnit) && _units.TryGetValue(adUnit, out var unit) && unit.Ready;

    /// <summary>Shows the unit's ad over everything. Without a ready ad, or while another full-screen ad
    /// shows, <see cref="DisplayFailed"/> follows instead; so it does, with <see cref="MediationErrorCode.NoFill"/>,
    /// when the unit's frequency cap holds the ad back, which stays ready for a later show.</summary>
    public void Show(string adUnit)
    {
        _sdk.Network.Check(nameof(Show));
        adUnit ??= "";
        var info = Info(adUnit);
        MediationErrorCode? refused = _host.Showing is not null ? MediationErrorCode.AlreadyShowing
            : !HasAd(adUnit) ? MediationErrorCode.AdNotReady
            : !_host.CapAllows(_sdk.Network, Format, adUnit) ? MediationErrorCode.NoFill
            : null;
        if (refused is { } code)
        {
            var error = new MediationError(code, Describe(code));
            _host.Soon(() => _host.Raise(DisplayFailed, nameof(DisplayFailed), h => ((Action<string, MediationError, MediationAdInfo>)h)(adUnit, error, info)));
            return;
        }
        _units[adUnit].Ready = false;
        var reward = new MediationReward("Coins", 1);
        Action? rewarded = IsRewarded
            ? () => _host.Soon(() => _host.Raise(RewardReceived, nameof(RewardReceived), h => ((Action<string, MediationReward, MediationAdInfo>)h)(adUnit, reward, info)))
            : null;
        var ad = new FullScreenAd(MediationSdk.NetworkName, Format, adUnit, _sdk.Network[Format].Countdown, rewarded,
            () => _host.Raise(Hidden, nameof(Hidden), h => ((Action<string, MediationAdInfo>)h)(adUnit, info)));
        _host.Open(ad, () =>
        {
            _host.Raise(Displayed, nameof(Displayed), h => ((Action<string, MediationAdInfo>)h)(adUnit, info));
            _host.Raise(RevenuePaid, nameof(RevenuePaid), h => ((Action<string, MediationAdInfo>)h)(adUnit, info));
        });
    }

    public AdUnitState State(string adUnit)
    {
        // Asks the host, since the unit's Ready flag is already cleared while its ad shows. The
        // network is compared too, so another SDK's ad with the same id does not count. A unit
        // loading its next ad meanwhile still reports Showing.
        if (_host.Showing is { Network: MediationSdk.NetworkName } showing && showing.Format == Format && showing.AdUnit == adUnit)
            return AdUnitState.Showing;
        if (string.IsNullOrEmpty(adUnit) || !_units.TryGetValue(adUnit, out var unit)) return AdUnitState.Idle;
        return unit.Loading ? AdUnitState.Loading : unit.Ready ? AdUnitState.Ready : unit.Failed ? AdUnitState.Failed : AdUnitState.Idle;
    }

    public IEnumerable<string> UnitIds => _units.Keys;

    internal static MediationError ErrorFor(AdFailure failure)
    {
        // Whatever is neither a network error nor a timeout counts as no fill.
        var code = failure switch
        {
            AdFailure.NetworkError => MediationErrorCode.NetworkError,
            AdFailure.Timeout => MediationErrorCode.NetworkTimeout,
            _ => MediationErrorCode.NoFill,
        };
        return new MediationError(code, Describe(code));
    }

    internal static string Describe(MediationErrorCode code) => code switch
    {
        MediationErrorCode.NoFill => "No ad to show for this unit right now.",
        MediationErrorCode.NetworkError => "The ad network could not be reached.",
        MediationErrorCode.NetworkTimeout => "The ad network took too long to answer.",
        MediationErrorCode.NoNetwork => "There is no internet connection.",
        MediationErrorCode.NotStarted => "The SDK has not started.",
        MediationErrorCode.InvalidAdUnit => "The ad unit id is empty.",
        MediationErrorCode.AdNotReady => "The unit has no ad ready.",
        MediationErrorCode.AlreadyShowing => "Another full-screen ad is showing.",
        _ => code.ToString(),
    };

    /// <summary>
    /// Creates the entry on first use; the read-only queries look the unit up directly, so asking
    /// about an unknown id does not add it.
    /// </summary>
    private Unit UnitOf(string adUnit)
    {
        if (!_units.TryGetValue(adUnit, out var unit)) _units[adUnit] = unit = new Unit();
        return unit;
    }

    /// <summary>
    /// A fixed amount, 0.012 for the two rewarded formats and 0.006 for the others, also present in
    /// events that earn nothing, such as Loaded or DisplayFailed.
    /// </summary>
    private MediationAdInfo Info(string adUnit) => new(adUnit, Format, MediationSdk.NetworkName, IsRewarded ? 0.012 : 0.006);

    private void RaiseLoaded(string adUnit)
    {
        var info = Info(adUnit);
        _host.Raise(Loaded, nameof(Loaded), h => ((Action<string, MediationAdInfo>)h)(adUnit, info));
    }

    private void RaiseLoadFailed(string adUnit, MediationError error) =>
        _host.Raise(LoadFailed, nameof(LoadFailed), h => ((Action<string, MediationError>)h)(adUnit, error));

    /// <summary>
    /// Loading and Ready are not set together: a request starts only when both are false, and its
    /// answer clears Loading before setting Ready. After a show all three are false, which State
    /// reads as Idle.
    /// </summary>
    private sealed class Unit
    {
        public bool Loading { get; set; }
        public bool Ready { get; set; }
        public bool Failed { get; set; }
    }
}
