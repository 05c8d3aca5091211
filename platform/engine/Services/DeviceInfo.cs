namespace TreatmentRoom.Engine;

/// <summary>Facts about the machine the game asks for, from the host's ports for this OS.</summary>
public sealed class DeviceInfo
{
    private readonly DebugLog _log;
    private readonly Func<int?> _totalMemoryMB;
    private bool _measured;
    private int? _systemMemoryMB;

    /// <param name="totalMemoryMB">Measures the total memory (see <see cref="SystemPorts.TotalMemoryMB"/>).</param>
    /// <param name="memoryReport">The OS's report of the memory available now, or null where it keeps none.</param>
    public DeviceInfo(DebugLog log, Func<int?> totalMemoryMB, string? memoryReport)
    {
        ArgumentNullException.ThrowIfNull(log);
        ArgumentNullException.ThrowIfNull(totalMemoryMB);
        _log = log;
        _totalMemoryMB = totalMemoryMB;
        MemoryReportPath = memoryReport;
    }

    /// <summary>The OS's memory report as a text file, for those that read it in full themselves each time they need a
    /// fresh figure; null where there is none.</summary>
    public string? MemoryReportPath { get; }

    /// <summary>Total memory in MB, measured once; null, with one warning, when it is unknown. Unknown is not small:
    /// nothing may take it for a low figure.</summary>
    public int? SystemMemoryMB
    {
        get
        {
            if (!_measured)
            {
                _systemMemoryMB = Measure();
                _measured = true;
            }
            return _systemMemoryMB;
        }
    }

    private int? Measure()
    {
        try
        {
            if (_totalMemoryMB() is { } figure && figure >= 0)
                return figure;
            _log.Warning("Total memory is unknown: the system gives no figure.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or NotSupportedException)
        {
            _log.Warning($"Total memory is unknown: {e.Message}");
        }
        return null;
    }
}
