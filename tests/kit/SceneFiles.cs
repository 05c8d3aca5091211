using System.Reflection;
using TreatmentRoom.Engine;

namespace TreatmentRoom.TestKit;

/// <summary>
/// A scratch content folder a test writes its own scenes, prefabs, clips, art and sounds into, laid
/// out as the game's content folder is ("scenes", "scenes/prefabs", "scenes/clips", "art", "audio").
/// Write everything before the run that reads it starts.
/// </summary>
public sealed class SceneFiles : IDisposable
{
    private readonly TempFolder _folder = new();
    private bool _closed;

    public SceneFiles()
    {
        Directory.CreateDirectory(Path.Combine(ScenesFolder, "prefabs"));
        Directory.CreateDirectory(Path.Combine(ScenesFolder, "clips"));
    }

    public string Root => _folder.Path;
    public string ScenesFolder => Path.Combine(Root, "scenes");

    /// <summary>A path inside the folder, for other files a test writes (scripts, dumps, data folders).</summary>
    public string File(string name) => _folder.File(name);

    /// <summary>A game of the test's own over this folder: the components of <paramref name="components"/> and the engine's.</summary>
    public GameDescription Game(Assembly components, IReadOnlyList<ScriptStepKind>? steps = null) => new()
    {
        Title = "Fixture game", FirstScene = "Test", DataFolderName = "treatment-room-fixtures", ContentFolder = Root,
        Components = components, ScriptSteps = steps ?? [],
    };

    public SceneFiles Scene(string name, string json) => Write(Path.Combine(ScenesFolder, name + ".json"), json);

    public SceneFiles Prefab(string name, string json) => Write(Path.Combine(ScenesFolder, "prefabs", name + ".json"), json);

    public SceneFiles Clip(string name, string json) => Write(Path.Combine(ScenesFolder, "clips", name + ".json"), json);

    /// <summary>An art file, named as scenes name it; with any art present, scenes are checked to name only art that is there.</summary>
    public SceneFiles Art(string name) => Write(Path.Combine(Root, "art", name), "<svg xmlns='http://www.w3.org/2000/svg' viewBox='0 0 1 1'/>");

    /// <summary>A sound, named as scenes name it (without ".wav").</summary>
    public SceneFiles Sound(string name) => Write(Path.Combine(Root, "audio", name + ".wav"), "RIFF");

    /// <summary>Copies another scenes folder's prefabs and clips, and the scenes named, so fixture scenes can use them.</summary>
    public SceneFiles CopyFrom(string scenesFolder, params IEnumerable<string> scenes)
    {
        foreach (var sub in new[] { "prefabs", "clips" })
            foreach (var file in Directory.EnumerateFiles(Path.Combine(scenesFolder, sub), "*.json"))
                Write(Path.Combine(ScenesFolder, sub, Path.GetFileName(file)), System.IO.File.ReadAllText(file));
        foreach (var name in scenes)
            Scene(name, System.IO.File.ReadAllText(Path.Combine(scenesFolder, name + ".json")));
        return this;
    }

    /// <summary>A run has read the catalogue: files written after this would not be in it.</summary>
    internal void Close() => _closed = true;

    private SceneFiles Write(string file, string text)
    {
        if (_closed) throw new InvalidOperationException("write scene files before the run that reads them starts");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        System.IO.File.WriteAllText(file, text);
        return this;
    }

    public void Dispose() => _folder.Dispose();
}
