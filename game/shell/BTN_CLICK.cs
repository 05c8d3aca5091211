using TreatmentRoom.Engine;

namespace TreatmentRoom.Game;

/// <summary>
/// The buttons' click: the audio source on this object sounds for a moment per click. Its switch is
/// the settings panel's "Sound": a parent who turns it off means every effect, so a choice made
/// here (the stored one, or the button) also switches the game's effects as a whole.
/// </summary>
public sealed class BTN_CLICK : Component
{
    public static BTN_CLICK? Instance;

    /// <summary>The click sound switch; the main menu sets it from the stored choice.</summary>
    internal bool Sound
    {
        get => _sound;
        set
        {
            _sound = value;
            Runtime.Mix.EffectsOn = value;
        }
    }

    private bool _sound;

    protected override void OnAwake() => Instance = this;

    // A fresh screen's click starts on, but the effects keep the last choice made: a stored "off"
    // is applied a moment later, and no effect of the new screen may sound before it.
    protected override void OnStart() => _sound = true;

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
