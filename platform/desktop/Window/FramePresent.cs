using Raylib_cs;

namespace TreatmentRoom.Desktop;

/// <summary>
/// Ends each frame of the game's window. Where the driver can put part of the back buffer on the
/// screen (<see cref="SubBufferCopy"/>) a frame shows only the rectangles it changed
/// (<see cref="Area"/>) and the whole picture only in the frames <see cref="WholeFrames"/> asks for;
/// the frame then ends without raylib's swap, so it keeps raylib's other end-of-frame work: the
/// frame's length, counted from one frame's end to the next's as raylib counts it, and taking in
/// the window's events. Elsewhere every frame is shown whole through raylib's own end of frame.
/// </summary>
internal sealed class FramePresent
{
    private readonly SubBufferCopy? _copy;
    private readonly WholeFrames _whole = new();
    private double _lastEnd = -1;
    private float _seconds;

    private FramePresent(SubBufferCopy? copy) => _copy = copy;

    /// <summary>For the window just opened, on the thread whose GL context it is.</summary>
    public static FramePresent ForWindow() => new(SubBufferCopy.Find());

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
            || whole || _copy is null || _lastEnd < 0;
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
        if (_lastEnd < 0)
        {
            // The first frame ends as raylib ends it, which counts its length from the frames raylib ended before.
            Raylib.EndDrawing();
            _seconds = Raylib.GetFrameTime();
        }
        else
        {
            Rlgl.DrawRenderBatchActive();
            int height = Area.WindowHeight;
            if (Area.Whole) _copy.Copy(0, 0, Area.WindowWidth, height, height);
            else
                foreach (var rect in Area.Rects) _copy.Copy(rect.X, rect.Y, rect.Width, rect.Height, height);
            double now = Raylib.GetTime();
            _seconds = (float)(now - _lastEnd);
            _lastEnd = now;
            Raylib.PollInputEvents();
            return;
        }
        _lastEnd = Raylib.GetTime();
    }
}
