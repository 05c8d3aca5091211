/*
 * Checks the arithmetic that turns anchors, pivot, offset, size and scale into a rectangle on a
 * 1280 by 720 screen with y pointing up. The first test places one rectangle straight on a canvas
 * for each table row; the second nests a child in a scaled parent. Both read ScreenRect, which
 * returns a centre and a size.
 */
using System.Numerics;

namespace TreatmentRoom.Engine.Tests.Ui;

public class RectLayoutTests
{
    /// <summary>
    /// Top right corner: the anchor (1280, 720) plus (-24, -24) puts the pivot at (1256, 696), and
    /// half of 110 back from there is (1201, 641). When the anchors span the parent, size is added
    /// to that span, so -40 gives 1280 - 40 = 1240. Mirrored: the left-edge pivot stays at x 640
    /// and scale -1 turns the rectangle to its left, centre 540, with the size still positive.
    /// </summary>
    public static TheoryData<string, Vector2, Vector2, Vector2, Vector2, Vector2, float, Vector2, Vector2> Rects => new()
    {
        // case, anchor min, anchor max, pivot, anchored position, size, scale → screen centre (y up), screen size
        { "centred default", new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(100, 100), 1, new(640, 360), new(100, 100) },
        { "top right corner", new(1, 1), new(1, 1), new(1, 1), new(-24, -24), new(110, 110), 1, new(1201, 641), new(110, 110) },
        { "bottom left corner", Vector2.Zero, Vector2.Zero, Vector2.Zero, new(10, 20), new(200, 100), 1, new(110, 70), new(200, 100) },
        { "full stretch", Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero, 1, new(640, 360), new(1280, 720) },
        { "stretch with margins", Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, new(-40, -40), 1, new(640, 360), new(1240, 680) },
        { "top bar", new(0, 1), new(1, 1), new(0.5f, 1), new(0, -10), new(0, 80), 1, new(640, 670), new(1280, 80) },
        { "scaled about a centred pivot", new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(100, 50), 2, new(640, 360), new(200, 100) },
        { "scaled about a corner pivot", Vector2.Zero, Vector2.Zero, Vector2.Zero, new(100, 100), new(100, 50), 2, new(200, 150), new(200, 100) },
        { "pivot on the right edge", new(0.5f, 0.5f), new(0.5f, 0.5f), new(1, 0.5f), Vector2.Zero, new(200, 100), 1, new(540, 360), new(200, 100) },
        { "mirrored", new(0.5f, 0.5f), new(0.5f, 0.5f), new(0, 0.5f), Vector2.Zero, new(200, 100), -1, new(540, 360), new(200, 100) },
    };

    [Theory]
    [MemberData(nameof(Rects))]
    public void A_rectangle_on_the_canvas_lands_where_its_anchors_pivot_size_and_scale_put_it(
        string layout, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 size, float scale,
        Vector2 centre, Vector2 screenSize)
    {
        using var rig = new EngineRig();
        var canvas = rig.Runtime.CreateObject("Canvas");
        canvas.Add(new Canvas());
        var o = rig.Runtime.CreateObject("R", canvas);
        o.Transform.LocalScale = new Vector3(scale, scale, 1);
        var rect = new RectTransform { AnchorMin = anchorMin, AnchorMax = anchorMax, Pivot = pivot, AnchoredPosition = position, SizeDelta = size };
        o.Add(rect);

        var (c, s) = rect.ScreenRect();

        Assert.True(Vector2.Distance(centre, c) < 1e-3f, $"{layout}: centre {c}, expected {centre}");
        Assert.True(Vector2.Distance(screenSize, s) < 1e-3f, $"{layout}: size {s}, expected {screenSize}");
        Assert.True(rect.Contains(centre));
        // One pixel beyond the right edge, measured from the centre, so the check also holds for
        // the mirrored row.
        Assert.False(rect.Contains(centre + new Vector2(screenSize.X / 2 + 1, 0)));
    }

    [Fact]
    public void A_child_lays_out_in_its_parents_rectangle_and_moves_with_the_parents_scale()
    {
        using var rig = new EngineRig();
        var canvas = rig.Runtime.CreateObject("Canvas");
        canvas.Add(new Canvas());
        // The small size on the canvas's own rectangle must have no effect: the expected numbers
        // below hold only if the canvas still spans the whole screen.
        canvas.Add(new RectTransform { SizeDelta = new Vector2(10, 10) });
        var parent = rig.Runtime.CreateObject("Parent", canvas);
        // Halves the parent about its centre (640, 360), so its 400 by 300 covers x 540 to 740 and
        // y 285 to 435 on screen.
        parent.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1);
        parent.Add(new RectTransform { SizeDelta = new Vector2(400, 300) });
        var child = rig.Runtime.CreateObject("Child", parent);
        var rect = new RectTransform { Anchor = Vector2.One, Pivot = Vector2.One, SizeDelta = new Vector2(100, 100) };
        child.Add(rect);

        var (c, s) = rect.ScreenRect();

        // The child's top right corner sits on the parent's at (740, 435). At half scale it is 50
        // by 50, so its centre is 25 in from each edge: (715, 410).
        Assert.Equal(new Vector2(715, 410), c);
        Assert.Equal(new Vector2(50, 50), s);
        // Width and Rect leave the scale out. Unscaled, the parent's top right corner is (840,
        // 510), and 100 back from it gives the minimum (740, 410).
        Assert.Equal(100, rect.Width);
        Assert.Equal(new Vector2(740, 410), rect.Rect.Min);
    }
}
