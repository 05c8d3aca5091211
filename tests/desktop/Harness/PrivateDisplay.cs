using System.Diagnostics;
using System.Runtime.InteropServices;

namespace TreatmentRoom.Desktop.Tests.Harness;

/// <summary>
/// An Xvfb server on a display number it picks itself (-displayfd: it takes the first number whose
/// lock it can create, so servers started at once, by this process or any other, never share
/// one); stopped with SIGTERM so it cleans up its lock. The window tests and the window start-up
/// benchmark both use this file.
/// </summary>
public sealed partial class PrivateDisplay : IDisposable
{
    private const int SigTerm = 15;
    private static readonly TimeSpan StartLimit = TimeSpan.FromMinutes(2);
    private readonly Process _server;

    private PrivateDisplay(Process server, string name)
    {
        _server = server;
        Name = name;
    }

    /// <summary>":N", the value for DISPLAY.</summary>
    public string Name { get; }

    /// <summary>Whether Xvfb is on PATH.</summary>
    public static bool Installed =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries)
            .Any(dir => File.Exists(Path.Combine(dir, "Xvfb")));

    /// <summary>Null when Xvfb is not installed or does not come up; <paramref name="problem"/> says why. With
    /// <paramref name="noReset"/> the server keeps its state when its last client leaves, as a desktop's does (stock
    /// Xvfb resets then, and the next client waits for it).</summary>
    public static PrivateDisplay? TryStart(out string problem, bool noReset = false)
    {
        var start = new ProcessStartInfo("Xvfb") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", "1920x1080x24", "-nolisten", "tcp" }) start.ArgumentList.Add(a);
        if (noReset) start.ArgumentList.Add("-noreset");
        Process server;
        try { server = Process.Start(start)!; }
        catch (System.ComponentModel.Win32Exception)
        {
            problem = "Xvfb is not installed and DISPLAY is not set: a window needs a display (apt-get install xvfb)";
            return null;
        }
        server.ErrorDataReceived += (_, _) => { };
        server.BeginErrorReadLine();
        var read = server.StandardOutput.ReadLineAsync();
        // Only a guard against a server that hangs: on a machine busy with other builds and windows a start can take
        // a good many seconds, and one given up on too early leaves its callers without a display.
        if (!read.Wait(StartLimit) || !int.TryParse(read.Result, out _))
        {
            bool ended = server.HasExited;
            if (!ended) server.Kill();
            server.Dispose();
            problem = ended ? "Xvfb ended without giving a display number" : $"Xvfb gave no display number within {StartLimit.TotalSeconds} s";
            return null;
        }
        problem = "";
        return new PrivateDisplay(server, ":" + read.Result!.Trim());
    }

    public void Dispose()
    {
        if (!_server.HasExited && Kill(_server.Id, SigTerm) == 0 && !_server.WaitForExit(5000)) _server.Kill();
        _server.Dispose();
    }

    [LibraryImport("libc", EntryPoint = "kill")]
    private static partial int Kill(int pid, int signal);
}
