using System.Text.Json.Nodes;

namespace TreatmentRoom.Engine;

/// <summary>A scene file with its prefabs expanded: objects in file order, and the button wiring.</summary>
public sealed class SceneDefinition
{
    public required string Name { get; init; }
    public required string File { get; init; }
    public List<ObjectSpec> Objects { get; } = new();
    public List<ConnectionSpec> Connections { get; } = new();
}

/// <summary>One object of a scene file after prefab expansion.</summary>
public sealed class ObjectSpec
{
    public required string Path { get; init; }
    public required JsonObject Data { get; init; }
    /// <summary>The file this object came from (a prefab's objects name the prefab).</summary>
    public required string File { get; init; }
    /// <summary>Relative references in this object resolve against this path ("" in a scene file).</summary>
    public required string BasePath { get; init; }

    public string Name => Path[(Path.LastIndexOf('/') + 1)..];
    public string? ParentPath => Path.LastIndexOf('/') is var i && i > 0 ? Path[..i] : null;
    internal readonly List<Type> ComponentTypes = new();
}

public sealed class ConnectionSpec
{
    public required string From { get; init; }
    public required string Signal { get; init; }
    public required string To { get; init; }
    public required string Method { get; init; }
    public JsonNode? Arg { get; init; }
    public required string File { get; init; }
}
