namespace TreatmentRoom.Engine.Tests;

/// <summary>A requirement conditioned on a flag the class does not have.</summary>
public sealed class Misnamed : Component
{
    public bool Machine_;
    [Required(When = "Machne_")] public SceneObject? Machine;
}
