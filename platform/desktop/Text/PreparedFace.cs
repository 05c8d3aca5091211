using Raylib_cs;

namespace TreatmentRoom.Desktop;

/// <summary>
/// A font face rasterised on the CPU and waiting for its texture upload (or the reason it could not be). A face
/// from the <see cref="FontCache"/> has its atlas described but not yet read: <paramref name="AtlasFile"/> holds it.
/// </summary>
internal sealed record PreparedFace(string? File, Image Atlas, nint Glyphs, nint Recs, int Count, string? Problem, string? AtlasFile = null)
{
    /// <summary>Frees what raylib allocated for a face that was never uploaded.</summary>
    public unsafe void Release()
    {
        Raylib.UnloadImage(Atlas);
        Raylib.UnloadFontData((GlyphInfo*)Glyphs, Count);
        Raylib.MemFree((void*)Recs);
    }
}
