using System.Diagnostics;

namespace TreatmentRoom.Desktop.Tests;

/// <summary>
/// The players' archives made by packaging/package.sh into a temp folder, shared by every test of
/// the class: the first test to ask for one starts the publishes of all the platforms the tests
/// read (10 to 40 s each), side by side.
/// </summary>
public sealed class PlayerArchives : IDisposable
{
    private static readonly string[] Platforms = ["linux-x64", "win-x64", "osx-arm64"];

    private readonly TempFolder _folder = new();
    private readonly Lazy<Dictionary<string, Task<PlayerArchive>>> _made;

    public PlayerArchives() =>
        _made = new(() => Platforms.ToDictionary(rid => rid, rid => Task.Run(() => Make(rid))));

    public static string Root { get; } = FindRoot();

    /// <summary>The archive for <paramref name="rid"/>, waiting for the packaging command to make it.</summary>
    public PlayerArchive For(string rid) => _made.Value[rid].GetAwaiter().GetResult();

    private PlayerArchive Make(string rid)
    {
        var output = Path.Combine(_folder.Path, rid);
        // Each publish builds in intermediate folders of its own: in the checkout's obj folders the
        // publishes of one project for two platforms at once would write the same files, and a
        // restore for another platform would replace the one the tests' own build uses.
        var build = Path.Combine(_folder.Path, rid + "-build");
        var start = new ProcessStartInfo("bash") { RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = Root };
        foreach (var a in new[] { Path.Combine(Root, "packaging", "package.sh"), rid, output, "--", "--artifacts-path", build }) start.ArgumentList.Add(a);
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

    private static string FindRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "TreatmentRoom.slnx"))) dir = dir.Parent;
        return dir?.FullName ?? throw new InvalidOperationException($"No repository root above {AppContext.BaseDirectory}.");
    }

    public void Dispose()
    {
        // A publish still running (tests filtered to one platform) would write into the folder as it goes.
        if (_made.IsValueCreated)
        {
            try { Task.WaitAll([.. _made.Value.Values]); }
            catch (AggregateException) { /* a publish that failed has failed the tests that asked for it */ }
        }
        _folder.Dispose();
    }
}
