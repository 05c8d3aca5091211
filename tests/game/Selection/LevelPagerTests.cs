/*
 * Drives a ScrollPatient pager of ten cards inside a PagerRig, frame by frame, and checks how it
 * turns pages, eases, scales cards, recognises taps and moves by itself to a requested page. Most
 * tests let the strip settle first, because a stored next level starts an automatic move on entry;
 * then they play touches and read the pager's fields and the card positions. The counter is the
 * zero-based page in focus, and the strip rests at minus counter times PageStep. Rows of theory
 * data carry a name that serves only to label the case.
 */
using System.Numerics;
using TreatmentRoom.Engine;

namespace TreatmentRoom.Game.Tests.Selection;

public class LevelPagerTests
{
    private const int Cards = 10;

    /// <summary>
    /// Without a next level the store is left unfilled, which differs from storing 0. A stored
    /// level is also how other tests begin on a chosen page, by letting the entry move carry the
    /// pager there.
    /// </summary>
    private static PagerRig<ScrollPatient> Rig(int? nextLevel = null, TextWriter? log = null) =>
        new(Cards, store: nextLevel is { } n ? s => s.SetInt(StoredKeys.NextLevel, n) : null, log: log);

    /// <summary>
    /// The value of pageCount depends on the last direction: it is counter + 1 after a move to the
    /// right and equals counter after one to the left. Page 1 therefore gives 2 when reached by
    /// next, but 1 when reached by previous.
    /// </summary>
    private static void AssertPage(PagerRig<ScrollPatient> rig, int counter, int pageCount, string side)
    {
        Assert.Equal(counter, rig.Pager.counter);
        Assert.Equal(pageCount, rig.Pager.pageCount);
        Assert.Equal(side, rig.Pager.side);
    }

    // Gestures start on the first card at rest; "P" press, "H" held, "R" release, "I" idle; y is the
    // middle of the screen unless given. The threshold is 30 px, the band 86.4 < y < 576.
    public static TheoryData<string, int, string, int, int, string, float> Gestures => new()
    {
        { "short drag eases back", 0, "P640 H620 R620", 0, 1, "right", 0 },
        { "drag past the threshold turns", 0, "P640 H609 R609", 1, 2, "right", -PagerRig<ScrollPatient>.PageStep },
        { "drag of exactly the threshold stays put", 0, "P640 H610 R610", 0, 1, "right", -30 },
        { "one page per press however far", 0, "P640 H600 H300 H0 R0", 1, 2, "right", -PagerRig<ScrollPatient>.PageStep },
        { "two swipes turn two pages", 0, "P640 H600 R600 P640 H600 R600", 2, 3, "right", -2 * PagerRig<ScrollPatient>.PageStep },
        { "next then previous", 0, "P640 H600 R600 P640 H680 R680", 0, 0, "left", 0 },
        { "previous on a left-side focus", 0, "P640 H600 R600 P640 H600 R600 P640 H680 R680", 1, 1, "left", -PagerRig<ScrollPatient>.PageStep },
        { "next after a previous", 0, "P640 H600 R600 P640 H600 R600 P640 H680 R680 P640 H600 R600", 2, 3, "right", -2 * PagerRig<ScrollPatient>.PageStep },
        { "previous on the first page bounces", 0, "P640 H671 R671", 0, 0, "left", 0 },
        { "second bounce changes nothing", 0, "P640 H671 R671 P640 H671 R671", 0, 0, "left", 0 },
        { "vertical drag", 0, "P640,200 H640,500 R640,500", 0, 1, "right", 0 },
        { "press in the bottom 12 %", 0, "P640,86 H400,86 R400,86", 0, 1, "right", 0 },
        { "press just above the bottom band", 0, "P640,87 H600,87 R600,87", 1, 2, "right", -PagerRig<ScrollPatient>.PageStep },
        { "press in the top 20 %", 0, "P640,576 H400,576 R400,576", 0, 1, "right", 0 },
        { "press just below the top band", 0, "P640,575 H600,575 R600,575", 1, 2, "right", -PagerRig<ScrollPatient>.PageStep },
        { "next on the last page eases back", 9, "P640 H500 R500", 9, 10, "right", -9 * PagerRig<ScrollPatient>.PageStep },
        { "previous from the last page", 9, "P640 H700 R700", 8, 8, "left", -8 * PagerRig<ScrollPatient>.PageStep },
        // Mended: a press released below the threshold used to stay armed, so the next press, even
        // on a button at the top, dragged the strip from the old press-start x.
        { "armed press left over, then a press at the top", 0, "P640 H630 R630 P100,650 H100,650 R100,650", 0, 1, "right", 0 },
        { "armed press left over, then a press at the bottom", 0, "P640 H650 R650 P1200,40 H1200,40 R1200,40", 0, 1, "right", 0 },
        { "exact-threshold press left over, then a press at the top", 0, "P640 H610 R610 P100,650 H100,650 R100,650", 0, 1, "right", -30 },
    };

    [Theory]
    [MemberData(nameof(Gestures))]
    public void Gestures_turn_pages_by_the_rules(string gesture, int nextLevel, string frames, int counter, int pageCount, string side, float restOffset)
    {
        _ = gesture;
        using var rig = Rig(nextLevel);
        // Settling first lets the entry move finish, so the rows with next level 9 begin on the
        // last card while the others begin on the first.
        rig.Settle();
        rig.Play(frames);
        rig.Tick();
        AssertPage(rig, counter, pageCount, side);

        rig.Settle();
        // Both the strip's own offset and each card's position are checked, since card i must sit
        // i steps to the right of the strip. The offset of -30 in the exact-threshold rows means
        // that the strip neither turns nor eases back.
        Assert.Equal(restOffset, rig.Pager.screenPosition, 0.01f);
        for (int i = 0; i < Cards; i++)
            Assert.Equal(restOffset + PagerRig<ScrollPatient>.PageStep * i, rig.Cards[i].AnchoredPosition.X, 0.01f);
    }

    [Fact]
    public void Page_turns_while_the_finger_is_down_and_the_rest_of_the_press_moves_nothing()
    {
        using var rig = Rig();
        rig.Settle();
        rig.Press(640);
        rig.Hold(620);
        // A drag of 20 px moves the strip along with the finger but stays under the 30 px
        // threshold, so the page does not change yet.
        Assert.Equal(-20, rig.Pager.screenPosition, 0.001f);
        AssertPage(rig, 0, 1, "right");

        rig.Hold(600);
        AssertPage(rig, 1, 2, "right");
        // The page turned at 40 px, with the finger still down. Swiping is now locked, and -40 is
        // kept as the point the easing starts from.
        Assert.False(rig.Pager.canSwipe);
        Assert.Equal(PagerRig<ScrollPatient>.PageStep, rig.Pager.lerpPage);
        Assert.Equal(-40, rig.Pager.lastScreenPosition, 0.001f);

        // The strip now eases toward page 1 whatever the finger does.
        rig.Hold(900);
        // One frame of easing covers Dt * 3 of the distance from -40 to the new card, which is a
        // twentieth at 60 frames a second. Had the strip followed the finger to 900, it would have
        // moved the other way.
        float eased = -40 + PagerRig<ScrollPatient>.Dt * 3 * (-PagerRig<ScrollPatient>.PageStep + 40);
        Assert.Equal(eased, rig.Pager.screenPosition, 0.01f);
    }

    [Fact]
    public void Release_below_the_threshold_jumps_back_to_rest_and_eases()
    {
        using var rig = Rig();
        rig.Settle();
        rig.Press(640);
        rig.Hold(620);
        rig.Release(620);
        // The release restarts the easing timer while the cards are still where the drag left
        // them. One frame later the strip is at 0; easing a twentieth of the way from -20 would
        // have left it at -19, so the return must start from the rest position.
        Assert.Equal(0, rig.Pager.lerpTimer);
        Assert.Equal(-20, rig.Cards[0].AnchoredPosition.X, 0.001f);
        rig.Tick();
        Assert.Equal(0, rig.Pager.screenPosition, 0.001f);
    }

    [Fact]
    public void Easing_stops_once_a_third_of_a_second_has_passed()
    {
        using var rig = Rig();
        rig.Settle();
        rig.Press(640);
        rig.Hold(600);
        rig.Release(600);
        // 20 frames of 1/60 s reach 0.333 s: the last of them no longer moves the strip.
        rig.Tick(18);
        float beforeLast = rig.Pager.screenPosition;
        Assert.True(rig.Pager.lerpTimer < 0.333f);
        rig.Tick();
        Assert.True(rig.Pager.lerpTimer >= 0.333f);
        Assert.Equal(beforeLast, rig.Pager.screenPosition);
        // Because the last frame moves nothing, the strip must already be on the card one frame
        // earlier.
        Assert.Equal(-PagerRig<ScrollPatient>.PageStep, rig.Pager.screenPosition, 0.01f);
    }

    [Theory]
    [MemberData(nameof(FrameLengths))]
    public void At_any_frame_length_each_frame_of_the_easing_nears_the_card_and_the_one_that_ends_it_is_on_it(string when, float dt)
    {
        _ = when;
        using var rig = Rig();
        rig.Settle();
        rig.Press(640);
        rig.Hold(600);
        rig.Release(600);
        const float card = -PagerRig<ScrollPatient>.PageStep;
        float before = rig.Pager.screenPosition;
        // Frame by frame: closer to the card or on it, never past it, and on it from the frame whose
        // time reaches the easing's third of a second.
        for (int frame = 0; frame < 20; frame++)
        {
            rig.Tick(1, dt);
            float now = rig.Pager.screenPosition;
            Assert.True(now <= before + 0.001f && now >= card - 0.001f, $"frame {frame}: {before} then {now}");
            if (rig.Pager.lerpTimer >= 0.333f) Assert.Equal(card, now, 0.01f);
            before = now;
        }
        Assert.Equal(card, rig.Cards[0].AnchoredPosition.X, 0.01f);
    }

    /// <summary>
    /// The focused card's size depends on the direction of the last move: 1.2 after set-up or a
    /// move to the next page, 1.3 after a move to the previous one. The bounce on the first page
    /// counts as a move to the previous page, although the counter stays at 0.
    /// </summary>
    public static TheoryData<string, string, float> Emphasis => new()
    {
        { "after set-up", "", 1.2f },
        { "after a move to the next page", "P640 H600 R600", 1.2f },
        { "after a move to the previous page", "P640 H600 R600 P640 H600 R600 P640 H680 R680", 1.3f },
        { "after the bounce at the first page", "P640 H680 R680", 1.3f },
    };

    [Theory]
    [MemberData(nameof(Emphasis))]
    public void Focused_card_grows_and_brightens_the_others_shrink_and_dim(string when, string frames, float focusScale)
    {
        _ = when;
        using var rig = Rig();
        rig.Settle();
        // The first row has no frames to play, so it checks the state that set-up alone produces.
        rig.Play(frames);
        rig.Settle();
        int focus = rig.Pager.counter;
        for (int i = 0; i < Cards; i++)
        {
            var scale = rig.Cards[i].Owner.Transform.LocalScale;
            float expected = i == focus ? focusScale : 0.7f;
            Assert.Equal(expected, scale.X, 0.001f);
            Assert.Equal(expected, scale.Y, 0.001f);
            Assert.Equal(expected, scale.Z, 0.001f);
            Assert.Equal(i == focus ? 1f : 0.5f, rig.Cards[i].Owner.Get<Image>()!.Color.A);
            Assert.Equal(i == focus, rig.Highlights[i].ActiveSelf);
        }
    }

    [Fact]
    public void Cards_come_to_rest_exactly_at_their_size_within_two_seconds()
    {
        // The comparison below is exact, with no tolerance. Covering a twelfth of the remaining
        // gap per frame would still leave about 0.000006 of the 0.2 after 120 frames, so the scale
        // has to land on its final value, and one more frame must not change it.
        using var rig = Rig();
        rig.Tick(120);
        var settled = rig.Cards.Select(c => c.Owner.Transform.LocalScale).ToArray();
        rig.Tick();
        for (int i = 0; i < Cards; i++)
        {
            float expected = i == rig.Pager.counter ? 1.2f : 0.7f;
            Assert.Equal(new Vector3(expected), settled[i]);
            Assert.Equal(settled[i], rig.Cards[i].Owner.Transform.LocalScale);
        }
    }

    [Fact]
    public void Scale_moves_a_twelfth_of_the_way_per_frame_at_60_fps()
    {
        // Cards start at scale 1. After one frame the focused card has gone 0.2 / 12 towards 1.2,
        // to about 1.0167, and its neighbour 0.3 / 12 towards 0.7, to 0.975.
        using var rig = Rig();
        rig.Tick();
        Assert.Equal(1 + (1.2f - 1) / 12, rig.Cards[0].Owner.Transform.LocalScale.X, 0.0001f);
        Assert.Equal(1 + (0.7f - 1) / 12, rig.Cards[1].Owner.Transform.LocalScale.X, 0.0001f);
    }

    [Fact]
    public void Focused_card_without_an_image_keeps_its_scale()
    {
        // The bare card replaces the first card before set-up runs. Its scale must stay at 1,
        // while the neighbour, which has an image, still shrinks as usual.
        using var rig = new PagerRig<ScrollPatient>(Cards, configure: (p, r) => p.introImages[0] = Bare(r));
        rig.Settle();
        Assert.Equal(1f, rig.Pager.introImages[0]!.Owner.Transform.LocalScale.X);
        Assert.Equal(0.7f, rig.Cards[1].Owner.Transform.LocalScale.X, 0.001f);
    }

    public static TheoryData<string, int, float, float> ImagesAddedLater => new()
    {
        // card that starts without an image, its scale and alpha once it has one and the strip settles
        { "the focused card", 0, 1.2f, 1f },
        { "another card", 1, 0.7f, 0.5f },
    };

    [Theory]
    [MemberData(nameof(ImagesAddedLater))]
    public void A_card_given_an_image_after_set_up_is_emphasised_like_the_others(string which, int card, float scale, float alpha)
    {
        _ = which;
        using var rig = new PagerRig<ScrollPatient>(Cards, configure: (p, r) => p.introImages[card] = Bare(r));
        // This first settle runs while the card has no image, so the pager cannot depend on images
        // it found at set-up alone.
        rig.Settle();
        var bare = rig.Pager.introImages[card]!.Owner;
        var image = new Image { Color = new Color(0.2f, 0.4f, 0.6f, 1) };
        bare.Add(image);
        rig.Settle();
        Assert.Equal(scale, bare.Transform.LocalScale.X, 0.001f);
        // Only the alpha may change; red, green and blue must keep the values they were given.
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, alpha), image.Color);
    }

    /// <summary>
    /// Makes a card with a size but no Image, and adds it to the rig's runtime so that the pager
    /// can position it like the others.
    /// </summary>
    private static RectTransform Bare(PagerRig<ScrollPatient> rig)
    {
        var rect = new RectTransform { SizeDelta = new System.Numerics.Vector2(400, 480) };
        rig.Runtime.CreateObject("BareCard").Add(rect);
        return rect;
    }

    /// <summary>
    /// Each array lists the counter after each successive frame. The repeated last value shows that
    /// the move has stopped, as in 3, which gives 1, 2, 3, 3.
    /// </summary>
    public static TheoryData<int?, int[]> AutomaticMoves => new()
    {
        { null, new[] { 0, 0 } },
        { 0, new[] { 0, 0 } },
        { 3, new[] { 1, 2, 3, 3 } },
        { 9, new[] { 1, 2, 3, 4, 5, 6, 7, 8, 9, 9 } },
        // Mended: a stored card past the last (completing level 10 stores 10) or below the first
        // used to request a page turn every frame forever.
        { 10, new[] { 1, 2, 3, 4, 5, 6, 7, 8, 9, 9, 9 } },
        { 250, new[] { 1, 2, 3, 4, 5, 6, 7, 8, 9, 9, 9 } },
        { -3, new[] { 0, 0 } },
    };

    [Theory]
    [MemberData(nameof(AutomaticMoves))]
    public void Entry_moves_one_page_per_frame_to_the_stored_next_level(int? nextLevel, int[] counters)
    {
        using var rig = Rig(nextLevel);
        foreach (int expected in counters)
        {
            rig.Tick();
            Assert.Equal(expected, rig.Pager.counter);
        }
        // The request must be cleared as well as the counter being right, since a request left
        // standing would go on asking for page turns. The direction stays right even when no page
        // was turned, which keeps pageCount at counter + 1.
        Assert.False(rig.Pager.goToDesiredPos);
        Assert.False(rig.Pager.isTapped);
        Assert.Equal(rig.Pager.counter + 1, rig.Pager.pageCount);
        Assert.Equal("right", rig.Pager.side);

        rig.Settle();
        Assert.Equal(-PagerRig<ScrollPatient>.PageStep * rig.Pager.counter, rig.Pager.screenPosition, 0.01f);
        // Limiting the target to the existing cards must not rewrite the store: 10 moves the pager
        // to page 9 but is still stored as 10.
        if (nextLevel is { } stored) Assert.Equal(stored, rig.Prefs().GetInt(StoredKeys.NextLevel));
    }

    // Mended: the easing covers a share of the way per frame that grows with the frame's length and
    // stops after a third of a second, so long frames (a window's first frames after a scene load)
    // left the strip resting beside its card.
    public static TheoryData<string, float> FrameLengths => new()
    {
        { "60 fps", 1f / 60 },
        { "30 fps", 1f / 30 },
        { "10 fps", 0.1f },
        { "the window's longest frame", 0.25f },
        { "one frame longer than the whole easing", 0.4f },
    };

    [Theory]
    [MemberData(nameof(FrameLengths))]
    public void The_strip_comes_to_rest_on_its_card_whatever_the_frame_length(string when, float dt)
    {
        _ = when;
        // Three page turns, one frame that ends the move, then just long enough to ease onto the card.
        int easeFrames = (int)MathF.Ceiling(0.334f / dt);
        using var rig = Rig(3);
        rig.Tick(4 + easeFrames, dt);
        Assert.Equal(3, rig.Pager.counter);
        Assert.Equal(-3 * PagerRig<ScrollPatient>.PageStep, rig.Pager.screenPosition, 0.01f);
        Assert.Equal(0, rig.Cards[3].AnchoredPosition.X, 0.01f);

        // A drag below the threshold must also ease back within the same number of frames, so long
        // frames are checked for the return as well as for a page turn.
        rig.Press(640);
        rig.Hold(620);
        rig.Release(620);
        rig.Tick(easeFrames, dt);
        Assert.Equal(0, rig.Cards[3].AnchoredPosition.X, 0.01f);
    }

    [Fact]
    public void A_press_at_the_top_during_the_automatic_move_does_not_drag_the_strip()
    {
        // The press itself is frame 1 of the automatic move, so the loop starts at frame 2 and
        // expects one page per frame up to page 5. At y = 650 the touch is above the swipe band,
        // which ends at 576, and must neither stop the move nor shift the strip.
        using var rig = Rig(5);
        rig.Press(100, 650);
        for (int frame = 2; frame <= 6; frame++)
        {
            rig.Hold(100, 650);
            Assert.Equal(Math.Min(frame, 5), rig.Pager.counter);
        }
        rig.Release(100, 650);
        rig.Settle();
        Assert.Equal(5, rig.Pager.counter);
        Assert.Equal(-5 * PagerRig<ScrollPatient>.PageStep, rig.Pager.screenPosition, 0.01f);
    }

    /// <summary>
    /// Each row gives the starting page, the requested page and the counter after each frame.
    /// Targets outside the strip stop at its ends: 15 stops at page 9 and -1 at page 0.
    /// </summary>
    public static TheoryData<int, int, int[]> ButtonMoves => new()
    {
        { 0, 2, new[] { 1, 2, 2 } },
        { 4, 1, new[] { 3, 2, 1, 1 } },
        { 8, 15, new[] { 9, 9 } },
        { 2, -1, new[] { 1, 0, 0 } },
    };

    [Theory]
    [MemberData(nameof(ButtonMoves))]
    public void GoToDesiredPos_moves_from_the_next_frame_on(int start, int target, int[] counters)
    {
        using var rig = Rig(start);
        rig.Settle();
        // The call only records the request; the first page turn comes with the next frame, which
        // is why the counters are read after each tick.
        rig.Pager.GoToDesiredPos(target);
        foreach (int expected in counters)
        {
            rig.Tick();
            Assert.Equal(expected, rig.Pager.counter);
        }
        Assert.False(rig.Pager.goToDesiredPos);
    }

    [Fact]
    public void GoToDesiredPos_to_the_page_in_focus_ends_at_once_and_clears_the_tap()
    {
        using var rig = Rig(3);
        rig.Settle();
        rig.Pager.GoToDesiredPos(3);
        // The call marks a tap straight away, and the next frame clears it together with the
        // request, even though no page has to turn.
        Assert.True(rig.Pager.isTapped);
        rig.Tick();
        Assert.False(rig.Pager.goToDesiredPos);
        Assert.False(rig.Pager.isTapped);
        Assert.Equal(3, rig.Pager.counter);
    }

    /// <summary>
    /// The last two values differ on purpose: the first is the tap flag at the end, the second
    /// whether a tap was logged at any point. A tap followed by a sideways drag ends with the flag
    /// cleared but the tap still in the log. A movement of 36 px is still a tap and 37 px is not,
    /// while an upward drag leaves the flag as it was.
    /// </summary>
    public static TheoryData<string, string, bool, bool> Taps => new()
    {
        { "press and release in place", "P640,300 R640,300", true, true },
        { "within 36 px on both axes", "P640,300 H676,336 R676,336", true, true },
        { "37 px sideways", "P640,300 H677,300 R677,300", false, false },
        { "sideways after a tap clears it", "P640,300 R640,300 P640,300 H740,300 R740,300", false, true },
        { "upward after a tap keeps it", "P640,300 R640,300 P640,200 H650,400 R650,400", true, true },
        { "upward alone sets nothing", "P640,200 H650,400 R650,400", false, false },
    };

    [Theory]
    [MemberData(nameof(Taps))]
    public void A_short_touch_is_a_tap(string gesture, string frames, bool tapped, bool logged)
    {
        _ = gesture;
        var log = new StringWriter();
        using var rig = Rig(log: log);
        // Debug output is switched on before the gestures play, because the log is the only trace
        // of a tap whose flag a later drag has cleared.
        rig.Services.Log.ShowDebug = true;
        rig.Settle();
        rig.Play(frames);
        Assert.Equal(tapped, rig.Pager.isTapped);
        Assert.Equal(logged, log.ToString().Contains("Tap"));
    }

    [Fact]
    public void Set_up_lays_out_the_cards_and_arms_the_entry_move()
    {
        using var rig = new PagerRig<ScrollPatient>(Cards, configure: (p, _) =>
        {
            // The counter and side are deliberately set to values that set-up has to overwrite
            // with 0 and right. The spacing of 50 is kept and, with a card width of 400, gives a
            // step of 450, so card 3 belongs at 1350.
            p.spaceBetweenProfileImages = 50;
            p.counter = 7;
            p.side = "left";
        });
        rig.Runtime.Tick(0);
        Assert.Equal(400, rig.Pager.wide);
        Assert.Equal(36f, rig.Pager.dragDistance);
        Assert.True(rig.Pager.startWelcomeScreen);
        Assert.Equal(0, rig.Pager.counter);
        Assert.Equal("right", rig.Pager.side);
        Assert.Equal(450 * 3, rig.Cards[3].AnchoredPosition.X, 0.01f);
    }

    [Fact]
    public void Each_activation_sends_the_level_selection_event()
    {
        using var rig = Rig();
        // The rig's start is the first activation, and switching the owner off and on makes the
        // second; hence two events, with none sent by the deactivation.
        rig.Pager.Owner.SetActive(false);
        rig.Pager.Owner.SetActive(true);
        Assert.Equal(2, rig.Services.Analytics.Events.Count(e => e.Name == "Level_Selection_v_1.0.0"));
    }
}

/// <summary>
/// Gives tests direct access to the rig's own preference store, so they can check what the pager
/// left in it after a move.
/// </summary>
internal static class RigExtensions
{
    public static PreferenceStore Prefs<T>(this PagerRig<T> rig) where T : SwipePager, new() => rig.Services.Prefs;
}
