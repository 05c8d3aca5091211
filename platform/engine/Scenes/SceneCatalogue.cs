using System.Text.Json;
using System.Text.Json.Nodes;

namespace TreatmentRoom.Engine;

/// <summary>
/// The scenes the game knows: every *.json directly in the scenes folder, by file name. Prefabs live
/// in its "prefabs" folder and animation clips in "clips". A name that is not in the catalogue is
/// never turned into a file path. Validated definitions are cached, so a second load is warm.
/// </summary>
public sealed class SceneCatalogue
{
    private readonly Dictionary<string, string> _scenes = new(StringComparer.Ordinal);
    private readonly Dictionary<string, SceneDefinition> _validated = new(StringComparer.Ordinal);
    private readonly Dictionary<string, JsonObject> _prefabs = new(StringComparer.Ordinal);
    private readonly HashSet<string> _found = new(StringComparer.Ordinal);
    private readonly string _folder;

    public SceneCatalogue(string folder, ComponentTypes types)
    {
        _folder = folder;
        Types = types;
        Clips = new ClipLibrary(System.IO.Path.Combine(folder, "clips"));
        Art = ContentFolder(folder, "art");
        Audio = ContentFolder(folder, "audio");
        if (Directory.Exists(folder))
            foreach (var file in Directory.EnumerateFiles(folder, "*.json"))
                _scenes[System.IO.Path.GetFileNameWithoutExtension(file)] = file;
    }

    public ComponentTypes Types { get; }
    public ClipLibrary Clips { get; }

    /// <summary>The game's art and sound folders beside the scenes folder ("art", "audio"), or null where
    /// there is none (scene fixtures of the engine's own tests); scenes name files inside them, checked at load.</summary>
    public string? Art { get; }
    public string? Audio { get; }
    public string Folder => _folder;
    public IEnumerable<string> Names => _scenes.Keys.Order(StringComparer.Ordinal);
    public bool Contains(string name) => _scenes.ContainsKey(name);

    /// <summary>Why <paramref name="name"/> names no file under <paramref name="folder"/> (outside it, or not there),
    /// or null when it does. A file found is taken as there for the rest of the run: the game's content does not
    /// change while it runs, and a busy screen names the same art many times.</summary>
    internal string? NotInFolder(string folder, string name, string what)
    {
        var full = System.IO.Path.GetFullPath(System.IO.Path.Combine(folder, name));
        if (!full.StartsWith(folder + System.IO.Path.DirectorySeparatorChar, StringComparison.Ordinal))
            return $"'{name}' leads outside the {what} folder";
        if (_found.Contains(full)) return null;
        if (!File.Exists(full)) return $"no {what} file '{name}' (looked for {full})";
        _found.Add(full);
        return null;
    }

    private static string? ContentFolder(string scenes, string name)
    {
        var parent = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(scenes));
        var folder = parent is null ? null : System.IO.Path.Combine(parent, name);
        return folder is not null && Directory.Exists(folder) ? folder : null;
    }

    /// <summary>The validated scene, or false with the problems found (none when the name is unknown).</summary>
    public bool TryGet(string name, out SceneDefinition definition, out List<string> problems)
    {
        problems = new List<string>();
        if (_validated.TryGetValue(name, out definition!)) return true;
        if (!_scenes.TryGetValue(name, out var file)) return false;
        definition = Load(name, file, problems)!;
        if (problems.Count > 0) return false;
        _validated[name] = definition;
        return true;
    }

    /// <summary>Parses and validates a scene file without keeping it (tests and tools).</summary>
    public List<string> Check(string name)
    {
        var problems = new List<string>();
        if (!_scenes.TryGetValue(name, out var file)) problems.Add($"Scene '{name}' is not in the scene catalogue.");
        else Load(name, file, problems);
        return problems;
    }

    private SceneDefinition? Load(string name, string file, List<string> problems)
    {
        var display = DisplayName(file);
        JsonObject? root;
        try { root = SceneJson.Parse(File.ReadAllText(file), display, "scene", problems); }
        catch (Exception ex) when (ex is JsonException or IOException or UnauthorizedAccessException)
        {
            problems.Add($"{display}: cannot read the scene: {ex.Message}");
            return null;
        }
        if (root is null) return null;
        var definition = SceneParser.Expand(name, display, root, this, problems);
        if (problems.Count == 0) definition.Plan = SceneCompiler.Compile(definition, this, problems);
        return definition;
    }

    internal string DisplayName(string file) =>
        "scenes/" + System.IO.Path.GetRelativePath(_folder, file).Replace('\\', '/');

    /// <summary>A prefab by name (letters, digits, '-' and '_' only), or null with a problem.</summary>
    internal JsonObject? Prefab(string name, string usedIn, List<string> problems)
    {
        if (_prefabs.TryGetValue(name, out var cached)) return (JsonObject)cached.DeepClone();
        if (name.Length == 0 || !name.All(ch => char.IsAsciiLetterOrDigit(ch) || ch is '-' or '_'))
        {
            problems.Add($"{usedIn}: prefab name '{name}' is not a plain name.");
            return null;
        }
        var file = System.IO.Path.Combine(_folder, "prefabs", name + ".json");
        JsonObject? prefab = null;
        try
        {
            prefab = SceneJson.Parse(File.ReadAllText(file), $"scenes/prefabs/{name}.json", "prefab", problems);
        }
        catch (Exception ex) when (ex is FileNotFoundException or DirectoryNotFoundException)
        {
            problems.Add($"{usedIn}: no prefab '{name}' (scenes/prefabs/{name}.json).");
        }
        catch (Exception ex) when (ex is JsonException or IOException or UnauthorizedAccessException)
        {
            problems.Add($"scenes/prefabs/{name}.json: cannot read the prefab: {ex.Message}");
        }
        // Only good prefabs are kept: a broken one must report its problem to every scene that uses it.
        if (prefab is null) return null;
        _prefabs[name] = prefab;
        return (JsonObject)prefab.DeepClone();
    }
}
