using System.Buffers.Binary;
using TreatmentRoom.Desktop.Tests.Harness;
using TreatmentRoom.Engine;

namespace TreatmentRoom.Desktop.Tests;

/// <summary>
/// A face's character map says which characters it has: both Unicode forms read right, the
/// shipped faces hold the letters a translation needs, and a damaged file holds none instead of
/// being read past its end.
/// </summary>
public sealed class CharacterMapTests
{
    private static readonly int[] Asked = ['@', 'A', 'C', 'D', 0x104, 0x105, 0x1F600];

    public static TheoryData<string, byte[], int[]> Faces => new()
    {
        // Form 4: 'A'..'C' by a delta to glyphs 10..12; U+0104..U+0105 through the glyph array, whose 0 means none.
        { "form 4", Face(Form4()), ['A', 'C', 0x104] },
        // Form 12: 'A'..'C' and one character beyond the 16-bit range.
        { "form 12", Face(Form12()), ['A', 'C', 0x1F600] },
        { "empty file", [], [] },
        { "text, not a font", "not a font at all, only some words that go on long enough"u8.ToArray(), [] },
        { "a table reaching past the end", Face(Form4())[..^4], [] },
    };

    [Theory]
    [MemberData(nameof(Faces))]
    public void Only_the_characters_the_face_maps_to_a_glyph_are_kept(string face, byte[] data, int[] expected)
    {
        Assert.True(expected.SequenceEqual(CharacterMap.Covered(data, Asked)), face);
    }

    public static TheoryData<string> Shipped => new() { Fonts.RegularFile, Fonts.BoldFile };

    [Theory]
    [MemberData(nameof(Shipped))]
    public void The_shipped_faces_have_the_Polish_and_Turkish_letters_and_the_games_punctuation(string file)
    {
        var data = File.ReadAllBytes(Path.Combine(GameInstall.Built().Fonts, file));
        int[] wanted = [.. "aząćęłńóśźżĄĆĘŁŃÓŚŹŻğĞıİşŞçÇöÖüÜ×–—‘’“”…•€".Select(c => (int)c)];

        Assert.Equal(wanted, CharacterMap.Covered(data, wanted));
        Assert.Empty(CharacterMap.Covered(data, ['★', '♥', '✓']));
        // Cut short, the same file's tables reach past its end.
        Assert.Empty(CharacterMap.Covered(data.AsSpan(0, data.Length / 2), wanted));
    }

    /// <summary>Every letter and mark of every language's texts is drawn: the face has it and the atlas is made with it.</summary>
    [Theory]
    [MemberData(nameof(Shipped))]
    public void The_shipped_faces_and_their_atlas_have_every_character_of_every_language(string file)
    {
        var install = GameInstall.Built();
        var data = File.ReadAllBytes(Path.Combine(install.Fonts, file));
        var atlas = Fonts.Codepoints().ToHashSet();
        var lacking = new List<string>();
        foreach (var table in Directory.GetFiles(install.Languages, "*.json").Order(StringComparer.Ordinal))
        {
            var language = LanguageTable.Read(Path.GetFileNameWithoutExtension(table), File.ReadAllText(table));
            int[] used = [.. language.Texts.Values.Concat(language.Contexts.Values.SelectMany(c => c.Values))
                .SelectMany(t => t).Where(c => c != '\n').Distinct().Order().Select(c => (int)c)];
            var drawn = CharacterMap.Covered(data, used).Where(atlas.Contains).ToHashSet();
            foreach (int c in used.Where(c => !drawn.Contains(c)))
                lacking.Add($"{language.Code}: '{(char)c}' (U+{c:X4})");
        }
        Assert.True(lacking.Count == 0, $"{file} does not draw: {string.Join(", ", lacking)}");
    }

    /// <summary>A face file of one table, "cmap", holding one Unicode subtable.</summary>
    private static byte[] Face(byte[] subtable)
    {
        var cmap = new List<byte>();
        Add16(cmap, 0, 1);                           // version, one encoding record
        Add16(cmap, 3, subtable[1] == 12 ? 10 : 1);  // Windows, Unicode (full range for form 12)
        Add32(cmap, 12);                             // the subtable, right after this record
        cmap.AddRange(subtable);

        var face = new List<byte>();
        Add32(face, 0x00010000);
        Add16(face, 1, 16, 0, 0);                    // one table
        Add32(face, 0x636D6170, 0, 28, (uint)cmap.Count);
        face.AddRange(cmap);
        return face.ToArray();
    }

    private static byte[] Form4()
    {
        var t = new List<byte>();
        Add16(t, 4, 0, 0, 6, 0, 0, 0);               // form, length, language, three segments (×2)
        Add16(t, 'C', 0x105, 0xFFFF, 0);             // ends, then the pad
        Add16(t, 'A', 0x104, 0xFFFF);                // starts
        Add16(t, 10 - 'A' & 0xFFFF, 0, 1);           // deltas
        Add16(t, 0, 4, 0);                           // range offsets: the second counts 4 bytes from itself to the glyph array
        Add16(t, 20, 0);                             // glyph array: U+0104 is glyph 20, U+0105 none
        return t.ToArray();
    }

    private static byte[] Form12()
    {
        var t = new List<byte>();
        Add16(t, 12, 0);
        Add32(t, 16 + 24, 0, 2);                     // length, language, two groups
        Add32(t, 'A', 'C', 10);
        Add32(t, 0x1F600, 0x1F600, 30);
        return t.ToArray();
    }

    private static void Add16(List<byte> to, params int[] values)
    {
        foreach (int v in values) to.AddRange([(byte)(v >> 8), (byte)v]);
    }

    private static void Add32(List<byte> to, params uint[] values)
    {
        Span<byte> b = stackalloc byte[4];
        foreach (uint v in values)
        {
            BinaryPrimitives.WriteUInt32BigEndian(b, v);
            to.AddRange(b);
        }
    }
}
