using TreatmentRoom.Engine;

namespace TreatmentRoom.Game;

/// <summary>On the level-complete panel: completion event, the next level opened, the tray put away.</summary>
public sealed class LevelCompleteData : Component, ILevelCompletePanel
{
    public int Level_NB;
    public int LevelNumber_;
    public SceneObject? Tray;

    protected override void OnEnable()
    {
        Analytics.CustomEvent("level_complete_v_" + App.Version, new Dictionary<string, object> { ["level_index"] = LevelNumber_ });
        Prefs.SetInt(StoredKeys.Lock(Level_NB), 1);
        Prefs.SetInt(StoredKeys.NextLevel, Level_NB - 1);
        Invoke(nameof(Delay), 0.5f);
    }

    private void Delay()
    {
        if (Tray.Exists()) Tray.SetActive(false);
    }
}
