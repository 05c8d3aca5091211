using TreatmentRoom.Engine;

namespace TreatmentRoom.Game.Tests;

/// <summary>A headless run over the game's real scene files, with every service in memory.</summary>
public sealed class GameRun : IDisposable
{
    public static string ScenesFolder => TreatmentRoomGame.Description.ScenesFolder;

    public GameRun(string? scene = null, GameServices? services = null)
    {
        Services = services ?? GameServices.InMemory("1.0.0");
        var types = new ComponentTypes(typeof(LoadGame).Assembly);
        Runtime = new Runtime(Services, new SceneCatalogue(ScenesFolder, types), TreatmentRoomGame.Description.ArtFolder);
        if (scene is not null) Assert.True(Runtime.LoadSceneNow(scene), string.Join("\n", Services.Log.Errors));
    }

    public Runtime Runtime { get; }
    public GameServices Services { get; }
    public PreferenceStore Prefs => Services.Prefs;

    public void Frames(int n, float dt = 1f / 60)
    {
        for (int i = 0; i < n; i++) Runtime.Tick(dt);
    }

    /// <summary>Runs frames for <paramref name="seconds"/> of unscaled time.</summary>
    public void Seconds(float seconds, float dt = 1f / 60) => Frames((int)MathF.Ceiling(seconds / dt), dt);

    /// <summary>Plays script steps (JSON) frame by frame until they are done; fails on a step that fails or after three minutes.</summary>
    public void Play(string json)
    {
        Assert.True(ScriptRunner.TryParse(json, "steps.json", TreatmentRoomGame.Description.ScriptSteps, out var script, out var error), error);
        for (int frame = 0; frame < 60 * 180 && !script!.Done && !script.Failed; frame++)
        {
            script.Step(Runtime);
            Runtime.Tick(1f / 60);
        }
        Assert.False(script!.Failed, script.Error);
        Assert.True(script.Done, "the steps did not finish in time");
    }

    public SceneObject Object(string path) => Runtime.Find(path) ?? throw new Xunit.Sdk.XunitException($"no object '{path}' in {Runtime.SceneName}");

    public T Component<T>(string path) where T : Component => Object(path).Get<T>() ?? throw new Xunit.Sdk.XunitException($"'{path}' has no {typeof(T).Name}");

    public void Dispose() => Runtime.Dispose();
}
