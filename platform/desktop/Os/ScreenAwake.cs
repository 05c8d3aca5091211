using System.Diagnostics;

namespace TreatmentRoom.Desktop;

/// <summary>
/// The OS's way of keeping the screen awake (see <see cref="Engine.SystemPorts.KeepAwake"/>): on Linux a logind idle
/// inhibitor held by systemd-inhibit, on macOS caffeinate, each a child process started without a shell that holds
/// until it is ended; on Windows the execution state of a thread of its own.
/// </summary>
internal static class ScreenAwake
{
    /// <param name="start">Starts the holding process (Linux, macOS).</param>
    /// <param name="setExecutionState">SetThreadExecutionState (Windows).</param>
    public static Func<Action<string>, IDisposable?> For(HostOs os, Func<ProcessStartInfo, Process?> start, Func<uint, uint> setExecutionState) => os switch
    {
        HostOs.Windows => lost => ExecutionStateHold.Start(setExecutionState, lost),
        _ => lost => ProcessHold.Start(HolderOf(os), start, lost),
    };

    /// <summary>The process that holds the screen awake on Linux or macOS.</summary>
    public static ProcessStartInfo HolderOf(HostOs os)
    {
        // Its own complaint, if any, goes straight to the game's stderr: nothing to read, nothing to block on.
        var start = new ProcessStartInfo(os == HostOs.MacOS ? "caffeinate" : "systemd-inhibit")
        {
            UseShellExecute = false,
            CreateNoWindow = true,
        };
        var game = Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture);
        // Each holds for as long as the game's process lives, so it ends with the game even when the game is killed
        // with no chance to end it.
        string[] arguments = os == HostOs.MacOS
            // Display and idle sleep.
            ? ["-d", "-i", "-w", game]
            // The inhibitor's holder, as systemd-inhibit --list shows it, is the program that runs the game.
            : ["--what=idle", "--who=" + AppDomain.CurrentDomain.FriendlyName, "--why=A game is being played", "--mode=block",
               "tail", "--pid=" + game, "-f", "/dev/null"];
        foreach (var argument in arguments)
            start.ArgumentList.Add(argument);
        return start;
    }
}
