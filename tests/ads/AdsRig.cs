using TreatmentRoom.Engine;

namespace TreatmentRoom.Ads.Tests;

/// <summary>
/// A headless run with both SDKs and one scene of the test's own (by default an empty one), ticked
/// by the fixed step; the networks are seeded and quick unless a test sets them otherwise.
/// </summary>
public sealed class AdsRig : TestGame
{
    public AdsRig(bool offline = false, string? scene = null)
        : base(files => files.Scene("Test", scene ?? """{ "scene": "Test", "objects": [] }""").Game(typeof(AdsRig).Assembly),
            TestServices.InMemory(offline: offline))
    {
        this.Load("Test");
        Mediation.Network.Seed(7);
        MobileAds.Network.Seed(7);
        MobileAds.RaiseEventsOnMainThread = true;
    }

    public MediationSdk Mediation => MediationSdk.Of(Runtime);
    public MobileAdsSdk MobileAds => MobileAdsSdk.Of(Runtime);

    /// <summary>Runs frames of the fixed step for about <paramref name="seconds"/> of real time.</summary>
    public void Run(double seconds) => Tick((int)Math.Ceiling(seconds / Dt) + 1);

    /// <summary>Starts the mediation SDK and runs until it has.</summary>
    public void StartMediation()
    {
        Mediation.SetSdkKey("test-sdk-key-0123456789");
        Mediation.Start();
        Run(Mediation.Network.StartLatency + 0.1);
        Assert.True(Mediation.IsStarted);
    }
}
