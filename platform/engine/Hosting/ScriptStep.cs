namespace TreatmentRoom.Engine;

/// <summary>One parsed step of a script; which fields matter depends on <see cref="Kind"/>.</summary>
internal sealed class ScriptStep
{
    public required string Kind { get; init; }
    public required int Number { get; init; }
    public required string Description { get; init; }

    /// <summary>press: "Component.Operation" or an object path; scene: the scene name.</summary>
    public string Target { get; init; } = "";

    /// <summary>press of an operation: set when the target is "Component.Operation".</summary>
    public string? Component { get; init; }
    public string? Operation { get; init; }

    /// <summary>press of an operation: the wired argument to match (string or int), null for any.</summary>
    public object? Arg { get; init; }

    public string From { get; init; } = "";
    public string To { get; init; } = "";

    /// <summary>treat: how many drops; -1 for "all".</summary>
    public int Count { get; init; }

    /// <summary>treat: whether the last drop waits for its step to finish.</summary>
    public bool Finish { get; init; } = true;

    public double Seconds { get; init; }
    public float Pixels { get; init; }
}
