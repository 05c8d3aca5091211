using TreatmentRoom.Engine;

namespace TreatmentRoom.Game;

/// <summary>
/// The level pager: pages through the level cards and, on entry, moves by itself to the card of the
/// next level to play.
/// </summary>
public sealed class ScrollPatient : SwipePager
{
    protected override void OnEnable() => Analytics.CustomEvent("Level_Selection_v_" + App.Version);

    protected override void OnStart()
    {
        base.OnStart();
        desiredPos = PageInRange(Prefs.GetInt(StoredKeys.NextLevel));
        isTapped = true;
        btnClicked = true;
    }

    /// <summary>Starts an automatic move to a card in the next frame.</summary>
    public void GoToDesiredPos(int pos)
    {
        desiredPos = PageInRange(pos);
        isTapped = true;
        btnClicked = true;
    }

    public void Back() => LoadScene("CharacterSelection");

    /// <summary>A card's play button: opens that card's level scene.</summary>
    public void TASK_Selection(string LevelName) => LoadScene(LevelName);
}
