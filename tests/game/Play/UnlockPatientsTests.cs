/*
 * Builds a small JSON scene with one Unlock_Patients component and eleven patient figures, then
 * checks which figures are active once the component has read the preference store. Roster makes
 * the scene, Choose fills the store before or after loading, and Shown turns the outcome back into
 * patient numbers. The cases pin down that a stored 1 shows a figure, that patient 1 stands in
 * when no one is chosen, and that the component hides nothing itself.
 */
using TreatmentRoom.Engine;
using static TreatmentRoom.Game.Tests.Play.Fixtures;

namespace TreatmentRoom.Game.Tests.Play;

public class UnlockPatientsTests
{
    /// <summary>
    /// The figures argument shortens only the Patients list. All eleven objects are still made, so
    /// a list of ten is too short without naming a missing object.
    /// </summary>
    private static string Roster(int figures = 11, int shownAtStart = 0) => Scene([
        Camera(),
        $$"""
        { "path": "Roster", "components": [ { "type": "Unlock_Patients",
          "Patients": [{{string.Join(", ", Enumerable.Range(1, figures).Select(p => $"\"Patient{p}\""))}}] } ] }
        """,
        .. Enumerable.Range(1, 11).Select(p => $$"""{ "path": "Patient{{p}}", "active": {{B(p == shownAtStart)}} }""")]);

    private static int[] Shown(PlayRig rig) =>
        Enumerable.Range(1, 11).Where(p => rig.Active("Patient" + p)).ToArray();

    /// <summary>
    /// Writes 0 for the other ten patients too, so a second call replaces the earlier choice
    /// instead of adding to it.
    /// </summary>
    private static Action<PreferenceStore> Choose(int patient) => store =>
    {
        for (int p = 1; p <= 11; p++) store.SetInt("Patient" + p, p == patient ? 1 : 0);
    };

    public static TheoryData<int, int[]> Choices => new()
    {
        { 1, [1] },
        { 5, [5] },
        { 11, [11] },
        { 0, [1] },
    };

    [Theory]
    [MemberData(nameof(Choices))]
    public void Only_the_chosen_patient_is_shown(int chosen, int[] shown)
    {
        using var rig = new PlayRig(Roster(), chosen > 0 ? Choose(chosen) : null).Load();
        Assert.Equal(shown, Shown(rig));
    }

    public static TheoryData<string, int, int[]> StoredValues => new()
    {
        { "a figure the scene shows stays shown", 3, [3, 7] },
        { "a value other than 1 chooses no one, so patient 1 stands in", 0, [1] },
    };

    [Theory]
    [MemberData(nameof(StoredValues))]
    public void Nothing_is_hidden_and_only_a_stored_1_shows(string name, int shownAtStart, int[] shown)
    {
        _ = name;
        using var rig = new PlayRig(Roster(shownAtStart: shownAtStart), store =>
        {
            // Patients 2 and 4 hold values that are set but are not 1, so neither may appear in
            // the expected lists.
            store.SetInt(StoredKeys.Patient(2), 2);
            store.SetInt(StoredKeys.Patient(4), -1);
            if (shownAtStart > 0) store.SetInt(StoredKeys.Patient(7), 1);
        }).Load();
        Assert.Equal(shown, Shown(rig));
    }

    [Fact]
    public void Each_activation_reads_the_store_again()
    {
        using var rig = new PlayRig(Roster(), Choose(2)).Load();
        var roster = rig.Object("Roster");
        roster.SetActive(false);
        Choose(9)(rig.Services.Prefs);
        // Activation does not hide figures, so patient 2 is put away by hand; left active, the
        // result would be [2, 9].
        rig.Object("Patient2").SetActive(false);

        roster.SetActive(true);
        Assert.Equal([9], Shown(rig));
    }

    [Fact]
    public void The_roster_needs_eleven_figures()
    {
        using var rig = new PlayRig(Roster(figures: 10));
        Assert.Contains(rig.Check(), p => p.Contains("field 'Patients' needs at least 11 objects (has 10)"));
    }
}
