/*
 * Starts a preference store on a disk that is already full, frees space while the store is open,
 * and checks through a separate SQLite connection what reached the file. The order carries the
 * test: an optional earlier save, then filling the disk, then opening, so that it is the store's
 * start that fails. The theory runs this with and without values from an earlier run.
 */
using Microsoft.Data.Sqlite;

namespace TreatmentRoom.Engine.Tests.Services;

/// <summary>A disk that is full when the game starts and has room again later: the run's progress reaches the file
/// once it can, as it does when the disk fills during play.</summary>
public sealed class PreferenceStoreFullDiskTests
{
    /// <summary>
    /// Reads past the store, straight from the file. A missing row gives null, as does a value that
    /// is not an integer.
    /// </summary>
    private static long? Stored(string path, string key)
    {
        // Read-only mode cannot create a missing file, and without pooling the handle closes with
        // the reader.
        using var reader = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = path, Mode = SqliteOpenMode.ReadOnly, Pooling = false,
        }.ToString());
        reader.Open();
        using var command = reader.CreateCommand();
        command.CommandText = "SELECT value FROM prefs WHERE key = $key";
        command.Parameters.AddWithValue("$key", key);
        return command.ExecuteScalar() as long?;
    }

    [SkippableTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_store_that_cannot_be_written_at_the_start_saves_the_runs_progress_once_the_disk_has_room(bool saved)
    {
        var disk = FullDisk.TryMake(out var why);
        Skip.If(disk == null, why);
        using (disk)
        {
            var folder = Path.Combine(disk!.Folder, "data");
            if (saved)
            {
                // Disposed at the end of this block, before the disk fills.
                using var earlier = PreferenceStore.Open(folder, new DebugLog(null, TextWriter.Null, false));
                earlier.SetInt("Gold", 1000);
                earlier.SetInt("Level_2", 1);
            }
            disk.Fill("data");
            var terminal = new StringWriter();
            var log = new DebugLog(null, terminal, false);

            using var store = PreferenceStore.Open(folder, log);
            Assert.Null(store.FilePath);
            Assert.Equal(saved ? 1000 : 0, store.GetInt("Gold"));
            // Kept in memory only: 1000 becomes 1050, or 0 becomes 50, and the next sum builds on
            // it.
            store.SetInt("Gold", store.GetInt("Gold") + 50);
            disk.MakeRoom();
            store.SetInt("Gold", store.GetInt("Gold") + 250);
            store.Commit();

            var path = Path.Combine(folder, PreferenceStore.FileName);
            Assert.Equal(path, store.FilePath);
            Assert.Equal(saved ? 1300L : 300L, Stored(path, "Gold"));
            // This run never sets Level_2, so the row shows that older values survive the late
            // save.
            Assert.Equal(saved ? 1L : null, Stored(path, "Level_2"));
            Assert.Contains("saves it there as soon as", Assert.Single(log.Errors));
            Assert.Contains("Preferences are being saved again.", terminal.ToString());
            Assert.Empty(Directory.GetFileSystemEntries(folder, "*corrupt*"));
        }
    }
}
