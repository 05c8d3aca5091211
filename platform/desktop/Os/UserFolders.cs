namespace TreatmentRoom.Desktop;

/// <summary>
/// Where each OS keeps a user's application data and caches: on Linux the XDG base directories (a variable that is
/// empty or relative is ignored, as they say), on Windows the local (not roaming) application data, on macOS the
/// Library's Application Support and Caches. The environment, the OS's known folders and which folders exist are
/// read through the functions given, so every OS's answer can be worked out on any machine.
/// A home that is unset, relative or missing is no home: a folder made from it would be relative to wherever the
/// game was started, or a stray tree, and the progress kept there would seem to vanish on the next start.
/// </summary>
internal static class UserFolders
{
    /// <summary>The folder the game's data folder is made in, always absolute; null when the OS names none (no home).</summary>
    /// <param name="exists">Whether a folder exists; by default, asked of this machine.</param>
    public static string? DataHome(HostOs os, Func<string, string?> environment, Func<Environment.SpecialFolder, string> knownFolder,
        Func<string, bool>? exists = null)
    {
        exists ??= Directory.Exists;
        return os switch
        {
            HostOs.Windows => LocalAppData(environment, knownFolder, exists),
            HostOs.MacOS => Home(os, environment, knownFolder, exists) is { } home ? Path.Combine(home, "Library", "Application Support") : null,
            _ => Rooted(os, environment("XDG_DATA_HOME"))
                 ?? (Home(os, environment, knownFolder, exists) is { } home ? Path.Combine(home, ".local", "share") : null),
        };
    }

    /// <summary>The cache folder of the application <paramref name="app"/>, or null when the OS does not say where the
    /// user's caches are. On Windows it sits in the application's local data folder, which is the OS's place for both.</summary>
    /// <param name="exists">Whether a folder exists; by default, asked of this machine.</param>
    public static string? Cache(HostOs os, Func<string, string?> environment, Func<Environment.SpecialFolder, string> knownFolder, string app,
        Func<string, bool>? exists = null)
    {
        exists ??= Directory.Exists;
        var home = Home(os, environment, knownFolder, exists);
        return os switch
        {
            HostOs.Windows => LocalAppData(environment, knownFolder, exists) is { } local ? Path.Combine(local, app, "cache") : null,
            HostOs.MacOS => home is null ? null : Path.Combine(home, "Library", "Caches", app),
            _ => Rooted(os, environment("XDG_CACHE_HOME")) is { } xdg ? Path.Combine(xdg, app)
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

    /// <summary>Whether <paramref name="path"/> is absolute in <paramref name="os"/>'s form (a drive or a share on
    /// Windows, a leading slash elsewhere), whatever OS this runs on.</summary>
    public static bool IsAbsolute(HostOs os, string path) => os == HostOs.Windows
        ? (path.Length >= 3 && char.IsAsciiLetter(path[0]) && path[1] == ':' && path[2] is '\\' or '/')
          || (path.Length > 2 && path.StartsWith(@"\\", StringComparison.Ordinal))
        : path.StartsWith('/');

    private static string? Rooted(HostOs os, string? path) => !string.IsNullOrEmpty(path) && IsAbsolute(os, path) ? path : null;

    // Only the XDG variables are taken on trust without looking: the base directories say to create them when missing.
    private static string? Existing(HostOs os, string? path, Func<string, bool> exists) =>
        Rooted(os, path) is { } rooted && exists(rooted) ? rooted : null;

    private static string? Home(HostOs os, Func<string, string?> environment, Func<Environment.SpecialFolder, string> knownFolder,
        Func<string, bool> exists) =>
        Existing(os, environment("HOME"), exists) ?? Existing(os, knownFolder(Environment.SpecialFolder.UserProfile), exists);

    private static string? LocalAppData(Func<string, string?> environment, Func<Environment.SpecialFolder, string> knownFolder,
        Func<string, bool> exists) =>
        Existing(HostOs.Windows, knownFolder(Environment.SpecialFolder.LocalApplicationData), exists)
        ?? Existing(HostOs.Windows, environment("LOCALAPPDATA"), exists);
}
