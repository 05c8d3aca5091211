/*
 * Measures the engine and prints Markdown tables: frame times and allocations for a generated
 * scene, the game's scenes and the ad banners, the share of the canvas damaged per frame, and
 * scene load times. The arguments pick the parts, which run one after another in the order given.
 * Each part builds its own runtimes through NewRuntime, and the frame timings come from
 * FrameLoop.Measure. Load times need a process that has loaded nothing yet, so SceneLoads starts
 * this program again with --cold and reads the one line that ColdLoad prints. The random form
 * plays seeded input instead and reports failures through its exit code.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Runtime.InteropServices;
using TreatmentRoom.Ads;
using TreatmentRoom.Bench;
using TreatmentRoom.Engine;
using TreatmentRoom.Game;
using TreatmentRoom.Game.Tests.Journey;

// treatment-room-bench [frame|scenes|load|ads|damage]...   (no argument: all five)
// treatment-room-bench random [RUNS [FRAMES]]         the long random-input run: RUNS seeds per scene, FRAMES each
// The "--cold SCENES NAME [FIRST]" form is the child process that times one scene's first load (after loading FIRST).
CultureInfo.DefaultThreadCurrentCulture = CultureInfo.InvariantCulture;
// The line above covers threads started later, this one the thread already running.
CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;

// Has to come before Machine: the parent takes the child's whole output as its result, so a header
// would spoil it.
if (args.Length is 3 or 4 && args[0] == "--cold") return ColdLoad(args[1], args[2], args.Length == 4 ? args[3] : null);
if (args.Length >= 1 && args[0] == "random")
    return RandomInput(args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 20,
        args.Length > 2 ? int.Parse(args[2], CultureInfo.InvariantCulture) : 30_000);

// Names are checked only as they are reached, so an unknown one ends the run with 2 after the
// parts before it have printed their tables.
var parts = args.Length == 0 ? new[] { "frame", "scenes", "load", "ads", "damage" } : args;
Machine();
foreach (var part in parts)
{
    switch (part)
    {
        case "frame": GeneratedFrames(); break;
        case "scenes": GameSceneFrames(); break;
        case "load": SceneLoads(); break;
        case "ads": BannerFrames(); break;
        case "damage": SceneDamage(); break;
        default:
            Console.Error.WriteLine($"unknown part '{part}' (frame, scenes, load, ads, damage)");
            return 2;
    }
}
return 0;

// Both assemblies are needed: the game's scenes name the game's components, the generated scene
// those of the benchmark, such as BenchSpin.
static ComponentTypes Types() => new(typeof(LoadGame).Assembly, typeof(BenchSpin).Assembly);

static string GameScenes() => Path.Combine(AppContext.BaseDirectory, "game", "scenes");

// Every runtime gets its own in-memory services, so nothing one scene saves can change the next
// measurement.
static Runtime NewRuntime(string scenes)
{
    var types = Types();
    return new Runtime(GameServices.InMemory(), new SceneCatalogue(scenes, types), Path.Combine(AppContext.BaseDirectory, "game", "art"));
}

static void Machine()
{
    // On a system without this file, or without a model name in it, the result is null and the
    // processor architecture is printed instead.
    var cpu = File.Exists("/proc/cpuinfo")
        ? File.ReadLines("/proc/cpuinfo").FirstOrDefault(l => l.StartsWith("model name", StringComparison.Ordinal))?.Split(':', 2)[1].Trim()
        : null;
    // A missing attribute gives null, and null != true holds, so only an assembly that explicitly
    // disables the optimizer is reported as not optimised.
    var optimized = typeof(Runtime).Assembly.GetCustomAttribute<DebuggableAttribute>()?.IsJITOptimizerDisabled != true;
    var load = File.Exists("/proc/loadavg") ? File.ReadAllText("/proc/loadavg").Split(' ')[0] : "?";
    Console.WriteLine($"Machine: {cpu ?? RuntimeInformation.ProcessArchitecture.ToString()}, {Environment.ProcessorCount} logical cores, " +
        $"{RuntimeInformation.OSDescription}, {RuntimeInformation.FrameworkDescription}, engine {(optimized ? "optimised (Release)" : "NOT optimised: use -c Release")}, " +
        $"server GC {System.Runtime.GCSettings.IsServerGC}, load average {load} when started");
    Console.WriteLine("Frame figures: the round with the lowest median (the machine is shared); bytes per frame over all rounds.");
    Console.WriteLine();
}

static void GeneratedFrames()
{
    Console.WriteLine("## Generated scene: 200 objects; a tap on a button every second");
    Console.WriteLine();
    Console.WriteLine("| frame | median µs | p99 µs | mean µs | bytes/frame | rounds that allocated | frames |");
    Console.WriteLine("|---|---|---|---|---|---|---|");
    // Held back until the second run has printed its row, because a plain line here would break
    // the table in two.
    var work = GeneratedRun(fallingBody: true, "");
    GeneratedRun(fallingBody: false, ", no dynamic body");
    Console.WriteLine();
    Console.WriteLine(work);
    Console.WriteLine();
}

// Prints two rows, ticks alone and ticks with the draw list, and returns a sentence on the work
// done. GeneratedFrames prints that sentence for the first run only.
static string GeneratedRun(bool fallingBody, string variant)
{
    var scenes = GeneratedScene.Write(fallingBody);
    // The runtime is declared inside the try, so it is disposed before the finally block deletes
    // the folder it loaded from.
    try
    {
        using var runtime = NewRuntime(scenes);
        if (!runtime.LoadSceneNow(GeneratedScene.Name)) throw new InvalidOperationException(string.Join("\n", runtime.Log.Errors));
        // Counts the tree as loaded, whereas GeneratedScene.Write counts the entries it wrote; an
        // object dropped or added by loading shows up here.
        if (CountObjects(runtime.Roots) != 200) throw new InvalidOperationException("the generated scene no longer has 200 objects");
        variant = $", {runtime.Components.Count()} components{variant}";
        // Worked out once and used for every tap, so the button must stay where it is during the
        // run.
        var tap = runtime.Find(GeneratedScene.ButtonPath)!.Get<RectTransform>()!.ScreenRect().Center;

        var tick = FrameLoop.Measure(runtime, warmup: 5000, frames: 5000, draw: false, tap, rounds: 10);
        Row($"tick (headless){variant}", tick);
        var drawn = FrameLoop.Measure(runtime, warmup: 1000, frames: 5000, draw: true, tap, rounds: 10);
        Row($"tick + draw list{variant}", drawn);
        // A steady allocation shows in every round; find its types.
        if (tick.AllocatingRounds == tick.Rounds || drawn.AllocatingRounds == drawn.Rounds) Sample(runtime, tap);

        // FrameLoop taps on every 60th frame, counting from 0 in each call: the 55,000 frames of
        // the first measurement send 917 taps and the 51,000 of the second 850. Sample adds 1,000
        // more if it ran.
        var clicks = runtime.Find("Canvas/Panel/T0")!.Get<BenchCounter>()!.Clicks;
        var crossings = runtime.Find("Areas")!.Children.Sum(a => a.Get<BenchArea>()!.Events);
        return $"Work done in the run with the falling body: {clicks} button clicks, {crossings} trigger entries and exits, {runtime.Log.Errors.Count} errors.";
    }
    finally { Directory.Delete(Path.GetDirectoryName(scenes)!, recursive: true); }
}

// Runs many frames because the samples are sparse: at 2 bytes a frame, 60,000 frames allocate 120
// KB, enough for about one sample. The empty cells at the end fill the seven columns of the table
// this row is printed into.
static void Sample(Runtime runtime, Vector2 tap)
{
    using var sampler = new AllocationSampler();
    sampler.Start();
    FrameLoop.Run(runtime, frames: 60000, draw: true, tap);
    sampler.Stop();
    Console.WriteLine("| allocated types (allocation-tick samples, about one per 100 KB): " +
        string.Join(", ", sampler.Types.OrderByDescending(p => p.Value).Select(p => $"{p.Key} ×{p.Value}")) + " | | | | | | |");
}

static void GameSceneFrames()
{
    var catalogue = new SceneCatalogue(GameScenes(), Types());
    Console.WriteLine("## Game scenes: frame cost after 10 s of frames (in-memory store)");
    Console.WriteLine();
    Console.WriteLine("| scene | median µs | p99 µs | bytes/frame (rounds that allocated) | with draw list: median µs | bytes/frame (rounds) | objects |");
    Console.WriteLine("|---|---|---|---|---|---|---|");
    foreach (var name in catalogue.Names)
    {
        // A new runtime for each scene keeps the state of the last one out of the figures.
        using var runtime = NewRuntime(GameScenes());
        if (!runtime.LoadSceneNow(name))
        {
            Console.WriteLine($"| {name} | does not load: {runtime.Log.Errors.FirstOrDefault()} | | | | | |");
            continue;
        }
        // 600 warm-up frames at 1/60 s are the 10 s in the heading. The draw-list measurement then
        // carries on from where this one stopped, so it sees a later state of the scene.
        var tick = FrameLoop.Measure(runtime, warmup: 600, frames: 4000, draw: false, tap: null);
        var drawn = FrameLoop.Measure(runtime, warmup: 100, frames: 4000, draw: true, tap: null);
        // A scene may move on to another by itself while it runs. The row then names both, and the
        // object count is that of the scene reached.
        var shown = runtime.SceneName == name ? name : $"{name} → {runtime.SceneName}";
        Console.WriteLine($"| {shown} | {tick.MedianUs:0.0} | {tick.P99Us:0.0} | {Bytes(tick)} | {drawn.MedianUs:0.0} | {Bytes(drawn)} | {CountObjects(runtime.Roots)} |");
        if (runtime.Log.Errors.Count > 0) Console.WriteLine($"|   errors in {name}: {runtime.Log.Errors[0]} | | | | | | |");
    }
    Console.WriteLine();
}

// How much of the canvas a window redraws per frame when it redraws only what changed: items'
// turned rectangles as their bounds (the window adds shadows and text extents, a little more).
static void SceneDamage()
{
    var catalogue = new SceneCatalogue(GameScenes(), Types());
    Console.WriteLine("## Game scenes: share of the canvas damaged per frame, frames 120 to 720 at 60 fps, no input");
    Console.WriteLine();
    Console.WriteLine("| scene | frames with damage | mean share damaged | largest share | rectangles per damaged frame |");
    Console.WriteLine("|---|---|---|---|---|");
    var canvas = new System.Drawing.RectangleF(0, 0, Screen.Size.X, Screen.Size.Y);
    foreach (var name in catalogue.Names)
    {
        using var runtime = NewRuntime(GameScenes());
        if (!runtime.LoadSceneNow(name)) continue;
        var list = new DrawList();
        // One instance per scene is given every frame's list in turn, including the 119 frames
        // that are not counted.
        var damage = new Damage(new DesignBounds());
        int damaged = 0, rects = 0;
        double share = 0, largest = 0;
        for (int frame = 1; frame <= 720; frame++)
        {
            runtime.Tick(1 / 60f);
            runtime.Draw(list);
            damage.Compare(list, canvas);
            // Frames 120 to 720 inclusive are 601 frames, the number the averages below divide by;
            // change the limits and the 601 together.
            if (frame < 120) continue;
            double area = 0;
            foreach (var r in damage.Rects) area += r.Width * r.Height;
            // Turns the summed areas into a fraction of the canvas: on 1280 by 720, one rectangle
            // of 128 by 72 gives 0.01. Overlapping rectangles would count twice.
            area /= canvas.Width * canvas.Height;
            if (damage.Rects.Length > 0) { damaged++; rects += damage.Rects.Length; }
            // Undamaged frames add 0 here, so the mean is over all 601 frames, while the rectangle
            // count is averaged over damaged frames only.
            share += area;
            largest = Math.Max(largest, area);
        }
        var shown = runtime.SceneName == name ? name : $"{name} → {runtime.SceneName}";
        Console.WriteLine($"| {shown} | {damaged} of 601 | {share / 601:P1} | {largest:P1} | {(damaged > 0 ? rects / (double)damaged : 0):0.0} |");
    }
    Console.WriteLine();
}

static void SceneLoads()
{
    var catalogue = new SceneCatalogue(GameScenes(), Types());
    var first = TreatmentRoomGame.Description.FirstScene;
    Console.WriteLine($"## Scene loads, {CompiledAs()}: cold (the first load in a fresh process), after {first} (the first load in a " +
        $"process that loaded {first} first, as a window run does), warm (the same scene again, median of 20)");
    Console.WriteLine();
    Console.WriteLine($"| scene | cold ms | after {first} ms | warm ms | peak working set MB |");
    Console.WriteLine("|---|---|---|---|---|");
    foreach (var name in catalogue.Names)
    {
        // A successful child prints three fields: cold, warm and memory. Anything else is an error
        // message, which does not split into three and goes into the row as it is.
        var cold = ColdChild(name, null).Split(" | ");
        // Only the first field matters here. The first scene gets a dash, because loading it after
        // itself would be a warm load.
        var after = name == first ? "–" : ColdChild(name, first).Split(" | ")[0];
        Console.WriteLine(cold.Length == 3 ? $"| {name} | {cold[0]} | {after} | {cold[1]} | {cold[2]} |" : $"| {name} | {cold[0]} | | | |");
    }
    Console.WriteLine();
}

// How the engine's code was compiled: natively or ReadyToRun when published (as the game ships), or left to the JIT.
static string CompiledAs()
{
    // Tested first because natively compiled code has no assembly file for the next line to open.
    if (!System.Runtime.CompilerServices.RuntimeFeature.IsDynamicCodeSupported) return "NativeAOT (published)";
    using var pe = new System.Reflection.PortableExecutable.PEReader(File.OpenRead(typeof(Runtime).Assembly.Location));
    // A ReadyToRun image carries this header directory and a plain IL image leaves it empty. A
    // missing header gives null, and null > 0 is false, so that also counts as JIT.
    return pe.PEHeaders.CorHeader?.ManagedNativeHeaderDirectory.Size > 0 ? "ReadyToRun (published)" : "JIT";
}

// Runs this program again for one scene and returns its trimmed output, which is either the
// figures or the reason the load failed.
static string ColdChild(string name, string? first)
{
    var start = new ProcessStartInfo(Environment.ProcessPath!) { RedirectStandardOutput = true, UseShellExecute = false };
    // Under the dotnet host the running executable is dotnet itself, which needs the assembly as
    // its first argument; the program's own executable does not.
    if (Path.GetFileNameWithoutExtension(Environment.ProcessPath!) == "dotnet") start.ArgumentList.Add(typeof(BenchSpin).Assembly.Location);
    foreach (var a in new[] { "--cold", GameScenes(), name }) start.ArgumentList.Add(a);
    if (first is not null) start.ArgumentList.Add(first);
    using var child = Process.Start(start)!;
    // Reads to the end before waiting, since a child blocked on a full pipe would never exit.
    var line = child.StandardOutput.ReadToEnd().Trim();
    child.WaitForExit();
    return line;
}

static int ColdLoad(string scenes, string name, string? first)
{
    using var runtime = NewRuntime(scenes);
    if (first is not null && !runtime.LoadSceneNow(first))
    {
        Console.WriteLine($"{first} does not load: {runtime.Log.Errors.FirstOrDefault()}");
        return 1;
    }
    // The clock starts after the runtime is built and the first scene, if any, is loaded, so
    // neither is part of the cold figure.
    long t0 = Stopwatch.GetTimestamp();
    bool loaded = runtime.LoadSceneNow(name);
    var cold = Stopwatch.GetElapsedTime(t0);
    if (!loaded)
    {
        Console.WriteLine($"does not load: {runtime.Log.Errors.FirstOrDefault()}");
        return 1;
    }
    var warm = new double[20];
    for (int i = 0; i < warm.Length; i++)
    {
        long t = Stopwatch.GetTimestamp();
        runtime.LoadSceneNow(name);
        warm[i] = Stopwatch.GetElapsedTime(t).TotalMilliseconds;
    }
    // With 20 values the element at index 10 is the upper of the two middle ones.
    Array.Sort(warm);
    using var self = Process.GetCurrentProcess();
    // SceneLoads splits this line at " | " and expects exactly three fields. The peak covers the
    // whole life of the process, including the 20 warm loads.
    Console.WriteLine($"{cold.TotalMilliseconds:0.0} | {warm[warm.Length / 2]:0.00} | {self.PeakWorkingSet64 / (1024.0 * 1024):0}");
    return 0;
}

static void BannerFrames()
{
    Console.WriteLine("## Banners on screen: the main menu with the mediation banner (top) and the mobile-ads banner (bottom) loaded and shown");
    Console.WriteLine();
    Console.WriteLine("| frame | median µs | p99 µs | mean µs | bytes/frame | rounds that allocated | frames |");
    Console.WriteLine("|---|---|---|---|---|---|---|");
    using var runtime = NewRuntime(GameScenes());
    if (!runtime.LoadSceneNow("MainScene")) throw new InvalidOperationException(string.Join("\n", runtime.Log.Errors));
    var mediation = MediationSdk.Of(runtime);
    mediation.SetSdkKey("bench-sdk-key-0000");
    // Subscribed before Start, so the event cannot be missed; the banner is created only once the
    // SDK reports that it has started.
    mediation.Started += _ =>
    {
        mediation.Banner.Create("bench-banner", MediationPosition.TopCenter);
        mediation.Banner.Show("bench-banner");
    };
    mediation.Start();
    var mobile = MobileAdsSdk.Of(runtime);
    mobile.RaiseEventsOnMainThread = true;
    mobile.CreateBanner("bench-mobile-banner", MobileAdSize.Banner, MobileAdPosition.BottomCenter).Load(new MobileAdRequest());
    // Three seconds of frames let both banners load and come on screen. The check that follows
    // keeps a plain menu from being measured under the banner heading.
    FrameLoop.Run(runtime, frames: 180, draw: true, tap: null);
    if (mediation.Banner.State("bench-banner") != AdUnitState.Showing || mobile.Banners[0].State != AdUnitState.Showing)
        throw new InvalidOperationException("the banners did not come on screen");
    Row("tick (headless), banners shown", FrameLoop.Measure(runtime, warmup: 600, frames: 4000, draw: false, tap: null));
    Row("tick + draw list, banners shown", FrameLoop.Measure(runtime, warmup: 100, frames: 4000, draw: true, tap: null));
    Console.WriteLine();
}

// The test suite's random player, run much longer: every scene of the catalogue, many seeds.
static int RandomInput(int runs, int frames)
{
    // The random form returns before the main path reaches its own call, so the machine line is
    // printed here.
    Machine();
    var catalogue = new SceneCatalogue(GameScenes(), Types());
    Console.WriteLine($"## Random input: {runs} seeded runs of {frames} frames from each scene");
    Console.WriteLine();
    long framesRun = 0, completions = 0, purchases = 0;
    var failures = new List<string>();
    long t0 = Stopwatch.GetTimestamp();
    foreach (var name in catalogue.Names)
    {
        for (int run = 1; run <= runs; run++)
        {
            using var runtime = NewRuntime(GameScenes());
            // The store is filled before the scene loads, so the scene starts with the gold and
            // gems in place.
            RandomPlay.PrepareStore(runtime.Prefs, name, gold: 1200, gems: 12);
            if (!runtime.LoadSceneNow(name)) { failures.Add($"{name}: does not load"); continue; }
            // The seed depends only on the run number and the length of the scene's name, so a
            // failure can be repeated: run 2 of Level1 gives 2 * 7919 + 6 = 15844. Failure lines
            // print the run number.
            var play = new RandomPlay(runtime, run * 7919 + name.Length);
            play.Run(frames);
            framesRun += play.FramesRun;
            completions += play.Completions;
            purchases += play.Purchases;
            failures.AddRange(play.Failures.Select(f => $"{name} seed {run}: {f}"));
        }
    }
    var elapsed = Stopwatch.GetElapsedTime(t0);
    Console.WriteLine($"| frames run | levels completed | patients bought | failures | wall time |");
    Console.WriteLine("|---|---|---|---|---|");
    Console.WriteLine($"| {framesRun:N0} | {completions:N0} | {purchases:N0} | {failures.Count} | {elapsed.TotalSeconds:0} s |");
    // Prints at most 20 failures; the table above gives the full count, and any failure makes the
    // exit code 1.
    foreach (var failure in failures.Take(20)) Console.WriteLine("    " + failure);
    return failures.Count == 0 ? 0 : 1;
}

// Counts each object and everything below it; an empty list gives 0 and ends the recursion.
static int CountObjects(IEnumerable<SceneObject> objects) => objects.Sum(o => 1 + CountObjects(o.Children));

// Shows a bare 0 only when no round allocated. Otherwise the rounds follow the average, as in
// "0.013 (1 of 5)", which marks a one-off.
static string Bytes(FrameStats s) => s.AllocatingRounds == 0 ? "0" : $"{s.BytesPerFrame:0.###} ({s.AllocatingRounds} of {s.Rounds})";

// Fills the seven columns shared by the generated-scene and banner tables; a new column has to go
// into both headers as well.
static void Row(string what, FrameStats s) =>
    Console.WriteLine($"| {what} | {s.MedianUs:0.0} | {s.P99Us:0.0} | {s.MeanUs:0.0} | {s.BytesPerFrame:0.###} | {s.AllocatingRounds} of {s.Rounds} | {s.Frames} |");
