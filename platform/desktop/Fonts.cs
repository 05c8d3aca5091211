using System.Diagnostics;
using System.Numerics;
using System.Runtime.InteropServices;
using System.Text;
using Raylib_cs;
using TreatmentRoom.Engine;
using Color = Raylib_cs.Color;

namespace TreatmentRoom.Desktop;

/// <summary>
/// The game's two text faces (regular and bold) from a scalable system font found through
/// fontconfig, rasterised once at a large size with the characters the game writes and drawn
/// scaled down with filtering, so text is crisp at every window size. Finding the files and
/// rasterising the glyphs happen on worker threads from <see cref="StartPreparing"/> on; only the
/// texture upload is left for the first frame that draws text. Without fontconfig or a font file, raylib's
/// built-in font is used, with one warning.
/// </summary>
internal sealed class Fonts : IDisposable
{
    private const int BaseSize = 96;
    private const int GlyphPadding = 4;
    private const int GlTexture2D = 0x0DE1, GlTextureSwizzleRgba = 0x8E46, GlOne = 1, GlRed = 0x1903;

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

    /// <summary>Starts finding and rasterising the regular and bold faces on worker threads.</summary>
    public static (Task<PreparedFace?> Regular, Task<PreparedFace?> Bold) StartPreparing() =>
        (Task.Run(() => Prepare("sans-serif")), Task.Run(() => Prepare("sans-serif:bold")));

    /// <summary>The codepoints every face is rasterised with: ASCII, Latin-1 and the symbols the game uses.</summary>
    private static int[] Codepoints()
    {
        var list = new List<int>();
        for (int c = 32; c <= 126; c++) list.Add(c);
        for (int c = 160; c <= 255; c++) list.Add(c);
        list.AddRange(['★', '♥', '€', '✓', '•', '…', '–', '—', '‘', '’', '“', '”']);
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

        if (prepared is { Glyphs: not 0 } p)
        {
            var font = new Font { BaseSize = BaseSize, GlyphCount = p.Count, GlyphPadding = GlyphPadding };
            unsafe
            {
                font.Glyphs = (GlyphInfo*)p.Glyphs;
                font.Recs = (Rectangle*)p.Recs;
            }
            font.Texture = Raylib.LoadTextureFromImage(p.Atlas);
            Raylib.UnloadImage(p.Atlas);
            ReadCoverageAsAlpha(font.Texture);
            Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
            if (Raylib.IsFontValid(font))
            {
                _fonts[i] = font;
                _owned[i] = true;
                return;
            }
            Raylib.UnloadFont(font);
            prepared = p with { Problem = $"raylib could not build a font from {p.File}" };
        }

        _fonts[i] = Raylib.GetFontDefault();
        if (_warned) return;
        _warned = true;
        _log.Warning($"No scalable font ({prepared?.Problem ?? "no font found"}); text uses raylib's built-in pixel font.");
    }

    /// <summary>CPU half of loading a face: find it with fc-match, read it, rasterise its glyphs into an atlas image.</summary>
    private static PreparedFace? Prepare(string pattern)
    {
        var file = FindWithFontconfig(pattern, out var problem);
        if (file is null) return new PreparedFace(null, default, 0, 0, 0, problem);
        byte[] data;
        try { data = File.ReadAllBytes(file); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return new PreparedFace(file, default, 0, 0, 0, $"cannot read {file}: {ex.Message}");
        }
        var codepoints = Codepoints();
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
                KeepCoverageOnly(ref atlas);
                return new PreparedFace(file, atlas, (nint)glyphs, (nint)recs, codepoints.Length, null);
            }
        }
    }

    /// <summary>
    /// raylib's atlas is white in every pixel with the glyphs' coverage as alpha: two bytes a pixel of
    /// which one says anything. Keeping only the coverage halves the atlas in memory and in the upload;
    /// the texture reads it back as white with that alpha (<see cref="ReadCoverageAsAlpha"/>), so text
    /// draws the same. Mip levels lie one after another and each halves with the pixels, so one pass
    /// over the whole buffer keeps them all.
    /// </summary>
    internal static unsafe void KeepCoverageOnly(ref Raylib_cs.Image atlas)
    {
        if (atlas.Format != PixelFormat.UncompressedGrayAlpha) return;
        int size = Raylib.GetPixelDataSize(atlas.Width, atlas.Height, atlas.Format);
        for (int m = 1, w = atlas.Width, h = atlas.Height; m < atlas.Mipmaps; m++)
        {
            w = Math.Max(w / 2, 1);
            h = Math.Max(h / 2, 1);
            size += Raylib.GetPixelDataSize(w, h, atlas.Format);
        }
        var pixels = (byte*)atlas.Data;
        for (int i = 0, n = size / 2; i < n; i++) pixels[i] = pixels[2 * i + 1];
        // Shrinking cannot really fail, but where it does the larger buffer still holds the same bytes.
        void* shrunk = Raylib.MemRealloc(atlas.Data, (uint)(size / 2));
        if (shrunk != null) atlas.Data = shrunk;
        atlas.Format = PixelFormat.UncompressedGrayscale;
    }

    /// <summary>Makes a one-channel texture read as white with that channel as alpha.</summary>
    private static void ReadCoverageAsAlpha(Texture2D texture)
    {
        if (texture.Format != PixelFormat.UncompressedGrayscale) return;
        Span<int> swizzle = [GlOne, GlOne, GlOne, GlRed];
        Rlgl.EnableTexture(texture.Id);
        TexParameteriv(GlTexture2D, GlTextureSwizzleRgba, ref swizzle[0]);
        Rlgl.DisableTexture();
    }

    [DllImport("libGL.so.1", EntryPoint = "glTexParameteriv")]
    private static extern void TexParameteriv(int target, int name, ref int values);

    private static string? FindWithFontconfig(string pattern, out string problem)
    {
        try
        {
            var start = new ProcessStartInfo("fc-match")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            start.ArgumentList.Add("-f");
            start.ArgumentList.Add("%{file}");
            start.ArgumentList.Add(pattern);
            using var process = Process.Start(start)!;
            var output = process.StandardOutput.ReadToEnd().Trim();
            process.StandardError.ReadToEnd();
            if (!process.WaitForExit(5000))
            {
                process.Kill();
                problem = $"fc-match {pattern} did not answer";
                return null;
            }
            if (process.ExitCode != 0 || output.Length == 0)
            {
                problem = $"fc-match {pattern} found no font";
                return null;
            }
            if (!File.Exists(output))
            {
                problem = $"fc-match {pattern} named {output}, which does not exist";
                return null;
            }
            problem = "";
            return output;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            problem = "fontconfig's fc-match is not installed";
            return null;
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
