using TreatmentRoom.Desktop.Tests.Harness;

namespace TreatmentRoom.Desktop.Tests;

/// <summary>Mesa's software GL driver gets a few rasteriser threads, not one per core, unless the player chose a number.</summary>
public sealed class SoftwareGlThreadsTests(WindowFixture fixture) : WindowTests(fixture)
{
    public static TheoryData<string?, int> Settings => new()
    {
        { null, Math.Min(4, Environment.ProcessorCount) },
        { "7", 7 },
        { "1", 1 },
    };

    [SkippableTheory]
    [MemberData(nameof(Settings))]
    public void The_driver_runs_the_hosts_number_of_threads_or_the_players_own(string? players, int threads)
    {
        Fixture.RequireDisplay();
        Skip.IfNot(OperatingSystem.IsLinux(), "the driver's threads are read from /proc");
        var env = new Dictionary<string, string?> { [SoftwareGlThreads.Variable] = players };
        // Counted while the window is up (its first frame is on screen, so the driver's threads are started), then closed:
        // no number of frames within which the count must be taken.
        using var game = new LiveGame(Fixture, ["--scene", "MainScene", "--offline", "--frames", "1000000", "--data-dir", Fixture.NewFolder("data")], env: env);
        int running = Directory.GetDirectories($"/proc/{game.ProcessId}/task")
            .Count(task => NameOf(task)?.StartsWith("llvmpipe", StringComparison.Ordinal) == true);
        game.Close();
        Assert.Equal(0, game.WaitForExit());
        Skip.If(running == 0, "the display's GL driver is not llvmpipe");
        Assert.Equal(threads, running);
    }

    // A thread that ends between the listing and the read (the game's own come and go) has no name left to read.
    private static string? NameOf(string task)
    {
        try { return File.ReadAllText(Path.Combine(task, "comm")); }
        catch (IOException) { return null; }
    }
}
