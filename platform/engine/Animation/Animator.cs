namespace TreatmentRoom.Engine;

/// <summary>
/// A looping clip that runs while the animator is enabled (an idle bounce, a pulsing ring). It keeps
/// its place when switched off and on.
/// </summary>
public sealed class Animator : Component, IAnimated
{
    private readonly ClipPlayback _playback = new();
    private float _time;

    public AnimationClip? Clip { get; set; }
    public bool Unscaled { get; set; }

    public float Time => _time;

    void IAnimated.Advance(float deltaTime, float unscaledDeltaTime)
    {
        if (Clip is not { } clip) return;
        float from = _time;
        _time += Unscaled ? unscaledDeltaTime : deltaTime;
        if (clip.Length > 0 && _time > clip.Length)
        {
            if (!ClipPlayback.FireEvents(this, clip, from, clip.Length)) return;
            _time %= clip.Length;
            from = -1;
        }
        _playback.Apply(this, clip, _time);
        ClipPlayback.FireEvents(this, clip, from, _time);
    }
}
