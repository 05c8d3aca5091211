using TreatmentRoom.Engine;

namespace TreatmentRoom.Game;

/// <summary>
/// The level pager: pages through the level cards and, on entry, moves by itself to the card of the
/// next level to play. Its page dots, one per card, follow the focus.
/// </summary>
public sealed class ScrollPatient : SwipePager
{
    public SceneObject?[] Select_Dot = [];

    protected override void OnEnable() => Analytics.CustomEvent("Level_Selection_v_" + App.Version);

    protected override void OnStart()
    {
        base.OnStart();
        MoveTo(Prefs.GetInt(StoredKeys.NextLevel));
    }

    /// <summary>Starts an automatic move to a card in the next frame.</summary>
    public void GoToDesiredPos(int pos) => MoveTo(pos);

    protected override void OnPageTurned() => FollowDots(Select_Dot);

    public void Back() => LoadScene("CharacterSelection");

    /// <summary>A card's play button: opens that card's level scene.</summary>
    public void TASK_Selection(string LevelName) => LoadScene(LevelName);
}
