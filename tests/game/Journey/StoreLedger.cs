using TreatmentRoom.Engine;

namespace TreatmentRoom.Game.Tests.Journey;

/// <summary>
/// What the store may hold after any frame, from what it held before: open levels contiguous from level 1 and
/// opened only by a completion, <see cref="StoredKeys.NextLevel"/> the card after the last completed level and changed only then,
/// exactly one chosen patient once any was chosen and only an owned one, purchase flags never taken back, and
/// balances never negative and equal to the starting amount plus everything paid minus every price of a patient
/// bought, and no key but the game's own. Every change of a balance has to be what the frame's payouts paid
/// (<see cref="PayoutWatch"/>) less the price of the patient it bought, the pending one and at most one, up or down.
/// </summary>
public sealed class StoreLedger
{
    private const int Levels = 10;
    private const int Patients = 11;

    // Every key the game stores, so that a key written under any other spelling shows.
    private static readonly HashSet<string> GameKeys =
    [
        StoredKeys.Gold, StoredKeys.Gems, StoredKeys.RewardRoute, StoredKeys.PendingPurchase, StoredKeys.NextLevel,
        StoredKeys.MusicOff, StoredKeys.MusicOn, StoredKeys.SoundOff, StoredKeys.SoundOn, StoredKeys.LowTotalRam,
        StoredKeys.AllLevelsCelebrated, StoredKeys.Language,
        .. Enumerable.Range(2, Levels).Select(StoredKeys.Lock),
        .. Enumerable.Range(1, Patients).Select(StoredKeys.Patient),
        .. Enumerable.Range(0, Patients - 1).Select(StoredKeys.Bought),
    ];

    private readonly PreferenceStore _prefs;
    private readonly long _startGold;
    private readonly long _startGems;
    private Dictionary<string, int> _before;
    private long _earnedGold, _earnedGems, _spentGold, _spentGems;
    private int _boughtGold, _boughtGems;

    /// <summary>Patients bought since the ledger started.</summary>
    public int Bought { get; private set; }

    public StoreLedger(PreferenceStore prefs)
    {
        _prefs = prefs;
        _before = new Dictionary<string, int>(prefs.All());
        _startGold = prefs.GetInt(StoredKeys.Gold);
        _startGems = prefs.GetInt(StoredKeys.Gems);
    }

    /// <summary>The invariants broken by this frame's writes, given the levels completed in it (their level
    /// numbers), the prices of the patient screen on show (null: none), the payouts the frame had to pay and those it
    /// may have paid, each at most once.</summary>
    public IEnumerable<string> Check(IReadOnlyList<int> completed, (int[] Gold, int[] Gems)? prices,
        IReadOnlyList<(int Gold, int Gems)> paid, IReadOnlyList<(int Gold, int Gems)> mayPay)
    {
        _boughtGold = _boughtGems = 0;
        var now = _prefs.All();
        var broken = new List<string>();

        foreach (var key in now.Keys.Where(k => !_before.ContainsKey(k) && !GameKeys.Contains(k)))
            broken.Add($"{key} was stored, but the game keeps no such key");

        for (var level = 3; level <= Levels; level++)
        {
            if (Open(now, level) && !Open(now, level - 1))
                broken.Add($"level {level} is open but level {level - 1} is not");
        }
        for (var level = 2; level <= Levels + 1; level++)
        {
            if (Open(now, level) && !Open(_before, level) && !completed.Contains(level - 1))
                broken.Add($"level {level} was opened without level {level - 1} being completed");
        }
        if (completed.Count > 0)
        {
            var last = completed[^1];
            if (Get(now, StoredKeys.NextLevel) != last)
                broken.Add($"level {last} was completed but NextLevel is {Get(now, StoredKeys.NextLevel)}");
        }
        else if (Get(now, StoredKeys.NextLevel) != Get(_before, StoredKeys.NextLevel))
            broken.Add($"NextLevel changed from {Get(_before, StoredKeys.NextLevel)} to {Get(now, StoredKeys.NextLevel)} with no level completed");

        var chosen = Enumerable.Range(1, Patients).Where(n => Get(now, StoredKeys.Patient(n)) == 1).ToList();
        var anyChoice = Enumerable.Range(1, Patients).Any(n => now.ContainsKey(StoredKeys.Patient(n)));
        if (anyChoice && chosen.Count != 1)
            broken.Add($"{chosen.Count} patients are chosen ({string.Join(", ", chosen)})");
        foreach (var patient in chosen.Where(n => n > 1 && Get(now, StoredKeys.Bought(n - 2)) != 1))
            broken.Add($"patient {patient} is chosen but not owned");

        for (var k = 0; k < Patients - 1; k++)
        {
            var key = StoredKeys.Bought(k);
            if (Get(_before, key) == 1 && Get(now, key) != 1)
                broken.Add($"{key} was taken back");
            if (Get(_before, key) != 1 && Get(now, key) == 1)
            {
                if (prices is not { } p || k >= p.Gold.Length || k >= p.Gems.Length)
                    broken.Add($"{key} was set with no patient screen to buy it on");
                else if (Get(_before, StoredKeys.PendingPurchase) != k)
                    broken.Add($"{key} was set, but the purchase waiting for its yes was {Get(_before, StoredKeys.PendingPurchase)}");
                else if (_boughtGold != 0 || _boughtGems != 0)
                    broken.Add($"{key} was set in the same frame as another purchase");
                else
                {
                    Bought++;
                    _boughtGold = p.Gold[k];
                    _boughtGems = p.Gems[k];
                    _spentGold += p.Gold[k];
                    _spentGems += p.Gems[k];
                }
            }
        }

        Balance(now, StoredKeys.Gold, _startGold, ref _earnedGold, _spentGold, _boughtGold,
            paid.Sum(p => (long)p.Gold), mayPay.Select(p => (long)p.Gold), broken);
        Balance(now, StoredKeys.Gems, _startGems, ref _earnedGems, _spentGems, _boughtGems,
            paid.Sum(p => (long)p.Gems), mayPay.Select(p => (long)p.Gems), broken);
        _before = new Dictionary<string, int>(now);
        return broken;
    }

    private void Balance(IReadOnlyDictionary<string, int> now, string key, long start, ref long earned, long spent,
        long price, long paid, IEnumerable<long> mayPay, List<string> broken)
    {
        long before = Get(_before, key), after = Get(now, key);
        var change = after - before;
        // What the frame had to pay, plus at most one of the payouts it may have paid, less this frame's price.
        var explained = mayPay.Where(p => p != 0).Prepend(0).Select(p => paid + p - price).ToList();
        if (explained.Contains(change))
            earned += change + price;
        else
            broken.Add($"{key} changed by {change}, but this frame's payouts and purchase explain only {string.Join(" or ", explained.Distinct())}");
        if (after < 0)
            broken.Add($"{key} is negative: {after}");
        if (after != start + earned - spent)
            broken.Add($"{key} is {after}, but {start} + {earned} earned - {spent} spent is {start + earned - spent}");
    }

    private static bool Open(IReadOnlyDictionary<string, int> values, int level) =>
        level == 1 || Get(values, StoredKeys.Lock(level)) == 1;

    private static int Get(IReadOnlyDictionary<string, int> values, string key) => values.GetValueOrDefault(key);
}
