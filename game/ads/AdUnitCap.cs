using TreatmentRoom.Ads;
using TreatmentRoom.Engine;

namespace TreatmentRoom.Game;

/// <summary>
/// One ad unit's frequency cap, as the unit is configured on its network: set on the network when the component
/// loads, for the rest of the run. The ad managers know nothing of it; a show the cap holds back reaches them as a
/// show that failed for want of an ad.
/// </summary>
public sealed class AdUnitCap : Component
{
    public enum AdNetworks { MobileAds = 0, Mediation = 1 }

    public AdNetworks Network;
    public string AdUnit = "";

    /// <summary>Seconds of play from one ad of the capped units to the next.</summary>
    public float SecondsBetween;

    /// <summary>Show requests at the start of a run that get no ad: the game asks for an interstitial once per finished
    /// level, so 1 lets the first level pass without one.</summary>
    public int FreeShows;

    protected override void OnAwake()
    {
        if (string.IsNullOrEmpty(AdUnit))
        {
            Runtime.Log.Warning($"{Owner.Path}: a frequency cap names no ad unit, so it caps nothing.");
            return;
        }
        var network = Network == AdNetworks.Mediation ? MediationSdk.Of(Runtime).Network : MobileAdsSdk.Of(Runtime).Network;
        network.Cap(AdUnit, new FrequencyCap(SecondsBetween, FreeShows));
    }
}
