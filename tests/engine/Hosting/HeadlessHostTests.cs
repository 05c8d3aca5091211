/*
 * Runs complete headless sessions and judges them by what they leave behind: the exit code, the
 * state dump, the terminal text and the data folder. The constructor writes the shared scenes, and
 * a test adds its own scene or script file before it starts a run. Run passes the options to
 * HeadlessHost with the rig's game and test ports; ReadDump then parses the dump, which exists
 * only if the options asked for one. Two tests open a GameSession directly, because they need to
 * look at the runtime while it is alive.
 */
using System.Text.Json;

namespace TreatmentRoom.Engine.Tests.Hosting;

public sealed class HeadlessHostTests : IDisposable
{
    private readonly HostRig _rig = new();

    public HeadlessHostTests()
    {
        // These names make up the scene catalogue that an error message below lists in full, so
        // adding or renaming a scene here changes the text expected there. xUnit creates the class
        // anew for each test case, so each one gets its own rig.
        _rig.Scene("Level", FixtureScenes.Level())
            .Scene("Broken", """{ "objects": [ { "path": "X", "components": [ { "type": "NoSuchComponent" } ] } ] }""")
            .Scene("Quits", FixtureScenes.QuitsOnFrame(5));
    }

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// Returns the full path, ready for the options; writing the same name again replaces the file.
    /// </summary>
    private string Write(string name, string text)
    {
        var file = _rig.File(name);
        File.WriteAllText(file, text);
        return file;
    }

    private string Dump => _rig.File("dump.json");

    private int Run(RunOptions options) => HeadlessHost.Run(options, _rig.Game, TestServices.Ports(), _rig.Terminal);

    /// <summary>
    /// The clone does not depend on its JsonDocument, so the element can be used after this method
    /// returns.
    /// </summary>
    private JsonElement ReadDump() => JsonDocument.Parse(File.ReadAllText(Dump)).RootElement.Clone();

    [Fact]
    public void A_run_of_n_frames_ends_after_them_with_the_dump_and_the_data_files_written()
    {
        Assert.Equal(ExitCodes.Ok, Run(_rig.Options("Level", frames: 30, dump: Dump)));
        Assert.Equal(30, ReadDump().GetProperty("frame").GetInt32());
        foreach (var file in new[] { "prefs.db", "log.txt" })
            Assert.True(File.Exists(Path.Combine(_rig.DataDir, file)), file);
        Assert.Contains("[Info] Fixture game", File.ReadAllText(Path.Combine(_rig.DataDir, "log.txt")));
    }

    [Fact]
    public void A_run_on_a_data_folder_another_run_holds_says_so_in_one_line_touches_nothing_and_exits_4()
    {
        Directory.CreateDirectory(_rig.DataDir);
        var options = _rig.Options("Level", frames: 5);

        // The lock is held for this one statement only. Once it is released, the same options must
        // run normally, as the last two assertions check.
        using (DataFolderLock.Take(_rig.DataDir))
            Assert.Equal(ExitCodes.AlreadyRunning, Run(options));

        Assert.Equal($"Fixture game is already running with this data folder ({_rig.DataDir}).",
            Assert.Single(_rig.Terminal.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries)));
        // The lock file is all there is: the refused run made neither a store nor a log. The file
        // also outlives the lock, so its mere presence must not count as a running game.
        Assert.Equal([DataFolderLock.FileName], Directory.GetFileSystemEntries(_rig.DataDir).Select(Path.GetFileName));
        Assert.Equal(ExitCodes.Ok, Run(options));
        Assert.True(File.Exists(Path.Combine(_rig.DataDir, "prefs.db")));
    }

    /// <summary>
    /// Unset, empty and relative: the three forms of a data home that give no absolute path.
    /// </summary>
    public static TheoryData<string?> NoDataHomes => new() { null, "", Path.Combine(".local", "share") };

    [Theory]
    [MemberData(nameof(NoDataHomes))]
    public void With_no_absolute_data_home_and_no_data_folder_given_the_run_plays_in_memory_and_says_so(string? home)
    {
        var ports = TestServices.Ports();
        // Takes over the test ports and replaces only the data home.
        var system = new SystemPorts
        {
            Platform = ports.Platform, DataHome = home, OpenLink = ports.OpenLink, KeepAwake = ports.KeepAwake, TotalMemoryMB = ports.TotalMemoryMB,
        };
        // DataDir is left out on purpose, since a given folder would be used and the data home
        // would not matter.
        var options = new RunOptions { Scene = "Level", ScenesDir = _rig.ScenesDir, Frames = 5 };

        using (var session = new GameSession(options, _rig.Game, system, terminal: _rig.Terminal))
        {
            Assert.Null(session.Runtime.Services.DataFolder);
            Assert.Null(session.Runtime.Prefs.FilePath);
            // The whole list is compared, so the missing folder must be reported once and nothing
            // else may go wrong.
            Assert.Equal([DataFolder.NoneKnown], session.Runtime.Log.Errors);
        }
    }

    public static TheoryData<string, string> Stuck => new()
    {
        // The game's loader asks for a scene that is not there, and nothing else can be played.
        { """{ "objects": [ { "path": "Boot", "components": [ { "type": "FixtureLoadAfter", "Scene": "Menu" } ] } ] }""", "'Menu' is not in the scene catalogue" },
        // The loader itself does not load.
        { """{ "objects": [ { "path": "Boot", "components": [ { "type": "Nope" } ] } ] }""", "unknown component 'Nope'" },
    };

    [Theory]
    [MemberData(nameof(Stuck))]
    public void A_loader_that_cannot_reach_the_next_scene_ends_the_run_as_one_that_could_not_start(string loader, string why)
    {
        _rig.Scene("Boot", loader);
        // The options name no scene, so the run begins with the game's own first scene, which is
        // what makes a failed load here fatal.
        var game = _rig.Game with { FirstScene = "Boot" };
        // With 600 frames, the run could also simply reach its end; the exit code shows that the
        // failed load was not passed over.
        var options = new RunOptions { DataDir = _rig.DataDir, ScenesDir = _rig.ScenesDir, Frames = 600 };

        Assert.Equal(ExitCodes.CannotStart, HeadlessHost.Run(options, game, TestServices.Ports(), _rig.Terminal));

        Assert.Contains(why, _rig.Terminal.ToString());
    }

    [Fact]
    public void A_failed_load_elsewhere_still_ends_the_run_with_exit_0()
    {
        // The same failing loader as above, but here Boot is chosen through the options and is not
        // set as the game's first scene. The failed load then leaves the exit code at Ok.
        _rig.Scene("Boot", """{ "objects": [ { "path": "Boot", "components": [ { "type": "FixtureLoadAfter", "Scene": "Menu" } ] } ] }""");

        Assert.Equal(ExitCodes.Ok, HeadlessHost.Run(_rig.Options("Boot", frames: 60), _rig.Game, TestServices.Ports(), _rig.Terminal));
    }

    [Theory]
    [InlineData(false, "a headless run")]
    [InlineData(true, "a scripted run")]
    public void A_headless_run_logs_a_link_it_is_asked_for_and_never_starts_the_opener(bool scripted, string why)
    {
        _rig.Scene("Linker", """{ "objects": [ { "path": "Menu", "components": [ { "type": "FixtureLink" } ] } ] }""");
        // The scripted run ends with its script and the other after five frames. Both are
        // headless, yet the log must give the script as the reason when there is one.
        var options = scripted ? _rig.Options("Linker", script: Write("wait.json", """[{"wait": 0.1}]""")) : _rig.Options("Linker", frames: 5);

        Assert.Equal(ExitCodes.Ok, Run(options));

        var log = File.ReadAllText(Path.Combine(_rig.DataDir, "log.txt"));
        Assert.Contains($"Link https://example.com/rate not opened: {why} opens no links.", log);
        // Not opening the link is expected here, so it must not be logged as a warning.
        Assert.DoesNotContain("[Warning]", log);
    }

    [Fact]
    public void A_scripted_run_ends_when_the_script_is_done()
    {
        var script = Write("level.json", """[{"treat": "all"}]""");
        Assert.Equal(ExitCodes.Ok, Run(_rig.Options("Level", script: script, dump: Dump)));
        var dump = ReadDump();
        Assert.Contains("Canvas/Complete", dump.GetProperty("activeObjects").EnumerateArray().Select(e => e.GetString()));
        // At 60 frames a second this is 3 to about 3.8 s of game time. It is a range so that small
        // changes in how the steps are timed do not break the test.
        Assert.InRange(dump.GetProperty("frame").GetInt32(), 180, 230);
    }

    [Fact]
    public void Every_scripted_session_draws_the_same_numbers()
    {
        var script = Write("wait.json", """[{"wait": 0.5}]""");
        // Each call opens a session of its own and closes it before the next one starts, so equal
        // results mean that both began from the same random state. The numbers are collected into
        // an array before the session is disposed.
        int[] Draws()
        {
            using var session = new GameSession(_rig.Options("Level", script: script), _rig.Game, TestServices.Ports(), terminal: _rig.Terminal);
            // Eight draws from a million values make a match by chance practically impossible.
            return [.. Enumerable.Range(0, 8).Select(_ => session.Runtime.Random.Range(0, 1_000_000))];
        }
        Assert.Equal(Draws(), Draws());
    }

    [Fact]
    public void With_frames_and_a_script_the_run_lasts_the_frames()
    {
        // The wait is over after about 30 frames, but the frame count decides, and the run goes on
        // to 100.
        var script = Write("wait.json", """[{"wait": 0.5}]""");
        Assert.Equal(ExitCodes.Ok, Run(_rig.Options("Level", frames: 100, script: script, dump: Dump)));
        Assert.Equal(100, ReadDump().GetProperty("frame").GetInt32());
    }

    [Fact]
    public void A_script_that_ends_exactly_on_the_last_frame_is_done()
    {
        // One second is exactly 60 frames, the whole length of the run. This guards the boundary:
        // a script that finishes in the last frame must not be reported as unfinished.
        var script = Write("wait.json", """[{"wait": 1}]""");
        Assert.Equal(ExitCodes.Ok, Run(_rig.Options("Level", frames: 60, script: script)));
    }

    [Fact]
    public void A_script_not_done_when_the_frames_run_out_fails_the_run()
    {
        // The first wait ends after about 30 frames and the second needs 600 more, so at frame 100
        // the run is in step 2, as the message must say.
        var script = Write("wait.json", """[{"wait": 0.5}, {"wait": 10}]""");
        Assert.Equal(ExitCodes.RunFailed, Run(_rig.Options("Level", frames: 100, script: script, dump: Dump)));
        Assert.Equal(new[] { "The script was not done after 100 frames: step 2 (wait 10 s) was still running." },
            ReadDump().GetProperty("errors").EnumerateArray().Select(e => e.GetString()));
    }

    [Fact]
    public void A_failed_step_fails_the_run_and_the_dump_says_why()
    {
        // The Level scene has no button wired to this operation, so the step cannot succeed. The
        // dump is still written for a failed run, and the error must be in both the dump and the
        // terminal.
        var script = Write("bad.json", """[{"press": "FixtureClicks.Hit"}]""");
        Assert.Equal(ExitCodes.RunFailed, Run(_rig.Options("Level", script: script, dump: Dump)));
        var error = Assert.Single(ReadDump().GetProperty("errors").EnumerateArray()).GetString();
        Assert.StartsWith("Script step 1 (press FixtureClicks.Hit) failed: no button in scene 'Level'", error);
        Assert.Contains("[Error] Script step 1", _rig.Terminal.ToString());
    }

    [Fact]
    public void The_run_ends_when_the_game_quits()
    {
        // The frame count is only an upper limit: the scene quits in frame 5 of 1000, and that is
        // a normal end.
        Assert.Equal(ExitCodes.Ok, Run(_rig.Options("Quits", frames: 1000, dump: Dump)));
        Assert.Equal(5, ReadDump().GetProperty("frame").GetInt32());
    }

    [Fact]
    public void Two_runs_of_the_same_script_leave_the_same_dump()
    {
        var script = Write("level.json", """[{"treat": 1}, {"wait": 0.25}, {"treat": 1, "finish": false}]""");
        var dumps = new List<string>();
        foreach (var data in new[] { "one", "two" })
        {
            // Each run has its own data folder, so the second does not start with what the first
            // stored. Both write to the same dump file, which is why it is read before the next
            // run replaces it.
            var options = new RunOptions { Scene = "Level", ScenesDir = _rig.ScenesDir, DataDir = _rig.File(data), ScriptFile = script, DumpStateFile = Dump };
            Assert.Equal(ExitCodes.Ok, Run(options));
            dumps.Add(File.ReadAllText(Dump));
        }
        // Compared as text, so the order of the keys counts too, and nothing that differs from run
        // to run, such as the data folder's path, may get into the dump.
        Assert.Equal(dumps[0], dumps[1]);
    }

    /// <summary>
    /// Each row holds the scene, the script text or null for none, and part of the error. The
    /// scripts fail in two ways: one is cut off and is not JSON, the other is valid JSON with an
    /// unknown step.
    /// </summary>
    public static TheoryData<string, string?, string> CannotStart => new()
    {
        { "Nowhere", null, "Scene 'Nowhere' is not in the scene catalogue (Broken, Level, Quits)." },
        { "Broken", null, "Scene 'Broken' cannot be loaded: " },
        { "Level", "[{\"press\": ", "Script bad.json is not valid JSON: " },
        { "Level", "[{\"jump\": 3}]", "Script bad.json: step 1: unknown step 'jump'" },
    };

    [Theory]
    [MemberData(nameof(CannotStart))]
    public void A_run_that_cannot_start_is_one_error_line_and_exit_code_two(string scene, string? script, string expected)
    {
        var file = script is null ? null : Write("bad.json", script);
        Assert.Equal(ExitCodes.CannotStart, Run(_rig.Options(scene, frames: 10, script: file)));
        // The line that announces the game is no error and is left out; Single then insists on
        // exactly one line for the failure.
        var errors = _rig.Terminal.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries)
            .Where(l => !l.StartsWith("Fixture game ", StringComparison.Ordinal)).ToList();
        var line = Assert.Single(errors);
        Assert.Contains(expected, line);
    }

    [Fact]
    public void A_malformed_script_stops_the_run_before_it_touches_the_data_folder()
    {
        var file = Write("bad.json", "not json");
        Assert.Equal(ExitCodes.CannotStart, Run(_rig.Options("Level", frames: 10, script: file)));
        // The script must therefore be read and checked before the data folder is created.
        Assert.False(Directory.Exists(_rig.DataDir));
    }

    /// <summary>
    /// NaN has its own row because it compares false with everything, so a check for "zero or less"
    /// alone would let it pass; infinity is positive and needs refusing too. The row with null has
    /// neither frames nor a script, so nothing would end the run.
    /// </summary>
    [Theory]
    [InlineData(-1, 1f / 60, "The frame count must be 0 or more, not -1.")]
    [InlineData(10, 0f, "The fixed step must be a positive number")]
    [InlineData(10, float.NaN, "The fixed step must be a positive number")]
    [InlineData(10, float.PositiveInfinity, "The fixed step must be a positive number")]
    [InlineData(null, 1f / 60, "needs a frame count or a script")]
    [InlineData(10, 1f / 60, "its folder", "no-such-folder/deeper/dump.json")]
    public void Options_that_make_no_run_are_refused(int? frames, float step, string expected, string? dump = null)
    {
        var options = new RunOptions
        {
            Scene = "Level", ScenesDir = _rig.ScenesDir, DataDir = _rig.DataDir, Frames = frames, Pacing = new FramePacing { FixedStep = step },
            DumpStateFile = dump is null ? null : _rig.File(dump),
        };
        Assert.Equal(ExitCodes.CannotStart, Run(options));
        Assert.Contains(expected, _rig.Terminal.ToString());
        // Refusing the options must leave no trace: the missing folders of the dump path are not
        // created on the way.
        if (dump is not null) Assert.False(Directory.Exists(_rig.File("no-such-folder")), "no folder is made for the dump");
    }

    /// <summary>A game's own step: <c>{"mark": "name"}</c> counts the marks so far in the run and stores the count under "name".</summary>
    private sealed record MarkStep(int Number, string Description, string Key) : ScriptStep(Number, Description)
    {
        public static readonly ScriptStepKind Kind = new("mark", Read, "value");

        /// <summary>
        /// Returns false with the reason in why, or true with the step in result. The reason is set
        /// in advance, so it has no meaning when the result is true.
        /// </summary>
        private static bool Read(JsonElement value, JsonElement step, int number, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out ScriptStep? result, out string why)
        {
            result = null;
            why = "mark needs a key";
            // Only a string can be a key: {"mark": 3} is refused with "mark needs a key".
            if (value.ValueKind != JsonValueKind.String) return false;
            result = new MarkStep(number, "mark " + value.GetString(), value.GetString()!);
            return true;
        }

        /// <summary>
        /// An iterator, so nothing is stored until the runner starts to play the step. Memory gives
        /// back the same list to each mark of a run, which is how the count carries over from step
        /// to step.
        /// </summary>
        public override IEnumerable<object?> Play(ScriptRunner runner)
        {
            // Added before counting, so the first mark stores 1 and not 0.
            runner.Memory<List<string>>().Add(Key);
            runner.Runtime.Prefs.SetInt(Key, runner.Memory<List<string>>().Count);
            yield return null;
        }
    }

    [Fact]
    public void A_games_own_step_kinds_play_beside_the_engines_and_its_dump_sections_follow_the_engines_keys()
    {
        // The copy leaves the rig's own game without the extra step and section.
        var game = _rig.Game with
        {
            ScriptSteps = [MarkStep.Kind],
            DumpSections = [new StateDumpSection("marks", static (runtime, json) => json.WriteNumberValue(runtime.Prefs.GetInt("second")))],
        };
        var script = Write("marks.json", """[{"mark": "first"}, {"wait": 0.1}, {"mark": "second"}]""");

        Assert.Equal(ExitCodes.Ok, HeadlessHost.Run(_rig.Options("Level", script: script, dump: Dump), game, TestServices.Ports(), _rig.Terminal));

        var dump = ReadDump();
        Assert.Equal(1, dump.GetProperty("store").GetProperty("first").GetInt32());
        // The list still held "first" after the wait, so "second" was stored as 2, and the section
        // reads that number back from the store.
        Assert.Equal(2, dump.GetProperty("marks").GetInt32());
        // EnumerateObject keeps the order of the file, so being last here means being written
        // last.
        Assert.Equal("marks", dump.EnumerateObject().Last().Name);
        Assert.Equal(ExitCodes.CannotStart, HeadlessHost.Run(_rig.Options("Level", script: Write("bad.json", """[{"jump": 1}]""")), game, TestServices.Ports(), _rig.Terminal));
        // The game's own step is known to the parser and is listed after the engine's.
        Assert.Contains("(expected press, drag, wait, key, pad, swipe, scene, mark)", _rig.Terminal.ToString());
    }
}
