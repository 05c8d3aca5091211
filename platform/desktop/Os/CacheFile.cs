using Microsoft.Win32.SafeHandles;

namespace TreatmentRoom.Desktop;

/// <summary>
/// Writing a file of a cache the game keeps for later starts (rasters, glyph atlases): written to a
/// temporary name and renamed, so a crash never leaves half a file under a real name. The
/// temporary name is random and made only if nothing is there, so nothing planted under it is
/// written through; the rename replaces an entry, never what a link there points to. Only into a
/// folder of this user that is not a link. A cache that cannot be written only costs a later start
/// the work again, so failures are quiet.
/// </summary>
internal static class CacheFile
{
    /// <summary>Writes <paramref name="length"/> bytes at <paramref name="path"/> in <paramref name="folder"/> through
    /// <paramref name="write"/>, which is given the open file.</summary>
    public static void Write(string folder, string path, long length, Action<SafeFileHandle> write)
    {
        // The OS's random bytes, without loading a cryptography library for a name.
        var temporary = $"{path}.{Path.GetRandomFileName()}.tmp";
        bool made = false;
        try
        {
            Directory.CreateDirectory(folder);
            if (!OwnFile.IsOwnFolder(folder)) return;
            using (var file = File.OpenHandle(temporary, FileMode.CreateNew, FileAccess.Write, FileShare.None, FileOptions.None, length))
            {
                made = true;
                write(file);
            }
            File.Move(temporary, path, overwrite: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            if (!made) return;
            try { File.Delete(temporary); }
            catch (Exception again) when (again is IOException or UnauthorizedAccessException) { }
        }
    }
}
