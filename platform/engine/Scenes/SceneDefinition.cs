namespace TreatmentRoom.Engine;

/// <summary>A scene file with its prefabs expanded: objects in file order, and the button wiring.</summary>
public sealed class SceneDefinition
{
    public required string Name { get; init; }
    public required string File { get; init; }
    public List<ObjectEntry> Objects { get; } = new();
    public List<ConnectionEntry> Connections { get; } = new();

    /// <summary>The art files (paths under the art folder) its sprites and images name, each once, in the order first
    /// named; empty until the definition has validated.</summary>
    public IReadOnlyList<string> Art => Plan?.Art ?? [];

    /// <summary>The sounds (names under the audio folder, without ".wav") its audio sources name, each once; empty
    /// until the definition has validated.</summary>
    public IReadOnlyList<string> Sounds => Plan?.Sounds ?? [];

    /// <summary>The other scenes of the catalogue whose names its text fields hold (a loader's next scene), each once,
    /// in the order first named: the ones it is likely to open. Empty until the definition has validated.</summary>
    public IReadOnlyList<string> NamedScenes => Plan?.Scenes ?? [];

    /// <summary>What building needs, made by validation; null until the definition has validated.</summary>
    internal ScenePlan? Plan { get; set; }
}
