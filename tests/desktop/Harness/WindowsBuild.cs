using System.Diagnostics;

namespace TreatmentRoom.Desktop.Tests.Harness;

/// <summary>
/// The game published for Windows (win-x64, with its own .NET runtime) and installed under
/// "C:\Program Files" of a fresh Wine prefix without a Z: drive, made once for a test class.
/// Without Wine it makes nothing and <see cref="SkipReason"/> says why.
/// </summary>
public sealed class WindowsBuild : IDisposable
{
    public const string ExecutableName = "treatment-room.exe";

    private readonly string? _scratch;
    private int _runs;

    public WindowsBuild()
    {
        if (!WinePrefix.Installed)
        {
            SkipReason = "Wine is not installed: the Windows build is run under Wine (apt-get install wine wine64)";
            return;
        }
        _scratch = Directory.CreateTempSubdirectory("treatment-room-windows-build-").FullName;
        var published = Path.Combine(_scratch, "published");
        // Wine's first start in a new prefix takes about 12 s: the build runs meanwhile.
        var publish = Task.Run(() => Publish(published, Path.Combine(_scratch, "build")));
        var prefix = Task.Run(() => WinePrefix.Create(Path.Combine(_scratch, "prefix")));
        try
        {
            Task.WaitAll(publish, prefix);
            Folder = Path.Combine(prefix.Result.DriveC, "Program Files", "Treatment Room");
            Directory.CreateDirectory(Path.GetDirectoryName(Folder)!);
            Directory.Move(published, Folder);
            Prefix = prefix.Result;
        }
        catch
        {
            // xunit does not dispose a fixture whose constructor failed.
            if (prefix.IsCompletedSuccessfully) prefix.Result.Dispose();
            Dispose();
            throw;
        }
    }

    /// <summary>Empty when the build is there to run.</summary>
    public string SkipReason { get; } = "";

    public WinePrefix? Prefix { get; }

    /// <summary>The install folder, as a Linux path.</summary>
    public string Folder { get; } = "";

    public string Executable => Path.Combine(Folder, ExecutableName);

    /// <summary>Skips the calling test when Wine is missing.</summary>
    public void RequireWine() => Skip.If(Prefix is null, SkipReason);

    /// <summary>A fresh, empty folder on the prefix's C: drive (a Linux path; <see cref="WindowsPath"/> gives the program's).</summary>
    public string NewFolder(string name)
    {
        var folder = Path.Combine(Prefix!.DriveC, "runs", $"{Interlocked.Increment(ref _runs):000}-{name}");
        Directory.CreateDirectory(folder);
        return folder;
    }

    public string WindowsPath(string linuxPath) => Prefix!.WindowsPath(linuxPath);

    /// <summary>
    /// Runs the Windows build to its end in <paramref name="environment"/> (a whole run
    /// environment, such as <see cref="WindowFixture.Environment"/> gives), with a fresh data
    /// folder on C: added to the arguments; with <paramref name="addDataDir"/> false the program
    /// picks its own folder and the result's data folder is empty.
    /// </summary>
    public RunResult Run(IEnumerable<string> args, IReadOnlyDictionary<string, string?> environment, bool addDataDir = true)
    {
        var list = args.ToList();
        string dataDir = "";
        if (addDataDir)
        {
            dataDir = NewFolder("data");
            list.AddRange(["--data-dir", WindowsPath(dataDir)]);
        }
        var command = $"wine {ExecutableName} {string.Join(' ', list)}";
        // Under this Wine a .NET program now and then hangs before its first line, the main thread
        // stopped at no CPU (about 1 start in 25 on a loaded machine; Wine's thread suspension). And now
        // and then a windowed run hangs in its exit, after its last frame and its log's last line: Wine
        // ends the other threads first, one of them inside the C library's allocator with its lock held,
        // and the exit's own allocation waits on that lock for good (seen in gdb: the main thread in
        // calloc under NtCreateKey, every other thread exiting). Such a run is tried once more; one that
        // hangs twice, or hangs in between, fails.
        for (int attempt = 1; ; attempt++)
        {
            var process = Prefix!.Start(Executable, list, environment);
            bool retry = attempt == 1;
            if (RunResult.Await(process, dataDir, command, retry ? SilentStart : null, retry ? StuckExit : null) is { } result) return result;
            Console.Error.WriteLine($"{command}: silent after {SilentStart.TotalSeconds} s or stuck in its exit for {StuckExit.TotalSeconds} s, started again.");
            if (addDataDir) ClearFolder(dataDir);
        }
    }

    // A run's exit under Wine takes a second or two after its last log line.
    private static readonly TimeSpan StuckExit = TimeSpan.FromSeconds(60);

    // The second attempt starts from the same empty data folder as the first.
    private static void ClearFolder(string folder)
    {
        foreach (var entry in Directory.EnumerateFileSystemEntries(folder))
            if (Directory.Exists(entry)) Directory.Delete(entry, recursive: true);
            else File.Delete(entry);
    }

    // The game writes its first log line before it opens the window or loads a scene: well within
    // this even under Wine on a loaded machine (about 1–2 s).
    private static readonly TimeSpan SilentStart = TimeSpan.FromSeconds(60);

    /// <summary>
    /// Publishes with its own intermediate folders under <paramref name="build"/>: a restore for
    /// win-x64 in the checkout's obj folders would replace the linux-x64 one the tests' own build uses.
    /// </summary>
    private static void Publish(string output, string build)
    {
        var start = new ProcessStartInfo("dotnet") { WorkingDirectory = GameInstall.RepositoryRoot() };
        foreach (var a in new[] { "publish", "platform/desktop", "-c", "Release", "-r", "win-x64", "--self-contained",
                     "-p:PublishAot=false", "--artifacts-path", build, "-o", output, "-nologo", "-v", "quiet" })
            start.ArgumentList.Add(a);
        Command.Run(start, TimeSpan.FromMinutes(5));
    }

    public void Dispose()
    {
        Prefix?.Dispose();
        if (_scratch is null) return;
        try { Directory.Delete(_scratch, recursive: true); }
        catch (IOException) { }
    }
}
