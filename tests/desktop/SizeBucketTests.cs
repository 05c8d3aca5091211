namespace TreatmentRoom.Desktop.Tests;

/// <summary>Raster size buckets: never smaller than drawn, never much larger, and few of them.</summary>
public sealed class SizeBucketTests
{
    [Fact]
    public void A_bucket_is_at_least_the_drawn_size_and_at_most_a_quarter_octave_more()
    {
        for (float px = 1; px <= SvgTextures.MaxSide; px *= 1.013f)
        {
            int bucket = SvgTextures.Bucket(px);
            Assert.True(bucket >= px, $"{px} px got bucket {bucket}");
            Assert.True(bucket <= px * 1.19f + 1, $"{px} px got bucket {bucket}");
        }
    }

    [Fact]
    public void Small_scale_changes_keep_the_bucket_and_sizes_beyond_the_largest_texture_are_clamped()
    {
        var buckets = new HashSet<int>();
        for (float px = 200; px <= 400; px += 0.5f) buckets.Add(SvgTextures.Bucket(px));
        Assert.InRange(buckets.Count, 4, 6);
        Assert.Equal(SvgTextures.MaxSide, SvgTextures.Bucket(100_000));
        Assert.Equal(1, SvgTextures.Bucket(0));
    }

    [Theory]
    [InlineData(1280f, 1280f, 1280)] // a backdrop exactly as wide as the canvas: its own size, not the 1449 bucket
    [InlineData(1279.6f, 1280f, 1280)]
    [InlineData(1300.2f, 1280f, 1301)] // wider than the canvas: still no more than drawn
    [InlineData(100f, 1280f, 108)] // small art keeps its bucket
    [InlineData(1100f, 1280f, 1218)] // a bucket up to the canvas size is kept
    [InlineData(1250f, 1280f, 1280)] // a bucket beyond it (1449) is cut to the canvas
    public void Art_near_the_canvas_size_is_rasterised_at_most_at_the_larger_of_drawn_and_canvas(float drawn, float canvas, int expected) =>
        Assert.Equal(expected, SvgTextures.SideFor(drawn, canvas));
}
