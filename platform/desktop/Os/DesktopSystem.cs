using TreatmentRoom.Engine;

namespace TreatmentRoom.Desktop;

/// <summary>The OS's services for the engine, each in its form for the OS the game runs on.</summary>
internal static class DesktopSystem
{
    /// <summary>The OS this process runs on.</summary>
    public static HostOs CurrentOs { get; } =
        OperatingSystem.IsWindows() ? HostOs.Windows : OperatingSystem.IsMacOS() ? HostOs.MacOS : HostOs.Linux;

    /// <summary>The services of <paramref name="os"/> over this machine's environment, processes and memory.</summary>
    public static SystemPorts For(HostOs os) => new()
    {
        Platform = PlatformOf(os),
        DataHome = UserFolders.DataHome(os, Environment.GetEnvironmentVariable, Environment.GetFolderPath),
        OpenLink = LinkOpener.For(os, ChildProcesses.StartOpener, LinkOpener.Deadline),
        KeepAwake = KeepAwakeFor(os),
        TotalMemoryMB = TotalMemory.For(os, TotalMemory.KernelReport, static () => GC.GetGCMemoryInfo().TotalAvailableMemoryBytes),
        MemoryReport = TotalMemory.ReportOf(os),
        Locale = SystemLocale.For(os, Environment.GetEnvironmentVariable, SystemLocale.UserLocale),
    };

    // A holder process (Linux, macOS) costs a fork and an exec, so it starts off the frame that asks for it; Windows'
    // hold is a thread's state, set at once.
    private static Func<Action<string>, IDisposable?> KeepAwakeFor(HostOs os)
    {
        var keepAwake = ScreenAwake.For(os, ChildProcesses.Start, ExecutionStateHold.SetThreadExecutionState);
        return os == HostOs.Windows ? keepAwake : DeferredHold.Around(keepAwake);
    }

    /// <summary>The kind of platform the game reports, named as a player build for the OS is.</summary>
    public static string PlatformOf(HostOs os) => os switch
    {
        HostOs.Windows => "WindowsPlayer",
        HostOs.MacOS => "OSXPlayer",
        _ => "LinuxPlayer",
    };
}
