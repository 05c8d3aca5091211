namespace TreatmentRoom.Engine.Tests;

/// <summary>An audio device that notes what it is asked to do ("play click", "stop music") and plays until stopped.</summary>
public sealed class RecordingAudio : IAudioBackend
{
    private readonly HashSet<AudioSource> _playing = new();

    public List<string> Calls { get; } = new();

    public void Play(AudioSource source)
    {
        Calls.Add("play " + source.Clip);
        _playing.Add(source);
    }

    public void Stop(AudioSource source)
    {
        Calls.Add("stop " + source.Clip);
        _playing.Remove(source);
    }

    public bool IsPlaying(AudioSource source) => _playing.Contains(source);

    public void Update() { }
}
