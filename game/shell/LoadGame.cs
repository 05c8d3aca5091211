using TreatmentRoom.Engine;

namespace TreatmentRoom.Game;

/// <summary>The first scene's loader: keeps the screen awake for the whole run and opens the game.</summary>
public sealed class LoadGame : Component
{
    public string SceneName = "";

    protected override void OnStart()
    {
        Runtime.Screen.SleepTimeout = SleepTimeout.NeverSleep;
        LoadScene(SceneName);
    }
}
