using System.Diagnostics;
using System.Runtime.InteropServices;

namespace TreatmentRoom.Bench.WindowStartup;

/// <summary>An Xvfb server on a display number it picks itself, for machines without a display; stopped on dispose.</summary>
public sealed partial class PrivateDisplay : IDisposable
{
    private const int SigTerm = 15;
    private readonly Process _server;

    private PrivateDisplay(Process server, string name)
    {
        _server = server;
        Name = name;
    }

    /// <summary>":N", the value for DISPLAY.</summary>
    public string Name { get; }

    public static PrivateDisplay Start()
    {
        // -displayfd: Xvfb chooses a free display and writes its number once it accepts connections.
        var start = new ProcessStartInfo("Xvfb") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", "1920x1080x24", "-nolisten", "tcp" }) start.ArgumentList.Add(a);
        var server = Process.Start(start)!;
        server.ErrorDataReceived += (_, _) => { };
        server.BeginErrorReadLine();
        var read = server.StandardOutput.ReadLineAsync();
        if (!read.Wait(TimeSpan.FromSeconds(10)) || read.Result is not { } number || !int.TryParse(number, out _))
        {
            if (!server.HasExited) server.Kill();
            throw new InvalidOperationException("Xvfb did not start.");
        }
        return new PrivateDisplay(server, ":" + number.Trim());
    }

    public void Dispose()
    {
        // SIGTERM, not Kill(): Xvfb then removes its lock file and socket.
        if (!_server.HasExited && Kill(_server.Id, SigTerm) == 0 && !_server.WaitForExit(5000)) _server.Kill();
        _server.Dispose();
    }

    [LibraryImport("libc", EntryPoint = "kill")]
    private static partial int Kill(int pid, int signal);
}
