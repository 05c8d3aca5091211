using System.Diagnostics;
using System.Text;

namespace TreatmentRoom.Desktop.Tests.Harness;

/// <summary>How a treatment-room process ended, what it printed, and the files of its data folder.</summary>
public sealed record RunResult(int ExitCode, string Stdout, string Stderr, string DataDir)
{
    /// <summary>The run's log.txt; empty when it wrote none, or when the data folder it chose is not known.</summary>
    public string LogText => DataDir.Length > 0 && File.Exists(LogFile) ? File.ReadAllText(LogFile) : "";
    public string LogFile => Path.Combine(DataDir, "log.txt");

    /// <summary>Lines of log.txt marked as errors.</summary>
    public IReadOnlyList<string> LogErrors => Lines("[Error]");

    public IReadOnlyList<string> LogWarnings => Lines("[Warning]");

    private IReadOnlyList<string> Lines(string mark) =>
        LogText.Split('\n').Where(l => l.Contains(mark, StringComparison.Ordinal)).ToArray();

    public override string ToString() => $"exit {ExitCode}\n--- stderr ---\n{Stderr}\n--- log ---\n{LogText}";

    /// <summary>
    /// Waits for a started run to end, collecting its output; a run still going after
    /// <see cref="WindowFixture.RunTimeout"/> is killed with everything it started and throws,
    /// naming <paramref name="command"/>.
    /// </summary>
    public static RunResult Await(Process process, string dataDir, string command) =>
        Await(process, dataDir, command, silentLimit: null)!;

    // The window host's last log line, written once the run's frames are done and the window is closing.
    private const string FramesDone = "Pictures drawn:";

    /// <summary>
    /// As <see cref="Await(Process, string, string)"/>, but a run that has written nothing at all
    /// after <paramref name="silentLimit"/> is killed with everything it started and gives null:
    /// it never got as far as the game's first log line. With <paramref name="exitLimit"/>, a run whose log
    /// says its frames are done but which is still there that long after is killed and gives null too.
    /// </summary>
    public static RunResult? Await(Process process, string dataDir, string command, TimeSpan? silentLimit, TimeSpan? exitLimit = null)
    {
        using (process)
        {
            process.StandardInput.Close();
            var stdout = new StringBuilder();
            var stderr = new StringBuilder();
            process.OutputDataReceived += (_, e) => { if (e.Data is not null) lock (stdout) stdout.AppendLine(e.Data); };
            process.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (stderr) stderr.AppendLine(e.Data); };
            process.BeginOutputReadLine();
            process.BeginErrorReadLine();
            if (silentLimit is { } limit && !process.WaitForExit(limit))
            {
                bool silent;
                lock (stdout) lock (stderr) silent = stdout.Length == 0 && stderr.Length == 0;
                if (silent)
                {
                    process.Kill(entireProcessTree: true);
                    process.WaitForExit();
                    return null;
                }
            }
            if (exitLimit is { } stay && dataDir.Length > 0 && !EndsAfterItsFrames(process, Path.Combine(dataDir, "log.txt"), stay))
            {
                process.Kill(entireProcessTree: true);
                process.WaitForExit();
                return null;
            }
            if (!process.WaitForExit(WindowFixture.RunTimeout))
            {
                process.Kill(entireProcessTree: true);
                throw new TimeoutException($"{command} did not end within {WindowFixture.RunTimeout.TotalSeconds} s.\n{stderr}");
            }
            process.WaitForExit();
            return new RunResult(process.ExitCode, stdout.ToString(), stderr.ToString(), dataDir);
        }
    }

    // False when the run's log said its frames were done and the process was still there <paramref name="stay"/> later;
    // true once it has ended, or when the run's whole time is up (the caller's own wait then fails it).
    private static bool EndsAfterItsFrames(Process process, string log, TimeSpan stay)
    {
        var clock = Stopwatch.StartNew();
        TimeSpan? doneAt = null;
        while (!process.WaitForExit(1000))
        {
            if (doneAt is null && File.Exists(log) && File.ReadAllText(log).Contains(FramesDone, StringComparison.Ordinal))
                doneAt = clock.Elapsed;
            if (doneAt is { } done && clock.Elapsed - done > stay) return false;
            if (clock.Elapsed > WindowFixture.RunTimeout) return true;
        }
        return true;
    }
}
