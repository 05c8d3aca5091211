/*
 * Builds a small gray-alpha image with mipmaps, records the alpha of every level, then checks that
 * Fonts.KeepCoverageOnly leaves exactly those bytes, packed one per pixel.
 */
using Raylib_cs;

namespace TreatmentRoom.Desktop.Tests;

/// <summary>A glyph atlas keeps only its coverage: every mip level's alpha, in place, none lost or shifted.</summary>
public sealed class FontAtlasTests
{
    [Theory]
    [InlineData(16, 8)]
    [InlineData(12, 5)]
    [InlineData(1, 7)]
    public unsafe void Every_mip_level_keeps_its_alpha_as_the_one_channel(int width, int height)
    {
        var atlas = Raylib.GenImageColor(width, height, Color.White);
        Raylib.ImageFormat(&atlas, PixelFormat.UncompressedGrayAlpha);
        var pixels = (byte*)atlas.Data;
        // Gray-alpha stores two bytes per pixel, alpha second. Since 37 and 251 share no factor,
        // alphas repeat only after 251 pixels, so a shifted byte shows in these small images.
        for (int i = 0; i < width * height; i++) pixels[2 * i + 1] = (byte)(i * 37 % 251);
        Raylib.ImageMipmaps(&atlas);
        int total = 0;
        for (int m = 0, w = width, h = height; m < atlas.Mipmaps; m++, w = Math.Max(w / 2, 1), h = Math.Max(h / 2, 1))
            total += w * h;
        // Generating mipmaps can move the pixel buffer, so the earlier pointer must not be reused.
        pixels = (byte*)atlas.Data;
        var alpha = new byte[total];
        for (int i = 0; i < total; i++) alpha[i] = pixels[2 * i + 1];

        Fonts.KeepCoverageOnly(ref atlas);

        Assert.Equal(PixelFormat.UncompressedGrayscale, atlas.Format);
        Assert.True(atlas.Mipmaps > 1);
        Assert.Equal(alpha, new ReadOnlySpan<byte>(atlas.Data, total).ToArray());
        Raylib.UnloadImage(atlas);
    }
}
