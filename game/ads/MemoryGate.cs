using System.Globalization;
using System.Text.RegularExpressions;

namespace TreatmentRoom.Game;

/// <summary>
/// The two memory tests of the mediation manager's gates: whether the device's total memory is
/// too small for the SDK at all (decided once per installation and kept in the store), and
/// whether the memory available now, read from the kernel's memory report, is at most a limit.
/// It reads the manager's settings as they are at each test.
/// </summary>
internal sealed partial class MemoryGate
{
    private readonly AdsManager_Applovin _manager;

    public MemoryGate(AdsManager_Applovin manager) => _manager = manager;

    /// <summary>The last MemAvailable figure read from the memory report, in kB (0 until a read succeeds); one for all managers.</summary>
    public static int Available { get; set; }

    // ECMAScript keeps "\d" to the ASCII digits the kernel writes; a run of other digits is no figure. Generated
    // at build time: building the pattern at run time would cost the first load of the scene holding the manager.
    [GeneratedRegex(@"\d+", RegexOptions.ECMAScript | RegexOptions.CultureInvariant)]
    private static partial Regex Digits();

    /// <summary>Whether the device's total memory is at or below <see cref="AdsManager_Applovin.NoApplovinBelowTotalRAM"/>;
    /// the first verdict is stored and answers every later test.</summary>
    public bool IsLowTotalRAM()
    {
        var prefs = _manager.Runtime.Prefs;
        if (prefs.HasKey(StoredKeys.LowTotalRam)) return prefs.GetInt(StoredKeys.LowTotalRam, 0) == 1;
        // No figure is no verdict: stored, an unknown size would keep the SDK unused for good, so nothing is
        // stored and the next run measures again.
        if (_manager.Runtime.Services.Device.SystemMemoryMB is not { } total) return false;
        bool low = _manager.NoApplovinBelowTotalRAM switch
        {
            AdsManager_Applovin.MemoryThreshold._512MB => total <= 512,
            AdsManager_Applovin.MemoryThreshold._1024MB => total <= 1024,
            AdsManager_Applovin.MemoryThreshold._1536MB => total <= 1536,
            AdsManager_Applovin.MemoryThreshold._2048MB => total <= 2048,
            AdsManager_Applovin.MemoryThreshold._3072MB => total <= 3072,
            AdsManager_Applovin.MemoryThreshold._4096MB => total <= 4096,
            _ => false,
        };
        prefs.SetInt(StoredKeys.LowTotalRam, low ? 1 : 0);
        return low;
    }

    /// <summary>Whether the available memory in whole MB is at most <paramref name="threshold"/> (-1: the manager's
    /// <see cref="AdsManager_Applovin.memoryThreshHold"/>); false when the test is switched off or the report cannot be read.</summary>
    public bool IsLowAvailableMemory(int threshold)
    {
        if (_manager.Runtime.App.Platform is "IPhonePlayer" or "OSXEditor") return false;
        if (!_manager.isMemoryThreshold) return false;
        if (threshold == -1) threshold = _manager.memoryThreshHold;
        if (!LoadMemoryInfo(_manager.Runtime.Services.Device.MemoryReportPath)) return false;
        return threshold >= Available / 1024;
    }

    // The report is read whole at every check: available memory moves all the time, so no figure is kept.
    private static bool LoadMemoryInfo(string? memoryReport)
    {
        if (memoryReport is null || !File.Exists(memoryReport)) return false;
        try
        {
            int figure = Available;
            using (var stream = new FileStream(memoryReport, FileMode.Open, FileAccess.Read, FileShare.ReadWrite))
            using (var reader = new StreamReader(stream))
            {
                while (reader.ReadLine() is { } line)
                {
                    var squeezed = line.ToLowerInvariant().Replace(" ", "");
                    if (!squeezed.Contains("memavailable", StringComparison.Ordinal)) continue;
                    var digits = Digits().Match(squeezed);
                    if (!digits.Success) return false;
                    figure = int.Parse(digits.Value, CultureInfo.InvariantCulture);
                }
            }
            // Only a report read to its end without a fault counts, so a torn read leaves the last good figure.
            Available = figure;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or OverflowException or FormatException or NotSupportedException)
        {
            return false;
        }
    }
}
