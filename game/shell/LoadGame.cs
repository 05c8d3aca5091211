using TreatmentRoom.Engine;

namespace TreatmentRoom.Game;

/// <summary>The first scene's loader: keeps the screen awake for the whole run and opens the game.</summary>
public sealed class LoadGame : Component
{
    // The setting keeps its scene-data name although the engine's name of the loaded scene is also
    // called so; inside this component the name always means the scene to open.
    public new string SceneName = "";

    protected override void OnStart()
    {
        Runtime.Screen.SleepTimeout = SleepTimeout.NeverSleep;
        LoadScene(SceneName);
    }
}
