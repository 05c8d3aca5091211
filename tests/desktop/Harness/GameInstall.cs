using System.Diagnostics;

namespace TreatmentRoom.Desktop.Tests.Harness;

/// <summary>
/// The built treatment-room executable with its game folder. The real one is the desktop project's
/// build output of the same configuration as these tests; a copy can be made to add test-only
/// scenes and art without touching the real game's files.
/// </summary>
public sealed class GameInstall
{
    public const string ExecutableName = "treatment-room";

    private GameInstall(string folder) => Folder = folder;

    public string Folder { get; }
    public string Executable => Path.Combine(Folder, ExecutableName);
    public string Scenes => Path.Combine(Folder, "game", "scenes");
    public string Art => Path.Combine(Folder, "game", "art");
    public string Fonts => Path.Combine(Folder, "game", "fonts");
    public string Languages => Path.Combine(Folder, "game", "languages");

    /// <summary>The desktop project's output (…/platform/desktop/bin/CONFIG/net10.0/linux-x64).</summary>
    public static GameInstall Built()
    {
        // This assembly sits in tests/desktop/bin/CONFIG/TFM/.
        var here = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        string tfm = here.Name, config = here.Parent!.Name;
        var folder = Path.Combine(RepositoryRoot(), "platform", "desktop", "bin", config, tfm, "linux-x64");
        var install = new GameInstall(folder);
        if (!File.Exists(install.Executable))
            throw new InvalidOperationException($"{install.Executable} is not built (the test project references the desktop project, so a build of the tests builds it).");
        return install;
    }

    /// <summary>The checkout these tests were built from: the first folder above this assembly that holds the solution.</summary>
    public static string RepositoryRoot()
    {
        var here = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        var root = here;
        while (root is not null && !File.Exists(Path.Combine(root.FullName, "TreatmentRoom.slnx"))) root = root.Parent;
        return root?.FullName ?? throw new InvalidOperationException($"No repository root above {here.FullName}.");
    }

    /// <summary>A private copy of this install under <paramref name="folder"/>.</summary>
    public GameInstall CopyTo(string folder)
    {
        Copy(new DirectoryInfo(Folder), folder);
        if (!OperatingSystem.IsWindows())
            File.SetUnixFileMode(Path.Combine(folder, ExecutableName), File.GetUnixFileMode(Executable));
        return new GameInstall(folder);
    }

    private static void Copy(DirectoryInfo from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var file in from.EnumerateFiles()) file.CopyTo(Path.Combine(to, file.Name));
        foreach (var dir in from.EnumerateDirectories()) Copy(dir, Path.Combine(to, dir.Name));
    }

    /// <summary>Starts the executable with <paramref name="arguments"/> in <paramref name="environment"/> (null values remove a variable).</summary>
    public Process Start(IEnumerable<string> arguments, IReadOnlyDictionary<string, string?> environment)
    {
        var start = new ProcessStartInfo(Executable)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            WorkingDirectory = Folder,
        };
        foreach (var a in arguments) start.ArgumentList.Add(a);
        // The game plays in the locale's language: the tests' runs play in English on any machine unless they say otherwise.
        start.Environment["LC_ALL"] = "C.UTF-8";
        foreach (var (key, value) in environment)
        {
            if (value is null) start.Environment.Remove(key);
            else start.Environment[key] = value;
        }
        return Process.Start(start)!;
    }
}
