/*
 * Writes a small scene that shows the letters and, 160 px below them, a row of '?', once per face,
 * then compares the two rows pixel by pixel in a screenshot. A letter missing from the atlas would
 * look like the '?' under it, so rows that are nearly equal mean failure.
 */
using SkiaSharp;
using TreatmentRoom.Desktop.Tests.Harness;

namespace TreatmentRoom.Desktop.Tests;

/// <summary>
/// The shipped faces draw the letters a translation needs: Polish and Turkish letters come out as
/// themselves, not as the '?' raylib puts in place of a character the atlas lacks.
/// </summary>
public sealed class TextFaceTests(WindowFixture fixture) : WindowTests(fixture)
{
    private const string Scene = "HostLetterCheck";
    private const string Letters = "ąęłńśźż ğışİ";
    /// <summary>
    /// Must stay the same colour as the "#2E3A59" written into the scene, or no ink is found.
    /// </summary>
    private static readonly SKColor Navy = new(0x2E, 0x3A, 0x59);

    private GameInstall Prepared()
    {
        var install = Fixture.Copy;
        var file = Path.Combine(install.Scenes, Scene + ".json");
        // The scene stays in the fixture's copy, so it is written once and reused.
        if (File.Exists(file)) return install;
        // Four rows of 160 design px from the top: the letters and '?' in their places, in each face.
        var stand = new string([.. Letters.Select(c => c == ' ' ? ' ' : '?')]);
        // The row order is what the test's offsets rely on: regular at 0, bold at 320, each with
        // its '?' row 160 lower. Anchors count from the bottom, so row 0, centred 80 px down, gets
        // 1 - 80/720 = 0.8889.
        var rows = new[] { (Letters, false), (stand, false), (Letters, true), (stand, true) }.Select((row, i) => $$"""
            { "path": "Canvas/Row{{i}}", "rect": { "anchor": [0.5, {{1 - (i * 160 + 80) / 720.0:0.####}}], "size": [1200, 140] },
              "text": { "value": "{{row.Item1}}", "size": 96, "bold": {{(row.Item2 ? "true" : "false")}}, "color": "#2E3A59" } }
            """);
        File.WriteAllText(file, $$"""
            {
              "objects": [
                { "path": "Main Camera", "tag": "MainCamera", "position": [0, 0, -10], "camera": { "size": 5, "background": "#FFFFFF" } },
                { "path": "Canvas", "canvas": {} },
                {{string.Join(",\n", rows)}}
              ]
            }
            """);
        return install;
    }

    [SkippableFact]
    public void Polish_and_Turkish_letters_are_drawn_in_both_faces_not_as_question_marks()
    {
        Fixture.RequireDisplay();
        var shot = Path.Combine(Fixture.NewFolder("letters"), "shot.png");
        var run = Fixture.Run(["--scene", Scene, "--frames", "10", "--screenshot", shot], install: Prepared());
        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.DoesNotContain(run.LogWarnings, l => l.Contains("font", StringComparison.OrdinalIgnoreCase));
        var picture = Picture.Load(shot);

        foreach (var (face, top) in new[] { ("regular", 0), ("bold", 320) })
        {
            // The 1200×140 text box, centred in its 160 px row.
            var letters = new SKRectI(40, top + 10, 1240, top + 150);
            // Needed before the comparison: if the letters were not drawn at all, the '?' row
            // alone would make the inked pixels differ and the last check would pass.
            Assert.True(picture.Share(letters, Navy, 40) > 0.02, $"{face}: the letters are on screen");
            int differing = 0, inked = 0;
            for (int y = letters.Top; y < letters.Bottom; y++)
                for (int x = letters.Left; x < letters.Right; x++)
                {
                    SKColor a = picture[x, y], b = picture[x, y + 160];
                    // Ink in either row counts, so the total covers both shapes and background
                    // shared by the two is left out.
                    if (Picture.Near(a, Navy, 40) || Picture.Near(b, Navy, 40)) inked++;
                    if (!Picture.Near(a, b, 40)) differing++;
                }
            Assert.True(differing > inked / 2, $"{face}: {differing} of {inked} inked pixels differ from a row of '?'");
        }
    }
}
