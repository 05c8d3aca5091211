using System.Globalization;
using TreatmentRoom.Desktop.Tests.Harness;
using TreatmentRoom.Engine;
using static TreatmentRoom.Desktop.Tests.Harness.Loudness;

namespace TreatmentRoom.Desktop.Tests;

/// <summary>
/// What the window really plays in level 1 with one wrong drop and four right ones, captured from
/// the sound device and measured: once with the music switched off (only the effects), once with the
/// sound switched off (only the music); and the ad test scene's music under a full-screen ad.
/// </summary>
public sealed class SoundCaptureTests(WindowFixture fixture) : WindowTests(fixture)
{
    private const string Level = """
        { "wait": 2 }, { "drag": { "from": "Tray/Box/Cotton", "to": "Level/Canvas/Pause" } }, { "wait": 1 },
        { "treat": "all" }, { "wait": 3 }
        """;

    // The music run goes on to the level selection: the music must carry on through the scene load.
    private const string OnToTheLevels = """, { "press": "GAME_PANELS.Next" }, { "scene": "LevelSelection" }, { "wait": 2 }""";

    private const int Rate = SoundCapture.Rate;

    [SkippableFact]
    public void Each_action_is_heard_in_order_at_the_musics_level_through_a_small_speaker_and_each_switch_silences_its_part()
    {
        Fixture.RequireDisplay();
        var effects = Capture("effects", "Level1", "[" + Level + "]", ("Music1", 1), ("Music2", 0));
        var music = Capture("music", "Level1", "[" + Level + OnToTheLevels + "]", ("Sound1", 1), ("Sound2", 0));

        // Only the music: it sounds from its start to the end, into the next scene, without a gap.
        var tune = Sounding(music);
        Assert.NotEmpty(tune);
        int start = tune[0].First, end = music.Length - Rate / 2;
        var gap = LongestSilence(music, start, end);
        Assert.True(gap.Length < Rate / 200, $"the music stops for {gap.Length * 1000 / Rate} ms at {gap.At / (double)Rate:0.00} s (it sounds from {start / (double)Rate:0.00} s)");
        var small = HighPass(music);
        var windows = WindowsDb(small, start + Rate, end);
        double musicDb = windows.Order().ElementAt(windows.Length / 2);

        // Only the effects: nothing before the first action (the music is off), then each action's sound.
        // A gap of a quarter second splits actions; the pauses inside one sound (a plaster's rip and its pats) are shorter.
        var parts = Sounding(effects, gapSeconds: 0.25);
        Assert.True(parts.Count >= 5, $"{parts.Count} sounding stretches: {Describe(parts)}");
        Assert.True(parts[0].First > Rate * 1.5, $"something sounded before the first action: {Describe(parts)}");
        var smallEffects = HighPass(effects);
        foreach (var (first, endOf) in parts.Where(p => p.End - p.First > Rate / 20))
        {
            double db = LoudestWindowDb(smallEffects, first, endOf);
            Assert.True(db > musicDb - 6 && db < musicDb + 6,
                $"through a small speaker the sound at {first / (double)Rate:0.00} s is {db - musicDb:+0.0;-0.0} dB from the music ({Describe(parts)})");
        }

        // The last sparkle and the jingle are asked for in one frame. The jingle opens on C5, a note the
        // sparkle's bells (C6, G6, E7) do not have: it must be missing while they ring and come after them.
        var last = parts[^1];
        const double C5 = 523.25;
        double duringSparkle = ToneDb(effects, last.First, last.First + (int)(0.3 * Rate), C5);
        double after = ToneDb(effects, last.First + (int)(0.45 * Rate), last.First + (int)(0.75 * Rate), C5);
        Assert.True(after - duringSparkle > 12, $"the jingle's first note: {duringSparkle:0} dB under the last sparkle, {after:0} dB after it");

        Assert.True(PeakDb(effects) < -1 && PeakDb(music) < -1, $"peaks {PeakDb(effects):0.0} and {PeakDb(music):0.0} dBFS");
    }

    [SkippableFact]
    public void The_music_pauses_while_a_full_screen_ad_shows_and_goes_on_when_it_is_skipped()
    {
        Fixture.RequireDisplay();
        // The ad test scene's rewarded video, loaded by the shipped settings as its SDK starts, skipped after 3 s.
        var played = Capture("ad", "AdTest", """
            [ { "wait": 3 }, { "press": "Canvas/ShowRewardedVideo" }, { "wait": 3 }, { "press": "AdsCanvas/FullScreen/Skip" }, { "wait": 3 } ]
            """, out var run);

        var parts = Sounding(played, gapSeconds: 1);
        Assert.True(parts.Count == 2, $"the music should stop once, under the ad: {Describe(parts)}");
        double silent = (parts[1].First - parts[0].End) / (double)Rate;
        // The sound is a wall-clock timeline and the script's waits are game time, which a loaded machine's long frames
        // (at most a quarter second of game time each) leave behind: the ad was up from one press to the other as the
        // log's clock saw them.
        double shown = (LoggedAt(run, "Pressed AdsCanvas/FullScreen/Skip.") - LoggedAt(run, "Pressed Canvas/ShowRewardedVideo.")).TotalSeconds;
        Assert.True(parts[0].End > Rate * 2 && Math.Abs(silent - shown) < 1, $"silent for {silent:0.00} s under an ad shown for {shown:0.00} s: {Describe(parts)}");
        Assert.True(played.Length - parts[1].First > Rate * 2, $"the music did not come back after the ad: {Describe(parts)}");
    }

    private float[] Capture(string name, string scene, string steps, params (string Key, int Value)[] stored) =>
        Capture(name, scene, steps, out _, stored);

    private float[] Capture(string name, string scene, string steps, out RunResult run, params (string Key, int Value)[] stored)
    {
        var folder = Fixture.NewFolder("sound-" + name);
        var data = Path.Combine(folder, "data");
        var log = new DebugLog(null, TextWriter.Null, terminalColours: false);
        using (var store = PreferenceStore.Open(data, log))
        {
            foreach (var (key, value) in stored) store.SetInt(key, value);
            store.Commit();
        }
        var script = Path.Combine(folder, "level.json");
        File.WriteAllText(script, steps);
        using var capture = new SoundCapture(folder);
        // Offline the test ads never load; elsewhere the game plays as if there were no connection, so no ad interrupts.
        string[] network = scene == "AdTest" ? [] : ["--offline"];
        run = Fixture.Run(["--scene", scene, .. network, "--script", script, "--data-dir", data, "--verbose"], capture.Environment);
        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Empty(run.LogErrors);
        return capture.Samples;
    }

    /// <summary>When the run's log file says it wrote the one line holding <paramref name="text"/>.</summary>
    private static DateTime LoggedAt(RunResult run, string text)
    {
        var line = Assert.Single(run.LogText.Split('\n'), l => l.Contains(text, StringComparison.Ordinal));
        return DateTime.ParseExact(line[..line.IndexOf(' ')], "yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture,
            DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal);
    }

    private static string Describe(List<(int First, int End)> parts) =>
        string.Join(", ", parts.Select(p => $"{p.First / (double)Rate:0.00}-{p.End / (double)Rate:0.00} s"));
}
