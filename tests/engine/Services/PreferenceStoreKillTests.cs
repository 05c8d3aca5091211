using System.Diagnostics;
using System.Runtime.InteropServices;
using TreatmentRoom.Engine;

namespace TreatmentRoom.Engine.Tests.Services;

public class PreferenceStoreKillTests
{
    private static string DotnetHost()
    {
        // The runtime directory is <root>/shared/Microsoft.NETCore.App/<version>/; the host sits in <root>.
        var root = Path.GetFullPath(Path.Combine(RuntimeEnvironment.GetRuntimeDirectory(), "..", "..", ".."));
        var host = Path.Combine(root, OperatingSystem.IsWindows() ? "dotnet.exe" : "dotnet");
        return File.Exists(host) ? host : "dotnet";
    }

    [Fact]
    public async Task A_process_killed_right_after_its_commit_loses_nothing()
    {
        using var folder = new TempFolder();
        var start = new ProcessStartInfo(DotnetHost())
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
        };
        foreach (var argument in (string[])[Path.Combine(AppContext.BaseDirectory, "TreatmentRoom.StoreWriter.dll"),
                                            folder.Path, "Gold=1200", "Gems=35", "BUY_Sucessful_3=1"])
            start.ArgumentList.Add(argument);

        using (var writer = Process.Start(start)!)
        {
            try
            {
                var said = await writer.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(60));
                Assert.Equal("committed", said);
            }
            finally
            {
                // SIGKILL on Linux: no finaliser, no Dispose, no checkpoint runs.
                writer.Kill();
                writer.WaitForExit();
            }
        }

        var path = folder.File(PreferenceStore.FileName);
        Assert.True(File.Exists(path + "-wal"), "the writer was meant to die before closing its database");
        var log = new DebugLog(null, TextWriter.Null, terminalColours: false);
        using var store = PreferenceStore.Open(folder.Path, log);
        Assert.Equal(1200, store.GetInt("Gold"));
        Assert.Equal(35, store.GetInt("Gems"));
        Assert.Equal(1, store.GetInt("BUY_Sucessful_3"));
        Assert.Empty(log.Errors);
    }
}
