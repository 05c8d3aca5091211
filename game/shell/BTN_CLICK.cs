using TreatmentRoom.Engine;

namespace TreatmentRoom.Game;

/// <summary>The buttons' click: the audio source on this object sounds for a moment per click.</summary>
public sealed class BTN_CLICK : Component
{
    public static BTN_CLICK? Instance;

    /// <summary>The click sound switch; the main menu sets it from the stored choice.</summary>
    internal bool Sound;

    protected override void OnAwake() => Instance = this;

    protected override void OnStart() => Sound = true;

    public void Click()
    {
        if (!Sound) return;
        Owner.Get<AudioSource>()!.Enabled = true;
        Invoke(nameof(T1), 0.2f);
    }

    /// <summary>Ends the click; switching the source off also readies it for the next one.</summary>
    public void T1() => Owner.Get<AudioSource>()!.Enabled = false;

    public void Click_ON() => Sound = true;

    public void Click_OFF() => Sound = false;
}
