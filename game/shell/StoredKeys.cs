using System.Globalization;

namespace TreatmentRoom.Game;

/// <summary>
/// Every key the game keeps in the preference store, spelled as players' stores already hold them: a key spelled
/// otherwise would leave every install with its progress, wallet and choices under a name nobody reads. Every
/// value is an integer, and a key never written reads as 0.
/// </summary>
public static class StoredKeys
{
    /// <summary>The player's gold balance.</summary>
    public const string Gold = "GOLD";

    /// <summary>The player's gem balance.</summary>
    public const string Gems = "GEM";

    /// <summary>Which reward button asked for the rewarded video now showing, as one of <see cref="RewardRouting"/>'s routes.</summary>
    public const string RewardRoute = "ShowCondition";

    /// <summary>The purchase index (see <see cref="Bought"/>) of the patient whose purchase confirmation is open.</summary>
    public const string PendingPurchase = "Buy";

    /// <summary>The zero-based level card the level pager opens on: the last completed level's number.</summary>
    public const string NextLevel = "NextLevel";

    /// <summary>1 once the player switched the music off; with <see cref="MusicOn"/> it is a pair, both 0 before any choice.</summary>
    public const string MusicOff = "Music1";

    /// <summary>1 once the player switched the music back on.</summary>
    public const string MusicOn = "Music2";

    /// <summary>1 once the player switched the button click sound off; paired with <see cref="SoundOn"/> like the music.</summary>
    public const string SoundOff = "Sound1";

    /// <summary>1 once the player switched the button click sound back on.</summary>
    public const string SoundOn = "Sound2";

    /// <summary>The mediation ad manager's verdict on the device's total memory, 1 low and 0 enough; absent until measured.</summary>
    public const string LowTotalRam = "IsLowTotalRAM";

    /// <summary>1 once the level selection screen has celebrated all its levels done, so it celebrates once.</summary>
    public const string AllLevelsCelebrated = "AllLevelsCelebrated";

    /// <summary>The local calendar day of the last daily gift, as yyyymmdd (20270104); the next gift waits for a later day.</summary>
    public const string GiftDay = "GiftDay";

    /// <summary>The language the game is played in, as its table's number (game/languages: 1 English); 0 before the first
    /// start, which picks the system's language and stores it.</summary>
    public const string Language = "Language";

    /// <summary>
    /// 1 once level <paramref name="level"/> is open, stored by the completion of the level before it. Level 1 needs
    /// no key; the last level's completion stores the key of the level after it, which marks the last level done.
    /// </summary>
    public static string Lock(int level)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(level, 1);
        return "Lock" + level.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>1 for the chosen patient <paramref name="patient"/> (1 to 11), 0 for the others once any was chosen.</summary>
    public static string Patient(int patient)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(patient, 1);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(patient, ChosenPatient.Count);
        return "Patient" + patient.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// 1 once the patient of purchase index <paramref name="purchase"/> has been bought. The index is the patient's
    /// number minus 2, 0 to 9: patient 1 is free.
    /// </summary>
    public static string Bought(int purchase)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(purchase, 0);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(purchase, ChosenPatient.Count - 2);
        return "BUY_Sucessful_" + purchase.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// The levels finished with patient <paramref name="patient"/> (1 to 11), one bit per level: bit L − 1 for level L.
    /// All ten bits set earn the patient's sticker.
    /// </summary>
    public static string TreatedLevels(int patient)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(patient, 1);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(patient, ChosenPatient.Count);
        return "TreatedLevels" + patient.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The most stars (1 to 3) a finished run of level <paramref name="level"/> earned; absent before its first rated run.</summary>
    public static string BestStars(int level)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(level, 1);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(level, LevelProgress.Levels);
        return "BestStars" + level.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// The stickers the sticker book has already shown being stuck, one bit per place of <see cref="StickerAlbum"/>:
    /// an earned sticker whose bit is clear is stuck, with a pop, the next time the book opens.
    /// </summary>
    public const string StickersStuck = "StickersStuck";
}
