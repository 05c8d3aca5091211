using System.Runtime.InteropServices;

namespace TreatmentRoom.Desktop;

/// <summary>
/// glibc's malloc gives a large block (an image, a glyph atlas, a texture in a software GL driver)
/// a map of its own, returned to the system when the block is freed; but each such free raises
/// the size from which it does so, up to 32 MiB. After the first atlas or raster is freed, every
/// later one comes from the ordinary heap, whose freed middle stays resident. Opening the window
/// frees several such blocks, so the threshold is fixed before it opens: about 2 MiB less at the
/// first frame than leaving it to glibc, and no map calls in steady frames (they allocate no large
/// blocks). At 512 KiB rather than glibc's first 128 KiB: the software GL driver and its compiler
/// allocate many blocks between the two while the window opens, and mapping each afresh cost about
/// 7 % of start-up's CPU and wall time for 0.3 MiB; at 4 MiB the images stayed in the heap (+6 MiB).
/// </summary>
internal static partial class NativeHeap
{
    private const int MmapThreshold = -3;
    private const int Threshold = 512 * 1024;

    public static void KeepLargeBlocksApart()
    {
        if (!OperatingSystem.IsLinux()) return;
        // A C library without the call keeps its own policy; nothing depends on this.
        try { MallOpt(MmapThreshold, Threshold); }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException) { }
    }

    [LibraryImport("libc", EntryPoint = "mallopt")]
    private static partial int MallOpt(int parameter, int value);
}
