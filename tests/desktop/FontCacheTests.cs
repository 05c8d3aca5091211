/*
 * Writes small synthetic font faces into a cache folder and checks what can be read back. Reading
 * takes two steps: TryRead gives the glyph metrics and an atlas description without pixels, then
 * ReadAtlas fills in the pixels from the file named by AtlasFile. The tests cover the full round
 * trip, the inputs a key depends on, files damaged before the first step and files damaged or
 * deleted between the two. Faces hold unmanaged memory, so each test releases those it makes or
 * reads.
 */
using Raylib_cs;
using TreatmentRoom.Desktop.Tests.Os;

namespace TreatmentRoom.Desktop.Tests;

/// <summary>The glyph atlas cache: a kept face comes back with every glyph's metrics and place and its atlas byte for
/// byte, only for the same face, characters and size; a damaged file is a miss, and an atlas gone after its face was
/// read is reported, never read as garbage.</summary>
public sealed class FontCacheTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so no case sees files cached by another.
    /// </summary>
    private readonly TempFolder _folder = new();

    [Fact]
    public unsafe void A_kept_face_comes_back_with_its_metrics_and_its_atlas()
    {
        var cache = new FontCache(_folder.Path);
        var face = Face(count: 3, width: 8, height: 4);
        var key = FontCache.KeyOf("face"u8, [65, 66, 67], 96, 4);
        cache.Write(key, face);

        var kept = cache.TryRead(key, "face.ttf", 3);
        Assert.NotNull(kept);
        // A pointer cannot be passed to Assert.Null as an object, so a non-null one is turned into
        // a string that fails the assertion.
        Assert.Null(kept.Atlas.Data is null ? null : "read too early");
        for (int g = 0; g < 3; g++)
        {
            var (stored, read) = (((GlyphInfo*)face.Glyphs)[g], ((GlyphInfo*)kept.Glyphs)[g]);
            Assert.Equal((stored.Value, stored.OffsetX, stored.OffsetY, stored.AdvanceX), (read.Value, read.OffsetX, read.OffsetY, read.AdvanceX));
            Assert.Equal(((Rectangle*)face.Recs)[g], ((Rectangle*)kept.Recs)[g]);
        }
        // Image is a struct: ReadAtlas fills this local copy, while kept.Atlas still has no
        // pixels. That is why the copy is put back into the face for the last release.
        var atlas = kept.Atlas;
        Assert.True(FontCache.ReadAtlas(kept.AtlasFile!, 3, ref atlas));
        Assert.Equal((face.Atlas.Width, face.Atlas.Height, face.Atlas.Mipmaps, face.Atlas.Format), (atlas.Width, atlas.Height, atlas.Mipmaps, atlas.Format));
        // One channel means one byte per pixel, so the pixel count is also the byte count: 32 + 8
        // + 2 + 1 = 43 for 8×4 and its mip levels.
        int bytes = CoverageTexture.PixelsWithMipmaps(atlas);
        Assert.Equal(new ReadOnlySpan<byte>(face.Atlas.Data, bytes).ToArray(), new ReadOnlySpan<byte>(atlas.Data, bytes).ToArray());
        face.Release();
        (kept with { Atlas = atlas }).Release();
    }

    [Fact]
    public void Another_face_character_set_or_size_has_another_key()
    {
        var keys = new[]
        {
            FontCache.KeyOf("face"u8, [65, 66], 96, 4),
            FontCache.KeyOf("face!"u8, [65, 66], 96, 4),
            FontCache.KeyOf("face"u8, [65, 67], 96, 4),
            FontCache.KeyOf("face"u8, [65, 66], 64, 4),
            FontCache.KeyOf("face"u8, [65, 66], 96, 2),
        };
        Assert.Equal(keys.Length, keys.Distinct().Count());
        // Equal content in a newly built array must give the same key, or a later run could not
        // find its entry.
        Assert.Equal(keys[0], FontCache.KeyOf("face"u8, [65, 66], 96, 4));
    }

    /// <summary>
    /// The overwritten bytes must differ from the stored ones to count as damage: the test's face
    /// has 3 glyphs and is 8 wide, hence 2 and 16.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>> Damaged => new()
    {
        { "cut short", b => b[..^1] },
        { "longer", b => [.. b, 0] },
        { "another format", b => { var c = (byte[])b.Clone(); c[0] ^= 0xFF; return c; } },
        { "another glyph count", b => { var c = (byte[])b.Clone(); c[16] = 2; return c; } },
        { "another atlas size", b => { var c = (byte[])b.Clone(); c[4] = 16; return c; } },
        { "empty", _ => [] },
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_damaged_file_is_a_miss(string what, Func<byte[], byte[]> damage)
    {
        var cache = new FontCache(_folder.Path);
        var face = Face(count: 3, width: 8, height: 4);
        cache.Write("k", face);
        face.Release();
        // Metrics and atlas share a single file, so one damaged file affects both.
        var file = Assert.Single(Directory.GetFiles(_folder.Path));
        File.WriteAllBytes(file, damage(File.ReadAllBytes(file)));
        Assert.True(cache.TryRead("k", "face.ttf", 3) is null, what);
    }

    [Fact]
    public void An_atlas_changed_after_its_face_was_read_is_not_read()
    {
        var cache = new FontCache(_folder.Path);
        var face = Face(count: 3, width: 8, height: 4);
        cache.Write("k", face);
        face.Release();
        var kept = cache.TryRead("k", "face.ttf", 3)!;
        File.WriteAllBytes(kept.AtlasFile!, File.ReadAllBytes(kept.AtlasFile!)[..^4]);

        var atlas = kept.Atlas;
        Assert.False(FontCache.ReadAtlas(kept.AtlasFile!, 3, ref atlas));
        File.Delete(kept.AtlasFile!);
        // A missing file gives false, as a shortened one does, and not an exception.
        Assert.False(FontCache.ReadAtlas(kept.AtlasFile!, 3, ref atlas));
        kept.Release();
    }

    /// <summary>A face as the game prepares one: glyph metrics, their places, and a one-channel atlas with its mip levels.</summary>
    private static unsafe PreparedFace Face(int count, int width, int height)
    {
        var glyphs = (GlyphInfo*)Raylib.MemAlloc((uint)(count * sizeof(GlyphInfo)));
        var recs = (Rectangle*)Raylib.MemAlloc((uint)(count * sizeof(Rectangle)));
        for (int g = 0; g < count; g++)
        {
            // Values differ from glyph to glyph, and OffsetY goes negative, so swapped entries or
            // a lost sign would show.
            glyphs[g] = new GlyphInfo { Value = 65 + g, OffsetX = g, OffsetY = -g, AdvanceX = 10 + g };
            recs[g] = new Rectangle(g * 2.5f, 1, 2, 3.25f);
        }
        var atlas = Raylib.GenImageColor(width, height, Color.White);
        Raylib.ImageFormat(&atlas, PixelFormat.UncompressedGrayAlpha);
        var pixels = (byte*)atlas.Data;
        // Alpha is the second byte of each pixel. The pattern gives all 32 pixels of an 8×4 atlas
        // different values; pixel 7 gets 259 % 251 = 8.
        for (int i = 0; i < width * height; i++) pixels[2 * i + 1] = (byte)(i * 37 % 251);
        // The mip levels are computed from the pattern, so it has to be in place first.
        Raylib.ImageMipmaps(&atlas);
        CoverageTexture.KeepCoverageOnly(ref atlas);
        return new PreparedFace("face.ttf", atlas, (nint)glyphs, (nint)recs, count, null);
    }

    public void Dispose() => _folder.Dispose();
}
