namespace TreatmentRoom.Engine.Tests.Services;

public class DataFolderTests
{
    private static readonly string Home = Path.Combine(Path.GetTempPath(), "data-home");

    public static TheoryData<string?, string> Cases => new()
    {
        // override, expected
        { Path.Combine(Path.GetTempPath(), "srv", "game"), Path.Combine(Path.GetTempPath(), "srv", "game") },
        { null, Path.Combine(Home, "treatment-room") },
        { "", Path.Combine(Home, "treatment-room") },
        { "   ", Path.Combine(Home, "treatment-room") },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_command_lines_folder_wins_else_the_games_folder_in_the_data_home(string? overrideDir, string expected)
    {
        Assert.Equal(expected, DataFolder.Resolve(overrideDir, "treatment-room", Home));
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
