namespace TreatmentRoom.Engine;

/// <summary>
/// Plays its clip (a sound of the game's audio folder, by name without extension) when it becomes enabled and
/// stops when disabled. A short, non-looping clip that is playing when a scene load destroys its
/// object plays to its end, so the click of a button that changes the scene is heard; a looping one
/// goes on into the next scene when that scene has a looping source of the same clip (the music
/// never restarts on a new screen). One-shot clips are the game's effects and follow
/// <see cref="AudioMix.EffectsOn"/>.
/// </summary>
public sealed class AudioSource : Component
{
    public string Clip { get; set; } = "";
    public bool Loop { get; set; }
    public float Volume { get; set; } = 1f;

    /// <summary>Times this source was started and allowed to sound (headless runs have no device to ask).</summary>
    public int PlayCount { get; private set; }

    public bool IsPlaying => Runtime.Audio.IsPlaying(this);

    public void Play()
    {
        if (Clip.Length == 0) return;
        if (!Loop && !Runtime.Mix.EffectsOn) return;
        PlayCount++;
        if (Loop && Runtime.Mix.TakeOver(this) is { } previous) Runtime.Audio.HandOver(previous, this);
        else Runtime.Audio.Play(this);
    }

    public void Stop() => Runtime.Audio.Stop(this);

    protected override void OnEnable() => Play();

    protected override void OnDisable()
    {
        if (Runtime.UnloadingScene)
        {
            if (Loop) Runtime.Mix.LeftPlaying(this);
            return;
        }
        Stop();
    }
}
