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
/// the price is one fsync per frame that changed something, and such frames are rare (a purchase, progress saved,
/// a setting switched), so it is cheap where it happens and nothing at all on other frames.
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

    // Seconds the open waits for another program that holds the file locked: long enough for a tool's write to
    // finish, short enough that a file left locked for good costs one noticeable pause at start-up only.
    private const int OpenWaitSeconds = 5;

    // A failed commit is retried on a later frame, not on every frame, so a locked or full disk costs the
    // game one stall now and then instead of one per frame.
    private const long RetryDelayMs = 2000;

    private const string CreateSql = "CREATE TABLE IF NOT EXISTS prefs(key TEXT PRIMARY KEY, value INTEGER NOT NULL)";

    private const string UpsertSql =
        "INSERT INTO prefs(key, value) VALUES($key, $value) ON CONFLICT(key) DO UPDATE SET value = excluded.value";

    private readonly Dictionary<string, int> _values;
    private readonly Dictionary<string, int> _pending = new(StringComparer.Ordinal);
    private readonly DebugLog _log;
    private SqliteConnection? _connection;
    private SqliteCommand? _upsert;
    private SqliteParameter? _keyParameter;
    private SqliteParameter? _valueParameter;
    // The folder whose file could not be written at the open, for a moment only (a full disk): the run's changes
    // are kept and the file is opened again at the commits until it takes them.
    private string? _reopen;
    private bool _failureReported;
    private long _retryAt;
    private bool _disposed;

    private PreferenceStore(DebugLog log, string? filePath, SqliteConnection? connection, Dictionary<string, int> values)
    {
        _log = log;
        _values = values;
        if (connection != null)
            Attach(filePath!, connection);
    }

    private void Attach(string filePath, SqliteConnection connection)
    {
        FilePath = filePath;
        _connection = connection;
        _upsert = connection.CreateCommand();
        _upsert.CommandText = UpsertSql;
        _keyParameter = _upsert.Parameters.Add("$key", SqliteType.Text);
        _valueParameter = _upsert.Parameters.Add("$value", SqliteType.Integer);
        _keyParameter.Value = string.Empty;
        _valueParameter.Value = 0;
        _upsert.Prepare();
    }

    /// <summary>The database file, or null while the store lives in memory (for this run, or until a file that could
    /// not be written at the open takes the run's changes).</summary>
    public string? FilePath { get; private set; }

    /// <summary>Opens the store in <paramref name="folder"/> (null: in memory, nothing saved). Never throws for a bad
    /// folder or file, and sets a file aside only when it is damaged or not a store of ours: a file that can be read
    /// but not written is played from memory, a locked one is waited for, one that cannot be read is left alone, and
    /// one that cannot be written at the moment (a full disk) is played from memory and takes the run's changes at
    /// the first commit after it can be written again; each is reported once to <paramref name="log"/>.</summary>
    public static PreferenceStore Open(string? folder, DebugLog log)
    {
        ArgumentNullException.ThrowIfNull(log);
        if (folder == null)
            return InMemory(log, null);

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
            return InMemory(log, null);
        }

        if (Directory.Exists(path))
            return Replace(path, "it is a folder, not a file", null, null, log);
        if (Unreadable(path) is { } denied)
        {
            log.Error($"Preferences file {path} cannot be read ({denied}). It is left as it is; this run starts " +
                      "with fresh preferences in memory only, and progress will not be saved.");
            return InMemory(log, null);
        }

        var fresh = !File.Exists(path) || new FileInfo(path).Length == 0;
        var connection = NewConnection(path, SqliteOpenMode.ReadWriteCreate);
        Dictionary<string, int>? values = null;
        try
        {
            connection.Open();
            var found = Read(connection, path, log);
            if (found.Foreign != null)
                return Replace(path, found.Foreign, connection, found.Values, log);
            values = found.Values;
            if (ProbeWrites(connection) is { } refused)
                return Replace(path, refused, connection, values, log);
            MakeReady(connection, path, log);
            return new PreferenceStore(log, path, connection, values);
        }
        catch (SqliteException e) when (IsDamage(e))
        {
            return Replace(path, e.Message, connection, null, log);
        }
        catch (SqliteException e) when (IsReadOnly(e))
        {
            connection.Dispose();
            return values != null ? ReadOnly(path, values, e.Message, log) : OpenReadOnly(path, e.Message, log);
        }
        catch (SqliteException e) when (IsBusy(e))
        {
            connection.Dispose();
            if (values != null)
                return ReadOnly(path, values, $"another program holds it locked for writing: {e.Message}", log);
            log.Error($"Preferences file {path} stayed locked by another program for {OpenWaitSeconds} s " +
                      $"({e.Message}). It is left as it is; this run starts with fresh preferences in memory only, " +
                      "and progress will not be saved.");
            return InMemory(log, null);
        }
        catch (SqliteException e)
        {
            connection.Dispose();
            values ??= fresh ? new Dictionary<string, int>(StringComparer.Ordinal) : ReadWithoutWriting(path, log);
            if (values == null)
            {
                log.Error($"Preferences file {path} cannot be used ({e.Message}). It is left as it is; this run keeps " +
                          "preferences in memory only, and progress will not be saved.");
                return InMemory(log, null);
            }
            // What the run plays from is what the file holds (or an empty file), so its changes may go there later.
            log.Error($"Preferences file {path} cannot be written now ({e.Message}). This run keeps its progress in " +
                      "memory and saves it there as soon as the file can be written again.");
            var store = InMemory(log, values);
            store._reopen = folder;
            store._failureReported = true;
            return store;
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
        if (_connection != null || _reopen != null)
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
        if (_connection != null || Reopen())
            TryWrite();
    }

    /// <summary>A copy of every key and value, for the state dump.</summary>
    public IReadOnlyDictionary<string, int> All() => new Dictionary<string, int>(_values, StringComparer.Ordinal);

    /// <summary>Commits what is pending and closes the file.</summary>
    public void Dispose()
    {
        if (_disposed)
            return;
        if (_pending.Count > 0 && !((_connection != null || Reopen()) && TryWrite()))
            _log.Error($"{_pending.Count} preference change(s) could not be saved before closing and are lost.");
        _disposed = true;
        _upsert?.Dispose();
        _connection?.Dispose();
    }

    /// <summary>Opens the file that could not be written at the open again, as the open does, and takes its
    /// connection; false, to be tried again later, while it still cannot be written. What the open says goes to a
    /// log of its own: the first failure was reported, and a retry that fails says nothing new.</summary>
    private bool Reopen()
    {
        using var quiet = new DebugLog(null, TextWriter.Null, terminalColours: false);
        var again = Open(_reopen, quiet);
        if (again._connection == null)
        {
            _retryAt = Environment.TickCount64 + RetryDelayMs;
            return false;
        }
        Attach(again.FilePath!, again._connection);
        again._upsert!.Dispose();
        again._connection = null;
        again._disposed = true;
        _reopen = null;
        return true;
    }

    private static PreferenceStore InMemory(DebugLog log, Dictionary<string, int>? values) =>
        new(log, null, null, values ?? new Dictionary<string, int>(StringComparer.Ordinal));

    private static SqliteConnection NewConnection(string path, SqliteOpenMode mode) => new(new SqliteConnectionStringBuilder
    {
        DataSource = path,
        Mode = mode,
        // The file must really be closed on Dispose, so it can be moved aside or reopened at once.
        Pooling = false,
        DefaultTimeout = BusyTimeoutSeconds,
    }.ToString());

    /// <summary>Why the file cannot be read by this user, or null when it can (or does not exist yet). Asked before
    /// SQLite is, which answers both "no permission" and "no such file" with one error code.</summary>
    private static string? Unreadable(string path)
    {
        try
        {
            using var probe = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            return null;
        }
        catch (FileNotFoundException)
        {
            return null;
        }
        catch (Exception e) when (e is UnauthorizedAccessException or IOException)
        {
            return e.Message;
        }
    }

    /// <summary>What the file holds, once it passed the integrity check; <see cref="Found.Foreign"/> says why a prefs
    /// table found there is not ours, and then <see cref="Found.Values"/> are the integers that could be read.</summary>
    private readonly record struct Found(Dictionary<string, int> Values, string? Foreign);

    /// <summary>Checks the file and reads it, writing nothing, so a file that fails is set aside exactly as found.</summary>
    private static Found Read(SqliteConnection connection, string path, DebugLog log)
    {
        var check = Scalar(connection, "PRAGMA quick_check") as string;
        if (check != "ok")
            throw new SqliteException($"integrity check failed: {check}", 11);

        var hasTable = Scalar(connection, "SELECT count(*) FROM sqlite_master WHERE type = 'table' AND name = 'prefs'") is > 0L;
        if (!hasTable)
            return new Found(new Dictionary<string, int>(StringComparer.Ordinal), null);
        if (PreferenceSchema.Problem(connection) is { } problem)
            return new Found(PreferenceSchema.CarryOver(connection), problem);
        return new Found(Load(connection, path, log), null);
    }

    /// <summary>Writes probe rows in a transaction that is rolled back, so the file is left as it was: the check that
    /// this file takes our writes at all (not read-only, no constraint or trigger in the way, keys case-sensitive).
    /// Returns why the table refuses them, or null; a file that cannot be written throws.</summary>
    private static string? ProbeWrites(SqliteConnection connection)
    {
        Execute(connection, "BEGIN IMMEDIATE");
        try
        {
            Execute(connection, CreateSql);
            return PreferenceSchema.RefusedWrite(connection, UpsertSql);
        }
        finally
        {
            try
            {
                Execute(connection, "ROLLBACK");
            }
            catch (SqliteException)
            {
                // SQLite has already rolled back on its own after the error that is on its way out.
            }
        }
    }

    private static void MakeReady(SqliteConnection connection, string path, DebugLog log)
    {
        var mode = Scalar(connection, "PRAGMA journal_mode=WAL") as string;
        if (!string.Equals(mode, "wal", StringComparison.OrdinalIgnoreCase))
            log.Warning($"Preferences file {path} cannot use WAL mode (it is in {mode} mode); other programs " +
                        "may be unable to read it while the game runs.");
        Execute(connection, "PRAGMA synchronous=FULL");
        Execute(connection, CreateSql);
    }

    private static PreferenceStore ReadOnly(string path, Dictionary<string, int> values, string reason, DebugLog log)
    {
        log.Warning($"Preferences file {path} can be read but not written ({reason}). The game plays with the " +
                    "progress it holds, but progress made in this run will not be saved.");
        return InMemory(log, values);
    }

    /// <summary>Reads a file this user may not write through a read-only connection; a WAL file in a folder that
    /// cannot be written (no room for SQLite's index file) is read as immutable, which ignores nothing when no
    /// log file is there.</summary>
    private static PreferenceStore OpenReadOnly(string path, string reason, DebugLog log)
    {
        SqliteException? failure = null;
        foreach (var source in ReadOnlySources(path))
        {
            using var connection = NewConnection(source, SqliteOpenMode.ReadOnly);
            try
            {
                connection.Open();
                var found = Read(connection, path, log);
                if (found.Foreign != null)
                    return Replace(path, found.Foreign, null, found.Values, log);
                return ReadOnly(path, found.Values, reason, log);
            }
            catch (SqliteException e) when (IsDamage(e))
            {
                connection.Dispose();
                return Replace(path, e.Message, null, null, log);
            }
            catch (SqliteException e) when (IsReadOnly(e))
            {
                failure = e;
            }
            catch (SqliteException e) when (IsBusy(e))
            {
                failure = e;
                break;
            }
        }
        log.Error($"Preferences file {path} cannot be written ({reason}) nor read ({failure?.Message}). It is left " +
                  "as it is; this run starts with fresh preferences in memory only, and progress will not be saved.");
        return InMemory(log, null);
    }

    /// <summary>A read-only connection to the file, then the file as immutable, which needs no index file.</summary>
    private static string[] ReadOnlySources(string path) => [path, new Uri(path).AbsoluteUri + "?immutable=1"];

    /// <summary>The values of a file that cannot be opened for writing at the moment (a full disk has no room for
    /// SQLite's index file), read as <see cref="OpenReadOnly"/> reads them; null when they cannot be read, the file is
    /// not a store of ours, or it holds a log that an immutable read would pass over.</summary>
    private static Dictionary<string, int>? ReadWithoutWriting(string path, DebugLog log)
    {
        var wal = new FileInfo(path + "-wal");
        foreach (var source in ReadOnlySources(path).Take(wal is { Exists: true, Length: > 0 } ? 1 : 2))
        {
            using var connection = NewConnection(source, SqliteOpenMode.ReadOnly);
            try
            {
                connection.Open();
                var found = Read(connection, path, log);
                return found.Foreign == null ? found.Values : null;
            }
            catch (SqliteException)
            {
                // The next way to read it, or none.
            }
        }
        return null;
    }

    /// <summary>Moves a damaged or foreign file aside, never deleting it, and starts a fresh one in its place holding
    /// <paramref name="carried"/> (the integers that could be read from a foreign table).</summary>
    private static PreferenceStore Replace(string path, string damage, SqliteConnection? connection,
        Dictionary<string, int>? carried, DebugLog log)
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
            log.Error($"Preferences file {path} is unusable ({damage}) and could not be moved aside ({e.Message}). " +
                      "It is left as it is; this run keeps preferences in memory only.");
            return InMemory(log, carried);
        }
        connection?.Dispose();

        var kept = carried is { Count: > 0 } ? $" {carried.Count} value(s) read from it were carried over." : "";
        var fresh = NewConnection(path, SqliteOpenMode.ReadWriteCreate);
        try
        {
            fresh.Open();
            MakeReady(fresh, path, log);
            var store = new PreferenceStore(log, path, fresh, carried ?? new Dictionary<string, int>(StringComparer.Ordinal));
            if (carried is { Count: > 0 })
            {
                foreach (var (key, value) in carried)
                    store._pending[key] = value;
                store.TryWrite();
            }
            log.Error($"Preferences file {path} was unusable ({damage}). It was kept as {aside}; " +
                      $"the game starts with fresh preferences.{kept}");
            return store;
        }
        catch (SqliteException e)
        {
            fresh.Dispose();
            log.Error($"Preferences file {path} was unusable ({damage}) and was kept as {aside}, but a new one " +
                      $"cannot be made ({e.Message}). This run keeps preferences in memory only.{kept}");
            return InMemory(log, carried);
        }
    }

    private static Dictionary<string, int> Load(SqliteConnection connection, string path, DebugLog log)
    {
        var values = new Dictionary<string, int>(StringComparer.Ordinal);
        var skipped = new List<string>();
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT key, value FROM prefs";
        command.CommandTimeout = OpenWaitSeconds;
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

    // The primary result codes; Microsoft.Data.Sqlite may report extended ones, whose low byte is the primary.
    private static int Primary(SqliteException e) => e.SqliteErrorCode & 0xff;

    private static bool IsDamage(SqliteException e) => Primary(e) is 26 /* not a database */ or 11 /* malformed */;

    private static bool IsReadOnly(SqliteException e) => Primary(e) is 8 /* read-only */ or 14 /* cannot open */;

    private static bool IsBusy(SqliteException e) => Primary(e) is 5 /* busy */ or 6 /* locked */;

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

    // Every statement of the open waits for another program's lock as long as OpenWaitSeconds.
    private static object? Scalar(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.CommandTimeout = OpenWaitSeconds;
        return command.ExecuteScalar();
    }

    private static void Execute(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.CommandTimeout = OpenWaitSeconds;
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
