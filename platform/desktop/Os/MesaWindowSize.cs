using System.Runtime.InteropServices;

namespace TreatmentRoom.Desktop;

/// <summary>
/// Mesa's software driver (the GL of a machine without a graphics driver, and of Xvfb) asks the window's size once
/// a frame through Xlib's <c>XGetGeometry</c> and uses the sizes it gets even when the request failed, which it does
/// once another program has destroyed the window: those are whatever its stack held, and the rasterizer then
/// draws into buffers of that size and crashes the process. Its call is sent here instead, on Linux, where a failed
/// request answers with the last size the window had: the frame is drawn into the buffers the driver already has,
/// the request's BadDrawable reaches <see cref="X11Errors"/>, and the run ends as a close.
/// </summary>
internal static unsafe class MesaWindowSize
{
    private const int RtldNoload = 4, RtldNow = 2, RtldDiLinkmap = 2;
    private const long DtNull = 0, DtPltRelSz = 2, DtStrTab = 5, DtSymTab = 6, DtJmpRel = 23;
    private const int ProtRead = 1, ProtWrite = 2;

    private static delegate* unmanaged<nint, nuint, nuint*, int*, int*, uint*, uint*, uint*, uint*, int> _getGeometry;
    private static uint _lastWidth = 1, _lastHeight = 1;

    /// <summary>True once the driver's size queries come here; false without Mesa's GLX loaded, or when its import
    /// table does not look as expected (a later Mesa that asks through xcb and checks the answer).</summary>
    public static bool Guarded { get; private set; }

    /// <summary>The window's size as the driver last asked it, which its buffers have; null where its queries do not come here.</summary>
    public static (int Width, int Height)? DriverSize => Guarded ? ((int)_lastWidth, (int)_lastHeight) : null;

    /// <summary>Takes over the driver's size queries; call after the window (and with it the GL driver) is open.</summary>
    public static void Guard()
    {
        if (Guarded || !OperatingSystem.IsLinux() || RuntimeInformation.ProcessArchitecture != Architecture.X64) return;
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11) || !NativeLibrary.TryGetExport(x11, "XGetGeometry", out var real)
            || !NativeLibrary.TryLoad("libc.so.6", out var libc)) return;
        var dlopen = (delegate* unmanaged<byte*, int, nint>)NativeLibrary.GetExport(libc, "dlopen");
        var dlinfo = (delegate* unmanaged<nint, int, void*, int>)NativeLibrary.GetExport(libc, "dlinfo");
        nint driver;
        // Only a driver already loaded for the window: asking here must not load one.
        fixed (byte* name = "libGLX_mesa.so.0\0"u8) driver = dlopen(name, RtldNoload | RtldNow);
        LinkMap* map;
        if (driver == 0 || dlinfo(driver, RtldDiLinkmap, &map) != 0) return;
        var slot = Slot(map, "XGetGeometry"u8);
        if (slot == null) return;
        _getGeometry = (delegate* unmanaged<nint, nuint, nuint*, int*, int*, uint*, uint*, uint*, uint*, int>)real;
        if (!Write(libc, slot, (nint)(delegate* unmanaged<nint, nuint, nuint*, int*, int*, uint*, uint*, uint*, uint*, int>)&GetGeometry))
            return;
        Guarded = true;
    }

    /// <summary>The driver's import-table entry for <paramref name="symbol"/>, found through its dynamic section.</summary>
    private static nint* Slot(LinkMap* map, ReadOnlySpan<byte> symbol)
    {
        nint rel = 0, symbols = 0, strings = 0;
        long relSize = 0;
        for (var dyn = map->Dynamic; dyn->Tag != DtNull; dyn++)
        {
            switch (dyn->Tag)
            {
                case DtJmpRel: rel = Address(map, dyn->Value); break;
                case DtPltRelSz: relSize = (long)dyn->Value; break;
                case DtSymTab: symbols = Address(map, dyn->Value); break;
                case DtStrTab: strings = Address(map, dyn->Value); break;
            }
        }
        if (rel == 0 || symbols == 0 || strings == 0 || relSize <= 0) return null;
        for (var r = (Rela*)rel; (nint)r < rel + relSize; r++)
        {
            var sym = (Sym*)symbols + (long)(r->Info >> 32);
            var name = MemoryMarshal.CreateReadOnlySpanFromNullTerminated((byte*)strings + sym->Name);
            if (name.SequenceEqual(symbol)) return (nint*)(map->Base + (nint)r->Offset);
        }
        return null;
    }

    // The loader rewrites most addresses in a dynamic section as it maps the library; some keep the file's.
    private static nint Address(LinkMap* map, ulong value) => (nint)value < map->Base ? map->Base + (nint)value : (nint)value;

    private static bool Write(nint libc, nint* slot, nint value)
    {
        var mprotect = (delegate* unmanaged<nint, nuint, int, int>)NativeLibrary.GetExport(libc, "mprotect");
        nint page = (nint)slot & ~(nint)(Environment.SystemPageSize - 1);
        // The entry may sit in the part the loader made read-only after binding; it is made so again afterwards.
        bool readOnly = IsReadOnly((nint)slot);
        if (readOnly && mprotect(page, (nuint)Environment.SystemPageSize, ProtRead | ProtWrite) != 0) return false;
        *slot = value;
        if (readOnly) mprotect(page, (nuint)Environment.SystemPageSize, ProtRead);
        return true;
    }

    private static bool IsReadOnly(nint address)
    {
        foreach (var line in File.ReadLines("/proc/self/maps"))
        {
            int dash = line.IndexOf('-'), space = line.IndexOf(' ');
            if (dash < 0 || space < dash) continue;
            var from = nint.Parse(line.AsSpan(0, dash), System.Globalization.NumberStyles.HexNumber);
            var to = nint.Parse(line.AsSpan(dash + 1, space - dash - 1), System.Globalization.NumberStyles.HexNumber);
            if (address >= from && address < to) return line[space + 2] != 'w';
        }
        return false;
    }

    [UnmanagedCallersOnly]
    private static int GetGeometry(nint display, nuint drawable, nuint* root, int* x, int* y, uint* width, uint* height,
        uint* border, uint* depth)
    {
        int ok = _getGeometry(display, drawable, root, x, y, width, height, border, depth);
        if (ok != 0)
        {
            _lastWidth = *width;
            _lastHeight = *height;
            return ok;
        }
        *root = 0;
        *x = *y = 0;
        *width = _lastWidth;
        *height = _lastHeight;
        *border = 0;
        *depth = 0;
        return ok;
    }

    /// <summary>The start of glibc's <c>struct link_map</c>.</summary>
    [StructLayout(LayoutKind.Sequential)]
    private struct LinkMap
    {
        public nint Base;
        public nint Name;
        public Dyn* Dynamic;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct Dyn
    {
        public long Tag;
        public ulong Value;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct Rela
    {
        public ulong Offset;
        public ulong Info;
        public long Addend;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct Sym
    {
        public uint Name;
        public byte Info;
        public byte Other;
        public ushort Section;
        public ulong Value;
        public ulong Size;
    }
}
