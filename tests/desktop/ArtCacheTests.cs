/*
 * Tests the cache through real files in a temporary folder. Rasters are stored under a key made
 * from the source bytes, together with width and height, and come back as native pointers, where 0
 * means a miss. Pixels, Bytes and Free wrap Raylib's allocator: a test allocates a raster, writes
 * it, reads it back, copies it out to compare, and frees both the stored and the returned buffers.
 */
using Raylib_cs;

namespace TreatmentRoom.Desktop.Tests;

/// <summary>The raster cache: what it hands back is what was stored, and anything else in its folder is a miss, never garbage.</summary>
public sealed class ArtCacheTests : IDisposable
{
    private readonly TempFolder _folder = new();

    [Fact]
    public void A_stored_raster_comes_back_with_its_pixels_and_only_at_its_own_size()
    {
        var cache = new ArtCache(_folder.Path);
        var key = ArtCache.KeyOf("<svg/>"u8);
        var stored = Pixels(3, 2, seed: 7);
        // Both rasters are 24 bytes long and share one key, so only the dimensions can tell them
        // apart.
        var other = Pixels(2, 3, seed: 1);
        cache.Write(key, 3, 2, stored);
        cache.Write(key, 2, 3, other);

        var read = cache.TryRead(key, 3, 2);
        Assert.NotEqual(0, read);
        Assert.Equal(Bytes(stored, 3 * 2 * 4), Bytes(read, 3 * 2 * 4));
        var readOther = cache.TryRead(key, 2, 3);
        Assert.Equal(Bytes(other, 2 * 3 * 4), Bytes(readOther, 2 * 3 * 4));
        Assert.Equal(0, cache.TryRead(key, 3, 3));
        Assert.Equal(0, cache.TryRead(ArtCache.KeyOf("<svg></svg>"u8), 3, 2));
        // Buffers returned by TryRead belong to the caller and are freed like the ones allocated
        // here.
        foreach (var p in new[] { stored, other, read, readOther }) Free(p);
    }

    public static TheoryData<string, Func<byte[], byte[]>> Damaged => new()
    {
        { "cut short", b => b[..^1] },
        { "longer", b => [.. b, 0] },
        { "another format", b => { var c = (byte[])b.Clone(); c[0] ^= 0xFF; return c; } },
        { "header naming another size", b => { var c = (byte[])b.Clone(); c[4] = 9; return c; } },
        { "empty", _ => [] },
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_damaged_file_is_a_miss(string what, Func<byte[], byte[]> damage)
    {
        var cache = new ArtCache(_folder.Path);
        var key = ArtCache.KeyOf("<svg/>"u8);
        var stored = Pixels(4, 4, seed: 3);
        cache.Write(key, 4, 4, stored);
        Free(stored);
        // Single also requires that one Write leaves exactly one file, with no temporary file
        // beside it. The damage is then done to that file, after a good write.
        var file = Assert.Single(Directory.GetFiles(_folder.Path));
        File.WriteAllBytes(file, damage(File.ReadAllBytes(file)));
        Assert.True(cache.TryRead(key, 4, 4) == 0, what);
    }

    [Fact]
    public void A_cache_that_cannot_be_written_is_only_a_miss()
    {
        // A regular file stands where the parent folder should be, so the cache folder cannot be
        // created. Write, TryRead and Trim must all get through that without throwing.
        var blocked = Path.Combine(_folder.Path, "file");
        File.WriteAllText(blocked, "not a folder");
        var cache = new ArtCache(Path.Combine(blocked, "art"));
        var stored = Pixels(2, 2, seed: 5);
        cache.Write("key", 2, 2, stored);
        Free(stored);
        Assert.Equal(0, cache.TryRead("key", 2, 2));
        cache.Trim();
    }

    [Fact]
    public void The_key_follows_the_content_not_the_name()
    {
        Assert.Equal(ArtCache.KeyOf("<svg width='1'/>"u8), ArtCache.KeyOf("<svg width='1'/>"u8));
        Assert.NotEqual(ArtCache.KeyOf("<svg width='1'/>"u8), ArtCache.KeyOf("<svg width='2'/>"u8));
    }

    private static unsafe nint Pixels(int w, int h, int seed)
    {
        var p = (byte*)Raylib.MemAlloc((uint)(w * h * 4));
        // The pattern wraps at 256 and shifts with the seed: with seed 7 the bytes start 7, 38,
        // 69, and byte 9 is 286, stored as 30. Swapped or shifted pixels therefore show up in the
        // comparison.
        for (int i = 0; i < w * h * 4; i++) p[i] = (byte)(i * 31 + seed);
        return (nint)p;
    }

    /// <summary>
    /// Copies into managed memory, so the result stays valid after the native buffer is freed.
    /// </summary>
    private static unsafe byte[] Bytes(nint p, int n) => new ReadOnlySpan<byte>((void*)p, n).ToArray();

    private static unsafe void Free(nint p) => Raylib.MemFree((void*)p);

    public void Dispose() => _folder.Dispose();
}
