using System.Diagnostics.CodeAnalysis;

namespace TreatmentRoom.Engine;

public static class SceneObjectExtensions
{
    /// <summary>Set and not destroyed: the game's "exists" test.</summary>
    public static bool Exists([NotNullWhen(true)] this SceneObject? obj) => obj is { Destroyed: false };

    public static bool Exists([NotNullWhen(true)] this Component? component) => component is { Owner.Destroyed: false };

    /// <summary>Switches the object on or off when it exists; an empty or destroyed reference is left alone.</summary>
    public static void SetActiveIfExists(this SceneObject? obj, bool active)
    {
        if (obj.Exists()) obj.SetActive(active);
    }
}
