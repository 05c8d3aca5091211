using System.Diagnostics;
using System.Numerics;
using System.Text;
using System.Text.Json;
using TreatmentRoom.Desktop.Tests.Harness;
using TreatmentRoom.Engine;

namespace TreatmentRoom.Desktop.Tests;

/// <summary>
/// Real X input (xdotool) reaching the game through the window: a click lands on the button the
/// letterbox puts under the pointer, at any window size, and Escape is the screen's back button.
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
        using var layout = new HeadlessLayout(Install, "MainScene", 1, 1f / 60, Fixture.NewFolder("layout"));

        using var game = Install.Start(["--scene", "MainScene", "--offline", "--size", $"{width}x{height}", "--frames", "400",
            "--data-dir", data, "--dump-state", dump], Fixture.Environment());
        game.StandardInput.Close();
        var stderr = new StringBuilder();
        var shown = new TaskCompletionSource();
        game.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is null) return;
            lock (stderr) stderr.AppendLine(e.Data);
            if (e.Data.Contains("First scene frame on screen", StringComparison.Ordinal)) shown.TrySetResult();
        };
        game.OutputDataReceived += (_, _) => { };
        game.BeginErrorReadLine();
        game.BeginOutputReadLine();
        Assert.True(shown.Task.Wait(TimeSpan.FromSeconds(30)), $"no first frame:\n{stderr}");

        var xdo = new XdoTool(Fixture.Display!);
        string window = xdo.FindWindow(WindowHost.Title);
        foreach (var action in actions.Split(';'))
        {
            if (action == "Escape")
            {
                // A tap as xdotool types it: press and release within one frame.
                xdo.Run("windowfocus", "--sync", window);
                xdo.Run("key", "Escape");
            }
            else
            {
                var path = action["click ".Length..];
                var (center, _) = layout.Runtime.Find(path)!.Get<RectTransform>()!.ScreenRect();
                var (x, y) = Design.ToWindow(new Vector2(center.X, 720 - center.Y), width, height);
                xdo.Run("mousemove", "--window", window, $"{x}", $"{y}");
                // raylib samples the button once a frame: a press and release inside one frame is not seen.
                xdo.Run("mousedown", "1");
                Thread.Sleep(80);
                xdo.Run("mouseup", "1");
            }
            Thread.Sleep(400);
        }

        Assert.True(game.WaitForExit(WindowFixture.RunTimeout), "the run did not end");
        game.WaitForExit();
        Assert.True(game.ExitCode == 0, $"exit {game.ExitCode}\n{stderr}");
        using var state = JsonDocument.Parse(File.ReadAllText(dump));
        var active = state.RootElement.GetProperty("activeObjects").EnumerateArray().Select(e => e.GetString()).ToHashSet();
        Assert.True(open == active.Contains(panel), $"{panel} should be {(open ? "open" : "closed")} after '{actions}' at {width}x{height}");
        Assert.Empty(state.RootElement.GetProperty("errors").EnumerateArray());
    }
}
