/*
 * Runs the same checks over MainPoint, MainPoint2 and MainPointStart by passing the component's
 * type name and JSON fields as theory data. Two tests load the scene and drive a tool onto
 * "Point": one with a tag the point does not accept, one whose tool is destroyed halfway through a
 * hand-over. The third never loads the scene and only reads the problems that validation reports.
 * Step builds the scene in each case, so the rows differ only in the fields they add.
 */
using System.Numerics;
using static TreatmentRoom.Game.Tests.Play.Fixtures;

namespace TreatmentRoom.Game.Tests.Play;

/// <summary>What the three kinds of treatment point share: the tag test and the scene's duties.</summary>
public class PointRulesTests
{
    private const string MainPointFields = PointRefs + ", \"Default\": true, \"Last\": true, \"Time\": 1";
    private const string BandageFields = PointRefs + ", \"Clock\": \"Clock\", \"Cut\": \"Cut\", \"Default\": true, \"Time\": 1";
    private const string StartFields = StartRefs + ", \"Time\": 1, \"Time2\": 1";

    /// <summary>
    /// Each row sets waits of one second, so a step started by mistake would show its results
    /// within the four seconds the test waits.
    /// </summary>
    public static TheoryData<string, string> Points => new()
    {
        { "MainPoint", MainPointFields },
        { "MainPoint2", BandageFields },
        { "MainPointStart", StartFields },
    };

    [Theory]
    [MemberData(nameof(Points))]
    public void A_tool_with_another_tag_passes_through_the_point(string type, string fields)
    {
        using var rig = new PlayRig(Step(type, fields)).Load();
        // Only Cream is left in play. It carries the tag "Cream" while the point's Name is
        // "Cotton", so the drop reaches the trigger but must not match.
        rig.Object("Cotton").SetActive(false);
        rig.Object("Cream").SetActive(true);
        // The type is known only as a string here, so the component is found by its type name;
        // Single throws unless exactly one matches.
        var point = rig.Runtime.Find("Point")!.Components.Single(c => c.GetType().Name == type);

        rig.Drop("Cream", "Point");
        // The tool is first moved a little within the point's box and then carried out of it, so
        // staying and leaving are covered as well as entering.
        rig.Hold(rig.At("Point") + new Vector2(0.3f, 0));
        rig.Hold(new Vector2(-6, 0));
        rig.Release(new Vector2(-6, 0));
        rig.Until(rig.Now + 4);

        Assert.True(rig.Active("Cream"));
        Assert.True(rig.Active("Point/Untreated"));
        Assert.False(rig.Active("Point/Next"));
        Assert.False(rig.Active("Point/Treated"));
        // A null clip shows that the tray was never started, and the pending check shows that
        // nothing is still waiting to run later.
        Assert.Null(rig.Clip("Tray"));
        Assert.False(rig.Runtime.DelayedCalls.HasPending(point));
    }

    public static TheoryData<string, string, double, bool> GoneTools => new()
    {
        // component, fields, when the used tool is destroyed (s after the arrival), tray shown at the end
        // MainPoint: gone after the tray went out, so the swap hides the tray and stops there.
        { "MainPoint", PointRefs + ", \"Last\": true, \"Time\": 1", 1.5, false },
        // MainPoint2: gone before the tray goes out, so the tray moves out and nothing is swapped.
        { "MainPoint2", PointRefs + ", \"Clock\": \"Clock\", \"Last\": true, \"Time\": 1", 0.5, true },
    };

    [Theory]
    [MemberData(nameof(GoneTools))]
    public void A_hand_over_whose_used_tool_is_gone_swaps_nothing_and_ends(string type, string fields, double goneAt, bool trayShown)
    {
        using var rig = new PlayRig(Step(type, fields)).Load();
        var point = rig.Runtime.Find("Point")!.Components.Single(c => c.GetType().Name == type);
        double arrival = rig.Drop("Cotton", "Point");
        rig.Until(arrival + goneAt);
        // With Time 1 the tray is sent out 1 s after the arrival and the swap is due at 2 s.
        // Destroying the tool at 1.5 s therefore falls between the two, while 0.5 s comes before
        // both.
        rig.Runtime.Destroy(rig.Object("Cotton"));
        rig.Until(arrival + 4);

        Assert.Equal("OUT", rig.Clip("Tray"));
        Assert.Equal(trayShown, rig.Active("Tray"));
        Assert.True(rig.Active("Point/Glow"));
        Assert.False(rig.Active("Point/Treated"));
        Assert.False(rig.Active("Cream"));
        Assert.False(rig.Active("Point/Next"));
        Assert.False(rig.Runtime.DelayedCalls.HasPending(point));
        Assert.Empty(rig.Services.Log.Errors);
    }

    /// <summary>
    /// The rows set "Tray" themselves where they need it, because the test turns off the one Step
    /// would add. A missing tray is a problem for a returning step and for a start step, but not
    /// for a hand-over step.
    /// </summary>
    public static TheoryData<string, string, string, string> Wiring => new()
    {
        // case, component, fields, the problem expected ("" for a valid scene)
        { "returning step without a tray", "MainPoint", PointRefs + ", \"Default\": true", "field 'Tray' must be set when Default is set" },
        { "hand-over step without a tray", "MainPoint", PointRefs + ", \"Last\": true", "" },
        { "machine step without a machine", "MainPoint", PointRefs + ", \"Last\": true, \"Machine_\": true", "field 'Machine' must be set when Machine_ is set" },
        { "machine without clips", "MainPoint", PointRefs + ", \"Machine_\": true, \"Machine\": \"Clock\"", "field 'Machine': refers to 'Clock', which has no Animation component" },
        { "falling body without a body", "MainPoint", PointRefs + ", \"Rigidbody\": \"Clock\"", "field 'Rigidbody': refers to 'Clock', which has no Rigidbody2D component" },
        { "animated look without an animator", "MainPoint", "\"ObjectAnim\": \"Clock\"", "field 'ObjectAnim': refers to 'Clock', which has no Animator component" },
        { "bandage stages short of three", "MainPoint2", PointRefs + ", \"Special3\": true, \"Bandage\": [\"Bandage0\", \"Bandage1\"]", "field 'Bandage' needs at least 3 objects when Special2 or Special3 is set (has 2)" },
        { "three bandage stages", "MainPoint2", PointRefs + ", \"Special2\": true, \"Bandage\": [\"Bandage0\", \"Bandage1\", \"Bandage2\"]", "" },
        { "no bandage stages without a stage flag", "MainPoint2", PointRefs, "" },
        { "cut without a sprite", "MainPoint2", PointRefs + ", \"Cut\": \"Clock\"", "field 'Cut': refers to 'Clock', which has no SpriteRenderer component" },
        { "tray without clips", "MainPoint", PointRefs + ", \"Default\": true, \"Tray\": \"Clock\"", "field 'Tray': refers to 'Clock', which has no Animation component" },
        { "start step without its next stage", "MainPointStart", "\"Tray\": \"Tray\", \"Time\": 1", "field 'Step2' must be set" },
        { "start step without a tray", "MainPointStart", StartFields, "field 'Tray' must be set" },
        { "start step", "MainPointStart", StartFields + ", \"Tray\": \"Tray\"", "" },
    };

    [Theory]
    [MemberData(nameof(Wiring))]
    public void A_scene_is_checked_for_what_the_step_needs(string name, string type, string fields, string problem)
    {
        _ = name;
        // There is no Load here: Check reads the scene file that the constructor wrote, so a
        // faulty scene can be examined without running it.
        using var rig = new PlayRig(Step(type, fields, withTray: false));
        var problems = rig.Check();
        // A valid scene must give no problems at all. A faulty one must give a single message that
        // holds the expected text, the object's path and the component type together; other
        // messages may stand beside it.
        if (problem.Length == 0) Assert.Empty(problems);
        else Assert.Contains(problems, p => p.Contains(problem) && p.Contains("'Point'") && p.Contains(type));
    }
}
