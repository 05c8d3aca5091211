/*
 * Checks that Analytics writes custom events as lines of JSON and also keeps them in its Events
 * list. The tests hand it a path in a temporary folder, a DebugLog whose Warnings show whether
 * writing failed, and a clock delegate, which makes the timestamps predictable. Some read the file
 * after disposing the Analytics, while the first reads it with the instance still open; one passes
 * a null path and looks at the list alone.
 */
namespace TreatmentRoom.Engine.Tests.Services;

public class AnalyticsTests
{
    /// <summary>
    /// The odd seconds and milliseconds and the UTC kind are there to be seen in the output, where
    /// they become "12:05:06.789Z".
    /// </summary>
    private static readonly DateTime Noon = new(2026, 3, 4, 12, 5, 6, 789, DateTimeKind.Utc);

    [Fact]
    public void Each_event_is_one_json_line_and_kept_in_memory()
    {
        using var folder = new TempFolder();
        var path = folder.File(Analytics.FileName);
        var log = new DebugLog(null, TextWriter.Null, terminalColours: false);
        var clock = Noon;
        // The lambda captures the variable, not its value, so moving clock on by a second below
        // changes the time of the second event.
        using var analytics = new Analytics(path, log, () => clock);

        analytics.CustomEvent("Start_Game_v_1.0.0");
        clock = clock.AddSeconds(1);
        analytics.CustomEvent("level_start_v_1.0.0", new Dictionary<string, object> { ["level_index"] = 3 });

        // The file is read before analytics is disposed, so this passes only if both lines have
        // reached the file by the time CustomEvent returns.
        Assert.Equal(
        [
            """{"time":"2026-03-04T12:05:06.789Z","name":"Start_Game_v_1.0.0","parameters":{}}""",
            """{"time":"2026-03-04T12:05:07.789Z","name":"level_start_v_1.0.0","parameters":{"level_index":3}}""",
        ], File.ReadAllLines(path));
        Assert.Equal(2, analytics.Events.Count);
        // The event's own Parameters are passed in, which leaves time and name as the real
        // comparison; that the map is empty is asserted separately.
        Assert.Equal(new AnalyticsEvent(Noon, "Start_Game_v_1.0.0", analytics.Events[0].Parameters), analytics.Events[0]);
        Assert.Empty(analytics.Events[0].Parameters);
        Assert.Equal(3, analytics.Events[1].Parameters["level_index"]);
        Assert.Empty(log.Warnings);
    }

    /// <summary>
    /// JSON has no number form for NaN or infinity, so those are expected as quoted strings.
    /// 9000000000 is beyond the int range and covers long values. In the text row the quotes are
    /// escaped while the accented letters and the plus sign stay as they are.
    /// </summary>
    public static TheoryData<object?, string> Values => new()
    {
        { 7, "7" },
        { -2147483648, "-2147483648" },
        { 9000000000L, "9000000000" },
        { 0.25f, "0.25" },
        { 2.5, "2.5" },
        { true, "true" },
        { false, "false" },
        { "Ünïcode \"quoted\" +", "\"Ünïcode \\\"quoted\\\" +\"" },
        { double.NaN, "\"NaN\"" },
        { float.PositiveInfinity, "\"Infinity\"" },
        { null, "null" },
    };

    [Theory]
    [MemberData(nameof(Values))]
    public void Parameter_values_are_written_as_json_values(object? value, string json)
    {
        using var folder = new TempFolder();
        var path = folder.File(Analytics.FileName);
        // The block disposes the Analytics before the file is read.
        using (var analytics = new Analytics(path, new DebugLog(null, TextWriter.Null, false), () => Noon))
            analytics.CustomEvent("e", new Dictionary<string, object> { ["v"] = value! });

        // For the value 7 the file must end in "parameters":{"v":7}} and a bare line feed; the
        // first brace closes the parameters, the second the event.
        Assert.EndsWith("\"parameters\":{\"v\":" + json + "}}\n", File.ReadAllText(path));
    }

    [Fact]
    public void A_sent_event_keeps_its_parameters_when_the_caller_reuses_the_map()
    {
        using var analytics = new Analytics(null, new DebugLog(null, TextWriter.Null, false), () => Noon);
        var parameters = new Dictionary<string, object> { ["level_index"] = 1 };

        analytics.CustomEvent("level_complete_v_1", parameters);
        parameters["level_index"] = 2;
        analytics.CustomEvent("level_complete_v_1", parameters);

        // If the event held the caller's dictionary instead of its own copy, the later write would
        // show in both and this would read [2, 2].
        Assert.Equal([1, 2], analytics.Events.Select(e => e.Parameters["level_index"]));
    }

    [Fact]
    public void A_file_that_cannot_be_written_is_one_warning_and_events_go_on_in_memory()
    {
        using var folder = new TempFolder();
        File.WriteAllText(folder.File("somefile"), "");
        var log = new DebugLog(null, TextWriter.Null, terminalColours: false);
        // The path treats the regular file "somefile" as a folder, so the log file can't be
        // created there. Two events with a single warning show that the failure is not repeated
        // for each event.
        using var analytics = new Analytics(Path.Combine(folder.File("somefile"), Analytics.FileName), log, () => Noon);

        analytics.CustomEvent("a");
        analytics.CustomEvent("b");

        Assert.Equal(["a", "b"], analytics.Events.Select(e => e.Name));
        Assert.Single(log.Warnings);
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void Events_of_earlier_runs_stay_in_the_file()
    {
        using var folder = new TempFolder();
        var path = folder.File(Analytics.FileName);
        var log = new DebugLog(null, TextWriter.Null, terminalColours: false);
        using (var first = new Analytics(path, log, () => Noon))
            first.CustomEvent("first");
        using (var second = new Analytics(path, log, () => Noon))
            second.CustomEvent("second");

        // Opening the file afresh for the second instance must append; truncating it would leave
        // one line.
        Assert.Equal(2, File.ReadAllLines(path).Length);
    }

    [Fact]
    public void A_file_that_keeps_growing_during_a_run_moves_aside_keeping_the_last_three()
    {
        using var folder = new TempFolder();
        var path = folder.File(Analytics.FileName);
        var log = new DebugLog(null, TextWriter.Null, terminalColours: false);
        // 2500 events of a little over 10,000 bytes come to more than 25 MB, while four files of
        // at most 4 MiB hold under 17 MB. The log therefore has to move aside several times and
        // drop its oldest part.
        var padding = new Dictionary<string, object> { ["padding"] = new string('x', 10_000) };
        using (var analytics = new Analytics(path, log, () => Noon))
        {
            for (var i = 0; i < 2500; i++)
                analytics.CustomEvent($"event_{i}", padding);
        }

        // Ordinal order puts the bare name ahead of the same name with a suffix, which matches the
        // expected list.
        Assert.Equal([Analytics.FileName, Analytics.FileName + ".1", Analytics.FileName + ".2", Analytics.FileName + ".3"],
            Directory.GetFiles(folder.Path).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        Assert.All(Directory.GetFiles(folder.Path), file => Assert.InRange(new FileInfo(file).Length, 1, 4 * 1024 * 1024));
        // The newest event must be in the file without a suffix, since the numbered ones are the
        // older parts.
        Assert.Contains("\"event_2499\"", File.ReadLines(path).Last());
        Assert.Empty(log.Warnings);
    }
}
