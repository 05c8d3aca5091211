using TreatmentRoom.Engine;

namespace TreatmentRoom.Game;

/// <summary>Shows the figure of the chosen patient each time its object becomes active.</summary>
public sealed class Unlock_Patients : Component
{
    [Required(Count = ChosenPatient.Count)] public SceneObject?[] Patients = [];

    // Figures are only ever shown: the scene starts them all hidden, so the chosen one is alone.
    // With no patient chosen yet patient 1 stands in, so a level never shows a face without a body.
    protected override void OnEnable()
    {
        bool shown = false;
        for (int patient = 1; patient <= ChosenPatient.Count; patient++)
        {
            if (Prefs.GetInt(StoredKeys.Patient(patient)) != 1) continue;
            Patients[patient - 1]!.SetActive(true);
            shown = true;
        }
        if (!shown) Patients[0]!.SetActive(true);
    }
}
