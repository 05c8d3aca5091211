/*
 * Exercises three pieces of partial presenting without opening a window. WholeFrames is given one
 * window state per frame and says whether that frame must be shown whole, so its answers depend on
 * the calls before. ShownArea is reset to a window size, collects rectangles through Add, and
 * gives back clipped pixel rectangles or falls back to the whole window. SubBufferCopy.Names looks
 * for one extension name in a space-separated list.
 */
using System.Drawing;

namespace TreatmentRoom.Desktop.Tests;

/// <summary>
/// The rules by which a frame shows only part of the window: which frames must show it whole (the
/// window system may have lost what it showed), which rectangles of window pixels a frame puts on
/// the screen, and how the driver's extension is recognised.
/// </summary>
public sealed class PartialPresentTests
{
    private const int W = 1280, H = 720;

    /// <summary>A window's frames as (width, height, focused, minimised).</summary>
    private static (int, int, bool, bool)[] Steady(int frames) => Enumerable.Repeat((W, H, true, false), frames).ToArray();

    /// <summary>
    /// The last array numbers the whole frames from 1. In the one-frame resize, frame 11 changes
    /// the size and frame 12 changes it back, so the run of whole frames starts over and ends at 14
    /// instead of 13.
    /// </summary>
    public static TheoryData<string, (int, int, bool, bool)[], int[]> Windows => new()
    {
        { "a still window", Steady(2 * WholeFrames.Every), [1, 2, 3, WholeFrames.Every, 2 * WholeFrames.Every] },
        // A change and the two frames after it.
        { "resized", [.. Steady(10), .. Enumerable.Repeat((1000, 800, true, false), 10)], [1, 2, 3, 11, 12, 13] },
        { "resized for one frame", [.. Steady(10), (1000, 800, true, false), .. Steady(10)], [1, 2, 3, 11, 12, 13, 14] },
        { "focus lost", [.. Steady(10), .. Enumerable.Repeat((W, H, false, false), 10)], [1, 2, 3, 11, 12, 13] },
        { "minimised and restored", [.. Steady(6), (W, H, true, true), (W, H, true, true), .. Steady(6)], [1, 2, 3, 7, 8, 9, 10, 11] },
    };

    [Theory]
    [MemberData(nameof(Windows))]
    public void The_first_frames_each_change_of_the_window_and_every_thirtieth_frame_are_whole(string window, (int, int, bool, bool)[] frames, int[] whole)
    {
        var rule = new WholeFrames();
        var shown = new List<int>();
        for (int i = 0; i < frames.Length; i++)
        {
            var (width, height, focused, minimised) = frames[i];
            if (rule.Next(width, height, focused, minimised)) shown.Add(i + 1);
        }
        Assert.True(whole.SequenceEqual(shown), $"{window}: whole frames {string.Join(", ", shown)}, expected {string.Join(", ", whole)}");
    }

    [Fact]
    public void Without_turns_only_the_first_frames_and_changes_are_whole()
    {
        // Zero turns the periodic whole frame off, which leaves only 1, 2 and 3 over three full
        // periods of a still window.
        var rule = new WholeFrames(every: 0);
        var shown = Enumerable.Range(1, 3 * WholeFrames.Every).Where(_ => rule.Next(W, H, true, false)).ToArray();
        Assert.Equal([1, 2, 3], shown);
    }

    /// <summary>
    /// In the first case 10.5 + 100 = 110.5 and 20.25 + 50.5 = 70.75, so left and top go down to 10
    /// and 20, right and bottom up to 111 and 71. In the second, x runs from -20 to 30 and is cut
    /// to 0 to 30.
    /// </summary>
    public static TheoryData<string, RectangleF[], Rectangle[]> Areas => new()
    {
        { "fractions widened outward", [new(10.5f, 20.25f, 100, 50.5f)], [Rectangle.FromLTRB(10, 20, 111, 71)] },
        { "cut to the window", [new(-20, H - 10, 50, 40)], [Rectangle.FromLTRB(0, H - 10, 30, H)] },
        { "outside the window or empty", [new(W + 5, 10, 20, 20), new(10, 10, 0, 20), new(10, 10, float.NaN, 5)], [] },
        { "one inside another", [new(0, 0, 200, 200), new(10, 10, 50, 50)], [new(0, 0, 200, 200)] },
    };

    [Theory]
    [MemberData(nameof(Areas))]
    public void A_frame_shows_whole_pixels_of_the_window(string rects, RectangleF[] added, Rectangle[] shown)
    {
        var area = new ShownArea();
        area.Reset(W, H, whole: false);
        foreach (var rect in added) area.Add(rect);
        Assert.False(area.Whole, rects);
        Assert.True(shown.SequenceEqual(area.Rects.ToArray()), $"{rects}: {string.Join(" ", area.Rects.ToArray())}");
    }

    [Fact]
    public void More_rectangles_than_it_holds_show_the_whole_window()
    {
        var area = new ShownArea();
        area.Reset(W, H, whole: false);
        // The loop adds one rectangle more than Capacity. At 50 wide and 100 apart they never
        // touch, so none lies inside another.
        for (int i = 0; i <= ShownArea.Capacity; i++) area.Add(new RectangleF(i * 100, 0, 50, 50));
        Assert.True(area.Whole);
        Assert.True(area.Rects.IsEmpty);
        // The overflow lasts until the next Reset, so one crowded frame does not make the
        // following ones whole.
        area.Reset(W, H, whole: false);
        Assert.False(area.Whole);
    }

    /// <summary>
    /// The third and fourth strings hold the name with extra characters after or before it, which a
    /// plain substring search would accept.
    /// </summary>
    [Theory]
    [InlineData("GLX_ARB_create_context GLX_MESA_copy_sub_buffer GLX_SGI_swap_control", true)]
    [InlineData("GLX_MESA_copy_sub_buffer", true)]
    [InlineData("GLX_MESA_copy_sub_buffer_two GLX_ARB_multisample", false)]
    [InlineData("XGLX_MESA_copy_sub_buffer", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void The_extension_is_found_only_by_its_whole_name(string? extensions, bool found) =>
        Assert.Equal(found, SubBufferCopy.Names(extensions, "GLX_MESA_copy_sub_buffer"));
}
