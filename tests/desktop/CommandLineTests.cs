/*
 * Starts the game's executable as a separate process and judges it from outside, by its exit code,
 * its two output streams, its log and the state it dumps. The runs either stop at the command
 * line, play headless or find no display. Tables pair arguments or environment variables with the
 * expected outcome, and refusals must take exactly one line on stderr. Tests that need a dump, a
 * script or a data folder get a fresh folder from the fixture.
 */
using System.Text.Json;
using TreatmentRoom.Desktop.Tests.Harness;
using TreatmentRoom.Engine;

namespace TreatmentRoom.Desktop.Tests;

/// <summary>The executable's command line: help, version, refusals, and runs that never open a window.</summary>
public sealed class CommandLineTests(WindowFixture fixture) : WindowTests(fixture)
{
    [Fact]
    public void Help_names_every_option()
    {
        var run = Fixture.Run(["--help"], addDataDir: false);
        Assert.Equal(0, run.ExitCode);
        // The list is kept by hand, so a new option is checked only once it is added here.
        foreach (var option in new[] { "--scene", "--data-dir", "--offline", "--headless", "--frames", "--fixed-step", "--script",
                     "--dump-state", "--screenshot", "--size", "--fullscreen", "--ad-fill", "--ad-latency", "--ad-seed", "--ad-start-fails", "--language", "--verbose", "--help", "--version" })
            Assert.Contains(option, run.Stdout);
        // The data folder's default as this OS's users know it, and nothing else said.
        Assert.Contains(UserFolders.DataFolderHelp(DesktopSystem.CurrentOs, "treatment-room"), run.Stdout);
        // Help that was asked for is normal output, so it belongs on stdout alone.
        Assert.Empty(run.Stderr);
    }

    [Fact]
    public void Version_is_the_bare_game_version()
    {
        var run = Fixture.Run(["--version"], addDataDir: false);
        Assert.Equal(0, run.ExitCode);
        // The pattern is anchored at both ends: three numbers and a line end pass, while a leading
        // "v", a product name or a suffix such as "-beta" fails.
        Assert.Matches(@"^\d+\.\d+\.\d+\s*$", run.Stdout);
    }

    /// <summary>
    /// Arguments, then a text the error line must contain. The rows cover missing values, values
    /// out of range or not numeric, options that do not go together, and scripts that cannot be
    /// read. An option's name is never taken as the value of the one before it: "--frames
    /// --data-dir somewhere" is blamed on --frames. /dev/zero has no end, so it is refused only if
    /// reading stops at the limit.
    /// </summary>
    public static TheoryData<string[], string> Refused => new()
    {
        { ["--bogus"], "--bogus" },
        { ["--scene"], "--scene" },
        { ["--frames", "0"], "--frames" },
        { ["--frames", "x"], "--frames" },
        { ["--size", "12x"], "--size" },
        { ["--size", "100000x600"], "--size" },
        { ["--fixed-step", "0"], "--fixed-step" },
        { ["--fixed-step", "2"], "--fixed-step" },
        { ["--ad-fill", "1.5"], "--ad-fill" },
        { ["--ad-fill", "NaN"], "--ad-fill" },
        { ["--ad-latency", "-1"], "--ad-latency" },
        { ["--ad-seed", "x"], "--ad-seed" },
        { ["--headless", "--frames", "1", "--screenshot", "x.png"], "--screenshot" },
        { ["--headless", "--frames", "1", "--size", "800x600"], "--size" },
        { ["--headless"], "frame count or a script" },
        { ["--script", "/nonexistent/script.json"], "/nonexistent/script.json" },
        { ["--headless", "--script", "/"], "Script / is a folder" },
        { ["--headless", "--script", "/dev/zero"], "larger than 1024 KiB" },
        { ["--data-dir", ""], "--data-dir" },
        { ["--headless", "--frames", "1", "--dump-state", " "], "--dump-state" },
        { ["--data-dir", "--offline"], "--data-dir" },
        { ["--scene", "--headless", "--frames", "1"], "--scene" },
        { ["--frames", "--data-dir", "somewhere"], "--frames needs a value" },
        { ["--language", "xx"], "--language must be one of en, de, es, fr, it, pl, pt-BR, tr" },
        { ["--language", ""], "--language" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void Bad_arguments_get_one_error_line_and_exit_code_2(string[] args, string named)
    {
        var run = Fixture.Run(args, addDataDir: false);
        Assert.Equal(ExitCodes.CannotStart, run.ExitCode);
        // Empty entries are dropped so that the final line break does not count as a second line.
        // A stack trace or a usage text would add lines and fail the test.
        var lines = run.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Single(lines);
        Assert.Contains(named, lines[0]);
    }

    [Fact]
    public void A_state_dump_in_a_missing_folder_is_refused_before_the_run_and_no_folder_is_made()
    {
        // Two levels are missing, "no-such" and "deeper" in it. The message must name the full
        // folder, while the check at the end looks at "no-such", without which the deeper one
        // cannot exist either.
        var missing = Path.Combine(Fixture.NewFolder("dump-nowhere"), "no-such", "deeper");
        var run = Fixture.Run(["--headless", "--frames", "1", "--dump-state", Path.Combine(missing, "dump.json")], addDataDir: false);
        Assert.Equal(ExitCodes.CannotStart, run.ExitCode);
        var line = Assert.Single(run.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains($"its folder {missing} does not exist", line);
        Assert.False(Directory.Exists(Path.GetDirectoryName(missing)), "no folder is made for the dump");
    }

    // DISPLAY, WAYLAND_DISPLAY: the window opens through X11 only, so a Wayland socket alone is no display.
    public static TheoryData<string?, string?> NoDisplays => new() { { null, null }, { ":4321", null }, { null, "wayland-0" }, { ":4321", "wayland-0" } };

    [Theory]
    [MemberData(nameof(NoDisplays))]
    public void Without_a_display_the_window_run_says_so_instead_of_crashing(string? display, string? wayland)
    {
        // There is no --headless here, so the run has to look for a display. One frame is enough,
        // as it should never be drawn.
        var run = Fixture.Run(["--frames", "1"], new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = wayland });
        Assert.Equal(ExitCodes.NoDisplay, run.ExitCode);
        var lines = run.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Single(lines);
        Assert.Contains("display", lines[0]);
    }

    /// <summary>
    /// The rows show a region without its own texts (pt_PT gets pt-BR), a locale that names no
    /// language (C gets en) and an option that beats the locale. That last one plays in Turkish but
    /// is not stored as a choice, hence the 0.
    /// </summary>
    public static TheoryData<string, string[], string, int> Languages => new()
    {
        // locale, options → the run's language, the choice stored after it
        { "es_MX.UTF-8", [], "es", 2 },
        { "pt_PT.UTF-8", [], "pt-BR", 5 },
        { "C.UTF-8", [], "en", 1 },
        { "es_MX.UTF-8", ["--language", "tr"], "tr", 0 },
    };

    [Theory]
    [MemberData(nameof(Languages))]
    public void A_run_plays_in_the_locales_language_or_the_one_asked_for_and_dumps_it(string locale, string[] options, string language, int stored)
    {
        var dump = Path.Combine(Fixture.NewFolder("language"), "dump.json");
        // The other three variables take precedence over LANG, so they are cleared; otherwise the
        // settings of the machine running the tests could decide the language.
        var run = Fixture.Run(["--headless", "--frames", "2", "--dump-state", dump, .. options],
            new Dictionary<string, string?> { ["LC_ALL"] = null, ["LC_MESSAGES"] = null, ["LANGUAGE"] = null, ["LANG"] = locale });
        Assert.True(run.ExitCode == 0, run.ToString());
        using var state = JsonDocument.Parse(File.ReadAllText(dump));
        Assert.Equal(language, state.RootElement.GetProperty("language").GetString());
        var store = state.RootElement.GetProperty("store");
        // A store without the entry counts as 0, the same number the table gives for nothing
        // chosen.
        Assert.Equal(stored, store.TryGetProperty("Language", out var kept) ? kept.GetInt32() : 0);
    }

    /// <summary>The window tests wait for these lines, one per press, instead of for a time.</summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_verbose_run_says_each_button_pressed_and_a_plain_one_does_not(bool verbose)
    {
        var folder = Fixture.NewFolder("verbose");
        var script = Path.Combine(folder, "settings.json");
        // Opens the settings panel and closes it again. No --frames is given, so the script alone
        // bounds this headless run.
        File.WriteAllText(script, """[{"press": "Canvas/Setting"}, {"press": "Canvas/SettingPanel/Card/Close"}]""");
        string[] args = ["--headless", "--scene", "MainScene", "--script", script];
        var run = Fixture.Run(verbose ? [.. args, "--verbose"] : args);
        Assert.True(run.ExitCode == 0, run.ToString());
        // Comparing with the flag checks both directions: the line must be there with --verbose
        // and absent without it. The full stop matters, because "Pressed Canvas/Setting" alone
        // would also match the press inside SettingPanel.
        Assert.Equal(verbose, run.Stderr.Contains("Pressed Canvas/Setting.", StringComparison.Ordinal));
        Assert.Equal(verbose, run.Stderr.Contains("Pressed Canvas/SettingPanel/Card/Close.", StringComparison.Ordinal));
    }

    [Fact]
    public void A_headless_run_needs_no_display_and_leaves_its_dump_and_log()
    {
        var dump = Path.Combine(Fixture.NewFolder("headless"), "dump.json");
        var run = Fixture.Run(["--headless", "--frames", "30", "--dump-state", dump], new Dictionary<string, string?> { ["DISPLAY"] = null });
        Assert.True(run.ExitCode == 0, run.ToString());
        using var state = JsonDocument.Parse(File.ReadAllText(dump));
        // No --scene was given, so this is the scene a run starts in by default.
        Assert.Equal("MainScene", state.RootElement.GetProperty("scene").GetString());
        // The dump is taken after the last frame, so its number equals the count asked for.
        Assert.Equal(30, state.RootElement.GetProperty("frame").GetInt32());
        Assert.Empty(run.LogErrors);
        // That line is about a window's drawing, which a headless run has none of.
        Assert.DoesNotContain("First frame", run.Stderr);
    }

    [Fact]
    public void A_run_on_a_data_folder_another_run_holds_says_so_in_one_line_touches_nothing_and_exits_4()
    {
        var data = Fixture.NewFolder("in-use");
        var dump = Path.Combine(Fixture.NewFolder("in-use-dump"), "dump.json");

        RunResult run;
        // The test process itself holds the lock, and keeps it until the run has ended, so the
        // game meets a folder in use from start to finish.
        using (DataFolderLock.Take(data))
            run = Fixture.Run(["--headless", "--frames", "30", "--dump-state", dump, "--data-dir", data], new Dictionary<string, string?> { ["DISPLAY"] = null });

        Assert.True(run.ExitCode == ExitCodes.AlreadyRunning, run.ToString());
        Assert.Equal($"Treatment Room is already running with this data folder ({data}).",
            Assert.Single(run.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries)));
        // Only the lock's own file may be there: the refused run must leave no log or save in a
        // folder that belongs to another run.
        Assert.Equal([DataFolderLock.FileName], Directory.GetFileSystemEntries(data).Select(Path.GetFileName));
        Assert.False(File.Exists(dump));
    }

    [Fact]
    public void Without_a_home_a_run_keeps_its_progress_in_memory_says_so_and_writes_nowhere()
    {
        var start = Fixture.NewFolder("homeless");
        // HOME points to a folder that is never made, so the run has no place for its data and
        // must not create one.
        var gone = Path.Combine(start, "no-such-home");
        // The listing of the install folder before and after would reveal data written beside the
        // executable as a fallback.
        var install = Fixture.Copy;
        var before = Directory.GetFileSystemEntries(install.Folder);

        // Started straight from the install with no --data-dir, since a given folder would hide
        // the case being tested.
        var run = RunResult.Await(install.Start(["--headless", "--frames", "30", "--offline"],
            Fixture.Environment(new Dictionary<string, string?> { ["DISPLAY"] = null, ["HOME"] = gone })), "", "treatment-room without a home");

        Assert.True(run.ExitCode == 0, run.ToString());
        // Two things have to be said: that no data folder is known, and what follows from it, that
        // progress lasts only as long as the run.
        Assert.Contains(DataFolder.NoneKnown, run.Stderr);
        Assert.Contains("data in memory only", run.Stderr);
        Assert.False(Directory.Exists(gone));
        Assert.Equal(before, Directory.GetFileSystemEntries(install.Folder));
    }
}
