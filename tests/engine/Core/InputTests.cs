/*
 * Feeds the runtime's input one frame at a time and checks what game code would read from it:
 * pointer edges, touch phases, blocking, and keys. Each test builds its own rig, so no held button
 * or queued key carries over from another test. What a frame is to receive, by a Feed call or by
 * Blocked, must be set before the call to Frame that runs it. The results are then read from the
 * same Input object and describe only the latest frame.
 */
using System.Numerics;

namespace TreatmentRoom.Engine.Tests.Core;

public class InputTests
{
    /// <summary>
    /// The two points differ in X as well as Y, so the phase test can tell them apart by X alone:
    /// 100 or 150.
    /// </summary>
    private static readonly Vector2 A = new(100, 200);
    private static readonly Vector2 B = new(150, 260);

    /// <summary>
    /// Returns the runtime's live Input, not a snapshot, so a caller must read what it needs before
    /// asking for the next frame.
    /// </summary>
    private static Input Frame(EngineRig rig, bool down, Vector2 at)
    {
        rig.Pointer(down, at);
        return rig.Runtime.Input;
    }

    [Fact]
    public void The_pointer_reports_press_and_release_edges_once_and_held_from_the_press_frame_on()
    {
        using var rig = new EngineRig();
        var states = new List<(bool, bool, bool)>();
        // Two presses: one held for three frames, and one of a single frame whose release follows
        // at once.
        foreach (var down in new[] { false, true, true, true, false, false, true, false })
        {
            var input = Frame(rig, down, A);
            states.Add((input.PointerPressed, input.PointerHeld, input.PointerReleased));
        }

        // The release frame already reports held as false: the fifth entry, the first with the
        // button up, is (false, false, true).
        Assert.Equal([
            (false, false, false), (true, true, false), (false, true, false), (false, true, false),
            (false, false, true), (false, false, false), (true, true, false), (false, false, true),
        ], states);
    }

    [Fact]
    public void Positions_pass_through_in_design_pixels_with_y_up()
    {
        using var rig = new EngineRig();

        Assert.Equal(B, Frame(rig, false, B).PointerPosition);
        Assert.Equal(new Vector2(1280, 720), Frame(rig, true, new Vector2(1280, 720)).PointerPosition);
    }

    [Fact]
    public void With_the_mouse_as_first_touch_a_press_goes_through_the_touch_phases()
    {
        using var rig = new EngineRig();
        var phases = new List<string>();
        // The pointer moves to B in the fourth frame with the button still down, so that frame
        // alone is Moved and the next is Stationary again.
        foreach (var (down, at) in new[] { (false, A), (true, A), (true, A), (true, B), (true, B), (false, B), (false, B) })
        {
            var input = Frame(rig, down, at);
            phases.Add(input.TouchCount == 0 ? "none" : $"{input.GetTouch(0).Phase}@{input.GetTouch(0).Position.X}");
        }

        Assert.True(rig.Runtime.Input.MouseAsTouch);
        Assert.Equal(["none", "Began@100", "Stationary@100", "Moved@150", "Stationary@150", "Ended@150", "none"], phases);
    }

    [Fact]
    public void Without_mouse_as_touch_the_mouse_makes_no_touches_but_still_drives_the_pointer()
    {
        using var rig = new EngineRig();
        rig.Runtime.Input.MouseAsTouch = false;

        var input = Frame(rig, true, A);

        Assert.Equal(0, input.TouchCount);
        Assert.True(input.PointerPressed);
        // With no touches even index 0 is out of range, so callers must look at TouchCount first.
        Assert.Throws<ArgumentOutOfRangeException>(() => input.GetTouch(0));
    }

    [Fact]
    public void Real_touches_replace_the_mouse_for_their_frame()
    {
        using var rig = new EngineRig();
        var input = rig.Runtime.Input;
        input.FeedTouches([new Touch(0, TouchPhase.Began, A), new Touch(1, TouchPhase.Moved, B)]);

        // The mouse is pressed too, at a third point; a count of 2 below shows that it added no
        // touch of its own.
        Frame(rig, true, new Vector2(9, 9));

        Assert.Equal(2, input.TouchCount);
        Assert.Equal(new Touch(1, TouchPhase.Moved, B), input.GetTouch(1));
    }

    [Fact]
    public void Blocked_input_hides_presses_touches_and_escape_and_unblocking_mid_hold_makes_no_new_press()
    {
        using var rig = new EngineRig();
        var input = rig.Runtime.Input;
        input.Blocked = true;
        input.FeedEscape();

        Frame(rig, true, A);
        Assert.False(input.PointerPressed || input.PointerHeld || input.PointerReleased || input.EscapePressed || input.GetKeyDown(Key.Escape));
        Assert.Equal(0, input.TouchCount);

        input.Blocked = false;
        // The button went down during the blocked frame and is still down, so this frame has no
        // edge: held is true, pressed is false, and the touch is Stationary, not Began.
        Frame(rig, true, A);
        Assert.False(input.PointerPressed);
        Assert.True(input.PointerHeld);
        Assert.Equal(TouchPhase.Stationary, input.GetTouch(0).Phase);
    }

    [Fact]
    public void Escape_is_down_for_one_frame()
    {
        using var rig = new EngineRig();
        var input = rig.Runtime.Input;
        input.FeedEscape();

        Frame(rig, false, A);
        Assert.True(input.GetKeyDown(Key.Escape));
        Frame(rig, false, A);
        Assert.False(input.EscapePressed);
    }

    /// <summary>
    /// A digit of -1 means none was typed; Escape and digits carry no navigation action.
    /// </summary>
    [Theory]
    [InlineData(Key.Escape, NavAction.None, -1)]
    [InlineData(Key.Enter, NavAction.Press, -1)]
    [InlineData(Key.Left, NavAction.Left, -1)]
    [InlineData(Key.PageDown, NavAction.PageNext, -1)]
    [InlineData(Key.Digit7, NavAction.None, 7)]
    public void A_key_is_down_for_one_frame_as_what_it_asks(Key key, NavAction navigation, int digit)
    {
        using var rig = new EngineRig();
        var input = rig.Runtime.Input;
        // The pointer settled and the focus shown already: the first key of all would only show the focus, and be used up by that.
        Frame(rig, false, A);
        rig.Runtime.Ui.Focus.Show();
        input.FeedKey(key);

        Frame(rig, false, A);
        Assert.True(input.GetKeyDown(key));
        Assert.Equal(navigation, input.Navigation);
        Assert.Equal(digit, input.DigitTyped);
        Assert.Equal(key == Key.Escape, input.EscapePressed);
        // Nothing is fed before this frame, so the key, its action and its digit must all have
        // gone.
        Frame(rig, false, A);
        Assert.False(input.GetKeyDown(key));
        Assert.Equal(NavAction.None, input.Navigation);
        Assert.Equal(-1, input.DigitTyped);
    }

    [Fact]
    public void Keys_pressed_between_two_frames_are_taken_one_a_frame()
    {
        using var rig = new EngineRig();
        var input = rig.Runtime.Input;
        Frame(rig, false, A);
        rig.Runtime.Ui.Focus.Show();
        // Keyboard and pad share one queue in order of arrival. The two Rights are not merged, so
        // three entries fill three frames and the fourth is empty.
        input.FeedKey(Key.Right);
        input.FeedPad(PadButton.Right);
        input.FeedPad(PadButton.A);

        var seen = new List<NavAction>();
        for (int i = 0; i < 4; i++)
        {
            Frame(rig, false, A);
            seen.Add(input.Navigation);
        }
        Assert.Equal([NavAction.Right, NavAction.Right, NavAction.Press, NavAction.None], seen);
    }
}
