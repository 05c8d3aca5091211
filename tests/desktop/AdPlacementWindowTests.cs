using System.Numerics;
using SkiaSharp;
using TreatmentRoom.Desktop.Tests.Harness;

namespace TreatmentRoom.Desktop.Tests;

/// <summary>The game's ads in the window, from the first scene with both ad managers: the small banner in its corner
/// of the menu, none while a level is played, and a rewarded video over the shop.</summary>
public sealed class AdPlacementWindowTests(WindowFixture fixture) : WindowTests(fixture)
{
    // The small banner's corner of the design screen (y down, as the picture is): 320×50 at the bottom right.
    private static readonly (Vector2 Min, Vector2 Max) BannerCorner = (new(968, 676), new(1272, 716));
    private static readonly SKColor White = new(255, 255, 255);
    private static readonly SKColor Cream = new(0xFF, 0xF4, 0xE0);

    private const string Level = """
        { "press": "MainScript.Play" }, { "scene": "CharacterSelection" }, { "press": "PatientSelect.Select_Patient1" },
        { "scene": "LevelSelection" }, { "press": "ScrollPatient.TASK_Selection", "arg": "Level1" }, { "scene": "Level1" }, { "wait": 1 }
        """;

    public static TheoryData<string, int, int, double, double> Screens() => new()
    {
        // what, window size, least and most share of the banner's white in its corner
        { """{ "wait": 2.5 }""", 1280, 720, 0.4, 1 },
        { """{ "wait": 2.5 }""", 1920, 1080, 0.4, 1 },
        { """{ "wait": 2.5 }, """ + Level, 1280, 720, 0, 0.05 },
    };

    [SkippableTheory]
    [MemberData(nameof(Screens))]
    public void The_small_banner_shows_in_its_corner_of_the_menu_and_not_in_a_level(string steps, int width, int height, double least, double most)
    {
        var picture = Shoot("[ " + steps + " ]", width, height);
        double white = picture.Share(Area(BannerCorner, width, height), White, 4);
        Assert.InRange(white, least, most);
    }

    [SkippableFact]
    public void A_rewarded_video_asked_for_in_the_shop_covers_the_screen()
    {
        var picture = Shoot("""[ { "wait": 2.5 }, { "press": "MainScript.Shop" }, { "wait": 1 }, { "press": "CreditVideoAdd2.ShowRewardAd" }, { "wait": 2 } ]""", 1280, 720);
        // The test ad's cream card sits in the middle of the screen, over the shop.
        Assert.True(picture.Share(Area((new(300, 200), new(980, 420)), 1280, 720), Cream, 4) > 0.4, "no rewarded video over the shop");
    }

    private Picture Shoot(string script, int width, int height)
    {
        Fixture.RequireDisplay();
        var folder = Fixture.NewFolder($"ads-{width}x{height}");
        var file = Path.Combine(folder, "steps.json");
        File.WriteAllText(file, script);
        var shot = Path.Combine(folder, "shot.png");
        var run = Fixture.Run(["--fixed-step", $"{1f / 60:R}", "--size", $"{width}x{height}", "--script", file, "--screenshot", shot]);
        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Empty(run.LogErrors);
        return Picture.Load(shot);
    }

    private static SKRectI Area((Vector2 Min, Vector2 Max) design, int width, int height)
    {
        var (x0, y0) = Design.ToWindow(design.Min, width, height);
        var (x1, y1) = Design.ToWindow(design.Max, width, height);
        return new SKRectI(x0, y0, x1, y1);
    }
}
