using System.Numerics;
using TreatmentRoom.Engine;

namespace TreatmentRoom.Game.Tests.Shell;

/// <summary>
/// A game whose store lives in a temporary data folder, so a test can end the run and start the
/// game again over the same store, as a player closing and reopening the app does.
/// </summary>
public sealed class StoredGame : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("treatment-room-shell-").FullName;
    private readonly string? _scenes;

    /// <param name="scenes">A scenes folder other than the game's own (fixture scenes), or null.</param>
    public StoredGame(string? scenes = null)
    {
        _scenes = scenes;
        Run = Open();
    }

    public ScenesRun Run { get; private set; }

    /// <summary>Ends the run (the store is committed and closed) and starts a new one over the same store.</summary>
    public ScenesRun Restart()
    {
        Run.Dispose();
        Run = Open();
        return Run;
    }

    private ScenesRun Open() =>
        new(GameServices.Create(_folder, offline: true, version: "1.0.0", keepAwake: false, terminal: TextWriter.Null), _scenes);

    public void Dispose()
    {
        Run.Dispose();
        Directory.Delete(_folder, recursive: true);
    }
}

/// <summary>A scenes folder holding the game's prefabs, clips and chosen scenes plus fixture scenes of a test's own.</summary>
public sealed class FixtureScenes : IDisposable
{
    public FixtureScenes(IEnumerable<string> gameScenes, params (string Name, string Json)[] scenes)
    {
        Folder = Directory.CreateTempSubdirectory("treatment-room-scenes-").FullName;
        foreach (var sub in new[] { "prefabs", "clips" })
        {
            Directory.CreateDirectory(Path.Combine(Folder, sub));
            foreach (var file in Directory.EnumerateFiles(Path.Combine(GameRun.ScenesFolder, sub), "*.json"))
                File.Copy(file, Path.Combine(Folder, sub, Path.GetFileName(file)));
        }
        foreach (var name in gameScenes)
            File.Copy(Path.Combine(GameRun.ScenesFolder, name + ".json"), Path.Combine(Folder, name + ".json"));
        foreach (var (name, json) in scenes)
            File.WriteAllText(Path.Combine(Folder, name + ".json"), json);
    }

    public string Folder { get; }

    public void Dispose() => Directory.Delete(Folder, recursive: true);
}

/// <summary>A headless run like <see cref="GameRun"/>, over the game's scenes or a fixture folder; no scene is loaded yet.</summary>
public sealed class ScenesRun : IDisposable
{
    public ScenesRun(GameServices? services = null, string? scenesFolder = null)
    {
        Services = services ?? GameServices.InMemory("1.0.0");
        var types = new ComponentTypes(typeof(LoadGame).Assembly);
        Runtime = new Runtime(Services, new SceneCatalogue(scenesFolder ?? GameRun.ScenesFolder, types), TreatmentRoomGame.Description.ArtFolder);
    }

    public Runtime Runtime { get; }
    public GameServices Services { get; }
    public PreferenceStore Prefs => Services.Prefs;

    public ScenesRun Load(string scene)
    {
        Assert.True(Runtime.LoadSceneNow(scene), string.Join("\n", Services.Log.Errors));
        return this;
    }

    public void Frames(int n, float dt = 1f / 60)
    {
        for (int i = 0; i < n; i++) Runtime.Tick(dt);
    }

    public void Seconds(float seconds, float dt = 1f / 60) => Frames((int)MathF.Ceiling(seconds / dt), dt);

    public SceneObject Object(string path) => Runtime.Find(path) ?? throw new Xunit.Sdk.XunitException($"no object '{path}' in {Runtime.SceneName}");

    public T Component<T>(string path) where T : Component => Object(path).Get<T>() ?? throw new Xunit.Sdk.XunitException($"'{path}' has no {typeof(T).Name}");

    public void Dispose() => Runtime.Dispose();
}

public static class Pointer
{
    /// <summary>Presses and releases the pointer on the centre of a UI object, one frame each, as a player's tap.</summary>
    public static void Tap(this ScenesRun run, string path)
    {
        var rect = run.Component<RectTransform>(path);
        Vector2 centre = rect.ScreenRect().Center;
        run.Runtime.Input.FeedPointer(true, centre);
        run.Frames(1);
        run.Runtime.Input.FeedPointer(false, centre);
        run.Frames(1);
    }

    /// <summary>Types the answer to the grown-ups' question on the menu's keypad.</summary>
    public static void AnswerTheGate(this ScenesRun run)
    {
        foreach (char digit in run.Component<ParentGate>("Gate").Answer.ToString(System.Globalization.CultureInfo.InvariantCulture))
            run.Tap($"Canvas/GatePanel/Card/Keys/Key{digit}");
    }

    /// <summary>Presses Escape, the back button, for one frame.</summary>
    public static void Escape(this ScenesRun run)
    {
        run.Runtime.Input.FeedEscape();
        run.Frames(1);
    }
}
