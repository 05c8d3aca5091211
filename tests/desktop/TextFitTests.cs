using System.Numerics;
using Raylib_cs;
using TreatmentRoom.Desktop.Tests.Harness;
using TreatmentRoom.Engine;
using TreatmentRoom.Game;

namespace TreatmentRoom.Desktop.Tests;

/// <summary>
/// Every text of every scene, in every language, fits the box its RectTransform gives it, measured with the shipped
/// face's own advances at the text's size (raylib's, as the window measures them) and wrapped at spaces as the
/// window wraps it. Texts longer in another language are made to fit by their table's wording.
/// </summary>
public sealed class TextFitTests
{
    private const int BaseSize = 96;
    private const float LineHeight = 1.15f;
    // Rounding in raylib's glyph metrics, at most a pixel or so over a line.
    private const float Slack = 1f;

    private sealed record Placed(string Where, string English, string? Context, bool Translate, float Size, bool Bold, Vector2 Box,
        IReadOnlyDictionary<string, string>? Fill = null);

    [Fact]
    public void Every_text_fits_its_box_in_every_language()
    {
        var install = GameInstall.Built();
        using var log = new DebugLog(null, TextWriter.Null, false);
        var tables = Translations.Load(install.Languages, log);
        var regular = Advances(Path.Combine(install.Fonts, Fonts.RegularFile));
        var bold = Advances(Path.Combine(install.Fonts, Fonts.BoldFile));

        var placed = Placements(install);
        Assert.Contains(placed, p => p.English == ParentGate.QuestionText);
        var overflowing = new List<string>();
        foreach (var language in tables.Languages)
        {
            tables.Use(language.Code);
            foreach (var p in placed)
            {
                var shown = tables.Show(new Text { Value = p.English, Context = p.Context, Translate = p.Translate, Placeholders = p.Fill });
                var needed = Needed(shown, p.Size, p.Box.X, p.Bold ? bold : regular);
                if (needed.X > p.Box.X + Slack || needed.Y > p.Box.Y + Slack)
                    overflowing.Add($"{language.Code} {p.Where}: \"{shown.ReplaceLineEndings("\\n")}\" needs {needed.X:0}x{needed.Y:0}, its box is {p.Box.X:0}x{p.Box.Y:0}");
            }
        }
        Assert.True(overflowing.Count == 0, "Texts that do not fit:\n" + string.Join("\n", overflowing));
    }

    /// <summary>The texts of the scenes a player meets (not the developers' ad test screen), with the boxes they are laid out in;
    /// the grown-ups' question with each language's longest numbers in words.</summary>
    private static List<Placed> Placements(GameInstall install)
    {
        var placed = new List<Placed>();
        using var data = new TempFolder();
        foreach (var scene in Directory.GetFiles(install.Scenes, "*.json").Select(Path.GetFileNameWithoutExtension).OfType<string>().Order(StringComparer.Ordinal))
        {
            if (scene == "AdTest") continue;
            using var layout = new HeadlessLayout(install, scene, 0, 1f / 60, data.Path);
            foreach (var t in SceneText.In(layout.Runtime))
            {
                if (t.Box is null) continue;
                var where = $"{scene} {t.Path}";
                if (layout.Runtime.FindObjectOfType<ParentGate>() is { } gate && gate.Question == t.Text)
                    placed.AddRange(LongestQuestions(where, t));
                else if (t.Text.Value.Length > 0)
                    placed.Add(new Placed(where, t.Text.Value, t.Text.Context, t.Text.Translate, t.Text.Size, t.Text.Bold, t.Box.Rect.Size));
            }
        }
        return placed;
    }

    // Every pair of the longest number words is tried: each language's longest is a different one.
    private static IEnumerable<Placed> LongestQuestions(string where, SceneText t) =>
        ParentGate.Words.Skip(3).Select(word => new Placed(where, ParentGate.QuestionText, t.Text.Context, true, t.Text.Size, t.Text.Bold,
            t.Box!.Rect.Size, new Dictionary<string, string> { ["a"] = word, ["b"] = word }));

    /// <summary>The width and height a text takes at <paramref name="size"/>, wrapped at spaces within <paramref name="width"/>.</summary>
    private static Vector2 Needed(string text, float size, float width, Dictionary<int, float> advances)
    {
        float Measure(string piece) => piece.Sum(c => advances.GetValueOrDefault(c)) * size / BaseSize;
        float maxWidth = width > 0 ? width : float.PositiveInfinity;
        float space = Measure(" "), widest = 0;
        int lines = 0;
        foreach (var paragraph in text.Split('\n'))
        {
            float line = 0;
            bool first = true;
            foreach (var word in paragraph.Split(' '))
            {
                float w = Measure(word);
                float with = first ? w : line + space + w;
                if (with > maxWidth && !first)
                {
                    widest = MathF.Max(widest, line);
                    lines++;
                    line = w;
                }
                else line = with;
                first = false;
            }
            widest = MathF.Max(widest, line);
            lines++;
        }
        return new Vector2(widest, lines * size * LineHeight - (LineHeight - 1) * size);
    }

    /// <summary>Each character's advance in the face at raylib's rasterising size, as the window's atlas has it.</summary>
    private static unsafe Dictionary<int, float> Advances(string file)
    {
        var data = File.ReadAllBytes(file);
        var codepoints = CharacterMap.Covered(data, Fonts.Codepoints());
        var advances = new Dictionary<int, float>();
        fixed (byte* d = data)
        fixed (int* cp = codepoints)
        {
            var glyphs = Raylib.LoadFontData(d, data.Length, BaseSize, cp, codepoints.Length, FontType.Default);
            Assert.True(glyphs != null, $"raylib cannot read {file}");
            for (int i = 0; i < codepoints.Length; i++)
                advances[glyphs[i].Value] = glyphs[i].AdvanceX != 0 ? glyphs[i].AdvanceX : glyphs[i].Image.Width + glyphs[i].OffsetX;
            Raylib.UnloadFontData(glyphs, codepoints.Length);
        }
        return advances;
    }
}
