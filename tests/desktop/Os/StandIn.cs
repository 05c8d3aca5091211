using System.Diagnostics;

namespace TreatmentRoom.Desktop.Tests.Os;

/// <summary>Records what a form asks to start and starts a harmless program of this machine in its place.</summary>
internal sealed class StandIn
{
    public List<ProcessStartInfo> Asked { get; } = new();

    /// <summary>The ids of the stand-ins started.</summary>
    public List<int> Started { get; } = new();

    /// <summary>Starts <paramref name="program"/> with <paramref name="arguments"/> instead of what was asked (Unix programs:
    /// the caller skips on other machines).</summary>
    public Func<ProcessStartInfo, Process?> Starting(string program, params string[] arguments) => start =>
    {
        Asked.Add(start);
        var standIn = new ProcessStartInfo(program) { UseShellExecute = false };
        foreach (var argument in arguments)
            standIn.ArgumentList.Add(argument);
        var process = Process.Start(standIn);
        if (process is not null)
            Started.Add(process.Id);
        return process;
    };

    /// <summary>Starts nothing and answers <paramref name="process"/>, as a shell-execute start that made no process does.</summary>
    public Func<ProcessStartInfo, Process?> Answering(Process? process) => start =>
    {
        Asked.Add(start);
        return process;
    };

    /// <summary>Starts nothing and fails as a missing program does.</summary>
    public Func<ProcessStartInfo, Process?> Failing() => start =>
    {
        Asked.Add(start);
        throw new System.ComponentModel.Win32Exception(2, "No such file or directory");
    };

    /// <summary>Whether <paramref name="pid"/> runs; one that ended and waits for a parent to reap it (a zombie) does not.</summary>
    public static bool IsRunning(int pid)
    {
        try
        {
            if (OperatingSystem.IsLinux())
            {
                // The state follows the name in parentheses, which may itself hold spaces and parentheses.
                var stat = File.ReadAllText($"/proc/{pid}/stat");
                return stat[(stat.LastIndexOf(')') + 2)..].StartsWith('Z') is false;
            }
            using var process = Process.GetProcessById(pid);
            return !process.HasExited;
        }
        // A process that ends while its stat is read fails the read with "No such process".
        catch (Exception e) when (e is ArgumentException or IOException)
        {
            return false;
        }
    }

    /// <summary>Waits until <paramref name="condition"/> holds, and fails the test naming <paramref name="what"/> if it
    /// does not within a minute: a wait that runs out must not let the test go on as if it had seen it.</summary>
    public static async Task WaitFor(Func<bool> condition, string what)
    {
        var deadline = DateTime.UtcNow.AddMinutes(1);
        while (!condition())
        {
            Assert.True(DateTime.UtcNow < deadline, $"waited a minute for {what}");
            await Task.Delay(20);
        }
    }
}
