namespace TreatmentRoom.Desktop.Tests;

/// <summary>
/// The depth under which the picture is kept: deep enough to leave out what stands still, never
/// so deep that more than one frame in ten has to draw the kept picture again.
/// </summary>
public sealed class StillLayersTests
{
    public static TheoryData<string, int[], int> FirstWindows => new()
    {
        { "the hint swinging above a still room", Repeat(9, StillLayers.FirstWindow), 9 },
        { "a blink in the patient once", [4, .. Repeat(9, StillLayers.FirstWindow - 1)], 9 },
        { "the patient moving often", [4, 4, .. Repeat(9, StillLayers.FirstWindow - 2)], 4 },
        { "the backdrop changing every frame", Repeat(0, StillLayers.FirstWindow), 0 },
    };

    [Theory]
    [MemberData(nameof(FirstWindows))]
    public void The_first_choice_leaves_out_at_most_one_frame_in_ten(string frames, int[] firstChanged, int count)
    {
        var layers = new StillLayers();
        for (int i = 0; i < firstChanged.Length - 1; i++)
        {
            Assert.False(layers.Record(firstChanged[i]), frames);
            Assert.Equal(0, layers.Count);
        }
        Assert.Equal(count != 0, layers.Record(firstChanged[^1]));
        Assert.True(count == layers.Count, $"{frames}: {layers.Count} items kept, expected {count}");
    }

    [Fact]
    public void Later_choices_come_a_window_apart_and_say_when_the_depth_changes()
    {
        var layers = new StillLayers();
        foreach (int first in Repeat(9, StillLayers.FirstWindow)) layers.Record(first);
        Assert.Equal(9, layers.Count);

        // The same depth again: no choice says it changed.
        for (int i = 0; i < StillLayers.Window; i++) Assert.False(layers.Record(i % 2 == 0 ? 9 : 12));
        Assert.Equal(9, layers.Count);

        // A panel fading in over everything the level shows: kept up to the panel.
        for (int i = 0; i < StillLayers.Window - 1; i++) Assert.False(layers.Record(20));
        Assert.True(layers.Record(20));
        Assert.Equal(20, layers.Count);

        // A new screen whose room is drawn again most frames: the picture is kept from lower down.
        for (int i = 0; i < StillLayers.Window - 1; i++) Assert.False(layers.Record(2));
        Assert.True(layers.Record(2));
        Assert.Equal(2, layers.Count);
    }

    private static int[] Repeat(int first, int frames) => Enumerable.Repeat(first, frames).ToArray();
}
