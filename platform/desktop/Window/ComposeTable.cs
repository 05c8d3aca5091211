using System.Runtime.InteropServices;

namespace TreatmentRoom.Desktop;

/// <summary>
/// The X input method that the window opens parses the locale's whole compose table (about 1 MB of
/// text for a UTF-8 locale) on the main thread while the window opens. The game reads no typed
/// text, only keys, which do not pass through that table; so before the window opens, the process
/// is given an empty table of its own instead.
/// </summary>
internal static partial class ComposeTable
{
    public const string Variable = "XCOMPOSEFILE";
    public const string FileName = "XCompose";

    /// <summary>Call before any other thread is started: the C environment is not safe to change while another thread reads it.</summary>
    public static void LeaveOut()
    {
        if (!OperatingSystem.IsLinux()) return;
        var empty = Path.Combine(AppContext.BaseDirectory, FileName);
        // The input method falls back to the locale's table when the file is missing, so a missing one costs only the time.
        if (!File.Exists(empty)) return;
        // Programs the game starts (the browser for a link) take the runtime's copy of the
        // environment, which it reads from the C one the first time it is asked for all of it. Asked
        // now, it keeps the player's own table for them.
        Environment.GetEnvironmentVariables();
        SetEnv(Variable, empty, 1);
    }

    // The runtime keeps its own copy of the environment; the X library reads the C one.
    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetEnv(string name, string value, int overwrite);
}
