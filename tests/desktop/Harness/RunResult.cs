namespace TreatmentRoom.Desktop.Tests.Harness;

/// <summary>How a treatment-room process ended, what it printed, and the files of its data folder.</summary>
public sealed record RunResult(int ExitCode, string Stdout, string Stderr, string DataDir)
{
    public string LogText => File.Exists(LogFile) ? File.ReadAllText(LogFile) : "";
    public string LogFile => Path.Combine(DataDir, "log.txt");

    /// <summary>Lines of log.txt marked as errors.</summary>
    public IReadOnlyList<string> LogErrors => Lines("[Error]");

    public IReadOnlyList<string> LogWarnings => Lines("[Warning]");

    private IReadOnlyList<string> Lines(string mark) =>
        LogText.Split('\n').Where(l => l.Contains(mark, StringComparison.Ordinal)).ToArray();

    public override string ToString() => $"exit {ExitCode}\n--- stderr ---\n{Stderr}\n--- log ---\n{LogText}";
}
