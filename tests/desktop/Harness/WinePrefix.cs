using System.Diagnostics;

namespace TreatmentRoom.Desktop.Tests.Harness;

/// <summary>
/// A Wine prefix of its own (a fresh C: drive and registry) for running a Windows build on Linux.
/// Its Z: drive, Wine's view of the whole Linux filesystem, and its users' links into the Linux
/// home are removed, so a Linux path the program reaches for fails as it would on Windows
/// instead of quietly working. Disposing ends every process of the prefix (its wineserver with
/// them) and deletes it.
/// </summary>
public sealed class WinePrefix : IDisposable
{
    private readonly IReadOnlyDictionary<string, string?> _baseEnvironment;

    private WinePrefix(string folder)
    {
        Folder = folder;
        _baseEnvironment = new Dictionary<string, string?>
        {
            ["WINEPREFIX"] = folder,
            ["WINEDEBUG"] = "-all",
            // The game plays in the user's language, which Wine takes from the locale: English, as on Linux.
            ["LC_ALL"] = "C.UTF-8",
            // A crashing program would otherwise wait on the debugger's dialog.
            ["WINEDLLOVERRIDES"] = "winedbg.exe=d",
            // With W^X, .NET under this Wine dies now and then with an internal CLR error while
            // finalising dynamic methods.
            ["DOTNET_EnableWriteXorExecute"] = "0",
        };
    }

    /// <summary>Whether wine, wineboot and wineserver are on PATH.</summary>
    public static bool Installed => new[] { "wine", "wineboot", "wineserver" }.All(OnPath);

    public string Folder { get; }

    /// <summary>The Linux folder that is the prefix's C: drive.</summary>
    public string DriveC => Path.Combine(Folder, "drive_c");

    /// <summary>Makes a prefix in the empty or missing <paramref name="folder"/> and waits for Wine to settle in it.</summary>
    public static WinePrefix Create(string folder)
    {
        Directory.CreateDirectory(folder);
        var prefix = new WinePrefix(folder);
        try
        {
            prefix.Tool("wineboot", "--init");
            // wineboot returns before the services it started have finished writing the registry.
            prefix.Tool("wineserver", "-w");
            File.Delete(Path.Combine(folder, "dosdevices", "z:"));
            prefix.CutLinksToLinuxHome();
            return prefix;
        }
        catch
        {
            prefix.Dispose();
            throw;
        }
    }

    /// <summary>
    /// Wine makes each user's Desktop, Documents and the like links to the Linux home folder; they
    /// become empty folders of the C: drive, as a fresh Windows account has, so nothing a program
    /// writes there lands in the Linux home.
    /// </summary>
    private void CutLinksToLinuxHome()
    {
        foreach (var user in Directory.GetDirectories(Path.Combine(DriveC, "users")))
            foreach (var entry in new DirectoryInfo(user).EnumerateFileSystemInfos())
            {
                if (entry.LinkTarget is null) continue;
                entry.Delete();
                Directory.CreateDirectory(entry.FullName);
            }
    }

    /// <summary>The Windows path of a file or folder on the C: drive, given its Linux path.</summary>
    public string WindowsPath(string linuxPath)
    {
        var relative = Path.GetRelativePath(DriveC, Path.GetFullPath(linuxPath));
        if (relative == ".." || relative.StartsWith("../", StringComparison.Ordinal) || Path.IsPathRooted(relative))
            throw new ArgumentException($"{linuxPath} is not on the prefix's C: drive");
        return relative == "." ? @"C:\" : @"C:\" + relative.Replace('/', '\\');
    }

    /// <summary>
    /// Starts the Windows program at <paramref name="program"/> (a Linux path on the C: drive) with
    /// <paramref name="arguments"/>, in the Linux environment changed by <paramref name="environment"/>
    /// (null values remove a variable); Wine hands that environment to the program.
    /// </summary>
    public Process Start(string program, IEnumerable<string> arguments, IReadOnlyDictionary<string, string?> environment)
    {
        var start = StartInfo("wine", [WindowsPath(program), .. arguments]);
        start.WorkingDirectory = Path.GetDirectoryName(program)!;
        start.RedirectStandardInput = true;
        foreach (var (key, value) in environment)
        {
            if (value is null) start.Environment.Remove(key);
            else start.Environment[key] = value;
        }
        return Process.Start(start)!;
    }

    /// <summary>Ends every process still running in the prefix, and its wineserver.</summary>
    public void Kill() => Tool("wineserver", "-k", mayFail: true);

    public void Dispose()
    {
        if (Directory.Exists(Path.Combine(Folder, "drive_c"))) Kill();
        try { Directory.Delete(Folder, recursive: true); }
        catch (IOException) { }
    }

    private ProcessStartInfo StartInfo(string tool, IEnumerable<string> arguments)
    {
        var start = new ProcessStartInfo(tool) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in arguments) start.ArgumentList.Add(a);
        foreach (var (key, value) in _baseEnvironment) start.Environment[key] = value;
        // Wine's own tools open no window; a display they found would only slow them down.
        start.Environment.Remove("DISPLAY");
        return start;
    }

    private void Tool(string tool, string argument, bool mayFail = false) =>
        Command.Run(StartInfo(tool, [argument]), TimeSpan.FromMinutes(2), mayFail);

    private static bool OnPath(string tool) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries)
            .Any(dir => File.Exists(Path.Combine(dir, tool)));
}
