namespace TreatmentRoom.Engine.Tests;

/// <summary>References a scene must set: always, only with a flag, and three of them with either of two flags.</summary>
public sealed class Needy : Component
{
    [Required] public SceneObject? Must;
    public bool Machine_;
    [Required(When = "Machine_")] public SceneObject? Machine;
    public bool Special2;
    public bool Special3;
    [Required(When = "Special2|Special3", Count = 3)] public SceneObject?[] Bandages = [];
}
