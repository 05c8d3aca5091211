using System.Globalization;
using System.Text.RegularExpressions;
using Microsoft.Data.Sqlite;

namespace TreatmentRoom.Engine;

/// <summary>Whether a prefs table found in a file takes the store's writes: another tool may have made one of
/// the same name that reads fine and then refuses every commit, and a store that silently never saves is worse
/// than one that sets the file aside once.</summary>
internal static partial class PreferenceSchema
{
    // Keys of the write probe: two that differ only in case, so a table that folds case shows itself.
    private const string ProbeKey = "prefs.probe";
    private const string ProbeKeyUpper = "PREFS.PROBE";

    /// <summary>Why the table cannot be ours, from what the file declares, or null. Reads only.</summary>
    public static string? Problem(SqliteConnection connection)
    {
        string? keyType = null, valueType = null;
        using (var columns = Command(connection, "SELECT name, type, \"notnull\", dflt_value, pk FROM pragma_table_xinfo('prefs')"))
        using (var reader = columns.ExecuteReader())
        {
            while (reader.Read())
            {
                var name = reader.GetString(0);
                var type = reader.GetString(1);
                if (name == "key")
                    keyType = type;
                else if (name == "value")
                    valueType = type;
                else if (reader.GetInt64(2) != 0 && reader.IsDBNull(3) && reader.GetInt64(4) == 0)
                    return $"its prefs table has a column {name} that every write would have to fill";
            }
        }
        if (keyType == null || valueType == null)
            return "its prefs table has no key and value columns";
        if (Affinity(keyType) is not ("TEXT" or "BLOB"))
            return $"the key column of its prefs table is declared {keyType}, which cannot hold text keys";
        if (Affinity(valueType) is not ("INTEGER" or "NUMERIC" or "BLOB"))
            return $"the value column of its prefs table is declared {valueType}, which does not keep integers";

        using (var triggers = Command(connection, "SELECT name FROM sqlite_master WHERE type = 'trigger' AND tbl_name = 'prefs'"))
        {
            if (triggers.ExecuteScalar() is string trigger)
                return $"its prefs table has a trigger {trigger} that would run on every write";
        }
        using (var create = Command(connection, "SELECT sql FROM sqlite_master WHERE type = 'table' AND name = 'prefs'"))
        {
            if (create.ExecuteScalar() is string sql && CheckClause().IsMatch(sql))
                return "its prefs table has a CHECK constraint that may refuse writes";
        }
        return null;
    }

    /// <summary>Runs the store's upsert on probe rows inside the caller's open transaction (which the caller rolls
    /// back) and reads them back. Returns why the table refuses or changes them, or null. A file that cannot be
    /// written at all throws, as SQLite reports it.</summary>
    public static string? RefusedWrite(SqliteConnection connection, string upsertSql)
    {
        try
        {
            using var upsert = Command(connection, upsertSql);
            var key = upsert.Parameters.Add("$key", SqliteType.Text);
            var value = upsert.Parameters.Add("$value", SqliteType.Integer);
            // Each key twice, so both the insert and the conflict's update run.
            foreach (var (k, v) in (ReadOnlySpan<(string, int)>)[(ProbeKey, 1), (ProbeKeyUpper, 2), (ProbeKey, int.MinValue), (ProbeKeyUpper, int.MaxValue)])
            {
                key.Value = k;
                value.Value = v;
                upsert.ExecuteNonQuery();
            }

            using var read = Command(connection, "SELECT typeof(key), value FROM prefs WHERE key = $key");
            var readKey = read.Parameters.Add("$key", SqliteType.Text);
            foreach (var (k, expected) in (ReadOnlySpan<(string, long)>)[(ProbeKey, int.MinValue), (ProbeKeyUpper, int.MaxValue)])
            {
                readKey.Value = k;
                using var reader = read.ExecuteReader();
                if (!reader.Read() || reader.GetString(0) != "text" || reader.GetValue(1) is not long stored || stored != expected)
                    return "its prefs table does not keep what is written to it (keys folded, changed or dropped)";
            }
            return null;
        }
        catch (SqliteException e) when ((e.SqliteErrorCode & 0xff) is 1 /* error */ or 19 /* constraint */ or 20 /* mismatch */)
        {
            return $"its prefs table refuses the store's writes: {e.Message}";
        }
    }

    /// <summary>The integers under text keys that can be read from a foreign table, to carry into a fresh store;
    /// integers kept as text count too.</summary>
    public static Dictionary<string, int> CarryOver(SqliteConnection connection)
    {
        var values = new Dictionary<string, int>(StringComparer.Ordinal);
        try
        {
            using var select = Command(connection, "SELECT key, value FROM prefs");
            using var reader = select.ExecuteReader();
            while (reader.Read())
            {
                if (reader.GetValue(0) is not string key)
                    continue;
                long? number = reader.GetValue(1) switch
                {
                    long n => n,
                    string text when long.TryParse(text.Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n) => n,
                    _ => null,
                };
                if (number is { } found)
                    values[key] = (int)Math.Clamp(found, int.MinValue, int.MaxValue);
            }
        }
        catch (SqliteException)
        {
            // No key or value column to read: nothing to carry.
        }
        return values;
    }

    // SQLite's rules for the affinity of a declared column type, in their order.
    private static string Affinity(string declared)
    {
        var type = declared.ToUpperInvariant();
        if (type.Contains("INT", StringComparison.Ordinal))
            return "INTEGER";
        if (type.Contains("CHAR", StringComparison.Ordinal) || type.Contains("CLOB", StringComparison.Ordinal) || type.Contains("TEXT", StringComparison.Ordinal))
            return "TEXT";
        if (type.Length == 0 || type.Contains("BLOB", StringComparison.Ordinal))
            return "BLOB";
        if (type.Contains("REAL", StringComparison.Ordinal) || type.Contains("FLOA", StringComparison.Ordinal) || type.Contains("DOUB", StringComparison.Ordinal))
            return "REAL";
        return "NUMERIC";
    }

    private static SqliteCommand Command(SqliteConnection connection, string sql)
    {
        var command = connection.CreateCommand();
        command.CommandText = sql;
        return command;
    }

    [GeneratedRegex(@"\bCHECK\b", RegexOptions.IgnoreCase)]
    private static partial Regex CheckClause();
}
