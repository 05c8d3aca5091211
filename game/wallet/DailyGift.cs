using System.Globalization;
using TreatmentRoom.Engine;

namespace TreatmentRoom.Game;

/// <summary>
/// The daily gift: the first time its panel opens on a calendar day (the player's local date) it pays a little gold,
/// or on some days a gem, and shows it flying into the purse with the coins' sound; on a day already paid it shows
/// the present closed until tomorrow. The paid day is stored (<see cref="StoredKeys.GiftDay"/>), so a restart pays
/// nothing more, and a clock set back before that day pays nothing until the clock has passed it.
/// </summary>
public sealed class DailyGift : Component
{
    /// <summary>Gold of a gold day.</summary>
    public int Gold = 20;

    /// <summary>Gems of a gem day.</summary>
    public int Gems = 1;

    /// <summary>Every this many days a gem day (by the calendar, not by visits); 0 for gold only.</summary>
    public int GemEvery = 3;

    [Required] public SceneObject Given = null!;
    [Required] public SceneObject Later = null!;
    [Required] public SceneObject GoldPrize = null!;
    [Required] public SceneObject GemPrize = null!;
    [Required] public Text GoldAmount = null!;
    [Required] public Text GemAmount = null!;

    /// <summary>Plays "gift-gold" or "gift-gem" as a gift is given; the clip calls <see cref="Arrive"/> as it lands.</summary>
    [Required] public Animation Motion = null!;

    /// <summary>The mark on the gift button that says a gift is waiting; hidden once it is given. May be left empty.</summary>
    public SceneObject? Waiting;

    /// <summary>The stored form of <paramref name="time"/>'s calendar day: yyyymmdd, so a later day is a larger number.</summary>
    public static int DayKey(DateTime time) => time.Year * 10_000 + time.Month * 100 + time.Day;

    /// <summary>Whether a gift is waiting at <paramref name="time"/>: the stored gift day is an earlier day.</summary>
    public static bool IsDue(PreferenceStore prefs, DateTime time) => DayKey(time) > prefs.GetInt(StoredKeys.GiftDay);

    /// <summary>Whether the gift of <paramref name="time"/>'s day is gems rather than gold.</summary>
    public bool IsGemDay(DateTime time) => GemEvery > 0 && DateOnly.FromDateTime(time).DayNumber % GemEvery == 0;

    protected override void OnEnable()
    {
        var now = Runtime.Services.LocalTime();
        bool due = IsDue(Prefs, now);
        Given.SetActive(due);
        Later.SetActive(!due);
        if (!due) return;

        // The day first: should the run end between the two writes, a gift is missed rather than paid twice.
        Prefs.SetInt(StoredKeys.GiftDay, DayKey(now));
        if (Waiting.Exists()) Waiting.SetActive(false);
        bool gem = IsGemDay(now);
        GoldPrize.SetActive(!gem);
        GemPrize.SetActive(gem);
        // The coins ring as the prize lands in the purse, not as the panel opens.
        if (gem)
        {
            Payout.Add(Prefs, StoredKeys.Gems, Gems, heard: false);
            GemAmount.Value = "+" + Gems.ToString(CultureInfo.InvariantCulture);
        }
        else
        {
            Payout.Add(Prefs, StoredKeys.Gold, Gold, heard: false);
            GoldAmount.Value = "+" + Gold.ToString(CultureInfo.InvariantCulture);
        }
        Motion.Play(gem ? "gift-gem" : "gift-gold");
    }

    /// <summary>The prize reaches the purse: the coins ring and the wallet shows the new balance.</summary>
    public void Arrive()
    {
        if (CoinSound.Instance.Exists()) CoinSound.Instance.Ring();
        RefreshWallet();
    }

    // A panel closed before the prize landed still leaves the wallet showing what was paid.
    protected override void OnDisable() => RefreshWallet();

    private static void RefreshWallet()
    {
        if (CredtScript.Instance.Exists()) CredtScript.Instance.RefreshCash();
    }
}
