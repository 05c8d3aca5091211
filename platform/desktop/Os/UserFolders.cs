namespace TreatmentRoom.Desktop;

/// <summary>
/// Where each OS keeps a user's application data and caches: on Linux the XDG base directories (a variable that is
/// empty or relative is ignored, as they say), on Windows the local (not roaming) application data, on macOS the
/// Library's Application Support and Caches. The environment and the OS's known folders are read through the
/// functions given, so every OS's answer can be worked out on any machine.
/// </summary>
internal static class UserFolders
{
    /// <summary>The folder the game's data folder is made in.</summary>
    public static string DataHome(HostOs os, Func<string, string?> environment, Func<Environment.SpecialFolder, string> knownFolder) => os switch
    {
        HostOs.Windows => LocalAppData(environment, knownFolder) ?? "",
        HostOs.MacOS => Path.Combine(Home(environment, knownFolder) ?? "", "Library", "Application Support"),
        _ => Rooted(environment("XDG_DATA_HOME")) ?? Path.Combine(Home(environment, knownFolder) ?? "", ".local", "share"),
    };

    /// <summary>The cache folder of the application <paramref name="app"/>, or null when the OS does not say where the
    /// user's caches are. On Windows it sits in the application's local data folder, which is the OS's place for both.</summary>
    public static string? Cache(HostOs os, Func<string, string?> environment, Func<Environment.SpecialFolder, string> knownFolder, string app)
    {
        var home = Home(environment, knownFolder);
        return os switch
        {
            HostOs.Windows => LocalAppData(environment, knownFolder) is { } local ? Path.Combine(local, app, "cache") : null,
            HostOs.MacOS => home is null ? null : Path.Combine(home, "Library", "Caches", app),
            _ => Rooted(environment("XDG_CACHE_HOME")) is { } xdg ? Path.Combine(xdg, app)
                : home is null ? null : Path.Combine(home, ".cache", app),
        };
    }

    /// <summary>The data folder of <paramref name="app"/> as the command line's help names it for the OS's users.</summary>
    public static string DataFolderHelp(HostOs os, string app) => os switch
    {
        HostOs.Windows => $@"%LOCALAPPDATA%\{app}",
        HostOs.MacOS => $"~/Library/Application Support/{app}",
        _ => $"$XDG_DATA_HOME/{app}, else ~/.local/share/{app}",
    };

    private static string? Rooted(string? path) => !string.IsNullOrEmpty(path) && Path.IsPathRooted(path) ? path : null;

    private static string? Home(Func<string, string?> environment, Func<Environment.SpecialFolder, string> knownFolder) =>
        NonEmpty(environment("HOME")) ?? NonEmpty(knownFolder(Environment.SpecialFolder.UserProfile));

    private static string? LocalAppData(Func<string, string?> environment, Func<Environment.SpecialFolder, string> knownFolder) =>
        NonEmpty(knownFolder(Environment.SpecialFolder.LocalApplicationData)) ?? NonEmpty(environment("LOCALAPPDATA"));

    private static string? NonEmpty(string? text) => string.IsNullOrEmpty(text) ? null : text;
}
