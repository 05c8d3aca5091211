/*
 * Invokes the Select_Patient operations by name on a bare PatientSelect, then checks the stored
 * flags and the scene that opens.
 */
using TreatmentRoom.Engine;

namespace TreatmentRoom.Game.Tests.Selection;

public class PatientChoiceTests
{
    public static TheoryData<int> Patients => new() { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11 };

    [Theory]
    [MemberData(nameof(Patients))]
    public void Choosing_a_patient_stores_it_alone_and_opens_the_level_selection(int patient)
    {
        using var run = new GameRun();
        // The flags start at 1, so the test passes only if choosing clears the other ten.
        for (int p = 1; p <= 11; p++) run.Prefs.SetInt("Patient" + p, 1);
        var choice = new PatientSelect();
        run.Runtime.CreateObject("Patients").Add(choice);

        Operations.Find(typeof(PatientSelect), "Select_Patient" + patient)!(choice);
        for (int p = 1; p <= 11; p++) Assert.Equal(p == patient ? 1 : 0, run.Prefs.GetInt("Patient" + p));
        run.Tick(1);
        Assert.Equal("LevelSelection", run.Runtime.SceneName);
    }
}
