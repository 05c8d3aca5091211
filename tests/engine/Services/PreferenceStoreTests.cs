/*
 * Checks the preference store against real SQLite files in temporary folders. A value set with
 * SetInt can be read back from the store at once, but it reaches the file only at Commit or
 * Dispose, so several tests open a second connection to see what another program would see at each
 * point. A failed commit keeps its writes for a later one, and the tests provoke that with a
 * trigger and with a competing transaction. The log prints nothing, and its Errors and Warnings
 * lists are what the tests count.
 */
using Microsoft.Data.Sqlite;

namespace TreatmentRoom.Engine.Tests.Services;

public class PreferenceStoreTests
{
    private static DebugLog QuietLog() => new(null, TextWriter.Null, terminalColours: false);

    /// <summary>A second connection, as another program reading the file while the game runs.</summary>
    private static SqliteConnection Reader(string path)
    {
        // Pooling is off so that disposing the connection really closes the file; a pooled handle
        // could outlive the test and hold on to a file in the temporary folder.
        var connection = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = path, Mode = SqliteOpenMode.ReadOnly, Pooling = false,
        }.ToString());
        connection.Open();
        return connection;
    }

    private static long? ReadStored(SqliteConnection connection, string key)
    {
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT value FROM prefs WHERE key = $key";
        command.Parameters.AddWithValue("$key", key);
        // SQLite integers arrive as boxed longs, hence expected values such as 100L. A missing row
        // gives null, and so would a value of another type, because the cast does not throw.
        return command.ExecuteScalar() as long?;
    }

    [Fact]
    public void Keys_are_case_sensitive_and_survive_reopening()
    {
        using var folder = new TempFolder();
        var log = QuietLog();
        using (var store = PreferenceStore.Open(folder.Path, log))
        {
            store.SetInt("Gold", 5);
            store.SetInt("gold", 7);
            store.SetInt("Min", int.MinValue);
            store.SetInt("Max", int.MaxValue);
            // Replaces the earlier 5 under the same key, so the checks below tell an update from a
            // second row and from a write to "gold".
            store.SetInt("Gold", 6);
            Assert.Equal(6, store.GetInt("Gold"));
            Assert.Equal(7, store.GetInt("gold"));
            Assert.False(store.HasKey("GOLD"));
        }

        // The first store was disposed without any Commit, so finding the values here proves that
        // Dispose writes what is pending.
        using var reopened = PreferenceStore.Open(folder.Path, log);
        Assert.Equal(6, reopened.GetInt("Gold"));
        Assert.Equal(7, reopened.GetInt("gold"));
        Assert.Equal(int.MinValue, reopened.GetInt("Min"));
        Assert.Equal(int.MaxValue, reopened.GetInt("Max"));
        Assert.Equal(0, reopened.GetInt("GOLD"));
        Assert.Equal(
            new Dictionary<string, int> { ["Gold"] = 6, ["gold"] = 7, ["Min"] = int.MinValue, ["Max"] = int.MaxValue },
            reopened.All());
        Assert.Empty(log.Errors);
        Assert.Empty(log.Warnings);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("file")]
    public void Absent_keys_read_as_zero_or_the_default_and_a_stored_zero_is_present(string? where)
    {
        using var folder = new TempFolder();
        // The case only picks between no folder at all and the temporary one; the text "file" is
        // never used as a path. Both kinds of store must give the same answers.
        using var store = PreferenceStore.Open(where == null ? null : folder.Path, QuietLog());

        Assert.False(store.HasKey("IsLowTotalRAM"));
        Assert.Equal(0, store.GetInt("IsLowTotalRAM"));
        Assert.Equal(42, store.GetInt("IsLowTotalRAM", 42));

        store.SetInt("IsLowTotalRAM", 0);

        // The default of 42 must no longer win here: a stored 0 counts as a value, so presence
        // cannot be judged by comparing with zero.
        Assert.True(store.HasKey("IsLowTotalRAM"));
        Assert.Equal(0, store.GetInt("IsLowTotalRAM", 42));
    }

    [Fact]
    public void Writes_reach_other_readers_at_the_commit_and_not_before()
    {
        using var folder = new TempFolder();
        using var store = PreferenceStore.Open(folder.Path, QuietLog());
        using var reader = Reader(store.FilePath!);

        store.SetInt("Gold", 100);
        Assert.Equal(100, store.GetInt("Gold"));
        // The store already answers 100 while the reader finds no row, which shows that the write
        // is still only in memory.
        Assert.Null(ReadStored(reader, "Gold"));

        store.Commit();
        Assert.Equal(100L, ReadStored(reader, "Gold"));

        store.SetInt("Gold", 250);
        store.Commit();
        Assert.Equal(250L, ReadStored(reader, "Gold"));
    }

    [Fact]
    public void The_writes_of_one_frame_land_together_or_not_at_all()
    {
        using var folder = new TempFolder();
        var log = QuietLog();
        // Not a using declaration, because the test disposes the store itself partway through and
        // then inspects the file over the other connection.
        var store = PreferenceStore.Open(folder.Path, log);
        using var other = new SqliteConnection($"Data Source={store.FilePath};Pooling=False");
        other.Open();
        using (var trigger = other.CreateCommand())
        {
            // Fails the second of three writes inside the commit's transaction.
            trigger.CommandText = "CREATE TRIGGER fail_gems BEFORE INSERT ON prefs WHEN NEW.key = 'Gems' " +
                                  "BEGIN SELECT RAISE(ABORT, 'disk trouble'); END";
            trigger.ExecuteNonQuery();
        }

        store.SetInt("Gold", 10);
        store.SetInt("Gems", 20);
        store.SetInt("BUY_Sucessful_0", 1);
        store.Commit();

        // Gold was set before the failing Gems and BUY_Sucessful_0 after it. Both being absent
        // shows that the whole transaction was rolled back, not just the row that failed.
        Assert.Null(ReadStored(other, "Gold"));
        Assert.Null(ReadStored(other, "BUY_Sucessful_0"));
        Assert.Contains("disk trouble", Assert.Single(log.Errors));
        // The failed write is still served from memory, so the running game does not see its value
        // fall back.
        Assert.Equal(20, store.GetInt("Gems"));

        using (var drop = other.CreateCommand())
        {
            drop.CommandText = "DROP TRIGGER fail_gems";
            drop.ExecuteNonQuery();
        }
        // With the trigger gone, Dispose writes the three pending values again, and this time they
        // succeed. Dropping the trigger after this call would leave them unwritten.
        store.Dispose();

        Assert.Equal(10L, ReadStored(other, "Gold"));
        Assert.Equal(20L, ReadStored(other, "Gems"));
        Assert.Equal(1L, ReadStored(other, "BUY_Sucessful_0"));
        Assert.Single(log.Errors);
    }

    [Fact]
    public void A_commit_blocked_by_another_writer_is_reported_once_and_kept_for_later()
    {
        using var folder = new TempFolder();
        var log = QuietLog();
        var store = PreferenceStore.Open(folder.Path, log);
        using var other = new SqliteConnection($"Data Source={store.FilePath};Pooling=False");
        other.Open();
        // The insert below makes this transaction hold SQLite's single write lock, so commits by
        // the store fail until it ends.
        var hold = other.BeginTransaction();
        using (var write = other.CreateCommand())
        {
            write.Transaction = hold;
            write.CommandText = "INSERT INTO prefs(key, value) VALUES('Other', 1)";
            write.ExecuteNonQuery();
        }

        store.SetInt("Gold", 5);
        store.Commit();
        store.SetInt("Gems", 6);
        // The second commit fails on the same lock, yet the log must still hold one error: a
        // blockage lasting many frames is not to be reported at each one.
        store.Commit();

        Assert.Contains("locked", Assert.Single(log.Errors));
        // Must come before Dispose, whose final write needs the lock. Gold and Gems from the two
        // failed commits then go in together.
        hold.Commit();
        store.Dispose();

        using var reopened = PreferenceStore.Open(folder.Path, log);
        Assert.Equal(5, reopened.GetInt("Gold"));
        Assert.Equal(6, reopened.GetInt("Gems"));
        Assert.Equal(1, reopened.GetInt("Other"));
        Assert.Single(log.Errors);
    }

    [Fact]
    public void A_commit_with_nothing_to_write_allocates_nothing()
    {
        using var folder = new TempFolder();
        using var store = PreferenceStore.Open(folder.Path, QuietLog());
        store.SetInt("Music1", 1);
        store.Commit();
        // Runs the empty commit once before measuring, so that one-off allocations on that path
        // are not counted.
        store.Commit();

        // The counter covers this thread only, so tests running in parallel cannot disturb it. A
        // thousand rounds make even one small allocation per frame visible.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var frame = 0; frame < 1000; frame++)
        {
            // Games often rewrite an unchanged value every frame; that is not a change.
            store.SetInt("Music1", 1);
            store.Commit();
        }
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        using var reader = Reader(store.FilePath!);
        Assert.Equal(1L, ReadStored(reader, "Music1"));
    }

    /// <summary>
    /// The limits are tested one step outside the int range: 2147483648 is int.MaxValue + 1 and
    /// must read as int.MaxValue. The text '12' reads as 12 because the INTEGER column converts
    /// numeric text on insert, while 'lots', 2.5 and the blob keep their own types and read as
    /// absent.
    /// </summary>
    public static TheoryData<string, int?> ForeignValues => new()
    {
        // stored by another tool (SQL literal), what the store reads (null: absent)
        { "42", 42 },
        { "5000000000", int.MaxValue },
        { "2147483648", int.MaxValue },
        { "-2147483649", int.MinValue },
        { "-5000000000", int.MinValue },
        { "'12'", 12 },
        { "'lots'", null },
        { "2.5", null },
        { "x'00ff'", null },
    };

    [Theory]
    [MemberData(nameof(ForeignValues))]
    public void Values_from_other_tools_read_clamped_to_int32_and_non_integers_read_as_absent(string literal, int? expected)
    {
        using var folder = new TempFolder();
        // The other tool creates the file and its table before the store opens, so the store has
        // to accept a table it did not make.
        var path = folder.File(PreferenceStore.FileName);
        using (var tool = new SqliteConnection($"Data Source={path};Pooling=False"))
        {
            tool.Open();
            using var command = tool.CreateCommand();
            // The literal goes into the SQL as text because its SQL type is the thing under test,
            // including the blob and the quoted forms.
            command.CommandText = "CREATE TABLE prefs(key TEXT PRIMARY KEY, value INTEGER NOT NULL);" +
                                  $"INSERT INTO prefs VALUES('Gold', {literal});";
            command.ExecuteNonQuery();
        }
        var log = QuietLog();

        using var store = PreferenceStore.Open(folder.Path, log);

        Assert.Equal(expected.HasValue, store.HasKey("Gold"));
        Assert.Equal(expected ?? 0, store.GetInt("Gold"));
        // A value that cannot be used costs one warning, while clamping is silent.
        Assert.Equal(expected.HasValue ? 0 : 1, log.Warnings.Count);
        Assert.Empty(log.Errors);
    }
}
