namespace TreatmentRoom.Engine;

/// <summary>Another run of the game holds the data folder (<see cref="DataFolderLock"/>); this run must not start.</summary>
public sealed class DataFolderInUseException(string folder)
    : Exception($"Another run of the game is using the data folder {folder}.")
{
    /// <summary>The data folder, as an absolute path.</summary>
    public string Folder { get; } = folder;

    /// <summary>The one line that tells the player: "<paramref name="title"/> is already running with this data folder (DIR)."</summary>
    public string Line(string title) => $"{title} is already running with this data folder ({Folder}).";
}
