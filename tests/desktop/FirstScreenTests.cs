using TreatmentRoom.Desktop.Tests.Harness;

namespace TreatmentRoom.Desktop.Tests;

/// <summary>
/// The list of the first frame's art the game ships is the art that frame really draws at the default
/// size: a first start asks for exactly it while the window opens, so nothing is rasterised in vain and
/// nothing is left for the frame to wait for. A later start then finds no need to keep a list of its own.
/// </summary>
public sealed class FirstScreenTests(WindowFixture fixture) : WindowTests(fixture)
{
    [SkippableFact]
    public void The_shipped_first_screen_list_is_what_the_first_frame_draws_at_the_default_size()
    {
        Fixture.RequireDisplay();
        var cache = Fixture.NewFolder("cache");
        var run = Fixture.Run(["--offline", "--frames", "1", "--size", "1280x720"], env: new Dictionary<string, string?> { ["XDG_CACHE_HOME"] = cache });

        Assert.True(run.ExitCode == 0, run.ToString());
        var art = Path.Combine(cache, "treatment-room", "art");
        var shipped = ArtCache.ShippedFirstScreen(Install.Art, "Loader-1280x720");
        Assert.NotEmpty(shipped);
        // The frame keeps a list of its own only where it drew other art than the shipped list says.
        var kept = Path.Combine(art, "first-Loader-1280x720.txt");
        Assert.False(File.Exists(kept), $"game/art/first-screens/Loader-1280x720.txt should read:\n{(File.Exists(kept) ? File.ReadAllText(kept) : "")}");
        Assert.Equal(shipped.Count, Directory.GetFiles(art, "*.rgba").Length);
    }
}
