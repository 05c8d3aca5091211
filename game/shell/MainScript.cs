/*
 * Turns menu button presses into panel switches, a scene load, links, a share intent and stored
 * choices. Each audio choice lives in four places that must move together: a pair of store keys, a
 * mark object, the live switch reached through a static Instance, and a private mirror. Enabling
 * the menu schedules one pass that copies the store into the other three; after that the toggle
 * methods decide by the mirror and write all four. ParentGate calls the link and share methods
 * once its question is answered.
 */
using TreatmentRoom.Engine;

namespace TreatmentRoom.Game;

/// <summary>
/// The main menu: play, the settings, shop, gift and quit panels, the links, sharing, and the music
/// and click switches, which it brings in line with the stored choices a moment after it appears.
/// </summary>
public sealed class MainScript : Component
{
    [Required] public SceneObject SettingPanel = null!;
    [Required] public SceneObject QuitPanel = null!;
    [Required, Needs(typeof(ShopScript))] public SceneObject ShopPanel = null!;
    [Required] public SceneObject GiftPanel = null!;
    public string Rate_US = "";
    public string More_US = "";
    public string Share = "";
    /// <summary>
    /// Element 0 is the one used here, and it is active while the music is off; Sound follows the
    /// same rule.
    /// </summary>
    [Required] public SceneObject?[] Music = [];
    [Required] public SceneObject?[] Sound = [];

    // The switches decide by these mirrors, not by the store: 1 = off, 0 = on.
    private int count;
    private int count2;

    protected override void OnEnable()
    {
        Analytics.CustomEvent("Start_Game_v_" + App.Version);
        // The wait lets BTN_CLICK's OnStart run first: it sets its switch to true, which would
        // undo a stored "off" applied earlier.
        Invoke(nameof(Delay), 0.1f);
    }

    private void Delay()
    {
        if (Prefs.GetInt(StoredKeys.MusicOff) == 1)
        {
            Audio_Setting.Instance!.Music_OFF();
            Music[0]!.SetActive(true);
            count = 1;
        }
        // With both keys 0, as before any choice, neither branch runs: the scene's own state stays
        // and count keeps its 0, so the first press switches the music off.
        if (Prefs.GetInt(StoredKeys.MusicOn) == 1)
        {
            Audio_Setting.Instance!.Music_ON();
            Music[0]!.SetActive(false);
            count = 0;
        }
        if (Prefs.GetInt(StoredKeys.SoundOff) == 1)
        {
            // This setter also switches the game's effects as a whole, not just the click.
            BTN_CLICK.Instance!.Sound = false;
            Sound[0]!.SetActive(true);
            count2 = 1;
        }
        else if (Prefs.GetInt(StoredKeys.SoundOn) == 1)
        {
            BTN_CLICK.Instance!.Sound = true;
            Sound[0]!.SetActive(false);
            count2 = 0;
        }
    }

    public void Play() => LoadScene("CharacterSelection");

    public void RateUs() => App.OpenUrl(Rate_US);

    public void MoreUS() => App.OpenUrl(More_US);

    public void Shop()
    {
        ShopPanel.SetActive(true);
        // Comes after the activation and needs ShopScript.Instance to be set by then.
        ShopScript.Instance!.Gold();
    }

    public void Setting() => SettingPanel.SetActive(true);

    public void Setting_Close() => SettingPanel.SetActive(false);

    public void Quit() => QuitPanel.SetActive(true);

    // The store keeps its values by itself; the host commits it before the run ends.
    public void Quit_Yes() => App.Quit();

    public void Quit_Close() => QuitPanel.SetActive(false);

    public void Gift_Yes() => GiftPanel.SetActive(true);

    public void Gift_Close() => GiftPanel.SetActive(false);

    public void shareText()
    {
        var intentClass = new AndroidJavaClass("android.content.Intent");
        var intentObject = new AndroidJavaObject("android.content.Intent");
        intentObject.Call("setAction", intentClass.GetStatic<string>("ACTION_SEND"));
        intentObject.Call("setType", "text/plain");
        intentObject.Call("putExtra", intentClass.GetStatic<string>("EXTRA_TEXT"), Share);
        var player = new AndroidJavaClass("com.unity3d.player.UnityPlayer");
        // Android starts the share screen from an activity, so the running one is fetched here.
        var currentActivity = player.GetStatic<AndroidJavaObject>("currentActivity");
        currentActivity.Call("startActivity", intentObject);
    }

    public void Music_On_Off()
    {
        // From a fresh store, count is 0: the first press stores MusicOff 1 and MusicOn 0 and sets
        // count to 1; the second reverses all of it.
        if (count == 1)
        {
            Prefs.SetInt(StoredKeys.MusicOn, 1);
            Prefs.SetInt(StoredKeys.MusicOff, 0);
            Music[0]!.SetActive(false);
            Audio_Setting.Instance!.Music_ON();
            count = 0;
        }
        else
        {
            Prefs.SetInt(StoredKeys.MusicOff, 1);
            Prefs.SetInt(StoredKeys.MusicOn, 0);
            Music[0]!.SetActive(true);
            Audio_Setting.Instance!.Music_OFF();
            count = 1;
        }
    }

    public void Sound_On_Off()
    {
        if (count2 == 1)
        {
            Prefs.SetInt(StoredKeys.SoundOn, 1);
            Prefs.SetInt(StoredKeys.SoundOff, 0);
            Sound[0]!.SetActive(false);
            BTN_CLICK.Instance!.Sound = true;
            count2 = 0;
        }
        else
        {
            Prefs.SetInt(StoredKeys.SoundOff, 1);
            Prefs.SetInt(StoredKeys.SoundOn, 0);
            Sound[0]!.SetActive(true);
            BTN_CLICK.Instance!.Sound = false;
            count2 = 1;
        }
    }
}
