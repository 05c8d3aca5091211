namespace TreatmentRoom.Engine;

/// <summary>What the host's audio device does for the engine's audio sources.</summary>
public interface IAudioBackend
{
    void Play(AudioSource source);
    void Stop(AudioSource source);
    bool IsPlaying(AudioSource source);

    /// <summary>
    /// The looping clip that <paramref name="from"/> (an old scene's source) is sounding goes on, now
    /// for <paramref name="to"/>, the new scene's source of the same clip: no restart, no gap.
    /// </summary>
    void HandOver(AudioSource from, AudioSource to);

    /// <summary>Pauses everything sounding (held) or lets it go on where it was.</summary>
    void Hold(bool held);

    /// <summary>Called once a frame by the host (streams music, retires finished sounds).</summary>
    void Update();
}
