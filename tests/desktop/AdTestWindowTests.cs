using SkiaSharp;
using TreatmentRoom.Desktop.Tests.Harness;
using TreatmentRoom.Engine;

namespace TreatmentRoom.Desktop.Tests;

/// <summary>The ad test scene in the window, started with --scene AdTest and driven by a script through every button,
/// each full-screen ad watched to its end and closed with Escape, as a developer checks the mediation SDK by hand.</summary>
public sealed class AdTestWindowTests(WindowFixture fixture) : WindowTests(fixture)
{
    private const string EveryButton = """
        [
          {"wait": 2},
          {"press": "Testing_Applovin.ShowBanner"}, {"wait": 1.2}, {"press": "Testing_Applovin.ShowBanner"}, {"wait": 0.2},
          {"press": "Testing_Applovin.HideBanner"},
          {"press": "Testing_Applovin.ShowMRec"}, {"wait": 1.2}, {"press": "Testing_Applovin.ShowMRec"}, {"wait": 0.2},
          {"press": "Testing_Applovin.HideMRec"},
          {"press": "Testing_Applovin.LoadRewardedVideo"}, {"press": "Testing_Applovin.ShowRewardedVideo"},
          {"wait": 10.3}, {"key": "Escape"}, {"wait": 0.2},
          {"press": "Testing_Applovin.LoadRewardedInterstitial"}, {"wait": 1.2}, {"press": "Testing_Applovin.ShowRewardedInterstitial"},
          {"wait": 8.3}, {"key": "Escape"}, {"wait": 0.2},
          {"press": "Testing_Applovin.LoadAppOpen"}, {"wait": 1.2}, {"press": "Testing_Applovin.ShowAppOpen"},
          {"wait": 3.3}, {"key": "Escape"}, {"wait": 0.2},
          {"press": "Testing_Applovin.LoadInterstitial"}, {"press": "Testing_Applovin.ShowInterstitial"},
          {"wait": 5.3}, {"key": "Escape"}, {"wait": 0.2},
          {"press": "Testing_Applovin.ShowMediationDebugger"}, {"wait": 0.5}
        ]
        """;

    // What the manager says, in order, as the script presses its way through the panel.
    private static readonly string[] Expected =
    [
        "MAX SDK Initialized", "Creating Banner :TopLeft", "Banner Loaded.", "Show Banner :TopLeft", "Hide Banner",
        "Creating MRec :TopLeft", "MRec Loaded", "Show MRec :BottomLeft", "Hide MRec",
        "Show Rewarded", "Rewarded Video Hidden", "Loading Rewarded",
        "Loading Rewarded Interstitial", "Rewarded Interstitial Loaded.", "Showing Rewarded Interstitial",
        "Rewarded Interstitial, GetReward", "Rewarded Interstitial Hidden",
        "Loading App Open", "App Open loaded", "Show App Open", "App Open Hidden",
        "Show Interstitial", "Interstitial Hidden", "Loading Interstitial",
    ];

    [SkippableFact]
    public void Every_button_of_the_ad_test_scene_works_in_the_window()
    {
        Fixture.RequireDisplay();
        // The game asks the machine whether it is online; without a network interface the SDK rightly never starts.
        Skip.IfNot(AppInfo.HasUsableNetwork(), "no network interface: the game plays offline and shows no ads");
        var folder = Fixture.NewFolder("adtest");
        var script = Path.Combine(folder, "every-button.json");
        File.WriteAllText(script, EveryButton);
        var shot = Path.Combine(folder, "debugger.png");
        var run = Fixture.Run(["--scene", "AdTest", "--fixed-step", $"{1f / 60:R}", "--script", script, "--screenshot", shot]);
        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Empty(run.LogErrors);

        var said = run.LogText.Split('\n').Where(l => l.Contains("Applovin Log : ", StringComparison.Ordinal))
            .Select(l => l[(l.IndexOf("Applovin Log : ", StringComparison.Ordinal) + "Applovin Log : ".Length)..].TrimEnd('\r')).ToList();
        int at = 0;
        foreach (var message in Expected)
        {
            int found = said.IndexOf(message, at);
            Assert.True(found >= 0, $"\"{message}\" missing after message {at} of:\n{string.Join("\n", said)}");
            at = found + 1;
        }
        // The SDK key never reaches the log in the clear.
        Assert.DoesNotContain("trsim-mediation-5c1e9a0b7d2f4e86a3b1", run.LogText);

        // The debugger is on screen at the end: a large white card over the shaded panel.
        var picture = Picture.Load(shot);
        Assert.True(picture.Share(new SKRectI(300, 300, 900, 600), SKColors.White, 8) > 0.5, "the debugger's card is not on screen");
    }
}
