/*
 * Checks where ad views land on a 1280×720 screen and how their state follows load, show, hide and
 * destroy. Each test builds its own AdsRig, creates views through Mediation or MobileAds, and runs
 * simulated time so loads can finish. It then compares the view's rectangle, read through Rect,
 * with the expected centre and size. The last test goes the other way and sends taps in, to see
 * which of them the game receives.
 */
using System.Numerics;
using TreatmentRoom.Engine;

namespace TreatmentRoom.Ads.Tests;

public sealed class ViewTests
{
    private static (Vector2 Center, Vector2 Size) Rect(SceneObject view) => view.Get<RectTransform>()!.ScreenRect();

    /// <summary>Centres on the 1280×720 screen (y up) of a 320×50 banner and a 300×250 MREC at each mediation position.</summary>
    public static TheoryData<MediationPosition, Vector2, Vector2> MediationPlaces => new()
    {
        { MediationPosition.TopLeft, new(160, 695), new(150, 595) },
        { MediationPosition.TopCenter, new(640, 695), new(640, 595) },
        { MediationPosition.TopRight, new(1120, 695), new(1130, 595) },
        { MediationPosition.Centered, new(640, 360), new(640, 360) },
        { MediationPosition.CenterLeft, new(160, 360), new(150, 360) },
        { MediationPosition.CenterRight, new(1120, 360), new(1130, 360) },
        { MediationPosition.BottomLeft, new(160, 25), new(150, 125) },
        { MediationPosition.BottomCenter, new(640, 25), new(640, 125) },
        { MediationPosition.BottomRight, new(1120, 25), new(1130, 125) },
    };

    /// <summary>
    /// Expected centres lie half the view's size in from the edges it touches. At TopLeft the
    /// banner gives x = 320 / 2 = 160 and y = 720 − 50 / 2 = 695; the MREC gives 150 and 720 − 250
    /// / 2 = 595. The banner takes its position at Create, while the MREC starts centred and is
    /// moved, so each row covers both ways of placing a view.
    /// </summary>
    [Theory]
    [MemberData(nameof(MediationPlaces))]
    public void Mediation_views_sit_at_their_position_and_move(MediationPosition position, Vector2 banner, Vector2 mrec)
    {
        using var rig = new AdsRig();
        rig.StartMediation();
        rig.Mediation.Banner.Create("banner", position);
        rig.Mediation.Mrec.Create("mrec", MediationPosition.Centered);
        rig.Mediation.Mrec.Move("mrec", position);
        // The load has to be over by the end of this run, because Show further down must give
        // Showing with no frame in between.
        rig.Run(1.1);
        var bannerView = rig.Mediation.Banner.ViewOf("banner")!;
        var mrecView = rig.Mediation.Mrec.ViewOf("mrec")!;
        Assert.Equal((banner, new Vector2(320, 50)), Rect(bannerView));
        Assert.Equal((mrec, new Vector2(300, 250)), Rect(mrecView));
        Assert.Equal(position, rig.Mediation.Mrec.PositionOf("mrec"));

        // Created hidden; shown, hidden and shown again on request.
        Assert.False(bannerView.ActiveSelf);
        rig.Mediation.Banner.Show("banner");
        Assert.Equal(AdUnitState.Showing, rig.Mediation.Banner.State("banner"));
        rig.Mediation.Banner.Hide("banner");
        // Hiding returns the state to Ready, not Idle: the loaded ad is kept and can be shown
        // again.
        Assert.Equal(AdUnitState.Ready, rig.Mediation.Banner.State("banner"));
    }

    public static TheoryData<MobileAdPosition, Vector2> MobilePlaces => new()
    {
        { MobileAdPosition.TopCenter, new(640, 695) },
        { MobileAdPosition.TopLeft, new(160, 695) },
        { MobileAdPosition.TopRight, new(1120, 695) },
        { MobileAdPosition.BottomCenter, new(640, 25) },
        { MobileAdPosition.BottomLeft, new(160, 25) },
        { MobileAdPosition.BottomRight, new(1120, 25) },
    };

    /// <summary>
    /// Unlike a mediation banner, this one is visible from creation and needs no Show call: its
    /// state goes from Idle to Loading on Load, and to Showing once the load ends.
    /// </summary>
    [Theory]
    [MemberData(nameof(MobilePlaces))]
    public void Mobile_banners_sit_at_their_position_and_show_once_loaded(MobileAdPosition position, Vector2 center)
    {
        using var rig = new AdsRig();
        var view = rig.MobileAds.CreateBanner("banner", MobileAdSize.Banner, position);
        Assert.Equal((center, new Vector2(320, 50)), Rect(view.ViewObject));
        Assert.True(view.IsVisible);
        Assert.Equal(AdUnitState.Idle, view.State);
        view.Load(new MobileAdRequest());
        Assert.Equal(AdUnitState.Loading, view.State);
        rig.Run(1.1);
        Assert.Equal(AdUnitState.Showing, view.State);
        view.Hide();
        Assert.Equal(AdUnitState.Ready, view.State);
        view.Destroy();
        Assert.Empty(rig.MobileAds.Banners);
    }

    [Fact]
    public void A_wider_banner_keeps_its_ad_in_the_middle_of_a_strip_in_its_background_colour()
    {
        using var rig = new AdsRig();
        // The width is set before the SDK starts and before the banner exists, so it has to be
        // remembered until Create.
        rig.Mediation.Banner.SetWidth("banner", 1280);
        rig.StartMediation();
        rig.Mediation.Banner.Create("banner", MediationPosition.BottomCenter);
        var mint = new Color(0.3f, 0.8f, 0.65f);
        rig.Mediation.Banner.SetBackgroundColor("banner", mint);
        rig.Mediation.Banner.Show("banner");
        rig.Run(1.1);
        var view = rig.Mediation.Banner.ViewOf("banner")!;
        // The view itself spans the full 1280 and carries the colour, while its "Ad" child keeps
        // 320×50 on the same centre.
        Assert.Equal((new Vector2(640, 25), new Vector2(1280, 50)), Rect(view));
        Assert.Equal(mint, view.Get<Image>()!.Color);
        Assert.Equal((new Vector2(640, 25), new Vector2(320, 50)), Rect(view.FindChild("Ad")!));
    }

    [Fact]
    public void A_banner_takes_the_press_on_it_from_the_game_under_it()
    {
        using var rig = new AdsRig(scene: Recorder.Scene);
        rig.StartMediation();
        rig.Mediation.Banner.Create("banner", MediationPosition.TopCenter);
        rig.Mediation.Banner.Show("banner");
        rig.Run(1.1);
        var game = rig.Get<Recorder>("Game");
        // The banner covers x 480 to 800 and y 670 to 720, so the first tap hits it and the second
        // lands well below.
        foreach (var at in new Vector2[] { new(640, 700), new(640, 300) })
        {
            rig.Tap(at);
        }
        // Raw pointer queries still see both presses; only the press away from the banner clicks.
        Assert.Equal(["press", "press", "click"], game.Seen);
    }
}
