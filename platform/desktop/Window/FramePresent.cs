using Raylib_cs;

namespace TreatmentRoom.Desktop;

/// <summary>
/// Ends each frame of the game's window. Where the driver can put part of the back buffer on the
/// screen (<see cref="SubBufferCopy"/>) a frame shows only the rectangles it changed
/// (<see cref="Area"/>), and the whole picture in the frames <see cref="WholeFrames"/> asks for.
/// Such a frame ends without raylib's swap, so it does raylib's other end-of-frame work itself: the
/// frame's length, counted from one frame's end to the next's as raylib counts it, and taking in
/// the window's events. Elsewhere every frame is shown whole through raylib's own end of frame.
/// <para>
/// The copy places its rectangle by the size of the driver's buffers, which Mesa takes from the
/// window only in the frame after a swap. So a frame copies only when that size is the one it drew
/// at: a frame after a swap, or at a size the driver does not have yet, is drawn whole, and ends
/// with a swap where the sizes still differ at its end.
/// </para>
/// </summary>
internal sealed class FramePresent
{
    private readonly SubBufferCopy? _copy;
    private readonly WholeFrames _whole = new(WholeFrames.FromEnvironment());
    private double _lastEnd = -1;
    private float _seconds;
    private bool _swapped = true;

    private FramePresent(SubBufferCopy? copy) => _copy = copy;

    /// <summary>For the window just opened, on the thread whose GL context it is; partial frames only where the driver's buffer size is known.</summary>
    public static FramePresent ForWindow() => new(MesaWindowSize.Guarded ? SubBufferCopy.Find() : null);

    /// <summary>Whether a frame can show only part of the window.</summary>
    public bool Partial => _copy is not null;

    /// <summary>What this frame shows: what <see cref="Begin"/> asked, and what is drawn added to it.</summary>
    public ShownArea Area { get; } = new();

    /// <summary>How long the last frame took, from the end of the one before (raylib's frame time).</summary>
    public float FrameSeconds => _copy is null || _lastEnd < 0 ? Raylib.GetFrameTime() : _seconds;

    /// <summary>
    /// Starts a frame in the window <paramref name="box"/> describes, after raylib's BeginDrawing;
    /// <paramref name="whole"/> shows all of it (a screenshot reads the whole buffer).
    /// </summary>
    public void Begin(in Letterbox box, bool whole)
    {
        bool everything = _whole.Next(box.WindowWidth, box.WindowHeight, Raylib.IsWindowFocused(), Raylib.IsWindowMinimized())
            || whole || _copy is null || _swapped || !DriverHas(box.WindowWidth, box.WindowHeight);
        Area.Reset(box.WindowWidth, box.WindowHeight, everything);
    }

    /// <summary>Puts the frame on the screen and takes in the window's events, as raylib's EndDrawing does.</summary>
    public void End()
    {
        if (_copy is null)
        {
            Raylib.EndDrawing();
            return;
        }
        int width = Area.WindowWidth, height = Area.WindowHeight;
        if (Area.Whole && (_lastEnd < 0 || !DriverHas(width, height)))
        {
            Raylib.EndDrawing();
            // The first frame's length is raylib's, counted from the frames it ended before.
            _seconds = _lastEnd < 0 ? Raylib.GetFrameTime() : (float)(Raylib.GetTime() - _lastEnd);
            _lastEnd = Raylib.GetTime();
            _swapped = true;
            return;
        }
        Rlgl.DrawRenderBatchActive();
        if (Area.Whole) _copy.Copy(0, 0, width, height, height);
        else
            foreach (var rect in Area.Rects) _copy.Copy(rect.X, rect.Y, rect.Width, rect.Height, height);
        double now = Raylib.GetTime();
        _seconds = (float)(now - _lastEnd);
        _lastEnd = now;
        _swapped = false;
        Raylib.PollInputEvents();
    }

    private static bool DriverHas(int width, int height) => MesaWindowSize.DriverSize == (width, height);
}
