using TreatmentRoom.Engine;

namespace TreatmentRoom.Game.Tests.Journey;

/// <summary>
/// What the store may hold after any frame, from what it held before: open levels contiguous from level 1 and
/// opened only by a completion, <see cref="StoredKeys.NextLevel"/> the card after the last completed level and changed only then,
/// exactly one chosen patient once any was chosen and only an owned one, purchase flags never taken back, the daily
/// gift's day never set back, and
/// balances never negative and equal to the starting amount plus everything paid minus every price of a patient
/// bought, and no key but the game's own. Every change of a balance has to be what the frame's payouts paid
/// (<see cref="PayoutWatch"/>) less the price of the patient it bought, the pending one and at most one, up or down.
/// Stars and stickers only grow: a level's best stars (1 to 3) change only as it is completed and never go down, a
/// patient's finished levels gain only the level completed with that patient chosen, and the book's stuck stickers
/// are earned ones and stay stuck.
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
        StoredKeys.AllLevelsCelebrated, StoredKeys.GiftDay, StoredKeys.Language,
        .. Enumerable.Range(2, Levels).Select(StoredKeys.Lock),
        .. Enumerable.Range(1, Patients).Select(StoredKeys.Patient),
        .. Enumerable.Range(0, Patients - 1).Select(StoredKeys.Bought),
        .. Enumerable.Range(1, Patients).Select(StoredKeys.TreatedLevels),
        .. Enumerable.Range(1, Levels).Select(StoredKeys.BestStars),
        StoredKeys.StickersStuck,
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

        if (Get(now, StoredKeys.GiftDay) < Get(_before, StoredKeys.GiftDay))
            broken.Add($"the gift day went back from {Get(_before, StoredKeys.GiftDay)} to {Get(now, StoredKeys.GiftDay)}");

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

        Rewards(now, completed, broken);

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

    private void Rewards(IReadOnlyDictionary<string, int> now, IReadOnlyList<int> completed, List<string> broken)
    {
        for (var level = 1; level <= Levels; level++)
        {
            var key = StoredKeys.BestStars(level);
            int before = Get(_before, key), after = Get(now, key);
            if (after == before) continue;
            if (after is < 1 or > 3)
                broken.Add($"{key} is {after}, not 1 to 3 stars");
            else if (after < before)
                broken.Add($"{key} went down from {before} to {after}");
            else if (!completed.Contains(level))
                broken.Add($"{key} changed from {before} to {after} with level {level} not completed");
        }

        // The chosen patient as the complete panel read it: this frame's choice can come only after a level's end.
        var chosen = Enumerable.Range(1, Patients).FirstOrDefault(n => Get(_before, StoredKeys.Patient(n)) == 1, 1);
        for (var patient = 1; patient <= Patients; patient++)
        {
            var key = StoredKeys.TreatedLevels(patient);
            int before = Get(_before, key), after = Get(now, key);
            if (after == before) continue;
            if ((after & before) != before)
                broken.Add($"{key} lost levels: {before} became {after}");
            var added = after & ~before;
            for (var level = 1; level <= 31; level++)
            {
                if ((added & (1 << (level - 1))) == 0) continue;
                if (level > Levels || !completed.Contains(level) || patient != chosen)
                    broken.Add($"{key} gained level {level}, which was not completed with patient {patient} chosen");
            }
        }

        int stuckBefore = Get(_before, StoredKeys.StickersStuck), stuckNow = Get(now, StoredKeys.StickersStuck);
        if ((stuckNow & stuckBefore) != stuckBefore)
            broken.Add($"{StoredKeys.StickersStuck} lost stickers: {stuckBefore} became {stuckNow}");
        for (var place = 0; place < 32; place++)
        {
            if ((stuckNow & ~stuckBefore & (1 << place)) == 0) continue;
            bool earned = place < Levels
                ? Open(now, place + 2)
                : place < Levels + Patients && Get(now, StoredKeys.TreatedLevels(place - Levels + 1)) == (1 << Levels) - 1;
            if (!earned) broken.Add($"sticker {place} was stuck in the book but not earned");
        }
    }

    private static bool Open(IReadOnlyDictionary<string, int> values, int level) =>
        level == 1 || Get(values, StoredKeys.Lock(level)) == 1;

    private static int Get(IReadOnlyDictionary<string, int> values, string key) => values.GetValueOrDefault(key);
}
