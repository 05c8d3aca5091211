namespace TreatmentRoom.Engine;

/// <summary>Where the game keeps its files: preferences, log, analytics.</summary>
public static class DataFolder
{
    /// <summary>The command line's folder if given, else the <paramref name="appFolder"/> folder in the OS's data home
    /// (<see cref="SystemPorts.DataHome"/>). Only computes the path; creating the folder is up to the caller.</summary>
    public static string Resolve(string? overrideDir, string appFolder, string dataHome)
    {
        ArgumentNullException.ThrowIfNull(appFolder);
        ArgumentNullException.ThrowIfNull(dataHome);
        if (!string.IsNullOrWhiteSpace(overrideDir))
            return Path.GetFullPath(overrideDir);
        return Path.Combine(dataHome, appFolder);
    }
}
