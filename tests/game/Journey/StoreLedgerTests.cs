/*
 * Checks one frame of store writes at a time against StoreLedger. Each test fills a store, creates
 * the ledger over it so that those values become the state before the frame, writes what the frame
 * left behind and calls Check once. The tests read the returned messages, matching them on part of
 * their wording.
 */
using TreatmentRoom.Engine;

namespace TreatmentRoom.Game.Tests.Journey;

/// <summary>The ledger's balance rules on one frame over a bare store: a change must be exactly what the frame's
/// payouts and purchase explain, and a purchase must be the one waiting for its yes.</summary>
public class StoreLedgerTests
{
    /// <summary>
    /// Indexed by the same number as the purchase flags: Bought(1) costs 150 gold and no gems.
    /// </summary>
    private static readonly (int[] Gold, int[] Gems) Prices = ([100, 150, 200], [0, 0, 1]);

    /// <summary>
    /// Each row starts from 1000 gold, 10 gems and purchase 1 pending. With 50 and 150 as payouts
    /// that may be paid, a gold change of 0, 50 or 150 is explained, but not their sum.
    /// </summary>
    public static TheoryData<string, int, int, int?, (int, int)[], (int, int)[], string?> Frames() => new()
    {
        // what happened, gold and gems after, purchase flag set, paid, may pay, the fault expected (null: none)
        { "the prize paid", 1049, 11, null, [(49, 1)], [], null },
        { "the prize paid twice", 1098, 12, null, [(49, 1)], [], "GOLD changed by 98" },
        { "the prize due but not paid", 1000, 10, null, [(49, 1)], [], "GOLD changed by 0" },
        { "a shop button paid", 1050, 10, null, [], [(50, 0), (150, 0)], null },
        { "a shop button paid twice", 1100, 10, null, [], [(50, 0)], "GOLD changed by 100" },
        { "gold from nowhere", 1001, 10, null, [], [], "GOLD changed by 1" },
        { "a patient bought", 850, 10, 1, [], [], null },
        { "a patient charged twice", 700, 10, 1, [], [], "GOLD changed by -300" },
        { "the patient after the pending one marked owned", 850, 10, 2, [], [], "the purchase waiting for its yes was 1" },
        { "gems taken with no purchase", 1000, 9, null, [], [], "GEM changed by -1" },
    };

    [Theory]
    [MemberData(nameof(Frames))]
    public void A_balance_change_is_explained_by_the_frame_or_reported(string happened, int gold, int gems, int? bought,
        (int, int)[] paid, (int, int)[] mayPay, string? fault)
    {
        using var log = new DebugLog(null);
        var prefs = PreferenceStore.Open(null, log);
        prefs.SetInt(StoredKeys.Gold, 1000);
        prefs.SetInt(StoredKeys.Gems, 10);
        prefs.SetInt(StoredKeys.PendingPurchase, 1);
        // The ledger copies the store as it is created, so the starting values have to be written
        // before this line and the frame's values after it.
        var ledger = new StoreLedger(prefs);

        prefs.SetInt(StoredKeys.Gold, gold);
        prefs.SetInt(StoredKeys.Gems, gems);
        if (bought is { } k)
            prefs.SetInt(StoredKeys.Bought(k), 1);
        var broken = ledger.Check([], Prices, paid, mayPay).ToList();

        // A row without a fault allows no message at all; the others need one that matches and
        // tolerate more, since flag 2 also leaves its 150 gold unexplained.
        if (fault is null)
            Assert.True(broken.Count == 0, $"{happened}: " + string.Join("\n", broken));
        else
            Assert.True(broken.Any(b => b.Contains(fault, StringComparison.Ordinal)), $"{happened}: " + string.Join("\n", broken));
    }

    [Theory]
    [InlineData(0, 20270104, false)]
    [InlineData(20270104, 20270105, false)]
    [InlineData(20270104, 20270104, false)]
    [InlineData(20270104, 20270103, true)]
    public void The_gift_day_only_moves_forward(int before, int after, bool broken)
    {
        using var log = new DebugLog(null);
        var prefs = PreferenceStore.Open(null, log);
        // Zero stands for a store without the key, which the ledger reads as 0, so a first gift
        // counts as a step forward.
        if (before != 0) prefs.SetInt(StoredKeys.GiftDay, before);
        var ledger = new StoreLedger(prefs);
        prefs.SetInt(StoredKeys.GiftDay, after);
        Assert.Equal(broken, ledger.Check([], null, [], []).Any(b => b.Contains("the gift day went back", StringComparison.Ordinal)));
    }
}
