using System.Collections.Concurrent;
using System.Diagnostics;

namespace TreatmentRoom.Desktop.Tests;

/// <summary>
/// The players' archives made by packaging/package.sh into a temp folder: each platform's once, when a
/// test first asks for it (a publish takes 10 to 40 s), shared by every test of the class.
/// </summary>
public sealed class PlayerArchives : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly ConcurrentDictionary<string, Lazy<PlayerArchive>> _made = new();
    private readonly object _oneAtATime = new();

    public static string Root { get; } = FindRoot();

    /// <summary>The archive for <paramref name="rid"/>, made by the packaging command on first use.</summary>
    public PlayerArchive For(string rid) => _made.GetOrAdd(rid, r => new Lazy<PlayerArchive>(() => Make(r))).Value;

    private PlayerArchive Make(string rid)
    {
        // The publishes share the referenced projects' build output, so they run one after another.
        lock (_oneAtATime)
        {
            var output = Path.Combine(_folder.Path, rid);
            var start = new ProcessStartInfo("bash") { RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = Root };
            foreach (var a in new[] { Path.Combine(Root, "packaging", "package.sh"), rid, output }) start.ArgumentList.Add(a);
            using var process = Process.Start(start)!;
            var stderr = process.StandardError.ReadToEndAsync();
            var stdout = process.StandardOutput.ReadToEnd();
            process.WaitForExit();
            if (process.ExitCode != 0)
                throw new InvalidOperationException($"package.sh {rid} failed ({process.ExitCode}):\n{stdout}\n{stderr.Result}");
            var files = Directory.GetFiles(output);
            if (files.Length != 1) throw new InvalidOperationException($"package.sh {rid} left {files.Length} files in {output}, not one archive.");
            return new PlayerArchive(files[0]);
        }
    }

    private static string FindRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "TreatmentRoom.slnx"))) dir = dir.Parent;
        return dir?.FullName ?? throw new InvalidOperationException($"No repository root above {AppContext.BaseDirectory}.");
    }

    public void Dispose() => _folder.Dispose();
}
