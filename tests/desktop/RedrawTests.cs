using System.Text.RegularExpressions;
using TreatmentRoom.Desktop.Tests.Harness;
using TreatmentRoom.Engine;

namespace TreatmentRoom.Desktop.Tests;

/// <summary>
/// The window draws again only where the picture changed: after changes that move, open, close
/// and animate things, the last frame must be exactly the picture a run that draws everything
/// every frame shows, with no stale region left behind.
/// </summary>
public sealed class RedrawTests(WindowFixture fixture) : WindowTests(fixture)
{
    private static readonly Dictionary<string, string?> RedrawAll = new() { [Renderer.RedrawAllVariable] = "1" };

    public static TheoryData<string, string, string> Changes => new()
    {
        // The tool flies back to the tray, the dirt fades, the patient reacts.
        { "a tool dragged onto the patient", "Level1", """[{"wait": 0.5}, {"treat": 1, "finish": false}, {"wait": 0.4}]""" },
        // The idle hint swings over the tray.
        { "the hint swinging", "Level1", """[{"wait": 5}]""" },
        // Over the still picture of the level kept under the hint: the panel fades in and out over a copy of it.
        { "the pause panel opened and closed over a level", "Level1", """[{"wait": 1.5}, {"key": "Escape"}, {"wait": 0.5}, {"press": "GAME_PANELS.Resume"}, {"wait": 0.5}]""" },
        // The panel's region must show the menu again.
        { "the settings panel opened and closed", "MainScene", """[{"press": "MainScript.Setting"}, {"wait": 0.5}, {"press": "MainScript.Setting_Close"}, {"wait": 0.5}]""" },
        { "paging through the patients", "CharacterSelection", """[{"wait": 0.5}, {"swipe": -400}, {"wait": 0.3}]""" },
        // Online: the SDKs start, the interstitial covers the scene and its close button takes it away.
        { "an interstitial closed", "AdTest", """[{"wait": 2.5}, {"press": "Canvas/ShowInterstitial"}, {"wait": 5.5}, {"ad": "close"}, {"wait": 0.5}]""" },
    };

    [SkippableTheory]
    [MemberData(nameof(Changes))]
    public void After_a_change_the_picture_is_the_one_drawing_everything_gives(string change, string scene, string steps)
    {
        Fixture.RequireDisplay();
        bool ads = scene == "AdTest";
        // The game asks the machine whether it is online; without a network interface the SDKs rightly never start.
        if (ads) Skip.IfNot(AppInfo.HasUsableNetwork(), "no network interface: the game plays offline and shows no ads");
        var folder = Fixture.NewFolder("redraw");
        var script = Path.Combine(folder, "script.json");
        File.WriteAllText(script, steps);
        string[] args = ["--scene", scene, "--fixed-step", $"{1f / 60:R}", "--script", script, .. (ads ? Array.Empty<string>() : new[] { "--offline" })];

        var parts = Fixture.Run([.. args, "--screenshot", Path.Combine(folder, "parts.png")]);
        var whole = Fixture.Run([.. args, "--screenshot", Path.Combine(folder, "whole.png")], RedrawAll);

        Assert.True(parts.ExitCode == 0, parts.ToString());
        Assert.True(whole.ExitCode == 0, whole.ToString());
        var (_, partly, _) = Draws(parts);
        Assert.True(partly > 0, $"{change}: no frame drew only what changed\n{parts.LogText}");
        Assert.Equal(0, Draws(whole).Parts);
        Same(change, Picture.Load(Path.Combine(folder, "whole.png")), Picture.Load(Path.Combine(folder, "parts.png")));
    }

    [SkippableFact]
    public void After_a_resize_the_whole_window_is_drawn_at_the_new_size()
    {
        Fixture.RequireDisplay();
        Skip.IfNot(XdoTool.Installed, "xdotool is not installed (apt-get install xdotool)");
        var folder = Fixture.NewFolder("resize");
        var resized = Path.Combine(folder, "resized.png");
        // Closed once the game reports the new size (--verbose), which takes the screenshot: no frame budget for the resize.
        using (var game = new LiveGame(Fixture, ["--scene", "MainScene", "--offline", "--frames", "1000000", "--data-dir", Fixture.NewFolder("data"),
                   "--screenshot", resized, "--verbose"]))
        {
            game.Xdo.Run("windowsize", "--sync", game.Window, "1000", "800");
            game.WaitUntil(() => game.LinesWith("The window is now 1000x800.") > 0, "the window reported 1000x800");
            game.Close();
            Assert.Equal(0, game.WaitForExit());
        }
        var fresh = Path.Combine(folder, "fresh.png");
        var run = Fixture.Run(["--scene", "MainScene", "--offline", "--frames", "300", "--size", "1000x800", "--screenshot", fresh], RedrawAll);
        Assert.True(run.ExitCode == 0, run.ToString());

        var picture = Picture.Load(resized);
        Assert.Equal((1000, 800), (picture.Width, picture.Height));
        Same("resized to 1000x800", Picture.Load(fresh), picture);
    }

    [SkippableFact]
    public void The_window_shows_what_frames_drawn_in_part_put_on_it()
    {
        Fixture.RequireDisplay();
        var folder = Fixture.NewFolder("shown");
        // The level cards grow and shrink into place over a hundred frames drawn in part, away from the window's middle
        // (a rectangle put upside down lands elsewhere), and then the screen stands still.
        string[] args = ["--scene", "LevelSelection", "--offline", "--fixed-step", $"{1f / 60:R}"];
        var still = Path.Combine(folder, "still.png");
        var whole = Fixture.Run([.. args, "--frames", "300", "--screenshot", still], RedrawAll);
        Assert.True(whole.ExitCode == 0, whole.ToString());
        var expected = Picture.Load(still);

        // No whole frame in turn: one would put right, within half a second, what the frames drawn in part got wrong.
        using var game = new LiveGame(Fixture, [.. args, "--frames", "1000000", "--data-dir", Fixture.NewFolder("data"), "--verbose"],
            env: new Dictionary<string, string?> { [WholeFrames.EveryVariable] = "0" });
        Skip.IfNot(game.Stderr.Contains("GLX_MESA_copy_sub_buffer", StringComparison.Ordinal), "the driver cannot put part of the window on the screen");
        game.WaitUntil(() => WindowCapture.Take(Fixture.Display!, long.Parse(game.Window)).Against(expected, 0).Count == 0,
            "the window showed the still picture drawn whole");
        game.Close();
        Assert.Equal(0, game.WaitForExit());
        var (_, parts, _) = Draws(game.Stderr);
        Assert.True(parts > 0, $"no frame drew only what changed\n{game.Stderr}");
    }

    private static (int Whole, int Parts, int Unchanged) Draws(RunResult run) => Draws(run.LogText, run.ToString());

    private static (int Whole, int Parts, int Unchanged) Draws(string log, string? context = null)
    {
        var m = Regex.Match(log, @"Pictures drawn: (\d+) whole, (\d+) only where they changed, (\d+) unchanged");
        Assert.True(m.Success, context ?? log);
        return (int.Parse(m.Groups[1].Value), int.Parse(m.Groups[2].Value), int.Parse(m.Groups[3].Value));
    }

    private static void Same(string change, Picture expected, Picture actual)
    {
        Assert.Equal((expected.Width, expected.Height), (actual.Width, actual.Height));
        var wrong = new List<string>();
        for (int y = 0; y < expected.Height; y++)
            for (int x = 0; x < expected.Width; x++)
                if (expected[x, y] != actual[x, y] && wrong.Count < 10)
                    wrong.Add($"({x}, {y}): {actual[x, y]} instead of {expected[x, y]}");
        Assert.True(wrong.Count == 0, $"{change}: stale pixels\n{string.Join("\n", wrong)}");
    }
}
