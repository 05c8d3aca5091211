using System.Diagnostics;
using Raylib_cs;
using TreatmentRoom.Engine;

namespace TreatmentRoom.Desktop;

/// <summary>
/// The window's start-up: the game made ready on a worker thread while the main thread opens the
/// window (the slowest step of start-up, which needs none of the rest), and the launch frame the
/// window shows the moment it exists.
/// </summary>
internal static class GameStartup
{
    /// <summary>
    /// The session and its first scene, built while the main thread opens the window; the main
    /// thread waits for this before it touches the engine, so the engine still sees one thread at a
    /// time. The audio device only records what should play until the host takes it into use after
    /// the first frame, so nothing here calls raylib. Left-over time validates the scenes that the
    /// first one names, which makes their loads warm: the loader opens the menu in its first frame.
    /// </summary>
    public static StartedGame Start(GameLoop loop, GameDescription game, HostOptions options, SvgRasterizer rasterizer, Task<bool> device, CancellationToken windowOpen)
    {
        var session = loop.NewSession(DesktopSystem.For(DesktopSystem.CurrentOs), keepAwake: true, clipboard: new Clipboard(SetClipboard));
        var runtime = session.Runtime;
        var audio = new AudioDevice(game.AudioFolder, runtime.Log, device);
        session.UseAudio(audio);
        var art = new SvgTextures(rasterizer, runtime.Log);
        bool loaded = session.LoadFirstScene(out _);
        if (loaded)
        {
            // The first screen's art at the size the window is asked for: read from the cache (or
            // rasterised) while the window opens, so the first frame finds it ready.
            var list = new DrawList();
            session.Draw(list);
            Renderer.Prefetch(list, new Letterbox(options.Width, options.Height), art);
            // A loader draws nothing and opens the menu in its first frame: what that frame drew on the
            // last start at this size is read from the cache now instead of inside the frame.
            art.PrefetchFirstScreen($"{session.FirstScene}-{options.Width}x{options.Height}");
        }
        // Not every scene: validating all of them held about 20 MiB more at start for loads that
        // may never come, and a first load as shipped costs only milliseconds.
        if (loaded && runtime.Scenes.TryGet(session.FirstScene, out var first, out _))
        {
            // The scenes the first one names are the ones it is likely to open first.
            var arts = new HashSet<string>(first.Art, StringComparer.Ordinal);
            foreach (var name in first.NamedScenes)
            {
                if (windowOpen.IsCancellationRequested) break;
                if (runtime.Scenes.TryGet(name, out var named, out _)) arts.UnionWith(named.Art);
            }
            // The loader draws nothing and opens the menu in its first frame, so the menu's art is
            // only asked for then; on a first start, its parsing can come before.
            if (!windowOpen.IsCancellationRequested) rasterizer.Prepare(arts);
        }
        // What start-up allocated (the scenes' parse, the translations, the font files) is mostly garbage
        // by now, and the managed heap keeps the pages it grew to. While the window is still opening, a
        // full collection that hands the emptied pages back holds up only the other workers, for a few
        // milliseconds: 2-3 MiB less for the whole run. Not while the first screen's art is still being
        // read or made (on the first start at a size, making it is the slowest part of start-up), nor
        // once the window is open: either would be held up.
        if (!windowOpen.IsCancellationRequested && rasterizer.WaitIdle(TimeSpan.Zero))
            GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        return new StartedGame(session, audio, art, loaded);
    }

    /// <summary>
    /// The window's first picture, drawn the moment it exists: the empty canvas in its bars, as a
    /// phone shows a launch screen, instead of whatever the window held before the scene is ready.
    /// </summary>
    public static void LaunchFrame()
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

    /// <summary>Milliseconds since the process started: what a player waits for the window's first pictures.</summary>
    public static double SinceStart() => (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;

    private static void SetClipboard(string text)
    {
        if (Raylib.IsWindowReady()) Raylib.SetClipboardText(text);
    }
}
