using TreatmentRoom.Engine.Tests.Services;
using TreatmentRoom.Game;

namespace TreatmentRoom.Engine.Tests.Hosting;

/// <summary>
/// A run over fixture scenes written to a temp folder, built by <see cref="GameSession"/> the way a
/// host builds it, with this assembly's fixture components and a fresh data folder.
/// </summary>
public sealed class HostRig : IDisposable
{
    public const float Dt = 1f / 60;

    private readonly TempFolder _folder = new();
    private GameSession? _session;

    public HostRig()
    {
        ScenesDir = Path.Combine(_folder.Path, "scenes");
        DataDir = Path.Combine(_folder.Path, "data");
        Directory.CreateDirectory(Path.Combine(ScenesDir, "clips"));
        Clip("slide", """{ "length": 1, "tracks": [ { "path": ".", "property": "position", "keys": [[0, [4, -3]], [1, [7, -3]]] } ] }""");
    }

    /// <summary>The fixture game: this assembly's components over the fixture scenes, with the game's treat step.</summary>
    public GameDescription Game => new()
    {
        Title = "Fixture game", FirstScene = "Level", DataFolderName = "treatment-room-fixtures", ContentFolder = _folder.Path,
        Components = typeof(HostRig).Assembly, ScriptSteps = TreatmentRoomGame.Description.ScriptSteps,
    };

    public string ScenesDir { get; }
    public string DataDir { get; }
    public StringWriter Terminal { get; } = new();
    public string File(string name) => _folder.File(name);

    public Runtime Runtime => (_session ?? throw new InvalidOperationException("Start a scene first.")).Runtime;

    public HostRig Scene(string name, string json)
    {
        System.IO.File.WriteAllText(Path.Combine(ScenesDir, name + ".json"), json);
        return this;
    }

    public HostRig Clip(string name, string json)
    {
        System.IO.File.WriteAllText(Path.Combine(ScenesDir, "clips", name + ".json"), json);
        return this;
    }

    public RunOptions Options(string scene, int? frames = null, string? script = null, string? dump = null) => new()
    {
        Scene = scene, DataDir = DataDir, ScenesDir = ScenesDir, Frames = frames, ScriptFile = script, DumpStateFile = dump,
    };

    /// <summary>Opens the session and loads <paramref name="scene"/>, failing the test if it does not load.</summary>
    public HostRig Start(string scene)
    {
        _session = new GameSession(Options(scene), Game, terminal: Terminal);
        Assert.True(_session.LoadFirstScene(out var error), error);
        return this;
    }

    /// <summary>Plays a script to its end (or failure) with the host's frame order; returns the frames ticked.</summary>
    public int Play(ScriptRunner script, int maxFrames = 20000)
    {
        int frames = 0;
        while (true)
        {
            script.Step(Runtime);
            if (script.Done || script.Failed) return frames;
            Assert.True(frames < maxFrames, $"the script was still at {script.RunningStep} after {maxFrames} frames");
            Runtime.Tick(Dt);
            frames++;
        }
    }

    public ScriptRunner Play(string json, out int frames)
    {
        var script = Parse(json);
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

    public static ScriptRunner Parse(string json)
    {
        Assert.True(ScriptRunner.TryParse(json, "test", TreatmentRoomGame.Description.ScriptSteps, out var script, out var error), error);
        return script;
    }

    public void Ticks(int n)
    {
        for (int i = 0; i < n; i++) Runtime.Tick(Dt);
    }

    public T Get<T>(string path) where T : Component =>
        Runtime.Find(path)?.Get<T>() ?? throw new Xunit.Sdk.XunitException($"no {typeof(T).Name} on '{path}'");

    public void Dispose()
    {
        _session?.Dispose();
        _folder.Dispose();
    }
}
