/*
 * Measures by starting child processes and reading the timings they print. The main path publishes
 * the game unless an executable is given, opens a private display, then prints two Markdown
 * tables: frame times of game and floor, and CPU use. Run starts each child; it captures scratch
 * and display, so both must exist before its first call. Timed takes the frame time from a child's
 * output, and Median condenses the pairs. With --replay the same executable becomes the floor
 * child, and ReplayRun prints the line that Timed looks for.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using Raylib_cs;
using TreatmentRoom.Bench.FrameFloor;
using TreatmentRoom.Desktop;
using TreatmentRoom.Desktop.Tests.Harness;
using TreatmentRoom.Engine;
using TreatmentRoom.Game;

// The frame cost of treatment-room against its floor: the same scene's draw list replayed with
// bare raylib calls (Replay). Both run uncapped on a private Xvfb, in pairs whose order
// alternates; each reports the mean frame time from frame 120 on. Then the game's CPU use at its
// normal 60 fps cap. The game is published the way it ships into a scratch folder first.
//
//   frame-floor [--pairs N] [--frames N] [--game EXE] [--cpu-scenes all|A,B]
//                                                              the whole comparison (EXE: another build of the game;
//                                                              CPU use for these scenes, default MainScene and Level1)
//   frame-floor --replay SCENE WxH FRAMES                      one floor run (a child of the above)
if (args.Length == 4 && args[0] == "--replay") return ReplayRun(args[1], args[2], int.Parse(args[3], CultureInfo.InvariantCulture));

int pairs = 3, frames = 720;
string? given = null;
string cpuScenes = "MainScene,Level1";
// An option that takes a value reads it with ++i, so the loop never sees the value as an option
// name.
for (int i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--pairs": pairs = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
        case "--frames": frames = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
        case "--game": given = Path.GetFullPath(args[++i]); break;
        case "--cpu-scenes": cpuScenes = args[++i]; break;
        default: Console.Error.WriteLine($"unknown argument {args[i]}; use --pairs N --frames N --game EXE --cpu-scenes all|A,B"); return 2;
    }
}

// Climbs from the current directory to the first folder holding the solution file.
// GetDirectoryName gives null above the file system's root, which ends the climb with the
// exception.
var root = Directory.GetCurrentDirectory();
while (!File.Exists(Path.Combine(root, "TreatmentRoom.slnx")))
    root = Path.GetDirectoryName(root) ?? throw new InvalidOperationException("Run from inside the repository.");
var scratch = Directory.CreateTempSubdirectory("frame-floor-");
string gameExe = given ?? Path.Combine(scratch.FullName, "game", "treatment-room");
if (given is null)
{
    using var publish = Process.Start("dotnet", ["publish", Path.Combine(root, "platform", "desktop"), "-c", "Release", "--nologo", "-v", "q", "-o", Path.GetDirectoryName(gameExe)!])!;
    publish.WaitForExit();
    if (publish.ExitCode != 0) return publish.ExitCode;
}
// No null ALSA sink in HOME: its device never blocks, so the audio thread would spin a whole core
// and count as the game's CPU. Without a sound card the game runs silent; with one, it paces.
using var display = PrivateDisplay.TryStart(out var problem) ?? throw new InvalidOperationException(problem);
// The floor runs as a child of this same executable, so it is a separate process with its own
// window, as the game is.
string self = Environment.ProcessPath!;

Console.WriteLine($"{pairs} pairs per row, frames 120 to {frames} timed, {given ?? "published Release"}, display {display.Name}, load average {LoadAverage()} at the start");
Console.WriteLine();
Console.WriteLine("| scene | size | treatment-room ms/frame | floor ms/frame | ratio, median of pairs (goal ≤ 1.3) | floor calls |");
Console.WriteLine("|---|---|---|---|---|---|");
foreach (var size in new[] { "1280x720", "1920x1080" })
    foreach (var scene in new[] { "MainScene", "Level1" })
    {
        var game = new List<double>();
        var floor = new List<double>();
        var ratios = new List<double>();
        string calls = "?";
        for (int i = 0; i < pairs; i++)
        {
            double g = 0, f = 0;
            for (int k = 0; k < 2; k++)
            {
                // Over k both sides run once, and the parity of i + k picks who goes first: pair 0
                // runs game then floor, pair 1 floor then game. Drift in the machine's load thus
                // does not keep hitting the same side.
                if ((i + k) % 2 == 0)
                    g = Timed(Run(gameExe, ["--data-dir", Path.Combine(scratch.FullName, $"data-{scene}-{size}-{i}"), "--scene", scene, "--size", size,
                        "--fixed-step", "0.0166667", "--frames", frames.ToString(CultureInfo.InvariantCulture)], uncapped: true, out _));
                else
                {
                    var output = Run(self, ["--replay", scene, size, frames.ToString(CultureInfo.InvariantCulture)], uncapped: true, out _);
                    f = Timed(output);
                    if (Regex.Match(output, @"(\d+) calls") is { Success: true } m) calls = m.Groups[1].Value;
                }
            }
            game.Add(g);
            floor.Add(f);
            // The ratio is taken within a pair, whose two runs are close in time, and the median
            // is taken over those ratios. It can therefore differ from the quotient of the two
            // medians in the same row.
            ratios.Add(g / f);
        }
        Console.WriteLine($"| {scene} | {size} | {Median(game):0.000} | {Median(floor):0.000} | {Median(ratios):0.00} | {calls} |");
    }

Console.WriteLine();
Console.WriteLine("CPU use at the 60 fps cap, 600 frames from start to exit (user + system CPU seconds per wall second):");
Console.WriteLine();
Console.WriteLine("| scene | size | wall s | CPU s | cores busy | load average after |");
Console.WriteLine("|---|---|---|---|---|---|");
// For "all", the scene names come from the JSON files beside the game executable, so a build
// passed with --game is measured on its own scenes. Ordinal order keeps the rows the same under
// any culture.
var measured = cpuScenes == "all"
    ? Directory.GetFiles(Path.Combine(Path.GetDirectoryName(gameExe)!, "game", "scenes"), "*.json").Select(f => Path.GetFileNameWithoutExtension(f)).Order(StringComparer.Ordinal).ToArray()
    : cpuScenes.Split(',');
foreach (var size in new[] { "1280x720", "1920x1080" })
    foreach (var scene in measured)
    {
        Run(gameExe, ["--data-dir", Path.Combine(scratch.FullName, $"cpu-{scene}-{size}"), "--scene", scene, "--size", size, "--frames", "600"], uncapped: false, out var usage);
        Console.WriteLine($"| {scene} | {size} | {usage.Wall:0.00} | {usage.Cpu:0.00} | {usage.Cpu / usage.Wall:0.00} | {LoadAverage()} |");
    }
Console.WriteLine();
Console.WriteLine($"load average {LoadAverage()} at the end");
scratch.Delete(recursive: true);
return 0;

// Runs a program to its end under /usr/bin/time and returns its stdout followed by its stderr. A
// non-zero exit code, which time passes on from the program, becomes an exception carrying the
// stderr text.
string Run(string exe, string[] arguments, bool uncapped, out (double Wall, double Cpu) usage)
{
    var timing = Path.Combine(scratch.FullName, "time.txt");
    var start = new ProcessStartInfo("/usr/bin/time") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
    // With -o the figures go to a file of their own and cannot mix with the program's stderr. The
    // format gives elapsed, user and system seconds: "10.20 3.00 0.50" becomes Wall 10.20 and Cpu
    // 3.50.
    foreach (var a in (string[])["-o", timing, "-f", "%e %U %S", exe, .. arguments]) start.ArgumentList.Add(a);
    start.Environment["DISPLAY"] = display.Name;
    start.Environment["HOME"] = scratch.FullName;
    // Without this a windowing library could pick the desktop's Wayland session over the private X
    // display.
    start.Environment.Remove("WAYLAND_DISPLAY");
    if (uncapped) start.Environment[FramePacing.UncappedVariable] = "1";
    using var process = Process.Start(start)!;
    // Stdout is drained in the background while stderr is read to its end. Reading them one after
    // the other could deadlock once the child fills the pipe nobody is reading.
    var stdout = process.StandardOutput.ReadToEndAsync();
    var stderr = process.StandardError.ReadToEnd();
    process.WaitForExit();
    if (process.ExitCode != 0) throw new InvalidOperationException($"{exe} {string.Join(' ', arguments)} exited with {process.ExitCode}:\n{stderr}");
    var t = File.ReadAllText(timing).Trim().Split(' ').Select(x => double.Parse(x, CultureInfo.InvariantCulture)).ToArray();
    usage = (t[0], t[1] + t[2]);
    return stdout.Result + stderr;
}

// The game and ReplayRun must both print this exact wording; changing it on one side makes this
// throw.
static double Timed(string output) =>
    Regex.Match(output, @"frames 120 on took ([\d.]+) ms each") is { Success: true } m
        ? double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture)
        : throw new InvalidOperationException($"no frame time in:\n{output}");

// Needs at least one value. An even count averages the middle two: 1, 2, 4, 9 gives 3.
static double Median(IEnumerable<double> values)
{
    var v = values.Order().ToArray();
    return v.Length % 2 == 1 ? v[v.Length / 2] : (v[v.Length / 2 - 1] + v[v.Length / 2]) / 2;
}

// The first field is the one-minute average.
static string LoadAverage() => File.ReadAllText("/proc/loadavg").Split(' ')[0];

// The floor: the scene ticked headless to frame 600, its draw list replayed every frame.
static int ReplayRun(string scene, string size, int frames)
{
    if (!CommandLine.TryParseSize(size, out int width, out int height)) return 2;
    var game = Path.Combine(AppContext.BaseDirectory, "game");
    var types = new ComponentTypes(typeof(LoadGame).Assembly);
    using var runtime = new Runtime(GameServices.InMemory(), new SceneCatalogue(Path.Combine(game, "scenes"), types), Path.Combine(game, "art"));
    if (!runtime.LoadSceneNow(scene)) return 3;
    // Ten seconds of game time at the fixed step, run before the single Draw that fills the list.
    for (int i = 0; i < 600; i++) runtime.Tick(1 / 60f);
    var list = new DrawList();
    runtime.Draw(list);

    Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
    Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
    Raylib.InitWindow(width, height, "frame floor");
    Raylib.SetTargetFPS(0);
    // Fonts load only after InitWindow, because their textures need its GL context.
    var font = LoadFont(Path.Combine(game, "fonts", Fonts.RegularFile));
    var bold = LoadFont(Path.Combine(game, "fonts", Fonts.BoldFile));
    var art = new SvgTextures(new SvgRasterizer(Path.Combine(AppContext.BaseDirectory, "game", "art"), ArtCache.ForUser(DesktopSystem.CurrentOs, "treatment-room")), runtime.Log);
    using var replay = new Replay(list, new Letterbox(width, height), art, font, bold);
    long start = 0;
    for (int frame = 1; frame <= frames; frame++)
    {
        // The clock starts before frame 120 is drawn, so that frame counts: 720 frames leave 720 -
        // 119 = 601 timed. The frame count must be at least 120.
        if (frame == 120) start = Stopwatch.GetTimestamp();
        Raylib.BeginDrawing();
        replay.Draw();
        Raylib.EndDrawing();
    }
    double ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
    Console.WriteLine($"{replay.Calls} calls; frames 120 on took {ms / (frames - 119):0.000} ms each");
    // Disposed before CloseWindow, which ends the GL context.
    art.Dispose();
    Raylib.CloseWindow();
    return 0;
}

static Font LoadFont(string file)
{
    // The characters the game asks its faces for.
    var codepoints = Enumerable.Range(32, 95).Concat(Enumerable.Range(160, 0x180 - 160)).Concat("€•…–—‘’“”".Select(c => (int)c)).ToArray();
    var font = Raylib.LoadFontEx(file, 96, codepoints, codepoints.Length);
    // Trilinear filtering blends between mipmap levels, so they must be generated before the
    // filter is set.
    Raylib.GenTextureMipmaps(ref font.Texture);
    Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
    return font;
}
