namespace TreatmentRoom.Engine;

/// <summary>A field the scene file cannot set (run-time state that happens to be public).</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class NotInSceneAttribute : Attribute;
