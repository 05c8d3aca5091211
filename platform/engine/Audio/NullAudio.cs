namespace TreatmentRoom.Engine;

/// <summary>Silence: headless runs and machines without an audio device.</summary>
public sealed class NullAudio : IAudioBackend
{
    public static readonly NullAudio Instance = new();
    public void Play(AudioSource source) { }
    public void Stop(AudioSource source) { }
    public bool IsPlaying(AudioSource source) => false;
    public void HandOver(AudioSource from, AudioSource to) { }
    public void Hold(bool held) { }
    public void Update() { }
}
