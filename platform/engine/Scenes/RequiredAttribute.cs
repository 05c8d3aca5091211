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
