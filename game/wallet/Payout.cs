using TreatmentRoom.Engine;

namespace TreatmentRoom.Game;

/// <summary>Credits rewarded-ad payouts to the stored balances.</summary>
public static class Payout
{
    /// <summary>
    /// Adds <paramref name="amount"/> to the balance under <paramref name="key"/> and returns the new balance. A balance
    /// near the 32-bit limit stays at the largest value instead of wrapping negative, which would lose the player's savings.
    /// </summary>
    public static int Add(PreferenceStore prefs, string key, int amount)
    {
        int balance = (int)Math.Clamp((long)prefs.GetInt(key) + amount, int.MinValue, int.MaxValue);
        prefs.SetInt(key, balance);
        return balance;
    }
}
