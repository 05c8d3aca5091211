using System.Globalization;
using Microsoft.Data.Sqlite;

namespace TreatmentRoom.Engine;

/// <summary>
/// The persistent store of integer preferences by case-sensitive key, kept in SQLite at prefs.db in the data folder.
/// Reads and writes go to an in-memory map; the engine calls <see cref="Commit"/> at the end of every frame, which
/// writes that frame's changes in one transaction, so changes made together land together or not at all.
/// </summary>
/// <remarks>
/// The file runs in WAL mode so other processes can read it while the game runs and a torn write can never damage
/// what was committed. synchronous=FULL makes every committed frame survive a power cut as well as a killed process;
/// the price is one fsync per frame that changed something, and such frames are rare (a purchase, a finished level,
/// a switch), so it is cheap where it happens and nothing at all on other frames.
/// A stored value outside the Int32 range (written by another tool) reads clamped to Int32.MinValue or
/// Int32.MaxValue: a balance that is too large stays very large rather than wrapping to an arbitrary number.
/// A value that is not an integer at all reads as absent.
/// </remarks>
public sealed class PreferenceStore : IDisposable
{
    public const string FileName = "prefs.db";

    // Seconds another writer may hold the file before a commit gives up and retries later. Short, because the
    // wait blocks the frame; another tool writing the file at the same time is rare.
    private const int BusyTimeoutSeconds = 1;

    // A failed commit is retried on a later frame, not on every frame, so a locked or full disk costs the
    // game one stall now and then instead of one per frame.
    private const long RetryDelayMs = 2000;

    private const string UpsertSql =
        "INSERT INTO prefs(key, value) VALUES($key, $value) ON CONFLICT(key) DO UPDATE SET value = excluded.value";

    private readonly Dictionary<string, int> _values;
    private readonly Dictionary<string, int> _pending = new(StringComparer.Ordinal);
    private readonly DebugLog _log;
    private readonly SqliteConnection? _connection;
    private readonly SqliteCommand? _upsert;
    private readonly SqliteParameter? _keyParameter;
    private readonly SqliteParameter? _valueParameter;
    private bool _failureReported;
    private long _retryAt;
    private bool _disposed;

    private PreferenceStore(DebugLog log, string? filePath, SqliteConnection? connection, Dictionary<string, int> values)
    {
        _log = log;
        FilePath = filePath;
        _connection = connection;
        _values = values;
        if (connection == null)
            return;
        _upsert = connection.CreateCommand();
        _upsert.CommandText = UpsertSql;
        _keyParameter = _upsert.Parameters.Add("$key", SqliteType.Text);
        _valueParameter = _upsert.Parameters.Add("$value", SqliteType.Integer);
        _keyParameter.Value = string.Empty;
        _valueParameter.Value = 0;
        _upsert.Prepare();
    }

    /// <summary>The database file, or null when the store lives in memory only for this run.</summary>
    public string? FilePath { get; }

    /// <summary>Opens the store in <paramref name="folder"/> (null: in memory, nothing saved). Never throws for a bad
    /// folder or file: a damaged file is moved aside and replaced, an unusable folder leaves the store in memory;
    /// each is reported once to <paramref name="log"/>.</summary>
    public static PreferenceStore Open(string? folder, DebugLog log)
    {
        ArgumentNullException.ThrowIfNull(log);
        if (folder == null)
            return InMemory(log);

        string path;
        try
        {
            path = Path.Combine(Path.GetFullPath(folder), FileName);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            log.Error($"Preferences cannot be saved: the data folder {folder} is not usable ({e.Message}). " +
                      "This run keeps them in memory only.");
            return InMemory(log);
        }

        if (Directory.Exists(path))
            return Replace(path, "it is a folder, not a file", null, log);

        var connection = NewConnection(path);
        try
        {
            connection.Open();
            return Initialise(connection, path, log);
        }
        catch (SqliteException e) when (IsDamage(e, path))
        {
            return Replace(path, e.Message, connection, log);
        }
        catch (SqliteException e)
        {
            connection.Dispose();
            log.Error($"Preferences file {path} cannot be used ({e.Message}). This run keeps preferences in memory only.");
            return InMemory(log);
        }
    }

    /// <summary>The stored value, or 0 when the key is absent.</summary>
    public int GetInt(string key) => GetInt(key, 0);

    /// <summary>The stored value, or <paramref name="defaultValue"/> when the key is absent.</summary>
    public int GetInt(string key, int defaultValue)
    {
        ArgumentNullException.ThrowIfNull(key);
        return _values.TryGetValue(key, out var value) ? value : defaultValue;
    }

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return _values.ContainsKey(key);
    }

    /// <summary>Stores the value at once for reads; it reaches the file at the next <see cref="Commit"/>.</summary>
    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (_values.TryGetValue(key, out var old) && old == value)
            return;
        _values[key] = value;
        if (_connection != null)
            _pending[key] = value;
    }

    /// <summary>Writes every change since the last commit in one transaction. Does nothing, and allocates nothing,
    /// when nothing changed. A failure is reported once and the changes stay pending for a later commit.</summary>
    public void Commit()
    {
        if (_pending.Count == 0 || _disposed)
            return;
        if (Environment.TickCount64 < _retryAt)
            return;
        TryWrite();
    }

    /// <summary>A copy of every key and value, for the state dump.</summary>
    public IReadOnlyDictionary<string, int> All() => new Dictionary<string, int>(_values, StringComparer.Ordinal);

    /// <summary>Commits what is pending and closes the file.</summary>
    public void Dispose()
    {
        if (_disposed)
            return;
        if (_pending.Count > 0 && !TryWrite())
            _log.Error($"{_pending.Count} preference change(s) could not be saved before closing and are lost.");
        _disposed = true;
        _upsert?.Dispose();
        _connection?.Dispose();
    }

    private static PreferenceStore InMemory(DebugLog log) => new(log, null, null, new Dictionary<string, int>(StringComparer.Ordinal));

    private static SqliteConnection NewConnection(string path) => new(new SqliteConnectionStringBuilder
    {
        DataSource = path,
        Mode = SqliteOpenMode.ReadWriteCreate,
        // The file must really be closed on Dispose, so it can be moved aside or reopened at once.
        Pooling = false,
        DefaultTimeout = BusyTimeoutSeconds,
    }.ToString());

    /// <summary>Checks the file, then turns it into a store. Nothing is written before the checks pass, so a file
    /// that fails them is set aside exactly as it was found.</summary>
    private static PreferenceStore Initialise(SqliteConnection connection, string path, DebugLog log)
    {
        var check = Scalar(connection, "PRAGMA quick_check") as string;
        if (check != "ok")
            throw new SqliteException($"integrity check failed: {check}", 11);

        var hasTable = Scalar(connection, "SELECT count(*) FROM sqlite_master WHERE type = 'table' AND name = 'prefs'") is > 0L;
        var values = hasTable ? Load(connection, path, log) : new Dictionary<string, int>(StringComparer.Ordinal);
        if (hasTable)
        {
            // Preparing the upsert is the check that a table found here is ours: its conflict clause needs the
            // key column to be unique, and a foreign table fails it with error 1.
            using var upsert = connection.CreateCommand();
            upsert.CommandText = UpsertSql;
            upsert.Parameters.AddWithValue("$key", "");
            upsert.Parameters.AddWithValue("$value", 0);
            upsert.Prepare();
        }

        var mode = Scalar(connection, "PRAGMA journal_mode=WAL") as string;
        if (!string.Equals(mode, "wal", StringComparison.OrdinalIgnoreCase))
            log.Warning($"Preferences file {path} cannot use WAL mode (it is in {mode} mode); other programs " +
                        "may be unable to read it while the game runs.");
        Execute(connection, "PRAGMA synchronous=FULL");
        Execute(connection, "CREATE TABLE IF NOT EXISTS prefs(key TEXT PRIMARY KEY, value INTEGER NOT NULL)");
        return new PreferenceStore(log, path, connection, values);
    }

    /// <summary>Moves an unreadable file aside, never deleting it, and starts a fresh one in its place.</summary>
    private static PreferenceStore Replace(string path, string damage, SqliteConnection? connection, DebugLog log)
    {
        string aside;
        try
        {
            // Moved while SQLite still has the file open where the system allows it: closing a connection
            // deletes the -wal and -shm files it finds beside the database, and those belong to the damaged file.
            try
            {
                aside = SetAside(path);
            }
            catch (IOException) when (connection != null)
            {
                connection.Dispose();
                connection = null;
                aside = SetAside(path);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            connection?.Dispose();
            log.Error($"Preferences file {path} is unreadable ({damage}) and could not be moved aside ({e.Message}). " +
                      "It is left as it is; this run keeps preferences in memory only.");
            return InMemory(log);
        }
        connection?.Dispose();

        var fresh = NewConnection(path);
        try
        {
            fresh.Open();
            var store = Initialise(fresh, path, log);
            log.Error($"Preferences file {path} was unreadable ({damage}). It was kept as {aside}; " +
                      "the game starts with fresh preferences.");
            return store;
        }
        catch (SqliteException e)
        {
            fresh.Dispose();
            log.Error($"Preferences file {path} was unreadable ({damage}) and was kept as {aside}, but a new one " +
                      $"cannot be made ({e.Message}). This run keeps preferences in memory only.");
            return InMemory(log);
        }
    }

    private static Dictionary<string, int> Load(SqliteConnection connection, string path, DebugLog log)
    {
        var values = new Dictionary<string, int>(StringComparer.Ordinal);
        var skipped = new List<string>();
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT key, value FROM prefs";
        using var reader = command.ExecuteReader();
        while (reader.Read())
        {
            var key = reader.GetValue(0) as string;
            var value = reader.GetValue(1);
            if (key != null && value is long number)
                values[key] = (int)Math.Clamp(number, int.MinValue, int.MaxValue);
            else
                skipped.Add(key ?? Convert.ToString(reader.GetValue(0), CultureInfo.InvariantCulture) ?? "");
        }
        if (skipped.Count > 0)
            log.Warning($"Preferences file {path} holds {skipped.Count} entr{(skipped.Count == 1 ? "y" : "ies")} that " +
                        $"are not integers under text keys; they read as absent: {string.Join(", ", skipped)}");
        return values;
    }

    private static bool IsDamage(SqliteException e, string path) => e.SqliteErrorCode switch
    {
        26 => true, // not a database
        11 => true, // malformed
        1 => true,  // a database whose prefs table is not ours (wrong columns, no unique key)
        14 => File.Exists(path), // cannot open an existing file: unreadable
        _ => false,
    };

    private static string SetAside(string path)
    {
        var stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var aside = $"{path}.corrupt-{stamp}";
        for (var n = 2; File.Exists(aside) || Directory.Exists(aside); n++)
            aside = $"{path}.corrupt-{stamp}-{n}";

        if (Directory.Exists(path))
            Directory.Move(path, aside);
        else
            File.Move(path, aside);
        // The journal files belong to the damaged file; left behind, SQLite would apply them to the new one.
        foreach (var suffix in (string[])["-wal", "-shm", "-journal"])
        {
            if (File.Exists(path + suffix))
                File.Move(path + suffix, aside + suffix);
        }
        return aside;
    }

    private static object? Scalar(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        return command.ExecuteScalar();
    }

    private static void Execute(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    private bool TryWrite()
    {
        SqliteTransaction? transaction = null;
        try
        {
            // A plain (immediate) transaction takes the write lock up front; a deferred one that reads first can hit
            // BUSY_SNAPSHOT when another process wrote meanwhile, which is then retried in vain.
            transaction = _connection!.BeginTransaction();
            _upsert!.Transaction = transaction;
            foreach (var (key, value) in _pending)
            {
                _keyParameter!.Value = key;
                _valueParameter!.Value = value;
                _upsert.ExecuteNonQuery();
            }
            transaction.Commit();
            _pending.Clear();
            if (_failureReported)
            {
                _failureReported = false;
                _log.Info("Preferences are being saved again.");
            }
            return true;
        }
        catch (Exception e) when (e is SqliteException or InvalidOperationException)
        {
            try
            {
                transaction?.Rollback();
            }
            catch (Exception rollback) when (rollback is SqliteException or InvalidOperationException)
            {
                // SQLite has already rolled the transaction back on its own after some errors.
            }
            _retryAt = Environment.TickCount64 + RetryDelayMs;
            if (!_failureReported)
            {
                _failureReported = true;
                _log.Error($"Preferences could not be saved ({e.Message}); {_pending.Count} change(s) are kept " +
                           "and saved as soon as writing works again.");
            }
            return false;
        }
        finally
        {
            _upsert!.Transaction = null;
            transaction?.Dispose();
        }
    }
}
