using TreatmentRoom.Engine;

namespace TreatmentRoom.Game;

/// <summary>
/// The patient pager: the level pager's paging, plus page dots that follow the focus, only the
/// focused page pressable and only the focused patient animating.
/// </summary>
public sealed class ScrollView : SwipePager
{
    private const int DotCount = 11;

    [Required(Count = DotCount)] public SceneObject?[] Select_Dot = [];
    [Required, Needs(typeof(Animator))] public SceneObject?[] Patients_Anim = [];
    [Required] public SceneObject?[] Clickable = [];

    protected override void OnEnable() => Analytics.CustomEvent("Character_Selection_v_" + App.Version);

    /// <summary>Asks for an automatic move to a page; it starts once a touch has ended as a tap.</summary>
    public void GoToDesiredPos(int pos)
    {
        desiredPos = PageInRange(pos);
        btnClicked = true;
    }

    public void Back() => LoadScene("MainScene");

    public void Select_Level(string LevelName) => LoadScene(LevelName);

    protected override void BeforeTouchTracking()
    {
        for (int i = 0; i < Clickable.Length; i++)
            if (Clickable[i].Exists()) Clickable[i]!.SetActive(false);
        Clickable[counter]!.SetActive(true);

        for (int i = 0; i < Patients_Anim.Length; i++)
            if (Patients_Anim[i].Exists()) Patients_Anim[i]!.Get<Animator>()!.Enabled = false;
        Patients_Anim[counter]!.Get<Animator>()!.Enabled = true;
    }

    protected override void OnPageTurned() => FollowDots(Select_Dot);
}
