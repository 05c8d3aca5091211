/*
 * Tests the ScrollView pager frame by frame on a strip built in code, without loading a scene. Rig
 * wraps a PagerRig and hands the pager its dots, figures and button groups; the tests then play
 * pointer gestures or call GoToDesiredPos, and check the counter and what is switched on.
 * GoToDesiredPos only requests a move: it begins once a tap has been counted, before or after the
 * call, and then turns a page per frame. Dots are checked apart from the other parts because they
 * can differ from the page in focus.
 */
using TreatmentRoom.Engine;

namespace TreatmentRoom.Game.Tests.Selection;

public class PatientPagerTests
{
    private const int Pages = 11;

    /// <summary>
    /// Owns the PagerRig and disposes it. The arrays are kept here so that the tests can look at
    /// the same objects the pager switches.
    /// </summary>
    private sealed class Rig : IDisposable
    {
        public readonly PagerRig<ScrollView> Pager;
        public readonly SceneObject[] Dots = new SceneObject[Pages];
        public readonly SceneObject[] Figures = new SceneObject[Pages];
        public readonly SceneObject[] Clickable = new SceneObject[Pages];

        public Rig(Action<PreferenceStore>? store = null, int activeDot = 0)
        {
            // The callback runs inside the PagerRig constructor, before the pager is added to its
            // object, so the arrays are set by then. It has to use the r it is given, since the
            // Pager field is not assigned until that constructor returns.
            Pager = new PagerRig<ScrollView>(Pages, store, configure: (p, r) =>
            {
                for (int i = 0; i < Pages; i++)
                {
                    Dots[i] = r.Runtime.CreateObject("Dot" + i);
                    // Starting on a dot other than 0 shows whether the pager has touched the dots
                    // at all.
                    Dots[i].SetActive(i == activeDot);
                    Figures[i] = r.Runtime.CreateObject("Figure" + i, r.Cards[i].Owner);
                    Figures[i].Add(new Animator());
                    Clickable[i] = r.Runtime.CreateObject("Buttons" + i, r.Cards[i].Owner);
                }
                p.Select_Dot = Dots;
                p.Patients_Anim = Figures;
                p.Clickable = Clickable;
            });
        }

        public ScrollView View => Pager.Pager;

        /// <summary>
        /// The buttons, the figure's animation and the highlight must be on for this page and off
        /// for the others. Dots are left to AssertDot.
        /// </summary>
        public void AssertFocus(int page)
        {
            Assert.Equal(page, View.counter);
            for (int i = 0; i < Pages; i++)
            {
                Assert.Equal(i == page, Clickable[i].ActiveSelf);
                Assert.Equal(i == page, Figures[i].Get<Animator>()!.Enabled);
                Assert.Equal(i == page, Pager.Highlights[i].ActiveSelf);
            }
        }

        public void AssertDot(int dot)
        {
            for (int i = 0; i < Pages; i++) Assert.Equal(i == dot, Dots[i].ActiveSelf);
        }

        public void Dispose() => Pager.Dispose();
    }

    /// <summary>
    /// Columns are a label, the dot lit at the start, the frames, and the page and dot expected.
    /// Moving 40 left, 640 to 600, turns a page on, and 40 right turns one back. Twelve swipes on
    /// from page 0 stop at page 10. A press at y 40 turns nothing, even though it moves 440 to the
    /// left.
    /// </summary>
    public static TheoryData<string, int, string, int, int> Swipes => new()
    {
        { "one page on", 0, "P640 H600 R600", 1, 1 },
        { "three pages on", 0, "P640 H600 R600 P640 H600 R600 P640 H600 R600", 3, 3 },
        { "on and back", 0, "P640 H600 R600 P640 H680 R680", 0, 0 },
        { "to the last page and past it", 0, string.Concat(Enumerable.Repeat("P640 H600 R600 ", 12)), 10, 10 },
        // The bounce at the first page leaves the dots as they were.
        { "bounce at the first page", 5, "P640 H680 R680", 0, 5 },
        { "bounce twice", 5, "P640 H680 R680 P640 H680 R680", 0, 5 },
        { "press at the bottom", 0, "P640,40 H200,40 R200,40", 0, 0 },
    };

    [Theory]
    [MemberData(nameof(Swipes))]
    public void Dots_clickable_page_and_animation_follow_the_focus(string gesture, int sceneDot, string frames, int page, int dot)
    {
        // The label only names the row in the test results.
        _ = gesture;
        using var rig = new Rig(activeDot: sceneDot);
        rig.Pager.Tick();
        rig.AssertFocus(0);
        rig.Pager.Play(frames);
        rig.Pager.Tick();
        rig.AssertFocus(page);
        rig.AssertDot(dot);
    }

    [Fact]
    public void Opens_on_the_first_page_whatever_the_next_level_is()
    {
        // A stored next level must have no effect on this pager, so the strip stays at 0 and no
        // move is under way.
        using var rig = new Rig(store: s => s.SetInt(StoredKeys.NextLevel, 4));
        rig.Pager.Settle();
        rig.AssertFocus(0);
        Assert.Equal(0, rig.View.screenPosition, 0.001f);
        Assert.False(rig.View.goToDesiredPos);
    }

    [Fact]
    public void GoToDesiredPos_waits_for_a_tap_then_moves_one_page_per_frame()
    {
        using var rig = new Rig();
        rig.Pager.Settle();
        // Without a tap the request just waits: ten frames later the pager is still on page 0.
        rig.View.GoToDesiredPos(3);
        rig.Pager.Tick(10);
        rig.AssertFocus(0);

        // The tap's release frame already turns the first page.
        rig.Pager.Press(300, 300);
        rig.Pager.Release(300, 300);
        Assert.Equal(1, rig.View.counter);
        rig.Pager.Tick();
        Assert.Equal(2, rig.View.counter);
        rig.Pager.Tick();
        Assert.Equal(3, rig.View.counter);
        // The release frame and the two ticks after it made the three turns. By the end of this
        // further tick the pager must have seen that it has arrived and ended the move without
        // turning again.
        rig.Pager.Tick();
        Assert.False(rig.View.goToDesiredPos);
        rig.AssertFocus(3);
        rig.AssertDot(3);
    }

    [Fact]
    public void A_tap_still_counted_from_before_starts_the_move_in_the_next_frame()
    {
        using var rig = new Rig();
        rig.Pager.Settle();
        // The tap is over before the move is requested, yet it still counts, so the next tick
        // turns the first page with no new press.
        rig.Pager.Play("P640,300 R640,300");
        rig.View.GoToDesiredPos(2);
        rig.Pager.Tick();
        Assert.Equal(1, rig.View.counter);
    }

    [Fact]
    public void A_sideways_swipe_clears_the_tap_the_move_waits_for()
    {
        using var rig = new Rig();
        rig.Pager.Settle();
        // A tap, then a drag of 140 to the left. The drag turns a page itself, which is the 1
        // expected below, and uses up the tap before it. The request for page 4 therefore stays
        // pending, with btnClicked still true.
        rig.Pager.Play("P640,300 R640,300 P640,300 H500,300 R500,300");
        rig.View.GoToDesiredPos(4);
        rig.Pager.Tick(5);
        Assert.Equal(1, rig.View.counter);
        Assert.True(rig.View.btnClicked);
    }

    /// <summary>
    /// Start page, requested page and the page to stop on: 20 is held to 10, the last page, and -4
    /// to 0.
    /// </summary>
    public static TheoryData<int, int, int> OutOfRangeTargets => new()
    {
        { 0, 20, 10 },
        { 6, -4, 0 },
    };

    // Mended: a target outside the pages used to keep the pager turning pages every frame.
    [Theory]
    [MemberData(nameof(OutOfRangeTargets))]
    public void A_target_outside_the_pages_stops_at_the_nearest_page(int start, int target, int page)
    {
        using var rig = new Rig();
        // Each swipe of 40 to the left turns one page, so this arrives at the start page.
        for (int i = 0; i < start; i++) rig.Pager.Swipe(-40);
        rig.Pager.Settle();
        rig.View.GoToDesiredPos(target);
        rig.Pager.Play("P300,300 R300,300");
        // Twelve ticks are more than the ten turns of the longest move, from 0 to 10, so a move
        // still running afterwards would be one that does not end.
        rig.Pager.Tick(Pages + 1);
        Assert.False(rig.View.goToDesiredPos);
        rig.AssertFocus(page);
    }

    [Fact]
    public void A_mouse_click_without_touches_never_starts_the_move()
    {
        using var rig = new Rig();
        // With this off the pointer no longer acts as a touch. The click is then not counted as a
        // tap, and the request is still waiting after three idle frames.
        rig.Pager.Runtime.Input.MouseAsTouch = false;
        rig.Pager.Settle();
        rig.View.GoToDesiredPos(2);
        rig.Pager.Play("P300,300 R300,300 I I I");
        rig.AssertFocus(0);
        Assert.True(rig.View.btnClicked);
    }

    [Fact]
    public void Each_activation_sends_the_character_selection_event()
    {
        using var rig = new Rig();
        rig.View.Owner.SetActive(false);
        rig.View.Owner.SetActive(true);
        // One event comes from building the rig, which activates the pager, and the second from
        // switching its object off and on.
        Assert.Equal(2, rig.Pager.Services.Analytics.Events.Count(e => e.Name == "Character_Selection_v_1.0.0"));
    }
}
