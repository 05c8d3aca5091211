/*
 * Each button handler passes its fixed number to Choose, which rewrites the stored flags that
 * ChosenPatient.Read later scans.
 */
using TreatmentRoom.Engine;

namespace TreatmentRoom.Game;

/// <summary>The patient buttons: remembers the chosen patient and opens the level selection.</summary>
public sealed class PatientSelect : Component
{
    public void Select_Patient1() => Choose(1);
    public void Select_Patient2() => Choose(2);
    public void Select_Patient3() => Choose(3);
    public void Select_Patient4() => Choose(4);
    public void Select_Patient5() => Choose(5);
    public void Select_Patient6() => Choose(6);
    public void Select_Patient7() => Choose(7);
    public void Select_Patient8() => Choose(8);
    public void Select_Patient9() => Choose(9);
    public void Select_Patient10() => Choose(10);
    public void Select_Patient11() => Choose(11);

    private void Choose(int patient)
    {
        // Clearing the others matters: ChosenPatient.Read returns the lowest number flagged 1, so
        // a flag left on patient 2 would hide a choice of 5.
        for (int p = 1; p <= ChosenPatient.Count; p++)
            Prefs.SetInt(StoredKeys.Patient(p), p == patient ? 1 : 0);
        LoadScene("LevelSelection");
    }
}
