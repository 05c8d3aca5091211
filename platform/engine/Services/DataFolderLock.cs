namespace TreatmentRoom.Engine;

/// <summary>
/// One game at a time per data folder: a lock file in the folder, held open without sharing for the life of the run.
/// The system lets go of it when the process ends in any way, so a run that was killed never blocks the next one.
/// Two runs on one folder would each keep their own copy of the store and write back over each other's progress.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "running.lock";

    private readonly FileStream? _file;

    private DataFolderLock(FileStream? file, string? problem)
    {
        _file = file;
        Problem = problem;
    }

    /// <summary>Why the folder could not be locked (a folder the game may not write, a full disk), or null when it
    /// is. The run goes on then: a second run on the folder would not be noticed.</summary>
    public string? Problem { get; }

    /// <summary>Locks <paramref name="folder"/>, which exists. Throws <see cref="DataFolderInUseException"/> when
    /// another process holds it; then nothing in the folder was touched.</summary>
    public static DataFolderLock Take(string folder)
    {
        ArgumentNullException.ThrowIfNull(folder);
        var path = Path.Combine(folder, FileName);
        try
        {
            return new DataFolderLock(Open(path, FileMode.OpenOrCreate, FileAccess.ReadWrite), null);
        }
        catch (UnauthorizedAccessException) when (File.Exists(path))
        {
            // A folder or lock file this user may not write: a lock file that is there can still be held.
            try
            {
                return new DataFolderLock(Open(path, FileMode.Open, FileAccess.Read), null);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return Refused(path, e);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            return Refused(path, e);
        }
    }

    public void Dispose() => _file?.Dispose();

    private static FileStream Open(string path, FileMode mode, FileAccess access) =>
        new(path, mode, access, FileShare.None, bufferSize: 1, FileOptions.None);

    private static DataFolderLock Refused(string path, Exception e)
    {
        // A lock file that is there and cannot be opened without sharing is held; a missing or unmakeable one is not.
        if (e is IOException and not (DirectoryNotFoundException or FileNotFoundException or PathTooLongException)
            && File.Exists(path))
            throw new DataFolderInUseException(Path.GetDirectoryName(path)!);
        return new DataFolderLock(null, $"the lock file {path} cannot be made ({e.Message})");
    }
}
