/*
 * Checks how DataFolder.Resolve chooses a data folder from an explicit override, XDG_DATA_HOME and
 * HOME. The table-driven test supplies the variables through a lookup delegate, so its results do
 * not depend on the real environment; the other test leaves the delegate out and relies on the
 * current directory.
 */
namespace TreatmentRoom.Engine.Tests.Services;

public class DataFolderTests
{
    /// <summary>
    /// An override is taken as it stands, while the application name is appended to the other two.
    /// An empty or relative XDG_DATA_HOME counts as unset and falls through to HOME.
    /// </summary>
    public static TheoryData<string?, string?, string?, string> Cases => new()
    {
        // override, XDG_DATA_HOME, HOME, expected
        { "/srv/game", "/xdg", "/home/kid", "/srv/game" },
        { null, "/xdg", "/home/kid", "/xdg/treatment-room" },
        { "", "/xdg", "/home/kid", "/xdg/treatment-room" },
        { null, null, "/home/kid", "/home/kid/.local/share/treatment-room" },
        { null, "", "/home/kid", "/home/kid/.local/share/treatment-room" },
        { null, "relative/data", "/home/kid", "/home/kid/.local/share/treatment-room" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Resolves_override_then_xdg_then_home(string? overrideDir, string? xdg, string? home, string expected)
    {
        var environment = new Dictionary<string, string?> { ["XDG_DATA_HOME"] = xdg, ["HOME"] = home };

        var folder = DataFolder.Resolve(overrideDir, "treatment-room", name => environment.GetValueOrDefault(name));

        Assert.Equal(expected, folder);
    }

    [Fact]
    public void A_relative_override_is_made_absolute_and_nothing_is_created()
    {
        var name = "not-created-" + Guid.NewGuid().ToString("N");

        var folder = DataFolder.Resolve(name, "treatment-room");

        Assert.Equal(Path.Combine(Environment.CurrentDirectory, name), folder);
        Assert.False(Directory.Exists(folder));
    }
}
