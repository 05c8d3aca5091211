namespace TreatmentRoom.Engine;

/// <summary>A scene file with its prefabs expanded: objects in file order, and the button wiring.</summary>
public sealed class SceneDefinition
{
    public required string Name { get; init; }
    public required string File { get; init; }
    public List<ObjectEntry> Objects { get; } = new();
    public List<ConnectionEntry> Connections { get; } = new();

    /// <summary>What building needs, made by validation; null until the definition has validated.</summary>
    internal ScenePlan? Plan { get; set; }
}
