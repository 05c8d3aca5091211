using TreatmentRoom.Desktop.Tests.Harness;

namespace TreatmentRoom.Desktop.Tests;

/// <summary>
/// The Windows build (win-x64, published from this checkout) run under Wine on a C: drive with no
/// way into the Linux filesystem, against the Linux build: the same scripted runs end in the same
/// state, the same frames look the same in the window, and progress is kept where Windows keeps
/// a program's local data.
/// </summary>
public sealed class WindowsBuildTests(WindowFixture fixture, WindowsBuild windows) : WindowTests(fixture), IClassFixture<WindowsBuild>
{
    private static readonly string Step = $"{1f / 60:R}";

    // Under Wine both builds draw with the same Skia and the same Mesa, and their frames have come
    // out identical. The tolerance leaves room for a blend rounded another way; the share is about
    // a tenth of what one short label in another face changes (the level's title in DejaVu Sans
    // Condensed instead of DejaVu Sans: 0.18 % of the picture; in raylib's pixel font: 0.21 %).
    private const int ChannelTolerance = 8;
    private const double DifferingShare = 0.0002;

    /// <summary>Level 1 one step treated, as the README's picture of a level shows it.</summary>
    private const string OneStep = """[{ "wait": 1.5 }, { "treat": 1 }, { "wait": 1.0 }]""";

    public static TheoryData<string, string[], string?> Frames => new()
    {
        { "menu", ["--scene", "MainScene", "--frames", "90"], null },
        { "level", ["--scene", "Level1"], OneStep },
    };

    [SkippableFact]
    public void Each_example_script_ends_in_the_same_state_as_on_Linux()
    {
        windows.RequireWine();
        var scripts = Directory.GetFiles(Path.Combine(windows.Folder, "game", "scripts"), "*.json").Order(StringComparer.Ordinal).ToArray();
        Assert.NotEmpty(scripts);

        var differences = scripts.AsParallel().Select(script =>
        {
            var scene = Path.GetFileNameWithoutExtension(script);
            var windowsDump = Path.Combine(windows.NewFolder($"dump-{scene}"), "dump.json");
            var onWindows = windows.Run(["--headless", "--scene", scene, "--script", windows.WindowsPath(script),
                "--dump-state", windows.WindowsPath(windowsDump)], Headless);
            var linuxDump = Path.Combine(Fixture.NewFolder($"dump-{scene}"), "dump.json");
            var onLinux = Fixture.Run(["--headless", "--scene", scene, "--script", Path.Combine(Install.Folder, "game", "scripts", scene + ".json"),
                "--dump-state", linuxDump]);
            if (onWindows.ExitCode != 0 || !File.Exists(windowsDump)) return $"{scene}: the Windows run failed\n{onWindows}";
            if (onLinux.ExitCode != 0) return $"{scene}: the Linux run failed\n{onLinux}";
            // A warning only the Windows build gives (a file it cannot find there) usually says why its state differs.
            var windowsOnly = Messages(onWindows.LogWarnings).Except(Messages(onLinux.LogWarnings)).ToList();
            var difference = FirstDifference(File.ReadAllText(linuxDump), WithLinuxLineEndings(File.ReadAllText(windowsDump)));
            if (difference is null && windowsOnly.Count == 0) return null;
            return $"{scene}: {difference ?? "the same dump"}" +
                (windowsOnly.Count > 0 ? $"\n  warnings of the Windows build only:\n    {string.Join("\n    ", windowsOnly)}" : "");
        }).Where(d => d is not null).ToList();

        Assert.True(differences.Count == 0, string.Join("\n\n", differences));
    }

    [SkippableTheory]
    [MemberData(nameof(Frames))]
    public void A_frame_in_the_window_looks_as_on_Linux(string name, string[] args, string? script)
    {
        windows.RequireWine();
        Fixture.RequireDisplay();
        string[] common = ["--offline", "--fixed-step", Step, "--size", "1280x720"];

        var windowsFolder = windows.NewFolder(name);
        var windowsShot = Path.Combine(windowsFolder, "shot.png");
        var windowsScript = script is null ? [] : new[] { "--script", windows.WindowsPath(Write(windowsFolder, script)) };
        var onWindows = windows.Run([.. args, .. common, .. windowsScript, "--screenshot", windows.WindowsPath(windowsShot)], Fixture.Environment());
        Assert.True(onWindows.ExitCode == 0, $"the Windows build under Wine: {onWindows}");

        var linuxFolder = Fixture.NewFolder(name);
        var linuxShot = Path.Combine(linuxFolder, "shot.png");
        var linuxScript = script is null ? [] : new[] { "--script", Write(linuxFolder, script) };
        var onLinux = Fixture.Run([.. args, .. common, .. linuxScript, "--screenshot", linuxShot]);
        Assert.True(onLinux.ExitCode == 0, $"the Linux build: {onLinux}");

        var earlier = KeptPictures(name);
        foreach (var stale in new[] { earlier.Linux, earlier.Windows, earlier.Diff })
            if (File.Exists(stale)) File.Delete(stale);
        var linux = Picture.Load(linuxShot);
        var difference = linux.Against(Picture.Load(windowsShot), ChannelTolerance);
        // A warning only one build gives (a font not found, a picture that cannot be read) says why its frame differs.
        var (linuxWarnings, windowsWarnings) = (Messages(onLinux.LogWarnings), Messages(onWindows.LogWarnings));
        if (difference.Share > DifferingShare) FailWithPictures(name, linuxShot, windowsShot, difference, windowsWarnings.Except(linuxWarnings));
        Assert.Equal(linuxWarnings, windowsWarnings);
        Assert.Empty(onWindows.LogErrors);
    }

    [SkippableFact]
    public void Progress_is_kept_in_the_local_application_data_folder()
    {
        windows.RequireWine();
        var run = windows.Run(["--headless", "--scene", "MainScene", "--frames", "30"], Headless, addDataDir: false);
        Assert.True(run.ExitCode == 0, run.ToString());

        var users = Path.Combine(windows.Prefix!.DriveC, "users");
        var kept = Directory.GetDirectories(users).Select(user => Path.Combine(user, "AppData", "Local", "treatment-room", "prefs.db")).Where(File.Exists).ToList();
        var anywhere = Directory.EnumerateFiles(windows.Prefix.DriveC, "prefs.db", SearchOption.AllDirectories)
            .Where(f => !f.StartsWith(Path.Combine(windows.Prefix.DriveC, "runs"), StringComparison.Ordinal))
            .Select(windows.WindowsPath);
        Assert.True(kept.Count == 1, $"no prefs.db in C:\\users\\<user>\\AppData\\Local\\treatment-room; found: {string.Join(", ", anywhere)}\n{run}");
    }

    /// <summary>Fails, leaving both pictures and their differences where a developer can open them.</summary>
    private static void FailWithPictures(string name, string linuxShot, string windowsShot, PictureDifference difference, IEnumerable<string> windowsOnlyWarnings)
    {
        var (linuxCopy, windowsCopy, diff) = KeptPictures(name);
        Directory.CreateDirectory(Path.GetDirectoryName(diff)!);
        File.Copy(linuxShot, linuxCopy, overwrite: true);
        File.Copy(windowsShot, windowsCopy, overwrite: true);
        difference.Save(diff);
        Assert.Fail($"The {name} under Wine differs from Linux: {difference} (at most {DifferingShare:P2} may differ by more than {ChannelTolerance}).\n" +
            $"Linux: {linuxCopy}\nWindows: {windowsCopy}\nDifferences in red: {diff}\nWarnings of the Windows build only: {string.Join("; ", windowsOnlyWarnings)}");
    }

    /// <summary>Where a failing comparison leaves its pictures; a passing one removes those of an earlier failure.</summary>
    private static (string Linux, string Windows, string Diff) KeptPictures(string name)
    {
        var kept = Path.Combine(GameInstall.RepositoryRoot(), "tests", "desktop", "TestResults", "windows-build");
        return (Path.Combine(kept, $"{name}-linux.png"), Path.Combine(kept, $"{name}-windows.png"), Path.Combine(kept, $"{name}-diff.png"));
    }

    /// <summary>A headless run's environment: no display at all.</summary>
    private Dictionary<string, string?> Headless => Fixture.Environment(new Dictionary<string, string?> { ["DISPLAY"] = null });

    private static string Write(string folder, string script)
    {
        var file = Path.Combine(folder, "script.json");
        File.WriteAllText(file, script);
        return file;
    }

    /// <summary>Windows ends text lines with CR LF, and the dump is written as text in the system's convention.</summary>
    private static string WithLinuxLineEndings(string windowsText) => windowsText.ReplaceLineEndings("\n");

    /// <summary>Log lines without their time stamps.</summary>
    private static string[] Messages(IEnumerable<string> lines) =>
        lines.Select(l => l.TrimEnd('\r')).Select(l => l[(l.IndexOf(' ') + 1)..]).ToArray();

    private static string? FirstDifference(string linux, string windows)
    {
        if (linux == windows) return null;
        var (a, b) = (linux.Split('\n'), windows.Split('\n'));
        int line = 0;
        while (line < a.Length && line < b.Length && a[line] == b[line]) line++;
        string At(string[] lines) => line < lines.Length ? lines[line] : "(end of file)";
        return $"the dumps part at line {line + 1}:\n  Linux:   {At(a)}\n  Windows: {At(b)}";
    }
}
