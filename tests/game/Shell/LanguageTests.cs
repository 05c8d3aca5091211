/*
 * Checks how the game chooses, stores and switches its language, and that its translation tables
 * are complete. The start-up tests go through Started, where runs on the same folder share one
 * store, so a later run sees what an earlier one kept. The other tests open a scene directly,
 * change the language by a flag or through the runtime, and compare the shown texts. The last test
 * gathers the game's texts with GameTexts and looks each one up in every table.
 */
using System.Text.RegularExpressions;
using TreatmentRoom.Engine;

namespace TreatmentRoom.Game.Tests.Shell;

/// <summary>
/// The game in the family's language: picked from the system's locale on a first start and kept, switched with the
/// settings' flags at once, the grown-ups' question asked in every language, and every text of every scene in every
/// table (a missing one shows in English).
/// </summary>
public class LanguageTests
{
    private const string Flags = "Canvas/SettingPanel/Card/Flags";

    /// <summary>Every language the game ships, English first.</summary>
    public static TheoryData<string> Codes
    {
        // The codes come from the loaded tables, so a newly added language is tested without a
        // change here.
        get
        {
            var codes = new TheoryData<string>();
            foreach (var t in Tables().Languages) codes.Add(t.Code);
            return codes;
        }
    }

    /// <summary>
    /// Loads the game's tables apart from any run, with the log's text sent to a null writer.
    /// </summary>
    private static Translations Tables() =>
        Translations.Load(TreatmentRoomGame.Description.LanguagesFolder, new DebugLog(null, TextWriter.Null, false));

    /// <summary>
    /// Starts the menu with its data in the given folder. The locale is what the system reports,
    /// while asked is a language requested for this run alone; null leaves the choice to the store
    /// and the locale. The caller disposes the run.
    /// </summary>
    private static GameRun Started(TempFolder folder, string? locale, string? asked = null)
    {
        var run = new GameRun();
        run.Start(new RunOptions { Scene = "MainScene", DataDir = folder.Path, Offline = true, Language = asked },
            TextWriter.Null, TestServices.Ports(locale));
        return run;
    }

    /// <summary>
    /// Covers hyphen and underscore forms, encoding and modifier suffixes, and bare codes:
    /// tr_TR.UTF-8@euro comes down to tr. A locale without a table, an unusable one, an empty one
    /// or null falls back to en.
    /// </summary>
    public static TheoryData<string?, string> Locales => new()
    {
        { "es-MX", "es" }, { "es_MX.UTF-8", "es" }, { "es", "es" }, { "pt-BR", "pt-BR" }, { "pt_BR.UTF-8", "pt-BR" },
        // Portugal's children play in Brazilian Portuguese: closer to them than English.
        { "pt-PT", "pt-BR" }, { "pt", "pt-BR" },
        { "tr-TR", "tr" }, { "tr_TR.UTF-8@euro", "tr" }, { "fr-CA", "fr" }, { "de_AT", "de" }, { "it-IT", "it" },
        { "pl_PL.utf8", "pl" }, { "en-GB", "en" }, { "ja-JP", "en" }, { "C", "en" }, { "", "en" }, { null, "en" },
        { "x", "en" }, { "-", "en" },
    };

    [Theory]
    [MemberData(nameof(Locales))]
    public void A_first_start_plays_in_the_locales_language_and_keeps_it(string? locale, string expected)
    {
        using var folder = new TempFolder();
        using var run = Started(folder, locale);

        Assert.Equal(expected, run.Runtime.Language.Current);
        // The store keeps the language's number, not its code.
        Assert.Equal(run.Runtime.Language.Find(expected)!.Number, run.Prefs.GetInt(StoredKeys.Language));
    }

    [Fact]
    public void The_stored_choice_wins_over_the_locale_and_a_run_asked_for_a_language_leaves_it_stored()
    {
        using var folder = new TempFolder();
        var polish = Tables().Find("pl")!.Number;
        // Each run is disposed before the next one opens the same folder. The first stores Polish,
        // which then wins over the Spanish locale.
        using (var first = Started(folder, "pl-PL")) Assert.Equal("pl", first.Runtime.Language.Current);
        using (var second = Started(folder, "es-ES")) Assert.Equal("pl", second.Runtime.Language.Current);
        using (var asked = Started(folder, "es-ES", asked: "tr"))
        {
            Assert.Equal("tr", asked.Runtime.Language.Current);
            // The requested Turkish is in use, yet the stored number is still the Polish one, so
            // the next ordinary start is Polish again.
            Assert.Equal(polish, asked.Prefs.GetInt(StoredKeys.Language));
        }
        using var again = Started(folder, "es-ES");
        Assert.Equal("pl", again.Runtime.Language.Current);
    }

    [Fact]
    public void A_stored_language_the_game_no_longer_has_counts_as_none()
    {
        using var folder = new TempFolder();
        // The first start stores a valid language, which is then overwritten with 999, a number no
        // table is expected to have. The second start must fall back to its locale and replace the
        // 999.
        using (var first = Started(folder, null)) first.Prefs.SetInt(StoredKeys.Language, 999);
        using var run = Started(folder, "it-IT");
        Assert.Equal("it", run.Runtime.Language.Current);
        Assert.Equal(Tables().Find("it")!.Number, run.Prefs.GetInt(StoredKeys.Language));
    }

    [Fact]
    public void A_flag_re_translates_the_screen_at_once_marks_itself_and_is_kept()
    {
        using var run = new GameRun("MainScene");
        run.Seconds(0.2f);
        run.Tap("Canvas/Setting");
        Assert.Equal("Settings", run.Shown("Canvas/SettingPanel/Card/Ribbon/Title"));
        Assert.True(run.Active(Flags + "/en/Mark"));

        run.Tap(Flags + "/fr");

        Assert.Equal("Réglages", run.Shown("Canvas/SettingPanel/Card/Ribbon/Title"));
        Assert.Equal("Musique", run.Shown("Canvas/SettingPanel/Card/MusicLabel"));
        Assert.Equal("Jouer", run.Shown("Canvas/Play/Label"));
        Assert.Equal(Tables().Find("fr")!.Number, run.Prefs.GetInt(StoredKeys.Language));
        // Exactly one flag may carry the mark, so the English one must have lost it.
        foreach (var flag in run.Object(Flags).Children)
            Assert.Equal(flag.Name == "fr", run.Active($"{Flags}/{flag.Name}/Mark"));

        run.Tap(Flags + "/en");
        Assert.Equal("Settings", run.Shown("Canvas/SettingPanel/Card/Ribbon/Title"));
        Assert.Empty(run.Errors);
    }

    [Fact]
    public void Patient_names_and_numbers_read_the_same_in_every_language()
    {
        using var run = new GameRun("CharacterSelection");
        run.Runtime.Language.Use("tr");
        run.Tick();
        Assert.Equal("Zippy", run.Shown("Canvas/Window/Patient11/Name"));
        // The translated title proves that Turkish is in force, so the unchanged name above is not
        // just an untranslated screen.
        Assert.Equal("Kimin yardıma ihtiyacı var?", run.Shown("Canvas/Nav/Title"));
        using var level = new GameRun("Level7");
        level.Runtime.Language.Use("tr");
        Assert.Equal("Bölüm 7", level.Shown("Level/Canvas/Badge/Label"));
    }

    [Theory]
    [MemberData(nameof(Codes))]
    public void The_grown_ups_question_is_asked_in_words_of_each_language_and_answered_in_digits(string code)
    {
        // Links are collected in this list instead of being opened, so the test can tell that the
        // right answer leads to the rating page.
        var opened = new List<string>();
        using var run = new GameRun("MainScene", TestServices.InMemory(openLink: url => { opened.Add(url); return Task.FromResult(0); }));
        run.Runtime.Language.Use(code);
        run.Seconds(0.2f);
        run.Tap("Canvas/Rate");

        var language = run.Runtime.Language;
        var question = run.Shown("Canvas/GatePanel/Card/Question");
        Assert.DoesNotContain(question, char.IsAsciiDigit);
        // A word's position in the list is the number it stands for, in every language; the answer
        // below is computed from these positions.
        var words = ParentGate.Words.Select(w => language.Translate(w)).ToList();
        // Turns the translated question into a pattern. Regex.Escape writes an opening brace as \{
        // but leaves the closing one alone, hence the search for \{a}. Each placeholder becomes a
        // named group that captures the number word, wherever the language puts it in the
        // sentence.
        var pattern = "^" + Regex.Escape(language.Translate(ParentGate.QuestionText))
            .Replace(@"\{a}", "(?<a>.+)", StringComparison.Ordinal).Replace(@"\{b}", "(?<b>.+)", StringComparison.Ordinal) + "$";
        var asked = Regex.Match(question, pattern);
        Assert.True(asked.Success, $"'{question}' is not the question of {code}");
        // The question asks for a product: words at positions 3 and 4 give 12, tapped below as
        // Key1 and then Key2.
        int answer = words.IndexOf(asked.Groups["a"].Value) * words.IndexOf(asked.Groups["b"].Value);
        Assert.Equal(run.Get<ParentGate>("Gate").Answer, answer);

        foreach (char digit in answer.ToString(System.Globalization.CultureInfo.InvariantCulture))
            run.Tap($"Canvas/GatePanel/Card/Keys/Key{digit}");
        // No confirming key is tapped; the last digit alone must open the link, and only once.
        Assert.Equal([run.Get<MainScript>("Menu").Rate_US], opened);
    }

    /// <summary>The texts of every scene the player meets (not the developers' ad test screen), and those the code writes:
    /// the grown-ups' question and its numbers, and the notices.</summary>
    public static List<(string Text, string? Context)> GameTexts()
    {
        var texts = new List<(string, string?)>();
        using var probe = new GameRun();
        foreach (var scene in probe.Runtime.Scenes.Names.Where(n => n != "AdTest").ToList())
        {
            using var run = new GameRun(scene);
            // Only texts marked for translation count, each with its context, as they stand when
            // the scene has just been opened.
            texts.AddRange(SceneText.In(run.Runtime).Where(t => t.Text.Translate).Select(t => (t.Text.Value, t.Text.Context)));
        }
        // Texts put together in code are not found by the scan of the scenes, so they are added by
        // hand, without a context. A new text of this kind must be added here to be checked.
        texts.Add((ParentGate.QuestionText, null));
        texts.AddRange(ParentGate.Words.Select(w => (w, (string?)null)));
        texts.AddRange(new[] { AndroidJavaObject.CopiedNotice, GameServices.FailedLinkNotice, GameServices.EmptyLinkNotice }.Select(n => (n, (string?)null)));
        return texts;
    }

    [Fact]
    public void Every_table_has_every_text_of_the_game()
    {
        var tables = Tables();
        var texts = GameTexts();
        // Gaps are gathered for all languages before the single assertion, so one failure lists
        // everything that is missing. Languages without gaps drop out, and line breaks inside a
        // text are shown as \n to keep each language on one line.
        var missing = tables.Languages
            .Select(t => (t.Code, Missing: tables.Missing(t.Code, texts)))
            .Where(l => l.Missing.Count > 0)
            .Select(l => $"{l.Code} lacks {l.Missing.Count}: " + string.Join(" | ", l.Missing.Select(m => m.ReplaceLineEndings("\\n"))))
            .ToList();
        Assert.True(missing.Count == 0, "These texts show in English:\n" + string.Join("\n", missing));
    }
}
