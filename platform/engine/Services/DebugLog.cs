using System.Globalization;
using System.Text;

namespace TreatmentRoom.Engine;

/// <summary>The game's debug log: terminal (with rich-text colour tags as terminal colours) and a plain log file.</summary>
public sealed class DebugLog : IDisposable
{
    public const string FileName = "log.txt";

    // Keeps the state dump small when one fault repeats every frame.
    private const int MaxKept = 1000;

    // Past this size the previous runs' log moves to FileName + ".1", so the file cannot grow forever.
    private const long RotateBytes = 1024 * 1024;

    private readonly object _gate = new();
    private readonly TextWriter _terminal;
    private readonly bool _colours;
    private readonly List<string> _errors = new();
    private readonly List<string> _warnings = new();
    private StreamWriter? _file;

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

    public void Info(string message) => Write(LogLevel.Info, message);

    public void Warning(string message) => Write(LogLevel.Warning, message);

    public void Error(string message) => Write(LogLevel.Error, message);

    private void Write(LogLevel level, string message)
    {
        ArgumentNullException.ThrowIfNull(message);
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
            return level == LogLevel.Info ? plain : $"[{level}] {plain}";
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
            var info = new FileInfo(path);
            if (info.Exists && info.Length > RotateBytes)
                File.Move(path, path + ".1", overwrite: true);
            var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
            _file = new StreamWriter(stream, new UTF8Encoding(encoderShouldEmitUTF8Identifier: false));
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
            _file.Write(DateTime.UtcNow.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture));
            _file.Write(level switch { LogLevel.Warning => " [Warning] ", LogLevel.Error => " [Error] ", _ => " [Info] " });
            _file.Write(OneLine(plain));
            _file.Write('\n');
            // Hands the line to the operating system so a crash right after still leaves it in the file;
            // no fsync, which would cost a disk round trip.
            _file.Flush();
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException)
        {
            var failed = _file;
            _file = null;
            try { failed.Dispose(); } catch (IOException) { }
            var note = $"Log file writing stopped ({e.Message}); logging to the terminal only.";
            Keep(_warnings, note);
            try { _terminal.WriteLine($"[Warning] {note}"); } catch (IOException) { }
        }
    }

    private static string OneLine(string text)
    {
        if (text.IndexOf('\n') < 0 && text.IndexOf('\r') < 0)
            return text;
        return text.Replace("\r\n", "\\n").Replace('\r', '\n').Replace("\n", "\\n");
    }
}
