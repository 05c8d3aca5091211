using System.Numerics;

namespace TreatmentRoom.Engine;

/// <summary>
/// A validated scene as building needs it, made once per run: the objects in file order (parents
/// first) with their keys read, each component's factory and the field values to set, already
/// converted, references as indices into the objects built, and the button wiring. Building walks
/// it without reading JSON or looking members up again. It also lists what the scene names outside
/// itself, so a host can prepare that ahead without reading the scene's files.
/// </summary>
internal sealed class ScenePlan(ObjectPlan[] objects, ConnectionPlan[] connections)
{
    public ObjectPlan[] Objects { get; } = objects;
    public ConnectionPlan[] Connections { get; } = connections;

    /// <summary>The art files (paths under the art folder) its sprites and images name, each once, in the order first named.</summary>
    public required string[] Art { get; init; }

    /// <summary>The sounds (names under the audio folder, without ".wav") its audio sources name, each once.</summary>
    public required string[] Sounds { get; init; }

    /// <summary>The other scenes of the catalogue whose names its text fields hold (a loader's next scene), each once.</summary>
    public required string[] Scenes { get; init; }
}

internal sealed class ObjectPlan
{
    public required string Name { get; init; }

    /// <summary>The parent's index in the plan; -1 for a root of the scene.</summary>
    public required int Parent { get; init; }

    public string? Tag { get; init; }
    public bool? Active { get; init; }
    public bool? Keep { get; init; }
    public Vector3? Position { get; init; }
    public Vector3? Euler { get; init; }
    public Vector3? Scale { get; init; }
    public List<ComponentPlan> Components { get; } = new();
}

/// <summary>A component to add, and its fields to set once every component of the scene exists.</summary>
internal sealed class ComponentPlan(Func<Component> create)
{
    public Func<Component> Create { get; } = create;
    public List<FieldPlan> Fields { get; } = new();
}

/// <summary>One field to set and its value for the objects built (a constant, a fresh copy, or a reference).</summary>
/// <remarks>A class, not a struct: lists of the engine's own structs are generic code that ahead-of-time
/// compiled runtime libraries do not hold, which a first load would wait for the JIT to make.</remarks>
internal sealed record FieldPlan(SceneMember Member, Func<SceneObject[], object?> Value);

/// <summary>A click of the button on object <see cref="From"/> calling <see cref="Operation"/> of the <see cref="Component"/> on <see cref="To"/>.</summary>
internal sealed record ConnectionPlan(int From, int To, Type Component, string Operation, Type? ArgType, object? Arg);
