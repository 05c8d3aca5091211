namespace TreatmentRoom.Engine.Tests.Services;

public class DataFolderTests
{
    private static readonly string Home = Path.Combine(Path.GetTempPath(), "data-home");

    private static readonly string Elsewhere = Path.Combine(Path.GetTempPath(), "srv", "game");

    public static TheoryData<string?, string?, string?> Cases => new()
    {
        // override, data home, expected (null: no data folder, the run keeps everything in memory)
        { Elsewhere, Home, Elsewhere },
        { null, Home, Path.Combine(Home, "treatment-room") },
        { "", Home, Path.Combine(Home, "treatment-room") },
        { "   ", Home, Path.Combine(Home, "treatment-room") },
        { Elsewhere, null, Elsewhere },
        { null, null, null },
        { null, "", null },
        // A home the OS gave as a relative path would put the progress wherever the game was started from.
        { null, Path.Combine(".local", "share"), null },
        { null, "share", null },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_command_lines_folder_wins_else_the_games_folder_in_an_absolute_data_home(string? overrideDir, string? dataHome, string? expected)
    {
        Assert.Equal(expected, DataFolder.Resolve(overrideDir, "treatment-room", dataHome));
    }

    [Fact]
    public void A_relative_override_is_made_absolute_and_nothing_is_created()
    {
        var name = "not-created-" + Guid.NewGuid().ToString("N");

        var folder = DataFolder.Resolve(name, "treatment-room", Home);

        Assert.Equal(Path.Combine(Environment.CurrentDirectory, name), folder);
        Assert.False(Directory.Exists(folder));
    }
}
