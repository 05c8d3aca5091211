using System.Globalization;
using System.Text;

namespace TreatmentRoom.Engine;

/// <summary>The game's debug log: terminal (with rich-text colour tags as terminal colours) and a plain log file.</summary>
public sealed class DebugLog : IDisposable
{
    public const string FileName = "log.txt";

    // Keeps the state dump small when one fault repeats every frame.
    private const int MaxKept = 1000;

    // Past this size the log moves to FileName + ".1" (and older ones one further), so it cannot grow forever.
    private const long RotateBytes = 1024 * 1024;

    private readonly object _gate = new();
    private readonly TextWriter _terminal;
    private readonly bool _colours;
    private readonly List<string> _errors = new();
    private readonly List<string> _warnings = new();
    private RotatingFile? _file;

    /// <summary>Logs to stderr, with colours when stderr is a terminal, and to <paramref name="logFilePath"/> (null: no file).</summary>
    public DebugLog(string? logFilePath)
        : this(logFilePath, Console.Error, StderrWantsColour())
    {
    }

    /// <summary>Logs to <paramref name="terminal"/>, turning colour tags into ANSI escapes when <paramref name="terminalColours"/>
    /// and removing them otherwise, and to <paramref name="logFilePath"/> (null: no file).</summary>
    public DebugLog(string? logFilePath, TextWriter terminal, bool terminalColours)
    {
        _terminal = terminal;
        _colours = terminalColours;
        if (logFilePath != null)
            OpenFile(logFilePath);
    }

    /// <summary>The error entries of this run, tags removed, oldest first.</summary>
    public IReadOnlyList<string> Errors
    {
        get { lock (_gate) return _errors.ToArray(); }
    }

    /// <summary>The warning entries of this run, tags removed, oldest first.</summary>
    public IReadOnlyList<string> Warnings
    {
        get { lock (_gate) return _warnings.ToArray(); }
    }

    /// <summary>Whether <see cref="Debug"/> entries are written; off by default, so per-touch chatter does not fill
    /// the log of a long run.</summary>
    public bool ShowDebug { get; set; }

    /// <summary>A detail for whoever is debugging; dropped unless <see cref="ShowDebug"/>.</summary>
    public void Debug(string message)
    {
        if (ShowDebug)
            Write(LogLevel.Debug, message);
    }

    public void Info(string message) => Write(LogLevel.Info, message);

    public void Warning(string message) => Write(LogLevel.Warning, message);

    public void Error(string message) => Write(LogLevel.Error, message);

    private void Write(LogLevel level, string message)
    {
        ArgumentNullException.ThrowIfNull(message);
        // Outside text (a scene name, a file's contents, an exception's message) may carry control characters;
        // raw, an escape sequence would drive the terminal and a NUL would break tools reading the file.
        message = Escaped(message, keepLineBreaks: true);
        var plain = RichText.Strip(message);
        lock (_gate)
        {
            if (level == LogLevel.Error)
                Keep(_errors, plain);
            else if (level == LogLevel.Warning)
                Keep(_warnings, plain);

            try
            {
                _terminal.WriteLine(TerminalLine(level, message, plain));
                _terminal.Flush();
            }
            catch (Exception e) when (e is IOException or ObjectDisposedException)
            {
                // A closed terminal (the parent went away) must not stop the game; the file still gets the line.
            }

            WriteFileLine(level, plain);
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            try
            {
                _file?.Dispose();
            }
            catch (IOException)
            {
                // The disk went away; nothing left to save the lines to.
            }
            _file = null;
        }
    }

    private static bool StderrWantsColour()
    {
        // NO_COLOR is the common convention for turning terminal colours off.
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("NO_COLOR")))
            return false;
        if (Environment.GetEnvironmentVariable("TERM") == "dumb")
            return false;
        return !Console.IsErrorRedirected;
    }

    private static void Keep(List<string> list, string entry)
    {
        if (list.Count >= MaxKept)
            list.RemoveAt(0);
        list.Add(entry);
    }

    private string TerminalLine(LogLevel level, string message, string plain)
    {
        if (!_colours)
            return level is LogLevel.Info or LogLevel.Debug ? plain : $"[{level}] {plain}";
        var body = RichText.ToAnsi(message);
        return level switch
        {
            LogLevel.Warning => RichText.AnsiColour(0xffff00) + "[Warning]" + RichText.AnsiReset + " " + body,
            LogLevel.Error => RichText.AnsiColour(0xff0000) + "[Error]" + RichText.AnsiReset + " " + body,
            _ => body,
        };
    }

    private void OpenFile(string path)
    {
        try
        {
            var folder = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(folder))
                Directory.CreateDirectory(folder);
            // Opened now, so a folder the log cannot be written to is reported at start-up and not at the first line.
            using (new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete)) { }
            _file = new RotatingFile(path, RotateBytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            _file = null;
            Warning($"Log file {path} cannot be opened ({e.Message}); logging to the terminal only.");
        }
    }

    private void WriteFileLine(LogLevel level, string plain)
    {
        if (_file == null)
            return;
        try
        {
            var line = DateTime.UtcNow.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture) +
                       $" [{level}] " + Escaped(plain, keepLineBreaks: false) + "\n";
            _file.Append(Encoding.UTF8.GetBytes(line));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
        {
            var failed = _file;
            _file = null;
            try { failed.Dispose(); } catch (IOException) { }
            var note = $"Log file writing stopped ({e.Message}); logging to the terminal only.";
            Keep(_warnings, note);
            try { _terminal.WriteLine($"[Warning] {note}"); } catch (IOException) { }
        }
    }

    /// <summary>Control characters written as escapes (\n, \t, \u001b); line breaks too unless
    /// <paramref name="keepLineBreaks"/>, so each file entry is one line.</summary>
    private static string Escaped(string text, bool keepLineBreaks)
    {
        var clean = true;
        foreach (var c in text)
        {
            if (char.IsControl(c) && !(keepLineBreaks && c is '\n' or '\r' or '\t'))
            {
                clean = false;
                break;
            }
        }
        if (clean)
            return text;

        var escaped = new StringBuilder(text.Length + 16);
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            if (!char.IsControl(c) || (keepLineBreaks && c is '\n' or '\r' or '\t'))
                escaped.Append(c);
            else if (c is '\r' or '\n')
            {
                escaped.Append("\\n");
                if (c == '\r' && i + 1 < text.Length && text[i + 1] == '\n')
                    i++;
            }
            else if (c == '\t')
                escaped.Append("\\t");
            else
                escaped.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
        }
        return escaped.ToString();
    }
}

/// <summary>How serious a log entry is. An error is something wrong with the game or its data;
/// a missing audio device, font or network is a warning; a debug entry is detail written only on request.</summary>
internal enum LogLevel
{
    Debug,
    Info,
    Warning,
    Error,
}
