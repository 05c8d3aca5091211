using TreatmentRoom.Engine;

namespace TreatmentRoom.Game;

/// <summary>The music player of a scene: switches the audio source on its own object.</summary>
public sealed class Audio_Setting : Component
{
    public static Audio_Setting? Instance;

    protected override void OnAwake() => Instance = this;

    // The source is looked up at each call, not kept from awake, so the music can be switched
    // before this component has woken up (a scene's stored choice is applied that early).
    public void Music_ON() => Owner.Get<AudioSource>()!.Enabled = true;

    public void Music_OFF() => Owner.Get<AudioSource>()!.Enabled = false;
}
