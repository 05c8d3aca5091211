using System.Diagnostics;
using System.Runtime.InteropServices;

namespace TreatmentRoom.Desktop;

/// <summary>
/// The programs the game starts, each ended with its whole tree when the game ends: on a normal
/// exit, on an unhandled exception, and on a signal that ends the game (SIGTERM, SIGINT, SIGHUP,
/// SIGQUIT), none of which unwinds the code that started them. What the shell starts for a link
/// (Windows) is the player's own program, a browser, and is left to them.
/// </summary>
internal static class ChildProcesses
{
    private static readonly HashSet<Process> Running = new();
    private static readonly object Gate = new();
    private static List<PosixSignalRegistration>? _signals;
    private static bool _ending;

    /// <summary>Starts <paramref name="start"/> as <see cref="Process.Start(ProcessStartInfo)"/> does, to be ended with the game.</summary>
    public static Process? Start(ProcessStartInfo start)
    {
        if (start.UseShellExecute) return Process.Start(start);
        lock (Gate)
        {
            // A process started once the game is ending would outlive it.
            if (_ending) return null;
            WatchExit();
            var process = Process.Start(start);
            if (process is null) return null;
            Running.Add(process);
            process.EnableRaisingEvents = true;
            process.Exited += Forget;
            return process;
        }
    }

    /// <summary>Ends <paramref name="process"/> and what it started, if it still runs.</summary>
    public static void End(Process process)
    {
        lock (Gate) Running.Remove(process);
        try
        {
            if (!process.HasExited) process.Kill(entireProcessTree: true);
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
        Process[] running;
        lock (Gate)
        {
            _ending = true;
            running = [.. Running];
            Running.Clear();
        }
        foreach (var process in running)
            End(process);
    }
}
