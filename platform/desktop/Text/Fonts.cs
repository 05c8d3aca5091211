using System.Numerics;
using System.Text;
using Raylib_cs;
using TreatmentRoom.Engine;
using Color = Raylib_cs.Color;

namespace TreatmentRoom.Desktop;

/// <summary>
/// The game's two text faces (regular and bold), read from the font files shipped in its content
/// folder the same way on every OS, rasterised once at a large size with the characters the game
/// writes and drawn scaled down with filtering, so text is crisp at every window size. Reading the
/// files and rasterising the glyphs happen on worker threads from <see cref="StartPreparing"/> on;
/// only the texture upload is left for the first frame that draws text. Where a file is missing,
/// unreadable or damaged, raylib's built-in font is used, with one warning.
/// </summary>
internal sealed class Fonts : IDisposable
{
    public const string RegularFile = "Nunito-Regular.ttf", BoldFile = "Nunito-Bold.ttf";

    private const int BaseSize = 96;
    private const int GlyphPadding = 4;

    private readonly DebugLog _log;
    private readonly Task<PreparedFace?>[] _prepared = new Task<PreparedFace?>[2];
    private readonly Font[] _fonts = new Font[2];
    private readonly bool[] _ready = new bool[2];
    private readonly bool[] _owned = new bool[2];
    private byte[] _utf8 = new byte[256];
    private bool _warned;

    /// <summary>Takes over faces whose preparation was started earlier (before the window opened).</summary>
    public Fonts(DebugLog log, (Task<PreparedFace?> Regular, Task<PreparedFace?> Bold) faces)
    {
        _log = log;
        _prepared[0] = faces.Regular;
        _prepared[1] = faces.Bold;
    }

    /// <summary>Starts reading (from <paramref name="cache"/> where it has them) or rasterising the regular and bold faces
    /// from <paramref name="folder"/> on worker threads.</summary>
    public static (Task<PreparedFace?> Regular, Task<PreparedFace?> Bold) StartPreparing(string folder, FontCache? cache) =>
        (Task.Run(() => Prepare(Path.Combine(folder, RegularFile), cache)), Task.Run(() => Prepare(Path.Combine(folder, BoldFile), cache)));

    /// <summary>
    /// The characters every face is rasterised with, where the face has them: ASCII, Latin-1,
    /// Latin Extended-A (the letters of Polish, Turkish and the other Latin-script languages the
    /// game is translated into) and the punctuation the game and its translations write.
    /// </summary>
    internal static int[] Codepoints()
    {
        var list = new List<int>();
        for (int c = 32; c <= 126; c++) list.Add(c);
        for (int c = 160; c <= 0x17F; c++) list.Add(c);
        list.AddRange(['€', '•', '…', '–', '—', '‘', '’', '“', '”', '„']);
        return list.ToArray();
    }

    /// <summary>The face to draw with, loading it on first use.</summary>
    private Font Get(bool bold)
    {
        int i = bold ? 1 : 0;
        if (!_ready[i]) Load(i);
        return _fonts[i];
    }

    public Vector2 Measure(ReadOnlySpan<char> text, float size, bool bold)
    {
        var font = Get(bold);
        unsafe
        {
            fixed (byte* p = Utf8(text)) return Raylib.MeasureTextEx(font, (sbyte*)p, size, Spacing(font, size));
        }
    }

    /// <summary>Draws <paramref name="text"/> with its top-left corner at <paramref name="position"/> (window pixels).</summary>
    public void Draw(ReadOnlySpan<char> text, Vector2 position, float size, Color color, bool bold)
    {
        var font = Get(bold);
        unsafe
        {
            fixed (byte* p = Utf8(text)) Raylib.DrawTextEx(font, (sbyte*)p, position, size, Spacing(font, size), color);
        }
    }

    // The built-in font is a 10 px pixel font that needs a gap between letters; TTF faces carry their own.
    private static float Spacing(Font font, float size) => font.BaseSize == BaseSize ? 0 : size / font.BaseSize;

    // Null-terminated UTF-8 in a reused buffer: drawing text every frame allocates nothing.
    private byte[] Utf8(ReadOnlySpan<char> text)
    {
        int needed = Encoding.UTF8.GetMaxByteCount(text.Length) + 1;
        if (needed > _utf8.Length) _utf8 = new byte[Math.Max(needed, _utf8.Length * 2)];
        int n = Encoding.UTF8.GetBytes(text, _utf8);
        _utf8[n] = 0;
        return _utf8;
    }

    private void Load(int i)
    {
        _ready[i] = true;
        PreparedFace? prepared;
        try { prepared = _prepared[i].GetAwaiter().GetResult(); }
        catch (Exception ex) { prepared = new PreparedFace(null, default, 0, 0, 0, $"{ex.GetType().Name}: {ex.Message}"); }
        prepared = WithAtlas(prepared);

        if (prepared is { Glyphs: not 0 } p)
        {
            var font = new Font { BaseSize = BaseSize, GlyphCount = p.Count, GlyphPadding = GlyphPadding };
            unsafe
            {
                font.Glyphs = (GlyphInfo*)p.Glyphs;
                font.Recs = (Rectangle*)p.Recs;
            }
            var atlas = p.Atlas;
            font.Texture = CoverageTexture.Load(ref atlas);
            Raylib.UnloadImage(atlas);
            Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
            if (Raylib.IsFontValid(font))
            {
                _fonts[i] = font;
                _owned[i] = true;
                _log.Info($"Text face {Path.GetFileName(p.File)}: {p.Count} characters in a {font.Texture.Width}x{font.Texture.Height} atlas.");
                return;
            }
            Raylib.UnloadFont(font);
            prepared = p with { Problem = $"raylib could not build a font from {p.File}" };
        }

        _fonts[i] = Raylib.GetFontDefault();
        if (_warned) return;
        _warned = true;
        _log.Warning($"The game's font could not be used ({prepared?.Problem ?? "no font prepared"}); text uses raylib's built-in pixel font.");
    }

    /// <summary>
    /// A cached face's atlas read now that it is uploaded; where the cache lost it since the face was
    /// prepared, the face is rasterised again here.
    /// </summary>
    private static PreparedFace? WithAtlas(PreparedFace? prepared)
    {
        if (prepared is not { AtlasFile: { } path, Glyphs: not 0 } p) return prepared;
        var atlas = p.Atlas;
        if (FontCache.ReadAtlas(path, p.Count, ref atlas)) return p with { Atlas = atlas, AtlasFile = null };
        p.Release();
        return p.File is null ? null : Prepare(p.File, cache: null);
    }

    /// <summary>CPU half of loading a face: read its file, then its metrics from the cache, or rasterise the glyphs it
    /// has into an atlas image (and keep that in the cache).</summary>
    private static PreparedFace? Prepare(string file, FontCache? cache)
    {
        byte[] data;
        try { data = File.ReadAllBytes(file); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return new PreparedFace(file, default, 0, 0, 0, $"cannot read {file}: {ex.Message}");
        }
        var codepoints = CharacterMap.Covered(data, Codepoints());
        if (codepoints.Length == 0) return new PreparedFace(file, default, 0, 0, 0, $"{file} is not a font with the game's characters");
        var key = FontCache.KeyOf(data, codepoints, BaseSize, GlyphPadding);
        if (cache?.TryRead(key, file, codepoints.Length) is { } kept) return kept;
        unsafe
        {
            fixed (byte* d = data)
            fixed (int* cp = codepoints)
            {
                var glyphs = Raylib.LoadFontData(d, data.Length, BaseSize, cp, codepoints.Length, FontType.Default);
                if (glyphs == null) return new PreparedFace(file, default, 0, 0, 0, $"{file} is not a font raylib can read");
                Rectangle* recs = null;
                var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, BaseSize, GlyphPadding, 0);
                // Drawing needs only the atlas and the glyph metrics: the glyphs' own bitmaps go now.
                for (int g = 0; g < codepoints.Length; g++)
                {
                    Raylib.UnloadImage(glyphs[g].Image);
                    glyphs[g].Image = default;
                }
                // Mipmaps keep small text smooth; made here on the CPU because glGenerateMipmap on a
                // software GL driver costs more than the whole rest of the first frame.
                Raylib.ImageMipmaps(&atlas);
                CoverageTexture.KeepCoverageOnly(ref atlas);
                var face = new PreparedFace(file, atlas, (nint)glyphs, (nint)recs, codepoints.Length, null);
                cache?.Write(key, face);
                return face;
            }
        }
    }

    public void Dispose()
    {
        for (int i = 0; i < 2; i++)
        {
            if (_owned[i]) Raylib.UnloadFont(_fonts[i]);
            else if (!_ready[i] && _prepared[i].IsCompletedSuccessfully && _prepared[i].Result is { Glyphs: not 0 } p)
                p.Release();
            _owned[i] = false;
            _ready[i] = true;
        }
    }
}
