/*
 * Holds an RGBA colour as four floats and reads one from hex text. TryParse checks the prefix and
 * length and widens three digits to six; TryParseHex then packs the digits into one 32-bit number
 * and splits it into channels.
 */
using System.Globalization;

namespace TreatmentRoom.Engine;

/// <summary>An RGBA colour with components from 0 to 1.</summary>
public readonly record struct Color(float R, float G, float B, float A = 1f)
{
    public static readonly Color White = new(1, 1, 1);
    public static readonly Color Black = new(0, 0, 0);
    public static readonly Color Clear = new(0, 0, 0, 0);

    public Color WithAlpha(float a) => new(R, G, B, a);

    /// <summary>Parses "#RGB", "#RRGGBB" or "#RRGGBBAA"; returns false for anything else.</summary>
    public static bool TryParse(string? text, out Color color)
    {
        // A failed parse leaves opaque white in the result.
        color = White;
        if (text is null || text.Length < 4 || text[0] != '#') return false;
        var hex = text.AsSpan(1);
        if (hex.Length == 3)
        {
            Span<char> full = stackalloc char[6];
            // Doubles each digit, so F80 becomes FF8800.
            for (int i = 0; i < 3; i++) { full[2 * i] = hex[i]; full[2 * i + 1] = hex[i]; }
            return TryParseHex(full, out color);
        }
        return (hex.Length == 6 || hex.Length == 8) && TryParseHex(hex, out color);
    }

    private static bool TryParseHex(ReadOnlySpan<char> hex, out Color color)
    {
        color = White;
        if (!uint.TryParse(hex, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out uint v)) return false;
        // Six digits carry no alpha: FF8800 becomes FF8800FF, opaque, so the same shifts serve
        // both lengths.
        if (hex.Length == 6) v = (v << 8) | 0xFF;
        color = new Color(((v >> 24) & 0xFF) / 255f, ((v >> 16) & 0xFF) / 255f, ((v >> 8) & 0xFF) / 255f, (v & 0xFF) / 255f);
        return true;
    }
}
