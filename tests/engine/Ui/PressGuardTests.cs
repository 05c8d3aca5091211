/*
 * Checks that the engine drops presses until PressGuard seconds have passed since the screen
 * changed, by a scene load or by a panel opening under the finger. Guarded gives a rig showing
 * scene First with its twin Next registered, and ChangeScene swaps to Next and empties the record
 * of calls. The tests then pass time with Seconds, press with Tap or Pointer, and read what was
 * reached from rig.Calls, or from Said for the buttons alone. The order of waits, presses and
 * ClearCalls decides each result.
 */
using System.Numerics;

namespace TreatmentRoom.Engine.Tests.Ui;

/// <summary>
/// A screen that has just changed ignores presses for a moment, so the second tap of a double tap
/// does not press what the new screen has under the finger.
/// </summary>
public class PressGuardTests
{
    private const float Guard = 0.3f;
    /// <summary>
    /// The point lies on Canvas/Here and, once the panel is open, on Canvas/Panel/Inside; with the
    /// canvas off it falls through to the Table's collider.
    /// </summary>
    private static readonly Vector2 Centre = new(640, 360);

    // Both screens have a button under the same point, as the menu's play button and the next screen's first card do.
    private const string Screen = """
        { "objects": [
          { "path": "Camera", "camera": {} },
          { "path": "Log", "components": [ { "type": "Recorder", "Updates": false } ] },
          { "path": "Table", "collider": { "box": [2000, 2000] }, "components": [ { "type": "Recorder", "Updates": false } ] },
          { "path": "Canvas", "canvas": {} },
          { "path": "Canvas/Here", "rect": { "size": [200, 200] }, "image": {}, "button": {} },
          { "path": "Canvas/Key", "rect": { "anchor": [0.2, 0.5], "size": [120, 120] }, "image": {}, "button": {} },
          { "path": "Canvas/Panel", "active": false, "rect": { "anchorMin": [0, 0], "anchorMax": [1, 1], "size": [0, 0] },
            "image": { "blocksInput": true } },
          { "path": "Canvas/Panel/Inside", "rect": { "size": [200, 200] }, "image": {}, "button": {} }
        ],
        "connections": [
          { "from": "Canvas/Here", "to": "Log", "method": "Recorder.Say", "arg": "here" },
          { "from": "Canvas/Key", "to": "Log", "method": "Recorder.Say", "arg": "key" },
          { "from": "Canvas/Panel/Inside", "to": "Log", "method": "Recorder.Say", "arg": "inside" }
        ] }
        """;

    /// <summary>
    /// Sets the guard only after First has loaded, so tests that press on First wait Guard * 2 (0.6
    /// s) to be clear of it. The caller disposes the rig.
    /// </summary>
    private static EngineRig Guarded()
    {
        var rig = new EngineRig();
        rig.Scene("Next", Screen);
        rig.Load("First", Screen);
        rig.Runtime.Input.PressGuard = Guard;
        rig.Tick();
        return rig;
    }

    /// <summary>
    /// Keeps only the buttons' messages, such as "Log.Say here", since rig.Calls also holds the
    /// Table's Down and Up.
    /// </summary>
    private static List<string> Said(EngineRig rig) => rig.Calls.Where(c => c.StartsWith("Log.Say")).ToList();

    private static void ChangeScene(EngineRig rig)
    {
        rig.Runtime.LoadScene("Next");
        rig.Tick();
        // The new screen's first frame, where its components start.
        rig.Tick();
        // Drops what the old screen and the load recorded, so a later Assert.Empty(rig.Calls)
        // speaks of the new screen alone.
        rig.ClearCalls();
    }

    /// <summary>
    /// Seconds waited after the load, and whether the tap counts. With Guard at 0.3 the two middle
    /// rows fall at 0.25 and 0.35, close on either side of the limit.
    /// </summary>
    public static TheoryData<float, bool> TapsAfterALoad => new()
    {
        { 0f, false },
        { 0.2f, false },
        { Guard - 0.05f, false },
        { Guard + 0.05f, true },
        { 1f, true },
    };

    [Theory]
    [MemberData(nameof(TapsAfterALoad))]
    public void A_tap_right_after_a_scene_load_is_ignored_and_one_after_the_moment_is_taken(float after, bool taken)
    {
        using var rig = Guarded();
        ChangeScene(rig);

        rig.Seconds(after);
        rig.Tap(Centre);

        Assert.Equal(taken ? ["Log.Say here"] : [], Said(rig));
    }

    [Fact]
    public void A_press_begun_inside_the_moment_stays_ignored_to_its_release_even_when_that_is_later()
    {
        using var rig = Guarded();
        ChangeScene(rig);

        rig.Pointer(true, Centre);
        // At 0.6 s the guard has run out, yet PressesHeld is still true because this press began
        // inside it; only the release clears it, and the next tap lands.
        rig.Seconds(Guard * 2);
        Assert.True(rig.Runtime.Input.PressesHeld);
        rig.Pointer(false, Centre);

        Assert.Empty(rig.Calls);
        Assert.False(rig.Runtime.Input.PressesHeld);
        rig.Tap(Centre);
        Assert.Equal(["Log.Say here"], Said(rig));
    }

    [Fact]
    public void A_press_held_across_the_load_reaches_nothing_on_the_new_screen()
    {
        using var rig = Guarded();
        // Waits out any guard on First, so the press starts as an ordinary one and it is the load
        // that cuts it off.
        rig.Seconds(Guard * 2);
        rig.Pointer(true, Centre);
        ChangeScene(rig);

        rig.Seconds(Guard * 2);
        rig.Pointer(false, Centre);

        Assert.Empty(rig.Calls);
    }

    [Fact]
    public void The_frame_that_first_shows_the_new_screen_does_not_count_however_long_it_was()
    {
        using var rig = Guarded();
        rig.Runtime.LoadScene("Next");
        rig.Tick();

        // One frame of 2 s, far beyond the 0.3 s guard. Were it counted, the tap after it would be
        // taken.
        rig.Tick(1, dt: 2f);
        rig.Tap(Centre);

        Assert.Empty(Said(rig));
    }

    [Fact]
    public void A_panel_opened_under_the_finger_ignores_the_second_tap_of_a_double_tap()
    {
        using var rig = Guarded();
        rig.Seconds(Guard * 2);
        var panel = rig.Object("Canvas/Panel");
        // The hook sits on the inactive panel and opens it when Here is clicked, so the first tap
        // both says "here" and puts Inside under the same point.
        rig.Get<Button>("Canvas/Here").AddListener(panel.Add(new Hook { Op = h => h.Owner.SetActive(true) }), "Run");
        rig.ClearCalls();

        rig.Tap(Centre);
        rig.Seconds(0.2f);
        rig.Tap(Centre);
        Assert.Equal(["Log.Say here"], Said(rig));

        // 0.2 s plus 0.3 s have now passed since the panel opened, so the tap goes through and
        // reaches Inside, as the panel covers Here.
        rig.Seconds(Guard);
        rig.Tap(Centre);
        Assert.Equal(["Log.Say here", "Log.Say inside"], Said(rig));
    }

    [Fact]
    public void A_button_that_stays_under_the_finger_takes_quick_taps_one_after_another()
    {
        using var rig = Guarded();
        rig.Seconds(Guard * 2);
        rig.ClearCalls();
        var key = rig.ScreenPoint("Canvas/Key");

        // No time is waited between the taps: a click that changes nothing on screen must not
        // start the guard.
        rig.Tap(key);
        rig.Tap(key);
        rig.Tap(key);

        Assert.Equal(["Log.Say key", "Log.Say key", "Log.Say key"], Said(rig));
    }

    [Fact]
    public void Presses_on_the_world_wait_out_the_moment_too()
    {
        using var rig = Guarded();
        rig.Object("Canvas").SetActive(false);
        ChangeScene(rig);
        // Next brings its own active Canvas, which would catch the tap before the Table, so it has
        // to be switched off again after the load.
        rig.Object("Canvas").SetActive(false);

        rig.Tap(Centre);
        Assert.DoesNotContain("Table.Down", rig.Calls);

        rig.Seconds(Guard);
        rig.Tap(Centre);
        Assert.Equal(["Table.Down", "Table.Up"], rig.Calls);
    }

    [Fact]
    public void A_runs_first_scene_takes_a_press_at_once_having_no_screen_before_it()
    {
        // Guarded is not used because it sets the guard after loading; here the guard is already
        // set when the run's first scene loads.
        using var rig = new EngineRig();
        rig.Scene("First", Screen);
        rig.Runtime.Input.PressGuard = Guard;
        rig.Load("First");

        rig.Tap(Centre);

        Assert.Equal(["Log.Say here"], Said(rig));
    }

    [Fact]
    public void A_scene_that_cannot_load_leaves_the_screen_as_it_was_and_taking_presses()
    {
        using var rig = Guarded();
        rig.Seconds(Guard * 2);
        // No scene of this name is registered, so First stays. The tap comes with no wait after
        // the failed load, which shows that the failure starts no guard.
        rig.Runtime.LoadScene("Nowhere");
        rig.Tick();
        rig.ClearCalls();

        rig.Tap(Centre);

        Assert.Equal(["Log.Say here"], Said(rig));
    }

    [Fact]
    public void Without_a_moment_set_nothing_is_ignored()
    {
        using var rig = Guarded();
        rig.Runtime.Input.PressGuard = 0;
        ChangeScene(rig);

        rig.Tap(Centre);

        Assert.Equal(["Log.Say here"], Said(rig));
    }
}
