/*
 * Tests an AppInfo whose link opener and network probe are delegates, so no browser starts and the
 * network is whatever a test says it is. A link is handled in two steps: OpenUrl checks it and
 * starts the opener, and a later ReportFailedLinks raises LinkFailed for links that did not open.
 * Reachability comes from the probe unless the run is offline. The Create and With helpers build
 * the object, and by default the tests read the outcome from _log and _started.
 */
using System.ComponentModel;
using System.Net.NetworkInformation;
using System.Reflection;

namespace TreatmentRoom.Engine.Tests.Services;

public class AppInfoTests
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so the warnings and the started
    /// links begin empty in every row.
    /// </summary>
    private readonly DebugLog _log = new(null, TextWriter.Null, terminalColours: false);
    private readonly List<string> _started = new();

    private AppInfo Create(bool offline = false, Func<bool>? probe = null) => Create("1.0.0", offline, probe);

    /// <summary>
    /// Records the link instead of opening it and finishes at once with exit code 0, which counts
    /// as opened.
    /// </summary>
    private AppInfo Create(string version, bool offline = false, Func<bool>? probe = null) =>
        With(url => { _started.Add(url); return Task.FromResult(0); }, version, offline, probe);

    /// <summary>
    /// A null from openLink means the opener did not start; otherwise the task carries its exit
    /// code. Without a probe the network reads as reachable, and without a log the shared _log is
    /// used.
    /// </summary>
    private AppInfo With(Func<string, Task<int>?> openLink, string version = "1.0.0", bool offline = false, Func<bool>? probe = null,
        DebugLog? log = null) =>
        new(version, offline, log ?? _log, "LinuxPlayer", openLink, probe ?? (() => true));

    /// <summary>
    /// What follows the plus sign goes, while a pre-release part stays: 2.0.0-beta.1+build.7
    /// becomes 2.0.0-beta.1.
    /// </summary>
    [Theory]
    [InlineData("1.2.3", "1.2.3")]
    [InlineData("1.2.3+5f3c2a1", "1.2.3")]
    [InlineData("2.0.0-beta.1+build.7", "2.0.0-beta.1")]
    public void Version_drops_the_build_metadata(string informational, string expected)
    {
        Assert.Equal(expected, Create(informational, offline: true).Version);
    }

    [Fact]
    public void Version_comes_from_the_game_assemblys_informational_version()
    {
        // The test assembly plays the game's part. The expected text is cut from its own
        // attribute, so the test holds whatever version the build stamps on it.
        var assembly = typeof(AppInfoTests).Assembly;
        var informational = assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()!.InformationalVersion;

        var version = Create(AppInfo.VersionOf(assembly), offline: true).Version;

        Assert.Equal(informational.Split('+')[0], version);
        Assert.DoesNotContain('+', version);
    }

    /// <summary>
    /// The opener gets the parsed link, not the typed text: outer spaces go, scheme and host become
    /// lower case, the path keeps its case and inner spaces become %20. So "/x;rm -rf ~" arrives as
    /// "/x;rm%20-rf%20~", one word without spaces.
    /// </summary>
    [Theory]
    [InlineData("https://example.com/games?id=treatment.room", "https://example.com/games?id=treatment.room")]
    [InlineData("http://example.com/a b", "http://example.com/a%20b")]
    [InlineData("  HTTPS://Example.com/Path  ", "https://example.com/Path")]
    [InlineData("https://example.com/x;rm -rf ~", "https://example.com/x;rm%20-rf%20~")]
    public void Http_links_go_to_the_desktop_opener_checked_and_in_their_absolute_form(string url, string link)
    {
        var app = Create();

        Assert.True(app.OpenUrl(url));

        Assert.Equal([link], _started);
        Assert.Empty(_log.Warnings);
    }

    /// <summary>
    /// Being absolute is not enough to pass: on Unix .NET parses a path with a leading slash as an
    /// absolute file link, so the scheme has to be checked too.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("example.com")]
    [InlineData("/relative/path")]
    [InlineData("ftp://example.com/file")]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("mailto:someone@example.com")]
    [InlineData("--help")]
    [InlineData("market://details?id=treatment.room")]
    public void Other_links_are_refused_with_one_warning_and_nothing_started(string url)
    {
        var app = Create();

        Assert.False(app.OpenUrl(url));

        Assert.Empty(_started);
        Assert.Single(_log.Warnings);
    }

    [Fact]
    public void An_opener_that_cannot_start_is_a_warning_not_a_crash()
    {
        // Process.Start throws this exception when a program cannot be started, on Linux as well.
        // It comes before there is any task, so OpenUrl itself has to turn it into false and a
        // warning.
        var app = With(_ => throw new Win32Exception(2, "No such file or directory"));

        Assert.False(app.OpenUrl("https://example.com"));
        Assert.Contains("No such file or directory", Assert.Single(_log.Warnings));
    }

    // How the opener fares (null: it did not start; else its exit code), whether OpenUrl says it
    // started, and whether the link is then reported as failed.
    public static TheoryData<string, string, int?, bool, bool> Openers => new()
    {
        { "opened", "https://example.com/rate", 0, true, false },
        { "no browser or handler", "https://example.com/rate", 3, true, true },
        { "the opener did not start", "https://example.com/rate", null, false, true },
        { "refused", "market://details?id=treatment.room", 0, false, true },
    };

    [Theory]
    [MemberData(nameof(Openers))]
    public async Task A_link_that_cannot_be_opened_is_reported_on_the_main_thread_call(string how, string url, int? exit, bool started, bool failed)
    {
        // The label only tells the rows apart in the test list.
        _ = how;
        var app = With(_ => exit is { } code ? Task.FromResult(code) : null);
        var reported = new List<string>();
        app.LinkFailed += reported.Add;

        Assert.Equal(started, app.OpenUrl(url));
        // Even a link refused on the spot is not reported from inside OpenUrl; the event waits for
        // ReportFailedLinks.
        Assert.Empty(reported);
        // Gives up the thread once, so a continuation on the opener's finished task may run before
        // the report.
        await Task.Yield();
        app.ReportFailedLinks();

        Assert.Equal(failed ? new[] { url } : [], reported);
        Assert.Equal(failed ? 1 : 0, _log.Warnings.Count);
        // A second call must not raise the event again, as each failure is handed over once.
        app.ReportFailedLinks();
        Assert.Equal(failed ? 1 : 0, reported.Count);
    }

    [Fact]
    public async Task An_opener_that_gives_up_later_is_reported_once_it_has()
    {
        // Stays unfinished until SetResult, like an opener still running. Until then OpenUrl can
        // only say that it started, and ReportFailedLinks has nothing to tell.
        var exit = new TaskCompletionSource<int>();
        var app = With(_ => exit.Task);
        var reported = new List<string>();
        app.LinkFailed += reported.Add;

        Assert.True(app.OpenUrl("https://example.com/games"));
        app.ReportFailedLinks();
        Assert.Empty(reported);

        exit.SetResult(4);
        // The exit may be noted on another thread, so the test asks again every 10 ms. The
        // deadline turns a report that never comes into a failed assertion instead of a hang.
        var deadline = DateTime.UtcNow.AddSeconds(30);
        while (reported.Count == 0 && DateTime.UtcNow < deadline)
        {
            await Task.Delay(10);
            app.ReportFailedLinks();
        }
        Assert.Equal(["https://example.com/games"], reported);
        Assert.Contains("code 4", Assert.Single(_log.Warnings));
    }

    [Fact]
    public void Offline_mode_reads_unreachable_without_asking_the_network()
    {
        var asked = 0;
        // The probe would answer true, so a false can only come from offline mode.
        var app = Create(offline: true, probe: () => { asked++; return true; });

        Assert.False(app.InternetReachable);
        Assert.Equal(0, asked);
    }

    [Fact]
    public void The_first_answer_is_measured_before_any_frame()
    {
        // Both answers are tried, since a fixed starting value would pass one of them without
        // measuring.
        Assert.True(Create(probe: () => true).InternetReachable);
        Assert.False(Create(probe: () => false).InternetReachable);
    }

    [Fact]
    public void Offline_mode_can_be_switched_during_the_run_and_a_network_never_measured_is_measured_then()
    {
        int probes = 0;
        var app = Create(offline: true, probe: () => { probes++; return true; });
        Assert.False(app.InternetReachable);
        Assert.Equal(0, probes);

        // Leaving offline mode is itself what measures: the count is 1 before InternetReachable is
        // read.
        app.Offline = false;
        Assert.Equal(1, probes);
        Assert.True(app.InternetReachable);
        app.Offline = true;
        Assert.False(app.InternetReachable);
        // Going offline hid the measured answer without dropping it, so it is used again and the
        // count stays at 1.
        app.Offline = false;
        Assert.True(app.InternetReachable);
        Assert.Equal(1, probes);
    }

    [Fact]
    public void A_failing_network_query_reads_unreachable_with_one_warning()
    {
        var app = Create(probe: () => throw new NetworkInformationException(13));

        Assert.False(app.InternetReachable);
        Assert.Single(_log.Warnings);
    }

    [Fact]
    public async Task A_change_of_network_is_picked_up_in_the_background()
    {
        var connected = true;
        // The probe may run on another thread than the test, hence the Volatile read and write of
        // the flag.
        var app = Create(probe: () => Volatile.Read(ref connected));
        Assert.True(app.InternetReachable);

        Volatile.Write(ref connected, false);
        var deadline = DateTime.UtcNow.AddSeconds(30);
        // Nothing tells the app to look again; it has to notice by itself, within 30 seconds.
        while (app.InternetReachable && DateTime.UtcNow < deadline)
            await Task.Delay(50);

        Assert.False(app.InternetReachable);
    }

    /// <summary>
    /// LinksOff wins over offline: the last row sets both, gives the headless run as the reason and
    /// does not tell the player. Only the plainly offline run raises LinkFailed.
    /// </summary>
    [Theory]
    [InlineData(true, null, "an offline run", true)]
    [InlineData(false, "a headless run", "a headless run", false)]
    [InlineData(false, "a scripted run", "a scripted run", false)]
    [InlineData(true, "a headless run", "a headless run", false)]
    public void A_run_that_opens_no_links_logs_the_link_and_starts_nothing(bool offline, string? linksOff, string why, bool playerTold)
    {
        var terminal = new StringWriter();
        // A log of its own, because _log writes to TextWriter.Null and the line is no warning that
        // could be found in Warnings.
        var log = new DebugLog(null, terminal, terminalColours: false);
        var app = With(url => { _started.Add(url); return Task.FromResult(0); }, offline: offline, log: log);
        app.LinksOff = linksOff;
        var reported = new List<string>();
        app.LinkFailed += reported.Add;

        Assert.False(app.OpenUrl("https://example.com/rate"));
        app.ReportFailedLinks();

        Assert.Empty(_started);
        Assert.Equal(playerTold ? ["https://example.com/rate"] : [], reported);
        Assert.Empty(log.Warnings);
        Assert.Contains($"Link https://example.com/rate not opened: {why} opens no links.", terminal.ToString());
    }
}
