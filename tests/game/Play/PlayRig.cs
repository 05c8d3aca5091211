using System.Numerics;
using TreatmentRoom.Engine;

namespace TreatmentRoom.Game.Tests.Play;

/// <summary>
/// A headless run of one small fixture scene, written to its own scenes folder with the tray and
/// machine clips, driven frame by frame through the real input path. Frames are 1/32 s, a step
/// that binary floating point adds exactly, so a call due at a whole or half second runs in the
/// frame that reaches it and a timeline can be checked frame by frame.
/// </summary>
public sealed class PlayRig : TestGame
{
    public new const float Dt = 1f / 32;
    public const string SceneName = "Fixture";

    /// <summary>The tray's clips move it between y = -4 (in) and y = -8 (out) in their first half second, then hold.</summary>
    public static readonly (string Name, string Json)[] Clips =
    {
        ("OUT", """{ "length": 10, "tracks": [ { "path": ".", "property": "position", "keys": [[0, [0, -4]], [0.5, [0, -8]]] } ] }"""),
        ("IN", """{ "length": 10, "tracks": [ { "path": ".", "property": "position", "keys": [[0, [0, -8]], [0.5, [0, -4]]] } ] }"""),
        ("B_IN", """{ "length": 10 }"""),
        ("B_OUT", """{ "length": 10 }"""),
    };

    public PlayRig(string sceneJson, Action<PreferenceStore>? store = null)
        : base(_ => TreatmentRoomGame.Description)
    {
        Step = Dt;
        DragTransform.dragging = false;
        DragTransform.checkPos = false;
        Arrow.Instance = null;

        foreach (var (name, json) in Clips) Files.Clip(name, json);
        Files.Scene(SceneName, sceneJson);
        store?.Invoke(Prefs);
        // The pointer rests mid-screen until a test presses it.
        Runtime.Input.FeedPointer(false, new Vector2(640, 360));
    }

    /// <summary>The problems the scene file's validation finds (empty when it is valid).</summary>
    public List<string> Check() => Runtime.Scenes.Check(SceneName);

    public PlayRig Load() => this.Load(SceneName);

    /// <summary>
    /// When a call scheduled in the frame at <paramref name="at"/> runs: in the first frame its
    /// delay has passed by, and never in the frame that scheduled it, so a call without a wait runs
    /// on the next frame.
    /// </summary>
    public static double After(double at, float delay) => at + Math.Max(Math.Ceiling(delay / (double)Dt), 1) * Dt;

    /// <summary>Scaled game time now.</summary>
    public double Now => Runtime.Time.TimeSinceStart;

    public Vector3 Position(string path) => Object(path).Transform.Position;

    /// <summary>The clip the object's animation component has started last (null when none is running).</summary>
    public string? Clip(string path) => Get<Animation>(path).Playing;

    public Vector2 ToScreen(Vector2 world) => Runtime.MainCamera!.WorldToScreen(world);

    public Vector2 At(string path)
    {
        var p = Position(path);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>Runs frames until scaled time reaches <paramref name="time"/>.</summary>
    public void Until(double time)
    {
        while (Now < time) Tick();
    }

    public void Press(Vector2 world) => Pointer(true, ToScreen(world));
    public void Hold(Vector2 world) => Pointer(true, ToScreen(world));
    public void Release(Vector2 world) => Pointer(false, ToScreen(world));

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

    /// <summary>Positions set through a camera ray and the parent chain carry float rounding.</summary>
    public static void Near(Vector3 expected, Vector3 actual, string? because = null)
    {
        if (Vector3.Distance(expected, actual) > 1e-4f)
            throw new Xunit.Sdk.XunitException($"expected {expected}, got {actual}{(because is null ? "" : " " + because)}");
    }

    private sealed class FrameProbe : Component
    {
        public Action? Action;

        protected override void OnUpdate() => Action?.Invoke();
    }
}
