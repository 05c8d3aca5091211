using System.ComponentModel;
using System.Diagnostics;

namespace TreatmentRoom.Desktop;

/// <summary>A child process that keeps the screen awake for as long as it runs; disposing it ends it. One that could not
/// be started, or ends by itself, is reported with the reason.</summary>
internal sealed class ProcessHold : IDisposable
{
    private readonly Process _holder;
    private readonly Action<string> _lost;
    private readonly string _name;
    private int _ended;

    private ProcessHold(Process holder, string name, Action<string> lost)
    {
        _holder = holder;
        _name = name;
        _lost = lost;
    }

    /// <summary>Starts <paramref name="holder"/> with <paramref name="start"/>; null, with <paramref name="lost"/> told why,
    /// when it does not start.</summary>
    public static ProcessHold? Start(ProcessStartInfo holder, Func<ProcessStartInfo, Process?> start, Action<string> lost)
    {
        Process? process;
        try
        {
            process = start(holder);
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            lost($"{holder.FileName} could not be started ({e.Message})");
            return null;
        }
        if (process == null)
        {
            lost($"{holder.FileName} did not start");
            return null;
        }

        var hold = new ProcessHold(process, holder.FileName, lost);
        process.EnableRaisingEvents = true;
        process.Exited += hold.OnExited;
        // The event is not raised for a process that ended before it was subscribed.
        if (process.HasExited)
            hold.OnExited(process, EventArgs.Empty);
        return hold;
    }

    /// <summary>Ends the holder, giving the desktop its idle behaviour back.</summary>
    public void Dispose()
    {
        _holder.Exited -= OnExited;
        if (Interlocked.Exchange(ref _ended, 1) == 0)
            ChildProcesses.End(_holder, withTree: true);
        _holder.Dispose();
    }

    private void OnExited(object? sender, EventArgs e)
    {
        if (Interlocked.Exchange(ref _ended, 1) != 0)
            return;
        string reason;
        try
        {
            reason = $"{_name} ended with code {_holder.ExitCode}";
        }
        catch (InvalidOperationException)
        {
            reason = $"{_name} ended";
        }
        // Not disposed here: the exit is reported on a thread of its own, maybe while Start still asks the process whether it has ended.
        _lost(reason);
    }
}
