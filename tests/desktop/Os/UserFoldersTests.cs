/*
 * Checks which folders UserFolders chooses for data and cache on Linux, Windows and macOS,
 * whatever machine runs the tests. That works because it reads nothing by itself: Machine builds
 * the three functions it is given, for environment variables, .NET's known folders and whether a
 * folder exists. Each table row sets those inputs and the expected path, where null means that
 * there is no usable folder. Expected paths are built with Path.Combine, so they use the separator
 * of the running machine.
 */
namespace TreatmentRoom.Desktop.Tests.Os;

/// <summary>Where each OS's form puts the game's data and art cache, worked out here for every OS from the environment it would see.</summary>
public sealed class UserFoldersTests
{
    private const string App = "treatment-room";
    private const string Home = "/home/kid";
    private const string LocalAppData = @"C:\Users\kid\AppData\Local";

    // The folders this machine has; a home or data folder named anywhere else is missing.
    private static readonly string[] Present = [Home, "/home/from-passwd", "/Users/kid", LocalAppData, @"D:\Local"];

    /// <summary>An environment of these variables, known folders that answer as .NET does on the OS (the home, and on
    /// Windows the local application data: none when <paramref name="knownLocal"/> is false), and which folders exist.</summary>
    private static (Func<string, string?> Environment, Func<Environment.SpecialFolder, string> Known, Func<string, bool> Exists) Machine(
        HostOs os, string? xdg, string? home, bool knownLocal = true, string? profile = null, string? localVariable = LocalAppData)
    {
        // One xdg value fills both XDG variables, so the same helper serves the data tests and the
        // cache tests.
        var variables = new Dictionary<string, string?> { ["XDG_DATA_HOME"] = xdg, ["XDG_CACHE_HOME"] = xdg, ["HOME"] = home, ["LOCALAPPDATA"] = localVariable };
        // An unset variable reads as null but an unknown folder as an empty string, and
        // UserFolders has to take both as missing. Existence is an exact match against Present, so
        // a path counts only when spelled as it is there.
        return (name => variables.GetValueOrDefault(name), folder => folder switch
        {
            Environment.SpecialFolder.UserProfile => profile ?? "",
            Environment.SpecialFolder.LocalApplicationData when os == HostOs.Windows && knownLocal => LocalAppData,
            _ => "",
        }, Present.Contains);
    }

    /// <summary>
    /// On Linux an absolute XDG_DATA_HOME wins and need not exist: /xdg is not in Present. An empty
    /// or relative one is passed over for the home. HOME must be absolute and present, or the home
    /// .NET knows is tried: /home/gone gives way to /home/from-passwd. Windows and macOS ignore the
    /// XDG variable.
    /// </summary>
    public static TheoryData<HostOs, string?, string?, string?, string?> DataHomes => new()
    {
        // os, XDG_DATA_HOME, HOME, the home .NET knows, expected (null: the OS names no data home)
        { HostOs.Linux, "/xdg", Home, null, "/xdg" },
        { HostOs.Linux, null, Home, null, Path.Combine(Home, ".local", "share") },
        { HostOs.Linux, "", Home, null, Path.Combine(Home, ".local", "share") },
        { HostOs.Linux, "relative/data", Home, null, Path.Combine(Home, ".local", "share") },
        { HostOs.Linux, null, null, "/home/from-passwd", Path.Combine("/home/from-passwd", ".local", "share") },
        // No home, or one that is relative or missing, is no home: never a folder relative to where the game started.
        { HostOs.Linux, null, null, null, null },
        { HostOs.Linux, null, "", null, null },
        { HostOs.Linux, null, "kid", null, null },
        { HostOs.Linux, null, "/home/gone", null, null },
        { HostOs.Linux, null, "/home/gone", "/home/from-passwd", Path.Combine("/home/from-passwd", ".local", "share") },
        { HostOs.Linux, "/xdg", null, null, "/xdg" },
        { HostOs.Windows, "/xdg", Home, null, LocalAppData },
        { HostOs.MacOS, "/xdg", "/Users/kid", null, Path.Combine("/Users/kid", "Library", "Application Support") },
        { HostOs.MacOS, null, null, "/Users/kid", Path.Combine("/Users/kid", "Library", "Application Support") },
        { HostOs.MacOS, "/xdg", null, null, null },
        { HostOs.MacOS, null, "Users/kid", null, null },
        { HostOs.MacOS, null, "/Users/gone", null, null },
    };

    [Theory]
    [MemberData(nameof(DataHomes))]
    public void The_data_home_is_where_the_os_keeps_application_data(HostOs os, string? xdg, string? home, string? profile, string? expected)
    {
        var (environment, known, exists) = Machine(os, xdg, home, profile: profile);

        Assert.Equal(expected, UserFolders.DataHome(os, environment, known, exists));
    }

    /// <summary>
    /// The variable has to pass the same tests as a home. C:AppData has a drive but no root, so it
    /// depends on that drive's current folder and is refused. E:\Gone is absolute but not in
    /// Present.
    /// </summary>
    public static TheoryData<string?, string?> WindowsLocalData => new()
    {
        // LOCALAPPDATA when the known folder is missing, expected (null: no data home)
        { LocalAppData, LocalAppData },
        { @"D:\Local", @"D:\Local" },
        { null, null },
        { "", null },
        { @"AppData\Local", null },
        { @"C:AppData", null },
        { @"E:\Gone", null },
    };

    [Theory]
    [MemberData(nameof(WindowsLocalData))]
    public void Windows_takes_the_local_application_data_from_its_variable_when_the_known_folder_is_missing(string? variable, string? expected)
    {
        // With knownLocal false the known folder answers an empty string, which leaves the
        // variable to decide.
        var (environment, known, exists) = Machine(HostOs.Windows, null, null, knownLocal: false, localVariable: variable);

        Assert.Equal(expected, UserFolders.DataHome(HostOs.Windows, environment, known, exists));
        // The cache lies under the same local data folder, so a refused variable leaves the game
        // without either.
        Assert.Equal(expected is null ? null : Path.Combine(expected, App, "cache"), UserFolders.Cache(HostOs.Windows, environment, known, App, exists));
    }

    /// <summary>
    /// On Windows a path needs a drive with a root, or a server share. C:Users and \Users both lean
    /// on the current folder or drive, so they are relative. Forward slashes and a small drive
    /// letter are accepted. The tilde is expanded by a shell, not by the file system, so ~/kid is
    /// relative too.
    /// </summary>
    public static TheoryData<HostOs, string, bool> Paths => new()
    {
        { HostOs.Windows, @"C:\Users\kid", true },
        { HostOs.Windows, "c:/Users/kid", true },
        { HostOs.Windows, @"\\server\share", true },
        { HostOs.Windows, @"C:Users", false },
        { HostOs.Windows, @"\Users", false },
        { HostOs.Windows, "/home/kid", false },
        { HostOs.Windows, "Users", false },
        { HostOs.Linux, "/home/kid", true },
        { HostOs.Linux, @"C:\Users\kid", false },
        { HostOs.Linux, "home/kid", false },
        { HostOs.MacOS, "/Users/kid", true },
        { HostOs.MacOS, "~/kid", false },
    };

    [Theory]
    [MemberData(nameof(Paths))]
    public void A_path_is_absolute_in_the_form_of_its_os_whatever_os_asks(HostOs os, string path, bool absolute)
    {
        // The OS is an argument because .NET's own path checks follow the running machine: on
        // Linux they would call C:\Users\kid relative.
        Assert.Equal(absolute, UserFolders.IsAbsolute(os, path));
    }

    /// <summary>
    /// The order on Linux is that of the data home: an absolute XDG_CACHE_HOME, then .cache under a
    /// home that exists, then nothing. Windows needs no home, and its extra cache folder keeps
    /// these files apart from the data in the same application folder.
    /// </summary>
    public static TheoryData<HostOs, string?, string?, string?> Caches => new()
    {
        // os, XDG_CACHE_HOME, HOME, expected (null: no cache)
        { HostOs.Linux, "/xdg-cache", Home, Path.Combine("/xdg-cache", App) },
        { HostOs.Linux, null, Home, Path.Combine(Home, ".cache", App) },
        { HostOs.Linux, "relative", Home, Path.Combine(Home, ".cache", App) },
        { HostOs.Linux, null, null, null },
        { HostOs.Linux, null, "kid", null },
        { HostOs.Linux, null, "/home/gone", null },
        { HostOs.Windows, "/xdg-cache", null, Path.Combine(LocalAppData, App, "cache") },
        { HostOs.MacOS, "/xdg-cache", "/Users/kid", Path.Combine("/Users/kid", "Library", "Caches", App) },
        { HostOs.MacOS, null, null, null },
        { HostOs.MacOS, null, "Users/kid", null },
    };

    [Theory]
    [MemberData(nameof(Caches))]
    public void The_cache_is_where_the_os_keeps_caches_never_in_roaming_data(HostOs os, string? xdg, string? home, string? expected)
    {
        // No profile is passed, so the home .NET knows is empty and HOME alone decides.
        var (environment, known, exists) = Machine(os, xdg, home);

        Assert.Equal(expected, UserFolders.Cache(os, environment, known, App, exists));
    }

    /// <summary>
    /// These texts are for reading: variables and the tilde stay unexpanded, so no environment is
    /// passed in.
    /// </summary>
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
