using System.Text.Json.Nodes;

namespace TreatmentRoom.Engine;

/// <summary>One object of a scene file after prefab expansion.</summary>
public sealed class ObjectEntry
{
    internal ObjectEntry(JsonObject data) => Data = data;

    public required string Path { get; init; }
    /// <summary>The object's keys as the file (and its prefab) gave them, for the scene compiler; a host asks the
    /// validated definition for the art and scenes they name instead.</summary>
    internal JsonObject Data { get; }
    /// <summary>The file this object came from (a prefab's objects name the prefab).</summary>
    public required string File { get; init; }
    /// <summary>Relative references in this object resolve against this path ("" in a scene file).</summary>
    public required string BasePath { get; init; }

    public string Name => Path[(Path.LastIndexOf('/') + 1)..];
    public string? ParentPath => Path.LastIndexOf('/') is var i && i > 0 ? Path[..i] : null;
    internal readonly List<Type> ComponentTypes = new();
}
