namespace TreatmentRoom.Desktop.Tests.Harness;

/// <summary>
/// Everything a window test needs: a display (DISPLAY if set, else a private Xvfb), a scratch
/// folder, a HOME whose ALSA default is a null sink (sound "plays" without a sound card), and the
/// built game. Without Xvfb and without DISPLAY the tests skip, saying why.
/// </summary>
public sealed class WindowFixture : IDisposable
{
    // Only a guard against a hung run: a scripted level at 1920×1080 in software GL on a busy
    // 8-core machine can take a minute.
    public static readonly TimeSpan RunTimeout = TimeSpan.FromMinutes(5);

    private readonly PrivateDisplay? _xvfb;
    private readonly object _copyGate = new();
    private GameInstall? _copy;
    private int _runs;

    public WindowFixture()
    {
        Scratch = Directory.CreateTempSubdirectory("treatment-room-window-tests-").FullName;
        Home = Path.Combine(Scratch, "home");
        Directory.CreateDirectory(Home);
        File.WriteAllText(Path.Combine(Home, ".asoundrc"), "pcm.!default { type null }\nctl.!default { type hw card 0 }\n");
        Install = GameInstall.Built();

        var display = System.Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrEmpty(display))
            Display = display;
        else
        {
            _xvfb = PrivateDisplay.TryStart(out var problem);
            Display = _xvfb?.Name;
            SkipReason = problem;
        }
    }

    /// <summary>The DISPLAY the game windows open on, or null (then <see cref="SkipReason"/> says why).</summary>
    public string? Display { get; }
    public string SkipReason { get; } = "";
    public string Scratch { get; }
    public string Home { get; }
    public GameInstall Install { get; }

    /// <summary>Skips the calling test when there is no display to test on.</summary>
    public void RequireDisplay() => Skip.If(Display is null, SkipReason);

    /// <summary>
    /// A private copy of the built game, made once, where tests may add scenes and art of their
    /// own (files named in their own folders) without touching the real game.
    /// </summary>
    public GameInstall Copy
    {
        get
        {
            lock (_copyGate) return _copy ??= Install.CopyTo(Path.Combine(Scratch, "install"));
        }
    }

    /// <summary>A fresh, empty folder under the scratch folder.</summary>
    public string NewFolder(string name)
    {
        var folder = Path.Combine(Scratch, $"{Interlocked.Increment(ref _runs):000}-{name}");
        Directory.CreateDirectory(folder);
        return folder;
    }

    /// <summary>The environment of a game run: this fixture's display and HOME, no Wayland, plus <paramref name="changes"/>.</summary>
    public Dictionary<string, string?> Environment(IReadOnlyDictionary<string, string?>? changes = null)
    {
        var env = new Dictionary<string, string?>
        {
            ["DISPLAY"] = Display,
            ["WAYLAND_DISPLAY"] = null,
            ["HOME"] = Home,
            ["XDG_DATA_HOME"] = null,
        };
        if (changes is not null)
            foreach (var (k, v) in changes) env[k] = v;
        return env;
    }

    /// <summary>
    /// Runs the game to its end and collects what it left. A fresh data folder is added to the
    /// arguments unless they name one or <paramref name="addDataDir"/> is false (then the data
    /// folder is the XDG one under the fixture's HOME).
    /// </summary>
    public RunResult Run(IEnumerable<string> args, IReadOnlyDictionary<string, string?>? env = null, GameInstall? install = null, bool addDataDir = true)
    {
        var list = args.ToList();
        string dataDir;
        int at = list.IndexOf("--data-dir");
        if (at >= 0) dataDir = list[at + 1];
        else if (!addDataDir) dataDir = Path.Combine(Home, ".local", "share", "treatment-room");
        else
        {
            dataDir = NewFolder("data");
            list.AddRange(["--data-dir", dataDir]);
        }
        return RunResult.Await((install ?? Install).Start(list, Environment(env)), dataDir, $"treatment-room {string.Join(' ', list)}");
    }

    public void Dispose()
    {
        _xvfb?.Dispose();
        try { Directory.Delete(Scratch, recursive: true); }
        catch (IOException) { }
    }
}
