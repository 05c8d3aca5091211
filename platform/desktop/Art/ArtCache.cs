using System.Buffers.Binary;
using Raylib_cs;

namespace TreatmentRoom.Desktop;

/// <summary>
/// Finished rasters of the art in the user's cache folder (where the OS keeps caches), one
/// file per SVG content and pixel size, so a later start shows its first frame without loading
/// Skia or parsing any SVG. A file is named by the hash of the SVG's bytes, so edited art never
/// meets an old raster. Files that are short, foreign or from another format are ignored and
/// rewritten; a cache that cannot be written only costs the next start the rasterising. Only
/// regular files of this user are read, in a folder of this user that is not a link: a FIFO
/// never holds the raster thread, and a link planted there is neither drawn nor written through.
/// </summary>
internal sealed class ArtCache
{
    // Bump when the pixels change for the same SVG and size (rasteriser, edge bleeding, layout).
    private const uint Magic = 0x31415254; // "TRA1" read as little-endian
    private const int HeaderBytes = 16;

    // Above this the oldest files go: a player who resizes the window a lot leaves many sizes behind.
    private const long MaxBytes = 256L << 20;

    // A first screen draws a few dozen rasters; a list longer than this was not written by the game.
    private const int MaxListBytes = 64 * 1024;

    private static readonly TimeSpan LeftBehind = TimeSpan.FromDays(1);

    private readonly string _folder;

    public ArtCache(string folder) => _folder = folder;

    /// <summary>The cache of this user for the application <paramref name="app"/> where <paramref name="os"/> keeps caches,
    /// or null when the OS does not say where that is.</summary>
    public static ArtCache? ForUser(HostOs os, string app) =>
        UserFolders.Cache(os, Environment.GetEnvironmentVariable, Environment.GetFolderPath, app) is { } folder
            ? new ArtCache(Path.Combine(folder, "art"))
            : null;

    /// <summary>
    /// The key of an SVG file's content: the same bytes, the same key, whatever the file is called.
    /// A 64-bit FNV-1a hash and the length: the art is a few hundred files of text that nobody
    /// crafts against the cache, and a cryptographic hash would load OpenSSL before the first frame.
    /// </summary>
    public static string KeyOf(ReadOnlySpan<byte> svg)
    {
        ulong hash = 14695981039346656037;
        foreach (byte x in svg) hash = (hash ^ x) * 1099511628211;
        return $"{hash:x16}-{svg.Length}";
    }

    private string PathOf(string key, int width, int height) => Path.Combine(_folder, $"{key}-{width}x{height}.rgba");

    /// <summary>The cached pixels in raylib-allocated memory (the caller frees them), or 0 when there are none.</summary>
    public nint TryRead(string key, int width, int height)
    {
        long bytes = (long)width * height * 4;
        try
        {
            if (!OwnFile.IsOwnFolder(_folder)) return 0;
            using var file = OwnFile.OpenForReading(PathOf(key, width, height));
            if (file is null || RandomAccess.GetLength(file) != HeaderBytes + bytes) return 0;
            Span<byte> header = stackalloc byte[HeaderBytes];
            if (RandomAccess.Read(file, header, 0) != HeaderBytes
                || BinaryPrimitives.ReadUInt32LittleEndian(header) != Magic
                || BinaryPrimitives.ReadInt32LittleEndian(header[4..]) != width
                || BinaryPrimitives.ReadInt32LittleEndian(header[8..]) != height)
                return 0;
            // Touched on use, so trimming drops what no start has needed for the longest time.
            File.SetLastWriteTimeUtc(file, DateTime.UtcNow);
            nint pixels;
            unsafe { pixels = (nint)Raylib.MemAlloc((uint)bytes); }
            unsafe
            {
                if (RandomAccess.Read(file, new Span<byte>((void*)pixels, (int)bytes), HeaderBytes) == bytes) return pixels;
                Raylib.MemFree((void*)pixels);
            }
            return 0;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return 0;
        }
    }

    /// <summary>Keeps a raster for later starts (see <see cref="CacheFile"/>: never half a file, never through a link).</summary>
    public void Write(string key, int width, int height, nint pixels)
    {
        long bytes = (long)width * height * 4;
        CacheFile.Write(_folder, PathOf(key, width, height), HeaderBytes + bytes, file =>
        {
            Span<byte> header = stackalloc byte[HeaderBytes];
            header.Clear();
            BinaryPrimitives.WriteUInt32LittleEndian(header, Magic);
            BinaryPrimitives.WriteInt32LittleEndian(header[4..], width);
            BinaryPrimitives.WriteInt32LittleEndian(header[8..], height);
            RandomAccess.Write(file, header, 0);
            unsafe { RandomAccess.Write(file, new ReadOnlySpan<byte>((void*)pixels, (int)bytes), HeaderBytes); }
        });
    }

    /// <summary>
    /// The rasters (art, width, height) the first frame of the screen <paramref name="screen"/> drew on an earlier
    /// start, as <see cref="RememberFirstScreen"/> kept them: a start reads them while its window opens, before the
    /// first frame asks. Empty when none are kept or the list is not sound.
    /// </summary>
    public IReadOnlyList<(string Art, int Width, int Height)> FirstScreen(string screen)
    {
        if (ListPath(_folder, "first-", screen) is not { } path) return [];
        try
        {
            if (!OwnFile.IsOwnFolder(_folder)) return [];
            using var file = OwnFile.OpenForReading(path);
            return file is null ? [] : ReadList(file);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { return []; }
    }

    /// <summary>
    /// The rasters the first frame of <paramref name="screen"/> draws as the game ships, listed in the art folder
    /// <paramref name="artFolder"/> (<c>first-screens/SCREEN.txt</c>), for the very first start, whose cache holds no
    /// list yet. Empty where none is shipped or it is not sound.
    /// </summary>
    public static IReadOnlyList<(string Art, int Width, int Height)> ShippedFirstScreen(string artFolder, string screen)
    {
        if (ListPath(Path.Combine(artFolder, "first-screens"), "", screen) is not { } path || !File.Exists(path)) return [];
        try
        {
            using var file = File.OpenHandle(path);
            return ReadList(file);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { return []; }
    }

    /// <summary>Lines of "WIDTH HEIGHT ART"; the whole list is refused for one line that is not one.</summary>
    private static IReadOnlyList<(string Art, int Width, int Height)> ReadList(Microsoft.Win32.SafeHandles.SafeFileHandle file)
    {
        long length = RandomAccess.GetLength(file);
        if (length > MaxListBytes) return [];
        var bytes = new byte[length];
        if (RandomAccess.Read(file, bytes, 0) != bytes.Length) return [];
        var rasters = new List<(string, int, int)>();
        foreach (var line in System.Text.Encoding.UTF8.GetString(bytes).Split('\n', StringSplitOptions.RemoveEmptyEntries))
        {
            var parts = line.TrimEnd('\r').Split(' ', 3);
            if (parts.Length != 3 || !int.TryParse(parts[0], out int w) || !int.TryParse(parts[1], out int h)
                || w is < 1 or > SvgTextures.MaxSide || h is < 1 or > SvgTextures.MaxSide)
                return [];
            rasters.Add((parts[2], w, h));
        }
        return rasters;
    }

    /// <summary>Keeps the rasters the first frame of <paramref name="screen"/> drew, for <see cref="FirstScreen"/>.</summary>
    public void RememberFirstScreen(string screen, IEnumerable<(string Art, int Width, int Height)> rasters)
    {
        if (ListPath(_folder, "first-", screen) is not { } path) return;
        var text = System.Text.Encoding.UTF8.GetBytes(string.Concat(rasters.Select(r => $"{r.Width} {r.Height} {r.Art}\n")));
        if (text.Length > MaxListBytes) return;
        CacheFile.Write(_folder, path, text.Length, file => RandomAccess.Write(file, text, 0));
    }

    // A screen's name goes into a file name: letters, digits, '-' and '_' only.
    private static string? ListPath(string folder, string prefix, string screen) =>
        screen.Length is > 0 and <= 128 && screen.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_')
            ? Path.Combine(folder, $"{prefix}{screen}.txt")
            : null;

    /// <summary>Whether some raster of the SVG with this key is kept, at any size.</summary>
    public bool HasAny(string key)
    {
        try { return OwnFile.IsOwnFolder(_folder) && new DirectoryInfo(_folder).EnumerateFiles(key + "-*.rgba").Any(f => f.LinkTarget is null); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { return false; }
    }

    /// <summary>Removes the least recently used files while the cache is above its limit, and what a write that
    /// died left behind.</summary>
    public void Trim()
    {
        try
        {
            // A linked folder would have the game delete someone else's files.
            if (!OwnFile.IsOwnFolder(_folder)) return;
            // Old enough that no write of a game still running can own it.
            foreach (var left in new DirectoryInfo(_folder).GetFiles("*.tmp"))
                if (DateTime.UtcNow - left.LastWriteTimeUtc > LeftBehind) left.Delete();
            var files = new DirectoryInfo(_folder).GetFiles("*.rgba");
            long total = files.Sum(f => f.Length);
            if (total <= MaxBytes) return;
            foreach (var file in files.OrderBy(f => f.LastWriteTimeUtc))
            {
                if (total <= MaxBytes * 3 / 4) break;
                total -= file.Length;
                file.Delete();
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
    }
}
