/*
 * Opens PreferenceStore on files it cannot use as they stand, and on unusual but valid ones.
 * Something unusable must be renamed to prefs.db.corrupt- plus a time stamp with its content
 * intact, reported in a single error and replaced by a working store, which takes over the
 * integers that can be read from a refusing table. Valid files must be used in place without an
 * error. Each test prepares the path, opens the store with a quiet log and inspects both folder
 * and log; several finish with StoreStillWorks to show that the result saves and reopens.
 */
using System.Text.RegularExpressions;
using Microsoft.Data.Sqlite;

namespace TreatmentRoom.Engine.Tests.Services;

public class PreferenceStoreRecoveryTests
{
    private static DebugLog QuietLog() => new(null, TextWriter.Null, terminalColours: false);

    private static void RunSql(string path, string sql)
    {
        // With pooling off the file is closed on return, so callers can read its bytes, or let the
        // store rename it, with no handle left open.
        using var connection = new SqliteConnection($"Data Source={path};Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    private static byte[] TruncatedDatabase(TempFolder folder)
    {
        // The source store gets a subfolder of its own, leaving the path under test free for the
        // damaged copy.
        var source = Path.Combine(folder.Path, "source");
        using (var store = PreferenceStore.Open(source, QuietLog()))
        {
            // Enough long keys to spread over many pages, so the half that is kept still starts
            // with a valid SQLite header but lacks pages the database refers to.
            for (var i = 0; i < 3000; i++)
                store.SetInt($"Level_{i}_with_a_long_key_to_fill_pages", i);
        }
        // Read only once the store is disposed: until then committed rows may still sit in the
        // -wal file beside the database.
        var bytes = File.ReadAllBytes(Path.Combine(source, PreferenceStore.FileName));
        return bytes[..(bytes.Length / 2)];
    }

    private static void StoreStillWorks(string folder, DebugLog log)
    {
        // The log passed in may already hold the error about the damage, so only an increase
        // counts as a failure.
        var errorsBefore = log.Errors.Count;
        using (var store = PreferenceStore.Open(folder, log))
        {
            Assert.NotNull(store.FilePath);
            store.SetInt("Gold", 9);
        }
        using (var reopened = PreferenceStore.Open(folder, log))
            Assert.Equal(9, reopened.GetInt("Gold"));
        Assert.Equal(errorsBefore, log.Errors.Count);
    }

    [Theory]
    [InlineData("random bytes")]
    [InlineData("random bytes with its wal and shm")]
    [InlineData("text file")]
    [InlineData("truncated database")]
    [InlineData("foreign prefs table")]
    public void A_damaged_file_is_kept_aside_with_its_bytes_reported_once_and_replaced(string damage)
    {
        using var folder = new TempFolder();
        var path = folder.File(PreferenceStore.FileName);
        // A fixed seed gives the same bytes on each run, so a failure can be repeated.
        var random = new Random(1234);
        byte[] original;
        switch (damage)
        {
            case "random bytes":
            case "random bytes with its wal and shm":
                original = new byte[4096];
                random.NextBytes(original);
                File.WriteAllBytes(path, original);
                // SQLite pairs these files with the database by name alone. Left behind, they
                // would lie beside the replacement as if they were its own, so they have to move
                // along with the damaged file.
                if (damage.EndsWith("shm"))
                {
                    File.WriteAllText(path + "-wal", "stale wal");
                    File.WriteAllText(path + "-shm", "stale shm");
                }
                break;
            case "text file":
                original = "Gold = 100\nGems = 5\n"u8.ToArray();
                File.WriteAllBytes(path, original);
                break;
            case "truncated database":
                original = TruncatedDatabase(folder);
                File.WriteAllBytes(path, original);
                break;
            default:
                // This is a sound SQLite database whose prefs table lacks the key and value
                // columns, so the schema is at fault, not the bytes. DELETE mode keeps the content
                // in the one file, which makes the bytes read next a complete copy.
                RunSql(path, "PRAGMA journal_mode=DELETE; CREATE TABLE prefs(name TEXT, amount REAL)");
                original = File.ReadAllBytes(path);
                break;
        }
        var log = QuietLog();

        using (var store = PreferenceStore.Open(folder.Path, log))
        {
            Assert.Equal(path, store.FilePath);
            Assert.Empty(store.All());
        }

        // The companions moved aside share the same prefix, so they are filtered out before
        // exactly one file is expected.
        var aside = Assert.Single(Directory.GetFiles(folder.Path, "prefs.db.corrupt-*"), f => !f.EndsWith("-wal") && !f.EndsWith("-shm"));
        Assert.Matches(new Regex(@"prefs\.db\.corrupt-\d{8}-\d{6}$"), aside);
        Assert.Equal(original, File.ReadAllBytes(aside));
        if (damage.EndsWith("shm"))
        {
            Assert.Equal("stale wal", File.ReadAllText(aside + "-wal"));
            // The -shm is SQLite's index of the -wal, rebuilt by whoever opens the file first; it goes along unread.
            Assert.True(File.Exists(aside + "-shm"));
        }
        Assert.Contains(Path.GetFileName(aside), Assert.Single(log.Errors));
        StoreStillWorks(folder.Path, log);
    }

    /// <summary>
    /// Each row gives the SQL, a fragment expected in the error and the integers that must survive.
    /// Text that reads as a whole number is carried over, so ' 300' becomes 300 and 'Bob' is
    /// dropped, but an INTEGER key column carries nothing. Some tables refuse only certain writes:
    /// the CHECK blocks negative values, and the unique index stops two keys from both holding 1.
    /// </summary>
    public static TheoryData<string, string, Dictionary<string, int>> RefusingSchemas => new()
    {
        { "CREATE TABLE prefs(key INTEGER PRIMARY KEY, value TEXT); INSERT INTO prefs VALUES(1, '300')", "declared INTEGER", new() },
        { "CREATE TABLE prefs(key TEXT PRIMARY KEY, value TEXT); INSERT INTO prefs VALUES('GOLD', ' 300'), ('Name', 'Bob')",
          "declared TEXT", new() { ["GOLD"] = 300 } },
        { "CREATE TABLE prefs(key TEXT PRIMARY KEY, value INTEGER NOT NULL CHECK(value >= 0)); INSERT INTO prefs VALUES('GOLD', 300)",
          "CHECK", new() { ["GOLD"] = 300 } },
        { "CREATE TABLE prefs(key TEXT PRIMARY KEY, value INTEGER); INSERT INTO prefs VALUES('GOLD', 300), ('GEM', -5); " +
          "CREATE TRIGGER frozen BEFORE UPDATE ON prefs BEGIN SELECT RAISE(ABORT, 'frozen'); END",
          "trigger frozen", new() { ["GOLD"] = 300, ["GEM"] = -5 } },
        { "CREATE TABLE prefs(key TEXT PRIMARY KEY, value INTEGER, owner TEXT NOT NULL); INSERT INTO prefs VALUES('GOLD', 300, 'me')",
          "column owner", new() { ["GOLD"] = 300 } },
        { "CREATE TABLE prefs(key TEXT PRIMARY KEY COLLATE NOCASE, value INTEGER); INSERT INTO prefs VALUES('Lock2', 1)",
          "keys folded", new() { ["Lock2"] = 1 } },
        { "CREATE TABLE prefs(key TEXT, value INTEGER); INSERT INTO prefs VALUES('Lock2', 1)", "refuses", new() { ["Lock2"] = 1 } },
        { "CREATE TABLE prefs(key TEXT PRIMARY KEY, value INTEGER); CREATE UNIQUE INDEX one_value ON prefs(value); " +
          "INSERT INTO prefs VALUES('Lock2', 1)", "refuses", new() { ["Lock2"] = 1 } },
    };

    [Theory]
    [MemberData(nameof(RefusingSchemas))]
    public void A_prefs_table_that_refuses_our_writes_is_set_aside_and_its_integers_carried_over(
        string create, string reason, Dictionary<string, int> carried)
    {
        using var folder = new TempFolder();
        var path = folder.File(PreferenceStore.FileName);
        RunSql(path, "PRAGMA journal_mode=DELETE; " + create);
        var original = File.ReadAllBytes(path);
        var log = QuietLog();

        using (var store = PreferenceStore.Open(folder.Path, log))
        {
            Assert.Equal(path, store.FilePath);
            Assert.Equal(carried, store.All());
            // Some of the original tables would reject this insert: owner would be left without a
            // value, and the unique index already holds 1 from Lock2. It succeeds only in the
            // replacement table.
            store.SetInt("Lock3", 1);
        }

        var aside = Assert.Single(Directory.GetFiles(folder.Path, "prefs.db.corrupt-*"));
        Assert.Equal(original, File.ReadAllBytes(aside));
        var error = Assert.Single(log.Errors);
        Assert.Contains(reason, error);
        Assert.Contains(Path.GetFileName(aside), error);
        using (var reopened = PreferenceStore.Open(folder.Path, log))
            Assert.Equal(new Dictionary<string, int>(carried) { ["Lock3"] = 1 }, reopened.All());
        // Still one error after reopening, so the replacement table is accepted and not set aside
        // in its turn.
        Assert.Single(log.Errors);
    }

    [Fact]
    public void A_folder_where_the_file_should_be_is_moved_aside_whole()
    {
        using var folder = new TempFolder();
        var path = folder.File(PreferenceStore.FileName);
        Directory.CreateDirectory(path);
        File.WriteAllText(Path.Combine(path, "keep.txt"), "mine");
        var log = QuietLog();

        PreferenceStore.Open(folder.Path, log).Dispose();

        // What was moved is still a directory, so GetDirectories is needed to find it, and
        // keep.txt must have travelled inside it.
        var aside = Assert.Single(Directory.GetDirectories(folder.Path, "prefs.db.corrupt-*"));
        Assert.Equal("mine", File.ReadAllText(Path.Combine(aside, "keep.txt")));
        Assert.Single(log.Errors);
        StoreStillWorks(folder.Path, log);
    }

    [Fact]
    public void A_zero_byte_file_is_a_valid_empty_store()
    {
        using var folder = new TempFolder();
        // SQLite treats an empty file as a database without tables, so there is nothing to rescue
        // or report.
        File.WriteAllBytes(folder.File(PreferenceStore.FileName), []);
        var log = QuietLog();

        PreferenceStore.Open(folder.Path, log).Dispose();

        Assert.Empty(log.Errors);
        Assert.Empty(Directory.GetFileSystemEntries(folder.Path, "*corrupt*"));
        StoreStillWorks(folder.Path, log);
    }

    /// <summary>
    /// These tables differ in ways that do not hinder writing: a nullable value column, no rowid,
    /// and any of three journal modes.
    /// </summary>
    [Theory]
    [InlineData("DELETE", "CREATE TABLE prefs(key TEXT PRIMARY KEY, value INTEGER NOT NULL)")]
    [InlineData("TRUNCATE", "CREATE TABLE prefs(key TEXT PRIMARY KEY, value INTEGER NOT NULL) WITHOUT ROWID")]
    [InlineData("WAL", "CREATE TABLE prefs(key TEXT PRIMARY KEY, value INTEGER)")]
    public void A_file_made_by_another_tool_with_just_the_prefs_table_is_a_valid_store(string journalMode, string create)
    {
        using var folder = new TempFolder();
        var path = folder.File(PreferenceStore.FileName);
        RunSql(path, $"PRAGMA journal_mode={journalMode}; {create}; " +
                     "INSERT INTO prefs VALUES('Gold', 300), ('Level_2', 1), ('gold', -4)");
        var log = QuietLog();

        using (var store = PreferenceStore.Open(folder.Path, log))
        {
            // Gold and gold must remain two entries, as SQLite's default text comparison is
            // case-sensitive.
            Assert.Equal(new Dictionary<string, int> { ["Gold"] = 300, ["Level_2"] = 1, ["gold"] = -4 }, store.All());
            store.SetInt("Gold", 250);
            store.SetInt("Level_3", 1);
        }

        using (var reopened = PreferenceStore.Open(folder.Path, log))
        {
            Assert.Equal(250, reopened.GetInt("Gold"));
            Assert.Equal(1, reopened.GetInt("Level_3"));
        }
        Assert.Empty(log.Errors);
        Assert.Empty(log.Warnings);
    }

    [Fact]
    public void An_unusable_folder_is_reported_once_and_the_store_runs_in_memory()
    {
        using var folder = new TempFolder();
        File.WriteAllText(folder.File("somefile"), "");
        var log = QuietLog();

        // The parent is a regular file, so the folder cannot be created whatever rights the user
        // has.
        using var store = PreferenceStore.Open(Path.Combine(folder.File("somefile"), "sub"), log);
        store.SetInt("Gold", 5);
        // Committing twice shows that a store without a file accepts further changes and does not
        // log another error for each commit.
        store.Commit();
        store.SetInt("Gold", 6);
        store.Commit();

        Assert.Null(store.FilePath);
        Assert.Equal(6, store.GetInt("Gold"));
        Assert.Contains("memory", Assert.Single(log.Errors));
        Assert.Equal(["somefile"], Directory.GetFileSystemEntries(folder.Path).Select(Path.GetFileName));
    }
}
