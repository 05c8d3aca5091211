namespace TreatmentRoom.Game.Tests.Shell;

/// <summary>
/// The store's keys as players' stores hold them: a key spelled otherwise is a player's progress, wallet or choice
/// lost at the update that respells it, so every key is written out here letter by letter.
/// </summary>
public class StoredKeysTests
{
    private static readonly string[] PatientKeys =
    [
        "Patient1", "Patient2", "Patient3", "Patient4", "Patient5", "Patient6",
        "Patient7", "Patient8", "Patient9", "Patient10", "Patient11",
    ];

    private static readonly string[] PurchaseKeys =
    [
        "BUY_Sucessful_0", "BUY_Sucessful_1", "BUY_Sucessful_2", "BUY_Sucessful_3", "BUY_Sucessful_4",
        "BUY_Sucessful_5", "BUY_Sucessful_6", "BUY_Sucessful_7", "BUY_Sucessful_8", "BUY_Sucessful_9",
    ];

    // Level 11's key is stored by the last level's completion and marks that level done.
    private static readonly string[] LevelKeys =
    [
        "Lock2", "Lock3", "Lock4", "Lock5", "Lock6", "Lock7", "Lock8", "Lock9", "Lock10", "Lock11",
    ];

    public static TheoryData<string, string> Spellings()
    {
        var rows = new TheoryData<string, string>
        {
            { StoredKeys.Gold, "GOLD" },
            { StoredKeys.Gems, "GEM" },
            { StoredKeys.RewardRoute, "ShowCondition" },
            { StoredKeys.PendingPurchase, "Buy" },
            { StoredKeys.NextLevel, "NextLevel" },
            { StoredKeys.MusicOff, "Music1" },
            { StoredKeys.MusicOn, "Music2" },
            { StoredKeys.SoundOff, "Sound1" },
            { StoredKeys.SoundOn, "Sound2" },
            { StoredKeys.LowTotalRam, "IsLowTotalRAM" },
            { StoredKeys.AllLevelsCelebrated, "AllLevelsCelebrated" },
            // Level 1 is always open, but a completion panel numbered 1 stores its key all the same.
            { StoredKeys.Lock(1), "Lock1" },
        };
        for (int patient = 1; patient <= PatientKeys.Length; patient++) rows.Add(StoredKeys.Patient(patient), PatientKeys[patient - 1]);
        for (int purchase = 0; purchase < PurchaseKeys.Length; purchase++) rows.Add(StoredKeys.Bought(purchase), PurchaseKeys[purchase]);
        for (int level = 2; level < LevelKeys.Length + 2; level++) rows.Add(StoredKeys.Lock(level), LevelKeys[level - 2]);
        return rows;
    }

    [Theory, MemberData(nameof(Spellings))]
    public void Every_key_is_spelled_as_players_stores_hold_it(string key, string stored) => Assert.Equal(stored, key);

    public static TheoryData<string, int> Unread => new()
    {
        // maker, a number whose key no screen would ever read
        { "Lock", 0 },
        { "Lock", -1 },
        { "Patient", 0 },
        { "Patient", 12 },
        { "Bought", -1 },
        { "Bought", 10 },
    };

    [Theory, MemberData(nameof(Unread))]
    public void A_maker_refuses_a_number_whose_key_nobody_reads(string maker, int number)
    {
        Func<int, string> make = maker switch
        {
            "Lock" => StoredKeys.Lock,
            "Patient" => StoredKeys.Patient,
            _ => StoredKeys.Bought,
        };
        Assert.Throws<ArgumentOutOfRangeException>(() => make(number));
    }
}
