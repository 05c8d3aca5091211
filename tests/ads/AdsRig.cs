using TreatmentRoom.Engine;

namespace TreatmentRoom.Ads.Tests;

/// <summary>
/// A headless run with both SDKs and one scene of the test's own (by default an empty one), ticked
/// by the fixed step; the networks are seeded and quick unless a test sets them otherwise.
/// </summary>
public sealed class AdsRig : IDisposable
{
    public const float Dt = 1f / 60;
    private readonly string _root;

    public AdsRig(bool offline = false, string? scene = null)
    {
        _root = Directory.CreateTempSubdirectory("treatment-room-ads-").FullName;
        var scenes = Path.Combine(_root, "scenes");
        Directory.CreateDirectory(scenes);
        File.WriteAllText(Path.Combine(scenes, "Test.json"), scene ?? """{ "scene": "Test", "objects": [] }""");
        Services = GameServices.InMemory(offline: offline);
        var types = new ComponentTypes(typeof(AdsRig).Assembly);
        Runtime = new Runtime(Services, new SceneCatalogue(scenes, types), Path.Combine(_root, "art"));
        Assert.True(Runtime.LoadSceneNow("Test"), string.Join("\n", Services.Log.Errors));
        Mediation.Network.Seed(7);
        MobileAds.Network.Seed(7);
        MobileAds.RaiseEventsOnMainThread = true;
    }

    public GameServices Services { get; }
    public Runtime Runtime { get; }
    public MediationSdk Mediation => MediationSdk.Of(Runtime);
    public MobileAdsSdk MobileAds => MobileAdsSdk.Of(Runtime);

    public void Tick(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Runtime.Tick(Dt);
    }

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

    public void Dispose()
    {
        Runtime.Dispose();
        try { Directory.Delete(_root, recursive: true); } catch (IOException) { }
    }
}
