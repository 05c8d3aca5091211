namespace TreatmentRoom.Engine;

/// <summary>Facts about the machine the game asks for.</summary>
public sealed class DeviceInfo
{
    private readonly DebugLog _log;
    private readonly string _meminfoPath;
    private int? _systemMemoryMB;

    public DeviceInfo(DebugLog log)
        : this(log, "/proc/meminfo")
    {
    }

    /// <summary>Reads the memory report from <paramref name="meminfoPath"/> instead of the kernel's.</summary>
    public DeviceInfo(DebugLog log, string meminfoPath)
    {
        ArgumentNullException.ThrowIfNull(log);
        ArgumentNullException.ThrowIfNull(meminfoPath);
        _log = log;
        _meminfoPath = meminfoPath;
    }

    /// <summary>A device of <paramref name="systemMemoryMB"/> total memory whose memory report is <paramref name="meminfoPath"/>:
    /// tests that play a small phone, or one whose report is missing or odd.</summary>
    public DeviceInfo(DebugLog log, string meminfoPath, int systemMemoryMB)
        : this(log, meminfoPath)
    {
        _systemMemoryMB = systemMemoryMB;
    }

    /// <summary>The kernel's memory report as a text file ("/proc/meminfo" unless a test names another), for those
    /// that read it in full themselves, each time they need a fresh figure.</summary>
    public string MemoryReportPath => _meminfoPath;

    /// <summary>Total memory in MB (MemTotal of the memory report), read once; 0 with one warning when unreadable.</summary>
    public int SystemMemoryMB => _systemMemoryMB ??= ReadMemTotalMB();

    private int ReadMemTotalMB()
    {
        try
        {
            foreach (var line in File.ReadLines(_meminfoPath))
            {
                if (!line.StartsWith("MemTotal:", StringComparison.Ordinal))
                    continue;
                var digits = line.AsSpan("MemTotal:".Length).Trim();
                var end = 0;
                while (end < digits.Length && char.IsAsciiDigit(digits[end]))
                    end++;
                if (end > 0 && long.TryParse(digits[..end], out var kilobytes))
                    return (int)Math.Min(kilobytes / 1024, int.MaxValue);
                break;
            }
            _log.Warning($"Total memory is unknown: {_meminfoPath} has no readable MemTotal line.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            _log.Warning($"Total memory is unknown: {_meminfoPath} cannot be read ({e.Message}).");
        }
        return 0;
    }
}
