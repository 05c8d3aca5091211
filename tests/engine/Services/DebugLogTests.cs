/*
 * Exercises DebugLog through its outputs: a log file, a terminal writer and the in-memory Errors
 * and Warnings lists. Each test builds its own logs, with a null path where no file is wanted and
 * a StringWriter or TextWriter.Null as the terminal, then compares what came out. Where a
 * TempFolder is used it is declared before the log, so the log is closed before its folder is
 * disposed. Together the tests pin down tag translation, line format, escaping of control
 * characters and moving large files aside.
 */
using System.Text.RegularExpressions;

namespace TreatmentRoom.Engine.Tests.Services;

public class DebugLogTests
{
    /// <summary>
    /// ESC and an opening bracket start an ANSI control sequence; the digits and the m that follow
    /// in the expected strings choose the style.
    /// </summary>
    private const string E = "\u001b[";

    /// <summary>
    /// Nested colours act as a stack: closing blue inside red sends 91 again, and only the
    /// outermost close sends 39. The final 0m appears only when an escape was written, so the size
    /// row, whose tag is simply dropped, ends bare. Unknown colours, bad hex and unfinished tags
    /// stay as literal text, yet a closing color tag is removed even when its opening tag was not
    /// accepted.
    /// </summary>
    public static TheoryData<string, string, string> RichTextCases => new()
    {
        // message, as the file and a plain terminal show it, as a colour terminal shows it
        { "<color=green>Applovin Log :</color> started", "Applovin Log : started", $"{E}32mApplovin Log :{E}39m started{E}0m" },
        { "<color=#FF0000>hot</color>", "hot", $"{E}91mhot{E}39m{E}0m" },
        { "<color=#ff000080>alpha ignored</color>", "alpha ignored", $"{E}91malpha ignored{E}39m{E}0m" },
        { "<color=#00f>short hex</color>", "short hex", $"{E}94mshort hex{E}39m{E}0m" },
        { "<color=\"yellow\">quoted</color>", "quoted", $"{E}93mquoted{E}39m{E}0m" },
        { "<color=red>a<color=blue>b</color>c</color>", "abc", $"{E}91ma{E}94mb{E}91mc{E}39m{E}0m" },
        { "<b>bold</b> <i>it</i>", "bold it", $"{E}1mbold{E}22m {E}3mit{E}23m{E}0m" },
        { "<size=30>big</size>", "big", "big" },
        { "<COLOR=Red>case</COLOR>", "case", $"{E}91mcase{E}39m{E}0m" },
        { "2 < 3 and 4 > 1", "2 < 3 and 4 > 1", "2 < 3 and 4 > 1" },
        { "<color=notacolour>x</color>", "<color=notacolour>x", "<color=notacolour>x" },
        { "<colour=red>x", "<colour=red>x", "<colour=red>x" },
        { "open <b", "open <b", "open <b" },
        { "<color=#12345g>bad hex</color>", "<color=#12345g>bad hex", "<color=#12345g>bad hex" },
    };

    [Theory]
    [MemberData(nameof(RichTextCases))]
    public void Colour_terminal_gets_ansi_and_plain_terminal_and_file_get_tags_removed(string message, string plain, string ansi)
    {
        using var folder = new TempFolder();
        var colour = new StringWriter();
        var mono = new StringWriter();
        // The file belongs to the log with colours on, so the last assertion shows that it gets
        // stripped text even while the terminal gets escapes.
        using (var colourLog = new DebugLog(folder.File("a.txt"), colour, terminalColours: true))
            colourLog.Info(message);
        using (var monoLog = new DebugLog(null, mono, terminalColours: false))
            monoLog.Info(message);

        Assert.Equal(ansi + Environment.NewLine, colour.ToString());
        Assert.Equal(plain + Environment.NewLine, mono.ToString());
        // File lines end in a bare \n on any platform, whereas the terminal uses
        // Environment.NewLine. EndsWith skips the time stamp in front.
        Assert.EndsWith(" [Info] " + plain + "\n", File.ReadAllText(folder.File("a.txt")));
    }

    [Fact]
    public void File_gets_one_stamped_line_per_entry_before_dispose()
    {
        using var folder = new TempFolder();
        var path = folder.File("log.txt");
        using var log = new DebugLog(path, new StringWriter(), terminalColours: false);

        log.Info("<b>hello</b>");
        log.Warning("no audio device");
        log.Error("broken\nstack line 1\r\nstack line 2");

        // Read while the log is still open: a crash right after logging must still leave the lines.
        string[] lines;
        // The log still holds the file open for writing, so the reader has to allow ReadWrite
        // sharing; File.ReadAllText shares for reading only and can be refused here.
        using (var reader = new StreamReader(new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite)))
            lines = reader.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(3, lines.Length);
        var stamp = @"^\d{4}-\d\d-\d\dT\d\d:\d\d:\d\d\.\d{3}Z ";
        Assert.Matches(new Regex(stamp + @"\[Info\] hello$"), lines[0]);
        Assert.Matches(new Regex(stamp + @"\[Warning\] no audio device$"), lines[1]);
        // A line break inside a message is written as a backslash and an n, and \r\n gives one
        // such pair, not two. That keeps one entry on one line, which the count of three depends
        // on.
        Assert.Matches(new Regex(stamp + @"\[Error\] broken\\nstack line 1\\nstack line 2$"), lines[2]);
    }

    [Fact]
    public void Errors_and_warnings_are_kept_apart_without_tags()
    {
        using var log = new DebugLog(null, new StringWriter(), terminalColours: true);

        log.Info("fine");
        log.Warning("<color=yellow>fonts</color> missing");
        log.Error("<color=red>scene</color> broken");
        log.Error("second");

        // Both lists hold the text without tags, level names or escapes, in the order logged,
        // although this terminal has colours on.
        Assert.Equal(["scene broken", "second"], log.Errors);
        Assert.Equal(["fonts missing"], log.Warnings);
    }

    [Fact]
    public void Plain_terminal_names_the_level_of_warnings_and_errors()
    {
        var terminal = new StringWriter();
        using var log = new DebugLog(null, terminal, terminalColours: false);

        log.Info("a");
        log.Warning("b");
        log.Error("c");

        Assert.Equal($"a{Environment.NewLine}[Warning] b{Environment.NewLine}[Error] c{Environment.NewLine}", terminal.ToString());
    }

    [Fact]
    public void A_log_file_that_cannot_be_opened_leaves_one_warning_and_the_terminal_working()
    {
        using var folder = new TempFolder();
        // A regular file stands where the log's folder would have to be, so opening fails whatever
        // rights the user running the tests has.
        File.WriteAllText(folder.File("plain-file"), "");
        var terminal = new StringWriter();

        using var log = new DebugLog(Path.Combine(folder.File("plain-file"), "log.txt"), terminal, terminalColours: false);
        log.Error("still shown");

        Assert.Single(log.Warnings);
        Assert.Contains("terminal only", log.Warnings[0]);
        // EndsWith leaves room for the warning about the file, which may come first on the
        // terminal.
        Assert.EndsWith("[Error] still shown" + Environment.NewLine, terminal.ToString());
    }

    [Fact]
    public void Appends_to_the_previous_run_and_moves_a_large_log_aside()
    {
        using var folder = new TempFolder();
        var path = folder.File("log.txt");
        using (var first = new DebugLog(path, new StringWriter(), terminalColours: false))
            first.Info("first run");
        using (var second = new DebugLog(path, new StringWriter(), terminalColours: false))
            second.Info("second run");
        Assert.Equal(2, File.ReadAllLines(path).Length);

        // One character over 1024 * 1024, plus the existing lines, puts the file above the limit,
        // so the next open moves it to log.txt.1 and starts afresh. The second open found a small
        // file and appended to it.
        File.AppendAllText(path, new string('x', 1024 * 1024 + 1) + "\n");
        using (var third = new DebugLog(path, new StringWriter(), terminalColours: false))
            third.Info("third run");

        Assert.Contains("third run", Assert.Single(File.ReadAllLines(path)));
        Assert.Contains("first run", File.ReadAllText(path + ".1"));
    }

    [Fact]
    public void Control_characters_from_outside_text_reach_neither_file_nor_terminal_raw()
    {
        using var folder = new TempFolder();
        var path = folder.File("log.txt");
        var mono = new StringWriter();
        var colour = new StringWriter();
        using (var log = new DebugLog(path, mono, terminalColours: false))
            log.Error("Scene 'Level\u001b[2J\u0007\0x\u009b' is not in the scene catalogue;\tstaying");
        using (var log = new DebugLog(null, colour, terminalColours: true))
            log.Error("Scene 'Level\u001b[2J' <color=red>missing</color>");

        var file = File.ReadAllText(path);
        Assert.Contains(@"Scene 'Level\u001b[2J\u0007\u0000x\u009b' is not in the scene catalogue;\tstaying", file);
        Assert.Contains(@"Scene 'Level\u001b[2J\u0007\u0000x\u009b' is not", mono.ToString());
        Assert.DoesNotContain(file.TrimEnd('\n'), char.IsControl);
        // A real tab is allowed on the terminal, so it is exempt here and the assertion on the
        // terminal text above stops before it. TrimEnd removes the line ending, which would itself
        // count as control characters.
        Assert.DoesNotContain(mono.ToString().TrimEnd(), c => char.IsControl(c) && c != '\t');
        // The colour terminal still gets the escapes the log makes itself, and only those.
        Assert.Equal($"{E}91m[Error]{E}0m Scene 'Level\\u001b[2J' {E}91mmissing{E}39m{E}0m{Environment.NewLine}", colour.ToString());
    }

    [Fact]
    public void A_log_that_keeps_growing_during_a_run_moves_aside_keeping_the_last_three()
    {
        using var folder = new TempFolder();
        var path = folder.File("log.txt");
        var line = new string('x', 1000);
        using (var log = new DebugLog(path, TextWriter.Null, terminalColours: false))
        {
            // 6000 lines of just over 1000 characters make about 6 MB, more than four files of 1
            // MiB can hold, so the oldest lines have to be dropped within this single run.
            for (var i = 0; i < 6000; i++)
                log.Info($"{i} {line}");
        }

        Assert.Equal(["log.txt", "log.txt.1", "log.txt.2", "log.txt.3"],
            Directory.GetFiles(folder.Path).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        // No file may pass the limit even by one line, so the move has to happen before the write
        // that would exceed it.
        Assert.All(Directory.GetFiles(folder.Path), file => Assert.InRange(new FileInfo(file).Length, 1, 1024 * 1024));
        Assert.Contains(" [Info] 5999 ", File.ReadLines(path).Last());
        var oldest = File.ReadLines(path + ".3").First();
        Assert.DoesNotContain(" [Info] 0 ", oldest);
    }

    [Fact]
    public void Debug_entries_are_dropped_unless_asked_for()
    {
        using var folder = new TempFolder();
        var path = folder.File("log.txt");
        var terminal = new StringWriter();
        using (var log = new DebugLog(path, terminal, terminalColours: false))
        {
            // ShowDebug starts out false, and an entry logged while it is off is lost, not kept
            // for later: Tap never appears after the switch.
            log.Debug("Tap");
            log.ShowDebug = true;
            log.Debug("Swipe");
        }

        Assert.Equal("Swipe" + Environment.NewLine, terminal.ToString());
        Assert.EndsWith(" [Debug] Swipe", Assert.Single(File.ReadAllLines(path)));
    }
}
