namespace TreatmentRoom.Engine;

/// <summary>
/// Runs the game without a window, audio or wall clock: frames back to back, each one
/// <see cref="FramePacing.HeadlessSeconds"/> long, so a run is deterministic; no device input, nothing shown.
/// </summary>
public sealed class HeadlessHost(FramePacing pacing) : IGameHost
{
    public bool CloseRequested => false;
    public int? FramesWhenUnscripted => null;
    public float FrameSeconds => pacing.HeadlessSeconds;
    public void Poll(GameSession game, bool feedInput) { }
    public bool Present(GameSession game, bool last) => true;

    // The error is already in the log and on the terminal; the exit code says the rest.
    public void ShowError(GameSession game, string message) { }

    /// <summary>A whole headless run; the exit code as <see cref="GameLoop"/> says.</summary>
    /// <param name="system">The OS's services, in the host's form for this OS (the screen is never held).</param>
    /// <param name="terminal">Where errors and log lines go; null is stderr.</param>
    public static int Run(RunOptions options, GameDescription game, SystemPorts system, TextWriter? terminal = null)
    {
        var errors = terminal ?? Console.Error;
        if (options is { Frames: null, ScriptFile: null })
        {
            errors.WriteLine("A headless run needs a frame count or a script, or it would never end.");
            return ExitCodes.CannotStart;
        }
        if (GameLoop.Prepare(options, game, out var error) is not { } loop)
        {
            errors.WriteLine(error);
            return ExitCodes.CannotStart;
        }
        GameSession made;
        try
        {
            made = loop.NewSession(system, keepAwake: false, terminal);
        }
        catch (DataFolderInUseException e)
        {
            errors.WriteLine(e.Line(game.Title));
            return ExitCodes.AlreadyRunning;
        }
        using var session = made;
        session.Runtime.App.LinksOff ??= "a headless run";
        return loop.Run(session, session.LoadFirstScene(out _), new HeadlessHost(options.Pacing));
    }
}
