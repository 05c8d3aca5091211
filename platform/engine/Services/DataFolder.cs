namespace TreatmentRoom.Engine;

/// <summary>Where the game keeps its files: preferences, log, analytics.</summary>
public static class DataFolder
{
    /// <summary>Said, as an error, by a run that has no data folder: it plays, but keeps nothing.</summary>
    public const string NoneKnown = "There is no data folder: the system names no home folder for this user's data. " +
                                    "Progress is kept in memory only and is gone when the game ends; choose a folder " +
                                    "for it on the command line (--data-dir).";

    /// <summary>The command line's folder if given, made absolute, else the <paramref name="appFolder"/> folder in the
    /// OS's data home (<see cref="SystemPorts.DataHome"/>); null when there is neither, or the data home is not an
    /// absolute path: a folder relative to wherever the game was started from would lose the progress on the next
    /// start from elsewhere. Only computes the path; creating the folder is up to the caller.</summary>
    public static string? Resolve(string? overrideDir, string appFolder, string? dataHome)
    {
        ArgumentNullException.ThrowIfNull(appFolder);
        if (!string.IsNullOrWhiteSpace(overrideDir))
            return Path.GetFullPath(overrideDir);
        if (string.IsNullOrEmpty(dataHome) || !Path.IsPathFullyQualified(dataHome))
            return null;
        return Path.Combine(dataHome, appFolder);
    }
}
