namespace TreatmentRoom.Desktop;

/// <summary>
/// Which frames put the whole picture on the screen when a frame may put only what changed. Only
/// the window system keeps what the window shows, and it may lose it without telling raylib (another
/// window passing over it, a compositor starting): so the first frames, a frame after the window
/// changed size, focus or came back from being minimised, and one frame in every
/// <see cref="Every"/> show it all, which puts right within half a second whatever was lost.
/// </summary>
internal sealed class WholeFrames(int every = WholeFrames.Every)
{
    /// <summary>The first frames a new window shows whole: a window manager may map it late.</summary>
    public const int First = 3;

    /// <summary>Every this many frames, the whole picture again.</summary>
    public const int Every = 30;

    /// <summary>Set to 0, no frame is shown whole only because its turn came (to see what frames shown in part put on the screen).</summary>
    public const string EveryVariable = "TREATMENT_ROOM_WHOLE_EVERY";

    /// <summary>How often <see cref="EveryVariable"/> asks for a whole frame: <see cref="Every"/> unless it says 0.</summary>
    public static int FromEnvironment() => Environment.GetEnvironmentVariable(EveryVariable) == "0" ? 0 : Every;

    private int _frame;
    private int _width, _height;
    private bool _focused, _minimised;
    // Frames still to show whole after a change.
    private int _owed;

    /// <summary>Whether the next frame, in a window of this size and state, shows the whole picture.</summary>
    public bool Next(int width, int height, bool focused, bool minimised)
    {
        if (_frame > 0 && (width != _width || height != _height || focused != _focused || minimised != _minimised))
            _owed = First;
        (_width, _height, _focused, _minimised) = (width, height, focused, minimised);
        _frame++;
        if (_frame <= First || (every > 0 && _frame % every == 0)) return true;
        if (_owed == 0) return false;
        // The change is shown in the frames after it as well: a window manager answers a change in its own time.
        _owed--;
        return true;
    }
}
