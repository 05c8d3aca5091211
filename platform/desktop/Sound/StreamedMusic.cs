using System.Diagnostics;
using Raylib_cs;
using TreatmentRoom.Engine;

namespace TreatmentRoom.Desktop;

/// <summary>
/// A looping clip streamed from memory. Raylib decodes from the caller's bytes for the stream's
/// whole life, so they are held here in a pinned array that the GC will never move. Its level
/// (0 to 1, times the source's volume) ramps towards a target on the wall clock, for fades.
/// </summary>
internal sealed class StreamedMusic(Music music, byte[] pinnedBytes)
{
    public Music Music = music;
    public byte[] Bytes { get; } = pinnedBytes;
    public AudioSource? Owner;

    /// <summary>The owner's volume when it was last seen, so a stream fading out after its owner went keeps its level.</summary>
    public float LastVolume = 1;

    public float Level { get; set; }
    private float _target;
    private long _stamp;

    /// <summary>Still sounding on its way down to silence, with no owner.</summary>
    public bool Fading => Owner is null && Level > 0;

    public void StartFade(float target)
    {
        _target = target;
        _stamp = Stopwatch.GetTimestamp();
    }

    /// <summary>Moves the level towards its target by the time since the last call, a whole fade taking <paramref name="seconds"/>.</summary>
    public void Advance(double seconds)
    {
        long now = Stopwatch.GetTimestamp();
        float step = (float)(Stopwatch.GetElapsedTime(_stamp, now).TotalSeconds / seconds);
        _stamp = now;
        Level = _target > Level ? MathF.Min(_target, Level + step) : MathF.Max(_target, Level - step);
    }
}
