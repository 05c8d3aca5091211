/*
 * Checks that a close-up's sprites are tinted with the colours of the patient chosen in the
 * preferences. The preferences are written while the rig is built, before Load brings the scene
 * in, so the component finds them when it starts. Each palette holds eleven colours, and patient p
 * is expected to use entry p - 1.
 */
using TreatmentRoom.Engine;
using static TreatmentRoom.Game.Tests.Play.Fixtures;

namespace TreatmentRoom.Game.Tests.Play;

public class PatientColoursTests
{
    /// <summary>
    /// The four palettes use different channels, so a layer painted from the wrong list or the
    /// wrong entry fails the comparison. For patient 11 the tone is #0B0000, the shirt #00000B, the
    /// shorts #000B00 and the hair #0B0B00.
    /// </summary>
    private static readonly string[] Tones = Enumerable.Range(1, 11).Select(p => $"#{p:X2}0000").ToArray();
    private static readonly string[] Shirts = Enumerable.Range(1, 11).Select(p => $"#0000{p:X2}").ToArray();
    private static readonly string[] Shorts = Enumerable.Range(1, 11).Select(p => $"#00{p:X2}00").ToArray();
    private static readonly string[] Hair = Enumerable.Range(1, 11).Select(p => $"#{p:X2}{p:X2}00").ToArray();

    private static string List(string[] colours) => string.Join(", ", colours.Select(c => $"\"{c}\""));

    private static string CloseUp() => Scene([
        Camera(),
        $$"""
        { "path": "CloseUp", "components": [ { "type": "Patient_Colours",
          "Skin": ["CloseUp/Arm", "CloseUp/Hand"], "Hair": ["CloseUp/Fringe"], "Shirt": ["CloseUp/Sleeve"], "Shorts": ["CloseUp/Hem"],
          "Skin_Tones": [{{List(Tones)}}], "Shirt_Colours": [{{List(Shirts)}}], "Shorts_Colours": [{{List(Shorts)}}], "Hair_Colours": [{{List(Hair)}}] } ] }
        """,
        """{ "path": "CloseUp/Arm", "sprite": "closeups/arm-skin.svg" }""",
        """{ "path": "CloseUp/Hand", "sprite": "closeups/arm-skin.svg" }""",
        """{ "path": "CloseUp/Sleeve", "sprite": "closeups/arm-clothes.svg" }""",
        """{ "path": "CloseUp/Hem", "sprite": "closeups/leg-clothes.svg" }""",
        """{ "path": "CloseUp/Fringe", "sprite": "closeups/ear-hair.svg" }""",
        """{ "path": "CloseUp/Line", "sprite": "closeups/arm-line.svg" }"""]);

    private static Color Colour(PlayRig rig, string path) => rig.Object(path).Get<SpriteRenderer>()!.Color;

    /// <summary>
    /// Pairs of the chosen patient and the patient whose colours are expected. In the row { 0, 1 }
    /// no preference is set to 1, and the first patient's colours must appear.
    /// </summary>
    public static TheoryData<int, int> Choices => new()
    {
        { 1, 1 },
        { 7, 7 },
        { 11, 11 },
        { 0, 1 },
    };

    [Theory]
    [MemberData(nameof(Choices))]
    public void The_skin_hair_shirt_and_shorts_layers_take_the_chosen_patients_colours(int chosen, int painted)
    {
        using var rig = new PlayRig(CloseUp(), store =>
        {
            for (int p = 1; p <= 11; p++) store.SetInt("Patient" + p, p == chosen ? 1 : 0);
        }).Load();

        Assert.True(Color.TryParse(Tones[painted - 1], out var tone));
        Assert.True(Color.TryParse(Shirts[painted - 1], out var shirt));
        Assert.True(Color.TryParse(Shorts[painted - 1], out var shorts));
        Assert.True(Color.TryParse(Hair[painted - 1], out var hair));
        Assert.Equal(tone, Colour(rig, "CloseUp/Arm"));
        Assert.Equal(tone, Colour(rig, "CloseUp/Hand"));
        Assert.Equal(shirt, Colour(rig, "CloseUp/Sleeve"));
        Assert.Equal(shorts, Colour(rig, "CloseUp/Hem"));
        Assert.Equal(hair, Colour(rig, "CloseUp/Fringe"));
        // The line sprite is in none of the component's lists, so it must keep plain white.
        Assert.Equal(Color.White, Colour(rig, "CloseUp/Line"));
    }
}
