namespace TreatmentRoom.Engine;

/// <summary>
/// A reference field the scene must set. With <see cref="When"/> it is required only while one of
/// the named bool fields ("Machine_", or "Special2|Special3") is true in the same component; with
/// <see cref="Count"/> an array must hold at least that many set entries.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class RequiredAttribute : Attribute
{
    public string? When { get; set; }
    public int Count { get; set; } = 1;
}

/// <summary>The referenced object (or each referenced object) must carry a component of this type.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property, AllowMultiple = true)]
public sealed class NeedsAttribute(Type component) : Attribute
{
    public Type Component { get; } = component;
}

/// <summary>A field the scene file cannot set (run-time state that happens to be public).</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class NotInSceneAttribute : Attribute;
