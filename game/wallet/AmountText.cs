using System.Globalization;

namespace TreatmentRoom.Game;

/// <summary>A wallet amount as its label shows it, short enough for the pill at any value the store can hold: up to
/// 9999 in full, then in thousands, millions and billions in at most three characters and the unit ("12K", "4.2M",
/// "0.5B", "2.1B": a wide "M" after three digits would run into the pill's plus button), always
/// rounded down so a label never shows more than the player has. A negative amount (only another tool writing the
/// store can make one) shows as 0: the game has no debt to show, and a purchase still reads the stored value.</summary>
public static class AmountText
{
    public static string Of(int amount)
    {
        if (amount <= 0)
            return "0";
        if (amount < 10_000)
            return amount.ToString(CultureInfo.InvariantCulture);
        if (amount < 1_000_000)
            return Short(amount, 1_000, "K");
        if (amount < 100_000_000)
            return Short(amount, 1_000_000, "M");
        return Short(amount, 1_000_000_000, "B");
    }

    // One decimal below ten units ("4.2M", "0.5B"), whole units from ten up ("12K", "99M").
    private static string Short(int amount, int unit, string suffix)
    {
        var whole = amount / unit;
        if (whole >= 10)
            return whole.ToString(CultureInfo.InvariantCulture) + suffix;
        var tenths = amount / (unit / 10) % 10;
        return whole.ToString(CultureInfo.InvariantCulture) + "." + tenths.ToString(CultureInfo.InvariantCulture) + suffix;
    }
}
