using System.Text.Json.Nodes;
using TreatmentRoom.Ads;
using TreatmentRoom.Engine;

namespace TreatmentRoom.Game.Tests.Ads;

/// <summary>
/// One headless run of a scene holding the game's mediation manager prefab, with its settings
/// changed by the test, on a device of the test's choosing: internet on or off, total memory,
/// and a memory report file the test writes. The SDK answers quickly and the same every run. The
/// manager's debug log is collected, prefix removed, in <see cref="Messages"/>.
/// </summary>
public sealed class MediationRig : GameRun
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

    private readonly TempFolder _folder;
    private readonly StringWriter _terminal;

    /// <param name="settings">Fields of the manager as a scene file writes them, over the quiet baseline.</param>
    /// <param name="memoryReport">The memory report's text; null leaves the file missing.</param>
    /// <param name="extraObjects">More scene objects, as JSON entries of the "objects" array.</param>
    /// <param name="reportKept">False for an OS that keeps no memory report at all (the device names no file).</param>
    public MediationRig(string settings = "", bool online = true, int? totalMemoryMB = 8192, string? memoryReport = Plenty,
        int? storedLowRam = null, string extraObjects = "", bool reportKept = true)
        : this(new TempFolder(), new StringWriter(), SceneOf(settings, extraObjects), online, totalMemoryMB, reportKept)
    {
        AdsManager_Applovin.memoryAvailable = 0;
        if (memoryReport is not null) File.WriteAllText(ReportPath, memoryReport);
        if (storedLowRam is { } stored) Prefs.SetInt(StoredKeys.LowTotalRam, stored);
        Sdk.Network.Seed(3);
        Sdk.Network.StartLatency = 0.1;
        Sdk.Network.SetAll(1, 0.1);
        this.Load(Scene);
    }

    private MediationRig(TempFolder folder, StringWriter terminal, string scene, bool online, int? totalMemoryMB, bool reportKept)
        : base(Device(terminal, online, reportKept ? folder.File("meminfo") : null, totalMemoryMB), (Scene, scene))
    {
        _folder = folder;
        _terminal = terminal;
    }

    private static string SceneOf(string settings, string extraObjects)
    {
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
        return scene.ToJsonString();
    }

    /// <summary>Services in memory for a device with or without internet, of <paramref name="totalMemoryMB"/> (null: a size
    /// the OS does not give), whose memory report is the file <paramref name="memoryReport"/> (null: none); the log goes to <paramref name="terminal"/>.</summary>
    public static GameServices Device(TextWriter terminal, bool online, string? memoryReport, int? totalMemoryMB) =>
        TestServices.InMemory(offline: !online, terminal: terminal, network: () => true,
            device: log => new DeviceInfo(log, () => totalMemoryMB, memoryReport));

    public AppInfo App => Services.App;
    public string ReportPath => _folder.File("meminfo");
    public AdsManager_Applovin Ads => Get<AdsManager_Applovin>(Manager);
    public MediationSdk Sdk => MediationSdk.Of(Runtime);

    /// <summary>The manager's messages so far, without the log prefix, oldest first.</summary>
    public IReadOnlyList<string> Messages =>
        _terminal.ToString().Split('\n').Where(l => l.StartsWith("Applovin Log : ", StringComparison.Ordinal))
            .Select(l => l["Applovin Log : ".Length..].TrimEnd('\r')).ToList();

    /// <summary>Lets the start routine start the SDK (call it before the first 0.2 s have passed) and waits until it has.</summary>
    public void StartSdk()
    {
        Ads.isAutoInitilize = true;
        Seconds(0.4f);
        Assert.Equal(AdsManager_Applovin.InitilizeStatus.Initilized, Ads.initilizeSDKStatus);
    }

    public override void Dispose()
    {
        base.Dispose();
        _folder.Dispose();
    }
}
