using System.Diagnostics;
using Microsoft.Data.Sqlite;

namespace TreatmentRoom.Engine.Tests.Services;

/// <summary>One game per data folder: a second run on a folder in use is refused before it touches anything there,
/// and the lock of a run that was killed never blocks the next one.</summary>
public sealed class DataFolderLockTests : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

    private readonly TempFolder _folder = new();
    private readonly List<Process> _writers = [];

    public void Dispose()
    {
        foreach (var writer in _writers)
        {
            if (!writer.HasExited)
                writer.Kill();
            writer.WaitForExit();
            writer.Dispose();
        }
        _folder.Dispose();
    }

    /// <summary>A run of the store writer over the folder as a game run opens it, adding <paramref name="frames"/>'
    /// numbers to the store: the first line it says.</summary>
    private async Task<(Process Writer, string? Said)> Services(params string[] frames)
    {
        var writer = Process.Start(StoreWriterProcess.StartInfo(["--services", _folder.Path, .. frames]))!;
        _writers.Add(writer);
        return (writer, await writer.StandardOutput.ReadLineAsync().WaitAsync(Patience));
    }

    private static async Task Kill(Process writer)
    {
        writer.Kill();
        await writer.WaitForExitAsync();
    }

    /// <summary>Every file of the folder with its bytes, so a run that should touch nothing is seen to have.</summary>
    private Dictionary<string, string> Files() => Directory.GetFiles(_folder.Path)
        .ToDictionary(file => Path.GetFileName(file), file => Convert.ToBase64String(ReadShared(file)));

    private static byte[] ReadShared(string file)
    {
        try
        {
            using var stream = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            using var bytes = new MemoryStream();
            stream.CopyTo(bytes);
            return bytes.ToArray();
        }
        catch (IOException)
        {
            // The lock file itself, which its holder shares with nobody.
            return [];
        }
    }

    private long? StoredGold()
    {
        using var reader = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = _folder.File(PreferenceStore.FileName), Mode = SqliteOpenMode.ReadOnly, Pooling = false,
        }.ToString());
        reader.Open();
        using var command = reader.CreateCommand();
        command.CommandText = "SELECT value FROM prefs WHERE key = 'Gold'";
        return command.ExecuteScalar() as long?;
    }

    [Fact]
    public async Task A_second_process_on_a_folder_in_use_is_refused_touching_nothing_and_a_killed_ones_lock_does_not_block()
    {
        var (first, firstSaid) = await Services("Gold=600");
        Assert.Equal("committed", firstSaid);
        var before = Files();

        // Five runs earning 200 each beside the first: each would have written its own old balance plus 200.
        for (var run = 0; run < 5; run++)
        {
            var (second, secondSaid) = await Services("Gold=200");
            Assert.Equal($"store-writer is already running with this data folder ({_folder.Path}).", secondSaid);
            await second.WaitForExitAsync().WaitAsync(Patience);
            Assert.Equal(ExitCodes.AlreadyRunning, second.ExitCode);
        }

        Assert.Equal(before, Files());
        // Readers of the store are not kept out.
        Assert.Equal(600L, StoredGold());

        await Kill(first);
        var (third, thirdSaid) = await Services("Gold=200");
        Assert.Equal("committed", thirdSaid);
        await Kill(third);
        Assert.Equal(800L, StoredGold());
    }

    [Fact]
    public void A_folder_whose_lock_cannot_be_made_is_played_with_one_warning()
    {
        Directory.CreateDirectory(_folder.File(DataFolderLock.FileName));

        using (var services = TestServices.Stored(_folder.Path))
        {
            Assert.Contains("not locked", Assert.Single(services.Log.Warnings));
            Assert.Empty(services.Log.Errors);
            services.Prefs.SetInt("Gold", 5);
        }

        Assert.Equal(5L, StoredGold());
    }
}
