using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace TreatmentRoom.Bench.WindowStartup;

/// <summary>
/// Starts a window program under /usr/bin/time and times it from just before the process is
/// created until it exits, and until it writes "First frame on screen" and "First scene frame on
/// screen" to stderr (treatment-room writes them right after the EndDrawing of its launch frame
/// and of its first frame that draws the game). Peak memory is time's maximum resident set size.
/// </summary>
public sealed partial class StartupRunner(string display, string home)
{
    public const string Marker = "First frame on screen";
    public const string SceneMarker = "First scene frame on screen";

    public StartupSample Run(string executable, IReadOnlyList<string> arguments, IReadOnlyDictionary<string, string>? environment = null)
    {
        var start = new ProcessStartInfo("/usr/bin/time")
        {
            UseShellExecute = false,
            RedirectStandardError = true,
            RedirectStandardOutput = true,
        };
        start.ArgumentList.Add("-f");
        start.ArgumentList.Add("maxrss_kb=%M");
        start.ArgumentList.Add(executable);
        foreach (var a in arguments) start.ArgumentList.Add(a);
        start.Environment["DISPLAY"] = display;
        start.Environment["HOME"] = home;
        start.Environment.Remove("WAYLAND_DISPLAY");
        foreach (var (name, value) in environment ?? new Dictionary<string, string>()) start.Environment[name] = value;

        double firstFrame = double.NaN, firstScene = double.NaN, perFrame = double.NaN;
        long peak = -1;
        var clock = Stopwatch.StartNew();
        using var process = Process.Start(start)!;
        process.OutputDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        string? line;
        while ((line = process.StandardError.ReadLine()) is not null)
        {
            if (double.IsNaN(firstFrame) && line.Contains(Marker)) firstFrame = clock.Elapsed.TotalMilliseconds;
            if (double.IsNaN(firstScene) && line.Contains(SceneMarker)) firstScene = clock.Elapsed.TotalMilliseconds;
            if (line.StartsWith("maxrss_kb=", StringComparison.Ordinal)) peak = long.Parse(line["maxrss_kb=".Length..]);
            if (Allocated().Match(line) is { Success: true } m)
                perFrame = double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture) / (int.Parse(m.Groups[3].Value) - int.Parse(m.Groups[2].Value) + 1);
        }
        if (!process.WaitForExit(60_000))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"{executable} did not exit within 60 s");
        }
        double whole = clock.Elapsed.TotalMilliseconds;
        if (process.ExitCode != 0)
            throw new InvalidOperationException($"{executable} exited with {process.ExitCode}");
        return new StartupSample(whole, firstFrame, firstScene, peak, perFrame);
    }

    [GeneratedRegex(@"main thread allocated (\d+) bytes in frames (\d+) to (\d+)")]
    private static partial Regex Allocated();
}
