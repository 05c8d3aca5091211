using System.Buffers.Binary;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace TreatmentRoom.Desktop;

/// <summary>
/// Finished glyph atlases and their metrics in the user's cache folder, beside the art's rasters, so
/// a later start rasterises no glyphs: one file per face content, character set and size, holding the
/// glyphs' metrics and places and then the atlas (its coverage, one byte a pixel, with every mip
/// level). The metrics are read when the face is prepared; the atlas only when it is uploaded, so a
/// face the first frames do not draw holds no memory. Short, foreign or differently sized files are
/// ignored and rewritten; only regular files of this user in a folder of this user are read.
/// </summary>
internal sealed class FontCache
{
    // Bump when the atlas changes for the same face, characters and size (padding, mipmaps, layout).
    private const uint Magic = 0x31465254; // "TRF1" read as little-endian
    private const int HeaderBytes = 24, GlyphBytes = 16, RecBytes = 16;

    private readonly string _folder;

    public FontCache(string folder) => _folder = folder;

    /// <summary>The cache of this user for the application <paramref name="app"/>, or null when the OS does not say where caches are.</summary>
    public static FontCache? ForUser(HostOs os, string app) =>
        UserFolders.Cache(os, Environment.GetEnvironmentVariable, Environment.GetFolderPath, app) is { } folder
            ? new FontCache(Path.Combine(folder, "fonts"))
            : null;

    /// <summary>The key of a face file rasterised with these characters at this size and padding.</summary>
    public static string KeyOf(ReadOnlySpan<byte> face, ReadOnlySpan<int> codepoints, int size, int padding) =>
        $"{ArtCache.KeyOf(face)}-{ArtCache.KeyOf(MemoryMarshal.AsBytes(codepoints))}-{size}-{padding}";

    private string PathOf(string key) => Path.Combine(_folder, key + ".atlas");

    /// <summary>
    /// The face kept under <paramref name="key"/>: its metrics in raylib-allocated memory and its atlas
    /// described but not read (<see cref="ReadAtlas"/>); null when there is none, or it is not sound.
    /// </summary>
    public unsafe PreparedFace? TryRead(string key, string file, int count)
    {
        var path = PathOf(key);
        try
        {
            if (!OwnFile.IsOwnFolder(_folder)) return null;
            using var handle = OwnFile.OpenForReading(path);
            if (handle is null) return null;
            Span<byte> header = stackalloc byte[HeaderBytes];
            if (RandomAccess.Read(handle, header, 0) != HeaderBytes || BinaryPrimitives.ReadUInt32LittleEndian(header) != Magic)
                return null;
            var atlas = new Image
            {
                Width = BinaryPrimitives.ReadInt32LittleEndian(header[4..]),
                Height = BinaryPrimitives.ReadInt32LittleEndian(header[8..]),
                Mipmaps = BinaryPrimitives.ReadInt32LittleEndian(header[12..]),
                Format = PixelFormat.UncompressedGrayscale,
            };
            if (BinaryPrimitives.ReadInt32LittleEndian(header[16..]) != count || atlas.Width is < 1 or > 16384
                || atlas.Height is < 1 or > 16384 || atlas.Mipmaps is < 1 or > 15
                || RandomAccess.GetLength(handle) != AtlasOffset(count) + CoverageTexture.PixelsWithMipmaps(atlas))
                return null;
            var glyphs = (GlyphInfo*)Raylib.MemAlloc((uint)(count * sizeof(GlyphInfo)));
            var recs = (Rectangle*)Raylib.MemAlloc((uint)(count * sizeof(Rectangle)));
            var table = new byte[count * (GlyphBytes + RecBytes)];
            if (glyphs == null || recs == null || RandomAccess.Read(handle, table, HeaderBytes) != table.Length)
            {
                Raylib.MemFree(glyphs);
                Raylib.MemFree(recs);
                return null;
            }
            for (int g = 0; g < count; g++)
            {
                var glyph = table.AsSpan(g * GlyphBytes);
                var rec = table.AsSpan(count * GlyphBytes + g * RecBytes);
                glyphs[g] = new GlyphInfo
                {
                    Value = BinaryPrimitives.ReadInt32LittleEndian(glyph),
                    OffsetX = BinaryPrimitives.ReadInt32LittleEndian(glyph[4..]),
                    OffsetY = BinaryPrimitives.ReadInt32LittleEndian(glyph[8..]),
                    AdvanceX = BinaryPrimitives.ReadInt32LittleEndian(glyph[12..]),
                };
                recs[g] = new Rectangle(BinaryPrimitives.ReadSingleLittleEndian(rec), BinaryPrimitives.ReadSingleLittleEndian(rec[4..]),
                    BinaryPrimitives.ReadSingleLittleEndian(rec[8..]), BinaryPrimitives.ReadSingleLittleEndian(rec[12..]));
            }
            return new PreparedFace(file, atlas, (nint)glyphs, (nint)recs, count, null, path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>Reads the atlas that <see cref="TryRead"/> described into raylib-allocated memory; false when the file
    /// is gone or changed since.</summary>
    public static unsafe bool ReadAtlas(string path, int count, ref Image atlas)
    {
        int bytes = CoverageTexture.PixelsWithMipmaps(atlas);
        try
        {
            using var handle = OwnFile.OpenForReading(path);
            if (handle is null || RandomAccess.GetLength(handle) != AtlasOffset(count) + bytes) return false;
            var data = (byte*)Raylib.MemAlloc((uint)bytes);
            if (data == null) return false;
            if (RandomAccess.Read(handle, new Span<byte>(data, bytes), AtlasOffset(count)) != bytes)
            {
                Raylib.MemFree(data);
                return false;
            }
            atlas.Data = data;
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>Keeps a face whose atlas holds only its coverage (<see cref="CoverageTexture.KeepCoverageOnly"/>) for later starts.</summary>
    public unsafe void Write(string key, PreparedFace face)
    {
        var atlas = face.Atlas;
        if (atlas.Format != PixelFormat.UncompressedGrayscale || atlas.Data == null) return;
        int count = face.Count, bytes = CoverageTexture.PixelsWithMipmaps(atlas);
        var start = new byte[AtlasOffset(count)];
        BinaryPrimitives.WriteUInt32LittleEndian(start, Magic);
        BinaryPrimitives.WriteInt32LittleEndian(start.AsSpan(4), atlas.Width);
        BinaryPrimitives.WriteInt32LittleEndian(start.AsSpan(8), atlas.Height);
        BinaryPrimitives.WriteInt32LittleEndian(start.AsSpan(12), atlas.Mipmaps);
        BinaryPrimitives.WriteInt32LittleEndian(start.AsSpan(16), count);
        var glyphs = (GlyphInfo*)face.Glyphs;
        var recs = (Rectangle*)face.Recs;
        for (int g = 0; g < count; g++)
        {
            var glyph = start.AsSpan(HeaderBytes + g * GlyphBytes);
            BinaryPrimitives.WriteInt32LittleEndian(glyph, glyphs[g].Value);
            BinaryPrimitives.WriteInt32LittleEndian(glyph[4..], glyphs[g].OffsetX);
            BinaryPrimitives.WriteInt32LittleEndian(glyph[8..], glyphs[g].OffsetY);
            BinaryPrimitives.WriteInt32LittleEndian(glyph[12..], glyphs[g].AdvanceX);
            var rec = start.AsSpan(HeaderBytes + count * GlyphBytes + g * RecBytes);
            BinaryPrimitives.WriteSingleLittleEndian(rec, recs[g].X);
            BinaryPrimitives.WriteSingleLittleEndian(rec[4..], recs[g].Y);
            BinaryPrimitives.WriteSingleLittleEndian(rec[8..], recs[g].Width);
            BinaryPrimitives.WriteSingleLittleEndian(rec[12..], recs[g].Height);
        }
        CacheFile.Write(_folder, PathOf(key), start.Length + bytes, file =>
        {
            RandomAccess.Write(file, start, 0);
            RandomAccess.Write(file, new ReadOnlySpan<byte>(atlas.Data, bytes), start.Length);
        });
    }

    private static int AtlasOffset(int count) => HeaderBytes + count * (GlyphBytes + RecBytes);
}
