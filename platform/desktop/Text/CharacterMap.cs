using System.Buffers.Binary;

namespace TreatmentRoom.Desktop;

/// <summary>
/// Which characters a TrueType or OpenType face has glyphs for, read from its character map (the
/// cmap table, in its Unicode forms 4 and 12). raylib rasterises a character the face lacks as an
/// empty glyph that takes atlas room and draws nothing; asking first keeps such characters out, so
/// they draw as raylib's stand-in instead.
/// </summary>
internal static class CharacterMap
{
    private const uint CmapTag = 0x636D6170;

    /// <summary>
    /// Those of <paramref name="codepoints"/> that <paramref name="face"/> maps to a glyph, in their
    /// order; none when it holds no Unicode character map or is damaged (a table reaching outside the file).
    /// </summary>
    public static int[] Covered(ReadOnlySpan<byte> face, ReadOnlySpan<int> codepoints)
    {
        var kept = new List<int>(codepoints.Length);
        try
        {
            var table = UnicodeTable(face);
            if (table.IsEmpty) return [];
            foreach (int c in codepoints)
                if (Glyph(table, c) != 0) kept.Add(c);
        }
        catch (ArgumentOutOfRangeException)
        {
            return [];
        }
        return kept.ToArray();
    }

    /// <summary>The face's best Unicode subtable: the full-range form 12 where there is one, else form 4.</summary>
    private static ReadOnlySpan<byte> UnicodeTable(ReadOnlySpan<byte> face)
    {
        if (face.Length < 12) return default;
        int tables = U16(face, 4);
        ReadOnlySpan<byte> cmap = default;
        for (int t = 0; t < tables; t++)
        {
            var record = face.Slice(12 + 16 * t, 16);
            // Slicing each table checks that it lies inside the file: raylib's rasteriser reads tables
            // without bounds checks, so a cut-off file must stop here rather than be read past its end.
            var table = face.Slice((int)U32(record, 8), (int)U32(record, 12));
            if (BinaryPrimitives.ReadUInt32BigEndian(record) == CmapTag) cmap = table;
        }
        if (cmap.IsEmpty) return default;

        ReadOnlySpan<byte> best = default;
        int subtables = U16(cmap, 2);
        for (int s = 0; s < subtables; s++)
        {
            int platform = U16(cmap, 4 + 8 * s), encoding = U16(cmap, 6 + 8 * s);
            bool unicode = platform == 0 || (platform == 3 && encoding is 1 or 10);
            if (!unicode) continue;
            var sub = cmap[(int)U32(cmap, 8 + 8 * s)..];
            int format = U16(sub, 0);
            if (format == 12) return sub;
            if (format == 4) best = sub;
        }
        return best;
    }

    private static int Glyph(ReadOnlySpan<byte> table, int c) =>
        U16(table, 0) == 12 ? GlyphInForm12(table, c) : GlyphInForm4(table, c);

    private static int GlyphInForm12(ReadOnlySpan<byte> table, int c)
    {
        uint groups = U32(table, 12);
        for (int g = 0; g < groups; g++)
        {
            int at = 16 + 12 * g;
            uint start = U32(table, at), end = U32(table, at + 4);
            if (c >= start && c <= end) return (int)(U32(table, at + 8) + (uint)c - start);
        }
        return 0;
    }

    private static int GlyphInForm4(ReadOnlySpan<byte> table, int c)
    {
        if (c > 0xFFFF) return 0;
        int segments = U16(table, 6) / 2;
        int ends = 14, starts = ends + 2 * segments + 2, deltas = starts + 2 * segments, ranges = deltas + 2 * segments;
        for (int s = 0; s < segments; s++)
        {
            if (c > U16(table, ends + 2 * s)) continue;
            int start = U16(table, starts + 2 * s);
            if (c < start) return 0;
            int delta = U16(table, deltas + 2 * s), range = U16(table, ranges + 2 * s);
            if (range == 0) return (c + delta) & 0xFFFF;
            // The range offset counts from its own place in the table to the segment's run of glyph ids.
            int glyph = U16(table, ranges + 2 * s + range + 2 * (c - start));
            return glyph == 0 ? 0 : (glyph + delta) & 0xFFFF;
        }
        return 0;
    }

    private static int U16(ReadOnlySpan<byte> data, int at) => BinaryPrimitives.ReadUInt16BigEndian(data[at..]);

    private static uint U32(ReadOnlySpan<byte> data, int at) => BinaryPrimitives.ReadUInt32BigEndian(data[at..]);
}
