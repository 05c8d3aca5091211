/*
 * Writes a small set of language tables to a temporary folder, good and damaged ones, and checks
 * what Translations makes of them. Most tests load through Loaded, which can also switch the
 * language, and then compare lookups, lists of missing texts, shown texts and notices. The last
 * ones go further out: Start combines a requested language, a stored number and a locale, and an
 * engine rig draws labels before and after a switch. The folder and the log belong to one test
 * instance, since xUnit constructs the class anew for each case.
 */
namespace TreatmentRoom.Engine.Tests.Services;

/// <summary>
/// The language tables: read from their folder (a damaged one left out, said in the log), a text found by its English
/// (in its context first, its one number kept), anything missing shown in English and listed, the run's language
/// picked from what was asked, stored or the locale, and drawn texts that follow a switch at once.
/// </summary>
public sealed class TranslationsTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly DebugLog _log = new(null, TextWriter.Null, false);

    /// <summary>
    /// Five tables, of which two can be used: es and pt-BR. The other three each fail for a
    /// different reason, and the error count in the first test depends on that.
    /// </summary>
    public TranslationsTests()
    {
        File.WriteAllText(_folder.File("es.json"), """
            // comments and trailing commas are fine in a file written by hand
            { "name": "Español", "number": 2,
              "texts": { "Play": "Jugar", "Sound": "Sonidos", "Level {n}": "Nivel {n}", "What is {a} times {b}?": "¿Cuánto es {a} por {b}?",
                         "three": "tres", "four": "cuatro", "Left blank": "", "It is on the clipboard:": "Está en el portapapeles:", },
              "contexts": { "menu": { "Sound": "Sonido" } } }
            """);
        File.WriteAllText(_folder.File("pt-BR.json"), """{ "name": "Português", "number": 5, "texts": { "Play": "Jogar" } }""");
        // Well formed, but number 5 is already taken by pt-BR, which is the one that stays.
        File.WriteAllText(_folder.File("pt-PT-draft.json"), """{ "name": "Português", "number": 5, "texts": {} }""");
        // Here a text is a number instead of a string, which costs the whole table and not just
        // that entry.
        File.WriteAllText(_folder.File("broken.json"), """{ "name": "Broken", "number": 7, "texts": { "Play": 3 } }""");
        // The number must be numeric; a word in its place makes the table unusable.
        File.WriteAllText(_folder.File("worded.json"), """{ "name": "Worded", "number": "seven" }""");
    }

    /// <summary>
    /// Loads afresh from the folder, in English unless a code is given. A code that Use refuses
    /// fails the test here, not later in a confusing comparison.
    /// </summary>
    private Translations Loaded(string? use = null)
    {
        var t = Translations.Load(_folder.Path, _log);
        if (use is not null) Assert.True(t.Use(use));
        return t;
    }

    [Fact]
    public void English_comes_first_and_a_damaged_table_or_one_with_a_taken_number_is_left_out_with_an_error()
    {
        var t = Loaded();
        // English has no file in the folder: it is built in and comes first.
        Assert.Equal(["en", "es", "pt-BR"], t.Languages.Select(l => l.Code));
        Assert.Equal("en", t.Current);
        Assert.Equal(3, _log.Errors.Count);
        Assert.Contains(_log.Errors, e => e.Contains("worded.json", StringComparison.Ordinal));
        Assert.Contains(_log.Errors, e => e.Contains("broken.json", StringComparison.Ordinal));
        Assert.Contains(_log.Errors, e => e.Contains("pt-PT-draft.json", StringComparison.Ordinal) && e.Contains("number 5", StringComparison.Ordinal));
    }

    [Fact]
    public void A_game_without_tables_plays_in_english_and_says_nothing()
    {
        // A folder that does not exist is a normal case, not an error.
        var t = Translations.Load(_folder.File("none"), _log);
        Assert.Equal(["en"], t.Languages.Select(l => l.Code));
        Assert.Empty(_log.Errors);
    }

    /// <summary>
    /// Each row is an English text, its context or null, and what Spanish shows. For example, Level
    /// 10 has its number taken out to find "Level {n}", and the 10 is put back into "Nivel {n}".
    /// </summary>
    public static TheoryData<string, string?, string> Texts => new()
    {
        { "Play", null, "Jugar" },
        { "Sound", "menu", "Sonido" },
        // A context the table has no entry in takes the plain one.
        { "Sound", "shop", "Sonidos" },
        { "Level 7", null, "Nivel 7" },
        { "Level 10", null, "Nivel 10" },
        // Two numbers are not the one {n} stands for.
        { "Level 7 of 10", null, "Level 7 of 10" },
        { "1000", null, "1000" },
        { "×3", null, "×3" },
        { "Not in the table", null, "Not in the table" },
        // An empty translation would make the text vanish: it shows in English.
        { "Left blank", null, "Left blank" },
        { "", null, "" },
    };

    [Theory]
    [MemberData(nameof(Texts))]
    public void A_text_is_its_tables_entry_or_else_its_english(string english, string? context, string expected)
    {
        Assert.Equal(expected, Loaded("es").Translate(english, context));
        // With English in use each row must come back unchanged, even those that have a Spanish
        // entry.
        Assert.Equal(english, Loaded().Translate(english, context));
    }

    [Fact]
    public void Missing_texts_are_listed_once_each_with_their_context_and_english_lacks_none()
    {
        var t = Loaded();
        (string, string?)[] texts = [("Play", null), ("Quit", null), ("Quit", null), ("Sound", "menu"), ("Shop", "menu"), ("250", null), ("Level 3", null), ("Left blank", null)];
        // Quit is passed twice but listed once. 250 holds only digits and needs no entry, and
        // Level 3 is covered by "Level {n}". Left blank has an entry, but an empty one counts as
        // missing.
        Assert.Equal(["Quit", "Shop (in menu)", "Left blank"], t.Missing("es", texts));
        // This table holds only Play, so both menu texts and Level 3 are missing too.
        Assert.Equal(["Quit", "Sound (in menu)", "Shop (in menu)", "Level 3", "Left blank"], t.Missing("pt-BR", texts));
        Assert.Empty(t.Missing("en", texts));
    }

    [Fact]
    public void A_shown_text_fills_its_placeholders_with_their_translations_and_follows_a_switch()
    {
        var t = Loaded();
        var text = new Text { Value = "What is {a} times {b}?", Placeholders = new Dictionary<string, string> { ["a"] = "three", ["b"] = "four" } };
        Assert.Equal("What is three times four?", t.Show(text));
        // An unchanged text in an unchanged language gives the very same string object, so showing
        // it every frame does not build a new one.
        var first = t.Show(text);
        Assert.Same(first, t.Show(text));

        t.Use("es");
        Assert.Equal("¿Cuánto es tres por cuatro?", t.Show(text));
        // Only the placeholders change here. The kept result must be dropped for that as well, not
        // just for a new value or language.
        text.Placeholders = new Dictionary<string, string> { ["a"] = "four", ["b"] = "four" };
        Assert.Equal("¿Cuánto es cuatro por cuatro?", t.Show(text));
        text.Value = "Play";
        text.Placeholders = null;
        Assert.Equal("Jugar", t.Show(text));
        text.Translate = false;
        // Spanish has "Sonidos" for this, so the English result proves that the flag is obeyed.
        text.Value = "Sound";
        Assert.Equal("Sound", t.Show(text));
        // An unknown code is refused and leaves the current language as it was.
        Assert.False(t.Use("xx"));
        Assert.Equal("es", t.Current);
    }

    [Fact]
    public void A_notices_lines_are_translated_each_on_its_own_and_its_link_stays()
    {
        var t = Loaded("es");
        const string notice = "It is on the clipboard:\nhttps://treatment-room.example/rate";
        // The lines are looked up one by one. The link has no entry, so it stays as it is, and the
        // line break is kept.
        Assert.Equal("Está en el portapapeles:\nhttps://treatment-room.example/rate", t.TranslateLines(notice));
        Assert.Same(t.TranslateLines(notice), t.TranslateLines(notice));
        t.Use("en");
        Assert.Equal(notice, t.TranslateLines(notice));
    }

    /// <summary>
    /// The stored numbers are those of the tables: 2 is es, 5 is pt-BR and 1 is English, while 0
    /// means nothing is stored. A language asked for counts for the run only, so "ES" leaves 0
    /// stored. A locale needs only its language to match: pt-PT finds pt-BR.
    /// </summary>
    public static TheoryData<string?, int, string?, string, int> Starts => new()
    {
        // asked for the run, stored, locale → language, stored after
        { null, 0, "es_ES.UTF-8", "es", 2 },
        { null, 0, null, "en", 1 },
        { null, 5, "es-MX", "pt-BR", 5 },
        { "es", 5, "pt-BR", "es", 5 },
        { "ES", 0, "pt-BR", "es", 0 },
        // A number no table has any more (a language taken out) is no choice.
        { null, 9, "pt-PT", "pt-BR", 5 },
        { "xx", 0, "es", "es", 2 },
    };

    [Theory]
    [MemberData(nameof(Starts))]
    public void A_run_plays_in_the_language_asked_else_the_stored_one_else_the_locales_which_is_then_stored(
        string? asked, int stored, string? locale, string expected, int storedAfter)
    {
        using var prefs = PreferenceStore.Open(null, _log);
        // Zero is left unset, so these rows start with no stored choice.
        if (stored != 0) prefs.SetInt("Language", stored);
        var t = Loaded();
        t.Start(asked, prefs, "Language", locale);
        Assert.Equal(expected, t.Current);
        Assert.Equal(storedAfter, prefs.GetInt("Language"));
    }

    /// <summary>
    /// Four labels cover a plain text, one with translation turned off, one with a number and one
    /// with a context.
    /// </summary>
    [Fact]
    public void A_drawn_label_is_its_translation_and_shows_a_switch_on_the_next_draw()
    {
        using var rig = new EngineRig();
        rig.Load("Menu", """
            { "objects": [ { "path": "Canvas", "canvas": {} },
              { "path": "Canvas/Play", "rect": { "size": [200, 80] }, "text": { "value": "Play" } },
              { "path": "Canvas/Name", "rect": { "size": [200, 80] }, "text": { "value": "Sound", "translate": false } },
              { "path": "Canvas/Level", "rect": { "size": [200, 80] }, "text": { "value": "Level 4" } },
              { "path": "Canvas/Menu", "rect": { "size": [200, 80] }, "text": { "value": "Sound", "context": "menu" } } ] }
            """);
        rig.Runtime.Language = Loaded();
        Assert.Equal(["Play", "Sound", "Level 4", "Sound"], Drawn(rig));
        // Nothing is reloaded after the switch; the labels must pick it up by themselves.
        rig.Runtime.Language.Use("es");
        Assert.Equal(["Jugar", "Sound", "Nivel 4", "Sonido"], Drawn(rig));
    }

    /// <summary>
    /// Runs one frame, then collects the text items in the order they are drawn, leaving out other
    /// kinds of items.
    /// </summary>
    private static List<string?> Drawn(EngineRig rig)
    {
        rig.Tick();
        var list = new DrawList();
        rig.Runtime.Draw(list);
        var texts = new List<string?>();
        for (int i = 0; i < list.Count; i++)
            if (list[i].Kind == DrawKind.Text) texts.Add(list[i].Text);
        return texts;
    }

    public void Dispose()
    {
        _log.Dispose();
        _folder.Dispose();
    }
}
