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
}
