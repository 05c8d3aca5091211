namespace TreatmentRoom.Engine;

/// <summary>The referenced object (or each referenced object) must carry a component of this type.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property, AllowMultiple = true)]
public sealed class NeedsAttribute(Type component) : Attribute
{
    public Type Component { get; } = component;
}
