using TreatmentRoom.Engine;

namespace TreatmentRoom.TestKit;

/// <summary>
/// An audio backend that writes down what the game asks of it ("play click", "stop music",
/// "hand over music", "hold", "go on") and keeps the playing set the way a device would: a
/// handed-over clip goes on for the new source.
/// </summary>
public sealed class RecordingAudio : IAudioBackend
{
    private readonly HashSet<AudioSource> _playing = new();

    public List<string> Calls { get; } = new();

    /// <summary>Every source started, in order (a hand-over starts nothing).</summary>
    public List<AudioSource> Played { get; } = new();

    public List<AudioSource> Stopped { get; } = new();

    public bool Held { get; private set; }

    /// <summary>The clips started, in order.</summary>
    public IEnumerable<string> Clips => Played.Select(s => s.Clip);

    public void Play(AudioSource source)
    {
        Calls.Add("play " + source.Clip);
        Played.Add(source);
        _playing.Add(source);
    }

    public void Stop(AudioSource source)
    {
        Calls.Add("stop " + source.Clip);
        Stopped.Add(source);
        _playing.Remove(source);
    }

    public bool IsPlaying(AudioSource source) => _playing.Contains(source);

    public void HandOver(AudioSource from, AudioSource to)
    {
        Calls.Add("hand over " + to.Clip);
        if (_playing.Remove(from)) _playing.Add(to);
    }

    public void Hold(bool held)
    {
        Calls.Add(held ? "hold" : "go on");
        Held = held;
    }

    public void Update() { }
}
