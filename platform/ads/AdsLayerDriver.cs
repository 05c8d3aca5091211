using TreatmentRoom.Engine;

namespace TreatmentRoom.Ads;

/// <summary>
/// The SDKs' clock and the target of their overlays' buttons: every frame it releases the answers
/// whose latency has passed and runs the full-screen countdown, on real (unscaled) time.
/// </summary>
public sealed class AdsLayerDriver : Component
{
    internal AdsHost? Host { get; set; }

    protected override void OnUpdate() => Host?.Tick();

    /// <summary>The close button, and Escape while closing is allowed.</summary>
    public void CloseAd() => Host?.Close(early: false);

    /// <summary>Leaves a rewarded ad before its countdown has run out: no reward.</summary>
    public void SkipAd() => Host?.Close(early: true);

    public void CloseDebugger() => Host?.Layer.Debugger.Hide();
}
