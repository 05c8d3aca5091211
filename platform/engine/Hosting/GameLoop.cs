namespace TreatmentRoom.Engine;

/// <summary>
/// The one frame loop of every run, window or headless. Per frame: the host polls (its events, and
/// the device's input unless a script plays), the script feeds its step, the runtime ticks, the
/// host presents. A run ends when the host is closed, the game quits, after
/// <see cref="RunOptions.Frames"/> frames (the script must be done by then), or when the script is
/// done if no frame count is given. Then the state dump is written; the session is the caller's to dispose.
/// Exit codes (<see cref="ExitCodes"/>): 0 the run went through; 1 a script step failed, the script
/// was not done in time, or the dump or the host's picture could not be written; 2 the run could not
/// start (options, script file, a state dump's missing folder, a first scene that does not load or, when the game's own first scene, cannot load the next);
/// the hosts add 3 (no display) and 4 (another run holds the data folder: <see cref="DataFolderInUseException"/>).
/// </summary>
public sealed class GameLoop
{
    private readonly RunOptions _options;
    private readonly GameDescription _game;
    private readonly ScriptRunner? _script;

    private GameLoop(RunOptions options, GameDescription game, ScriptRunner? script)
    {
        _options = options;
        _game = game;
        _script = script;
    }

    /// <summary>Checks the options and reads the script; null, with one line saying why, when the run cannot start.</summary>
    public static GameLoop? Prepare(RunOptions options, GameDescription game, out string error)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(game);
        error = Problem(options) ?? "";
        if (error.Length > 0) return null;
        ScriptRunner? script = null;
        if (options.ScriptFile is { } file && !ScriptRunner.TryLoad(file, game.ScriptSteps, out script, out error)) return null;
        return new GameLoop(options, game, script);
    }

    /// <summary>The session of this run over the OS's services (see <see cref="GameSession"/>); it loads nothing yet.</summary>
    /// <exception cref="DataFolderInUseException">Another run of the game holds the data folder.</exception>
    public GameSession NewSession(SystemPorts system, bool keepAwake, TextWriter? terminal = null, Clipboard? clipboard = null)
    {
        var session = new GameSession(_options, _game, system, keepAwake, terminal, clipboard);
        // A script's presses are nobody's: in a window as headless, a link they reach is logged, not opened.
        if (_script is not null) session.Runtime.App.LinksOff = "a scripted run";
        return session;
    }

    /// <summary>Runs the session (its first scene loaded, or not: then the run cannot start) to its end and writes the dump.</summary>
    public int Run(GameSession session, bool sceneLoaded, IGameHost host)
    {
        var runtime = session.Runtime;
        int code;
        if (!sceneLoaded)
        {
            // It has already said why, in the log.
            host.ShowError(session, session.StartError ?? $"Scene '{session.FirstScene}' cannot be loaded.");
            code = ExitCodes.CannotStart;
        }
        else code = Loop(session, host, session.FirstScene == _game.FirstScene ? session.FirstScene : null);
        if (_options.DumpStateFile is { } dump && !StateDump.TryWrite(runtime, dump, _game.DumpSections) && code == ExitCodes.Ok)
            code = ExitCodes.RunFailed;
        return code;
    }

    /// <param name="startScene">The game's own first scene when the run starts there: it only hands over to the
    /// next scene, so a load it asks for that fails leaves nothing to play, and the run ends as one that could not start.</param>
    private int Loop(GameSession session, IGameHost host, string? startScene)
    {
        var runtime = session.Runtime;
        var script = _script;
        int? frames = _options.Frames ?? (script is null ? host.FramesWhenUnscripted : null);
        int code = ExitCodes.Ok;
        for (int frame = 1; frames is not { } n || frame <= n; frame++)
        {
            if (runtime.App.QuitRequested) return code;
            // Closed from outside (the window's close button): the frame as it stands is the last one, shown once
            // more so that a screenshot asked for is taken.
            if (host.CloseRequested) return Present(host, session, code);
            host.Poll(session, feedInput: script is not { Done: false });
            if (script is { Done: false })
            {
                script.Step(runtime);
                // A failed step, or a finished script with no frame count, ends the run on the state it
                // left: that frame is shown without another tick.
                if (script.Failed) return Present(host, session, Failed(runtime, script.Error!));
                if (script.Done && frames is null) return Present(host, session, code);
            }
            runtime.Tick(host.FrameSeconds);
            if (startScene is not null)
            {
                if (runtime.SceneName != startScene) startScene = null;
                else if (runtime.SceneLoadError is { } stuck)
                {
                    host.ShowError(session, stuck);
                    return ExitCodes.CannotStart;
                }
            }
            bool last = frame == frames;
            if (last && !runtime.App.QuitRequested && script?.FinishAfter(runtime, frames) is { } error) code = Failed(runtime, error);
            if (!host.Present(session, last) && code == ExitCodes.Ok) code = ExitCodes.RunFailed;
        }
        if (frames == 0 && script?.FinishAfter(runtime, frames) is { } late) code = Failed(runtime, late);
        return code;
    }

    private static int Present(IGameHost host, GameSession session, int code) =>
        host.Present(session, last: true) || code != ExitCodes.Ok ? code : ExitCodes.RunFailed;

    private static int Failed(Runtime runtime, string error)
    {
        runtime.Log.Error(error);
        return ExitCodes.RunFailed;
    }

    private static string? Problem(RunOptions options)
    {
        if (options.Frames is < 0) return $"The frame count must be 0 or more, not {options.Frames}.";
        if (options.Pacing.Problem() is { } pacing) return pacing;
        if (options.Scene is { } scene && string.IsNullOrWhiteSpace(scene)) return "The first scene needs a name.";
        if (options.DumpStateFile is { } dump && StateDump.MissingFolder(dump) is { } folder)
            return $"The state dump {dump} cannot be written: its folder {folder} does not exist.";
        return null;
    }
}
