namespace TreatmentRoom.Engine;

/// <summary>A file that lines are appended to and that moves itself aside once it passes a size: the file becomes
/// name.1, name.1 becomes name.2 and so on, and the oldest beyond <see cref="Kept"/> is dropped. A long run (a
/// soak, a random-input test, a game left open for days) so never fills the disk with its log.</summary>
internal sealed class RotatingFile : IDisposable
{
    /// <summary>How many earlier files are kept beside the current one.</summary>
    public const int Kept = 3;

    private readonly string _path;
    private readonly long _limit;
    private FileStream? _stream;

    public RotatingFile(string path, long limitBytes)
    {
        _path = path;
        _limit = limitBytes;
    }

    /// <summary>Appends <paramref name="bytes"/> and hands them to the system, first moving the file aside when
    /// they would take it past the limit. Throws what the file system throws.</summary>
    public void Append(ReadOnlySpan<byte> bytes)
    {
        if (_stream == null)
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(_path))!);
            _stream = Open();
        }
        if (_stream.Length > 0 && _stream.Length + bytes.Length > _limit)
        {
            _stream.Dispose();
            _stream = null;
            Rotate();
            _stream = Open();
        }
        _stream.Write(bytes);
        // No fsync, which would cost a disk round trip; a crash right after still leaves the bytes to the system.
        _stream.Flush();
    }

    public void Dispose()
    {
        try
        {
            _stream?.Dispose();
        }
        catch (IOException)
        {
            // Everything was flushed as it was written.
        }
        _stream = null;
    }

    private FileStream Open() => new(_path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);

    private void Rotate()
    {
        File.Delete($"{_path}.{Kept}");
        for (var n = Kept - 1; n >= 1; n--)
        {
            if (File.Exists($"{_path}.{n}"))
                File.Move($"{_path}.{n}", $"{_path}.{n + 1}", overwrite: true);
        }
        File.Move(_path, _path + ".1", overwrite: true);
    }
}
