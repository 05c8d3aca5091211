/*
 * Runs one small JSON level in a headless game and checks when things happen as well as how they
 * end. Most tests load the fixture, run one frame so that the level's own start sets normal speed,
 * then switch objects on and off or call GAME_PANELS directly. Order is caught by two recorders
 * that look at the moment of the call: PanelProbe notes the time scale as a panel turns on or off,
 * and the analytics clock reads the store as an event is stamped. Timed steps are checked just
 * before and just after they are due, and also with time stopped.
 */
using TreatmentRoom.Engine;

namespace TreatmentRoom.Game.Tests.Shell;

/// <summary>A level's run around the treatment: start event and speed, pause and resume, leaving, completion, the timed panel switch.</summary>
public class LevelRunTests
{
    /// <summary>
    /// Several tests alter this text with string replacement. A replacement that finds nothing
    /// returns the text unchanged, so the spelling, order and spacing of the Level_NB,
    /// LevelNumber_, Tray and ThisPanel entries must match those tests, or they would run the plain
    /// level without saying so.
    /// </summary>
    private const string Level = """
        {
          "objects": [
            { "path": "Main Camera", "tag": "MainCamera", "position": [0, 0, -10], "camera": {} },
            { "path": "Panels", "components": [ { "type": "GAME_PANELS", "LevelNumber_": 4, "Pause_Panel": "Pause" }, { "type": "lEVEL" } ] },
            { "path": "Pause", "active": false },
            { "path": "Tray" },
            { "path": "Complete", "active": false,
              "components": [ { "type": "LevelCompleteData", "Level_NB": 5, "LevelNumber_": 4, "Tray": "Tray" } ] },
            { "path": "Start", "components": [ { "type": "BG_Start", "BG": "Background", "ThisPanel": "Start" } ] },
            { "path": "Background", "active": false }
          ]
        }
        """;

    /// <summary>
    /// The clock wants the store, but the store comes out of the services the clock is passed to.
    /// The lambda therefore captures the variable and reads it when called; it would hand over null
    /// if the clock were read before InMemory returns.
    /// </summary>
    private static GameRun Run(SceneFiles scenes, Func<PreferenceStore, DateTime>? clock = null)
    {
        PreferenceStore? prefs = null;
        var services = TestServices.InMemory("2.3", analyticsClock: clock is null ? null : () => clock(prefs!));
        prefs = services.Prefs;
        return new GameRun(services: services, scenes: scenes);
    }

    private static List<AnalyticsEvent> Sent(GameRun run, string name) =>
        run.Services.Analytics.Events.Where(e => e.Name == name).ToList();

    [Fact]
    public void A_level_starts_at_normal_speed_and_reports_its_index_as_an_integer_at_each_activation()
    {
        using var scenes = GameRun.Fixture([], ("Level", Level));
        using var run = Run(scenes);
        // Time is stopped before loading, so the scale of 1 found after the first frame must have
        // been set by the level.
        run.Runtime.Time.Scale = 0;
        run.Load("Level");
        run.Tick(1);
        Assert.Equal(1, run.Runtime.Time.Scale);

        var panels = run.Object("Panels");
        panels.SetActive(false);
        panels.SetActive(true);
        var sent = Sent(run, "level_start_v_2.3");
        Assert.Equal(2, sent.Count);
        // IsType accepts an exact int only: a 4 sent as a long, a float or a string fails here.
        Assert.All(sent, e => Assert.Equal(4, Assert.IsType<int>(Assert.Single(e.Parameters, p => p.Key == "level_index").Value)));
        Assert.Equal(2, run.Services.Analytics.Events.Count);
    }

    [Fact]
    public void Pause_shows_its_panel_before_time_stops_and_resume_runs_time_before_the_panel_goes()
    {
        using var scenes = GameRun.Fixture([], ("Level", Level));
        using var run = Run(scenes).Load("Level");
        run.Tick(1);
        var seen = new List<(string Callback, float Scale)>();
        // The probe goes onto a panel that is still inactive, so its first record comes from Pause
        // itself.
        run.Object("Pause").Add(new PanelProbe { Seen = seen, Time = run.Runtime.Time });
        var panels = run.Get<GAME_PANELS>("Panels");

        panels.Pause();
        Assert.True(run.Object("Pause").ActiveSelf);
        Assert.Equal(0, run.Runtime.Time.Scale);
        panels.Resume();
        Assert.False(run.Object("Pause").ActiveSelf);
        Assert.Equal(1, run.Runtime.Time.Scale);
        // Both records carry scale 1. Stopping time before showing the panel would give enable at
        // 0, and hiding the panel before restoring time would give disable at 0.
        Assert.Equal([("enable", 1f), ("disable", 1f)], seen);
    }

    [Theory]
    [InlineData(nameof(GAME_PANELS.Restart), "Level")]
    [InlineData(nameof(GAME_PANELS.GoBack), "LevelSelection")]
    [InlineData(nameof(GAME_PANELS.Next), "LevelSelection")]
    public void Leaving_a_paused_level_restores_normal_speed_before_the_next_scene(string operation, string scene)
    {
        using var scenes = GameRun.Fixture(["LevelSelection"], ("Level", Level));
        using var run = Run(scenes).Load("Level");
        run.Tick(1);
        var panels = run.Get<GAME_PANELS>("Panels");
        panels.Pause();

        typeof(GAME_PANELS).GetMethod(operation)!.Invoke(panels, null);
        // Checked before the next frame runs, so the operation itself must have restored the
        // speed, not the start of the next level.
        Assert.Equal(1, run.Runtime.Time.Scale);
        run.Tick(1);
        Assert.Equal(scene, run.Runtime.SceneName);
        // Restart comes back to a scene of the same name, so the name alone cannot show a reload;
        // a different Panels object can.
        Assert.NotSame(panels.Owner, run.Runtime.Find("Panels"));
        Assert.Empty(run.Services.Log.Errors);
    }

    /// <summary>
    /// The lock key takes its number from Level_NB and the stored NextLevel from LevelNumber_: 5
    /// and 4 give Lock5 and 4. The row with LevelNumber_ 0 is why NextLevel is read with -1 as its
    /// default, which tells a stored 0 from no value.
    /// </summary>
    public static TheoryData<int, int, bool, string, int> Completions => new()
    {
        // Level_NB, LevelNumber_, tray set, key written, "NextLevel"
        { 5, 4, true, "Lock5", 4 },
        { 1, 0, false, "Lock1", 0 },
        { 11, 10, true, "Lock11", 10 },
    };

    [Theory, MemberData(nameof(Completions))]
    public void Completion_reports_then_opens_the_next_level_and_puts_the_tray_away_half_a_second_later(
        int levelNb, int levelNumber, bool tray, string key, int nextLevel)
    {
        string scene = Level.Replace("\"Level_NB\": 5, \"LevelNumber_\": 4, \"Tray\": \"Tray\"",
            $"\"Level_NB\": {levelNb}, \"LevelNumber_\": {levelNumber}{(tray ? ", \"Tray\": \"Tray\"" : "")}");
        using var scenes = GameRun.Fixture([], ("Level", scene));
        var storedAtEvent = new List<(int Lock, int Next)>();
        using var run = Run(scenes, prefs =>
        {
            // Runs each time an event asks for the time, and so records what the store held at
            // that moment.
            storedAtEvent.Add((prefs.GetInt(key), prefs.GetInt("NextLevel", -1)));
            return DateTime.UtcNow;
        }).Load("Level");
        run.Tick(1);
        // Drops what the level's start event recorded, leaving the completion events only.
        storedAtEvent.Clear();

        for (int shown = 1; shown <= 2; shown++)
        {
            var complete = run.Object("Complete");
            run.Object("Tray").SetActive(true);
            complete.SetActive(true);
            var sent = Sent(run, "level_complete_v_2.3");
            Assert.Equal(shown, sent.Count);
            Assert.Equal(levelNumber, Assert.IsType<int>(Assert.Single(sent[^1].Parameters, p => p.Key == "level_index").Value));
            // The first completion event must see an empty store (0, -1), which proves it goes out
            // before the writes. The second sees what the first one stored.
            Assert.Equal(shown == 1 ? (0, -1) : (1, nextLevel), storedAtEvent[^1]);
            Assert.Equal((1, nextLevel), (run.Prefs.GetInt(key), run.Prefs.GetInt("NextLevel")));

            // A pause holds the hide.
            run.Runtime.Time.Scale = 0;
            run.Seconds(2);
            run.Runtime.Time.Scale = 1;
            // 0.45 s of game time is short of the half second and the next 0.1 s passes it, at
            // 0.55 s. Had the two paused seconds counted, the tray would be gone already.
            run.Seconds(0.45f);
            Assert.True(run.Object("Tray").ActiveSelf);
            run.Seconds(0.1f);
            Assert.Equal(!tray, run.Object("Tray").ActiveSelf);
            // Hiding the panel lets the next pass activate it again, since only a change from
            // inactive to active counts as a new showing.
            complete.SetActive(false);
        }
        Assert.Empty(run.Services.Log.Errors);
    }

    // A panel whose level number was left out of its scene would store a key no level selection reads.
    [Fact]
    public void A_completion_panel_with_no_level_number_is_logged_and_stores_no_level_key()
    {
        using var scenes = GameRun.Fixture([], ("Level", Level.Replace("\"Level_NB\": 5, ", "")));
        using var run = Run(scenes).Load("Level");
        run.Tick(1);

        run.Object("Complete").SetActive(true);
        run.Tick(1);

        Assert.Contains(run.Services.Log.Errors, e => e.Contains("LevelCompleteData.OnEnable", StringComparison.Ordinal));
        // Looks for the prefix, so a key with any number after Lock fails the test, Lock0
        // included.
        Assert.DoesNotContain(run.Prefs.All().Keys, k => k.StartsWith("Lock", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(null, 1.5f)]
    [InlineData(0.25f, 0.25f)]
    public void The_timed_switch_shows_the_background_then_hides_its_panel_after_its_time_of_game_time(float? time, float expected)
    {
        // The invariant culture writes 0.25 with a point; a decimal comma would break the JSON. A
        // null time leaves the setting out, and the component's own 1.5 s applies.
        string scene = time is { } t
            ? Level.Replace("\"ThisPanel\": \"Start\"", $"\"ThisPanel\": \"Start\", \"Time\": {t.ToString(System.Globalization.CultureInfo.InvariantCulture)}")
            : Level;
        using var scenes = GameRun.Fixture([], ("Level", scene));
        using var run = Run(scenes).Load("Level");
        var seen = new List<(string Callback, float Scale)>();
        var start = run.Object("Start");
        run.Object("Background").Add(new PanelProbe { Seen = seen, Time = run.Runtime.Time, Watched = start });
        // The level's own start sets normal speed in the first frame.
        run.Tick(1);

        run.Runtime.Time.Scale = 0;
        run.Seconds(expected + 1);
        Assert.True(start.ActiveSelf);
        run.Runtime.Time.Scale = 1;
        // For 1.5 s this stops at 1.45 s, with the panel up and no background; the 0.1 s below
        // reaches 1.55 s.
        run.Seconds(expected - 0.05f);
        Assert.True(start.ActiveSelf);
        Assert.False(run.Object("Background").ActiveSelf);
        run.Seconds(0.1f);
        Assert.False(start.ActiveSelf);
        Assert.True(run.Object("Background").ActiveSelf);
        // The background came while the panel was still up.
        Assert.Equal([("enable, watched active", 1f)], seen);
    }

    private sealed class PanelProbe : Component
    {
        public required List<(string, float)> Seen;
        public required GameTime Time;
        public SceneObject? Watched;

        /// <summary>
        /// Reads the watched object inside the callback, because the order of two switches made in
        /// one frame cannot be seen afterwards.
        /// </summary>
        protected override void OnEnable() => Seen.Add((Watched is null ? "enable" : $"enable, watched {(Watched.ActiveSelf ? "active" : "inactive")}", Time.Scale));

        protected override void OnDisable() => Seen.Add(("disable", Time.Scale));
    }
}
