using Raylib_cs;
using TreatmentRoom.Engine;

namespace TreatmentRoom.Desktop;

/// <summary>
/// The game in a native window, for the engine's frame loop: the window's keys, focus and mouse
/// (<see cref="WindowInput"/>), each frame's length and the frame cap (<see cref="FramePacing"/>), the
/// picture drawn at the window's own resolution through the letterbox with the screenshot on the last
/// frame, sound through the audio device, and the error card when the run cannot go on.
/// </summary>
internal sealed class WindowHost : IGameHost
{
    // When --screenshot is given with neither --frames nor --script, the picture is taken after this many frames.
    public const int DefaultScreenshotFrames = 60;

    private const int GlMaxTextureSize = 0x0D33, GlMaxRenderbufferSize = 0x84E8;

    private static readonly TimeSpan FinishArtTimeout = TimeSpan.FromSeconds(20);

    private HostOptions _options;
    private readonly GameDescription _game;
    private readonly DrawList _list = new();
    private readonly WindowInput _input = new();
    private readonly SteadyAllocations _allocations = new();
    private Renderer _renderer = null!;
    private FrameCap? _cap;
    private FramePresent? _present;
    // Where the focus ring was drawn last frame, in window pixels.
    private System.Drawing.RectangleF? _ringShown;
    private SvgTextures _art = null!;
    private AudioDevice _audio = null!;
    private Letterbox _box;
    private int _frame;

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

        // Before anything is made at that size: the first screen's art is drawn for the window as asked.
        if (DisplayCheck.X11Screen() is { } screen) Bound(screen, "the screen", log: null);

        // Opening the window is the slowest step of start-up and needs none of the rest, so fonts,
        // the sound device, the services, the first scene and its art are prepared on other threads meanwhile.
        NativeHeap.KeepLargeBlocksApart();
        SoftwareGlThreads.Limit();
        ComposeTable.LeaveOut();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var device = AudioDevice.StartOpening();
        var faces = Fonts.StartPreparing(_game.FontsFolder, FontCache.ForUser(DesktopSystem.CurrentOs, _game.DataFolderName));
        var discs = Task.Run(RoundedRects.MakeDiscs);
        var rasterizer = new SvgRasterizer(_game.ArtFolder, ArtCache.ForUser(DesktopSystem.CurrentOs, _game.DataFolderName));
        using var windowOpen = new CancellationTokenSource();
        var starting = Task.Run(() => GameStartup.Start(loop, _game, _options, rasterizer, device, windowOpen.Token));

        // No multisampling: the art is textures and rounded shapes are antialiased by their
        // texture, while 4x MSAA would multiply the fill cost of every frame on a software driver.
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
        Raylib.InitWindow(_options.Width, _options.Height, _game.Title);
        windowOpen.Cancel();
        bool windowReady = Raylib.IsWindowReady();
        if (windowReady)
        {
            X11Errors.Watch();
            MesaWindowSize.Guard();
            WindowIcon.Set();
            GameStartup.LaunchFrame();
            _present = FramePresent.ForWindow();
        }

        StartedGame game;
        try
        {
            game = starting.GetAwaiter().GetResult();
        }
        catch (DataFolderInUseException inUse)
        {
            return AlreadyRunning(inUse.Line(_game.Title), windowReady, rasterizer, faces, discs, device);
        }
        var runtime = game.Session.Runtime;
        _log = runtime.Log;
        if (MesaWindowSize.Guarded) runtime.Log.Debug("Mesa's window size query is guarded: a failed one answers with the last size.");
        if (_present is { Partial: true }) runtime.Log.Debug("Frames put on the screen only what they change (GLX_MESA_copy_sub_buffer).");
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
                BoundOpenWindow(runtime.Log);
                Raylib.SetExitKey(KeyboardKey.Null);
                Raylib.SetWindowMinSize(320, 180);
                int fps = _options.Run.Pacing.TargetFps(Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor()));
                _cap = FrameCap.For(fps);
                Raylib.SetTargetFPS(_cap is null ? fps : 0);
                if (_options.Fullscreen) Raylib.ToggleBorderlessWindowed();
            }
            int code = loop.Run(game.Session, game.SceneLoaded, this);
            if (_allocations.Summary(_frame) is { } steady) runtime.Log.Info(steady);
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
            _input.Dispose();
            if (windowReady) Raylib.CloseWindow();
        }
    }

    /// <summary>Holds the window to its monitor (on every OS, now that one is known) and to the largest surface the
    /// driver draws (a screenshot reads the whole window back).</summary>
    private void BoundOpenWindow(DebugLog log)
    {
        int monitor = Raylib.GetCurrentMonitor();
        var before = new WindowSize(_options.Width, _options.Height);
        Bound(new WindowSize(Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor)), "the monitor", log);
        int largest = new[] { Gl.GetInteger(GlMaxTextureSize), Gl.GetInteger(GlMaxRenderbufferSize) }
            .Where(v => v > 0).Select(v => v!.Value).DefaultIfEmpty(0).Min();
        Bound(new WindowSize(largest, largest), "the graphics driver", log);
        if (new WindowSize(_options.Width, _options.Height) != before) Raylib.SetWindowSize(_options.Width, _options.Height);
    }

    private void Bound(WindowSize limit, string holder, DebugLog? log)
    {
        var size = new WindowSize(_options.Width, _options.Height).Within(limit, holder, out var note);
        if (note is null) return;
        _options = _options with { Width = size.Width, Height = size.Height };
        if (log is null) Console.Error.WriteLine($"treatment-room: {note}.");
        else log.Warning($"{char.ToUpperInvariant(note[0])}{note[1..]}.");
    }

    public bool CloseRequested => _closeAsked || Raylib.WindowShouldClose() || WindowLost();

    private bool _closeAsked;

    private bool _lostSaid;
    private DebugLog? _log;

    /// <summary>Another program destroyed the window: said once in the log, and the run ends as a close.</summary>
    private bool WindowLost()
    {
        if (!X11Errors.WindowLost) return false;
        if (!_lostSaid)
            _log?.Warning($"The window was destroyed by another program ({X11Errors.LostBecause}); the run ends as a close.");
        _lostSaid = true;
        return true;
    }

    public int? FramesWhenUnscripted => _options.Screenshot is null ? null : DefaultScreenshotFrames;

    public float FrameSeconds => _options.Run.Pacing.WindowSeconds(_present?.FrameSeconds ?? Raylib.GetFrameTime());

    public void Poll(GameSession game, bool feedInput)
    {
        _allocations.FrameStarts(++_frame);
        _box = _input.Poll(game, feedInput);
    }

    public bool Present(GameSession game, bool last)
    {
        // A window another program destroyed takes no more drawing; a screenshot asked of it cannot be taken.
        if (X11Errors.WindowLost) return !(last && _options.Screenshot is not null);
        bool ok = true;
        var runtime = game.Runtime;
        _audio.Update();
        game.Draw(_list);
        var notices = runtime.Services.Notices;
        _art.BeginFrame();
        Raylib.BeginDrawing();
        bool shot = last && _options.Screenshot is not null;
        _present!.Begin(_box, whole: shot);
        DrawFrame(notices, runtime.Language);
        if (shot)
        {
            // The first pass asked for the art at this size; wait for it and draw the finished picture.
            _art.Finish(FinishArtTimeout);
            DrawFrame(notices, runtime.Language);
            ok = Screenshot.Save(_options.Screenshot!, runtime.Log);
        }
        _present.End();
        if (_cap is not null && !last)
        {
            // raylib took in the window's events as it ended the frame, before the wait: the keys it
            // queued, the pad buttons pressed and a close it was asked for are kept from the next take,
            // after the wait, which starts afresh and says "close" only for a request that came since.
            _input.KeepEvents();
            _closeAsked |= Raylib.WindowShouldClose();
            _cap.Wait();
            Raylib.PollInputEvents();
        }
        if (_frame == 1)
        {
            runtime.Log.Info($"First scene frame on screen {GameStartup.SinceStart():0} ms after the process started.");
            _audio.Open();
        }
        return ok;
    }

    /// <summary>
    /// Instead of a blank window: a card saying the game could not start, why, and where the log is, shown until
    /// the player closes the window or presses Escape (once, for a run that takes a screenshot or counts frames).
    /// </summary>
    public void ShowError(GameSession game, string message)
    {
        if (!Raylib.IsWindowReady()) return;
        var runtime = game.Runtime;
        var log = runtime.Services.DataFolder is { } folder ? Path.Combine(folder, DebugLog.FileName) : "not kept (no data folder)";
        ErrorScreen.Fill(_list, $"{_game.Title} could not start", message, $"The log is at {log}");
        ErrorScreen.Show(_renderer, _list, untilClosed: !Automated, _options.Screenshot, runtime.Log);
    }

    // A run that takes a screenshot or counts frames shows an error card once instead of waiting to be closed.
    private bool Automated => _options.Screenshot is not null || _options.Run.Frames is not null || _options.Run.ScriptFile is not null;

    /// <summary>Another run plays on this data folder: the line on stderr and, in the window, on a card; this run
    /// opens no file of the folder, not even its log, so what it says goes to the terminal only.</summary>
    private int AlreadyRunning(string line, bool windowReady, SvgRasterizer rasterizer,
        (Task<PreparedFace?> Regular, Task<PreparedFace?> Bold) faces, Task<Raylib_cs.Image> discs, Task<bool> device)
    {
        Console.Error.WriteLine($"treatment-room: {line}");
        var log = new DebugLog(null, TextWriter.Null, terminalColours: false);
        using (new AudioDevice(_game.AudioFolder, log, device))
        {
            if (!windowReady) return ExitCodes.AlreadyRunning;
            using (var art = new SvgTextures(rasterizer, log))
            using (var fonts = new Fonts(log, faces))
            using (var renderer = new Renderer(art, fonts, discs.GetAwaiter().GetResult()))
            {
                ErrorScreen.Fill(_list, "Already running", line, "Close this window and play on in the other one.");
                ErrorScreen.Show(renderer, _list, untilClosed: !Automated, _options.Screenshot, log);
            }
            Raylib.CloseWindow();
        }
        return ExitCodes.AlreadyRunning;
    }

    private void DrawFrame(Notices notices, Translations language)
    {
        // The ring is drawn over the picture in the window only: where it was and where it is are shown again.
        var area = _present!.Area;
        if (_ringShown is { } was) area.Add(was);
        _ringShown = _list.Focus is { } ring ? FocusRingPainter.Bounds(ring, _box) : null;
        if (_ringShown is { } now) area.Add(now);
        _renderer.Draw(_list, _box, notices.Current is { } notice ? language.TranslateLines(notice) : null, area);
        FocusRingPainter.Draw(_list.Focus, _box, Raylib.GetTime());
    }
}
