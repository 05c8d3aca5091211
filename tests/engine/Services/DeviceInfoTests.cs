/*
 * Checks that DeviceInfo takes total memory from the MemTotal line of a meminfo report, and falls
 * back to zero with one warning when the report is missing or unreadable. Most cases point it at a
 * temporary file or a path that does not exist; the last test reads the real report and returns
 * early when not on Linux.
 */
namespace TreatmentRoom.Engine.Tests.Services;

public class DeviceInfoTests
{
    /// <summary>
    /// kB are divided by 1024 and rounded down, so 16318348 gives 15935 and 1023 gives 0 without a
    /// warning, since the line itself was valid. A result too large for an int is capped at
    /// int.MaxValue.
    /// </summary>
    [Theory]
    [InlineData("MemTotal:       16318348 kB\nMemFree:         1234567 kB\n", 15935, 0)]
    [InlineData("MemFree:  1 kB\nMemAvailable: 2 kB\nMemTotal: 2097152 kB\n", 2048, 0)]
    [InlineData("MemTotal: 1023 kB\n", 0, 0)]
    [InlineData("MemTotal: 999999999999999 kB\n", int.MaxValue, 0)]
    [InlineData("MemFree: 1 kB\n", 0, 1)]
    [InlineData("MemTotal: lots kB\n", 0, 1)]
    [InlineData("", 0, 1)]
    public void Total_memory_is_MemTotal_in_whole_MB(string meminfo, int expectedMB, int warnings)
    {
        using var folder = new TempFolder();
        File.WriteAllText(folder.File("meminfo"), meminfo);
        var log = new DebugLog(null, TextWriter.Null, terminalColours: false);
        var device = new DeviceInfo(log, folder.File("meminfo"));

        Assert.Equal(expectedMB, device.SystemMemoryMB);
        // The second read must give the same figure without logging the warning again.
        Assert.Equal(expectedMB, device.SystemMemoryMB);
        Assert.Equal(warnings, log.Warnings.Count);
    }

    [Fact]
    public void A_missing_report_reads_zero_with_one_warning()
    {
        var log = new DebugLog(null, TextWriter.Null, terminalColours: false);
        var device = new DeviceInfo(log, "/nonexistent/meminfo");

        Assert.Equal(0, device.SystemMemoryMB);
        Assert.Equal(0, device.SystemMemoryMB);
        Assert.Single(log.Warnings);
    }

    [Fact]
    public void A_device_of_a_given_size_reports_it_without_reading_its_report()
    {
        var log = new DebugLog(null, TextWriter.Null, terminalColours: false);
        var device = new DeviceInfo(log, "/nonexistent/meminfo", 1536);

        Assert.Equal(1536, device.SystemMemoryMB);
        Assert.Equal("/nonexistent/meminfo", device.MemoryReportPath);
        Assert.Empty(log.Warnings);
        Assert.Equal("/proc/meminfo", new DeviceInfo(log).MemoryReportPath);
    }

    [Fact]
    public void The_kernels_report_gives_a_real_figure_on_linux()
    {
        if (!OperatingSystem.IsLinux())
            return;
        Assert.True(new DeviceInfo(new DebugLog(null, TextWriter.Null, false)).SystemMemoryMB > 0);
    }
}
