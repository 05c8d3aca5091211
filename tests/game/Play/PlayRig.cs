using System.Numerics;
using TreatmentRoom.Engine;

namespace TreatmentRoom.Game.Tests.Play;

/// <summary>
/// A headless run of one small fixture scene, written to its own scenes folder with the tray and
/// machine clips, driven frame by frame through the real input path. Frames are 1/32 s, a step
/// that binary floating point adds exactly, so a call due at a whole or half second runs in the
/// frame that reaches it and a timeline can be checked frame by frame.
/// </summary>
public sealed class PlayRig : IDisposable
{
    public const float Dt = 1f / 32;
    public const string SceneName = "Fixture";

    private readonly string _root;
    private bool _down;
    private Vector2 _screen = new(640, 360);

    /// <summary>The tray's clips move it between y = -4 (in) and y = -8 (out) in their first half second, then hold.</summary>
    public static readonly (string Name, string Json)[] Clips =
    {
        ("OUT", """{ "length": 10, "tracks": [ { "path": ".", "property": "position", "keys": [[0, [0, -4]], [0.5, [0, -8]]] } ] }"""),
        ("IN", """{ "length": 10, "tracks": [ { "path": ".", "property": "position", "keys": [[0, [0, -8]], [0.5, [0, -4]]] } ] }"""),
        ("B_IN", """{ "length": 10 }"""),
        ("B_OUT", """{ "length": 10 }"""),
    };

    public PlayRig(string sceneJson, Action<PreferenceStore>? store = null)
    {
        DragTransform.dragging = false;
        DragTransform.checkPos = false;
        Arrow.Instance = null;

        _root = Path.Combine(Path.GetTempPath(), "treatment-play-" + Guid.NewGuid().ToString("N"));
        var scenes = Path.Combine(_root, "scenes");
        Directory.CreateDirectory(Path.Combine(scenes, "clips"));
        foreach (var (name, json) in Clips) File.WriteAllText(Path.Combine(scenes, "clips", name + ".json"), json);
        File.WriteAllText(Path.Combine(scenes, SceneName + ".json"), sceneJson);

        Services = GameServices.InMemory("1.0.0");
        store?.Invoke(Services.Prefs);
        var types = new ComponentTypes(typeof(LoadGame).Assembly);
        Runtime = new Runtime(Services, new SceneCatalogue(scenes, types), TreatmentRoomGame.Description.ArtFolder);
    }

    public GameServices Services { get; }
    public Runtime Runtime { get; }

    /// <summary>The problems the scene file's validation finds (empty when it is valid).</summary>
    public List<string> Check() => Runtime.Scenes.Check(SceneName);

    public PlayRig Load()
    {
        Assert.True(Runtime.LoadSceneNow(SceneName), string.Join("\n", Services.Log.Errors.Concat(Check())));
        return this;
    }

    /// <summary>
    /// When a call scheduled in the frame at <paramref name="at"/> runs: in the first frame its
    /// delay has passed by, and never in the frame that scheduled it, so a call without a wait runs
    /// on the next frame.
    /// </summary>
    public static double After(double at, float delay) => at + Math.Max(Math.Ceiling(delay / (double)Dt), 1) * Dt;

    /// <summary>Scaled game time now.</summary>
    public double Now => Runtime.Time.TimeSinceStart;

    public SceneObject Object(string path) => Runtime.Find(path) ?? throw new Xunit.Sdk.XunitException($"no object '{path}' in the fixture");

    public T Get<T>(string path) where T : Component => Object(path).Get<T>() ?? throw new Xunit.Sdk.XunitException($"'{path}' has no {typeof(T).Name}");

    public bool Active(string path) => Object(path).ActiveInHierarchy;

    public Vector3 Position(string path) => Object(path).Transform.Position;

    /// <summary>The clip the object's animation component has started last (null when none is running).</summary>
    public string? Clip(string path) => Get<Animation>(path).Playing;

    public Vector2 ToScreen(Vector2 world) => Runtime.MainCamera!.WorldToScreen(world);

    public Vector2 At(string path)
    {
        var p = Position(path);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>One frame with the pointer as it is.</summary>
    public void Frame() => Tick();

    public void Frames(int n)
    {
        for (int i = 0; i < n; i++) Tick();
    }

    /// <summary>Runs frames until scaled time reaches <paramref name="time"/>.</summary>
    public void Until(double time)
    {
        while (Now < time) Tick();
    }

    public void Press(Vector2 world) => Pointer(true, world);
    public void Hold(Vector2 world) => Pointer(true, world);
    public void Release(Vector2 world) => Pointer(false, world);

    /// <summary>
    /// Presses the tool, carries it onto the point and holds it there: the tool moves in the second
    /// frame's update and the point's trigger sees it in the third frame's physics step. The pointer
    /// stays down. Returns the arrival frame's time.
    /// </summary>
    public double Drop(string tool, string point)
    {
        Press(At(tool));
        Hold(At(point));
        Hold(At(point));
        return Now;
    }

    /// <summary>Adds a probe whose action runs in every frame update, after the scene's own components.</summary>
    public void Probe(Action onUpdate) => Runtime.CreateObject("Probe").Add(new FrameProbe { Action = onUpdate });

    private void Pointer(bool down, Vector2 world)
    {
        _down = down;
        _screen = ToScreen(world);
        Tick();
    }

    private void Tick()
    {
        Runtime.Input.FeedPointer(_down, _screen);
        Runtime.Tick(Dt);
    }

    /// <summary>Positions set through a camera ray and the parent chain carry float rounding.</summary>
    public static void Near(Vector3 expected, Vector3 actual, string? because = null)
    {
        if (Vector3.Distance(expected, actual) > 1e-4f)
            throw new Xunit.Sdk.XunitException($"expected {expected}, got {actual}{(because is null ? "" : " " + because)}");
    }

    public void Dispose()
    {
        Runtime.Dispose();
        try { Directory.Delete(_root, recursive: true); }
        catch (IOException) { }
    }

    private sealed class FrameProbe : Component
    {
        public Action? Action;

        protected override void OnUpdate() => Action?.Invoke();
    }
}
