namespace TreatmentRoom.Engine;

public static class SceneObjectExtensions
{
    /// <summary>Set and not destroyed: the game's "exists" test.</summary>
    public static bool Exists(this SceneObject? obj) => obj is { Destroyed: false };

    public static bool Exists(this Component? component) => component is { Owner.Destroyed: false };
}
