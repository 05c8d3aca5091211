/*
 * Checks how TotalMemory.For turns its source into whole megabytes: the MemTotal line of a report
 * file on Linux, a byte count from a function on Windows and macOS. For only returns a reader, and
 * the trailing call does the reading. Reports are written to a temporary folder, so the parsing
 * does not depend on the machine, except in the last test, which compares both sources on a real
 * Linux kernel.
 */
namespace TreatmentRoom.Desktop.Tests.Os;

/// <summary>Each OS's figure for the total memory, and which OS keeps a report of the memory available now.</summary>
public sealed class TotalMemoryTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// Given to the Linux form, which must answer from its file alone: a call here throws.
    /// </summary>
    private static long NoFigure() => throw new InvalidOperationException("only Windows and macOS ask the runtime");

    /// <summary>
    /// The kernel counts in kB, so the figure is divided by 1024 and rounded down: 16318348 kB
    /// gives 15935 and 1023 kB gives 0. A result too big for an int stops at int.MaxValue.
    /// </summary>
    [Theory]
    [InlineData("MemTotal:       16318348 kB\nMemFree:         1234567 kB\n", 15935)]
    [InlineData("MemFree:  1 kB\nMemAvailable: 2 kB\nMemTotal: 2097152 kB\n", 2048)]
    [InlineData("MemTotal: 1023 kB\n", 0)]
    [InlineData("MemTotal: 999999999999999 kB\n", int.MaxValue)]
    public void On_linux_it_is_MemTotal_in_whole_MB(string meminfo, int expectedMB)
    {
        File.WriteAllText(_folder.File("meminfo"), meminfo);

        Assert.Equal(expectedMB, TotalMemory.For(HostOs.Linux, _folder.File("meminfo"), NoFigure)());
    }

    [Theory]
    [InlineData("MemFree: 1 kB\n")]
    [InlineData("MemTotal: lots kB\n")]
    [InlineData("")]
    public void On_linux_a_report_without_a_readable_figure_says_so(string meminfo)
    {
        File.WriteAllText(_folder.File("meminfo"), meminfo);

        var e = Assert.Throws<InvalidDataException>(() => TotalMemory.For(HostOs.Linux, _folder.File("meminfo"), NoFigure)());
        Assert.Contains("MemTotal", e.Message);
    }

    [Fact]
    public void On_linux_a_missing_report_says_so()
    {
        Assert.Throws<FileNotFoundException>(() => TotalMemory.For(HostOs.Linux, _folder.File("missing"), NoFigure)());
    }

    /// <summary>
    /// Bytes are divided by 1048576, so one byte short of a megabyte is a known 0, while 0 or -1
    /// bytes is null.
    /// </summary>
    public static TheoryData<HostOs, long, int?> RuntimeFigures => new()
    {
        { HostOs.Windows, 17_179_869_184, 16384 },
        { HostOs.MacOS, 8_589_934_592, 8192 },
        { HostOs.MacOS, (1L << 20) - 1, 0 },
        { HostOs.Windows, long.MaxValue, int.MaxValue },
        // The runtime's "no figure" is unknown, never a machine without memory.
        { HostOs.Windows, 0, null },
        { HostOs.MacOS, -1, null },
    };

    [Theory]
    [MemberData(nameof(RuntimeFigures))]
    public void On_windows_and_macos_it_is_the_runtimes_figure_in_whole_MB(HostOs os, long bytes, int? expectedMB)
    {
        // This file is not created, so a form that tried to read it would fail.
        Assert.Equal(expectedMB, TotalMemory.For(os, _folder.File("never-read"), () => bytes)());
    }

    [Theory]
    [InlineData(HostOs.Linux, "/proc/meminfo")]
    [InlineData(HostOs.Windows, null)]
    [InlineData(HostOs.MacOS, null)]
    public void Only_linux_keeps_a_report_of_the_memory_available_now(HostOs os, string? report)
    {
        Assert.Equal(report, TotalMemory.ReportOf(os));
    }

    [SkippableFact]
    public void This_machine_gives_a_real_figure_and_the_runtime_agrees_with_its_kernel()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "the kernel's report is Linux's");
        var kernel = TotalMemory.For(HostOs.Linux, TotalMemory.KernelReport, NoFigure)();
        // The form follows the OS passed in, not the machine, so the Windows one can ask the
        // runtime here on Linux. A container's limit may lower its answer, which makes the
        // kernel's figure an upper bound.
        var runtime = TotalMemory.For(HostOs.Windows, "", static () => GC.GetGCMemoryInfo().TotalAvailableMemoryBytes)();

        Assert.True(kernel > 0);
        // Without a container's limit both read the same physical memory.
        Assert.InRange(runtime!.Value, 1, kernel!.Value);
    }
}
