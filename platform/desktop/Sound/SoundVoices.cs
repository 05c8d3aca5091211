using Raylib_cs;
using TreatmentRoom.Engine;

namespace TreatmentRoom.Desktop;

/// <summary>
/// A short clip loaded once, with aliases of it (which share its samples) so that several
/// sources can play it at the same time. Each voice remembers the source that last started it.
/// </summary>
internal sealed class SoundVoices(Sound sound)
{
    public const int MaxVoices = 8;

    public Sound[] Voices { get; } = CreateArray(sound);
    public AudioSource?[] Owners { get; } = new AudioSource?[MaxVoices];
    public int Count { get; private set; } = 1;

    private static Sound[] CreateArray(Sound first)
    {
        var voices = new Sound[MaxVoices];
        voices[0] = first;
        return voices;
    }

    /// <summary>The voice for a new play of <paramref name="source"/>: its own if it has one, else a free one, else a new alias, else the first.</summary>
    public int VoiceFor(AudioSource source)
    {
        for (int i = 0; i < Count; i++)
            if (ReferenceEquals(Owners[i], source)) return i;
        for (int i = 0; i < Count; i++)
            if (!Raylib.IsSoundPlaying(Voices[i])) return i;
        // LoadSoundAlias of an invalid sound crashes the process; the base sound was checked when loaded.
        if (Count < MaxVoices && Raylib.IsSoundValid(Voices[0]))
        {
            Voices[Count] = Raylib.LoadSoundAlias(Voices[0]);
            return Count++;
        }
        return 0;
    }

    public void Unload()
    {
        for (int i = Count - 1; i >= 1; i--) Raylib.UnloadSoundAlias(Voices[i]);
        Raylib.UnloadSound(Voices[0]);
    }
}
