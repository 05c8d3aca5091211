namespace TreatmentRoom.Desktop.Tests.Harness;

/// <summary>
/// Everything the window tests of one class need: a display of their own (a private Xvfb, started
/// when a test first asks for it), a scratch folder, a HOME whose ALSA default is a null sink
/// (sound "plays" without a sound card), and the built game. Each window test class has one, so
/// the classes run side by side, each window alone on its display: a test that looks for its
/// window by title, or sends keys and clicks to whatever has the focus, meets no other test's.
/// Without Xvfb the tests use DISPLAY, one class at a time; without either they skip, saying why.
/// </summary>
public sealed class WindowFixture : IDisposable
{
    // Only a guard against a hung run: a scripted level at 1920×1080 in software GL on a busy
    // 8-core machine can take a minute.
    public static readonly TimeSpan RunTimeout = TimeSpan.FromMinutes(5);

    // Where the windows go to the one display DISPLAY names (no Xvfb to start), the classes take turns with it.
    private static readonly SemaphoreSlim SharedDisplayTurn = new(1, 1);

    private readonly Lazy<(PrivateDisplay? Server, string? Name, string Problem)> _display;
    private readonly bool _holdsTurn;
    private readonly object _copyGate = new();
    private GameInstall? _copy;
    private int _runs;

    public WindowFixture()
    {
        Install = GameInstall.Built();
        var shared = System.Environment.GetEnvironmentVariable("DISPLAY");
        if (PrivateDisplay.Installed || string.IsNullOrEmpty(shared))
            _display = new(() =>
            {
                var server = PrivateDisplay.TryStart(out var problem);
                return (server, server?.Name, problem);
            });
        else
        {
            _display = new((null, shared, ""));
            _holdsTurn = true;
        }
        Scratch = Directory.CreateTempSubdirectory("treatment-room-window-tests-").FullName;
        Home = Path.Combine(Scratch, "home");
        Directory.CreateDirectory(Home);
        File.WriteAllText(Path.Combine(Home, ".asoundrc"), "pcm.!default { type null }\nctl.!default { type hw card 0 }\n");
        if (_holdsTurn) SharedDisplayTurn.Wait();
    }

    /// <summary>The DISPLAY the game windows open on, or null (then <see cref="SkipReason"/> says why).</summary>
    public string? Display => _display.Value.Name;
    public string SkipReason => _display.Value.Problem;
    public string Scratch { get; }
    public string Home { get; }
    public GameInstall Install { get; }

    /// <summary>Skips the calling test when there is no display to test on; fails it when Xvfb is there and did not
    /// come up, which is a broken or overloaded machine whose window tests must not pass as skipped.</summary>
    public void RequireDisplay()
    {
        if (Display is null && PrivateDisplay.Installed) Assert.Fail(SkipReason);
        Skip.If(Display is null, SkipReason);
    }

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
        if (_display.IsValueCreated) _display.Value.Server?.Dispose();
        if (_holdsTurn) SharedDisplayTurn.Release();
        try { Directory.Delete(Scratch, recursive: true); }
        catch (IOException) { }
    }
}
