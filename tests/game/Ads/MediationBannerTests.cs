/*
 * Checks the mediation manager's two banner views by comparing its flags, statuses and messages
 * with what the SDK's views report and how the plates in the scene are laid out. Each case builds
 * its own MediationRig and usually starts the SDK, creates a view through IsBannerLoaded, then
 * shows it through ShowBanner. That order matters, because with the SDK started a show of a view
 * not yet created only creates it. Starting and loading finish as rig.Seconds moves the clock on.
 * The manager's showing flags record what is meant to be on screen, so they can stay true while a
 * view is hidden by lost focus.
 */
using System.Numerics;
using TreatmentRoom.Ads;
using TreatmentRoom.Engine;
using static TreatmentRoom.Game.AdsManager_Applovin;

namespace TreatmentRoom.Game.Tests.Ads;

/// <summary>The small banner and the MREC: created once, then shown, moved and hidden, one at a time through
/// <see cref="AdsManager_Applovin.ShowBanner"/>, with their background plates laid out by position, and hidden and
/// restored across focus changes.</summary>
public class MediationBannerTests
{
    private const string BannerBG = MediationRig.Manager + "/BannerBGParent/BannerBG";
    private const string MRecBG = MediationRig.Manager + "/BannerBGParent/MRecBG";

    /// <summary>
    /// Asks the SDK's view and not the manager's flag, so a test can hold the two against each
    /// other where they are meant to differ.
    /// </summary>
    private static bool Showing(MediationAdView view, string unit, out MediationPosition at) => view.IsShowing(unit, out at);

    /// <summary>
    /// Returns plate position, plate anchor, label position and label anchor, in that order;
    /// expected tuples must follow it. One anchor stands for both corners only because the asserts
    /// first prove that minimum and maximum are equal, so a stretched rectangle fails here.
    /// </summary>
    private static (Vector2 Pos, Vector2 Anchor, Vector2 TxtPos, Vector2 TxtAnchor) Layout(MediationRig rig, string path)
    {
        var bg = rig.Get<RectTransform>(path);
        var txt = rig.Get<RectTransform>(path + "/AdTxt");
        Assert.Equal(bg.AnchorMin, bg.AnchorMax);
        Assert.Equal(txt.AnchorMin, txt.AnchorMax);
        return (bg.AnchoredPosition, bg.AnchorMin, txt.AnchoredPosition, txt.AnchorMin);
    }

    [Fact]
    public void The_first_show_with_the_sdk_started_creates_the_banner_at_its_last_position_and_the_second_shows_it()
    {
        using var rig = new MediationRig();
        rig.StartSdk();
        // No position is given, so the manager's last one is used, which on a new rig is TopLeft,
        // as the message shows.
        rig.Ads.ShowBanner(BannerType.SmallBannerType);
        Assert.Equal(InitilizeStatus.Initilized, rig.Ads.initilizeBannerStatus);
        Assert.Contains("Creating Banner :TopLeft", rig.Messages);
        Assert.False(rig.Ads.isBannerShowing);
        // Time does not turn the first request into a show: with the SDK already started, that
        // request creates the banner and is then spent.
        rig.Seconds(0.2f);
        Assert.False(Showing(rig.Sdk.Banner, rig.Ads.BannerID, out _));
        // Asking for Centered does not move the banner; it appears at TopLeft, where it was
        // created.
        rig.Ads.ShowBanner(BannerType.SmallBannerType, BannerPosition.Centered);
        Assert.True(Showing(rig.Sdk.Banner, rig.Ads.BannerID, out var at));
        Assert.Equal(MediationPosition.TopLeft, at);
        Assert.Equal("Show Banner :TopLeft", rig.Messages[^1]);
    }

    [Fact]
    public void A_show_before_the_start_starts_the_sdk_then_creates_and_shows_the_banner_with_its_plate()
    {
        using var rig = new MediationRig();
        rig.Ads.ShowBanner(BannerType.SmallBannerType, BannerPosition.BottomCenter);
        // Unlike a show after the start, this one is remembered in the flag while the SDK starts,
        // so creation is followed by the show without a second request.
        Assert.True(rig.Ads.smallBannerShowingResultBeforeAction);
        Assert.Equal(InitilizeStatus.Initilizing, rig.Ads.initilizeSDKStatus);
        rig.Seconds(0.2f);
        Assert.True(Showing(rig.Sdk.Banner, rig.Ads.BannerID, out var at));
        Assert.Equal(MediationPosition.BottomCenter, at);
        Assert.True(rig.Ads.isBannerShowing);
        Assert.True(rig.Object(BannerBG).ActiveSelf);
        // These are the same numbers as the small banner's BottomCenter row in Plates, so a change
        // to that layout has to be made in both places.
        Assert.Equal((new Vector2(0, 60), new Vector2(0.5f, 0), new Vector2(0, -10), new Vector2(0, 1)), Layout(rig, BannerBG));
    }

    [Fact]
    public void A_hide_before_the_start_has_ended_lets_the_banner_be_created_but_not_shown()
    {
        using var rig = new MediationRig();
        rig.Ads.ShowBanner(BannerType.SmallBannerType, BannerPosition.BottomCenter);
        // Withdraws only the remembered wish to show. The start goes on and still creates the
        // banner at BottomCenter, ready for a later request.
        rig.Ads.HideBanners();
        Assert.False(rig.Ads.smallBannerShowingResultBeforeAction);
        rig.Seconds(0.3f);
        Assert.Equal(InitilizeStatus.Initilized, rig.Ads.initilizeBannerStatus);
        Assert.Contains("Creating Banner :BottomCenter", rig.Messages);
        Assert.False(Showing(rig.Sdk.Banner, rig.Ads.BannerID, out _));
        Assert.False(rig.Ads.isBannerShowing);
    }

    [Fact]
    public void The_mrec_takes_the_small_banners_place_for_good()
    {
        using var rig = new MediationRig();
        rig.StartSdk();
        // Called for its side effect, the creation of the view; the answer is not needed. Without
        // it the ShowBanner below would only create the small banner, and the flag check after it
        // would fail.
        rig.Ads.IsBannerLoaded(BannerType.SmallBannerType);
        rig.Ads.IsBannerLoaded(BannerType.LargeBannerType);
        rig.Seconds(0.2f);
        rig.Ads.ShowBanner(BannerType.SmallBannerType, BannerPosition.TopRight);
        Assert.True(rig.Ads.isBannerShowing);

        rig.Ads.ShowBanner(BannerType.LargeBannerType, BannerPosition.BottomLeft);
        // The flag is cleared along with the view, so nothing marks the small banner for return.
        // Losing focus, by contrast, hides the view and keeps the flag.
        Assert.False(rig.Ads.isBannerShowing);
        Assert.False(Showing(rig.Sdk.Banner, rig.Ads.BannerID, out _));
        Assert.False(rig.Object(BannerBG).ActiveSelf);
        Assert.True(Showing(rig.Sdk.Mrec, rig.Ads.MRecID, out var at));
        Assert.Equal(MediationPosition.BottomLeft, at);
        Assert.True(rig.Object(MRecBG).ActiveSelf);
        Assert.Equal((new Vector2(150, 250), new Vector2(0, 0), new Vector2(-150, -10), new Vector2(0.5f, 1)), Layout(rig, MRecBG));
        // Pins the order as well as the texts: the small banner is hidden before the MREC is
        // shown.
        Assert.Equal(["Hide Banner", "Show MRec :BottomLeft"], rig.Messages.TakeLast(2));
    }

    /// <summary>
    /// After type and position come four pairs: plate position, plate anchor, label position, label
    /// anchor. For the small banner at BottomLeft, 150, 60 with anchor 0, 0 puts the plate 150
    /// right of and 60 above the bottom left corner; -20, -10 with anchor 1, 1 puts the label 20
    /// left of and 10 below the plate's top right corner. Bottom rows differ from top rows in the
    /// plate's height, 60 or 250 by type, and in the label's anchor, which changes from the plate's
    /// lower edge to its upper one.
    /// </summary>
    public static TheoryData<BannerType, BannerPosition, float, float, float, float, float, float, float, float> Plates => new()
    {
        { BannerType.SmallBannerType, BannerPosition.TopLeft, 150, 0, 0, 1, -20, 0, 1, 0 },
        { BannerType.SmallBannerType, BannerPosition.TopCenter, 0, 0, 0.5f, 1, 0, 0, 0, 0 },
        { BannerType.SmallBannerType, BannerPosition.TopRight, -150, 0, 1, 1, 0, 0, 0, 0 },
        { BannerType.SmallBannerType, BannerPosition.BottomLeft, 150, 60, 0, 0, -20, -10, 1, 1 },
        { BannerType.SmallBannerType, BannerPosition.BottomCenter, 0, 60, 0.5f, 0, 0, -10, 0, 1 },
        { BannerType.SmallBannerType, BannerPosition.BottomRight, -150, 60, 1, 0, 0, -10, 0, 1 },
        { BannerType.LargeBannerType, BannerPosition.TopLeft, 150, 0, 0, 1, -150, 0, 0.5f, 0 },
        { BannerType.LargeBannerType, BannerPosition.TopCenter, 0, 0, 0.5f, 1, -150, 0, 0.5f, 0 },
        { BannerType.LargeBannerType, BannerPosition.TopRight, -150, 0, 1, 1, -150, 0, 0.5f, 0 },
        { BannerType.LargeBannerType, BannerPosition.BottomLeft, 150, 250, 0, 0, -150, -10, 0.5f, 1 },
        { BannerType.LargeBannerType, BannerPosition.BottomCenter, 0, 250, 0.5f, 0, -150, -10, 0.5f, 1 },
        { BannerType.LargeBannerType, BannerPosition.BottomRight, -150, 250, 1, 0, -150, -10, 0.5f, 1 },
    };

    [Theory]
    [MemberData(nameof(Plates))]
    public void Each_position_lays_out_the_plate_and_its_label_by_the_table_and_the_middle_ones_keep_the_last_layout(
        BannerType type, BannerPosition position, float x, float y, float ax, float ay, float tx, float ty, float tax, float tay)
    {
        using var rig = new MediationRig();
        rig.StartSdk();
        // Creating the view is enough for the show that follows; no time passes here for an ad to
        // load.
        rig.Ads.IsBannerLoaded(type);
        var plate = type == BannerType.SmallBannerType ? BannerBG : MRecBG;
        var expected = (new Vector2(x, y), new Vector2(ax, ay), new Vector2(tx, ty), new Vector2(tax, tay));

        rig.Ads.ShowBanner(type, position);
        Assert.Equal(expected, Layout(rig, plate));
        Assert.True(rig.Object(plate).ActiveSelf);

        // The view itself moves to the middle position while its plate and label keep the layout
        // of the row shown before. Both positions run on the same rig, so the second also proves
        // that the first left the layout alone.
        foreach (var middle in new[] { BannerPosition.CenterLeft, BannerPosition.CenterRight })
        {
            rig.Ads.ShowBanner(type, middle);
            var view = type == BannerType.SmallBannerType ? rig.Sdk.Banner : rig.Sdk.Mrec;
            Assert.True(Showing(view, type == BannerType.SmallBannerType ? rig.Ads.BannerID : rig.Ads.MRecID, out var at));
            // The cast holds only while BannerPosition and MediationPosition give the same number
            // to the same place; renumbering one of them breaks this check.
            Assert.Equal((MediationPosition)(int)middle, at);
            Assert.Equal(expected, Layout(rig, plate));
        }
    }

    [Fact]
    public void A_middle_position_before_any_row_lays_the_plate_out_at_zero()
    {
        using var rig = new MediationRig();
        rig.StartSdk();
        rig.Ads.IsBannerLoaded(BannerType.SmallBannerType);
        // A value that no layout uses, so the zero found afterwards must have been written by the
        // show and cannot be left over from the scene.
        rig.Get<RectTransform>(BannerBG).AnchoredPosition = new Vector2(77, 77);
        rig.Ads.ShowBanner(BannerType.SmallBannerType, BannerPosition.CenterLeft);
        // With no earlier row to keep, the anchors go to zero together with the positions, for the
        // label as for the plate.
        Assert.Equal((Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero), Layout(rig, BannerBG));
    }

    [Fact]
    public void Positions_outside_the_nine_show_the_banner_top_centre_and_the_mrec_top_left()
    {
        using var rig = new MediationRig();
        rig.StartSdk();
        rig.Ads.IsBannerLoaded(BannerType.SmallBannerType);
        rig.Ads.IsBannerLoaded(BannerType.LargeBannerType);
        // C# lets any number be cast to an enum, so the manager can be handed a position it has no
        // name for. The two views fall back differently: TopCenter for the small banner here,
        // TopLeft for the MREC below.
        rig.Ads.ShowBanner(BannerType.SmallBannerType, (BannerPosition)9);
        Assert.True(Showing(rig.Sdk.Banner, rig.Ads.BannerID, out var banner));
        Assert.Equal(MediationPosition.TopCenter, banner);
        rig.Ads.ShowBanner(BannerType.LargeBannerType, (BannerPosition)9);
        Assert.True(Showing(rig.Sdk.Mrec, rig.Ads.MRecID, out var mrec));
        Assert.Equal(MediationPosition.TopLeft, mrec);
        // An unknown banner type is ignored without hiding anything, so the MREC shown just before
        // still counts as showing.
        rig.Ads.ShowBanner((BannerType)2, BannerPosition.BottomLeft);
        Assert.True(rig.Ads.isMRecShowing);
    }

    [Theory]
    [InlineData(BannerType.SmallBannerType)]
    [InlineData(BannerType.LargeBannerType)]
    public void Asking_whether_a_view_is_loaded_creates_it_and_answers_by_the_sdks_last_event(BannerType type)
    {
        using var rig = new MediationRig();
        // The first question answers false and, as a side effect, starts the SDK.
        Assert.False(rig.Ads.IsBannerLoaded(type));
        // Before the start, the creation is the start's follow-up.
        Assert.Equal(InitilizeStatus.Initilizing, rig.Ads.initilizeSDKStatus);
        // The two waits keep created and loaded apart. After 0.15 s the start is over and the view
        // exists, but its ad has not come; a further 0.2 s brings it. A longer first wait could
        // let the ad in early and break the second False.
        rig.Seconds(0.15f);
        Assert.Equal(InitilizeStatus.Initilized, type == BannerType.SmallBannerType ? rig.Ads.initilizeBannerStatus : rig.Ads.initilizeMRecStatus);
        Assert.False(rig.Ads.IsBannerLoaded(type));
        rig.Seconds(0.2f);
        Assert.True(rig.Ads.IsBannerLoaded(type));
        Assert.Contains(type == BannerType.SmallBannerType ? "Banner Loaded." : "MRec Loaded", rig.Messages);
        // Asked while a real view is loaded, so the answer for an unknown type is not borrowed
        // from either view.
        Assert.False(rig.Ads.IsBannerLoaded((BannerType)5));
    }

    [Fact]
    public void A_load_failure_clears_the_loaded_flag_and_a_later_show_still_shows_the_view()
    {
        using var rig = new MediationRig();
        rig.StartSdk();
        // Has to be set before the view is created, because the creation already asks for the
        // first ad.
        rig.Sdk.Network[AdFormat.Banner].FillRate = 0;
        rig.Ads.IsBannerLoaded(BannerType.SmallBannerType);
        rig.Seconds(0.2f);
        Assert.False(rig.Ads.isBannerLoaded);
        Assert.Contains("Banner Failed to Load. error: NoFill", rig.Messages);
        // A show needs a view that was created, not one that has an ad, so it goes through after
        // the failed load.
        rig.Ads.ShowBanner(BannerType.SmallBannerType);
        Assert.True(rig.Ads.isBannerShowing);
    }

    // Each view's operations as the manager names them: creation, show, hide.
    public static TheoryData<BannerType, string, string, string> ViewOperations => new()
    {
        { BannerType.SmallBannerType, "InitializeBannerAds", "ShowSmallBanner", "HideSmallBanner" },
        { BannerType.LargeBannerType, "InitializeMRecAds", "ShowLargeBanner", "HideLargeBanner" },
    };

    /// <summary>
    /// Two rigs are needed: a failed creation leaves no view on which show and hide could be tried,
    /// so those run on a second rig where the creation succeeded.
    /// </summary>
    [Theory]
    [MemberData(nameof(ViewOperations))]
    public void A_failing_sdk_call_is_said_under_the_views_own_operation_and_a_failed_creation_is_not_tried_again(
        BannerType type, string create, string show, string hide)
    {
        using (var rig = new MediationRig())
        {
            rig.StartSdk();
            rig.Sdk.Network.FailCall("Create");
            Assert.False(rig.Ads.IsBannerLoaded(type));
            // Asked a second time on purpose. The failed creation left the status at Initilizing,
            // and the single warning below proves that this call made no new attempt.
            Assert.False(rig.Ads.IsBannerLoaded(type));
            Assert.Equal(InitilizeStatus.Initilizing, type == BannerType.SmallBannerType ? rig.Ads.initilizeBannerStatus : rig.Ads.initilizeMRecStatus);
            Assert.Single(rig.Warnings, w => w.Contains($"Applovin Log : {create}: ", StringComparison.Ordinal));
        }
        using (var rig = new MediationRig())
        {
            rig.StartSdk();
            rig.Ads.IsBannerLoaded(type);
            // The show places the view before it is seen, so a failing Move is reported under the
            // name of the show operation, not under its own.
            rig.Sdk.Network.FailCall("Move");
            rig.Sdk.Network.FailCall("Hide");
            rig.Ads.ShowBanner(type, BannerPosition.BottomLeft);
            // Each type has its own public hide method, and the warning carries the name of the
            // operation behind it.
            if (type == BannerType.SmallBannerType) rig.Ads.HideBanners();
            else rig.Ads.HideLargeBanners();
            // Collection demands exactly these two warnings in this order, so a failure that is
            // reported twice, or any further warning, fails the test.
            Assert.Collection(rig.Warnings,
                w => Assert.Contains($"Applovin Log : {show}: ", w, StringComparison.Ordinal),
                w => Assert.Contains($"Applovin Log : {hide}: ", w, StringComparison.Ordinal));
        }
    }

    /// <summary>
    /// Numbers 1 to 6 run through the top row and then the bottom row, left to right; the middle
    /// row has no number.
    /// </summary>
    [Theory]
    [InlineData(1, MediationPosition.TopLeft)]
    [InlineData(2, MediationPosition.TopCenter)]
    [InlineData(3, MediationPosition.TopRight)]
    [InlineData(4, MediationPosition.BottomLeft)]
    [InlineData(5, MediationPosition.BottomCenter)]
    [InlineData(6, MediationPosition.BottomRight)]
    public void The_mrec_test_numbers_pick_the_six_positions_and_zero_hides_it(int value, MediationPosition position)
    {
        using var rig = new MediationRig();
        rig.StartSdk();
        rig.Ads.IsBannerLoaded(BannerType.LargeBannerType);
        rig.Ads.TestMRecBG(value);
        Assert.True(Showing(rig.Sdk.Mrec, rig.Ads.MRecID, out var at));
        Assert.Equal(position, at);
        // One past the last number changes nothing: the MREC stays on screen where it was.
        rig.Ads.TestMRecBG(7);
        Assert.True(rig.Ads.isMRecShowing);
        Assert.Equal(position, rig.Sdk.Mrec.IsShowing(rig.Ads.MRecID, out var still) ? still : default);
        rig.Ads.TestMRecBG(0);
        Assert.False(rig.Ads.isMRecShowing);
        Assert.False(Showing(rig.Sdk.Mrec, rig.Ads.MRecID, out _));
        Assert.False(rig.Object(MRecBG).ActiveSelf);
    }

    [Fact]
    public void Without_plates_or_with_them_switched_off_the_view_shows_alone()
    {
        // The argument is a settings fragment that switches the plates off before the manager
        // runs. The plate object still exists in this half of the test and must stay inactive.
        using var rig = new MediationRig("\"isBannerBG\": false");
        rig.StartSdk();
        rig.Ads.IsBannerLoaded(BannerType.SmallBannerType);
        rig.Ads.ShowBanner(BannerType.SmallBannerType, BannerPosition.BottomLeft);
        Assert.True(rig.Ads.isBannerShowing);
        Assert.False(rig.Object(BannerBG).ActiveSelf);

        // The second half turns this round: plates are switched on, but their parent is gone from
        // the scene. The view must still move and show, and the missing objects must not be logged
        // as errors.
        rig.Ads.isBannerBG = true;
        rig.Runtime.Destroy(rig.Object(MediationRig.Manager + "/BannerBGParent"));
        rig.Ads.ShowBanner(BannerType.SmallBannerType, BannerPosition.TopLeft);
        Assert.True(Showing(rig.Sdk.Banner, rig.Ads.BannerID, out var at));
        Assert.Equal(MediationPosition.TopLeft, at);
        Assert.Empty(rig.Errors);
    }

    // Focus: (banner meant to show, MREC meant to show) → after losing focus, what is on screen; after regaining it.
    public static TheoryData<bool, bool, bool, bool> FocusCases => new()
    {
        { true, false, true, false },
        { false, true, false, true },
        // Both meant to show: only the small banner comes back.
        { true, true, true, false },
        { false, false, false, false },
    };

    /// <summary>
    /// The expected values follow one rule: the small banner returns if it was meant to show, and
    /// the MREC only if the small banner was not.
    /// </summary>
    [Theory]
    [MemberData(nameof(FocusCases))]
    public void Losing_focus_hides_the_views_meant_to_show_and_regaining_it_brings_one_back(bool banner, bool mrec, bool bannerBack, bool mrecBack)
    {
        using var rig = new MediationRig();
        rig.StartSdk();
        rig.Ads.IsBannerLoaded(BannerType.SmallBannerType);
        rig.Ads.IsBannerLoaded(BannerType.LargeBannerType);
        rig.Seconds(0.2f);
        // The MREC comes first, because the small banner's show below would otherwise be undone by
        // it.
        if (mrec) rig.Ads.ShowBanner(BannerType.LargeBannerType, BannerPosition.BottomRight);
        if (banner)
        {
            rig.Sdk.Banner.Show(rig.Ads.BannerID);
            rig.Ads.isBannerShowing = true;
            rig.Ads.ShowBanner(BannerType.SmallBannerType, BannerPosition.TopCenter);
            // ShowBanner allows one view at a time, so both can be meant to show only if the MREC
            // is put back by hand, in the SDK's view and in the manager's flag.
            if (mrec)
            {
                rig.Sdk.Mrec.Show(rig.Ads.MRecID);
                rig.Ads.isMRecShowing = true;
            }
        }

        rig.Runtime.SetFocus(false);
        Assert.False(Showing(rig.Sdk.Banner, rig.Ads.BannerID, out _));
        Assert.False(Showing(rig.Sdk.Mrec, rig.Ads.MRecID, out _));
        Assert.False(rig.Object(BannerBG).ActiveSelf);
        Assert.False(rig.Object(MRecBG).ActiveSelf);
        // The flags outlive the loss of focus. They are what tells the manager which view to bring
        // back, so clearing them on hiding would leave the screen empty afterwards.
        Assert.Equal((banner, mrec), (rig.Ads.isBannerShowing, rig.Ads.isMRecShowing));

        rig.Runtime.SetFocus(true);
        Assert.Equal(bannerBack, Showing(rig.Sdk.Banner, rig.Ads.BannerID, out var bannerAt));
        Assert.Equal(mrecBack, Showing(rig.Sdk.Mrec, rig.Ads.MRecID, out var mrecAt));
        // The position is checked only for a view that is back. The view returns to the place it
        // had before focus was lost, not to a default.
        if (bannerBack) Assert.Equal(MediationPosition.TopCenter, bannerAt);
        if (mrecBack) Assert.Equal(MediationPosition.BottomRight, mrecAt);
        Assert.Equal(bannerBack, rig.Object(BannerBG).ActiveSelf);
        Assert.Equal(mrecBack, rig.Object(MRecBG).ActiveSelf);
    }

    [Fact]
    public void Saving_and_restoring_the_banner_status_brings_back_only_the_small_banner_when_both_were_meant_to_show()
    {
        using var rig = new MediationRig();
        rig.StartSdk();
        rig.Ads.IsBannerLoaded(BannerType.SmallBannerType);
        rig.Ads.IsBannerLoaded(BannerType.LargeBannerType);
        rig.Ads.ShowBanner(BannerType.SmallBannerType, BannerPosition.BottomLeft);
        // Set past the manager, since its own ShowBanner would take the small banner off.
        rig.Sdk.Mrec.Show(rig.Ads.MRecID);
        rig.Ads.isMRecShowing = true;

        // Saving hides both views but leaves their flags true, and restoring reads those flags;
        // the pair must therefore be called in this order.
        rig.Ads.SaveLastBannerStatus();
        Assert.False(Showing(rig.Sdk.Banner, rig.Ads.BannerID, out _));
        Assert.False(Showing(rig.Sdk.Mrec, rig.Ads.MRecID, out _));
        Assert.True(rig.Ads.isBannerShowing && rig.Ads.isMRecShowing);

        rig.Ads.LoadLastBannerStatus();
        Assert.True(Showing(rig.Sdk.Banner, rig.Ads.BannerID, out var at));
        Assert.Equal(MediationPosition.BottomLeft, at);
        // Restoring settles the double state: the MREC loses its flag too, so a later restore has
        // only the small banner to bring back.
        Assert.False(rig.Ads.isMRecShowing);
        Assert.False(Showing(rig.Sdk.Mrec, rig.Ads.MRecID, out _));
    }

    [Fact]
    public void A_full_screen_ad_takes_the_banner_off_while_it_shows_and_gives_it_back_when_closed()
    {
        using var rig = new MediationRig();
        rig.StartSdk();
        rig.Ads.IsBannerLoaded(BannerType.SmallBannerType);
        rig.Ads.ShowBanner(BannerType.SmallBannerType, BannerPosition.TopLeft);
        // Set before the ad is loaded and shown. The 0.6 s wait further down outlasts this half
        // second, after which the close button can be tapped; raising one means raising the other.
        rig.Sdk.Network[AdFormat.AppOpen].Countdown = 0.5;
        rig.Ads.LoadAppOpen();
        rig.Seconds(0.2f);
        rig.Ads.ShowAppOpen();
        rig.Tick(2);
        // The full-screen ad takes focus from the game, so the banner goes the same way as in the
        // focus cases: hidden, with its flag kept.
        Assert.False(rig.Runtime.HasFocus);
        Assert.False(Showing(rig.Sdk.Banner, rig.Ads.BannerID, out _));
        Assert.True(rig.Ads.isBannerShowing);
        rig.Seconds(0.6f);
        rig.Tap("AdsCanvas/FullScreen/Close");
        // Gives the closing a couple of frames to reach the game before focus and banner are
        // checked.
        rig.Tick(2);
        Assert.True(rig.Runtime.HasFocus);
        Assert.True(Showing(rig.Sdk.Banner, rig.Ads.BannerID, out var at));
        Assert.Equal(MediationPosition.TopLeft, at);
    }
}
