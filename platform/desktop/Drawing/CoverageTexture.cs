using Raylib_cs;

namespace TreatmentRoom.Desktop;

/// <summary>
/// Textures that are white with a coverage as alpha (the glyph atlases), kept as that one channel:
/// half the memory and upload of raylib's white-and-alpha, read back by the texture's swizzle as
/// white with that alpha, so they draw the same. (Not the rounded corners' discs: sampled from one
/// channel, their rims came out a pixel column different in llvmpipe.)
/// </summary>
internal static class CoverageTexture
{
    private const int GlTexture2D = 0x0DE1, GlTextureSwizzleRgba = 0x8E46, GlOne = 1, GlRed = 0x1903;

    /// <summary>
    /// Uploads a one-channel image (<see cref="PixelFormat.UncompressedGrayscale"/>) as white with that
    /// channel as alpha. Where the driver cannot be asked to read it so, the white is put back into
    /// <paramref name="image"/> and that is uploaded instead. The image stays the caller's.
    /// </summary>
    public static Texture2D Load(ref Image image)
    {
        var texture = Raylib.LoadTextureFromImage(image);
        if (ReadCoverageAsAlpha(texture)) return texture;
        Raylib.UnloadTexture(texture);
        PutWhiteBack(ref image);
        return Raylib.LoadTextureFromImage(image);
    }

    /// <summary>
    /// raylib's glyph atlas is white in every pixel with the glyphs' coverage as alpha: two bytes a pixel
    /// of which one says anything. Keeping only the coverage halves the atlas in memory and in the upload;
    /// the texture reads it back as white with that alpha (<see cref="Load"/>), so text draws the same. Mip levels lie one after another and each halves with the pixels, so one pass
    /// over the whole buffer keeps them all.
    /// </summary>
    internal static unsafe void KeepCoverageOnly(ref Raylib_cs.Image atlas)
    {
        if (atlas.Format != PixelFormat.UncompressedGrayAlpha) return;
        int pixels = PixelsWithMipmaps(atlas);
        var data = (byte*)atlas.Data;
        for (int i = 0; i < pixels; i++) data[i] = data[2 * i + 1];
        // Shrinking cannot really fail, but where it does the larger buffer still holds the same bytes.
        void* shrunk = Raylib.MemRealloc(atlas.Data, (uint)pixels);
        if (shrunk != null) atlas.Data = shrunk;
        atlas.Format = PixelFormat.UncompressedGrayscale;
    }

    /// <summary>Undoes <see cref="KeepCoverageOnly"/> (white with the coverage as alpha), for a driver that cannot read one channel as alpha.</summary>
    internal static unsafe void PutWhiteBack(ref Raylib_cs.Image atlas)
    {
        if (atlas.Format != PixelFormat.UncompressedGrayscale) return;
        int pixels = PixelsWithMipmaps(atlas);
        var coverage = (byte*)atlas.Data;
        var data = (byte*)Raylib.MemAlloc((uint)(2 * pixels));
        if (data == null) return;
        for (int i = 0; i < pixels; i++)
        {
            data[2 * i] = 255;
            data[2 * i + 1] = coverage[i];
        }
        Raylib.MemFree(coverage);
        atlas.Data = data;
        atlas.Format = PixelFormat.UncompressedGrayAlpha;
    }

    /// <summary>The pixels of the image and all its mip levels, which lie one after another.</summary>
    internal static int PixelsWithMipmaps(Raylib_cs.Image image)
    {
        int pixels = 0;
        for (int m = 0, w = image.Width, h = image.Height; m < image.Mipmaps; m++, w = Math.Max(w / 2, 1), h = Math.Max(h / 2, 1))
            pixels += w * h;
        return pixels;
    }

    /// <summary>Makes a one-channel texture read as white with that channel as alpha; false where the driver cannot be asked to.</summary>
    private static bool ReadCoverageAsAlpha(Texture2D texture)
    {
        if (texture.Format != PixelFormat.UncompressedGrayscale) return true;
        Rlgl.EnableTexture(texture.Id);
        bool done = Gl.TexParameteriv(GlTexture2D, GlTextureSwizzleRgba, [GlOne, GlOne, GlOne, GlRed]);
        Rlgl.DisableTexture();
        return done;
    }
}
