using TreatmentRoom.Engine;

namespace TreatmentRoom.Game;

/// <summary>
/// Applies the stored music and click choices on a screen other than the main menu, the way the
/// menu's set-up does but without its off marks: without it, a player who switched the sounds off
/// would hear them again on every screen after the menu.
/// </summary>
public sealed class ApplySoundChoice : Component
{
    [Required] public Audio_Setting Music_Player = null!;
    [Required] public BTN_CLICK Click_Sound = null!;

    // At awake, before the music source's own activation, so music that was switched off never
    // starts for a moment.
    protected override void OnAwake()
    {
        if (Prefs.GetInt(StoredKeys.MusicOff) == 1) Music_Player.Music_OFF();
        if (Prefs.GetInt(StoredKeys.MusicOn) == 1) Music_Player.Music_ON();
    }

    // The click switch is set on by the click's own start; this one runs after it because its
    // object comes after the click's in the audio prefab.
    protected override void OnStart()
    {
        if (Prefs.GetInt(StoredKeys.SoundOff) == 1) Click_Sound.Click_OFF();
        else if (Prefs.GetInt(StoredKeys.SoundOn) == 1) Click_Sound.Click_ON();
    }
}
