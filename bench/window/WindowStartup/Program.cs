using System.Diagnostics;
using System.Globalization;
using TreatmentRoom.Bench.WindowStartup;
using TreatmentRoom.Desktop.Tests.Harness;

// Start-up and peak memory of treatment-room against the bare reference menus (the anchors: a
// Raylib-cs menu, and the same menu in LÖVE when `love` is installed), whole processes that show
// one frame and exit, in rounds whose order rotates, after a warm-up round. treatment-room is
// published the way it ships (`dotnet publish -c Release`: NativeAOT) into a scratch folder, and
// runs twice a round: with its art cache from the earlier runs (every start after the first) and
// with an empty cache folder (the first start on a machine). Each run has a fresh data folder.
//
//   WindowStartup [--runs N] [--anchors DIR] [--frames N] [--game EXE] [--native-menu] [--noreset]
//
// EXE: another build of the game. --native-menu publishes the bare Raylib-cs menu with NativeAOT, as the game
// ships, instead of building it for the JIT; --noreset keeps the Xvfb from resetting between runs, as a desktop
// keeps its other clients.
int runs = 10, frames = 1;
string anchors = "/work/shared/anchors";
string? given = null;
bool nativeMenu = false, noReset = false;
for (int i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--runs": runs = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
        case "--frames": frames = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
        case "--anchors": anchors = args[++i]; break;
        case "--game": given = Path.GetFullPath(args[++i]); break;
        case "--native-menu": nativeMenu = true; break;
        case "--noreset": noReset = true; break;
        default: Console.Error.WriteLine($"unknown argument {args[i]}; use --runs N --frames N --anchors DIR --game EXE --native-menu --noreset"); return 2;
    }
}

var root = Directory.GetCurrentDirectory();
while (!File.Exists(Path.Combine(root, "TreatmentRoom.slnx")))
    root = Path.GetDirectoryName(root) ?? throw new InvalidOperationException("Run from inside the repository.");
var scratch = Directory.CreateTempSubdirectory("window-bench-");
string gameExe = given ?? Path.Combine(scratch.FullName, "game", "treatment-room");
string menuExe = Path.Combine(scratch.FullName, "menu", "MenuBench");
// The anchors' folder is read-only: build from a copy.
var anchorCopy = Path.Combine(scratch.FullName, "anchors");
CopyTree(anchors, anchorCopy);
var builds = new List<string[]>();
builds.Add(nativeMenu
    ? ["publish", Path.Combine(anchorCopy, "bare-raylib-menu", "MenuBench.csproj"), "-c", "Release", "-p:PublishAot=true", "--nologo", "-v", "q", "-o", Path.GetDirectoryName(menuExe)!]
    : ["build", Path.Combine(anchorCopy, "bare-raylib-menu", "MenuBench.csproj"), "-c", "Release", "--nologo", "-v", "q", "-o", Path.GetDirectoryName(menuExe)!]);
if (given is null) builds.Add(["publish", Path.Combine(root, "platform", "desktop"), "-c", "Release", "--nologo", "-v", "q", "-o", Path.GetDirectoryName(gameExe)!]);
foreach (var command in builds)
{
    using var b = Process.Start("dotnet", command)!;
    b.WaitForExit();
    if (b.ExitCode != 0) return b.ExitCode;
}
string? love = FindOnPath("love");
File.WriteAllText(Path.Combine(scratch.FullName, ".asoundrc"), "pcm.!default { type null }\nctl.!default { type hw card 0 }\n");
using var display = PrivateDisplay.TryStart(out var problem, noReset) ?? throw new InvalidOperationException(problem);
var runner = new StartupRunner(display.Name, scratch.FullName);
string cache = Path.Combine(scratch.FullName, ".cache");
int run = 0;
string[] GameArgs() => ["--data-dir", Path.Combine(scratch.FullName, $"data-{run++}"), "--frames", frames.ToString(CultureInfo.InvariantCulture)];
var programs = new List<(string Name, Func<StartupSample> Run)>
{
    ("treatment-room, art cache kept", () => runner.Run(gameExe, GameArgs(), new Dictionary<string, string> { ["XDG_CACHE_HOME"] = cache })),
    ("treatment-room, empty art cache", () =>
    {
        // Only the game's own cache is empty: Mesa keeps its compiled shaders under the same cache
        // home, and the bare menus start with theirs warm, as any GL program on the machine does.
        var empty = Path.Combine(scratch.FullName, $"cache-{run}");
        return runner.Run(gameExe, GameArgs(), new Dictionary<string, string>
        {
            ["XDG_CACHE_HOME"] = empty,
            ["MESA_SHADER_CACHE_DIR"] = cache,
        });
    }),
    ("bare Raylib-cs menu", () => runner.Run(menuExe, [frames == 1 ? "first" : frames.ToString(CultureInfo.InvariantCulture)])),
};
if (love is not null)
    programs.Add(("bare LÖVE menu", () => runner.Run(love, [Path.Combine(anchorCopy, "bare-love-menu"), frames == 1 ? "first" : frames.ToString(CultureInfo.InvariantCulture)])));

foreach (var (_, start) in programs) start();
var samples = programs.Select(_ => new List<StartupSample>()).ToArray();
for (int i = 0; i < runs; i++)
    for (int k = 0; k < programs.Count; k++)
    {
        int p = (i + k) % programs.Count;
        samples[p].Add(programs[p].Run());
    }
scratch.Delete(recursive: true);

static double Median(IEnumerable<double> values)
{
    var v = values.Where(x => !double.IsNaN(x)).Order().ToArray();
    return v.Length == 0 ? double.NaN : v.Length % 2 == 1 ? v[v.Length / 2] : (v[v.Length / 2 - 1] + v[v.Length / 2]) / 2;
}

static string Ms(IEnumerable<double> values)
{
    var v = values.Where(x => !double.IsNaN(x)).ToArray();
    return v.Length == 0 ? "–" : $"{Median(v):0} ms ({v.Min():0}–{v.Max():0})";
}

Console.WriteLine($"{runs} rounds, --frames {frames}, {given ?? "published Release (NativeAOT)"}, display {display.Name}{(noReset ? " (-noreset)" : "")}, bare menu {(nativeMenu ? "NativeAOT" : "JIT")}, load average {File.ReadAllText("/proc/loadavg").Split(' ')[0]} at the end");
Console.WriteLine();
Console.WriteLine("| program | whole process, median (min–max) | first frame on screen | first scene frame on screen | peak memory, median |");
Console.WriteLine("|---|---|---|---|---|");
for (int p = 0; p < programs.Count; p++)
{
    var s = samples[p];
    Console.WriteLine($"| {programs[p].Name} | {Ms(s.Select(x => x.WholeMs))} | {Ms(s.Select(x => x.FirstFrameMs))} | {Ms(s.Select(x => x.FirstSceneFrameMs))} | {Median(s.Select(x => (double)x.PeakKb)) / 1024:0} MiB |");
}
Console.WriteLine();
for (int g = 0; g < 2; g++)
    for (int a = 2; a < programs.Count; a++)
    {
        var whole = samples[g].Zip(samples[a], (x, y) => x.WholeMs / y.WholeMs);
        var peak = samples[g].Zip(samples[a], (x, y) => (double)x.PeakKb / y.PeakKb);
        Console.WriteLine($"{programs[g].Name} / {programs[a].Name}, median of the paired ratios: whole process {Median(whole):0.00}, peak memory {Median(peak):0.00}");
    }
return 0;

static string? FindOnPath(string name) =>
    (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Select(d => Path.Combine(d, name)).FirstOrDefault(File.Exists);

static void CopyTree(string from, string to)
{
    foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
        Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
    Directory.CreateDirectory(to);
    foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)));
}
