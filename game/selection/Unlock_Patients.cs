using TreatmentRoom.Engine;

namespace TreatmentRoom.Game;

/// <summary>Shows the figure of the chosen patient each time its object becomes active.</summary>
public sealed class Unlock_Patients : Component
{
    private const int PatientCount = 11;

    private static readonly string[] PatientKeys =
    {
        "Patient1", "Patient2", "Patient3", "Patient4", "Patient5", "Patient6",
        "Patient7", "Patient8", "Patient9", "Patient10", "Patient11",
    };

    [Required(Count = PatientCount)] public SceneObject?[] Patients = [];

    // Figures are only ever shown: the scene starts them all hidden, so the chosen one is alone.
    protected override void OnEnable()
    {
        for (int patient = 1; patient <= PatientCount; patient++)
            if (Prefs.GetInt(PatientKeys[patient - 1]) == 1) Patients[patient - 1]!.SetActive(true);
    }
}
