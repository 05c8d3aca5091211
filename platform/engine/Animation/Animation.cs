namespace TreatmentRoom.Engine;

/// <summary>
/// Plays named clips ("OUT", "IN", "B_IN", …) on its object, one at a time, on scaled time unless
/// <see cref="Unscaled"/>. A clip requested while the object is inactive waits and starts from its
/// beginning when the object is next activated: a panel hidden and asked to slide in comes back
/// sliding in.
/// </summary>
public sealed class Animation : Component, IAnimated
{
    private readonly ClipPlayback _playback = new();
    private AnimationClip? _current;
    private AnimationClip? _pending;
    private string? _currentName;
    private string? _pendingName;
    private float _time;
    private bool _fresh;
    private int _plays;

    public Dictionary<string, AnimationClip> Clips { get; set; } = new();

    /// <summary>Runs on real time, for UI that moves while the game is paused.</summary>
    public bool Unscaled { get; set; }

    /// <summary>A clip played each time the object becomes active ("" for none).</summary>
    public string Autoplay { get; set; } = "";

    public bool IsPlaying => _current is not null;
    /// <summary>The name the playing clip was asked for ("OUT"), or null.</summary>
    public string? Playing => _current is null ? null : _currentName;

    /// <summary>Starts a clip by name from its beginning; an unknown name is an error here.</summary>
    public void Play(string name)
    {
        if (!Clips.TryGetValue(name, out var clip))
            throw new ArgumentException($"{Owner.Path} has no animation clip '{name}'", nameof(name));
        if (!IsActiveAndEnabled)
        {
            _pending = clip;
            _pendingName = name;
            return;
        }
        Begin(clip, name);
    }

    public void Stop()
    {
        _current = null;
        _pending = null;
    }

    private void Begin(AnimationClip clip, string name)
    {
        _pending = null;
        _current = clip;
        _currentName = name;
        _time = 0;
        _fresh = true;
        _plays++;
        _playback.Apply(this, clip, 0);
    }

    protected override void OnEnable()
    {
        if (_pending is { } clip) Begin(clip, _pendingName!);
        else if (Autoplay.Length > 0) Play(Autoplay);
    }

    void IAnimated.Advance(float deltaTime, float unscaledDeltaTime)
    {
        if (_current is not { } clip) return;
        int play = _plays;
        // Events at time 0 of a clip just begun fire here, with the frame's others, not inside Play.
        float from = _fresh ? -1 : _time;
        _fresh = false;
        _time += Unscaled ? unscaledDeltaTime : deltaTime;
        if (clip.Loop && clip.Length > 0 && _time > clip.Length)
        {
            _playback.Apply(this, clip, clip.Length);
            if (!ClipPlayback.FireEvents(this, clip, from, clip.Length) || Interrupted(clip, play)) return;
            _time %= clip.Length;
            from = -1;
        }
        float t = Math.Min(_time, clip.Length);
        _playback.Apply(this, clip, t);
        if (!ClipPlayback.FireEvents(this, clip, from, t) || Interrupted(clip, play)) return;
        if (!clip.Loop && _time >= clip.Length) _current = null;
    }

    /// <summary>An event played, restarted or stopped a clip: the rest of this step belongs to that request.</summary>
    private bool Interrupted(AnimationClip clip, int play) => _current != clip || _plays != play;
}
