/*
 * Checks what the runtime writes into a DrawList for one frame: which objects appear, in what
 * order, and where and how large in design pixels. Many tests go through Drawn, which loads the
 * shared Scene, lets the test alter it, runs a frame and draws; items are then read by index or
 * through Name. Tests that need several frames or another scene build their own EngineRig. Input
 * and layout use y up while drawn items use y down, so expected heights are taken from 720.
 */
using System.Numerics;

namespace TreatmentRoom.Engine.Tests.Rendering;

public class DrawListTests
{
    /// <summary>
    /// Six of these objects are drawn, and tests address them by index: 0 BackA, 1 BackB, 2 Front,
    /// 3 the panel, 4 the button, 5 its label. Hidden and Closed are inactive, Off and Muted have a
    /// disabled renderer, and Clear has alpha 00, so they give no item. Adding or reordering
    /// objects shifts the indices.
    /// </summary>
    private const string Scene = """
        { "objects": [
          { "path": "Camera", "tag": "MainCamera", "position": [0, 0, -10], "camera": { "size": 5, "background": "#102030" } },
          { "path": "Front", "position": [1, 1], "sprite": { "art": "front.svg", "size": [2, 1], "order": 5 } },
          { "path": "BackA", "sprite": { "art": "a.svg", "size": [1, 1] } },
          { "path": "BackB", "position": [-1, 0], "scale": 2, "rotation": 30, "sprite": { "art": "b.svg", "size": [1, 1], "color": "#FF000080" } },
          { "path": "Hidden", "active": false, "sprite": { "art": "hidden.svg", "size": [1, 1] } },
          { "path": "Off", "sprite": { "art": "off.svg", "size": [1, 1], "enabled": false } },
          { "path": "Canvas", "canvas": {} },
          { "path": "Canvas/Panel", "rect": { "size": [400, 200] }, "image": { "color": "#FFFFFF", "radius": 20 } },
          { "path": "Canvas/Panel/Button", "rect": { "anchor": [0, 0], "pivot": [0, 0], "size": [100, 50] }, "image": { "art": "ui/button.svg" }, "button": {} },
          { "path": "Canvas/Panel/Button/Label", "rect": { "size": [80, 40] }, "text": { "value": "Go", "size": 30 } },
          { "path": "Canvas/Clear", "rect": {}, "image": { "color": "#FFFFFF00" } },
          { "path": "Canvas/Closed", "active": false, "rect": {}, "image": {} },
          { "path": "Canvas/Muted", "rect": {}, "image": { "enabled": false } }
        ] }
        """;

    /// <summary>
    /// The change runs after loading and before the tick, so the drawn frame has already taken it
    /// in. The caller owns the returned rig and must dispose of it.
    /// </summary>
    private static (EngineRig, DrawList) Drawn(Action<EngineRig>? before = null)
    {
        var rig = new EngineRig();
        rig.Load("Draw", Scene);
        before?.Invoke(rig);
        rig.Tick();
        var list = new DrawList();
        rig.Runtime.Draw(list);
        return (rig, list);
    }

    private static void Near(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");

    /// <summary>
    /// Labels an item for order comparisons. A UI image with art arrives as DrawKind.Sprite too, so
    /// the button reads as ui/button.svg, while an image without art falls through to rect.
    /// </summary>
    private static string Name(DrawItem item) => item.Kind switch
    {
        DrawKind.Sprite => item.Art!,
        DrawKind.Text => "text " + item.Text,
        _ => "rect",
    };

    /// <summary>
    /// Front is listed before BackA yet comes last of the world sprites because its order is 5;
    /// BackA and BackB share the default order and keep their load order.
    /// </summary>
    [Fact]
    public void World_sprites_come_first_by_order_then_load_order_and_the_ui_after_in_hierarchy_order()
    {
        var (rig, list) = Drawn();
        using var _ = rig;

        Assert.Equal(["a.svg", "b.svg", "front.svg", "rect", "ui/button.svg", "text Go"], list.Items.ToArray().Select(Name));
        Assert.Equal([DrawLayer.World, DrawLayer.World, DrawLayer.World, DrawLayer.Ui, DrawLayer.Ui, DrawLayer.Ui],
            list.Items.ToArray().Select(i => i.Layer));
        Assert.Equal(new Color(0x10 / 255f, 0x20 / 255f, 0x30 / 255f), list.Background);
    }

    // Applied in sequence between frames → the world sprites drawn then, back to front.
    private static readonly (string Change, Action<Runtime> Apply, string Drawn)[] OrderChanges =
    [
        ("nothing", _ => { }, "a.svg b.svg front.svg"),
        ("BackA raised above Front", r => r.Find("BackA")!.Get<SpriteRenderer>()!.Order = 6, "b.svg front.svg a.svg"),
        ("Hidden shown", r => r.Find("Hidden")!.SetActive(true), "b.svg hidden.svg front.svg a.svg"),
        ("a sprite made at Front's order", r => r.CreateObject("New").Add(new SpriteRenderer { Art = "new.svg", Size = Vector2.One, Order = 5 }), "b.svg hidden.svg front.svg new.svg a.svg"),
        ("Front destroyed", r => r.Destroy(r.Find("Front")!), "b.svg hidden.svg new.svg a.svg"),
        ("Off switched on", r => r.Find("Off")!.Get<SpriteRenderer>()!.Enabled = true, "b.svg hidden.svg off.svg new.svg a.svg"),
        ("New lowered below everything", r => r.Find("New")!.Get<SpriteRenderer>()!.Order = -1, "new.svg b.svg hidden.svg off.svg a.svg"),
        ("BackB's art taken away", r => r.Find("BackB")!.Get<SpriteRenderer>()!.Art = "", "new.svg hidden.svg off.svg a.svg"),
    ];

    /// <summary>
    /// Each step builds on the earlier ones, on one rig and one list, so moving a row of the table
    /// changes what later rows must expect. New, made at order 5 like Front, lands after it because
    /// it was created later.
    /// </summary>
    [Fact]
    public void The_drawing_order_follows_sprites_that_change_order_come_and_go_between_frames()
    {
        using var rig = new EngineRig();
        rig.Load("Draw", Scene);
        var list = new DrawList();

        foreach (var (change, apply, drawn) in OrderChanges)
        {
            apply(rig.Runtime);
            rig.Tick();
            rig.Runtime.Draw(list);
            var world = string.Join(" ", list.Items.ToArray().Where(i => i.Layer == DrawLayer.World).Select(Name));
            Assert.True(drawn == world, $"after {change}: {world}");
        }
    }

    [Fact]
    public void World_sprites_are_placed_through_the_main_camera_in_design_pixels_with_y_down()
    {
        var (rig, list) = Drawn();
        using var _ = rig;
        var items = list.Items;

        // 720 px over 10 world units: 72 px per unit; world (1, 1) is right of and above the centre.
        Near(new Vector2(640 + 72, 360 - 72), items[2].Center);
        Near(new Vector2(144, 72), items[2].Size);
        Near(new Vector2(640, 360), items[0].Center);
        Near(new Vector2(640 - 72, 360), items[1].Center);
        Near(new Vector2(144, 144), items[1].Size);
        // The scene turns BackB by 30 degrees with y up; flipping y reverses the sense of the
        // turn.
        Assert.Equal(-30, items[1].Rotation);
        Assert.Equal(new Color(1, 0, 0, 128 / 255f), items[1].Color);
    }

    [Fact]
    public void Ui_items_are_laid_out_in_design_pixels_with_y_down()
    {
        var (rig, list) = Drawn();
        using var _ = rig;
        var items = list.Items;

        Near(new Vector2(640, 360), items[3].Center);
        Near(new Vector2(400, 200), items[3].Size);
        Assert.Equal(20, items[3].Radius);
        // The button sits in the panel's bottom left corner: y up 260..310, so y down 410..460.
        Near(new Vector2(440 + 50, 720 - 285), items[4].Center);
        Assert.Equal(30, items[5].FontSize);
        Assert.Equal(TextAlign.Center, items[5].Align);
    }

    /// <summary>
    /// The button's turn is the sum of its own 5 degrees and the panel's 10, negated for y down.
    /// Its centre is still worked out as if nothing were rotated, and the plain panel and the text
    /// are reported with rotation 0.
    /// </summary>
    [Fact]
    public void A_ui_picture_turns_with_its_object_and_stays_in_its_place()
    {
        var (rig, list) = Drawn(r =>
        {
            r.Runtime.Find("Canvas/Panel")!.Transform.LocalEulerAngles = new Vector3(0, 0, 10);
            r.Runtime.Find("Canvas/Panel/Button")!.Transform.LocalEulerAngles = new Vector3(0, 0, 5);
        });
        using var _ = rig;
        var items = list.Items;
        Assert.Equal(0, items[3].Rotation);
        Assert.Equal(-15, items[4].Rotation, 0.001f);
        Near(new Vector2(440 + 50, 720 - 285), items[4].Center);
        Assert.Equal(0, items[5].Rotation);
    }

    // Applied in sequence to the panel between frames → where the button in its bottom left corner is drawn (y down).
    private static readonly (string Change, Action<RectTransform> Apply, Vector2 Button)[] PanelChanges =
    [
        ("nothing", _ => { }, new(490, 435)),
        ("moved right and up", p => p.AnchoredPosition = new Vector2(100, 50), new(590, 385)),
        ("grown about its centre", p => p.SizeDelta = new Vector2(600, 300), new(490, 435)),
        ("anchored to the screen's bottom left", p => p.Anchor = Vector2.Zero, new(-150, 795)),
        ("pivot at its own corner", p => p.Pivot = Vector2.Zero, new(150, 645)),
    ];

    /// <summary>
    /// Changes pile up on the same panel. Moving it by (100, 50) puts its left edge at 540 and its
    /// bottom at 310 with y up, so the button's centre is (590, 335), which is 385 down from the
    /// top.
    /// </summary>
    [Fact]
    public void A_rectangle_changed_between_frames_is_drawn_where_it_now_is_with_its_children()
    {
        using var rig = new EngineRig();
        rig.Load("Draw", Scene);
        var panel = rig.Get<RectTransform>("Canvas/Panel");
        var list = new DrawList();

        foreach (var (change, apply, button) in PanelChanges)
        {
            apply(panel);
            rig.Tick();
            rig.Runtime.Draw(list);
            var drawn = list.Items[4].Center;
            Assert.True(Vector2.Distance(button, drawn) < 1e-3f, $"after {change}: button at {drawn}");
            // Ties the drawn position to the rectangle the button itself reports. X is compared
            // because turning y over leaves it unchanged.
            Assert.Equal(rig.Get<RectTransform>("Canvas/Panel/Button").ScreenRect().Center.X, drawn.X, 3);
        }
    }

    /// <summary>
    /// (490, 285) is the button's centre with y up. The label's 80 by 40 and font size 30 shrink
    /// with the button to 76 by 38 and 28.5, while the panel above it keeps its size.
    /// </summary>
    [Fact]
    public void A_held_press_on_a_button_draws_it_and_its_children_at_95_percent_about_its_centre()
    {
        var (rig, list) = Drawn(r => r.Runtime.Input.FeedPointer(true, new Vector2(490, 285)));
        using var _ = rig;
        var items = list.Items;

        Near(new Vector2(95, 47.5f), items[4].Size);
        Near(new Vector2(490, 435), items[4].Center);
        Near(new Vector2(76, 38), items[5].Size);
        Assert.Equal(30 * 0.95f, items[5].FontSize, 4);
        Near(new Vector2(400, 200), items[3].Size);
    }

    /// <summary>
    /// Drawn fills the list while the pointer is still on the button, so the list must be drawn
    /// again after the move. Shrinking depends on the pointer's place as well as on IsPressed,
    /// which stays true.
    /// </summary>
    [Fact]
    public void A_pressed_button_is_drawn_at_full_size_while_the_pointer_is_off_it()
    {
        var (rig, list) = Drawn(r => r.Runtime.Input.FeedPointer(true, new Vector2(490, 285)));
        using var _ = rig;
        rig.Pointer(true, new Vector2(1000, 600));

        rig.Runtime.Draw(list);

        Assert.True(rig.Get<Button>("Canvas/Panel/Button").IsPressed);
        Assert.Equal(new Vector2(100, 50), list.Items[4].Size);
    }

    /// <summary>
    /// Deactivating the button's object takes its label out too, whereas disabling a renderer is
    /// enough to drop Front's own sprite.
    /// </summary>
    [Fact]
    public void Switching_a_renderer_off_or_its_object_off_hides_it()
    {
        var (rig, list) = Drawn(r =>
        {
            r.Get<SpriteRenderer>("Front").Enabled = false;
            r.Object("Canvas/Panel/Button").SetActive(false);
        });
        using var _ = rig;

        Assert.Equal(["a.svg", "b.svg", "rect"], list.Items.ToArray().Select(Name));
    }

    [Fact]
    public void Without_a_camera_only_the_ui_is_drawn()
    {
        var (rig, list) = Drawn(r => r.Object("Camera").SetActive(false));
        using var _ = rig;

        Assert.Equal(["rect", "ui/button.svg", "text Go"], list.Items.ToArray().Select(Name));
    }

    /// <summary>
    /// Fill is stretched over the 400 by 200 box and has no scale of its own, so the halving comes
    /// from its parent. Its image and its text give two items, image first.
    /// </summary>
    [Fact]
    public void Corner_radii_and_font_sizes_follow_the_scale_of_stretched_rectangles_too()
    {
        using var rig = new EngineRig();
        rig.Load("Scaled", """
            { "objects": [
              { "path": "Canvas", "canvas": {} },
              { "path": "Canvas/Box", "rect": { "size": [400, 200] }, "scale": 0.5 },
              { "path": "Canvas/Box/Fill", "rect": { "anchorMin": [0, 0], "anchorMax": [1, 1], "size": [0, 0] },
                "image": { "radius": 20 }, "text": { "value": "x", "size": 40 } }
            ] }
            """);
        var list = new DrawList();

        rig.Runtime.Draw(list);

        Near(new Vector2(200, 100), list.Items[0].Size);
        Assert.Equal(10, list.Items[0].Radius, 4);
        Assert.Equal(20, list.Items[1].FontSize, 4);
    }

    /// <summary>
    /// Top is listed first with order 2 and Base has the default, so load order alone would give
    /// the opposite result.
    /// </summary>
    [Fact]
    public void A_higher_canvas_order_draws_later()
    {
        using var rig = new EngineRig();
        rig.Load("Layers", """
            { "objects": [
              { "path": "Top", "canvas": { "order": 2 } },
              { "path": "Top/Image", "rect": {}, "image": { "art": "top.svg" } },
              { "path": "Base", "canvas": {} },
              { "path": "Base/Image", "rect": {}, "image": { "art": "base.svg" } }
            ] }
            """);
        var list = new DrawList();

        rig.Runtime.Draw(list);

        Assert.Equal(["base.svg", "top.svg"], list.Items.ToArray().Select(Name));
    }

    /// <summary>
    /// Two draws of 300 sprites must leave a count of 300, not 600. The camera is needed because
    /// world sprites are not drawn without one.
    /// </summary>
    [Fact]
    public void A_list_grows_past_its_first_capacity_and_is_reused_from_the_start_each_frame()
    {
        using var rig = new EngineRig();
        for (int i = 0; i < 300; i++) rig.Runtime.CreateObject("S" + i).Add(new SpriteRenderer { Art = "s.svg", Size = Vector2.One });
        rig.Runtime.CreateObject("Camera").Add(new Camera());
        var list = new DrawList();

        rig.Runtime.Draw(list);
        rig.Runtime.Draw(list);

        Assert.Equal(300, list.Count);
    }
}
