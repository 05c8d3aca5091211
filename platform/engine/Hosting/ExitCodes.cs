namespace TreatmentRoom.Engine;

/// <summary>How a run ends, as the process's exit code.</summary>
public static class ExitCodes
{
    public const int Ok = 0;

    /// <summary>A script step failed, the script was not done in time, or the dump or the host's picture could not be written.</summary>
    public const int RunFailed = 1;

    /// <summary>The run could not start: options, script file, first scene.</summary>
    public const int CannotStart = 2;

    /// <summary>The host had no display to show the game on.</summary>
    public const int NoDisplay = 3;

    /// <summary>Another run of the game is using the same data folder; this one touched nothing and ended.</summary>
    public const int AlreadyRunning = 4;
}
