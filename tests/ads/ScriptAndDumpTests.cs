/*
 * Drives the "ad" script step against running ads and reads the "ads" section of the state dump
 * back as JSON. The script tests bring up an ad, then let a helper step the script and the rig in
 * turn until it ends, while SDK events are noted in a list. The dump tests put the SDKs into a
 * known state, write the dump to memory and compare its fields. Each test has its own rig, so no
 * ad or cap count passes between them.
 */
using System.Text.Json;
using TreatmentRoom.Engine;

namespace TreatmentRoom.Ads.Tests;

/// <summary>The "ad" script step watching or leaving a full-screen ad, and the "ads" section of the state dump.</summary>
public sealed class ScriptAndDumpTests
{
    /// <summary>
    /// Answers "done", the script's own error, or "still running" when the frames are used up, so a
    /// script that hangs ends as a failed comparison instead of an endless test.
    /// </summary>
    private static string Play(AdsRig rig, string json, int frames = 3000)
    {
        // The "ad" step is not built into the parser; its kind has to be handed over for the
        // script to parse.
        Assert.True(ScriptRunner.TryParse(json, "ads.json", [AdStep.Kind], out var script, out var error), error);
        for (int i = 0; i < frames && !script.Done && !script.Failed; i++)
        {
            script.Step(rig.Runtime);
            // Leaves before the tick, so that a finished script adds no extra frame to the time a
            // caller measures.
            if (script.Done || script.Failed) break;
            rig.Tick();
        }
        return script.Failed ? script.Error! : script.Done ? "done" : "still running";
    }

    /// <summary>
    /// Returns a list that the handlers keep filling: it gains "reward" and "hidden" while the
    /// caller runs the rig. No frame is run after the show, so a caller's frame count covers the ad
    /// from its start.
    /// </summary>
    private static List<string> ShowRewarded(AdsRig rig)
    {
        var seen = new List<string>();
        rig.StartMediation();
        rig.Mediation.Rewarded.RewardReceived += (_, _, _) => seen.Add("reward");
        rig.Mediation.Rewarded.Hidden += (_, _) => seen.Add("hidden");
        rig.Mediation.Rewarded.Load("rewarded");
        rig.Run(1.1);
        rig.Mediation.Rewarded.Show("rewarded");
        return seen;
    }

    /// <summary>
    /// Watching to the end pays the reward before the ad is hidden; leaving early brings the hidden
    /// event alone.
    /// </summary>
    public static TheoryData<string, string[]> Steps => new()
    {
        { "close", ["reward", "hidden"] },
        { "skip", ["hidden"] },
    };

    [Theory]
    [MemberData(nameof(Steps))]
    public void The_ad_step_watches_a_rewarded_ad_to_the_end_or_leaves_it(string action, string[] expected)
    {
        using var rig = new AdsRig();
        var seen = ShowRewarded(rig);
        long from = rig.Runtime.Time.FrameCount;
        // The short wait after the ad step gives the closing events frames to arrive in before the
        // list is compared.
        Assert.Equal("done", Play(rig, $$"""[{"ad": "{{action}}"}, {"wait": 0.2}]"""));
        Assert.Equal(expected, seen);
        // Frames times the fixed step give the rig's time, which does not depend on how fast the
        // machine runs the test.
        double seconds = (rig.Runtime.Time.FrameCount - from) * AdsRig.Dt;
        // Closing may not beat the countdown, and 12 s is the upper limit. Skipping has to stay
        // under 1 s with the script's 0.2 s wait included.
        if (action == "close") Assert.InRange(seconds, rig.Mediation.Network[AdFormat.Rewarded].Countdown, 12);
        else Assert.True(seconds < 1, $"skipping took {seconds} s");
    }

    [Fact]
    public void The_ad_step_skips_an_interstitial_at_once_and_fails_without_an_ad()
    {
        using var rig = new AdsRig();
        MobileInterstitialAd? ad = null;
        rig.MobileAds.LoadInterstitial("inter", new MobileAdRequest(), (a, _) => ad = a);
        rig.Run(1.1);
        bool closed = false;
        ad!.Closed += () => closed = true;
        ad.Show();
        Assert.Equal("done", Play(rig, """[{"ad": "skip"}, {"wait": 0.1}]"""));
        Assert.True(closed);

        // The ad above has closed, so this step parses but fails when it runs. The unknown action
        // below is refused earlier, by the parser, with a message that names a valid action.
        var error = Play(rig, """[{"ad": "wait"}]""");
        Assert.Contains("no full-screen ad is showing", error);
        Assert.False(ScriptRunner.TryParse("""[{"ad": "watch"}]""", "bad.json", [AdStep.Kind], out _, out var why));
        Assert.Contains("close", why);
    }

    /// <summary>
    /// Puts units into different states at once, so that one dump shows a visible banner, an MREC
    /// never asked to show, a rewarded ad in front and a mobile banner.
    /// </summary>
    [Fact]
    public void The_dump_tells_what_each_sdk_has_and_shows_where_and_whether_the_app_has_focus()
    {
        using var rig = new AdsRig();
        // A key of the test's own, so that its text can be searched for in the dump.
        rig.Mediation.SetSdkKey("dump-sdk-key-0123456789");
        rig.Mediation.Start();
        rig.Run(0.5);
        rig.Mediation.Banner.Create("banner", MediationPosition.BottomCenter);
        rig.Mediation.Banner.Show("banner");
        rig.Mediation.Mrec.Create("mrec", MediationPosition.TopRight);
        rig.Mediation.Rewarded.Load("rewarded");
        rig.MobileAds.Initialize(_ => { });
        // No show call follows: a mobile banner shows by itself once it is loaded, whereas the
        // mediation banner above needs Show.
        rig.MobileAds.CreateBanner("mobile-banner", MobileAdSize.MediumRectangle, MobileAdPosition.TopLeft).Load(new MobileAdRequest());
        rig.Run(1.1);
        rig.Mediation.Rewarded.Show("rewarded");
        // One second in, the rewarded ad is still counting down: it cannot be closed yet and has
        // reported no reward.
        rig.Run(1);

        using var stream = new MemoryStream();
        StateDump.Write(rig.Runtime, stream, [AdsDump.Section]);
        var text = System.Text.Encoding.UTF8.GetString(stream.ToArray());
        // Searched in the raw text, so the key would be found in any section. The dump gives just
        // its last four characters, after eight dots.
        Assert.DoesNotContain("dump-sdk-key", text);
        var ads = JsonDocument.Parse(text).RootElement.GetProperty("ads");

        Assert.False(ads.GetProperty("focus").GetBoolean());
        var full = ads.GetProperty("fullScreen");
        Assert.Equal("Rewarded", full.GetProperty("format").GetString());
        Assert.Equal("rewarded", full.GetProperty("adUnit").GetString());
        Assert.False(full.GetProperty("canClose").GetBoolean());
        Assert.False(full.GetProperty("rewardReported").GetBoolean());

        var mediation = ads.GetProperty("mediation");
        Assert.True(mediation.GetProperty("started").GetBoolean());
        Assert.Equal("••••••••6789", mediation.GetProperty("sdkKey").GetString());
        // One line for each unit. Position and visibility are added just where the dump has a
        // position, which the rewarded unit lacks. The comparison below also fixes the order of
        // the units.
        var units = mediation.GetProperty("units").EnumerateArray()
            .Select(u => $"{u.GetProperty("format").GetString()} {u.GetProperty("adUnit").GetString()} {u.GetProperty("state").GetString()}" +
                (u.TryGetProperty("position", out var p) ? $" {p.GetString()} {u.GetProperty("onScreen").GetBoolean()}" : ""))
            .ToList();
        Assert.Equal(["Banner banner Showing BottomCenter True", "Mrec mrec Ready TopRight False", "Rewarded rewarded Showing"], units);

        var mobile = ads.GetProperty("mobileAds");
        Assert.True(mobile.GetProperty("initialized").GetBoolean());
        var banner = Assert.Single(mobile.GetProperty("banners").EnumerateArray().ToList());
        Assert.Equal("MediumRectangle TopLeft Showing", $"{banner.GetProperty("size").GetString()} {banner.GetProperty("position").GetString()} {banner.GetProperty("state").GetString()}");
    }

    /// <summary>
    /// The first request is held back and the second shows, which makes two requests and one shown
    /// ad for the format.
    /// </summary>
    [Fact]
    public void The_dump_tells_the_caps_play_clock_and_what_they_let_through()
    {
        using var rig = new AdsRig();
        rig.StartMediation();
        rig.Mediation.Network.Cap("inter", new FrequencyCap(60, 1));
        rig.Mediation.Interstitial.Load("inter");
        rig.Run(1.1);
        rig.Mediation.Interstitial.Show("inter");
        rig.Tick();
        rig.Mediation.Interstitial.Show("inter");
        rig.Run(1);
        // Real time less the second the ad was up. Run goes slightly past the second it is asked
        // for, so the play clock may lie a little below this; the range checked allows for that.
        double play = rig.Runtime.Time.RealTimeSinceStart - 1;

        using var stream = new MemoryStream();
        StateDump.Write(rig.Runtime, stream, [AdsDump.Section]);
        var caps = JsonDocument.Parse(stream.ToArray()).RootElement.GetProperty("ads").GetProperty("caps");
        // The clock stood while the ad covered the game.
        Assert.InRange(caps.GetProperty("playSeconds").GetDouble(), play - 0.1, play + 0.05);
        var format = Assert.Single(caps.GetProperty("formats").EnumerateArray().ToList());
        Assert.Equal("Interstitial 2 1", $"{format.GetProperty("format").GetString()} {format.GetProperty("requests").GetInt32()} {format.GetProperty("shown").GetInt32()}");
        Assert.True(format.GetProperty("lastShownAt").GetDouble() > 0);
    }

    /// <summary>
    /// The section is complete even when no SDK was started: fullScreen is present as a JSON null
    /// and the lists are empty arrays. A reader can rely on these names, since GetProperty throws
    /// on a missing one.
    /// </summary>
    [Fact]
    public void The_dump_of_a_run_without_ads_says_nothing_started()
    {
        using var rig = new AdsRig();
        using var stream = new MemoryStream();
        StateDump.Write(rig.Runtime, stream, [AdsDump.Section]);
        var ads = JsonDocument.Parse(stream.ToArray()).RootElement.GetProperty("ads");
        Assert.True(ads.GetProperty("focus").GetBoolean());
        Assert.Equal(JsonValueKind.Null, ads.GetProperty("fullScreen").ValueKind);
        Assert.False(ads.GetProperty("mediation").GetProperty("started").GetBoolean());
        Assert.Empty(ads.GetProperty("mobileAds").GetProperty("banners").EnumerateArray());
        Assert.Empty(ads.GetProperty("caps").GetProperty("formats").EnumerateArray());
    }
}
