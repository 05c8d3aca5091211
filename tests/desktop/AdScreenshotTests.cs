using System.Numerics;
using SkiaSharp;
using TreatmentRoom.Desktop.Tests.Harness;
using TreatmentRoom.Engine;

namespace TreatmentRoom.Desktop.Tests;

/// <summary>
/// The test ads in the window, driven through the ad test scene's buttons by a script: the banner,
/// the MREC on its plate, each full-screen format with its countdown (and skip button) and then
/// its close button, and the mediation debugger. Each picture is checked where the ad must be.
/// </summary>
public sealed class AdScreenshotTests(WindowFixture fixture) : WindowTests(fixture)
{
    private static readonly SKColor Coral = new(0xFF, 0x7A, 0x59);
    private static readonly SKColor Grape = new(0x9B, 0x6B, 0xDF);
    private static readonly SKColor White = new(0xFF, 0xFF, 0xFF);

    // Design pixels, y down: the "Test Ad" pill of a full-screen card and of the two views, the
    // white of the close and skip buttons beside their marks, the debugger's band.
    private static readonly SKRectI CardBadge = new(322, 128, 430, 148);
    private static readonly Vector2 CloseButton = new(1200, 118);
    private static readonly Vector2 SkipButton = new(1142, 612);

    // The manager starts the SDK 0.2 s into the run and loads the interstitial and the rewarded
    // video once it has started: after 2.5 s both are ready.
    private const string Ready = """{"wait": 2.5}""";

    public static TheoryData<string, string, string> Cases => new()
    {
        { "banner", $$"""[{{Ready}}, {"press": "Canvas/ShowBanner"}, {"wait": 1.5}, {"press": "Canvas/ShowBanner"}, {"wait": 0.5}]""", "badge 24,18,90,32" },
        { "mrec", $$"""[{{Ready}}, {"press": "Canvas/ShowMRec"}, {"wait": 1.5}, {"press": "Canvas/ShowMRec"}, {"wait": 0.5}]""", "badge 20,490,100,512" },
        { "interstitial", $$"""[{{Ready}}, {"press": "Canvas/ShowInterstitial"}, {"wait": 1}]""", "card" },
        { "interstitial-closable", $$"""[{{Ready}}, {"press": "Canvas/ShowInterstitial"}, {"wait": 5.5}]""", "card close" },
        { "rewarded", $$"""[{{Ready}}, {"press": "Canvas/ShowRewardedVideo"}, {"wait": 1}]""", "card skip" },
        { "rewarded-earned", $$"""[{{Ready}}, {"press": "Canvas/ShowRewardedVideo"}, {"wait": 10.5}]""", "card close" },
        { "rewarded-interstitial", $$"""[{{Ready}}, {"press": "Canvas/LoadRewardedInterstitial"}, {"wait": 1.5}, {"press": "Canvas/ShowRewardedInterstitial"}, {"wait": 1}]""", "card skip" },
        { "app-open", $$"""[{{Ready}}, {"press": "Canvas/LoadAppOpen"}, {"wait": 1.5}, {"press": "Canvas/ShowAppOpen"}, {"wait": 3.5}]""", "card close" },
        { "debugger", $$"""[{{Ready}}, {"press": "Canvas/ShowMediationDebugger"}, {"wait": 0.5}]""", "debugger close" },
    };

    [SkippableTheory]
    [MemberData(nameof(Cases))]
    public void Each_test_ad_shows_in_the_window(string name, string steps, string expected)
    {
        Fixture.RequireDisplay();
        // The game asks the machine whether it is online; without a network interface the SDKs rightly never start.
        Skip.IfNot(AppInfo.HasUsableNetwork(), "no network interface: the game plays offline and shows no ads");
        var folder = Fixture.NewFolder("ad-" + name);
        var script = Path.Combine(folder, "script.json");
        File.WriteAllText(script, steps);
        // The overlays scale with the canvas; two cases check that at the larger size too, the rest keep the run short.
        var sizes = name is "banner" or "rewarded-earned" ? new[] { (1280, 720), (1920, 1080) } : new[] { (1280, 720) };
        foreach (var (width, height) in sizes)
        {
            var shot = Path.Combine(folder, $"{name}-{width}x{height}.png");
            var run = Fixture.Run(["--scene", "AdTest", "--fixed-step", $"{1f / 60:R}", "--size", $"{width}x{height}", "--script", script, "--screenshot", shot]);
            Assert.True(run.ExitCode == 0, run.ToString());
            Assert.Empty(run.LogErrors);
            Assert.DoesNotContain(run.LogText, "trsim-mediation-5c1e9a0b7d2f4e86a3b1");

            var picture = Picture.Load(shot);
            var parts = expected.Split(' ');
            bool card = parts.Contains("card"), close = parts.Contains("close"), skip = parts.Contains("skip");
            foreach (var part in parts.Where(p => p.Contains(',')))
            {
                var n = part.Split(',').Select(int.Parse).ToArray();
                Assert.True(Share(picture, new SKRectI(n[0], n[1], n[2], n[3]), Coral, width, height) > 0.3, $"{name}: no Test Ad pill at {part}");
            }
            if (parts.Contains("debugger"))
                Assert.True(Share(picture, new SKRectI(200, 60, 600, 76), Grape, width, height) > 0.5, $"{name}: no debugger band");
            if (card)
            {
                Assert.True(Share(picture, CardBadge, Coral, width, height) > 0.3, $"{name}: no Test Ad pill on the card");
                Assert.Equal(skip, IsWhite(picture, SkipButton, width, height));
            }
            if (card || parts.Contains("debugger")) Assert.Equal(close, IsWhite(picture, CloseButton, width, height));
        }
    }

    private static double Share(Picture picture, SKRectI design, SKColor colour, int width, int height)
    {
        var (left, top) = Design.ToWindow(new Vector2(design.Left, design.Top), width, height);
        var (right, bottom) = Design.ToWindow(new Vector2(design.Right, design.Bottom), width, height);
        return picture.Share(new SKRectI(left, top, right, bottom), colour, 16);
    }

    private static bool IsWhite(Picture picture, Vector2 design, int width, int height)
    {
        var (x, y) = Design.ToWindow(design, width, height);
        return Picture.Near(picture[x, y], White, 6);
    }
}
