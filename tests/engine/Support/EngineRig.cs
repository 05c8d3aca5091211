namespace TreatmentRoom.Engine.Tests;

/// <summary>
/// A headless engine over a scratch game folder (scenes, prefabs, clips written by the test), with
/// every service in memory. Write the files first: the runtime, and with it the scene catalogue,
/// is made on first use.
/// </summary>
public sealed class EngineRig : IDisposable
{
    public const float Dt = 1f / 60;

    private Runtime? _runtime;

    public EngineRig(GameServices? services = null)
    {
        Root = Directory.CreateTempSubdirectory("treatment-room-engine-").FullName;
        ScenesFolder = Path.Combine(Root, "scenes");
        Directory.CreateDirectory(Path.Combine(ScenesFolder, "prefabs"));
        Directory.CreateDirectory(Path.Combine(ScenesFolder, "clips"));
        Services = services ?? GameServices.InMemory();
    }

    public string Root { get; }
    public string ScenesFolder { get; }
    public GameServices Services { get; }

    public Runtime Runtime => _runtime ??= NewRuntime();

    public IReadOnlyList<string> Errors => Services.Log.Errors;

    /// <summary>What the recording components of this run wrote, in order.</summary>
    public List<string> Calls => CallLog.Of(Runtime);

    public EngineRig Scene(string name, string json) => Write(Path.Combine(ScenesFolder, name + ".json"), json);

    public EngineRig Prefab(string name, string json) => Write(Path.Combine(ScenesFolder, "prefabs", name + ".json"), json);

    public EngineRig Clip(string name, string json) => Write(Path.Combine(ScenesFolder, "clips", name + ".json"), json);

    /// <summary>An art file under the rig's art folder (beside its scenes, as game/art is); with one, scenes are
    /// checked to name only art that is there.</summary>
    public EngineRig Art(string name) => Write(Path.Combine(Root, "art", name), "<svg xmlns='http://www.w3.org/2000/svg' viewBox='0 0 1 1'/>");

    /// <summary>A sound under the rig's audio folder, named as scenes name it (without ".wav").</summary>
    public EngineRig Sound(string name) => Write(Path.Combine(Root, "audio", name + ".wav"), "RIFF");

    /// <summary>Writes a scene and loads it at once; fails the test with the log's errors if it does not load.</summary>
    public EngineRig Load(string name, string json)
    {
        Scene(name, json);
        return Load(name);
    }

    public EngineRig Load(string name)
    {
        Assert.True(Runtime.LoadSceneNow(name), string.Join("\n", Errors));
        return this;
    }

    public void Tick(int frames = 1, float dt = Dt)
    {
        for (int i = 0; i < frames; i++) Runtime.Tick(dt);
    }

    public SceneObject Object(string path) => Runtime.Find(path) ?? throw new Xunit.Sdk.XunitException($"no object '{path}'");

    public T Get<T>(string path) where T : class => Object(path).Get<T>() ?? throw new Xunit.Sdk.XunitException($"'{path}' has no {typeof(T).Name}");

    /// <summary>Clears the recorded calls (after set-up, before the part a test looks at).</summary>
    public void ClearCalls() => Calls.Clear();

    /// <summary>A new rig with the scene loaded, one frame run and the calls of that set-up cleared.</summary>
    public static EngineRig Settled(string name, string json)
    {
        var rig = new EngineRig();
        rig.Load(name, json);
        rig.Tick();
        rig.ClearCalls();
        return rig;
    }

    /// <summary>Feeds the primary pointer (down or up at a screen point) and runs one frame.</summary>
    public void Pointer(bool down, System.Numerics.Vector2 at)
    {
        Runtime.Input.FeedPointer(down, at);
        Tick();
    }

    private EngineRig Write(string file, string json)
    {
        if (_runtime is not null) throw new InvalidOperationException("write scene files before the runtime is made");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, json);
        return this;
    }

    private Runtime NewRuntime()
    {
        var types = new ComponentTypes(typeof(EngineRig).Assembly);
        return new Runtime(Services, new SceneCatalogue(ScenesFolder, types), Path.Combine(Root, "art"));
    }

    public void Dispose()
    {
        if (_runtime is not null) _runtime.Dispose();
        else Services.Dispose();
        try { Directory.Delete(Root, recursive: true); }
        catch (IOException) { }
    }
}
