/*
 * Saves a store, makes the file hard to use through permissions or a lock, and checks what opening
 * it then gives. SavedStore prepares the starting file for all the tests. The permission tests
 * open it in a separate unprivileged process, because root is not held back by mode bits, and read
 * the outcome from the lines that process prints. The lock tests open it here, beside a second
 * SQLite connection that holds the lock, and read the outcome from the DebugLog.
 */
using Microsoft.Data.Sqlite;

namespace TreatmentRoom.Engine.Tests.Services;

/// <summary>Files the game may read but not write, may not read, or finds locked: none of them is damage, so none
/// is set aside, and whatever can be read is played.</summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public class PreferenceStoreAccessTests
{
    private static DebugLog QuietLog() => new(null, TextWriter.Null, terminalColours: false);

    /// <summary>
    /// Pooling is off so that disposing really closes the file; a pooled connection would stay open
    /// behind the next step.
    /// </summary>
    private static SqliteConnection Connect(string path)
    {
        var connection = new SqliteConnection($"Data Source={path};Pooling=False");
        connection.Open();
        return connection;
    }

    private static void RunSql(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    /// <summary>A store holding Gold 300 and Lock2 1 in <paramref name="folder"/>, in the given journal mode.</summary>
    private static string SavedStore(string folder, string journalMode)
    {
        // Closed before the journal mode is changed, since SQLite needs the file to itself to
        // switch to or from WAL.
        using (var store = PreferenceStore.Open(folder, QuietLog()))
        {
            store.SetInt("Gold", 300);
            store.SetInt("Lock2", 1);
        }
        var path = Path.Combine(folder, PreferenceStore.FileName);
        // WAL mode is recorded in the file, so later connections find it. Closing the last
        // connection also removes the -wal and -shm files, which leaves the database file alone in
        // the folder.
        using (var connection = Connect(path))
            RunSql(connection, $"PRAGMA journal_mode={journalMode}");
        return path;
    }

    /// <summary>
    /// The labels are also the switches: the test looks for "WAL" and for the start "read-only
    /// file", so rewording a row can change what it sets up.
    /// </summary>
    public static TheoryData<string> ReadableNotWritable => new()
    {
        "read-only file, rollback journal",
        "read-only file, WAL",
        "read-only folder, rollback journal",
        "read-only folder, WAL without its index file",
    };

    [SkippableTheory]
    [MemberData(nameof(ReadableNotWritable))]
    public void A_file_that_can_be_read_but_not_written_is_played_from_memory_with_one_warning(string access)
    {
        var cannot = StoreWriterProcess.CannotRunUnprivileged();
        Skip.If(cannot != null, cannot);
        using var temp = new TempFolder();
        var folder = Path.Combine(temp.Path, "data");
        Directory.CreateDirectory(folder);
        var path = SavedStore(folder, access.Contains("WAL") ? "WAL" : "DELETE");
        var original = File.ReadAllBytes(path);
        // Mode 755: the other user needs the execute bit on the parent to reach the data folder at
        // all.
        File.SetUnixFileMode(temp.Path, (UnixFileMode)0b111_101_101);
        if (access.StartsWith("read-only file"))
        {
            // The folder is open to everybody and the file is 444, so only the file's own mode
            // stops a write. The other branch turns this round: the file is 666, but in a 555
            // folder no journal or WAL index can be created beside it.
            File.SetUnixFileMode(folder, (UnixFileMode)0b111_111_111);
            File.SetUnixFileMode(path, (UnixFileMode)0b100_100_100);
        }
        else
        {
            File.SetUnixFileMode(folder, (UnixFileMode)0b101_101_101);
            File.SetUnixFileMode(path, (UnixFileMode)0b110_110_110);
        }

        var said = StoreWriterProcess.ReportUnprivileged(folder, "Gold=250,Lock3=1");

        // These are the saved values: Gold is 300, not the 250 handed to the process.
        Assert.Equal(["value Gold=300", "value Lock2=1"], said.Where(line => line.StartsWith("value ")));
        Assert.Contains("will not be saved", Assert.Single(said, line => line.StartsWith("warning ")));
        Assert.DoesNotContain(said, line => line.StartsWith("error "));
        Assert.Equal(original, File.ReadAllBytes(path));
        Assert.Empty(Directory.GetFileSystemEntries(folder, "*corrupt*"));
    }

    [SkippableFact]
    public void A_file_that_cannot_be_read_is_left_untouched_with_one_error()
    {
        var cannot = StoreWriterProcess.CannotRunUnprivileged();
        Skip.If(cannot != null, cannot);
        using var temp = new TempFolder();
        var folder = Path.Combine(temp.Path, "data");
        Directory.CreateDirectory(folder);
        var path = SavedStore(folder, "WAL");
        var original = File.ReadAllBytes(path);
        File.SetUnixFileMode(temp.Path, (UnixFileMode)0b111_101_101);
        File.SetUnixFileMode(folder, (UnixFileMode)0b111_111_111);
        // Write-only: neither its owner (when the tests run unprivileged) nor anybody else may read it.
        File.SetUnixFileMode(path, (UnixFileMode)0b010_000_000);

        var said = StoreWriterProcess.ReportUnprivileged(folder, "Gold=250");

        Assert.DoesNotContain(said, line => line.StartsWith("value "));
        Assert.Contains("left as it is", Assert.Single(said, line => line.StartsWith("error ")));
        Assert.Equal(original, File.ReadAllBytes(path));
        // The folder is writable, so a renamed copy or a new store could have been put there; the
        // exact listing shows that neither was.
        Assert.Equal([PreferenceStore.FileName], Directory.GetFileSystemEntries(folder).Select(Path.GetFileName));
    }

    [Fact]
    public async Task A_file_another_program_holds_locked_for_a_while_is_waited_for_and_then_used()
    {
        using var folder = new TempFolder();
        var path = SavedStore(folder.Path, "DELETE");
        using var holder = Connect(path);
        // An exclusive lock in rollback-journal mode keeps even readers out, as a tool in mid-write does.
        RunSql(holder, "BEGIN EXCLUSIVE; UPDATE prefs SET value = 280 WHERE key = 'Gold'");
        // Its own thread, not the pool's: a pool busy with other tests may start a queued task only seconds later, past
        // the open's wait. Let go early in that wait, so a slow machine still ends the hold well inside it.
        var released = new TaskCompletionSource();
        var release = new Thread(() =>
        {
            Thread.Sleep(300);
            // An exception left unhandled on a plain thread would end the whole test process.
            // Passed to released, it is thrown again where the test awaits it.
            try
            {
                RunSql(holder, "COMMIT");
                released.SetResult();
            }
            catch (Exception e)
            {
                released.SetException(e);
            }
        }) { IsBackground = true };
        release.Start();
        var log = QuietLog();

        using (var store = PreferenceStore.Open(folder.Path, log))
        {
            await released.Task;
            Assert.Equal(path, store.FilePath);
            // 280 is the holder's update, not the saved 300, so the open read the file after the
            // commit.
            Assert.Equal(280, store.GetInt("Gold"));
            store.SetInt("Gold", 260);
        }

        // A second open gets 260 only if the first store wrote it to the file and did not just
        // keep it in memory.
        using (var reopened = PreferenceStore.Open(folder.Path, log))
            Assert.Equal(260, reopened.GetInt("Gold"));
        Assert.Empty(log.Errors);
        Assert.Empty(log.Warnings);
    }

    [Fact]
    public void A_file_locked_for_writing_the_whole_time_is_read_and_played_with_one_warning()
    {
        using var folder = new TempFolder();
        var path = SavedStore(folder.Path, "WAL");
        using var holder = Connect(path);
        // Takes the write lock without changing anything. In WAL mode readers carry on beside a
        // writer, so Gold can still be read while the store cannot be written.
        RunSql(holder, "BEGIN IMMEDIATE");
        var log = QuietLog();

        using (var store = PreferenceStore.Open(folder.Path, log))
        {
            // No file path here, unlike in the test above: the values were read, but the store is
            // not tied to the file.
            Assert.Null(store.FilePath);
            Assert.Equal(300, store.GetInt("Gold"));
        }

        Assert.Contains("locked", Assert.Single(log.Warnings));
        Assert.Empty(log.Errors);
        RunSql(holder, "ROLLBACK");
        Assert.Empty(Directory.GetFileSystemEntries(folder.Path, "*corrupt*"));
    }
}
