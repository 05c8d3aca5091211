/*
 * Runs WindowSize.Within over a table of requested sizes and limits, checking the size that comes
 * back and the out note, which stays null unless something was cut.
 */
namespace TreatmentRoom.Desktop.Tests;

/// <summary>The window held to the screen and the driver, side by side, saying so only when it shrank.</summary>
public sealed class WindowSizeTests
{
    /// <summary>
    /// Width and height are cut separately: 3000x600 within 1920x1080 gives 1920x600, so the shape
    /// is not kept. A 0x0 limit cuts nothing and gives no note.
    /// </summary>
    public static TheoryData<int, int, int, int, string, bool> Cases => new()
    {
        { 16384, 16384, 1920, 1080, "1920x1080", true },
        { 1280, 720, 1920, 1080, "1280x720", false },
        { 1920, 1080, 1920, 1080, "1920x1080", false },
        { 3000, 600, 1920, 1080, "1920x600", true },
        { 16384, 16384, 0, 0, "16384x16384", false },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_size_beyond_the_limit_shrinks_to_it(int width, int height, int limitWidth, int limitHeight, string expected, bool said)
    {
        var fitted = new WindowSize(width, height).Within(new WindowSize(limitWidth, limitHeight), "the screen", out var note);

        Assert.Equal(expected, fitted.ToString());
        Assert.Equal(said, note is not null);
        if (said) Assert.Equal($"{width}x{height} is more than the screen holds ({limitWidth}x{limitHeight}): the window is {expected}", note);
    }
}
