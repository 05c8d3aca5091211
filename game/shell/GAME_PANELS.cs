/*
 * Pausing sets the static time scale to 0, so resuming and each scene change here first set it
 * back to 1.
 */
using TreatmentRoom.Engine;

namespace TreatmentRoom.Game;

/// <summary>A level's panel controller: start event, pause and resume, restart, back and next.</summary>
public sealed class GAME_PANELS : Component
{
    public int LevelNumber_;
    [Required] public SceneObject Pause_Panel = null!;

    protected override void OnEnable() =>
        Analytics.CustomEvent("level_start_v_" + App.Version, new Dictionary<string, object> { ["level_index"] = LevelNumber_ });

    public void Pause()
    {
        Pause_Panel.SetActive(true);
        GameTime.Scale = 0;
    }

    public void Resume()
    {
        GameTime.Scale = 1;
        Pause_Panel.SetActive(false);
    }

    public void Restart()
    {
        // Without this, a restart from the pause panel would carry the stopped time into the
        // reloaded level.
        GameTime.Scale = 1;
        LoadScene(SceneName);
    }

    public void GoBack()
    {
        GameTime.Scale = 1;
        LoadScene("LevelSelection");
    }

    public void Next()
    {
        GameTime.Scale = 1;
        // LevelCompleteData stores NextLevel, which the level pager reads on entry to move to that
        // card.
        LoadScene("LevelSelection");
    }
}
