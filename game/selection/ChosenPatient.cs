using TreatmentRoom.Engine;

namespace TreatmentRoom.Game;

/// <summary>The chosen patient as the store keeps it: key "PatientN" is 1 for patient N and 0 for the others.</summary>
public static class ChosenPatient
{
    public const int Count = 11;

    /// <summary>
    /// The chosen patient's number, 1 to 11. Before any choice (a fresh install, or a level opened
    /// straight from the command line) it is patient 1, who needs no purchase.
    /// </summary>
    public static int Read(PreferenceStore prefs)
    {
        for (int patient = 1; patient <= Count; patient++)
            if (prefs.GetInt(StoredKeys.Patient(patient)) == 1) return patient;
        return 1;
    }
}
