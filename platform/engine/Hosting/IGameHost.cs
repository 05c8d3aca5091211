namespace TreatmentRoom.Engine;

/// <summary>
/// What a host gives the engine's frame loop (<see cref="GameLoop"/>): the device's input, each
/// frame's length, a place to show the frame, and whether the user asked to close. The loop does
/// the rest: scripts, ticks, the dump and the exit code.
/// </summary>
public interface IGameHost
{
    /// <summary>The user asked to close (the window's close button); the loop shows the frame as it stands once more as the
    /// last (<see cref="Present"/>), and ends.</summary>
    bool CloseRequested { get; }

    /// <summary>Frames to run when the command line asks for neither a frame count nor a script (null: until closed).</summary>
    int? FramesWhenUnscripted { get; }

    /// <summary>
    /// Before each frame: the host's own events (focus, going to the background) go to <paramref name="game"/>,
    /// and, when <paramref name="feedInput"/> is set, the device's pointer and keys to its runtime's
    /// <see cref="Runtime.Input"/>. While a script plays, the script is the input and this is false.
    /// </summary>
    void Poll(GameSession game, bool feedInput);

    /// <summary>The unscaled seconds of the frame about to run.</summary>
    float FrameSeconds { get; }

    /// <summary>Shows the frame that just ran (<see cref="GameSession.Draw"/>); <paramref name="last"/> is set on the run's final frame.
    /// False when what the host was asked to leave behind (a screenshot) could not be written.</summary>
    bool Present(GameSession game, bool last);

    /// <summary>The run cannot go on (its first scene did not load, or it cannot reach the next): says so where the
    /// player looks, with <paramref name="message"/> and where the log is, before the run ends with an error.</summary>
    void ShowError(GameSession game, string message);
}
