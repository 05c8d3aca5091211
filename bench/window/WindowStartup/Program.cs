using System.Diagnostics;
using System.Globalization;
using TreatmentRoom.Bench.WindowStartup;
using TreatmentRoom.Desktop.Tests.Harness;

// Start-up of treatment-room against an empty raylib window, in paired runs (the order within a
// pair alternates), after warm-up runs of each. Both are published the way the game ships
// (Release, linux-x64, ReadyToRun) into a scratch folder; --plain takes the plain Release build
// outputs instead (JIT only), --no-build takes whatever those outputs are now.
int runs = 15, frames = 240;
bool build = true, plain = false;
for (int i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--runs": runs = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
        case "--frames": frames = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
        case "--no-build": build = false; plain = true; break;
        case "--plain": plain = true; break;
        default: Console.Error.WriteLine($"unknown argument {args[i]}; use --runs N --frames N --plain --no-build"); return 2;
    }
}

var root = Directory.GetCurrentDirectory();
while (!File.Exists(Path.Combine(root, "TreatmentRoom.slnx")))
    root = Path.GetDirectoryName(root) ?? throw new InvalidOperationException("Run from inside the repository.");
string game = Path.Combine(root, "platform", "desktop");
string empty = Path.Combine(root, "bench", "window", "EmptyWindow");
var scratch = Directory.CreateTempSubdirectory("window-bench-");
string gameExe = Path.Combine(game, "bin", "Release", "net10.0", "linux-x64", "treatment-room");
string emptyExe = Path.Combine(empty, "bin", "Release", "net10.0", "linux-x64", "empty-window");
if (!plain)
{
    gameExe = Path.Combine(scratch.FullName, "game", "treatment-room");
    emptyExe = Path.Combine(scratch.FullName, "empty", "empty-window");
}
if (build)
    foreach (var (project, output) in new[] { (game, Path.GetDirectoryName(gameExe)!), (empty, Path.GetDirectoryName(emptyExe)!) })
    {
        string[] command = plain
            ? ["build", "-c", "Release", "--nologo", "-v", "q", project]
            : ["publish", "-c", "Release", "-r", "linux-x64", "--self-contained", "false", "-p:PublishReadyToRun=true", "--nologo", "-v", "q", "-o", output, project];
        using var b = Process.Start("dotnet", command)!;
        b.WaitForExit();
        if (b.ExitCode != 0) return b.ExitCode;
    }
File.WriteAllText(Path.Combine(scratch.FullName, ".asoundrc"), "pcm.!default { type null }\nctl.!default { type hw card 0 }\n");
string data = Path.Combine(scratch.FullName, "data");
using var display = Environment.GetEnvironmentVariable("DISPLAY") is { Length: > 0 }
    ? null
    : PrivateDisplay.TryStart(out var problem) ?? throw new InvalidOperationException(problem);
var runner = new StartupRunner(display?.Name ?? Environment.GetEnvironmentVariable("DISPLAY")!, scratch.FullName);
string[] gameArgs = ["--data-dir", data, "--frames", frames.ToString(CultureInfo.InvariantCulture)];
string[] emptyArgs = [frames.ToString(CultureInfo.InvariantCulture)];

for (int i = 0; i < 2; i++)
{
    runner.Run(gameExe, gameArgs);
    runner.Run(emptyExe, emptyArgs);
}
var gameSamples = new List<StartupSample>();
var emptySamples = new List<StartupSample>();
var ratios = new List<double>();
var sceneRatios = new List<double>();
for (int i = 0; i < runs; i++)
{
    StartupSample g, e;
    if (i % 2 == 0) { g = runner.Run(gameExe, gameArgs); e = runner.Run(emptyExe, emptyArgs); }
    else { e = runner.Run(emptyExe, emptyArgs); g = runner.Run(gameExe, gameArgs); }
    gameSamples.Add(g);
    emptySamples.Add(e);
    ratios.Add(g.FirstFrameMs / e.FirstFrameMs);
    sceneRatios.Add(g.FirstSceneFrameMs / e.FirstFrameMs);
}
scratch.Delete(recursive: true);

static string Range(IEnumerable<double> values)
{
    var v = values.Where(x => !double.IsNaN(x)).ToArray();
    return v.Length == 0 ? "–" : $"{Median(v):0} ms ({v.Min():0}–{v.Max():0})";
}

static double Median(IEnumerable<double> values)
{
    var v = values.Order().ToArray();
    return v.Length % 2 == 1 ? v[v.Length / 2] : (v[v.Length / 2 - 1] + v[v.Length / 2]) / 2;
}

Console.WriteLine($"{runs} paired runs, {frames} frames each, {(plain ? "plain Release build" : "published Release, ReadyToRun")}, display {display?.Name ?? "from DISPLAY"}, load average {File.ReadAllText("/proc/loadavg").Split(' ')[0]} at the end");
Console.WriteLine();
Console.WriteLine("| program | first frame, median (min–max) | first scene frame, median (min–max) | peak memory, median | main-thread bytes per frame, frames 120 on (max) |");
Console.WriteLine("|---|---|---|---|---|");
foreach (var (name, samples) in new[] { ("treatment-room", gameSamples), ("empty raylib window", emptySamples) })
{
    var alloc = samples.Select(s => s.AllocatedPerFrame).Where(a => !double.IsNaN(a)).ToArray();
    Console.WriteLine($"| {name} | {Range(samples.Select(s => s.FirstFrameMs))} | {Range(samples.Select(s => s.FirstSceneFrameMs))} | " +
        $"{Median(samples.Select(s => (double)s.PeakKb)) / 1024:0} MiB | {(alloc.Length == 0 ? "–" : alloc.Max().ToString("0.#", CultureInfo.InvariantCulture))} |");
}
Console.WriteLine();
Console.WriteLine($"treatment-room / empty window, first frame, median of the paired ratios: {Median(ratios):0.00} (goal ≤ 1.30)");
Console.WriteLine($"treatment-room first scene frame / empty window first frame, median of the paired ratios: {Median(sceneRatios):0.00}");
return 0;
