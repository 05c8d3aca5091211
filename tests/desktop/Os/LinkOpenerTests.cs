using System.ComponentModel;
using TreatmentRoom.Engine;

namespace TreatmentRoom.Desktop.Tests.Os;

/// <summary>Each OS's link opener: what it starts for a link, and how its outcome reads as opened or failed.</summary>
public sealed class LinkOpenerTests
{
    private const string Link = "https://example.com/x;rm%20-rf%20~";
    private readonly StandIn _standIn = new();

    public static TheoryData<HostOs, string> Programs => new()
    {
        { HostOs.Linux, "xdg-open" },
        { HostOs.MacOS, "open" },
    };

    [Theory]
    [MemberData(nameof(Programs))]
    public void On_linux_and_macos_the_link_is_the_openers_one_argument_without_a_shell(HostOs os, string program)
    {
        var start = LinkOpener.StartOf(os, Link);

        Assert.Equal(program, start.FileName);
        Assert.Equal([Link], start.ArgumentList);
        Assert.Empty(start.Arguments);
        Assert.False(start.UseShellExecute);
    }

    [Fact]
    public void On_windows_the_shell_opens_the_link_itself_with_no_program_named()
    {
        var start = LinkOpener.StartOf(HostOs.Windows, Link);

        Assert.Equal(Link, start.FileName);
        Assert.Empty(start.ArgumentList);
        Assert.Empty(start.Arguments);
        Assert.True(start.UseShellExecute);
    }

    // How the start fares: the stand-in program that ran in its place (its exit code is the opener's), or nothing
    // started; then what the form reports: the exit code, or null for "did not start".
    public static TheoryData<HostOs, string?, int?> Outcomes => new()
    {
        { HostOs.Linux, "true", 0 },
        { HostOs.Linux, "false", 1 },
        { HostOs.Linux, null, null },
        { HostOs.MacOS, "false", 1 },
        { HostOs.MacOS, null, null },
        // The shell's handler says nothing through the browser it started, and a start without a process is a success.
        { HostOs.Windows, "false", 0 },
        { HostOs.Windows, null, 0 },
    };

    [SkippableTheory]
    [MemberData(nameof(Outcomes))]
    public async Task An_opener_that_starts_reports_its_verdict(HostOs os, string? standIn, int? expected)
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "the stand-ins are Unix programs");
        // No deadline: on a loaded machine even `false` may take long to end, and its verdict is its exit code however long.
        var open = LinkOpener.For(os, standIn is null ? _standIn.Answering(null) : _standIn.Starting(standIn), Timeout.InfiniteTimeSpan);

        var exit = open(Link);

        Assert.Equal(expected, exit is null ? null : await exit);
        Assert.Equal(LinkOpener.StartOf(os, Link).FileName, Assert.Single(_standIn.Asked).FileName);
    }

    [SkippableFact]
    public async Task An_opener_still_running_at_its_deadline_is_ended_alone_and_counts_as_opened()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "the stand-in is a Unix shell");
        using var folder = new TempFolder();
        var child = folder.File("child");
        // An opener that hangs, waiting on a program of its own: where no desktop takes the link,
        // xdg-open runs the browser itself and waits for it, and the player's browser stays open.
        // (macOS's form is the same.) The deadline counts from the start's return, and the start returns once the
        // opener's child runs: however long a loaded machine takes to start both, the deadline finds them running.
        var starting = _standIn.Starting("sh", "-c", $"sleep 300 & echo $! > '{child}'; wait");
        var open = LinkOpener.For(HostOs.Linux, start =>
        {
            var process = starting(start);
            Task.Run(() => StandIn.WaitFor(() => File.Exists(child) && File.ReadAllText(child).EndsWith('\n'), "the opener to start its child"))
                .GetAwaiter().GetResult();
            return process;
        }, TimeSpan.FromSeconds(1));

        var exit = open(Link);

        Assert.NotNull(exit);
        var opener = Assert.Single(_standIn.Started);
        int browser = int.Parse(File.ReadAllText(child), System.Globalization.CultureInfo.InvariantCulture);
        try
        {
            Assert.Equal(0, await exit);
            await StandIn.WaitFor(() => !StandIn.IsRunning(opener), "the opener to be ended");
            Assert.False(StandIn.IsRunning(opener), "the opener outlived its deadline");
            Assert.True(StandIn.IsRunning(browser), "the program the opener started was ended with it");
        }
        finally
        {
            try { System.Diagnostics.Process.GetProcessById(browser).Kill(); }
            catch (ArgumentException) { }
        }
    }

    [Theory]
    [InlineData(HostOs.Linux)]
    [InlineData(HostOs.MacOS)]
    [InlineData(HostOs.Windows)]
    public void An_opener_that_cannot_start_says_so_by_throwing(HostOs os)
    {
        var open = LinkOpener.For(os, _standIn.Failing(), LinkOpener.Deadline);

        Assert.Throws<Win32Exception>(() => { _ = open(Link); });
    }

    [Fact]
    public async Task A_windows_start_without_a_process_tells_the_player_nothing()
    {
        var app = new AppInfo("1.0.0", false, new DebugLog(null, TextWriter.Null, false), "WindowsPlayer",
            LinkOpener.For(HostOs.Windows, _standIn.Answering(null), LinkOpener.Deadline), () => true);
        var failed = new List<string>();
        app.LinkFailed += failed.Add;

        Assert.True(app.OpenUrl("https://example.com/rate"));
        await Task.Yield();
        app.ReportFailedLinks();

        Assert.Empty(failed);
        Assert.Equal("https://example.com/rate", Assert.Single(_standIn.Asked).FileName);
    }
}
