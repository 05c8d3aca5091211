using System.Numerics;
using TreatmentRoom.Engine;

namespace TreatmentRoom.TestKit;

/// <summary>
/// One headless run of a game for a test: its runtime over a scenes folder with the game's
/// components, stepped frame by frame with a fixed step, driven through the real input path,
/// and asked for its objects, components, store and log. The runtime is made on first use, so
/// scene files a test writes first are in its catalogue.
/// </summary>
public class TestGame : IDisposable
{
    public const float Dt = 1f / 60;

    private GameServices? _services;
    private readonly SceneFiles? _files;
    private readonly bool _ownsFiles;
    private Runtime? _runtime;

    /// <param name="game">Which components, art folder and script steps the run has.</param>
    /// <param name="services">The run's services; null keeps everything in memory.</param>
    /// <param name="scenes">Scene files the test wrote, read instead of the game's scenes; they stay the test's to dispose.</param>
    public TestGame(GameDescription game, GameServices? services = null, SceneFiles? scenes = null)
        : this(game, services, scenes, owns: false)
    {
    }

    /// <summary>A run over scene files of its own, which the test writes (<see cref="SetUp.Scene{T}"/>) before the run
    /// starts and which go with the run; <paramref name="game"/> says which game it is, given that folder.</summary>
    public TestGame(Func<SceneFiles, GameDescription> game, GameServices? services = null)
        : this(new SceneFiles(), game, services)
    {
    }

    private TestGame(SceneFiles files, Func<SceneFiles, GameDescription> game, GameServices? services)
        : this(game(files), services, files, owns: true)
    {
    }

    private TestGame(GameDescription game, GameServices? services, SceneFiles? files, bool owns)
    {
        Game = game;
        _services = services;
        _files = files;
        _ownsFiles = owns;
    }

    public GameDescription Game { get; }

    /// <summary>The running game's services (until it runs, those it will run with).</summary>
    public GameServices Services => _runtime?.Services ?? (_services ??= TestServices.InMemory());

    /// <summary>The length of one frame, in seconds of real time.</summary>
    public float Step { get; init; } = Dt;

    public Runtime Runtime => _runtime ??= Open();

    /// <summary>The scene files the run reads, when they are the test's own.</summary>
    public SceneFiles Files => _files ?? throw new InvalidOperationException("this run reads the game's own scenes");

    public PreferenceStore Prefs => Services.Prefs;
    public IReadOnlyList<string> Errors => Services.Log.Errors;
    public IReadOnlyList<string> Warnings => Services.Log.Warnings;

    private Runtime Open()
    {
        _files?.Close();
        var scenes = _files?.ScenesFolder ?? Game.ScenesFolder;
        var runtime = new Runtime(Services, new SceneCatalogue(scenes, new ComponentTypes(Game.Components)), Game.ArtFolder);
        // The game's own tables, in English unless the store holds a choice; the locale is the test's to give (Start).
        runtime.Language = Translations.Load(Game.LanguagesFolder, Services.Log);
        if (Game.LanguageKey is { } key && runtime.Language.FindNumber(Prefs.GetInt(key)) is { } stored) runtime.Language.Use(stored.Code);
        return runtime;
    }

    /// <summary>Starts the run the way a host does, as a <see cref="GameSession"/> over <paramref name="options"/> (its own
    /// services over the options' data folder), and loads its first scene: for tests of the hosting itself.</summary>
    /// <param name="system">The OS as the run sees it (its locale, say); null is <see cref="TestServices.Ports"/>.</param>
    public void Start(RunOptions options, TextWriter? terminal = null, SystemPorts? system = null)
    {
        if (_runtime is not null) throw new InvalidOperationException("the run has started already");
        _files?.Close();
        var session = new GameSession(options, Game, system ?? TestServices.Ports(), terminal: terminal);
        _runtime = session.Runtime;
        Assert.True(session.LoadFirstScene(out var error), error);
    }

    /// <summary>Runs frames of <see cref="Step"/> (or of <paramref name="dt"/>) with the input as it is.</summary>
    public void Tick(int frames = 1, float? dt = null)
    {
        for (int i = 0; i < frames; i++) Runtime.Tick(dt ?? Step);
    }

    /// <summary>Runs frames for <paramref name="seconds"/> of real time, rounded up to whole frames.</summary>
    public void Seconds(float seconds, float? dt = null) => Tick((int)MathF.Ceiling(seconds / (dt ?? Step)), dt);

    /// <summary>The primary pointer (the mouse, acting as the first touch) down or up at a screen point, for one frame;
    /// it stays so in the frames after until it is moved again.</summary>
    public void Pointer(bool down, Vector2 at)
    {
        Runtime.Input.FeedPointer(down, at);
        Tick();
    }

    /// <summary>Presses and releases at a screen point, one frame each.</summary>
    public void Tap(Vector2 at)
    {
        Pointer(true, at);
        Pointer(false, at);
    }

    /// <summary>Taps where a player would touch the object at <paramref name="path"/> (see <see cref="ScreenPoint"/>).</summary>
    public void Tap(string path) => Tap(ScreenPoint(path));

    /// <summary>Presses at <paramref name="from"/>, moves to <paramref name="to"/> in one held frame and releases there.</summary>
    public void Drag(Vector2 from, Vector2 to)
    {
        Pointer(true, from);
        Pointer(true, to);
        Pointer(false, to);
    }

    /// <summary>Presses Escape, the back button, for one frame.</summary>
    public void Escape()
    {
        Runtime.Input.FeedEscape();
        Tick();
    }

    public SceneObject Object(string path) =>
        Runtime.Find(path) ?? throw new Xunit.Sdk.XunitException($"no object '{path}' in scene '{Runtime.SceneName}'");

    public T Get<T>(string path) where T : class =>
        Object(path).Get<T>() ?? throw new Xunit.Sdk.XunitException($"'{path}' has no {typeof(T).Name}");

    public bool Active(string path) => Object(path).ActiveInHierarchy;

    /// <summary>What the text at <paramref name="path"/> shows the player, in the language in use.</summary>
    public string Shown(string path) => Runtime.Language.Show(Get<Text>(path));

    /// <summary>Where a player touches an object: a UI element's centre, or a world object's position seen by the main
    /// camera; fails the test when that is off screen.</summary>
    public Vector2 ScreenPoint(string path)
    {
        var o = Object(path);
        Vector2 at = o.Get<RectTransform>() is { } rect ? rect.ScreenRect().Center
            : (Runtime.MainCamera ?? throw new Xunit.Sdk.XunitException($"no camera shows '{path}'")).WorldToScreen(ScriptRunner.Flat(o.Transform.Position));
        Assert.True(ScriptRunner.OnScreen(at), $"'{path}' is off screen at {at}");
        return at;
    }

    /// <summary>Whether a tap at the button's screen point would reach it: active, on screen and not covered.</summary>
    public bool IsPressable(string path)
    {
        var o = Object(path);
        if (!o.ActiveInHierarchy || o.Get<Button>() is not { } button) return false;
        var at = o.Get<RectTransform>()?.ScreenRect().Center ?? default;
        return ScriptRunner.OnScreen(at) && !Runtime.Ui.IsCovered(button, at);
    }

    /// <summary>A script (as a script file holds it) with the engine's steps and the game's.</summary>
    public ScriptRunner Script(string json)
    {
        Assert.True(ScriptRunner.TryParse(json, "test", Game.ScriptSteps, out var script, out var error), error);
        return script;
    }

    /// <summary>Plays a script to its end or its failure in the hosts' frame order; returns the frames ticked.</summary>
    public int Play(ScriptRunner script, int maxFrames = 20000)
    {
        for (int frames = 0; ; frames++)
        {
            script.Step(Runtime);
            if (script.Done || script.Failed) return frames;
            Assert.True(frames < maxFrames, $"the script was still at {script.RunningStep} after {maxFrames} frames");
            Tick();
        }
    }

    public ScriptRunner Play(string json, out int frames)
    {
        var script = Script(json);
        frames = Play(script);
        return script;
    }

    /// <summary>Plays a script that must run to its end; returns the frames ticked.</summary>
    public int Run(string json)
    {
        var script = Play(json, out int frames);
        Assert.True(script.Done, script.Error);
        return frames;
    }

    public virtual void Dispose()
    {
        _runtime?.Dispose();
        if (_services != _runtime?.Services) _services?.Dispose();
        if (_ownsFiles) _files!.Dispose();
        GC.SuppressFinalize(this);
    }
}

/// <summary>Setting a run up: writing its own scene files and loading a scene, as calls that chain on the run's own
/// type (<c>rig.Scene(…).Load(…)</c>).</summary>
public static class SetUp
{
    /// <summary>Loads a scene at once; fails the test with the log's errors if it does not load.</summary>
    public static T Load<T>(this T game, string scene) where T : TestGame
    {
        if (!game.Runtime.LoadSceneNow(scene))
            Assert.Fail($"scene '{scene}' did not load:\n" + string.Join("\n", game.Errors.Concat(game.Runtime.Scenes.Check(scene))));
        return game;
    }

    public static T Scene<T>(this T game, string name, string json) where T : TestGame => Write(game, files => files.Scene(name, json));

    public static T Prefab<T>(this T game, string name, string json) where T : TestGame => Write(game, files => files.Prefab(name, json));

    public static T Clip<T>(this T game, string name, string json) where T : TestGame => Write(game, files => files.Clip(name, json));

    /// <summary>Writes a scene and loads it at once.</summary>
    public static T Load<T>(this T game, string name, string json) where T : TestGame => game.Scene(name, json).Load(name);

    private static T Write<T>(T game, Action<SceneFiles> write) where T : TestGame
    {
        write(game.Files);
        return game;
    }
}
