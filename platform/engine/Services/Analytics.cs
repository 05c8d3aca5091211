using System.Buffers;
using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace TreatmentRoom.Engine;

/// <summary>Custom analytics events, kept in memory and appended as JSON lines
/// (<c>{"time":…,"name":…,"parameters":{…}}</c>) to analytics.jsonl in the data folder.</summary>
public sealed class Analytics : IDisposable
{
    public const string FileName = "analytics.jsonl";

    private static readonly IReadOnlyDictionary<string, object> NoParameters = new Dictionary<string, object>();

    // Past this size the file moves to FileName + ".1" (and older ones one further), so a long run cannot fill
    // the disk with events.
    private const long RotateBytes = 4 * 1024 * 1024;

    // Relaxed escaping keeps names readable ("+", accents) in a file no browser ever renders.
    private static readonly JsonWriterOptions WriterOptions = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    private readonly string? _filePath;
    private readonly DebugLog _log;
    private readonly Func<DateTime> _clock;
    private readonly List<AnalyticsEvent> _events = new();
    private readonly ArrayBufferWriter<byte> _buffer = new();
    private RotatingFile? _file;
    private bool _failureReported;

    /// <summary>Appends to <paramref name="filePath"/> (null: memory only), stamping events with the UTC clock.</summary>
    public Analytics(string? filePath, DebugLog log)
        : this(filePath, log, static () => DateTime.UtcNow)
    {
    }

    /// <summary>As above, with the time of each event taken from <paramref name="clock"/>.</summary>
    public Analytics(string? filePath, DebugLog log, Func<DateTime> clock)
    {
        ArgumentNullException.ThrowIfNull(log);
        ArgumentNullException.ThrowIfNull(clock);
        _filePath = filePath;
        _log = log;
        _clock = clock;
    }

    /// <summary>Every event of this run, oldest first.</summary>
    public IReadOnlyList<AnalyticsEvent> Events => _events;

    public void CustomEvent(string name) => Send(name, NoParameters);

    /// <summary>Sends an event; parameter values are written as JSON numbers, strings or booleans
    /// (other types as their invariant text).</summary>
    public void CustomEvent(string name, IReadOnlyDictionary<string, object> parameters)
    {
        ArgumentNullException.ThrowIfNull(parameters);
        // A copy, so a caller that reuses its map does not rewrite the events already sent.
        Send(name, new Dictionary<string, object>(parameters));
    }

    public void Dispose()
    {
        _file?.Dispose();
        _file = null;
    }

    private void Send(string name, IReadOnlyDictionary<string, object> parameters)
    {
        ArgumentNullException.ThrowIfNull(name);
        var time = _clock();
        time = time.Kind == DateTimeKind.Local ? time.ToUniversalTime() : DateTime.SpecifyKind(time, DateTimeKind.Utc);
        var sent = new AnalyticsEvent(time, name, parameters);
        _events.Add(sent);
        if (_filePath != null)
            Append(sent);
    }

    private void Append(AnalyticsEvent sent)
    {
        _buffer.Clear();
        using (var json = new Utf8JsonWriter(_buffer, WriterOptions))
        {
            json.WriteStartObject();
            json.WriteString("time", sent.Time.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture));
            sent.WriteNameAndParameters(json);
            json.WriteEndObject();
        }
        _buffer.Write("\n"u8);

        try
        {
            _file ??= new RotatingFile(_filePath!, RotateBytes);
            _file.Append(_buffer.WrittenSpan);
            _failureReported = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            _file?.Dispose();
            _file = null;
            if (!_failureReported)
            {
                _failureReported = true;
                _log.Warning($"Analytics events cannot be written to {_filePath} ({e.Message}); they are kept in memory.");
            }
        }
    }
}
