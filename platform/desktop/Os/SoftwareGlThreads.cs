using System.Runtime.InteropServices;

namespace TreatmentRoom.Desktop;

/// <summary>
/// Mesa's software GL driver (llvmpipe) starts a rasteriser thread for every core. The game's
/// frames fill a few small rectangles, for which waking fifteen threads costs more than the work:
/// four do the same frames for about a fifth less CPU and still draw a whole 1920×1080 picture
/// within a frame, while fewer make the whole-picture frames late. Set before the window opens,
/// and only where the player has not set it: a setting of their own is theirs. A hardware driver
/// never reads it.
/// </summary>
internal static partial class SoftwareGlThreads
{
    public const string Variable = "LP_NUM_THREADS";

    private const int Threads = 4;

    public static void Limit()
    {
        if (!OperatingSystem.IsLinux() || Environment.GetEnvironmentVariable(Variable) is not null) return;
        // The driver reads the C library's environment, which .NET's own setter does not change.
        // A C library without the call leaves the driver its own choice; nothing depends on this.
        try { SetEnv(Variable, Math.Min(Threads, Environment.ProcessorCount).ToString(System.Globalization.CultureInfo.InvariantCulture), overwrite: 0); }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException) { }
    }

    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetEnv(string name, string value, int overwrite);
}
