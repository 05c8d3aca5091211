using System.Text.Json;

namespace TreatmentRoom.Engine;

/// <summary>
/// The languages the game can be played in and the one in use. Texts are written in English in the
/// scenes and the code, and that English is the key of every table (<see cref="LanguageTable"/>), so a
/// new text needs no key of its own: until its table has it, it shows in English, never as a key.
/// Texts are translated as they are drawn, so a switch of language shows on the next frame everywhere.
/// </summary>
public sealed class Translations
{
    public const string English = "en";

    /// <summary>The placeholder that stands for a text's one number ("Level {n}" for "Level 7").</summary>
    public const string NumberPlaceholder = "{n}";

    private static int s_versions;

    private readonly List<LanguageTable> _tables;
    private LanguageTable _current;
    private string? _linesFrom;
    private int _linesVersion;
    private string _lines = "";

    private Translations(List<LanguageTable> tables)
    {
        _tables = tables;
        _current = tables[0];
        Version = Interlocked.Increment(ref s_versions);
    }

    /// <summary>English only: every text as written.</summary>
    public static Translations EnglishOnly() => new([EnglishTable()]);

    /// <summary>
    /// The tables in <paramref name="folder"/> (one CODE.json per language), English first. A table that
    /// cannot be read, or whose number another one has, is left out with an error in the log; a game
    /// without the folder is played in English.
    /// </summary>
    public static Translations Load(string folder, DebugLog log)
    {
        ArgumentNullException.ThrowIfNull(log);
        var tables = new List<LanguageTable> { EnglishTable() };
        if (!Directory.Exists(folder)) return new Translations(tables);
        string[] files;
        try { files = Directory.GetFiles(folder, "*.json"); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException)
        {
            log.Error($"No languages other than English: the folder {folder} cannot be read ({ex.Message}).");
            return new Translations(tables);
        }
        Array.Sort(files, StringComparer.Ordinal);
        foreach (var file in files)
        {
            var code = Path.GetFileNameWithoutExtension(file);
            LanguageTable table;
            try { table = LanguageTable.Read(code, File.ReadAllText(file)); }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or JsonException or InvalidDataException)
            {
                log.Error($"The language file {file} cannot be used ({ex.Message}); its texts show in English.");
                continue;
            }
            if (code == English)
            {
                tables[0] = table;
                continue;
            }
            if (tables.Any(t => t.Number == table.Number))
            {
                log.Error($"The language file {file} has the number {table.Number} of another language; it is left out.");
                continue;
            }
            tables.Add(table);
        }
        return new Translations(tables);
    }

    private static LanguageTable EnglishTable() => new(English, "English", 1, new Dictionary<string, string>(),
        new Dictionary<string, IReadOnlyDictionary<string, string>>());

    /// <summary>Every language, English first.</summary>
    public IReadOnlyList<LanguageTable> Languages => _tables;

    /// <summary>The language in use, by code.</summary>
    public string Current => _current.Code;

    /// <summary>The table in use.</summary>
    public LanguageTable CurrentTable => _current;

    /// <summary>Changes with every switch of language (and differs between two instances): texts drawn before it changed are drawn again.</summary>
    public int Version { get; private set; }

    /// <summary>The table of <paramref name="code"/> (as the files name them, any case), or null.</summary>
    public LanguageTable? Find(string? code) =>
        code is null ? null : _tables.FirstOrDefault(t => string.Equals(t.Code, code, StringComparison.OrdinalIgnoreCase));

    /// <summary>The table whose store number is <paramref name="number"/>, or null.</summary>
    public LanguageTable? FindNumber(int number) => _tables.FirstOrDefault(t => t.Number == number);

    /// <summary>
    /// Picks a run's language: the one <paramref name="asked"/> for this run, else the player's choice kept under
    /// <paramref name="key"/>, else the <paramref name="locale"/>'s, which is then kept, so that a first start's
    /// language stays until the player picks another. A choice whose language is gone reads as none.
    /// </summary>
    public void Start(string? asked, PreferenceStore prefs, string? key, string? locale)
    {
        ArgumentNullException.ThrowIfNull(prefs);
        if (Find(asked) is { } forRun)
        {
            Use(forRun.Code);
            return;
        }
        if (key is null)
        {
            Use(ForLocale(locale));
            return;
        }
        if (FindNumber(prefs.GetInt(key)) is { } stored)
        {
            Use(stored.Code);
            return;
        }
        Use(ForLocale(locale));
        prefs.SetInt(key, _current.Number);
    }

    /// <summary>Switches to <paramref name="code"/>; false, changing nothing, when there is no such language.</summary>
    public bool Use(string code)
    {
        var table = Find(code);
        if (table is null) return false;
        if (table == _current) return true;
        _current = table;
        Version = Interlocked.Increment(ref s_versions);
        return true;
    }

    /// <summary>
    /// The language for a system locale: its own table where there is one ("pt-BR"), else the table of its
    /// language ("es-MX" plays in "es", "pt-PT" in "pt-BR": a child reads the other country's words more
    /// easily than English), else English. Locales come in the forms the OSes write them: "es_MX.UTF-8",
    /// "es-MX", "tr_TR@euro"; "C", "POSIX" and none at all are English.
    /// </summary>
    public string ForLocale(string? locale)
    {
        if (string.IsNullOrWhiteSpace(locale)) return English;
        var name = locale.Trim();
        int cut = name.IndexOfAny(['.', '@']);
        if (cut >= 0) name = name[..cut];
        name = name.Replace('_', '-');
        if (Find(name) is { } exact) return exact.Code;
        var language = name.Split('-')[0];
        if (language.Length is < 2 or > 3) return English;
        var same = _tables.Where(t => string.Equals(t.Code.Split('-')[0], language, StringComparison.OrdinalIgnoreCase))
            .OrderBy(t => t.Code.Contains('-')).FirstOrDefault();
        return same?.Code ?? English;
    }

    /// <summary>
    /// <paramref name="english"/> in the current language: the table's entry (in <paramref name="context"/> where it
    /// has one there); for a text with one number and no entry of its own, the entry with that number as
    /// <see cref="NumberPlaceholder"/>; otherwise the English itself. Texts with no letters (numbers, prices) stay as they are.
    /// </summary>
    public string Translate(string english, string? context = null) => Translate(_current, english, context) ?? english;

    /// <summary>
    /// A text of lines each translated on its own: a notice, whose sentence has an entry and whose link after it
    /// has none. The last one asked is kept, so a notice shown every frame is translated once.
    /// </summary>
    public string TranslateLines(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (_linesVersion == Version && ReferenceEquals(_linesFrom, text)) return _lines;
        _lines = string.Join('\n', text.Split('\n').Select(line => Translate(line)));
        _linesFrom = text;
        _linesVersion = Version;
        return _lines;
    }

    /// <summary>Which of <paramref name="texts"/> the table <paramref name="code"/> lacks (they would show in English), in their order, once each.</summary>
    public IReadOnlyList<string> Missing(string code, IEnumerable<(string Text, string? Context)> texts)
    {
        var table = Find(code) ?? throw new ArgumentException($"no language '{code}'", nameof(code));
        var missing = new List<string>();
        if (table.Code == English) return missing;
        foreach (var (text, context) in texts)
        {
            if (!NeedsWords(text) || Translate(table, text, context) is not null) continue;
            var shown = context is null ? text : $"{text} (in {context})";
            if (!missing.Contains(shown)) missing.Add(shown);
        }
        return missing;
    }

    /// <summary>Whether a text has words to translate: one with no letters (a number, a price, "×3") reads the same everywhere.</summary>
    public static bool NeedsWords(string text)
    {
        foreach (char c in text)
            if (char.IsLetter(c)) return true;
        return false;
    }

    /// <summary>What <paramref name="text"/> shows now: its value translated, its placeholders filled with their own translations.</summary>
    public string Show(Text text)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (text.ShownVersion == Version && ReferenceEquals(text.ShownFrom, text.Value) && ReferenceEquals(text.ShownFill, text.Placeholders))
            return text.Shown!;
        var shown = text.Translate ? Translate(text.Value, text.Context) : text.Value;
        if (text.Placeholders is { } fill)
            foreach (var (name, value) in fill)
                shown = shown.Replace("{" + name + "}", text.Translate ? Translate(value, text.Context) : value, StringComparison.Ordinal);
        text.Remember(Version, shown);
        return shown;
    }

    private static string? Translate(LanguageTable table, string english, string? context)
    {
        if (table.Code == English) return english;
        if (!NeedsWords(english)) return null;
        if (table.Find(english, context) is { } found) return found;
        // "Level 7": the number is kept, the words around it come from "Level {n}".
        int start = english.AsSpan().IndexOfAnyInRange('0', '9');
        if (start < 0) return null;
        int end = start;
        while (end < english.Length && char.IsAsciiDigit(english[end])) end++;
        if (english.AsSpan(end).IndexOfAnyInRange('0', '9') >= 0) return null;
        var template = string.Concat(english.AsSpan(0, start), NumberPlaceholder, english.AsSpan(end));
        return table.Find(template, context)?.Replace(NumberPlaceholder, english[start..end], StringComparison.Ordinal);
    }
}
