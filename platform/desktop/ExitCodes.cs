using TreatmentRoom.Engine;

namespace TreatmentRoom.Desktop;

/// <summary>Process exit codes of treatment-room; the first three are the engine's headless ones.</summary>
public static class ExitCodes
{
    public const int Ok = HeadlessHost.Ok;

    /// <summary>A script step failed, the script was not done in time, or the dump or screenshot could not be written.</summary>
    public const int RunFailed = HeadlessHost.RunFailed;

    /// <summary>The run could not start: command line, script file, first scene.</summary>
    public const int CannotStart = HeadlessHost.CannotStart;

    /// <summary>No display to open a window on.</summary>
    public const int NoDisplay = 3;
}
