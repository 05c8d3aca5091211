using System.Numerics;
using System.Text.Json;
using TreatmentRoom.Desktop.Tests.Harness;
using TreatmentRoom.Engine;

namespace TreatmentRoom.Desktop.Tests;

/// <summary>
/// Real X input (xdotool) reaching the game through the window: a click, or a tap whose press and release
/// fall between two frames, lands on the button the letterbox puts under the pointer, at any window size,
/// and Escape is the screen's back button.
/// </summary>
public sealed class PointerInputTests(WindowFixture fixture) : WindowTests(fixture)
{
    public static TheoryData<int, int, string, string, bool> Cases => new()
    {
        // size, what is done, the panel looked at, whether it is open at the end
        { 1280, 720, "click Canvas/Setting", "Canvas/SettingPanel", true },
        { 1920, 1080, "click Canvas/Setting", "Canvas/SettingPanel", true },
        { 1000, 800, "click Canvas/Setting", "Canvas/SettingPanel", true },
        { 1500, 700, "click Canvas/Shop", "Canvas/ShopPanel", true },
        { 1280, 720, "click Canvas/Setting;Escape", "Canvas/SettingPanel", false },
        { 1280, 720, "Escape", "Canvas/QuitPanel", true },
        // Press and release between two frames, as a touchpad's tap: queued, so one frame sees the press, the next the release.
        { 1280, 720, "tap Canvas/Setting", "Canvas/SettingPanel", true },
        { 1500, 700, "tap Canvas/Shop", "Canvas/ShopPanel", true },
        { 1280, 720, "tap Canvas/Setting;Escape", "Canvas/SettingPanel", false },
    };

    [SkippableTheory]
    [MemberData(nameof(Cases))]
    public void Clicks_and_escape_reach_the_game_through_the_letterbox(int width, int height, string actions, string panel, bool open)
    {
        Fixture.RequireDisplay();
        Skip.IfNot(XdoTool.Installed, "xdotool is not installed (apt-get install xdotool)");
        var folder = Fixture.NewFolder("pointer");
        var dump = Path.Combine(folder, "dump.json");
        var data = Path.Combine(folder, "data");
        var steps = actions.Split(';');
        var clicks = new Dictionary<string, (int X, int Y)>();
        using (var layout = new HeadlessLayout(Install, "MainScene", 1, 1f / 60, Fixture.NewFolder("layout")))
            foreach (var action in steps.Where(a => a != "Escape"))
            {
                var (center, _) = layout.Runtime.Find(action[(action.IndexOf(' ') + 1)..])!.Get<RectTransform>()!.ScreenRect();
                clicks[action] = Design.ToWindow(new Vector2(center.X, 720 - center.Y), width, height);
            }

        // Each action waits for the game to report the press it made (--verbose logs every button pressed), not for a
        // time, so a loaded machine slows the test down and does not break it; the window is closed after the last.
        using var game = new LiveGame(Fixture, ["--scene", "MainScene", "--offline", "--size", $"{width}x{height}", "--frames", "1000000",
            "--data-dir", data, "--dump-state", dump, "--verbose"]);
        for (int done = 0; done < steps.Length; done++)
        {
            var action = steps[done];
            if (action == "Escape")
            {
                // A tap as xdotool types it: press and release within one frame.
                game.Xdo.Run("windowfocus", "--sync", game.Window);
                game.Xdo.Run("key", "Escape");
            }
            else
            {
                var (x, y) = clicks[action];
                if (action.StartsWith("tap ", StringComparison.Ordinal)) game.Tap(x, y);
                else game.Click(x, y);
            }
            game.WaitUntil(() => game.LinesWith("Pressed ") > done, $"the game reported press {done + 1} ({action})");
        }

        game.Close();
        int code = game.WaitForExit();
        Assert.True(code == 0, $"exit {code}\n{game.Stderr}");
        using var state = JsonDocument.Parse(File.ReadAllText(dump));
        var active = state.RootElement.GetProperty("activeObjects").EnumerateArray().Select(e => e.GetString()).ToHashSet();
        Assert.True(open == active.Contains(panel), $"{panel} should be {(open ? "open" : "closed")} after '{actions}' at {width}x{height}");
        Assert.Empty(state.RootElement.GetProperty("errors").EnumerateArray());
    }
}
