using System.Text.Json;
using Microsoft.Data.Sqlite;
using TreatmentRoom.Desktop.Tests.Harness;

namespace TreatmentRoom.Desktop.Tests;

/// <summary>The window itself: fullscreen on F11 and from the command line, and closing it like a user does.</summary>
public sealed class WindowStateTests(WindowFixture fixture) : WindowTests(fixture)
{
    public static TheoryData<bool, int, int> Toggles => new()
    {
        // started fullscreen, then F11: the picture size at the end (the test display is 1920×1080)
        { false, 1920, 1080 },
        { true, 1280, 720 },
    };

    [SkippableTheory]
    [MemberData(nameof(Toggles))]
    public void F11_switches_between_the_window_and_fullscreen(bool startFullscreen, int width, int height)
    {
        Fixture.RequireDisplay();
        Skip.IfNot(XdoTool.Installed, "xdotool is not installed (apt-get install xdotool)");
        var shot = Path.Combine(Fixture.NewFolder("f11"), "shot.png");
        // The run waits for the game to report the new size (--verbose), then is closed, which takes the screenshot:
        // no number of frames within which the key must arrive.
        string[] args = ["--scene", "MainScene", "--offline", "--frames", "1000000", "--data-dir", Fixture.NewFolder("data"),
            "--screenshot", shot, "--verbose"];
        using var game = new LiveGame(Fixture, startFullscreen ? [.. args, "--fullscreen"] : args);
        // The size it starts at first (a window started fullscreen may show a frame at its own size before that).
        var (startWidth, startHeight) = startFullscreen ? (1920, 1080) : (1280, 720);
        game.WaitUntil(() => game.LinesWith($"The window is now {startWidth}x{startHeight}.") > 0, $"the window reported {startWidth}x{startHeight}");
        var target = $"The window is now {width}x{height}.";
        int before = game.LinesWith(target);
        game.Xdo.Run("windowfocus", "--sync", game.Window);
        game.Xdo.Run("key", "F11");
        game.WaitUntil(() => game.LinesWith(target) > before, $"the window reported {width}x{height} after F11");
        game.Close();
        Assert.Equal(0, game.WaitForExit());
        var picture = Picture.Load(shot);
        Assert.Equal((width, height), (picture.Width, picture.Height));
        Assert.True(picture.DistinctColours() > 20);
    }

    /// <param name="destroyed">The window is destroyed by another program (<c>xdotool windowclose</c>) rather than asked
    /// to close as a window manager's close button does.</param>
    [SkippableTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void Closing_the_window_ends_the_run_with_exit_0_and_the_store_on_disk(bool destroyed)
    {
        Fixture.RequireDisplay();
        Skip.IfNot(XdoTool.Installed, "xdotool is not installed (apt-get install xdotool)");
        var data = Fixture.NewFolder("close");
        var dump = Path.Combine(data, "dump.json");
        // The script switches the music off (a store write) and hands over; the window then stays up until closed.
        var script = Path.Combine(data, "music-off.json");
        File.WriteAllText(script, """[{"press": "Canvas/Setting"}, {"press": "Canvas/SettingPanel/Card/Music"}, {"wait": 0.5}]""");
        using var game = new LiveGame(Fixture, ["--scene", "MainScene", "--offline", "--data-dir", data, "--dump-state", dump,
            "--script", script, "--frames", "1000000", "--verbose"]);
        // Mesa's software driver (this display's GL) would crash on the destroyed window's failed size query without it.
        Assert.True(game.LinesWith("size query is guarded") == 1, game.Stderr);
        var prefs = Path.Combine(data, "prefs.db");
        // The running game commits each frame's writes: the switch must be on disk before the window closes.
        game.WaitUntil(() => ReadStore(prefs).Count > 0, "the music switch reached the store on disk");
        if (destroyed) game.Xdo.Run("windowclose", game.Window);
        else game.Close();
        Assert.True(game.WaitForExit() == 0, game.Stderr);
        Assert.Equal(destroyed, game.Stderr.Contains("destroyed by another program", StringComparison.Ordinal));

        using var state = JsonDocument.Parse(File.ReadAllText(dump));
        var store = state.RootElement.GetProperty("store").EnumerateObject().ToDictionary(p => p.Name, p => p.Value.GetInt32());
        Assert.NotEmpty(store);
        Assert.Equal(store.OrderBy(p => p.Key), ReadStore(prefs).OrderBy(p => p.Key));
    }

    /// <summary>The store's rows as another process sees them (empty while there is no file or table yet).</summary>
    private static Dictionary<string, int> ReadStore(string file)
    {
        var rows = new Dictionary<string, int>();
        if (!File.Exists(file)) return rows;
        try
        {
            using var db = new SqliteConnection($"Data Source={file};Mode=ReadOnly;Pooling=False");
            db.Open();
            using var read = db.CreateCommand();
            read.CommandText = "SELECT key, value FROM prefs";
            using var reader = read.ExecuteReader();
            while (reader.Read()) rows[reader.GetString(0)] = reader.GetInt32(1);
        }
        catch (SqliteException) { }
        return rows;
    }
}
