using System.ComponentModel;
using System.Diagnostics;

namespace TreatmentRoom.Engine;

/// <summary>
/// Keeps the desktop from going idle (screen blanking, suspend) while the game runs. On Linux it holds a logind
/// idle inhibitor through systemd-inhibit, started without a shell; the inhibitor lasts as long as that child
/// process, which is ended on Dispose. Without such a way there is one warning and the game runs on.
/// </summary>
public sealed class SleepGuard : IDisposable
{
    private readonly DebugLog _log;
    private readonly Func<ProcessStartInfo, Process?>? _startProcess;
    private readonly object _gate = new();
    private Process? _holder;
    private bool _warned;
    private bool _disposed;

    public SleepGuard(DebugLog log)
        : this(log, static start => Process.Start(start))
    {
    }

    /// <summary><paramref name="startProcess"/> starts the inhibitor process; tests replace it.</summary>
    public SleepGuard(DebugLog log, Func<ProcessStartInfo, Process?> startProcess)
    {
        ArgumentNullException.ThrowIfNull(log);
        ArgumentNullException.ThrowIfNull(startProcess);
        _log = log;
        _startProcess = startProcess;
    }

    private SleepGuard(DebugLog log, bool _)
    {
        _log = log;
    }

    /// <summary>A guard that only records the request, for headless runs that have no screen to keep awake.</summary>
    public static SleepGuard Headless(DebugLog log)
    {
        ArgumentNullException.ThrowIfNull(log);
        return new SleepGuard(log, false);
    }

    /// <summary>True once the screen is being kept awake (for a headless guard: once it was asked to).</summary>
    public bool KeepingAwake { get; private set; }

    /// <summary>Keeps the screen awake for the rest of the run. Calling it again changes nothing.</summary>
    public void KeepAwake()
    {
        lock (_gate)
        {
            if (KeepingAwake || _disposed)
                return;
            if (_startProcess == null)
            {
                KeepingAwake = true;
                return;
            }
            if (!OperatingSystem.IsLinux())
            {
                WarnOnce("this platform has no way known to the game");
                return;
            }

            var start = new ProcessStartInfo("systemd-inhibit")
            {
                // Its own complaint, if any, goes straight to the game's stderr: nothing to read, nothing to block on.
                UseShellExecute = false,
                CreateNoWindow = true,
            };
            // The inhibitor's holder, as systemd-inhibit --list shows it, is the program that runs the game.
            foreach (var argument in (string[])["--what=idle", "--who=" + AppDomain.CurrentDomain.FriendlyName, "--why=A game is being played",
                                                "--mode=block", "sleep", "infinity"])
                start.ArgumentList.Add(argument);

            Process? holder;
            try
            {
                holder = _startProcess(start);
            }
            catch (Exception e) when (e is Win32Exception or InvalidOperationException or PlatformNotSupportedException)
            {
                WarnOnce($"systemd-inhibit could not be started ({e.Message})");
                return;
            }
            if (holder == null)
            {
                WarnOnce("systemd-inhibit did not start");
                return;
            }

            _holder = holder;
            KeepingAwake = true;
            holder.EnableRaisingEvents = true;
            holder.Exited += OnHolderExited;
            // The event is not raised for a process that ended before it was subscribed.
            if (holder.HasExited)
                OnHolderExited(holder, EventArgs.Empty);
        }
    }

    /// <summary>Ends the inhibitor, giving the desktop its idle behaviour back.</summary>
    public void Dispose()
    {
        Process? holder;
        lock (_gate)
        {
            if (_disposed)
                return;
            _disposed = true;
            KeepingAwake = false;
            holder = _holder;
            _holder = null;
        }
        if (holder == null)
            return;
        holder.Exited -= OnHolderExited;
        try
        {
            if (!holder.HasExited)
            {
                holder.Kill(entireProcessTree: true);
                holder.WaitForExit(1000);
            }
        }
        catch (Exception e) when (e is InvalidOperationException or Win32Exception or NotSupportedException)
        {
            // It ended on its own in the meantime.
        }
        holder.Dispose();
    }

    private void OnHolderExited(object? sender, EventArgs e)
    {
        var holder = (Process)sender!;
        string reason;
        try
        {
            reason = $"systemd-inhibit ended with code {holder.ExitCode}";
        }
        catch (InvalidOperationException)
        {
            reason = "systemd-inhibit ended";
        }
        lock (_gate)
        {
            if (_disposed || _holder != holder)
                return;
            _holder = null;
            KeepingAwake = false;
            WarnOnce(reason);
        }
        holder.Dispose();
    }

    private void WarnOnce(string reason)
    {
        if (_warned)
            return;
        _warned = true;
        _log.Warning($"The screen may dim or lock during play: {reason}.");
    }
}
