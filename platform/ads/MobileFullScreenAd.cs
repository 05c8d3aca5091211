namespace TreatmentRoom.Ads;

/// <summary>
/// A loaded interstitial or rewarded ad of the mobile-ads SDK. It can be shown once; showing it
/// again, or after it was destroyed, reports a failure to show instead. A show that its unit's frequency
/// cap holds back reports a failure to show with the no-fill code, and the ad can be shown later.
/// </summary>
public abstract class MobileFullScreenAd
{
    private readonly MobileAdsSdk _sdk;
    private readonly AdsHost _host;
    private bool _used;

    private protected MobileFullScreenAd(MobileAdsSdk sdk, AdsHost host, string adUnitId, AdFormat format)
    {
        _sdk = sdk;
        _host = host;
        AdUnitId = adUnitId;
        Format = format;
    }

    public string AdUnitId { get; }
    public AdFormat Format { get; }
    public bool IsDestroyed { get; private set; }
    public bool IsShowing => _host.Showing is { } s && ReferenceEquals(s.Owner, this);

    public event Action? Opened;

    /// <summary>The user closed the ad.</summary>
    public event Action? Closed;

    public event Action<MobileAdError>? ShowFailed;

    /// <summary>Whether the ad can be shown now: loaded, not shown yet, not destroyed, and no other full-screen ad on screen.</summary>
    public bool CanShowAd()
    {
        _sdk.Network.Check(nameof(CanShowAd));
        return !IsDestroyed && !_used && _host.Showing is null;
    }

    public void Destroy()
    {
        _sdk.Network.Check(nameof(Destroy));
        if (IsDestroyed) return;
        IsDestroyed = true;
        _sdk.Forget(this);
    }

    public AdUnitState State => IsShowing ? AdUnitState.Showing : _used || IsDestroyed ? AdUnitState.Idle : AdUnitState.Ready;

    private protected void Present(Action<MobileReward>? earned)
    {
        _sdk.Network.Check("Show");
        var refused = IsDestroyed || _used ? MobileAdErrorCode.AdAlreadyUsed
            : _host.Showing is not null ? MobileAdErrorCode.AlreadyShowing
            : !_host.CapAllows(_sdk.Network, Format, AdUnitId) ? MobileAdErrorCode.NoFill
            : (MobileAdErrorCode?)null;
        if (refused is { } code)
        {
            var error = MobileAdsSdk.Error(code);
            _sdk.Raise(ShowFailed, h => ((Action<MobileAdError>)h)(error));
            return;
        }
        _used = true;
        var reward = new MobileReward("coins", 1);
        Action? rewarded = earned is null ? null : () => _sdk.After(0, null, () => earned(reward), earned.Target);
        var ad = new FullScreenAd(MobileAdsSdk.NetworkName, Format, AdUnitId, _sdk.Network[Format].Countdown, rewarded,
            () => _sdk.Raise(Closed, static h => ((Action)h)())) { Owner = this };
        _host.Open(ad, () => _sdk.Raise(Opened, static h => ((Action)h)()));
    }
}
