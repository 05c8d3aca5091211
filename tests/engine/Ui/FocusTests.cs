/*
 * Drives an engine rig over one JSON scene with simulated keys, pad buttons and pointer moves, and
 * checks where the focus goes and what it presses. Input is fed first and takes effect in the
 * frame that Tick runs next. The scene's buttons report back in two ways: B writes to the rig's
 * recorded calls, while E and the dialog's No open and close the dialog through PanelSwitch. Since
 * the first key only reveals the focus, on E, many tests begin with a key that moves nothing.
 */
using System.Numerics;

namespace TreatmentRoom.Engine.Tests.Ui;

/// <summary>The keyboard's and the gamepad's focus: where it starts, where the arrows take it, what a press does, when it shows.</summary>
public class FocusTests
{
    // A keypad of three by two, a thin wide button below it, one off screen, one switched off, and a dialog over everything.
    private const string Scene = """
        { "objects": [
          { "path": "Log", "components": [ { "type": "Recorder", "Updates": false } ] },
          { "path": "Switch", "components": [ { "type": "PanelSwitch", "Panel": "Canvas/Dialog" } ] },
          { "path": "Canvas", "canvas": {} },
          { "path": "Canvas/A", "rect": { "pos": [-200, 100], "size": [100, 100] }, "image": {}, "button": {} },
          { "path": "Canvas/B", "rect": { "pos": [0, 100], "size": [100, 100] }, "image": {}, "button": {} },
          { "path": "Canvas/C", "rect": { "pos": [200, 100], "size": [100, 100] }, "image": {}, "button": {} },
          { "path": "Canvas/D", "rect": { "pos": [-200, -30], "size": [100, 100] }, "image": {}, "button": {} },
          { "path": "Canvas/E", "rect": { "pos": [30, -30], "size": [100, 100] }, "image": {}, "button": {} },
          { "path": "Canvas/F", "rect": { "pos": [200, -30], "size": [100, 100] }, "image": {}, "button": {} },
          { "path": "Canvas/Wide", "rect": { "pos": [0, -200], "size": [400, 24] }, "image": {}, "button": {} },
          { "path": "Canvas/Away", "rect": { "pos": [2000, 0], "size": [100, 100] }, "image": {}, "button": {} },
          { "path": "Canvas/Keyless", "rect": { "pos": [-400, 100], "size": [100, 100] }, "image": {}, "button": { "focusable": false } },
          { "path": "Canvas/Off", "rect": { "pos": [400, 100], "size": [100, 100] }, "image": {}, "button": { "interactable": false } },
          { "path": "Canvas/Dialog", "active": false, "rect": { "anchorMin": [0, 0], "anchorMax": [1, 1], "size": [0, 0] },
            "image": { "blocksInput": true } },
          { "path": "Canvas/Dialog/Yes", "rect": { "pos": [-100, 0], "size": [160, 160] }, "image": {}, "button": {} },
          { "path": "Canvas/Dialog/No", "rect": { "pos": [100, 0], "size": [100, 100] }, "image": {}, "button": { "back": true } }
        ],
        "connections": [
          { "from": "Canvas/B", "to": "Log", "method": "Recorder.Say", "arg": "b" },
          { "from": "Canvas/E", "to": "Switch", "method": "PanelSwitch.Open" },
          { "from": "Canvas/Dialog/No", "to": "Switch", "method": "PanelSwitch.Close" }
        ] }
        """;

    /// <summary>
    /// Runs one frame after loading, so each test starts on a scene that has been updated once,
    /// with the focus still hidden.
    /// </summary>
    private static EngineRig Keypad()
    {
        var rig = new EngineRig();
        rig.Load("Keypad", Scene);
        rig.Tick();
        return rig;
    }

    /// <summary>
    /// The name of the button the focus is shown on. Null covers both a hidden focus and one with
    /// no button.
    /// </summary>
    private static string? Focused(EngineRig rig) =>
        rig.Runtime.Ui.Focus is { Visible: true, Current: { } b } ? b.Owner.Name : null;

    /// <summary>
    /// One press is one frame. Two calls in a row are therefore two separate presses, not keys held
    /// together.
    /// </summary>
    private static void Press(EngineRig rig, Key key)
    {
        rig.Runtime.Input.FeedKey(key);
        rig.Tick();
    }

    [Fact]
    public void Only_active_interactable_focusable_buttons_on_screen_are_focusable_in_reading_order()
    {
        using var rig = Keypad();
        var names = rig.Runtime.Ui.Focus.Focusable().Select(b => b.Owner.Name);
        // Missing are Away, which lies off screen, Keyless, which is not focusable, Off, which is
        // not interactable, and the dialog's buttons, whose panel is inactive. The order is rows
        // from the top, each from left to right.
        Assert.Equal(["A", "B", "C", "D", "E", "F", "Wide"], names);
    }

    /// <summary>
    /// Each row is a description, the keys and the button reached. E at (30, -30) lies about 42
    /// from the middle and B lies 100 away, so the focus starts on E. Wide covers 400 by 24, or
    /// 9600, against 10000 for a keypad button. From E, Up takes B, whose centre is 30 to the side,
    /// and not C, which is 170 to the side.
    /// </summary>
    public static TheoryData<string, Key[], string> Walks => new()
    {
        { "the first key shows the button nearest the middle of those as big as any, moving nothing", [Key.Right], "E" },
        { "right along the row", [Key.Right, Key.Right], "F" },
        { "no wrap at the right edge", [Key.Right, Key.Right, Key.Right, Key.Right], "F" },
        { "up to the button above, not the nearer one off to the side", [Key.Down, Key.Up], "B" },
        { "left to the nearest in the row", [Key.Down, Key.Left], "D" },
        { "down to the wide button below", [Key.Down, Key.Down], "Wide" },
        { "no wrap at the bottom", [Key.Down, Key.Down, Key.Down], "Wide" },
        { "up from the wide button to the row above", [Key.Down, Key.Down, Key.Up], "E" },
        { "digits move nothing", [Key.Down, Key.Digit4], "E" },
    };

    [Theory]
    [MemberData(nameof(Walks))]
    public void The_arrows_move_to_the_nearest_button_their_way(string walk, Key[] keys, string expected)
    {
        using var rig = Keypad();
        foreach (var key in keys) Press(rig, key);
        // Assert.True is used instead of Assert.Equal so that a failure names the walk and the
        // button it ended on.
        Assert.True(expected == Focused(rig), $"{walk}: on {Focused(rig)}");
    }

    /// <summary>
    /// Whichever pad button comes first only shows the focus. Even A, which would press, leaves it
    /// on E with the dialog closed.
    /// </summary>
    [Theory]
    [InlineData(PadButton.Up)]
    [InlineData(PadButton.A)]
    public void The_pad_moves_the_same_focus(PadButton first)
    {
        using var rig = Keypad();
        rig.Runtime.Input.FeedPad(first);
        rig.Tick();
        Assert.Equal("E", Focused(rig));
        // Left then moves from E to D, as the left arrow does on the keyboard.
        rig.Runtime.Input.FeedPad(PadButton.Left);
        rig.Tick();
        Assert.Equal("D", Focused(rig));
    }

    [Fact]
    public void The_focus_is_hidden_until_a_key_and_goes_when_the_mouse_moves()
    {
        using var rig = Keypad();
        // Frames without input must not bring the focus up.
        rig.Tick(5);
        Assert.Null(Focused(rig));
        Press(rig, Engine.Key.Up);
        Assert.Equal("E", Focused(rig));
        // A pointer move with no button held is enough to hide the focus.
        rig.Runtime.Input.FeedPointer(false, new Vector2(10, 10));
        rig.Tick();
        Assert.Null(Focused(rig));
        Press(rig, Engine.Key.Enter);
        Assert.DoesNotContain(rig.Calls, c => c.StartsWith("Log.Say"));
    }

    public static TheoryData<string, bool, string, string[]> Reports => new()
    {
        // what happens, whether the log shows its debug lines (--verbose), the keys ("mouse": the mouse moves; "idle":
        // frames pass), the lines about the focus and presses it writes
        { "the first key tells where the focus shows", true, "Right", ["Focus on Canvas/E."] },
        { "each move once, none at the edge nor while nothing happens", true, "Right Right Right idle Right idle", ["Focus on Canvas/E.", "Focus on Canvas/F."] },
        { "a press that opens a panel: the panel's first button", true, "Down Enter idle", ["Focus on Canvas/E.", "Pressed Canvas/E.", "Focus on Canvas/Dialog/Yes."] },
        { "the mouse hides it, and the next key tells it again", true, "Up mouse idle Up", ["Focus on Canvas/E.", "Focus on Canvas/E."] },
        { "without --verbose, nothing", false, "Right Right Enter", [] },
    };

    /// <summary>The window tests wait for these lines after each key, as for "Pressed" after a click; the log must not
    /// repeat them each frame the focus stays.</summary>
    [Theory]
    [MemberData(nameof(Reports))]
    public void The_debug_log_tells_each_place_the_focus_is_shown_on(string what, bool verbose, string steps, string[] lines)
    {
        var terminal = new StringWriter();
        // The log writes to this string, so the test reads the same lines a player would see in
        // the terminal.
        using var rig = new EngineRig(TestServices.InMemory(terminal: terminal));
        rig.Load("Keypad", Scene);
        rig.Services.Log.ShowDebug = verbose;
        rig.Tick();
        // Each word is a step: "idle" runs ten frames without input, "mouse" moves the pointer,
        // and anything else must be the name of a key, or Enum.Parse throws.
        foreach (var step in steps.Split(' '))
        {
            if (step == "idle") rig.Tick(10);
            else if (step == "mouse")
            {
                rig.Runtime.Input.FeedPointer(false, new Vector2(10, 10));
                rig.Tick();
            }
            else Press(rig, Enum.Parse<Engine.Key>(step));
        }

        // Other log lines are dropped, so only those about focus and presses are compared.
        var said = terminal.ToString().Split('\n', StringSplitOptions.TrimEntries)
            .Where(l => l.StartsWith("Focus on ", StringComparison.Ordinal) || l.StartsWith("Pressed ", StringComparison.Ordinal));
        // The whole sequence must match: a line repeated while the focus stays put fails, and so
        // does one missing after a move.
        Assert.True(lines.SequenceEqual(said), $"{what}: {string.Join(" | ", said)}");
    }

    [Fact]
    public void Enter_presses_the_focused_button_as_a_click_does()
    {
        using var rig = Keypad();
        Press(rig, Engine.Key.Up);
        // The first Up showed E, and this one moves to B, the button wired to the recorder.
        Press(rig, Engine.Key.Up);
        Assert.Equal("B", Focused(rig));
        Press(rig, Engine.Key.Space);
        // Space presses as Enter does, and the list holds exactly one entry, so one key is one
        // click.
        Assert.Equal(["Log.Say b"], rig.Calls.Where(c => c.StartsWith("Log.Say")));
    }

    [Fact]
    public void A_panel_keeps_the_focus_inside_and_Escape_closes_it()
    {
        using var rig = Keypad();
        Press(rig, Engine.Key.Down);
        Press(rig, Engine.Key.Enter);
        Assert.True(rig.Active("Canvas/Dialog"));
        // The dialog opened during the frame of the press. One more frame lets the focus settle
        // inside it.
        rig.Tick();
        // Sorted by name, so this checks which buttons can be reached and not their order. None of
        // the keypad's are among them while the dialog blocks input.
        Assert.Equal(["No", "Yes"], rig.Runtime.Ui.Focus.Focusable().Select(b => b.Owner.Name).Order());
        // The panel's biggest button first, as a level-complete panel's next button.
        Assert.Equal("Yes", Focused(rig));
        Press(rig, Engine.Key.Right);
        Press(rig, Engine.Key.Right);
        // The second Right has nowhere to go in the panel, and the keypad's F further right is not
        // taken.
        Assert.Equal("No", Focused(rig));
        Press(rig, Engine.Key.Up);
        // No button of the dialog lies above, and those of the keypad behind it stay out of reach.
        Assert.Equal("No", Focused(rig));
        // Escape presses the button marked as back, here No, whose connection closes the panel.
        Press(rig, Engine.Key.Escape);
        Assert.False(rig.Active("Canvas/Dialog"));
        rig.Tick();
        // The focus goes back to E, the button that opened the dialog.
        Assert.Equal("E", Focused(rig));
    }

    [Fact]
    public void A_press_while_the_screen_has_just_changed_is_ignored()
    {
        using var rig = Keypad();
        // Given in seconds: a press this soon after the screen has changed is dropped.
        rig.Runtime.Input.PressGuard = 0.3f;
        Press(rig, Engine.Key.Up);
        Press(rig, Engine.Key.Enter);
        Assert.True(rig.Active("Canvas/Dialog"));
        // The dialog came up under the key: a press at once is the second tap of a double tap.
        Press(rig, Engine.Key.Right);
        // This comes one frame after the dialog opened, well inside the 0.3 seconds, so No is not
        // pressed. The arrow before it did work: the later Enter closes the dialog without another
        // move.
        Press(rig, Engine.Key.Enter);
        Assert.True(rig.Active("Canvas/Dialog"));
        // 0.4 seconds is longer than the guard, so the same key counts again.
        rig.Seconds(0.4f);
        Press(rig, Engine.Key.Enter);
        Assert.False(rig.Active("Canvas/Dialog"));
    }

    [Fact]
    public void The_state_dump_names_the_focused_button_while_the_focus_shows()
    {
        using var rig = Keypad();
        // While the focus is hidden the dump still has the property, with null as its value.
        Assert.Null(DumpedFocus(rig));
        Press(rig, Engine.Key.Up);
        Press(rig, Engine.Key.Up);
        Assert.Equal("Canvas/B", DumpedFocus(rig));
    }

    /// <summary>
    /// Writes the dump to memory and reads it back as JSON. GetProperty throws when "focus" is
    /// absent, so a null result means it was written as null.
    /// </summary>
    private static string? DumpedFocus(EngineRig rig)
    {
        using var stream = new MemoryStream();
        StateDump.Write(rig.Runtime, stream);
        using var dump = System.Text.Json.JsonDocument.Parse(stream.ToArray());
        return dump.RootElement.GetProperty("focus").GetString();
    }

    [Fact]
    public void The_draw_list_carries_the_ring_around_the_focused_button_and_none_under_an_overlay()
    {
        using var rig = Keypad();
        var list = new DrawList();
        // Drawn before any key, so there is no ring yet. The same list is reused below, and each
        // Draw must replace the ring of the one before.
        rig.Runtime.Draw(list);
        Assert.Null(list.Focus);

        Press(rig, Engine.Key.Up);
        Press(rig, Engine.Key.Up);
        rig.Runtime.Draw(list);
        // B sits 100 px above the middle of the 1280×720 screen (y down in the draw list).
        Assert.Equal(new FocusRing(new Vector2(640, 260), new Vector2(100, 100), 0), list.Focus);

        // Input now belongs to the dialog. B lies outside it, so its ring must go, although no
        // pointer moved and the dialog itself is still inactive.
        rig.Runtime.Input.Owner = rig.Object("Canvas/Dialog");
        rig.Tick();
        rig.Runtime.Draw(list);
        Assert.Null(list.Focus);
    }
}
