using TreatmentRoom.Engine;

namespace TreatmentRoom.Game;

/// <summary>Credits rewarded-ad payouts to the stored balances, with the coins' sound.</summary>
public static class Payout
{
    /// <summary>
    /// Adds <paramref name="amount"/> to the balance under <paramref name="key"/> and returns the new balance. A balance
    /// near the 32-bit limit stays at the largest value instead of wrapping negative, which would lose the player's savings.
    /// A payout the player earned just now rings the coins; <paramref name="heard"/> false pays in silence, where
    /// another sound already announces it.
    /// </summary>
    public static int Add(PreferenceStore prefs, string key, int amount, bool heard = true)
    {
        int balance = (int)Math.Clamp((long)prefs.GetInt(key) + amount, int.MinValue, int.MaxValue);
        prefs.SetInt(key, balance);
        if (heard && amount > 0 && CoinSound.Instance.Exists()) CoinSound.Instance.Ring();
        return balance;
    }
}
