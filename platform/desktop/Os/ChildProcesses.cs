using System.Diagnostics;
using System.Runtime.InteropServices;

namespace TreatmentRoom.Desktop;

/// <summary>
/// The programs the game starts, each ended when the game ends: on a normal exit, on an unhandled
/// exception, and on a signal that ends the game (SIGTERM, SIGINT, SIGHUP, SIGQUIT), none of which
/// unwinds the code that started them. A holder goes with its whole tree. A link opener goes alone:
/// where no desktop takes the link, xdg-open runs the browser itself and waits for it, and the
/// player's browser must not close with the game. What the shell starts for a link (Windows) is the
/// player's own program and is left to them.
/// </summary>
internal static class ChildProcesses
{
    // Each running child, and whether what it started goes with it.
    private static readonly Dictionary<Process, bool> Running = new();
    private static readonly object Gate = new();
    private static List<PosixSignalRegistration>? _signals;
    private static bool _ending;

    /// <summary>Starts <paramref name="start"/> as <see cref="Process.Start(ProcessStartInfo)"/> does, to be ended with its tree when the game ends.</summary>
    public static Process? Start(ProcessStartInfo start) => Start(start, withTree: true);

    /// <summary>Starts a link opener, to be ended alone (what it started may be the player's browser).</summary>
    public static Process? StartOpener(ProcessStartInfo start) => Start(start, withTree: false);

    private static Process? Start(ProcessStartInfo start, bool withTree)
    {
        if (start.UseShellExecute) return Process.Start(start);
        lock (Gate)
        {
            // A process started once the game is ending would outlive it.
            if (_ending) return null;
            WatchExit();
            var process = Process.Start(start);
            if (process is null) return null;
            Running[process] = withTree;
            process.EnableRaisingEvents = true;
            process.Exited += Forget;
            return process;
        }
    }

    /// <summary>Ends <paramref name="process"/> if it still runs, with what it started when <paramref name="withTree"/> is set.</summary>
    public static void End(Process process, bool withTree)
    {
        lock (Gate) Running.Remove(process);
        Kill(process, withTree);
    }

    private static void Kill(Process process, bool withTree)
    {
        try
        {
            if (!process.HasExited) process.Kill(entireProcessTree: withTree);
        }
        catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception or NotSupportedException)
        {
            // It ended on its own in the meantime, or was never started here.
        }
    }

    private static void Forget(object? sender, EventArgs e)
    {
        lock (Gate) Running.Remove((Process)sender!);
    }

    private static void WatchExit()
    {
        if (_signals is not null) return;
        AppDomain.CurrentDomain.ProcessExit += (_, _) => EndAll();
        AppDomain.CurrentDomain.UnhandledException += (_, _) => EndAll();
        _signals = new();
        if (OperatingSystem.IsWindows()) return;
        // Each handler lets the signal go on to end the game as it would have.
        foreach (var signal in new[] { PosixSignal.SIGTERM, PosixSignal.SIGINT, PosixSignal.SIGHUP, PosixSignal.SIGQUIT })
            _signals.Add(PosixSignalRegistration.Create(signal, _ => EndAll()));
    }

    private static void EndAll()
    {
        KeyValuePair<Process, bool>[] running;
        lock (Gate)
        {
            _ending = true;
            running = [.. Running];
            Running.Clear();
        }
        foreach (var (process, withTree) in running)
            Kill(process, withTree);
    }
}
