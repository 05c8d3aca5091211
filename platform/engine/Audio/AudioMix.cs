namespace TreatmentRoom.Engine;

/// <summary>
/// The game's sound as a whole, over every source: whether the effects (every one-shot clip) play
/// at all, whether everything is held because something else has the player's attention (a
/// full-screen ad, another window, the app minimised), and the music that goes on across a scene load.
/// </summary>
public sealed class AudioMix
{
    private readonly Runtime _runtime;
    private readonly List<AudioSource> _leftPlaying = new();

    internal AudioMix(Runtime runtime) => _runtime = runtime;

    /// <summary>One-shot clips sound only while this is on; looping clips (music) have switches of their own.</summary>
    public bool EffectsOn { get; set; } = true;

    /// <summary>Everything is paused: the game does not have the player's attention.</summary>
    public bool Held { get; private set; }

    internal void SetHeld(bool held)
    {
        if (held == Held) return;
        Held = held;
        _runtime.Audio.Hold(held);
    }

    /// <summary>A looping source that a scene load destroys keeps sounding until the load ends, for the next scene to take over.</summary>
    internal void LeftPlaying(AudioSource source) => _leftPlaying.Add(source);

    /// <summary>The old scene's source sounding <paramref name="source"/>'s clip, which it now takes over, or null.</summary>
    internal AudioSource? TakeOver(AudioSource source)
    {
        int i = _leftPlaying.FindIndex(s => s.Clip == source.Clip);
        if (i < 0) return null;
        var previous = _leftPlaying[i];
        _leftPlaying.RemoveAt(i);
        return previous;
    }

    /// <summary>The new scene is up: music it did not take over stops.</summary>
    internal void SceneLoaded()
    {
        foreach (var source in _leftPlaying) _runtime.Audio.Stop(source);
        _leftPlaying.Clear();
    }
}
