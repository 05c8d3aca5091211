/*
 * Checks how Damage finds the parts of the canvas that must be drawn again by comparing each
 * frame's draw list with the one before. A first Compare has nothing to compare with and damages
 * the whole canvas, so most tests call it once to set the baseline and look at the result of a
 * later call. Table tests apply one change to a small fixed screen and check the rectangles, the
 * first changed index or the fallback to the full canvas. A random test then compares the damage
 * with an independent model of what is visible at each point. Bounds come from a counting helper,
 * so a test can also tell how many items were measured.
 */
using System.Drawing;
using System.Numerics;

namespace TreatmentRoom.Engine.Tests.Rendering;

public class DamageTests
{
    private static readonly RectangleF Canvas = new(0, 0, 1280, 720);

    /// <summary>
    /// Gives Damage the plain bounds of an item and counts the requests, which is how a test sees
    /// that unchanged items are not measured again.
    /// </summary>
    private sealed class TurnedRectangles : IDrawBounds
    {
        public int Calls;

        public RectangleF Bounds(in DrawItem item)
        {
            Calls++;
            return item.Bounds();
        }
    }

    private static DrawItem Sprite(string art, float x, float y, float w = 100, float h = 100) => new()
    {
        Kind = DrawKind.Sprite, Art = art, Center = new Vector2(x, y), Size = new Vector2(w, h), Color = Color.White,
    };

    private static DrawItem Label(string text, float x, float y) => new()
    {
        Kind = DrawKind.Text, Layer = DrawLayer.Ui, Text = text, Center = new Vector2(x, y), Size = new Vector2(200, 50),
        FontSize = 30, Color = Color.White,
    };

    // A backdrop, a patient, a tool, a button with its label, and a far corner nothing touches.
    private static DrawItem[] Screen() =>
    [
        Sprite("room.svg", 640, 360, 1280, 720),
        Sprite("patient.svg", 640, 400, 300, 400),
        Sprite("tool.svg", 200, 600),
        new DrawItem { Kind = DrawKind.Rect, Layer = DrawLayer.Ui, Center = new Vector2(1100, 100), Size = new Vector2(200, 80), Color = Color.White, Radius = 20, Shadow = true },
        Label("Play", 1100, 100),
    ];

    private static DrawList List(Color background, IEnumerable<DrawItem> items)
    {
        var list = new DrawList { Background = background };
        // Add returns a reference to a new slot in the list, and the assignment fills that slot
        // with the item.
        foreach (var item in items) list.Add() = item;
        return list;
    }

    /// <summary>
    /// The background is the same in each list made this way, so a difference between two of them
    /// comes from the items alone.
    /// </summary>
    private static DrawList List(IEnumerable<DrawItem> items) => List(new Color(0.75f, 0.9f, 0.96f), items);

    /// <summary>
    /// Takes a centre, as draw items do, and gives a rectangle by its corner: Box(200, 600, 100,
    /// 100) starts at (150, 550).
    /// </summary>
    private static RectangleF Box(float x, float y, float w, float h) => new(x - w / 2, y - h / 2, w, h);

    /// <summary>
    /// Each function gets an array of its own from Screen() and may change it in place. The boxes
    /// must be covered, but the damage may be larger. A 100 by 100 tool turned by 45 degrees is 100
    /// * 1.414 wide, hence 141. With the tool gone, the button moves from index 3 to 2 and its box
    /// is expected too. The button centred at x = 1250 would span 1150 to 1350, and the canvas cuts
    /// it to a width of 130.
    /// </summary>
    public static TheoryData<string, Func<DrawItem[], DrawItem[]>, RectangleF[]> Changes => new()
    {
        { "nothing", s => s, [] },
        { "the tool moved", s => { s[2].Center += new Vector2(30, -10); return s; }, [Box(200, 600, 100, 100), Box(230, 590, 100, 100)] },
        { "the patient tinted", s => { s[1].Color = new Color(1, 0.8f, 0.8f); return s; }, [Box(640, 400, 300, 400)] },
        { "the tool turned", s => { s[2].Rotation = 45; return s; }, [Box(200, 600, 141, 141)] },
        { "the label's text", s => { s[4].Text = "Go!"; return s; }, [Box(1100, 100, 200, 50)] },
        { "the button pressed smaller", s => { s[3].Size *= 0.95f; s[4].Size *= 0.95f; s[4].FontSize *= 0.95f; return s; }, [Box(1100, 100, 200, 80)] },
        { "a star added on top", s => [.. s, Sprite("star.svg", 900, 500, 50, 50)], [Box(900, 500, 50, 50)] },
        { "the tool gone", s => [s[0], s[1], s[3], s[4]], [Box(200, 600, 100, 100), Box(1100, 100, 200, 80)] },
        { "the tool drawn under the patient", s => [s[0], s[2], s[1], s[3], s[4]], [Box(200, 600, 100, 100), Box(640, 400, 300, 400)] },
        { "the button half off the canvas", s => { s[3].Center = new Vector2(1250, 100); s[4].Center = new Vector2(1250, 100); return s; },
            [Box(1100, 100, 200, 80), new RectangleF(1150, 60, 130, 80)] },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_damages_where_the_changed_items_were_and_are_and_nothing_it_did_not_touch(string change, Func<DrawItem[], DrawItem[]> apply, RectangleF[] covered)
    {
        var damage = new Damage(new TurnedRectangles());
        // This frame is the baseline; the assertions look at the second Compare, which replaces
        // its result.
        damage.Compare(List(Screen()), Canvas);
        damage.Compare(List(apply(Screen())), Canvas);

        Assert.False(damage.Everything, change);
        Assert.True(damage.Rects.Length <= Damage.MaxRects, change);
        foreach (var rect in covered)
        {
            // Damage is cut to the canvas, so parts of a box outside it cannot be asked for.
            var inside = RectangleF.Intersect(rect, Canvas);
            Assert.True(Covered(damage.Rects.ToArray(), inside), $"{change}: {inside} not damaged, only {string.Join(", ", damage.Rects.ToArray())}");
        }
        // Only the backdrop reaches this corner, and no row changes the backdrop, so damage here
        // would mean redrawing too much.
        var untouched = Box(1200, 650, 60, 60);
        Assert.All(damage.Rects.ToArray(), r => Assert.False(r.IntersectsWith(untouched), $"{change}: {r} damages the untouched corner"));
        if (covered.Length == 0) Assert.Empty(damage.Rects.ToArray());
    }

    // The items before the first changed one look as they did: a picture of them alone is still right.
    public static TheoryData<string, Func<DrawItem[], DrawItem[]>, int> FirstChanges => new()
    {
        { "nothing", s => s, 5 },
        { "the tool moved", s => { s[2].Center += new Vector2(30, -10); return s; }, 2 },
        { "the patient tinted", s => { s[1].Color = new Color(1, 0.8f, 0.8f); return s; }, 1 },
        { "a star added on top", s => [.. s, Sprite("star.svg", 900, 500, 50, 50)], 5 },
        { "the label gone from the top", s => s[..4], 4 },
        { "the tool gone", s => [s[0], s[1], s[3], s[4]], 2 },
        { "the tool drawn under the patient", s => [s[0], s[2], s[1], s[3], s[4]], 1 },
        { "a new backdrop", s => { s[0].Art = "garden.svg"; return s; }, 0 },
    };

    /// <summary>
    /// An index equal to the number of items means that no old item changed. It is 5 for an
    /// unchanged screen and also for a star added on top, as the star takes index 5. Losing the top
    /// label gives 4, the place where the old list goes on and the new one ends.
    /// </summary>
    [Theory]
    [MemberData(nameof(FirstChanges))]
    public void The_first_changed_item_is_the_lowest_one_that_changed_came_or_went(string change, Func<DrawItem[], DrawItem[]> apply, int first)
    {
        var damage = new Damage(new TurnedRectangles());
        damage.Compare(List(Screen()), Canvas);
        Assert.Equal(0, damage.FirstChanged);
        damage.Compare(List(apply(Screen())), Canvas);

        Assert.True(first == damage.FirstChanged, $"{change}: first changed {damage.FirstChanged}, expected {first}");
        // Invalidate drops the baseline, so the next Compare starts from item 0 again, whatever
        // the list holds.
        damage.Invalidate();
        damage.Compare(List(Screen()), Canvas);
        Assert.Equal(0, damage.FirstChanged);
    }

    [Fact]
    public void An_item_the_host_draws_anew_is_damaged_where_it_is_and_counts_as_changed()
    {
        var damage = new Damage(new TurnedRectangles());
        damage.Compare(List(Screen()), Canvas);
        damage.Compare(List(Screen()), Canvas);
        // Two equal frames leave no damage, so what Redraw adds stands alone. It comes after
        // Compare because its index refers to the list just compared: 2 is the tool.
        damage.Redraw(2);

        Assert.Equal(2, damage.FirstChanged);
        Assert.False(damage.Everything);
        Assert.Equal([Box(200, 600, 100, 100)], damage.Rects.ToArray());
    }

    /// <summary>
    /// The action prepares the state before the Compare that is checked, and the first row leaves
    /// it out because a first frame needs no baseline. The last row's patient covers 1100 * 600 =
    /// 660000 of 921600 square units, about 72 percent, which must be enough to give up on separate
    /// rectangles.
    /// </summary>
    public static TheoryData<string, Action<Damage, List<DrawItem>>, RectangleF> Everything => new()
    {
        { "the first frame", (_, _) => { }, Canvas },
        { "the window resized", (d, _) => d.Compare(List(Screen()), Canvas), new RectangleF(0, 0, 1920, 1080) },
        { "the letterbox moved", (d, _) => d.Compare(List(Screen()), Canvas), new RectangleF(100, 0, 1280, 720) },
        { "the host's textures changed", (d, _) => { d.Compare(List(Screen()), Canvas); d.Invalidate(); }, Canvas },
        { "a full-screen ad opened", (d, items) => { d.Compare(List(Screen()), Canvas); items.Add(Sprite("ad.svg", 640, 360, 1280, 720)); }, Canvas },
        { "most of the canvas moved a little", (d, items) => { d.Compare(List(Screen()), Canvas); items[1] = items[1] with { Size = new Vector2(1100, 600) }; }, Canvas },
    };

    [Theory]
    [MemberData(nameof(Everything))]
    public void Some_changes_damage_the_whole_canvas(string change, Action<Damage, List<DrawItem>> before, RectangleF canvas)
    {
        var damage = new Damage(new TurnedRectangles());
        var items = Screen().ToList();
        before(damage, items);
        damage.Compare(List(items), canvas);

        Assert.True(damage.Everything, change);
        // The single rectangle is the canvas given to the last Compare, including its offset, as
        // in the row where it starts at x = 100.
        Assert.Equal([canvas], damage.Rects.ToArray());
    }

    [Fact]
    public void A_new_background_damages_everything_and_then_nothing_again()
    {
        var damage = new Damage(new TurnedRectangles());
        damage.Compare(List(Screen()), Canvas);
        damage.Compare(List(new Color(0, 0, 0), Screen()), Canvas);
        Assert.True(damage.Everything);
        // The black background is now the baseline, so the same frame again has no difference
        // left.
        damage.Compare(List(new Color(0, 0, 0), Screen()), Canvas);
        Assert.Empty(damage.Rects.ToArray());
    }

    [Fact]
    public void Unchanged_items_are_not_measured_again_and_their_bounds_stay_known()
    {
        var bounds = new TurnedRectangles();
        var damage = new Damage(bounds);
        damage.Compare(List(Screen()), Canvas);
        // The first frame had to measure its items; clearing the count leaves just the work of the
        // second frame.
        bounds.Calls = 0;
        var moved = Screen();
        moved[2].Center += new Vector2(5, 0);
        damage.Compare(List(moved), Canvas);

        Assert.Equal(1, bounds.Calls);
        // The moved tool reports its new place, while the patient's bounds are still those
        // measured in the first frame.
        Assert.Equal(Box(205, 600, 100, 100), damage.BoundsOf(2));
        Assert.Equal(Box(640, 400, 300, 400), damage.BoundsOf(1));
    }

    [Fact]
    public void Damage_the_host_adds_is_joined_with_the_frames_and_cut_to_the_canvas()
    {
        var damage = new Damage(new TurnedRectangles());
        damage.Compare(List(Screen()), Canvas);
        // The second equal frame empties the damage, so the result below comes from the two added
        // rectangles alone.
        damage.Compare(List(Screen()), Canvas);
        damage.Add(new RectangleF(-50, 600, 200, 50));
        damage.Add(new RectangleF(100, 610, 100, 20));

        // The first rectangle loses its 50 units left of the canvas and spans x 0 to 150. The
        // second spans 100 to 200 within the same height, so together they make one rectangle 200
        // wide.
        Assert.Equal([new RectangleF(0, 600, 200, 50)], damage.Rects.ToArray());
    }

    // Items drawn in a grid of cells, each cell showing the stack of items whose bounds hold its
    // centre: wherever two frames' stacks differ, the second frame's damage must cover the cell,
    // or drawing only the damage would leave a stale picture there.
    [Fact]
    public void Over_many_random_frames_every_cell_whose_picture_changed_is_damaged()
    {
        // The fixed seed repeats the same frames on each run, so a failure can be reproduced from
        // its frame number.
        var random = new Random(12);
        var damage = new Damage(new TurnedRectangles());
        var items = new List<DrawItem>();
        for (int i = 0; i < 30; i++) items.Add(RandomSprite(random, i));
        damage.Compare(List(items), Canvas);
        for (int frame = 0; frame < 200; frame++)
        {
            // Mutate replaces entries of the list rather than changing them, so this copy keeps
            // the previous frame for the comparison.
            var before = items.ToArray();
            int changes = random.Next(1, 4);
            for (int c = 0; c < changes; c++) Mutate(random, items, frame);
            damage.Compare(List(items), Canvas);
            var rects = damage.Rects.ToArray();
            // Cells are 12 units wide and tested at their centre, which starts the loops at 6 and
            // gives 60 rows of 107 points.
            for (float y = 6; y < 720; y += 12)
                for (float x = 6; x < 1280; x += 12)
                {
                    // SequenceEqual also compares order, so two overlapping items that swap places
                    // count as a changed picture.
                    if (Stack(before, x, y).SequenceEqual(Stack(items, x, y))) continue;
                    Assert.True(rects.Any(r => r.Contains(x, y)), $"frame {frame}: ({x}, {y}) changed but is not damaged");
                }
        }
    }

    /// <summary>
    /// About one sprite in four is turned, and art names repeat after seven, so different items can
    /// share the same art. Centres lie on the canvas but the edges may reach beyond it.
    /// </summary>
    private static DrawItem RandomSprite(Random random, int n) =>
        Sprite($"art{n % 7}.svg", random.Next(0, 1280), random.Next(0, 720), random.Next(10, 300), random.Next(10, 300))
            with { Rotation = random.Next(4) == 0 ? random.Next(-90, 90) : 0 };

    /// <summary>
    /// Makes one random edit: move, recolour, insert, remove, swap or turn. Some edits leave the
    /// picture as it was, for example a swap of an item with itself, which is fine because the test
    /// asks for damage only where the stacks differ.
    /// </summary>
    private static void Mutate(Random random, List<DrawItem> items, int frame)
    {
        int i = random.Next(items.Count);
        switch (random.Next(6))
        {
            case 0: items[i] = items[i] with { Center = items[i].Center + new Vector2(random.Next(-40, 40), random.Next(-40, 40)) }; break;
            case 1: items[i] = items[i] with { Color = new Color(1, 1, 1, random.Next(2) == 0 ? 1 : 0.5f) }; break;
            case 2: items.Insert(i, RandomSprite(random, frame)); break;
            // Removal stops at five items, so the list never runs empty and the random index above
            // stays valid.
            case 3: if (items.Count > 5) items.RemoveAt(i); break;
            case 4:
                int j = random.Next(items.Count);
                (items[i], items[j]) = (items[j], items[i]);
                break;
            case 5: items[i] = items[i] with { Rotation = items[i].Rotation + random.Next(-30, 30) }; break;
        }
    }

    /// <summary>
    /// Describes what a point shows as the items whose bounds hold it, in drawing order. It uses
    /// the bounds and not the turned shape, so the corners around a turned sprite count as part of
    /// it, which asks for more damage than the visible pixels need.
    /// </summary>
    private static IEnumerable<string> Stack(IEnumerable<DrawItem> items, float x, float y) =>
        items.Where(i => i.Bounds().Contains(x, y)).Select(i => $"{i.Art} {i.Center} {i.Size} {i.Rotation} {i.Color}");

    /// <summary>
    /// Tells whether the rectangles together cover the area, even where no single one does. Points
    /// sit half a unit inside, because RectangleF.Contains leaves out the right and bottom edges.
    /// An area without size has no points and counts as covered.
    /// </summary>
    private static bool Covered(RectangleF[] rects, RectangleF area)
    {
        // Checked at points one unit apart inside the area: the damage rectangles are unions, not exact shapes.
        for (float y = area.Top + 0.5f; y < area.Bottom; y += 1)
            for (float x = area.Left + 0.5f; x < area.Right; x += 1)
                if (!rects.Any(r => r.Contains(x, y))) return false;
        return true;
    }

    /// <summary>
    /// A turned rectangle is w * |cos| + h * |sin| wide and w * |sin| + h * |cos| high. For 100 by
    /// 0 at -30 degrees that is 86.6 by 50.
    /// </summary>
    [Theory]
    [InlineData(0, 100, 50, 100, 50)]
    [InlineData(90, 100, 50, 50, 100)]
    [InlineData(45, 100, 100, 141.42f, 141.42f)]
    [InlineData(-30, 100, 0, 86.6f, 50)]
    public void An_items_bounds_hold_its_turned_rectangle(float degrees, float w, float h, float boundsW, float boundsH)
    {
        // The width is passed as negative on purpose: the bounds must still come out positive and
        // centred on (300, 200).
        var item = new DrawItem { Center = new Vector2(300, 200), Size = new Vector2(-w, h), Rotation = degrees };
        var b = item.Bounds();
        Assert.Equal(boundsW, b.Width, 0.01f);
        Assert.Equal(boundsH, b.Height, 0.01f);
        Assert.Equal(300, b.X + b.Width / 2, 0.01f);
        Assert.Equal(200, b.Y + b.Height / 2, 0.01f);
    }
}
