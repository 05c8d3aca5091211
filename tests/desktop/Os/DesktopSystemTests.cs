namespace TreatmentRoom.Desktop.Tests.Os;

/// <summary>The OS's services as the host hands them to the engine, for each OS.</summary>
public sealed class DesktopSystemTests
{
    [Theory]
    [InlineData(HostOs.Linux, "LinuxPlayer", "/proc/meminfo")]
    [InlineData(HostOs.Windows, "WindowsPlayer", null)]
    [InlineData(HostOs.MacOS, "OSXPlayer", null)]
    public void Each_os_names_its_platform_and_its_memory_report(HostOs os, string platform, string? report)
    {
        // Building them asks nothing of the machine beyond where its folders are.
        var system = DesktopSystem.For(os);

        Assert.Equal(platform, system.Platform);
        Assert.Equal(report, system.MemoryReport);
        // Absolute in the OS's form; this machine has no Windows drive, so the Windows form may find no data home here.
        if (os == DesktopSystem.CurrentOs || system.DataHome is not null)
            Assert.True(system.DataHome is not null && UserFolders.IsAbsolute(os, system.DataHome), system.DataHome);
    }

    [SkippableFact]
    public void This_machine_is_linux()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "the tests run on Linux");
        Assert.Equal(HostOs.Linux, DesktopSystem.CurrentOs);
    }
}
