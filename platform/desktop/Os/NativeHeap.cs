using System.Runtime.InteropServices;

namespace TreatmentRoom.Desktop;

/// <summary>
/// glibc's malloc gives a large block (an image, a glyph atlas, a texture in a software GL driver)
/// a map of its own, returned to the system when the block is freed; but each such free raises
/// the size from which it does so, up to 32 MiB. After the first atlas or raster is freed, every
/// later one comes from the ordinary heap, whose freed middle stays resident. Opening the window
/// frees several such blocks, so the threshold is fixed at its first value before it opens: about
/// 7 MiB less at the first frame, and no map calls in steady frames (they allocate no large blocks).
/// </summary>
internal static partial class NativeHeap
{
    private const int MmapThreshold = -3;
    private const int DefaultThreshold = 128 * 1024;

    public static void KeepLargeBlocksApart()
    {
        if (!OperatingSystem.IsLinux()) return;
        // A C library without the call keeps its own policy; nothing depends on this.
        try { MallOpt(MmapThreshold, DefaultThreshold); }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException) { }
    }

    [LibraryImport("libc", EntryPoint = "mallopt")]
    private static partial int MallOpt(int parameter, int value);
}
