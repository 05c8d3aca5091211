namespace TreatmentRoom.Engine;

/// <summary>Where the game keeps its files: preferences, log, analytics.</summary>
public static class DataFolder
{
    /// <summary>The command line's folder if given, else the XDG data home's <paramref name="appFolder"/> folder.
    /// Only computes the path; creating the folder is up to the caller.</summary>
    public static string Resolve(string? overrideDir, string appFolder) => Resolve(overrideDir, appFolder, Environment.GetEnvironmentVariable);

    /// <summary>Same as <see cref="Resolve(string?, string)"/>, reading the environment through <paramref name="environment"/>.</summary>
    public static string Resolve(string? overrideDir, string appFolder, Func<string, string?> environment)
    {
        if (!string.IsNullOrWhiteSpace(overrideDir))
            return Path.GetFullPath(overrideDir);

        // The XDG base-directory rules say an empty or relative value must be ignored.
        var xdg = environment("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg))
            return Path.Combine(xdg, appFolder);

        var home = environment("HOME");
        if (string.IsNullOrEmpty(home))
            home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return Path.Combine(home, ".local", "share", appFolder);
    }
}
