/*
 * Strip and ToAnsi share one left-to-right pass in Convert, which offers each '<' to TryParseTag.
 * A recognised tag is skipped whole, and for a terminal AppendAnsi first writes its escape; other
 * characters are copied. TryParseColour turns a tag's value into 0xRRGGBB and ColourCode reduces
 * that to one of the 16 palette entries. There is no state between calls: the stack of open
 * colours lives only as long as one Convert.
 */
using System.Text;

namespace TreatmentRoom.Engine;

/// <summary>The rich-text tags of log messages (color, b, i, size): removed for files, turned into
/// ANSI escapes for a terminal. Anything that is not one of these tags stays as written.</summary>
internal static class RichText
{
    private const string Esc = "\u001b[";

    private static readonly Dictionary<string, int> NamedColours = new(StringComparer.OrdinalIgnoreCase)
    {
        ["aqua"] = 0x00ffff, ["cyan"] = 0x00ffff, ["black"] = 0x000000, ["blue"] = 0x0000ff,
        ["brown"] = 0xa52a2a, ["darkblue"] = 0x0000a0, ["fuchsia"] = 0xff00ff, ["magenta"] = 0xff00ff,
        ["green"] = 0x008000, ["grey"] = 0x808080, ["gray"] = 0x808080, ["lightblue"] = 0xadd8e6,
        ["lime"] = 0x00ff00, ["maroon"] = 0x800000, ["navy"] = 0x000080, ["olive"] = 0x808000,
        ["orange"] = 0xffa500, ["purple"] = 0x800080, ["red"] = 0xff0000, ["silver"] = 0xc0c0c0,
        ["teal"] = 0x008080, ["white"] = 0xffffff, ["yellow"] = 0xffff00,
    };

    // The classic 16-colour terminal palette, in SGR order 30-37 then 90-97.
    private static readonly int[] BasicPalette =
    [
        0x000000, 0x800000, 0x008000, 0x808000, 0x000080, 0x800080, 0x008080, 0xc0c0c0,
        0x808080, 0xff0000, 0x00ff00, 0xffff00, 0x0000ff, 0xff00ff, 0x00ffff, 0xffffff,
    ];

    private enum TagKind { None, Colour, EndColour, Bold, EndBold, Italic, EndItalic, Size, EndSize }

    public static string Strip(string text) => Convert(text, ansi: false);

    public static string ToAnsi(string text) => Convert(text, ansi: true);

    /// <summary>
    /// Leaves the colour switched on, so the caller has to write AnsiReset after its text.
    /// </summary>
    public static string AnsiColour(int rgb) => Esc + ColourCode(rgb) + "m";

    public const string AnsiReset = Esc + "0m";

    private static string Convert(string text, bool ansi)
    {
        // Text without '<' can hold no tag, so the same string is returned with nothing allocated.
        if (text.IndexOf('<') < 0)
            return text;

        var output = new StringBuilder(text.Length);
        // SGR codes of the colours still open, innermost last, so that a closing tag can return to
        // the one around it.
        var colours = new List<string>();
        var styled = false;
        var i = 0;
        while (i < text.Length)
        {
            var c = text[i];
            if (c == '<' && TryParseTag(text, i, out var kind, out var rgb, out var end))
            {
                if (ansi)
                    styled |= AppendAnsi(output, kind, rgb, colours);
                // The tag is dropped from the output even when it gave no escape, as with size or
                // an unmatched closing colour.
                i = end;
                continue;
            }
            output.Append(c);
            i++;
        }
        // One reset at the end keeps a tag left open from colouring whatever the terminal prints
        // next.
        if (styled)
            output.Append(AnsiReset);
        return output.ToString();
    }

    /// <summary>
    /// Returns whether an escape was written, which decides if Convert ends with a reset.
    /// </summary>
    private static bool AppendAnsi(StringBuilder output, TagKind kind, int rgb, List<string> colours)
    {
        switch (kind)
        {
            case TagKind.Colour:
                var code = ColourCode(rgb);
                colours.Add(code);
                output.Append(Esc).Append(code).Append('m');
                return true;
            case TagKind.EndColour:
                if (colours.Count == 0)
                    return false;
                // A terminal does not nest colours, so the outer one is sent again. With blue
                // inside red the codes run 91, 94, then 91 at the first close and 39, the default
                // foreground, at the second.
                colours.RemoveAt(colours.Count - 1);
                output.Append(Esc).Append(colours.Count > 0 ? colours[^1] : "39").Append('m');
                return true;
            case TagKind.Bold:
                output.Append(Esc).Append("1m");
                return true;
            // Bold and italic are not counted: the first closing tag ends the style however many
            // were opened.
            case TagKind.EndBold:
                output.Append(Esc).Append("22m");
                return true;
            case TagKind.Italic:
                output.Append(Esc).Append("3m");
                return true;
            case TagKind.EndItalic:
                output.Append(Esc).Append("23m");
                return true;
            default:
                return false;
        }
    }

    // The nearest of the 16 colours every terminal has; exact shades do not matter in a log.
    private static string ColourCode(int rgb)
    {
        var best = 0;
        var bestDistance = long.MaxValue;
        for (var n = 0; n < BasicPalette.Length; n++)
        {
            var p = BasicPalette[n];
            long dr = ((rgb >> 16) & 0xff) - ((p >> 16) & 0xff);
            long dg = ((rgb >> 8) & 0xff) - ((p >> 8) & 0xff);
            long db = (rgb & 0xff) - (p & 0xff);
            var distance = dr * dr + dg * dg + db * db;
            // The strict comparison gives a tie to the lower index. Orange, 0xffa500, is 8100 from
            // 0xffff00 and 17498 from 0x808000, so index 11 wins and the code is 90 + 11 - 8 = 93.
            if (distance < bestDistance)
            {
                bestDistance = distance;
                best = n;
            }
        }
        return (best < 8 ? 30 + best : 90 + best - 8).ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// On false the out values may already be set, so they count only when the result is true.
    /// </summary>
    private static bool TryParseTag(string text, int start, out TagKind kind, out int rgb, out int end)
    {
        kind = TagKind.None;
        rgb = 0;
        end = start;
        var close = text.IndexOf('>', start + 1);
        if (close < 0)
            return false;
        var body = text.AsSpan(start + 1, close - start - 1);
        // A second '<' before the '>' means this one opens no tag. In "a <b <i>" the first stays
        // text and the later one is parsed on its own.
        if (body.IndexOf('<') >= 0)
            return false;
        end = close + 1;

        var closing = body.Length > 0 && body[0] == '/';
        if (closing)
            body = body[1..];

        ReadOnlySpan<char> value = default;
        var equals = body.IndexOf('=');
        var name = body;
        if (equals >= 0)
        {
            name = body[..equals];
            // Spaces go first, then double quotes, then single ones, so "red" in either kind of
            // quotes reads as red. The name is not trimmed.
            value = body[(equals + 1)..].Trim().Trim('"').Trim('\'');
        }

        if (name.Equals("color", StringComparison.OrdinalIgnoreCase))
        {
            if (closing)
            {
                kind = equals < 0 ? TagKind.EndColour : TagKind.None;
                return kind != TagKind.None;
            }
            if (equals < 0 || !TryParseColour(value, out rgb))
                return false;
            kind = TagKind.Colour;
            return true;
        }
        if (name.Equals("size", StringComparison.OrdinalIgnoreCase))
        {
            kind = closing ? TagKind.EndSize : TagKind.Size;
            // Any non-empty value will do, since the size itself is never used.
            return closing ? equals < 0 : equals >= 0 && value.Length > 0;
        }
        if (equals >= 0)
            return false;
        if (name.Equals("b", StringComparison.OrdinalIgnoreCase))
        {
            kind = closing ? TagKind.EndBold : TagKind.Bold;
            return true;
        }
        if (name.Equals("i", StringComparison.OrdinalIgnoreCase))
        {
            kind = closing ? TagKind.EndItalic : TagKind.Italic;
            return true;
        }
        return false;
    }

    private static bool TryParseColour(ReadOnlySpan<char> value, out int rgb)
    {
        rgb = 0;
        if (value.Length > 0 && value[0] == '#')
        {
            var hex = value[1..];
            // Checked by hand because HexNumber parsing also accepts white space around the
            // digits.
            foreach (var ch in hex)
                if (!char.IsAsciiHexDigit(ch))
                    return false;
            // #RGB, #RGBA, #RRGGBB and #RRGGBBAA are all accepted; alpha means nothing on a terminal.
            if (hex.Length is 3 or 4)
            {
                if (!int.TryParse(hex[..3], System.Globalization.NumberStyles.HexNumber, null, out var short3))
                    return false;
                var r = (short3 >> 8) & 0xf;
                var g = (short3 >> 4) & 0xf;
                var b = short3 & 0xf;
                // Multiplying by 17 doubles a hex digit, 0x8 to 0x88, so #f80 becomes 0xff8800.
                rgb = (r * 17 << 16) | (g * 17 << 8) | b * 17;
                return true;
            }
            if (hex.Length is 6 or 8)
                return int.TryParse(hex[..6], System.Globalization.NumberStyles.HexNumber, null, out rgb);
            return false;
        }
        return NamedColours.TryGetValue(value.ToString(), out rgb);
    }
}
