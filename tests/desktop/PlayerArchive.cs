/*
 * Reads an archive once, in the constructor, as a zip if the path ends in .zip and as a gzipped
 * tar otherwise. The mode of each file goes into Modes, but contents are kept only for names that
 * Wanted accepts, and Bytes serves those from memory after the archive is closed.
 */
using System.Formats.Tar;
using System.IO.Compression;

namespace TreatmentRoom.Desktop.Tests;

/// <summary>A .zip or .tar.gz read in place: the files' paths and Unix modes, and any file's bytes.</summary>
public sealed class PlayerArchive
{
    private readonly Dictionary<string, byte[]> _contents = new(StringComparer.Ordinal);

    public PlayerArchive(string path)
    {
        Path = path;
        if (path.EndsWith(".zip", StringComparison.Ordinal))
        {
            using var zip = ZipFile.OpenRead(path);
            foreach (var entry in zip.Entries)
            {
                if (entry.FullName.EndsWith('/')) continue;
                // The upper 16 bits hold the Unix mode, and the mask keeps its nine permission
                // bits: 0x81ED0000 gives 0x81ED, then 0x1ED, which is octal 755.
                Modes[entry.FullName] = (UnixFileMode)((entry.ExternalAttributes >> 16) & 0x1FF);
                if (Wanted(entry.FullName)) _contents[entry.FullName] = Read(entry.Open(), entry.Length);
            }
        }
        else
        {
            using var file = File.OpenRead(path);
            using var gzip = new GZipStream(file, CompressionMode.Decompress);
            using var tar = new TarReader(gzip);
            while (tar.GetNextEntry() is { } entry)
            {
                if (entry.EntryType is not (TarEntryType.RegularFile or TarEntryType.V7RegularFile)) continue;
                Modes[entry.Name] = entry.Mode;
                // Read at once, because the gzip stream only runs forward and the next
                // GetNextEntry moves past this data.
                if (Wanted(entry.Name)) _contents[entry.Name] = Read(entry.DataStream!, entry.Length);
            }
        }
    }

    public string Path { get; }

    /// <summary>Every file, by its path inside the archive.</summary>
    public Dictionary<string, UnixFileMode> Modes { get; } = new(StringComparer.Ordinal);

    /// <summary>A file's bytes (the small ones the tests read: texts, the plist, the icons, the Windows program).</summary>
    public byte[] Bytes(string path) => _contents.TryGetValue(path, out var bytes) ? bytes
        : throw new KeyNotFoundException($"{path} is not in {Path} (or is not one the tests read).");

    /// <summary>
    /// A name without an extension is accepted; one below a game folder is refused whatever its
    /// extension.
    /// </summary>
    private static bool Wanted(string name) =>
        !name.Contains("/game/", StringComparison.Ordinal)
        && System.IO.Path.GetExtension(name) is ".plist" or ".icns" or ".desktop" or ".png" or ".txt" or ".exe" or ".dylib" or "";

    private static byte[] Read(Stream stream, long length)
    {
        using (stream)
        {
            var bytes = new byte[length];
            stream.ReadExactly(bytes);
            return bytes;
        }
    }
}
