using System.Numerics;
using System.Text.Json;
using SkiaSharp;
using TreatmentRoom.Desktop.Tests.Harness;
using TreatmentRoom.Engine;

namespace TreatmentRoom.Desktop.Tests;

/// <summary>
/// The keyboard through the real window: X keys (xdotool) move the focus and press its button, and the
/// focus ring is drawn, navy, around the focused button where the letterbox puts it.
/// </summary>
public sealed class KeyboardWindowTests(WindowFixture fixture) : WindowTests(fixture)
{
    private static readonly SKColor Navy = new(46, 58, 89);

    public static TheoryData<string, string> Keys => new()
    {
        // keys typed, the scene the game ends in: the first key only shows the focus, on the play button
        { "Down Return", "CharacterSelection" },
        { "KP_Enter", "MainScene" },
        { "Return KP_Enter", "CharacterSelection" },
        { "Up space", "CharacterSelection" },
    };

    [SkippableTheory]
    [MemberData(nameof(Keys))]
    public void Keys_reach_the_focus_through_the_window(string keys, string scene)
    {
        Fixture.RequireDisplay();
        Skip.IfNot(XdoTool.Installed, "xdotool is not installed (apt-get install xdotool)");
        var folder = Fixture.NewFolder("keys");
        var dump = Path.Combine(folder, "dump.json");
        // Each key waits for the game to report what it did (--verbose), and the window is closed after the last, so a
        // loaded machine slows the test down and does not break it: no time between keys, no number of frames.
        using var game = new LiveGame(Fixture, ["--scene", "MainScene", "--offline", "--size", "1280x720", "--frames", "1000000",
            "--data-dir", Path.Combine(folder, "data"), "--dump-state", dump, "--verbose"]);
        game.Xdo.Run("windowfocus", "--sync", game.Window);
        var typed = keys.Split(' ');
        for (int i = 0; i < typed.Length; i++)
        {
            var report = i == 0 ? "Focus on Canvas/Play." : "Pressed Canvas/Play.";
            int before = game.LinesWith(report);
            game.Xdo.Run("key", typed[i]);
            game.WaitUntil(() => game.LinesWith(report) > before, $"the game reported \"{report}\" after {typed[i]} in '{keys}'");
        }
        // A press that loads a scene is done only once the new scene is in: closed before, the dump would show the menu.
        if (scene != "MainScene")
            game.WaitUntil(() => game.LinesWith($"Scene {scene} loaded.") > 0, $"the game reported {scene} loaded after '{keys}'");
        game.Close();

        int code = game.WaitForExit();
        Assert.True(code == 0, $"exit {code}\n{game.Stderr}");
        using var state = JsonDocument.Parse(File.ReadAllText(dump));
        Assert.Equal(scene, state.RootElement.GetProperty("scene").GetString());
        Assert.Empty(state.RootElement.GetProperty("errors").EnumerateArray());
    }

    [SkippableTheory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void The_focus_ring_is_drawn_around_the_focused_button(int width, int height)
    {
        Fixture.RequireDisplay();
        var folder = Fixture.NewFolder($"ring-{width}x{height}");
        var script = Path.Combine(folder, "script.json");
        File.WriteAllText(script, """[ { "wait": 0.5 }, { "key": "Down" }, { "wait": 0.5 } ]""");
        var shot = Path.Combine(folder, "shot.png");
        var run = Fixture.Run(["--scene", "MainScene", "--offline", "--fixed-step", "0.0166667", "--size", $"{width}x{height}",
            "--script", script, "--screenshot", shot, "--data-dir", Path.Combine(folder, "data")]);
        Assert.True(run.ExitCode == 0, run.ToString());

        Vector2 center, size;
        using (var layout = new HeadlessLayout(Install, "MainScene", 1, 1f / 60, Fixture.NewFolder("layout")))
            (center, size) = layout.Runtime.Find("Canvas/Play")!.Get<RectTransform>()!.ScreenRect();
        var picture = Picture.Load(shot);
        // Just outside the button's edges, on all four sides: the ring's navy band.
        var (scale, _) = Design.Fit(width, height);
        var top = new Vector2(center.X, 720 - center.Y - size.Y / 2);
        var sides = new[] { (top, new Vector2(0, -1)), (top + new Vector2(0, size.Y), new Vector2(0, 1)),
            (new Vector2(center.X - size.X / 2, 720 - center.Y), new Vector2(-1, 0)), (new Vector2(center.X + size.X / 2, 720 - center.Y), new Vector2(1, 0)) };
        foreach (var (edge, outward) in sides)
        {
            bool navy = false;
            for (float d = 2; d <= 24 && !navy; d += 1f / scale)
            {
                var (x, y) = Design.ToWindow(edge + outward * d, width, height);
                navy |= Picture.Near(picture[x, y], Navy, 24);
            }
            Assert.True(navy, $"no navy ring beside the play button's edge at {edge} (outward {outward}) at {width}x{height}");
        }
    }
}
