namespace TreatmentRoom.Engine.Tests;

/// <summary>A single instance that registers itself when first loaded, as the game's managers do.</summary>
public sealed class Registrant : Component
{
    public bool Registered;

    protected override void OnAwake() => Registered = true;
}
