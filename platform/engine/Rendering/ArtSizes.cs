/*
 * Reads an SVG's width and height out of its viewBox and caches them in world units by art path.
 * Get answers from the cache, or else reads the head of the file, matches the regex and stores the
 * result.
 */
using System.Globalization;
using System.Numerics;
using System.Text.RegularExpressions;

namespace TreatmentRoom.Engine;

/// <summary>The natural world size of SVG art (viewBox / 100), read once per file.</summary>
public sealed partial class ArtSizes(string artFolder)
{
    private readonly Dictionary<string, Vector2> _sizes = new(StringComparer.Ordinal);

    public string Folder { get; } = artFolder;

    public Vector2 Get(string art)
    {
        if (_sizes.TryGetValue(art, out var size)) return size;
        // Stays 1 by 1 when no viewBox matches or the file can't be read; that result is cached
        // too, so the file isn't tried again.
        size = new Vector2(1, 1);
        try
        {
            var path = Path.Combine(Folder, art);
            using var reader = new StreamReader(path);
            var head = new char[2048];
            int n = reader.ReadBlock(head, 0, head.Length);
            // The match sees at most the first 2048 characters. A viewBox of "0 0 200 150" puts
            // 200 and 150 in groups 3 and 4, giving 2 by 1.5 units.
            var m = ViewBox().Match(new string(head, 0, n));
            if (m.Success)
                size = new Vector2(
                    float.Parse(m.Groups[3].Value, CultureInfo.InvariantCulture) / 100f,
                    float.Parse(m.Groups[4].Value, CultureInfo.InvariantCulture) / 100f);
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
        _sizes[art] = size;
        return size;
    }

    [GeneratedRegex("""viewBox\s*=\s*["']\s*([-\d.]+)[\s,]+([-\d.]+)[\s,]+([\d.]+)[\s,]+([\d.]+)""")]
    private static partial Regex ViewBox();
}
