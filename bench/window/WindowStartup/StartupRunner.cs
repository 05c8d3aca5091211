using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace TreatmentRoom.Bench.WindowStartup;

/// <summary>
/// Starts a window program under /usr/bin/time and times it from just before the process is
/// created until it writes "First frame on screen" to stderr (it does so right after its first
/// EndDrawing), and until "First scene frame on screen" (treatment-room's first frame that draws
/// the game). Peak memory is time's maximum resident set size.
/// </summary>
public sealed partial class StartupRunner(string display, string home)
{
    public const string Marker = "First frame on screen";
    public const string SceneMarker = "First scene frame on screen";

    public StartupSample Run(string executable, IReadOnlyList<string> arguments)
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
        if (double.IsNaN(firstFrame))
            throw new InvalidOperationException($"{executable} exited ({process.ExitCode}) without reporting a first frame");
        return new StartupSample(firstFrame, firstScene, peak, perFrame);
    }

    [GeneratedRegex(@"main thread allocated (\d+) bytes in frames (\d+) to (\d+)")]
    private static partial Regex Allocated();
}
