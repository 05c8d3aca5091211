namespace TreatmentRoom.Engine;

/// <summary>What the host's audio device does for the engine's audio sources.</summary>
public interface IAudioBackend
{
    void Play(AudioSource source);
    void Stop(AudioSource source);
    bool IsPlaying(AudioSource source);

    /// <summary>Called once a frame by the host (streams music, retires finished sounds).</summary>
    void Update();
}
