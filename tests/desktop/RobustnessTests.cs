/*
 * Runs the real game against installs with something wrong in them and judges it from outside, by
 * exit code, log lines and screenshot pixels. Prepared adds two small scenes and their art to an
 * install, and Render runs the first scene for 30 frames and loads its screenshot. Tests that
 * damage or rewrite files the game ships with work on a copy of their own, while the others use
 * the fixture's shared copy. The compose table test instead drives a live window with a click and
 * reads what a fake link opener wrote down.
 */
using System.Numerics;
using SkiaSharp;
using TreatmentRoom.Desktop.Tests.Harness;
using TreatmentRoom.Engine;

namespace TreatmentRoom.Desktop.Tests;

/// <summary>
/// What the window does when its resources are not what they should be: malformed art, a missing or
/// damaged font, no audio device, art and sounds a scene names that do not exist. Never a crash; one log
/// line per problem; something visible in place of what cannot be drawn.
/// </summary>
public sealed class RobustnessTests(WindowFixture fixture) : WindowTests(fixture)
{
    private const string Scene = "HostResourceCheck";

    private const string MissingScene = "HostMissingContent";

    // Camera half-height 5 units over 360 px: 72 px a unit. Sprites 2 units (144 px) wide, at x = 0 and 4.
    private static readonly (string Art, int X)[] Sprites = [("host-test/broken.svg", 640), ("host-test/fine.svg", 928)];
    /// <summary>
    /// The colour of the placeholder drawn for broken art. Nothing else in the test scene uses it,
    /// so finding it in a sprite's box means the placeholder is there.
    /// </summary>
    private static readonly SKColor Magenta = new(255, 0, 255);
    /// <summary>
    /// Matches the fill of fine.svg written in Prepared; change both together.
    /// </summary>
    private static readonly SKColor Blue = new(0x5B, 0x8D, 0xEF);
    /// <summary>
    /// Matches the colour of both texts in the test scene, by which the font test finds drawn
    /// glyphs.
    /// </summary>
    private static readonly SKColor Navy = new(0x2E, 0x3A, 0x59);

    private GameInstall Prepared() => Prepared(Fixture.Copy);

    /// <summary>Adds this class's scenes and art to <paramref name="install"/> (once).</summary>
    private static GameInstall Prepared(GameInstall install)
    {
        var art = Path.Combine(install.Art, "host-test");
        // The folder stands for the whole preparation: once it exists, neither the art nor the
        // scenes are written again.
        if (Directory.Exists(art)) return install;
        Directory.CreateDirectory(art);
        File.WriteAllText(Path.Combine(art, "broken.svg"), "<svg xmlns='http://www.w3.org/2000/svg' viewBox='0 0 100 100'><circle cx='50'");
        File.WriteAllText(Path.Combine(art, "fine.svg"), "<svg xmlns='http://www.w3.org/2000/svg' viewBox='0 0 200 200'><circle cx='100' cy='100' r='96' fill='#5B8DEF'/></svg>");
        // With two dollar signs, single braces are plain JSON and only doubled braces insert a
        // value, here the art names from Sprites, so the scene and the pixel checks use the same
        // files.
        File.WriteAllText(Path.Combine(install.Scenes, Scene + ".json"), $$"""
            {
              "objects": [
                { "path": "Main Camera", "tag": "MainCamera", "position": [0, 0, -10], "camera": { "size": 5, "background": "#D8F3E8" } },
                { "path": "Broken", "position": [0, 0], "sprite": { "art": "{{Sprites[0].Art}}", "size": [2, 2] } },
                { "path": "Fine", "position": [4, 0], "sprite": { "art": "{{Sprites[1].Art}}", "size": [2, 2] } },
                { "path": "Music", "audio": { "clip": "music", "loop": true } },
                { "path": "Canvas", "canvas": {} },
                { "path": "Canvas/Label", "rect": { "anchor": [0.5, 0.85], "size": [1000, 120] },
                  "text": { "value": "Resources checked ★", "size": 72, "bold": true, "color": "#2E3A59" } },
                { "path": "Canvas/Note", "rect": { "anchor": [0.5, 0.12], "size": [1000, 60] },
                  "text": { "value": "and in the regular face", "size": 48, "color": "#2E3A59" } }
              ]
            }
            """);
        // The camera and both objects are well formed; only the art and the sound they name do not
        // exist, so a refusal must come from looking those up.
        File.WriteAllText(Path.Combine(install.Scenes, MissingScene + ".json"), """
            {
              "objects": [
                { "path": "Main Camera", "tag": "MainCamera", "position": [0, 0, -10], "camera": {} },
                { "path": "Missing", "sprite": { "art": "host-test/missing.svg", "size": [2, 2] } },
                { "path": "Nowhere", "audio": { "clip": "host-test-no-such-sound" } }
              ]
            }
            """);
        return install;
    }

    /// <summary>
    /// Asserts a clean exit before loading the screenshot, so each test that calls this also proves
    /// that the game survived its damaged resource. Without an install it uses the shared prepared
    /// copy.
    /// </summary>
    private (RunResult Run, Picture Picture) Render(string name, IReadOnlyDictionary<string, string?>? env = null, GameInstall? install = null)
    {
        var shot = Path.Combine(Fixture.NewFolder(name), "shot.png");
        var run = Fixture.Run(["--scene", Scene, "--frames", "30", "--screenshot", shot], env, install ?? Prepared());
        Assert.True(run.ExitCode == 0, run.ToString());
        return (run, Picture.Load(shot));
    }

    [SkippableFact]
    public void Malformed_art_shows_a_placeholder_with_one_error()
    {
        Fixture.RequireDisplay();
        var (run, picture) = Render("art");
        foreach (var (art, x) in Sprites)
        {
            // A 100 px square centred on the sprite at (x, 360). The valid circle has a radius of
            // 96 / 200 × 144 ≈ 69 px and the square's corners lie about 71 px out, so the circle
            // fills nearly all of it, hence the 0.9 below.
            var box = new SKRectI(x - 50, 310, x + 50, 410);
            bool fine = art.EndsWith("fine.svg", StringComparison.Ordinal);
            // The sprite is on screen for 30 frames, so a count of exactly 1 also shows that the
            // error is not repeated for each frame.
            Assert.Equal(fine ? 0 : 1, run.LogErrors.Count(l => l.Contains(art, StringComparison.Ordinal)));
            if (fine)
            {
                Assert.True(picture.Share(box, Blue, 6) > 0.9, "the valid art is drawn");
                Assert.Equal(0, picture.Share(box, Magenta, 0));
            }
            else Assert.True(picture.Share(box, Magenta, 0) > 0.3, $"{art}: placeholder drawn");
        }
    }

    [SkippableFact]
    public void A_scene_naming_art_or_a_sound_that_does_not_exist_is_refused_naming_both()
    {
        Fixture.RequireDisplay();
        var run = Fixture.Run(["--scene", MissingScene, "--frames", "5"], install: Prepared());
        Assert.True(run.ExitCode == ExitCodes.CannotStart, run.ToString());
        // Both names must appear after a single run, so the check may not stop at the first thing
        // it finds missing.
        Assert.Contains("host-test/missing.svg", run.LogText);
        Assert.Contains("host-test-no-such-sound", run.LogText);
    }

    /// <summary>
    /// The first row damages nothing and is the control: it must give no font warning and still
    /// show both texts. The label is bold and the note regular, so each face has a text that
    /// depends on it.
    /// </summary>
    public static TheoryData<string[], string[]> FontDamage => new()
    {
        // files removed, files cut to half their length
        { [], [] },
        { [Fonts.BoldFile], [] },
        { [], [Fonts.BoldFile] },
        { [], [Fonts.RegularFile] },
        { [Fonts.RegularFile, Fonts.BoldFile], [] },
    };

    /// <summary>A face gone or damaged is drawn in raylib's own font, and both faces gone (the scene
    /// writes in both) still make one warning.</summary>
    [SkippableTheory]
    [MemberData(nameof(FontDamage))]
    public void Text_is_drawn_with_one_warning_when_a_font_file_is_missing_or_damaged(string[] removed, string[] cut)
    {
        Fixture.RequireDisplay();
        // A copy for this case alone, since deleting or cutting fonts in the shared one would
        // spoil the other tests.
        var install = Prepared(Install.CopyTo(Path.Combine(Fixture.NewFolder("fonts"), "install")));
        foreach (var file in removed) File.Delete(Path.Combine(install.Fonts, file));
        foreach (var file in cut)
        {
            var path = Path.Combine(install.Fonts, file);
            var data = File.ReadAllBytes(path);
            // Half a file still exists and can be opened, so this reaches the handling of bad font
            // data, not that of a missing file.
            File.WriteAllBytes(path, data[..(data.Length / 2)]);
        }
        var (run, picture) = Render("font", install: install);
        bool damaged = removed.Length + cut.Length > 0;
        Assert.Equal(damaged ? 1 : 0, run.LogWarnings.Count(l => l.Contains("font", StringComparison.OrdinalIgnoreCase)));
        // Label: 1000×120 design px centred at (640, 108); note: 1000×60 centred at (640, 634).
        Assert.True(picture.Share(new SKRectI(140, 48, 1140, 168), Navy, 10) > 0.02, "the label's text is on screen");
        // The tolerance of 40, against 10 for the label, also counts pixels further from pure
        // navy, such as the blended edges of these smaller letters.
        Assert.True(picture.Share(new SKRectI(340, 604, 940, 664), Navy, 40) > 0.02, "the note's text is on screen");
    }

    /// <summary>
    /// The player's own XCOMPOSEFILE, where null means that the variable is not set at all.
    /// </summary>
    public static TheoryData<string?> ComposeTables => new() { null, "/home/player/.XCompose" };

    /// <summary>The empty compose table is the game's window's alone: a program it starts (here the
    /// opener of a link, which the menu's rating button is rewired to open at once) gets the player's.</summary>
    [SkippableTheory]
    [MemberData(nameof(ComposeTables))]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void Programs_the_game_starts_keep_the_players_compose_table(string? players)
    {
        Fixture.RequireDisplay();
        Skip.IfNot(XdoTool.Installed, "xdotool is not installed (apt-get install xdotool)");
        var folder = Fixture.NewFolder("compose");
        var install = Install.CopyTo(Path.Combine(folder, "install"));
        var menu = Path.Combine(install.Scenes, "MainScene.json");
        const string gated = """{ "from": "Canvas/Rate", "to": "Gate", "method": "ParentGate.Rate" }""";
        var text = File.ReadAllText(menu);
        // Replace does nothing when the text is not found, so without this check a change to the
        // menu's wiring would leave the gate in place and the test would later wait for an opener
        // that never runs.
        Assert.Contains(gated, text);
        File.WriteAllText(menu, text.Replace(gated, """{ "from": "Canvas/Rate", "to": "Menu", "method": "MainScript.RateUs" }"""));
        var bin = Directory.CreateDirectory(Path.Combine(folder, "bin")).FullName;
        var seen = Path.Combine(bin, "seen.txt");
        var opener = Path.Combine(bin, "xdg-open");
        // The shell prints "unset" only when the variable is absent; one set to an empty value
        // prints nothing after the equals sign, so the two can be told apart. Each call appends a
        // line, so a second start of the opener is checked too.
        File.WriteAllText(opener, $"#!/bin/sh\necho \"XCOMPOSEFILE=${{XCOMPOSEFILE-unset}}\" >> '{seen}'\n");
        // The script can be started by name from PATH only with the execute bit, which
        // WriteAllText does not set.
        File.SetUnixFileMode(opener, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        Vector2 center;
        using (var layout = new HeadlessLayout(install, "MainScene", 1, 1f / 60, Fixture.NewFolder("layout")))
            (center, _) = layout.Runtime.Find("Canvas/Rate")!.Get<RectTransform>()!.ScreenRect();
        // ScreenRect measures y from the bottom of the 720 px high design and the window from the
        // top, so a centre at 612 becomes 108 before it is mapped to the window.
        var (x, y) = Design.ToWindow(new Vector2(center.X, 720 - center.Y), 1280, 720);

        // The window stays up until the opener has written (the game does not wait for it), then is closed: no number of
        // frames within which the click must land, no time the opener must start within.
        using (var game = new LiveGame(Fixture, ["--scene", "MainScene", "--size", "1280x720", "--frames", "1000000", "--data-dir", Path.Combine(folder, "data"),
                   "--verbose"], install, new Dictionary<string, string?> { ["PATH"] = $"{bin}:/usr/local/bin:/usr/bin:/bin", ["XCOMPOSEFILE"] = players }))
        {
            game.Click(x, y);
            // Waiting for the press first tells a click that missed the button from a link that
            // was not opened.
            game.WaitUntil(() => game.LinesWith("Pressed Canvas/Rate.") > 0, "the game reported the rating button pressed");
            game.WaitUntil(() => File.Exists(seen), "the link's opener ran");
            game.Close();
            Assert.True(game.WaitForExit() == 0, game.Stderr);
        }
        var lines = File.ReadAllLines(seen);
        // Assert.All passes on an empty list, so an opener that wrote nothing has to be caught
        // here.
        Assert.NotEmpty(lines);
        Assert.All(lines, line => Assert.Equal($"XCOMPOSEFILE={players ?? "unset"}", line));
    }

    /// <summary>
    /// ALSA's null device accepts sound and discards it, so the first row works on a machine
    /// without a sound card. The second names card 97, which must not exist on the machine for the
    /// case to hold.
    /// </summary>
    public static TheoryData<string, bool> Devices => new()
    {
        { "pcm.!default { type null }\nctl.!default { type hw card 0 }\n", true },
        { "pcm.!default { type hw card 97 }\nctl.!default { type hw card 97 }\n", false },
    };

    [SkippableTheory]
    [MemberData(nameof(Devices))]
    public void Sound_plays_on_a_device_and_without_one_the_game_runs_silently_with_one_warning(string asoundrc, bool device)
    {
        Fixture.RequireDisplay();
        var home = Fixture.NewFolder("home");
        // ALSA reads the user's .asoundrc from the home directory, so pointing HOME at this folder
        // chooses the device for the game's process without touching the real settings.
        File.WriteAllText(Path.Combine(home, ".asoundrc"), asoundrc);
        var (run, _) = Render("audio", new Dictionary<string, string?> { ["HOME"] = home });
        // Render has already checked the exit code, so the row without a device also proves that
        // the game ran to its end.
        Assert.Equal(device ? 0 : 1, run.LogWarnings.Count(l => l.Contains("audio device", StringComparison.Ordinal)));
    }

    [SkippableFact]
    public void A_window_asked_larger_than_the_screen_opens_as_large_as_the_screen_saying_so()
    {
        Fixture.RequireDisplay();
        var shot = Path.Combine(Fixture.NewFolder("huge"), "shot.png");

        var run = Fixture.Run(["--scene", Scene, "--frames", "3", "--size", "16384x16384", "--screenshot", shot], install: Prepared());

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Contains("16384x16384 is more than the screen holds", run.Stderr);
        var picture = Picture.Load(shot);
        // The screen's size differs between machines, so only a range is checked; its upper end of
        // 8192 is half of what was asked, which shows that the request was cut down.
        Assert.InRange(picture.Width, 160, 8192);
        Assert.InRange(picture.Height, 160, 8192);
    }
}
