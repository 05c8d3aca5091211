using System.Diagnostics;

namespace TreatmentRoom.Engine.Tests.Services;

public class PreferenceStoreKillTests
{
    /// <summary>Runs the writer, one commit per frame, and kills it with SIGKILL once it says it committed:
    /// no finaliser, no Dispose and no checkpoint runs after that.</summary>
    private static async Task WriteThenKill(string folder, params string[] frames)
    {
        using var writer = Process.Start(StoreWriterProcess.StartInfo([folder, .. frames]))!;
        try
        {
            var said = await writer.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(60));
            Assert.Equal("committed", said);
        }
        finally
        {
            writer.Kill();
            await writer.WaitForExitAsync();
        }
        Assert.True(File.Exists(Path.Combine(folder, PreferenceStore.FileName + "-wal")),
            "the writer was meant to die before closing its database");
    }

    [Fact]
    public async Task A_process_killed_right_after_its_commit_loses_nothing()
    {
        using var folder = new TempFolder();

        await WriteThenKill(folder.Path, "Gold=1200,Gems=35", "BUY_Sucessful_3=1");

        var log = new DebugLog(null, TextWriter.Null, terminalColours: false);
        using var store = PreferenceStore.Open(folder.Path, log);
        Assert.Equal(1200, store.GetInt("Gold"));
        Assert.Equal(35, store.GetInt("Gems"));
        Assert.Equal(1, store.GetInt("BUY_Sucessful_3"));
        Assert.Empty(log.Errors);
    }

    [Fact]
    public async Task A_torn_last_write_loses_only_that_frame_and_damages_nothing()
    {
        using var folder = new TempFolder();
        await WriteThenKill(folder.Path, "Gold=100,Gems=5", "Level_2=1,Gold=80");

        // Cut the log mid-way through the last frame's pages, as a power cut during the write would.
        var wal = folder.File(PreferenceStore.FileName + "-wal");
        using (var file = new FileStream(wal, FileMode.Open, FileAccess.ReadWrite))
            file.SetLength(file.Length - 100);

        var log = new DebugLog(null, TextWriter.Null, terminalColours: false);
        using var store = PreferenceStore.Open(folder.Path, log);
        Assert.Equal(new Dictionary<string, int> { ["Gold"] = 100, ["Gems"] = 5 }, store.All());
        Assert.Empty(log.Errors);
        Assert.Empty(Directory.GetFileSystemEntries(folder.Path, "*corrupt*"));
    }
}
