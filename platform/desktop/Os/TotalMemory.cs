namespace TreatmentRoom.Desktop;

/// <summary>
/// The machine's total memory for each OS (see <see cref="Engine.SystemPorts.TotalMemoryMB"/>): on Linux the kernel's
/// MemTotal, on Windows and macOS the runtime's figure (the physical memory, or a limit set on the process).
/// </summary>
internal static class TotalMemory
{
    /// <summary>The Linux kernel's memory report.</summary>
    public const string KernelReport = "/proc/meminfo";

    /// <param name="kernelReport">The kernel's memory report (Linux).</param>
    /// <param name="runtimeBytes">The runtime's figure in bytes (Windows, macOS), 0 or less when it has none.</param>
    public static Func<int?> For(HostOs os, string kernelReport, Func<long> runtimeBytes) => os switch
    {
        HostOs.Linux => () => FromKernelReport(kernelReport),
        _ => () => runtimeBytes() is > 0 and var bytes ? (int)Math.Min(bytes >> 20, int.MaxValue) : null,
    };

    /// <summary>The report of the memory available now that the OS keeps as a text file: the kernel's on Linux; the
    /// other OSes keep none.</summary>
    public static string? ReportOf(HostOs os) => os == HostOs.Linux ? KernelReport : null;

    /// <summary>MemTotal of a kernel memory report, in whole MB; throws when the report cannot be read or has no readable figure.</summary>
    public static int FromKernelReport(string path)
    {
        foreach (var line in File.ReadLines(path))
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
        throw new InvalidDataException($"{path} has no readable MemTotal line.");
    }
}
