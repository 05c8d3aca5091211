/*
 * Tests how pointer presses are shared between buttons, blocking panels and a world collider
 * behind them. Most tests load one scene, send presses and releases at fixed screen points, and
 * compare the calls recorded on Table, which receives both the collider's events and the buttons'
 * connections. A click needs the press and the release on the same button, while a press that no
 * widget takes goes to the collider. Two tests also ask the UI directly what lies at a point.
 */
using System.Numerics;

namespace TreatmentRoom.Engine.Tests.Ui;

public class UiPointerTests
{
    /// <summary>
    /// Derived from the anchors on a 1280 by 720 screen: 0.25 × 1280 = 320 for Play and 0.75 × 1280
    /// = 960 for Label, both at half height. EmptyAt has no widget over it until Modal is switched
    /// on. Changing the scene's anchors means changing these too.
    /// </summary>
    private static readonly Vector2 PlayAt = new(320, 360);
    private static readonly Vector2 LabelAt = new(960, 360);
    private static readonly Vector2 EmptyAt = new(640, 600);

    /// <summary>
    /// Table's collider lies behind all three points, so a press that slips through the UI shows up
    /// as Table.Down and Table.Up. Label has an image and a text but neither a button nor
    /// blocksInput, which makes it decoration. Modal starts inactive and covers the full screen
    /// once switched on.
    /// </summary>
    private const string Scene = """
        { "objects": [
          { "path": "Camera", "camera": {} },
          { "path": "Table", "collider": { "box": [40, 40] }, "components": [ { "type": "Recorder", "Updates": false } ] },
          { "path": "Canvas", "canvas": {} },
          { "path": "Canvas/Play", "rect": { "anchor": [0.25, 0.5], "size": [200, 100] }, "image": {}, "button": {} },
          { "path": "Canvas/Play/Icon", "rect": { "size": [50, 50] }, "image": { "art": "ui/play.svg" } },
          { "path": "Canvas/Label", "rect": { "anchor": [0.75, 0.5], "size": [200, 100] }, "image": {}, "text": { "value": "decor" } },
          { "path": "Canvas/Modal", "active": false, "rect": { "anchorMin": [0, 0], "anchorMax": [1, 1], "size": [0, 0] },
            "image": { "blocksInput": true, "color": "#00000080" } },
          { "path": "Canvas/Modal/Close", "rect": { "anchor": [0.5, 0.5], "size": [100, 100] }, "button": {} }
        ],
        "connections": [
          { "from": "Canvas/Play", "to": "Table", "method": "Recorder.Say", "arg": "play" },
          { "from": "Canvas/Modal/Close", "to": "Table", "method": "Recorder.Count", "arg": 7 }
        ] }
        """;

    private static EngineRig Loaded() => EngineRig.Settled("Ui", Scene);

    [Fact]
    public void A_tap_on_a_button_clicks_it_and_never_reaches_the_world_beneath()
    {
        using var rig = Loaded();

        rig.Pointer(true, PlayAt);
        Assert.True(rig.Get<Button>("Canvas/Play").IsPressed);
        // The press alone neither clicks nor reaches Table; the click comes with the release.
        Assert.Empty(rig.Calls);
        rig.Pointer(false, PlayAt);

        Assert.Equal(["Table.Say play"], rig.Calls);
        Assert.False(rig.Get<Button>("Canvas/Play").IsPressed);
    }

    [Fact]
    public void Decorative_images_and_texts_let_presses_through_to_world_colliders()
    {
        using var rig = Loaded();

        rig.Tap(LabelAt);
        rig.Tap(EmptyAt);

        Assert.Equal(["Table.Down", "Table.Up", "Table.Down", "Table.Up"], rig.Calls);
    }

    [Fact]
    public void A_press_on_a_buttons_decorative_child_still_belongs_to_the_button()
    {
        using var rig = Loaded();

        // The point (330, 370) is inside the 50 by 50 icon, which reaches 25 pixels from the
        // button's centre, so the icon's image is in front of the button there.
        rig.Tap(PlayAt + new Vector2(10, 10));

        Assert.Equal(["Table.Say play"], rig.Calls);
    }

    [Fact]
    public void A_blocking_panel_stops_presses_reaching_the_world_and_the_buttons_beneath()
    {
        using var rig = Loaded();
        rig.Object("Canvas/Modal").SetActive(true);

        rig.Tap(PlayAt);
        rig.Tap(EmptyAt);
        // The screen centre is where Modal's own Close button sits, so this is the one tap of the
        // three that may have an effect.
        rig.Tap(new Vector2(640, 360));

        Assert.Equal(["Table.Count 7"], rig.Calls);
    }

    [Fact]
    public void A_button_is_covered_where_the_hit_test_finds_neither_it_nor_its_children()
    {
        using var rig = Loaded();
        var ui = rig.Runtime.Ui;
        var play = rig.Get<Button>("Canvas/Play");

        Assert.False(ui.IsCovered(play, PlayAt));
        // The hit here is the icon, but a child of the button does not count as covering it.
        Assert.False(ui.IsCovered(play, PlayAt + new Vector2(10, 10)));
        // LabelAt lies outside Play altogether, and a point where the button is not hit counts as
        // covered.
        Assert.True(ui.IsCovered(play, LabelAt));

        rig.Object("Canvas/Modal").SetActive(true);
        Assert.True(ui.IsCovered(play, PlayAt));
        Assert.False(ui.IsCovered(rig.Get<Button>("Canvas/Modal/Close"), new Vector2(640, 360)));
        Assert.Same(rig.Object("Canvas/Modal"), ui.HitTest(EmptyAt));
        Assert.Same(rig.Object("Canvas/Modal/Close"), ui.HitTest(new Vector2(640, 360)));
    }

    /// <summary>
    /// The flag says whether the click still happens. What matters is the state at release: being
    /// off for a frame in between does no harm, while a button that is still off, not interactable
    /// or covered by then stays silent.
    /// </summary>
    public static TheoryData<string, Action<EngineRig>, bool> BetweenPressAndRelease => new()
    {
        { "nothing happens", _ => { }, true },
        { "switched off and on again", r => { r.Object("Canvas/Play").SetActive(false); r.Tick(); r.Object("Canvas/Play").SetActive(true); }, true },
        { "switched off and on every frame", r => { for (int i = 0; i < 3; i++) { r.Object("Canvas/Play").SetActive(false); r.Object("Canvas/Play").SetActive(true); r.Tick(); } }, true },
        { "switched off", r => r.Object("Canvas/Play").SetActive(false), false },
        { "made not interactable", r => r.Get<Button>("Canvas/Play").Interactable = false, false },
        { "button component switched off", r => r.Get<Button>("Canvas/Play").Enabled = false, false },
        { "covered by the modal", r => r.Object("Canvas/Modal").SetActive(true), false },
    };

    [Theory]
    [MemberData(nameof(BetweenPressAndRelease))]
    public void A_button_clicks_on_release_if_it_is_active_and_interactable_at_that_moment(string between, Action<EngineRig> change, bool clicks)
    {
        using var rig = Loaded();

        rig.Pointer(true, PlayAt);
        change(rig);
        // Keeps the pointer down for one more step after the change, so the change falls within a
        // held press and not just at its release.
        rig.Pointer(true, PlayAt);
        rig.Pointer(false, PlayAt);

        Assert.True(clicks == rig.Calls.Contains("Table.Say play"), between);
    }

    [Fact]
    public void A_press_made_while_the_button_was_not_interactable_clicks_if_it_is_interactable_at_release()
    {
        using var rig = Loaded();
        var play = rig.Get<Button>("Canvas/Play");
        // The reverse of the cases above: the button is unavailable at the press and available at
        // the release, and still clicks.
        play.Interactable = false;

        rig.Pointer(true, PlayAt);
        play.Interactable = true;
        rig.Pointer(false, PlayAt);

        Assert.Equal(["Table.Say play"], rig.Calls);
    }

    /// <summary>
    /// The points are the label, the empty area and a spot just above the button. Play is 100 high
    /// around y 360, so it ends at 410 and 430 misses it by 20.
    /// </summary>
    [Theory]
    [InlineData(960, 360)]
    [InlineData(640, 600)]
    [InlineData(320, 430)]
    public void A_release_away_from_the_pressed_button_clicks_nothing(float x, float y)
    {
        using var rig = Loaded();

        rig.Pointer(true, PlayAt);
        rig.Pointer(true, new Vector2(x, y));
        rig.Pointer(false, new Vector2(x, y));

        Assert.Empty(rig.Calls);
    }

    [Fact]
    public void A_press_that_began_elsewhere_does_not_click_the_button_it_is_released_on()
    {
        using var rig = Loaded();

        rig.Pointer(true, LabelAt);
        rig.Pointer(true, PlayAt);
        rig.Pointer(false, PlayAt);

        // The collider took the press, so it also gets the release, even though the pointer is
        // over Play by then.
        Assert.Equal(["Table.Down", "Table.Up"], rig.Calls);
    }

    [Fact]
    public void A_switched_off_button_component_lets_presses_through()
    {
        using var rig = Loaded();
        // Without its button component Play is only a decorative image, so the tap falls through
        // to Table. Contrast the next test, where Interactable is false and the button still
        // absorbs the tap.
        rig.Get<Button>("Canvas/Play").Enabled = false;

        rig.Tap(PlayAt);

        Assert.Equal(["Table.Down", "Table.Up"], rig.Calls);
    }

    [Fact]
    public void A_not_interactable_button_still_takes_the_press_from_the_world()
    {
        using var rig = Loaded();
        rig.Get<Button>("Canvas/Play").Interactable = false;

        rig.Tap(PlayAt);

        Assert.Empty(rig.Calls);
    }

    [Fact]
    public void Blocked_input_reaches_neither_buttons_nor_colliders()
    {
        using var rig = Loaded();
        // Blocking works ahead of both targets, so one tap is aimed at the button and the other at
        // the collider.
        rig.Runtime.Input.Blocked = true;

        rig.Tap(PlayAt);
        rig.Tap(EmptyAt);

        Assert.Empty(rig.Calls);
    }

    [Fact]
    public void A_canvas_of_higher_order_is_hit_first_whatever_the_file_order()
    {
        using var rig = new EngineRig();
        // Shade and Play both cover the screen centre. Overlay comes first in the file, so its
        // order of 5 has to put it in front, not its position in the list.
        rig.Load("Layers", """
            { "objects": [
              { "path": "Overlay", "canvas": { "order": 5 } },
              { "path": "Overlay/Shade", "rect": { "size": [300, 300] }, "image": { "blocksInput": true } },
              { "path": "Main", "canvas": {} },
              { "path": "Main/Play", "rect": { "size": [100, 100] }, "button": {} }
            ] }
            """);

        Assert.Same(rig.Object("Overlay/Shade"), rig.Runtime.Ui.HitTest(new Vector2(640, 360)));
        // Canvases run from back to front, the reverse of the order in which hits are decided.
        Assert.Equal(["Main", "Overlay"], rig.Runtime.Ui.Canvases.Select(c => c.Owner.Name));
    }
}
