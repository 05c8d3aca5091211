namespace TreatmentRoom.Engine.Tests;

/// <summary>Writes "on pause" = 1 to the store when the app goes to the background.</summary>
public sealed class PauseSaver : Component
{
    protected override void OnApplicationPause(bool paused)
    {
        if (paused) Prefs.SetInt("on pause", 1);
    }
}
