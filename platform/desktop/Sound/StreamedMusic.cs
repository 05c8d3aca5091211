using Raylib_cs;
using TreatmentRoom.Engine;

namespace TreatmentRoom.Desktop;

/// <summary>
/// A looping clip streamed from memory. Raylib decodes from the caller's bytes for the stream's
/// whole life, so they are held here in a pinned array that the GC will never move.
/// </summary>
internal sealed class StreamedMusic(Music music, byte[] pinnedBytes)
{
    public Music Music = music;
    public byte[] Bytes { get; } = pinnedBytes;
    public AudioSource? Owner;
}
