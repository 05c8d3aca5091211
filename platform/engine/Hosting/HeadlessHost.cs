using System.Reflection;

namespace TreatmentRoom.Engine;

/// <summary>
/// Runs the game without a window, audio or wall clock: frames back to back, each one
/// <see cref="RunOptions.FixedStep"/> long, so a run is deterministic. The run ends after
/// <see cref="RunOptions.Frames"/> frames (the script must be done by then), or when the script is
/// done if no frame count is given, or when the game quits. Then the state dump is written and the
/// store is committed and closed.
/// Exit codes: 0 the run went through; 1 a script step failed, the script was not done in time, or
/// the dump could not be written; 2 the run could not start (options, script file, first scene).
/// </summary>
public static class HeadlessHost
{
    public const int Ok = 0;
    public const int RunFailed = 1;
    public const int CannotStart = 2;

    /// <param name="terminal">Where errors and log lines go; null is stderr.</param>
    public static int Run(RunOptions options, Assembly gameAssembly, TextWriter? terminal = null)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(gameAssembly);
        var errors = terminal ?? Console.Error;
        if (Problem(options) is { } problem)
        {
            errors.WriteLine(problem);
            return CannotStart;
        }
        ScriptRunner? script = null;
        if (options.ScriptFile is { } file && !ScriptRunner.TryLoad(file, out script, out var scriptError))
        {
            errors.WriteLine(scriptError);
            return CannotStart;
        }

        using var session = new GameSession(options, gameAssembly, keepAwake: false, terminal);
        var runtime = session.Runtime;
        // A first scene that cannot load has already said why, in the log.
        int code = session.LoadFirstScene(out _) ? Loop(runtime, options, script) : CannotStart;

        if (options.DumpStateFile is { } dump && !StateDump.TryWrite(runtime, dump) && code == Ok) code = RunFailed;
        return code;
    }

    private static int Loop(Runtime runtime, RunOptions options, ScriptRunner? script)
    {
        for (int frame = 0; options.Frames is not { } n || frame < n; frame++)
        {
            if (script is not null)
            {
                script.Step(runtime);
                if (script.Failed) return Failed(runtime, script.Error!);
                if (script.Done && options.Frames is null) return Ok;
            }
            runtime.Tick(options.FixedStep);
            if (runtime.App.QuitRequested) return Ok;
        }
        return script?.FinishAfter(runtime, options.Frames) is { } error ? Failed(runtime, error) : Ok;
    }

    private static int Failed(Runtime runtime, string error)
    {
        runtime.Log.Error(error);
        return RunFailed;
    }

    private static string? Problem(RunOptions options)
    {
        if (options.Frames is < 0) return $"The frame count must be 0 or more, not {options.Frames}.";
        if (!(options.FixedStep > 0) || !float.IsFinite(options.FixedStep)) return $"The fixed step must be a positive number of seconds, not {options.FixedStep}.";
        if (options.Frames is null && options.ScriptFile is null) return "A headless run needs a frame count or a script, or it would never end.";
        if (string.IsNullOrWhiteSpace(options.Scene)) return "The first scene needs a name.";
        return null;
    }
}
