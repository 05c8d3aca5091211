namespace TreatmentRoom.Engine;

/// <summary>
/// Plays its clip (a sound of the game's audio folder, by name without extension) when it becomes enabled and
/// stops when disabled. A short, non-looping clip that is playing when a scene load destroys its
/// object plays to its end, so the click of a button that changes the scene is heard.
/// </summary>
public sealed class AudioSource : Component
{
    public string Clip { get; set; } = "";
    public bool Loop { get; set; }
    public float Volume { get; set; } = 1f;

    /// <summary>Times this source was started (headless runs have no device to ask).</summary>
    public int PlayCount { get; private set; }

    public bool IsPlaying => Runtime.Audio.IsPlaying(this);

    public void Play()
    {
        if (Clip.Length == 0) return;
        PlayCount++;
        Runtime.Audio.Play(this);
    }

    public void Stop() => Runtime.Audio.Stop(this);

    protected override void OnEnable() => Play();

    protected override void OnDisable()
    {
        if (Runtime.UnloadingScene && !Loop) return;
        Stop();
    }
}
