using System.Diagnostics;
using System.Text.Json.Nodes;
using Raylib_cs;
using TreatmentRoom.Engine;

namespace TreatmentRoom.Desktop;

/// <summary>
/// The game in a native window, for the engine's frame loop: raylib's mouse and keys (F11 toggles
/// fullscreen, Escape is the back button), the real frame time (or a fixed step), the picture drawn
/// at the window's own resolution through the letterbox with the screenshot on the last frame, sound
/// through the audio device, and the window's focus and minimising as the app's focus and background.
/// </summary>
internal sealed class WindowHost : IGameHost
{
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
    private readonly GameDescription _game;
    private readonly DrawList _list = new();
    private Renderer _renderer = null!;
    private SvgTextures _art = null!;
    private AudioDevice _audio = null!;
    private Letterbox _box;
    private bool _focused = true, _minimised;
    private int _frame;
    private long _steadyStart, _steadyEnd, _steadyTicks;

    public WindowHost(HostOptions options, GameDescription game)
    {
        _options = options;
        _game = game;
    }

    public int Run()
    {
        if (GameLoop.Prepare(_options.Run, _game, out var error) is not { } loop)
        {
            Console.Error.WriteLine($"treatment-room: {error}");
            return ExitCodes.CannotStart;
        }
        if (DisplayCheck.Problem() is { } problem)
        {
            Console.Error.WriteLine($"treatment-room: {problem}");
            return ExitCodes.NoDisplay;
        }

        // Opening the window is the slowest step of start-up and needs none of the rest, so fonts,
        // the sound device, the services, the first scene and its art are prepared on other threads meanwhile.
        NativeHeap.KeepLargeBlocksApart();
        ComposeTable.LeaveOut();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var device = AudioDevice.StartOpening();
        var faces = Fonts.StartPreparing(_game.FontsFolder);
        var discs = Task.Run(RoundedRects.MakeDiscs);
        var rasterizer = new SvgRasterizer(_game.ArtFolder, ArtCache.ForUser(DesktopSystem.CurrentOs, _game.DataFolderName));
        using var windowOpen = new CancellationTokenSource();
        var starting = Task.Run(() => Start(loop, rasterizer, device, windowOpen.Token));

        // No multisampling: the art is textures and rounded shapes are antialiased by their
        // texture, while 4x MSAA would multiply the fill cost of every frame on a software driver.
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
        Raylib.InitWindow(_options.Width, _options.Height, _game.Title);
        windowOpen.Cancel();
        bool windowReady = Raylib.IsWindowReady();
        if (windowReady)
        {
            WindowIcon.Set();
            LaunchFrame();
        }

        var game = starting.GetAwaiter().GetResult();
        var runtime = game.Session.Runtime;
        var fonts = new Fonts(runtime.Log, faces);
        _art = game.Art;
        _audio = game.Audio;
        _renderer = new Renderer(_art, fonts, discs.GetAwaiter().GetResult());
        try
        {
            if (!windowReady)
            {
                runtime.Log.Error("The window could not be opened (no usable OpenGL display).");
                return ExitCodes.NoDisplay;
            }
            if (game.SceneLoaded)
            {
                Raylib.SetExitKey(KeyboardKey.Null);
                Raylib.SetWindowMinSize(320, 180);
                int refresh = Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor());
                // The frame benchmark measures what a frame costs, not how long the cap waits.
                bool uncapped = Environment.GetEnvironmentVariable(UncappedVariable) == "1";
                Raylib.SetTargetFPS(uncapped ? 0 : refresh > 0 ? refresh : 60);
                if (_options.Fullscreen) Raylib.ToggleBorderlessWindowed();
            }
            int code = loop.Run(game.Session, game.SceneLoaded, this);
            if (_frame > SteadyFrom)
            {
                long bytes = _steadyEnd - _steadyStart;
                double ms = Stopwatch.GetElapsedTime(_steadyTicks).TotalMilliseconds;
                runtime.Log.Info($"Frames drawn: {_frame}; the main thread allocated {bytes} bytes in frames {SteadyFrom} to {_frame - 1} ({bytes / (double)(_frame - SteadyFrom):0.#} per frame); frames {SteadyFrom} on took {ms / (_frame - SteadyFrom + 1):0.000} ms each.");
            }
            var (whole, parts, unchanged) = _renderer.Draws;
            runtime.Log.Info($"Pictures drawn: {whole} whole, {parts} only where they changed, {unchanged} unchanged.");
            return code;
        }
        finally
        {
            _renderer.Dispose();
            game.Session.Dispose();
            _art.Dispose();
            fonts.Dispose();
            _audio.Dispose();
            if (windowReady) Raylib.CloseWindow();
        }
    }

    /// <summary>
    /// The session and its first scene, built while the main thread opens the window; the main
    /// thread waits for this before it touches the engine, so the engine still sees one thread at a
    /// time. The audio device only records what should play until the host takes it into use after
    /// the first frame, so nothing here calls raylib. Left-over time validates the scenes that the
    /// first one names, which makes their loads warm: the loader opens the menu in its first frame.
    /// </summary>
    private StartedGame Start(GameLoop loop, SvgRasterizer rasterizer, Task<bool> device, CancellationToken windowOpen)
    {
        var session = loop.NewSession(DesktopSystem.For(DesktopSystem.CurrentOs), keepAwake: true, clipboard: new Clipboard(SetClipboard));
        var runtime = session.Runtime;
        var audio = new AudioDevice(_game.AudioFolder, runtime.Log, device);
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
        // Not every scene: validating all of them held about 20 MiB more at start for loads that
        // may never come, and a first load as shipped costs only milliseconds.
        if (loaded && runtime.Scenes.TryGet(session.FirstScene, out var first, out _))
        {
            // The scenes the first one names are the ones it is likely to open first.
            var texts = Texts(first);
            var arts = new HashSet<string>(texts.Where(IsArt), StringComparer.Ordinal);
            foreach (var name in texts.Where(t => t != first.Name && runtime.Scenes.Contains(t)).Distinct(StringComparer.Ordinal))
            {
                if (windowOpen.IsCancellationRequested) break;
                if (runtime.Scenes.TryGet(name, out var named, out _)) arts.UnionWith(Texts(named).Where(IsArt));
            }
            // The loader draws nothing and opens the menu in its first frame, so the menu's art is
            // only asked for then; on a first start, its parsing can come before.
            if (!windowOpen.IsCancellationRequested) rasterizer.Prepare(arts);
        }
        return new StartedGame(session, audio, art, loaded);
    }

    private static bool IsArt(string text) => text.EndsWith(".svg", StringComparison.OrdinalIgnoreCase);

    /// <summary>Every text value among the settings of a scene's objects (its prefabs' included).</summary>
    private static List<string> Texts(SceneDefinition scene)
    {
        var texts = new List<string>();
        void Visit(JsonNode? node)
        {
            switch (node)
            {
                case JsonObject map: foreach (var (_, value) in map) Visit(value); break;
                case JsonArray list: foreach (var item in list) Visit(item); break;
                case JsonValue value when value.TryGetValue(out string? text): texts.Add(text); break;
            }
        }
        foreach (var entry in scene.Objects) Visit(entry.Data);
        return texts;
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

    public bool CloseRequested => Raylib.WindowShouldClose();

    public int? FramesWhenUnscripted => _options.Screenshot is null ? null : DefaultScreenshotFrames;

    public float FrameSeconds => _options.FixedStep ?? MathF.Min(Raylib.GetFrameTime(), MaxFrameSeconds);

    public void Poll(Runtime runtime, bool feedInput)
    {
        _frame++;
        _steadyEnd = GC.GetAllocatedBytesForCurrentThread();
        if (_frame == SteadyFrom)
        {
            _steadyStart = _steadyEnd;
            _steadyTicks = Stopwatch.GetTimestamp();
        }
        // raylib's key queue, not IsKeyPressed: a tap whose press and release fall between two
        // frames leaves no key state behind, but it is in the queue.
        bool escape = false;
        for (var key = (KeyboardKey)Raylib.GetKeyPressed(); key != KeyboardKey.Null; key = (KeyboardKey)Raylib.GetKeyPressed())
        {
            if (key == KeyboardKey.F11) Raylib.ToggleBorderlessWindowed();
            else if (key == KeyboardKey.Escape) escape = true;
        }
        bool focused = Raylib.IsWindowFocused();
        if (focused != _focused) runtime.SetFocus(_focused = focused);
        bool minimised = Raylib.IsWindowMinimized();
        if (minimised != _minimised) runtime.SetBackground(_minimised = minimised);

        _box = new Letterbox(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        // While a script plays, it is the pointer and the keys; the real mouse stays out of it.
        if (!feedInput) return;
        runtime.Input.FeedPointer(Raylib.IsMouseButtonDown(MouseButton.Left), _box.ToPointer(Raylib.GetMousePosition()));
        if (escape) runtime.Input.FeedEscape();
    }

    public bool Present(Runtime runtime, bool last)
    {
        bool ok = true;
        _audio.Update();
        runtime.Draw(_list);
        var notices = runtime.Services.Notices;
        _art.BeginFrame();
        Raylib.BeginDrawing();
        DrawFrame(notices);
        if (last && _options.Screenshot is { } shot)
        {
            // The first pass asked for the art at this size; wait for it and draw the finished picture.
            _art.Finish(FinishArtTimeout);
            DrawFrame(notices);
            ok = Screenshot.Save(shot, runtime.Log);
        }
        Raylib.EndDrawing();
        if (_frame == 1)
        {
            runtime.Log.Info($"First scene frame on screen {SinceStart():0} ms after the process started.");
            _audio.Open();
        }
        return ok;
    }

    /// <summary>
    /// Instead of a blank window: a card saying the game could not start, why, and where the log is, shown until
    /// the player closes the window or presses Escape (once, for a run that takes a screenshot or counts frames).
    /// </summary>
    public void ShowError(Runtime runtime, string message)
    {
        if (!Raylib.IsWindowReady()) return;
        var log = runtime.Services.DataFolder is { } folder ? Path.Combine(folder, DebugLog.FileName) : "not kept (no data folder)";
        ErrorScreen.Fill(_list, $"{_game.Title} could not start", message, $"The log is at {log}");
        Raylib.SetExitKey(KeyboardKey.Escape);
        bool automated = _options.Screenshot is not null || _options.Run.Frames is not null || _options.Run.ScriptFile is not null;
        do
        {
            _box = new Letterbox(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            Raylib.BeginDrawing();
            _renderer.Draw(_list, _box);
            if (automated && _options.Screenshot is { } shot) Screenshot.Save(shot, runtime.Log);
            Raylib.EndDrawing();
        }
        while (!automated && !Raylib.WindowShouldClose());
    }

    private void DrawFrame(Notices notices) => _renderer.Draw(_list, _box, notices.Current);

    private static double SinceStart() => (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;

    private static void SetClipboard(string text)
    {
        if (Raylib.IsWindowReady()) Raylib.SetClipboardText(text);
    }
}
