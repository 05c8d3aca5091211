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

/// <summary>Silence: headless runs and machines without an audio device.</summary>
public sealed class NullAudio : IAudioBackend
{
    public static readonly NullAudio Instance = new();
    public void Play(AudioSource source) { }
    public void Stop(AudioSource source) { }
    public bool IsPlaying(AudioSource source) => false;
    public void Update() { }
}
