/*
 * Plays scripted step lists through GameRun from the Loader scene, then inspects the running scene
 * for banners and buttons. The step constants are comma-joined fragments without outer brackets,
 * each building on the one before, so the brackets are added only where a list is run. The theory
 * takes one screen per row and compares the banner's screen rectangle with those of the visible
 * buttons. The other test goes on into Level1 and expects no visible banner and no full-screen
 * overlay, first in play and again after a pause and resume.
 */
using System.Numerics;
using TreatmentRoom.Ads;
using TreatmentRoom.Engine;

namespace TreatmentRoom.Game.Tests.Ads;

/// <summary>Every screen and panel that shows the small banner keeps its buttons out from under it.</summary>
public class BannerPlacementTests
{
    private const string ToMenu = """{ "scene": "MainScene" }, { "wait": 2.5 }""";
    private const string ToPatients = ToMenu + """, { "press": "MainScript.Play" }, { "scene": "CharacterSelection" }, { "wait": 1 }""";
    private const string ToLevels = ToPatients + """, { "press": "PatientSelect.Select_Patient1" }, { "scene": "LevelSelection" }, { "wait": 1 }""";

    /// <summary>
    /// Starts with a comma because it is appended to ToLevels, whose last step carries none.
    /// </summary>
    private const string LevelOneAndAPrizeVideo = """
        , { "press": "ScrollPatient.TASK_Selection", "arg": "Level1" }, { "scene": "Level1" }, { "treat": "all" }, { "wait": 1 },
          { "press": "CreditVideoAdd.ShowRewardAd" }, { "wait": 11 }, { "key": "Escape" }, { "wait": 1 }
        """;

    /// <summary>
    /// The first value only names the row in the test output; the second is the whole path from the
    /// first scene, so no row depends on another.
    /// </summary>
    public static TheoryData<string, string> Screens() => new()
    {
        { "menu", ToMenu },
        { "menu, settings", ToMenu + """, { "press": "MainScript.Setting" }, { "wait": 1 }""" },
        { "menu, gift", ToMenu + """, { "press": "MainScript.Gift_Yes" }, { "wait": 1 }""" },
        { "menu, quit", ToMenu + """, { "press": "MainScript.Quit" }, { "wait": 1 }""" },
        { "menu, shop", ToMenu + """, { "press": "MainScript.Shop" }, { "wait": 1 }""" },
        { "menu, grown-ups' question", ToMenu + """, { "press": "ParentGate.Rate" }, { "wait": 1 }""" },
        { "patients", ToPatients },
        { "patients, shop gems", ToPatients + """, { "press": "CredtScript.Shop_Gem" }, { "wait": 1 }""" },
        { "patients, purchase", ToPatients + """, { "swipe": -300 }, { "wait": 0.5 }, { "press": "CharactersScript.Buy_2" }, { "wait": 1 }""" },
        { "levels", ToLevels },
        { "levels, shop", ToLevels + """, { "press": "CredtScript.Shop_Gold" }, { "wait": 1 }""" },
        { "level complete, after a prize video", ToLevels + LevelOneAndAPrizeVideo },
    };

    [Theory]
    [MemberData(nameof(Screens))]
    public void No_button_lies_under_the_small_banner(string screen, string steps)
    {
        using var run = new GameRun("Loader");
        run.Prefs.SetInt(StoredKeys.Gold, 1000);
        run.Run("[ " + steps + " ]");

        // SingleOrDefault gives null when no banner is active and throws when two are, so a
        // doubled banner fails here too.
        var banner = run.Runtime.Find("AdsCanvas/Views")!.Children.SingleOrDefault(v => v.Name.StartsWith("MobileBanner") && v.ActiveInHierarchy);
        Assert.True(banner is not null, $"{screen}: no small banner shows");
        var (bc, bs) = banner!.Get<RectTransform>()!.ScreenRect();
        // Buttons of the ad layer itself are left out, as are disabled ones and those outside the
        // screen. The paths are kept so that a failure names the buttons.
        var under = run.Runtime.Components.OfType<Button>()
            .Where(b => b.IsActiveAndEnabled && !b.Owner.Path.StartsWith("AdsCanvas") && UiSystem.IsOnScreen(b))
            .Where(b => Overlap(b.Owner.Get<RectTransform>()!.ScreenRect(), (bc, bs)))
            .Select(b => b.Owner.Path);
        Assert.Empty(under);
    }

    [Fact]
    public void Nothing_is_advertised_while_a_level_is_played_or_paused()
    {
        using var run = new GameRun("Loader");
        run.Run("[ " + ToLevels + """, { "press": "ScrollPatient.TASK_Selection", "arg": "Level1" }, { "scene": "Level1" }, { "wait": 1 } ]""");
        // DoesNotContain passes on an empty list, so this first proves that there are banners
        // which had to be hidden.
        Assert.True(MobileAdsSdk.Of(run.Runtime).Banners.Count > 0, "the menus showed no banner to hide");
        Assert.DoesNotContain(MobileAdsSdk.Of(run.Runtime).Banners, b => b.IsVisible);
        Assert.Null(Overlay(run));

        run.Run("""[ { "treat": 2 }, { "press": "GAME_PANELS.Pause" }, { "wait": 1 }, { "press": "GAME_PANELS.Resume" }, { "wait": 1 } ]""");
        Assert.DoesNotContain(MobileAdsSdk.Of(run.Runtime).Banners, b => b.IsVisible);
        Assert.Null(Overlay(run));
    }

    /// <summary>
    /// Gives null both when the overlay does not exist and when it exists but is inactive.
    /// </summary>
    private static SceneObject? Overlay(GameRun run) =>
        run.Runtime.Find("AdsCanvas/FullScreen") is { ActiveInHierarchy: true } overlay ? overlay : null;

    /// <summary>
    /// Compares doubled centre distances with summed sizes, which saves halving both. Widths 100
    /// and 60 with centres 80 apart give 160 &lt; 160, so edges that only touch do not overlap; at
    /// 79 apart, 158 &lt; 160 does, provided the vertical axis overlaps as well.
    /// </summary>
    private static bool Overlap((Vector2 Center, Vector2 Size) a, (Vector2 Center, Vector2 Size) b) =>
        MathF.Abs(a.Center.X - b.Center.X) * 2 < a.Size.X + b.Size.X && MathF.Abs(a.Center.Y - b.Center.Y) * 2 < a.Size.Y + b.Size.Y;
}
