using System.Text.Json.Nodes;
using TreatmentRoom.Ads;
using TreatmentRoom.Engine;
using TreatmentRoom.Game.Tests.Shell;

namespace TreatmentRoom.Game.Tests.Ads;

/// <summary>
/// One headless run of a scene holding the game's mediation manager prefab, with its settings
/// changed by the test, on a device of the test's choosing: internet on or off, total memory,
/// and a memory report file the test writes. The SDK answers quickly and the same every run. The
/// manager's debug log is collected, prefix removed, in <see cref="Messages"/>.
/// </summary>
public sealed class MediationRig : IDisposable
{
    public const string Manager = "AdsManager_Applovin";
    public const string Scene = "Ads";
    public const string Plenty = "MemTotal:        8000000 kB\nMemFree:         1000000 kB\nMemAvailable:    4000000 kB\n";

    // Quiet unless a test says otherwise: nothing starts or loads by itself.
    private static readonly JsonObject Baseline = new()
    {
        ["isAutoInitilize"] = false,
        ["isInterstitialLoadedOnInitilization"] = false,
        ["isRewardedLoadedOnInitilization"] = false,
        ["isAutoReload"] = false,
        ["isInterstitialReloadAfterShow"] = false,
        ["isRewardedReloadAfterShow"] = false,
        ["isMemoryThreshold"] = false,
        ["isDebugLog"] = true,
    };

    private readonly string _folder = Directory.CreateTempSubdirectory("treatment-room-mediation-").FullName;
    private readonly StringWriter _terminal = new();
    private readonly FixtureScenes _scenes;

    /// <param name="settings">Fields of the manager as a scene file writes them, over the quiet baseline.</param>
    /// <param name="memoryReport">The memory report's text; null leaves the file missing.</param>
    /// <param name="extraObjects">More scene objects, as JSON entries of the "objects" array.</param>
    public MediationRig(string settings = "", bool online = true, int totalMemoryMB = 8192, string? memoryReport = Plenty,
        int? storedLowRam = null, string extraObjects = "")
    {
        AdsManager_Applovin.memoryAvailable = 0;
        ReportPath = Path.Combine(_folder, "meminfo");
        if (memoryReport is not null) File.WriteAllText(ReportPath, memoryReport);

        var fields = (JsonObject)Baseline.DeepClone();
        fields["type"] = Manager;
        foreach (var (key, value) in (JsonObject)JsonNode.Parse("{" + settings + "}")!) fields[key] = value?.DeepClone();
        var scene = new JsonObject
        {
            ["objects"] = JsonNode.Parse($$"""
                [ { "path": "Main Camera", "tag": "MainCamera", "position": [0, 0, -10], "camera": {} },
                  { "path": "{{Manager}}", "prefab": "applovin-manager",
                    "overrides": { ".": { "components": [ {{fields.ToJsonString()}} ] } } }
                  {{(extraObjects.Length > 0 ? "," + extraObjects : "")}} ]
                """),
        };
        _scenes = new FixtureScenes([], (Scene, scene.ToJsonString()));

        var services = Device(_terminal, online, ReportPath, totalMemoryMB);
        if (storedLowRam is { } stored) services.Prefs.SetInt("IsLowTotalRAM", stored);
        Run = new ScenesRun(services, _scenes.Folder);
        Sdk.Network.Seed(3);
        Sdk.Network.StartLatency = 0.1;
        Sdk.Network.SetAll(1, 0.1);
        Run.Load(Scene);
    }

    /// <summary>Services in memory for a device with or without internet, of <paramref name="totalMemoryMB"/>, whose memory
    /// report is the file <paramref name="memoryReport"/>; the log goes to <paramref name="terminal"/>.</summary>
    public static GameServices Device(TextWriter terminal, bool online, string memoryReport, int totalMemoryMB)
    {
        var log = new DebugLog(null, terminal, false);
        return new GameServices
        {
            Log = log,
            Prefs = PreferenceStore.Open(null, log),
            Analytics = new Analytics(null, log),
            App = new AppInfo("1.0.0", !online, log, _ => Task.FromResult(0), () => true),
            Device = new DeviceInfo(log, memoryReport, totalMemoryMB),
            Sleep = SleepGuard.Headless(log),
            Clipboard = new Clipboard(),
            Notices = new Notices(),
        };
    }

    public ScenesRun Run { get; }
    public Runtime Runtime => Run.Runtime;
    public PreferenceStore Prefs => Run.Prefs;
    public AppInfo App => Run.Services.App;
    public string ReportPath { get; }
    public AdsManager_Applovin Ads => Run.Component<AdsManager_Applovin>(Manager);
    public MediationSdk Sdk => MediationSdk.Of(Runtime);

    /// <summary>The manager's messages so far, without the log prefix, oldest first.</summary>
    public IReadOnlyList<string> Messages =>
        _terminal.ToString().Split('\n').Where(l => l.StartsWith("Applovin Log : ", StringComparison.Ordinal))
            .Select(l => l["Applovin Log : ".Length..].TrimEnd('\r')).ToList();

    public IReadOnlyList<string> Warnings => Run.Services.Log.Warnings;
    public IReadOnlyList<string> Errors => Run.Services.Log.Errors;

    public void Frames(int n) => Run.Frames(n);

    public void Seconds(float seconds) => Run.Seconds(seconds);

    /// <summary>Lets the start routine start the SDK (call it before the first 0.2 s have passed) and waits until it has.</summary>
    public void StartSdk()
    {
        Ads.isAutoInitilize = true;
        Seconds(0.4f);
        Assert.Equal(AdsManager_Applovin.InitilizeStatus.Initilized, Ads.initilizeSDKStatus);
    }

    public void Tap(string path) => Run.Tap(path);

    public void Dispose()
    {
        Run.Dispose();
        _scenes.Dispose();
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }
}
