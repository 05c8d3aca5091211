namespace TreatmentRoom.Desktop.Tests.Os;

/// <summary>Where each OS's form puts the game's data and art cache, worked out here for every OS from the environment it would see.</summary>
public sealed class UserFoldersTests
{
    private const string App = "treatment-room";
    private const string Home = "/home/kid";
    private const string LocalAppData = @"C:\Users\kid\AppData\Local";

    /// <summary>An environment of these variables, and known folders that answer as .NET does on the OS: the home, and on
    /// Windows the local application data (none when <paramref name="knownLocal"/> is false).</summary>
    private static (Func<string, string?> Environment, Func<Environment.SpecialFolder, string> Known) Machine(
        HostOs os, string? xdg, string? home, bool knownLocal = true, string? profile = null)
    {
        var variables = new Dictionary<string, string?> { ["XDG_DATA_HOME"] = xdg, ["XDG_CACHE_HOME"] = xdg, ["HOME"] = home, ["LOCALAPPDATA"] = LocalAppData };
        return (name => variables.GetValueOrDefault(name), folder => folder switch
        {
            Environment.SpecialFolder.UserProfile => profile ?? "",
            Environment.SpecialFolder.LocalApplicationData when os == HostOs.Windows && knownLocal => LocalAppData,
            _ => "",
        });
    }

    public static TheoryData<HostOs, string?, string?, string?, string> DataHomes => new()
    {
        // os, XDG_DATA_HOME, HOME, the home .NET knows, expected
        { HostOs.Linux, "/xdg", Home, null, "/xdg" },
        { HostOs.Linux, null, Home, null, Path.Combine(Home, ".local", "share") },
        { HostOs.Linux, "", Home, null, Path.Combine(Home, ".local", "share") },
        { HostOs.Linux, "relative/data", Home, null, Path.Combine(Home, ".local", "share") },
        { HostOs.Linux, null, null, "/home/from-passwd", Path.Combine("/home/from-passwd", ".local", "share") },
        { HostOs.Windows, "/xdg", Home, null, LocalAppData },
        { HostOs.MacOS, "/xdg", "/Users/kid", null, Path.Combine("/Users/kid", "Library", "Application Support") },
        { HostOs.MacOS, null, null, "/Users/kid", Path.Combine("/Users/kid", "Library", "Application Support") },
    };

    [Theory]
    [MemberData(nameof(DataHomes))]
    public void The_data_home_is_where_the_os_keeps_application_data(HostOs os, string? xdg, string? home, string? profile, string expected)
    {
        var (environment, known) = Machine(os, xdg, home, profile: profile);

        Assert.Equal(expected, UserFolders.DataHome(os, environment, known));
    }

    [Fact]
    public void Windows_takes_the_local_application_data_from_its_variable_when_the_known_folder_is_missing()
    {
        var (environment, known) = Machine(HostOs.Windows, null, null, knownLocal: false);

        Assert.Equal(LocalAppData, UserFolders.DataHome(HostOs.Windows, environment, known));
        Assert.Equal(Path.Combine(LocalAppData, App, "cache"), UserFolders.Cache(HostOs.Windows, environment, known, App));
    }

    public static TheoryData<HostOs, string?, string?, string?> Caches => new()
    {
        // os, XDG_CACHE_HOME, HOME, expected (null: no cache)
        { HostOs.Linux, "/xdg-cache", Home, Path.Combine("/xdg-cache", App) },
        { HostOs.Linux, null, Home, Path.Combine(Home, ".cache", App) },
        { HostOs.Linux, "relative", Home, Path.Combine(Home, ".cache", App) },
        { HostOs.Linux, null, null, null },
        { HostOs.Windows, "/xdg-cache", null, Path.Combine(LocalAppData, App, "cache") },
        { HostOs.MacOS, "/xdg-cache", "/Users/kid", Path.Combine("/Users/kid", "Library", "Caches", App) },
        { HostOs.MacOS, null, null, null },
    };

    [Theory]
    [MemberData(nameof(Caches))]
    public void The_cache_is_where_the_os_keeps_caches_never_in_roaming_data(HostOs os, string? xdg, string? home, string? expected)
    {
        var (environment, known) = Machine(os, xdg, home);

        Assert.Equal(expected, UserFolders.Cache(os, environment, known, App));
    }

    public static TheoryData<HostOs, string> Help => new()
    {
        { HostOs.Linux, "$XDG_DATA_HOME/treatment-room, else ~/.local/share/treatment-room" },
        { HostOs.Windows, @"%LOCALAPPDATA%\treatment-room" },
        { HostOs.MacOS, "~/Library/Application Support/treatment-room" },
    };

    [Theory]
    [MemberData(nameof(Help))]
    public void The_help_names_the_data_folder_as_the_os_users_know_it(HostOs os, string expected)
    {
        Assert.Equal(expected, UserFolders.DataFolderHelp(os, App));
    }
}
