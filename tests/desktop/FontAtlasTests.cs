using Raylib_cs;

namespace TreatmentRoom.Desktop.Tests;

/// <summary>
/// A glyph atlas keeps only its coverage: every mip level's alpha, in place, none lost or shifted;
/// and where the driver cannot read that one channel as alpha, the white is put back as it was.
/// </summary>
public sealed class FontAtlasTests
{
    public static TheoryData<int, int> Sizes => new() { { 16, 8 }, { 12, 5 }, { 1, 7 } };

    [Theory]
    [MemberData(nameof(Sizes))]
    public unsafe void Every_mip_level_keeps_its_alpha_as_the_one_channel(int width, int height)
    {
        var atlas = GlyphAtlas(width, height);
        var pixels = Bytes(atlas);
        var alpha = new byte[pixels.Length / 2];
        for (int i = 0; i < alpha.Length; i++) alpha[i] = pixels[2 * i + 1];

        CoverageTexture.KeepCoverageOnly(ref atlas);

        Assert.Equal(PixelFormat.UncompressedGrayscale, atlas.Format);
        Assert.True(atlas.Mipmaps > 1);
        Assert.Equal(alpha, new ReadOnlySpan<byte>(atlas.Data, alpha.Length).ToArray());
        Raylib.UnloadImage(atlas);
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void Putting_the_white_back_restores_every_mip_level_as_raylib_made_it(int width, int height)
    {
        var atlas = GlyphAtlas(width, height);
        var made = Bytes(atlas);

        CoverageTexture.KeepCoverageOnly(ref atlas);
        CoverageTexture.PutWhiteBack(ref atlas);

        Assert.Equal(PixelFormat.UncompressedGrayAlpha, atlas.Format);
        Assert.Equal(made, Bytes(atlas));
        Raylib.UnloadImage(atlas);
    }

    /// <summary>An atlas as raylib makes one, white with a pattern of coverage as alpha, with its mip levels.</summary>
    private static unsafe Image GlyphAtlas(int width, int height)
    {
        var atlas = Raylib.GenImageColor(width, height, Color.White);
        Raylib.ImageFormat(&atlas, PixelFormat.UncompressedGrayAlpha);
        var pixels = (byte*)atlas.Data;
        for (int i = 0; i < width * height; i++) pixels[2 * i + 1] = (byte)(i * 37 % 251);
        Raylib.ImageMipmaps(&atlas);
        return atlas;
    }

    /// <summary>The bytes of the image and all its mip levels.</summary>
    private static unsafe byte[] Bytes(Image image)
    {
        int total = 0;
        for (int m = 0, w = image.Width, h = image.Height; m < image.Mipmaps; m++, w = Math.Max(w / 2, 1), h = Math.Max(h / 2, 1))
            total += Raylib.GetPixelDataSize(w, h, image.Format);
        return new ReadOnlySpan<byte>(image.Data, total).ToArray();
    }
}
