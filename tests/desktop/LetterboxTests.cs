/*
 * Checks Letterbox against worked window sizes: first the scale, offset and viewport it computes,
 * then its conversions between window pixels, design pixels and pointer coordinates. The two
 * theories share one table, so a new row must satisfy both. A separate case covers a window of
 * zero size.
 */
using System.Numerics;

namespace TreatmentRoom.Desktop.Tests;

/// <summary>The mapping between window pixels and the 1280×720 design canvas (y down) and the engine's pointer (y up).</summary>
public sealed class LetterboxTests
{
    /// <summary>
    /// The scale is the smaller of width / 1280 and height / 720, and the offset is half the
    /// leftover space, rounded down. For 1000×800 the scale is 0.78125, the canvas is 562.5 high,
    /// and 237.5 / 2 = 118.75 gives 118.
    /// </summary>
    public static TheoryData<int, int, float, float, float> Windows => new()
    {
        // window, scale, offset of the canvas
        { 1280, 720, 1f, 0, 0 },
        { 1920, 1080, 1.5f, 0, 0 },
        { 640, 360, 0.5f, 0, 0 },
        { 1000, 800, 1000f / 1280, 0, 118 },
        { 1600, 700, 700f / 720, 177, 0 },
        { 1281, 721, 1281f / 1280, 0, 0 },
    };

    [Theory]
    [MemberData(nameof(Windows))]
    public void The_canvas_fills_the_window_as_far_as_16_by_9_allows_and_is_centred(int width, int height, float scale, float x, float y)
    {
        var box = new Letterbox(width, height);
        Assert.Equal(scale, box.Scale, 4);
        Assert.Equal(new Vector2(x, y), box.Offset);
        var view = box.Viewport;
        Assert.True(view.X + view.Width <= width + 0.01f && view.Y + view.Height <= height + 0.01f, "the canvas fits the window");
        // One dimension must match the window to within a pixel; the other may leave bars.
        Assert.True(Math.Abs(view.Width - width) < 1 || Math.Abs(view.Height - height) < 1, "the canvas touches two sides");
    }

    [Theory]
    [MemberData(nameof(Windows))]
    public void Pointer_positions_have_y_up_from_the_bottom_edge_and_map_back(int width, int height, float scale, float x, float y)
    {
        var box = new Letterbox(width, height);
        var topLeft = new Vector2(x, y);
        var bottomRight = topLeft + new Vector2(1280, 720) * scale;
        // The canvas's top-left corner is y = 720 for the pointer, because its y counts up from
        // the bottom edge.
        Assert.Equal(new Vector2(0, 720), box.ToPointer(topLeft));
        AssertNear(new Vector2(1280, 0), box.ToPointer(bottomRight));
        AssertNear(new Vector2(640, 360), box.ToPointer((topLeft + bottomRight) / 2));
        foreach (var p in new[] { new Vector2(0, 0), new Vector2(100, 650), new Vector2(1279, 1) })
        {
            // Each pair must undo itself: FromPointer with ToPointer, and ToWindow with ToDesign.
            AssertNear(p, box.ToPointer(box.FromPointer(p)));
            AssertNear(p, box.ToDesign(box.ToWindow(p)));
        }
    }

    [Fact]
    public void A_minimised_window_of_no_size_still_maps_without_dividing_by_zero()
    {
        var box = new Letterbox(0, 0);
        Assert.True(box.Scale > 0);
        // IsFinite rejects both infinity and NaN, the results a zero scale could give.
        Assert.True(float.IsFinite(box.ToPointer(new Vector2(10, 10)).X));
    }

    private static void AssertNear(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) < 0.01f, $"expected {expected}, got {actual}");
}
