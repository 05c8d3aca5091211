using System.Diagnostics;
using Raylib_cs;
using TreatmentRoom.Engine;
using TreatmentRoom.Game;

namespace TreatmentRoom.Desktop;

/// <summary>
/// The game in a native window: one engine tick per rendered frame, with the real frame time
/// (or a fixed step), input from raylib (or from a script) into the engine's snapshot, the
/// picture drawn at the window's own resolution through the letterbox, sound through the audio
/// device. A run ends when the window is closed, the game quits, after --frames N frames, when
/// the script is done, or after the screenshot.
/// </summary>
public sealed class WindowHost
{
    public const string Title = "Treatment Room";

    // When --screenshot is given with neither --frames nor --script, the picture is taken after this many frames.
    public const int DefaultScreenshotFrames = 60;

    // A stall longer than this (a window being dragged, a debugger pause) counts as this long, so
    // one frame cannot throw a dragged tool across the screen or skip a whole animation.
    private const float MaxFrameSeconds = 0.25f;

    private static readonly TimeSpan FinishArtTimeout = TimeSpan.FromSeconds(20);

    // From this frame on a run counts what the main thread allocates (the benchmark reports it;
    // the goal is nothing at all once the scene's art and text are loaded).
    private const int SteadyFrom = 120;

    /// <summary>Set to 1, the window draws as fast as it can instead of at the display's rate (for the frame benchmark only).</summary>
    public const string UncappedVariable = "TREATMENT_ROOM_UNCAPPED";

    private readonly HostOptions _options;

    public WindowHost(HostOptions options) => _options = options;

    public int Run()
    {
        ScriptRunner? script = null;
        if (_options.Run.ScriptFile is { } file && !ScriptRunner.TryLoad(file, out script, out var scriptError))
        {
            Console.Error.WriteLine($"treatment-room: {scriptError}");
            return ExitCodes.CannotStart;
        }
        if (DisplayCheck.Problem() is { } problem)
        {
            Console.Error.WriteLine($"treatment-room: {problem}");
            return ExitCodes.NoDisplay;
        }

        // Opening the window is the slowest step of start-up and needs none of the rest, so fonts,
        // the services, the first scene and its art are prepared on other threads meanwhile.
        var folder = GameFolder.Locate();
        var faces = Fonts.StartPreparing();
        var rasterizer = new SvgRasterizer(folder.Art, ArtCache.ForUser());
        using var windowOpen = new CancellationTokenSource();
        var starting = Task.Run(() => Start(folder, rasterizer, windowOpen.Token));

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // No multisampling: the art is textures and rounded shapes are antialiased by their
        // texture, while 4x MSAA would multiply the fill cost of every frame on a software driver.
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
        Raylib.InitWindow(_options.Width, _options.Height, Title);
        windowOpen.Cancel();
        bool windowReady = Raylib.IsWindowReady();
        if (windowReady) LaunchFrame();

        var game = starting.GetAwaiter().GetResult();
        var runtime = game.Session.Runtime;
        var fonts = new Fonts(runtime.Log, faces);
        var art = game.Art;
        try
        {
            if (!windowReady)
            {
                runtime.Log.Error("The window could not be opened (no usable OpenGL display).");
                return ExitCodes.NoDisplay;
            }
            if (!game.SceneLoaded) return ExitCodes.CannotStart;
            Raylib.SetExitKey(KeyboardKey.Null);
            Raylib.SetWindowMinSize(320, 180);
            int refresh = Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor());
            // The frame benchmark measures what a frame costs, not how long the cap waits.
            bool uncapped = Environment.GetEnvironmentVariable(UncappedVariable) == "1";
            Raylib.SetTargetFPS(uncapped ? 0 : refresh > 0 ? refresh : 60);
            if (_options.Fullscreen) Raylib.ToggleBorderlessWindowed();

            int code = Loop(runtime, script, art, fonts, game.Audio);
            if (_options.Run.DumpStateFile is { } dump && !StateDump.TryWrite(runtime, dump) && code == ExitCodes.Ok) code = ExitCodes.RunFailed;
            return code;
        }
        finally
        {
            game.Session.Dispose();
            art.Dispose();
            fonts.Dispose();
            game.Audio.Dispose();
            if (windowReady) Raylib.CloseWindow();
        }
    }

    /// <summary>
    /// The session and its first scene, built while the main thread opens the window; the main
    /// thread waits for this before it touches the engine, so the engine still sees one thread at a
    /// time. The audio device only records what should play until it is opened after the first
    /// frame, so nothing here calls raylib. Left-over time validates the other scene files, which
    /// makes their later loads warm.
    /// </summary>
    private StartedGame Start(GameFolder folder, SvgRasterizer rasterizer, CancellationToken windowOpen)
    {
        var session = new GameSession(_options.Run, typeof(LoadGame).Assembly, keepAwake: true, clipboard: new Clipboard(SetClipboard));
        var runtime = session.Runtime;
        var audio = new AudioDevice(folder.Audio, runtime.Log);
        runtime.Audio = audio;
        var art = new SvgTextures(rasterizer, runtime.Log);
        bool loaded = session.LoadFirstScene(out _);
        if (loaded)
        {
            // The first screen's art at the size the window is asked for: read from the cache (or
            // rasterised) while the window opens, so the first frame finds it ready.
            var list = new DrawList();
            runtime.Draw(list);
            Renderer.Prefetch(list, new Letterbox(_options.Width, _options.Height), art);
        }
        foreach (var name in runtime.Scenes.Names)
        {
            if (windowOpen.IsCancellationRequested) break;
            runtime.Scenes.TryGet(name, out _, out _);
        }
        return new StartedGame(session, audio, art, loaded);
    }

    /// <summary>
    /// The window's first picture, drawn the moment it exists: the empty canvas in its bars, as a
    /// phone shows a launch screen, instead of whatever the window held before the scene is ready.
    /// </summary>
    private static void LaunchFrame()
    {
        var view = new Letterbox(Raylib.GetScreenWidth(), Raylib.GetScreenHeight()).Viewport;
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Renderer.BarColor);
        // Clearing inside a scissor, not drawing a rectangle: a software GL driver compiles its
        // first shader on the first draw call, which would cost this frame tens of milliseconds.
        Renderer.BeginClip(view);
        Raylib.ClearBackground(Renderer.ToRaylib(new DrawList().Background));
        Raylib.EndScissorMode();
        Raylib.EndDrawing();
        // Straight to stderr: the log belongs to the session, which is still being made. The
        // window benchmark waits for this line.
        Console.Error.WriteLine($"First frame on screen {SinceStart():0} ms after the process started.");
    }

    private int Loop(Runtime runtime, ScriptRunner? script, SvgTextures art, Fonts fonts, AudioDevice audio)
    {
        using var renderer = new Renderer(art, fonts);
        var list = new DrawList();
        var input = runtime.Input;
        var notices = runtime.Services.Notices;
        int? frames = _options.Run.Frames ?? (_options.Screenshot is not null && script is null ? DefaultScreenshotFrames : null);
        bool focused = true, minimised = false;
        int code = ExitCodes.Ok;
        long steadyStart = 0, steadyEnd = 0, steadyTicks = 0;
        int frame = 0;

        while (true)
        {
            frame++;
            steadyEnd = GC.GetAllocatedBytesForCurrentThread();
            if (frame == SteadyFrom)
            {
                steadyStart = steadyEnd;
                steadyTicks = Stopwatch.GetTimestamp();
            }
            if (Raylib.WindowShouldClose() || runtime.App.QuitRequested) break;
            // raylib's key queue, not IsKeyPressed: a tap whose press and release fall between two
            // frames leaves no key state behind, but it is in the queue.
            bool escape = false;
            for (var key = (KeyboardKey)Raylib.GetKeyPressed(); key != KeyboardKey.Null; key = (KeyboardKey)Raylib.GetKeyPressed())
            {
                if (key == KeyboardKey.F11) Raylib.ToggleBorderlessWindowed();
                else if (key == KeyboardKey.Escape) escape = true;
            }
            bool nowFocused = Raylib.IsWindowFocused();
            if (nowFocused != focused) runtime.SetFocus(focused = nowFocused);
            bool nowMinimised = Raylib.IsWindowMinimized();
            if (nowMinimised != minimised) runtime.SetBackground(minimised = nowMinimised);

            var box = new Letterbox(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            bool last = frame == frames;
            bool tick = true;
            if (script is { Done: false })
            {
                // The script plays the pointer and keys through the same input path; the real mouse stays out of it.
                script.Step(runtime);
                if (script.Failed)
                {
                    runtime.Log.Error(script.Error!);
                    code = ExitCodes.RunFailed;
                    last = true;
                    tick = false;
                }
                else if (script.Done && frames is null)
                {
                    // As in a headless run: the state the script left is final, and this frame shows it.
                    last = true;
                    tick = false;
                }
            }
            else
            {
                input.FeedPointer(Raylib.IsMouseButtonDown(MouseButton.Left), box.ToPointer(Raylib.GetMousePosition()));
                if (escape) input.FeedEscape();
            }

            if (tick) runtime.Tick(_options.FixedStep ?? MathF.Min(Raylib.GetFrameTime(), MaxFrameSeconds));
            audio.Update();
            if (last && tick && script is { Done: false, Failed: false } && script.FinishAfter(runtime, frames) is { } error)
            {
                runtime.Log.Error(error);
                code = ExitCodes.RunFailed;
            }
            runtime.Draw(list);

            art.BeginFrame();
            Raylib.BeginDrawing();
            DrawFrame(renderer, list, box, notices);
            if (last && _options.Screenshot is { } shot)
            {
                // The first pass asked for the art at this size; wait for it and draw the finished picture.
                art.Finish(FinishArtTimeout);
                DrawFrame(renderer, list, box, notices);
                if (!Screenshot.Save(shot, runtime.Log) && code == ExitCodes.Ok) code = ExitCodes.RunFailed;
            }
            Raylib.EndDrawing();

            if (frame == 1)
            {
                runtime.Log.Info($"First scene frame on screen {SinceStart():0} ms after the process started.");
                audio.Open();
            }
            if (last) break;
        }
        if (frame > SteadyFrom)
        {
            long bytes = steadyEnd - steadyStart;
            double ms = Stopwatch.GetElapsedTime(steadyTicks).TotalMilliseconds;
            runtime.Log.Info($"Frames drawn: {frame}; the main thread allocated {bytes} bytes in frames {SteadyFrom} to {frame - 1} ({bytes / (double)(frame - SteadyFrom):0.#} per frame); frames {SteadyFrom} on took {ms / (frame - SteadyFrom + 1):0.000} ms each.");
        }
        return code;
    }

    private static void DrawFrame(Renderer renderer, DrawList list, in Letterbox box, Notices notices)
    {
        renderer.Draw(list, box);
        if (notices.Current is { } notice) renderer.Notice(notice, box);
    }

    private static double SinceStart() => (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;

    private static void SetClipboard(string text)
    {
        if (Raylib.IsWindowReady()) Raylib.SetClipboardText(text);
    }
}
