/*
 * Tests a DeviceInfo whose memory measurement is a delegate, so a row can supply a figure, no
 * figure or an exception. The assertions read the value and then count the warnings in the log it
 * was given.
 */
namespace TreatmentRoom.Engine.Tests.Services;

public class DeviceInfoTests
{
    private readonly DebugLog _log = new(null, TextWriter.Null, terminalColours: false);

    /// <summary>
    /// Zero is a valid figure and stays 0, while null, a negative number and the exceptions listed
    /// here all come out as null.
    /// </summary>
    public static TheoryData<string, Func<int?>, int?> Figures => new()
    {
        { "a figure", () => 15935, 15935 },
        { "less than a MB", () => 0, 0 },
        { "no figure", () => null, null },
        { "a negative figure", () => -1, null },
        { "an unreadable report", () => throw new FileNotFoundException("Could not find file '/nonexistent/meminfo'."), null },
        { "a report without the figure", () => throw new InvalidDataException("the report has no readable MemTotal line."), null },
        { "a report it may not read", () => throw new UnauthorizedAccessException("Access denied."), null },
    };

    [Theory]
    [MemberData(nameof(Figures))]
    public void Total_memory_is_measured_once_and_unknown_is_null_with_one_warning(string what, Func<int?> measure, int? expectedMB)
    {
        int measured = 0;
        // Counts before calling measure, so an attempt that throws counts too. The second read
        // below must not measure again, even after a failure.
        var device = new DeviceInfo(_log, () => { measured++; return measure(); }, null);

        Assert.Equal(expectedMB, device.SystemMemoryMB);
        Assert.Equal(expectedMB, device.SystemMemoryMB);
        Assert.Equal(1, measured);
        // Assert.True takes a message, so a wrong number of warnings names its row.
        Assert.True((expectedMB is null ? 1 : 0) == _log.Warnings.Count, what);
    }

    [Fact]
    public void The_reason_a_figure_is_unknown_is_in_the_warning()
    {
        var device = new DeviceInfo(_log, () => throw new InvalidDataException("the report has no readable MemTotal line."), null);

        Assert.Null(device.SystemMemoryMB);
        Assert.Contains("no readable MemTotal line", Assert.Single(_log.Warnings));
    }

    [Fact]
    public void The_memory_report_is_the_one_the_host_names_or_none()
    {
        Assert.Equal("/somewhere/meminfo", new DeviceInfo(_log, () => 1, "/somewhere/meminfo").MemoryReportPath);
        Assert.Null(new DeviceInfo(_log, () => 1, null).MemoryReportPath);
    }
}
