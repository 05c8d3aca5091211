using System.Runtime.InteropServices;

namespace TreatmentRoom.Desktop;

/// <summary>
/// The left button's presses and releases on Linux, in the order the X server saw them, from XInput 2's raw events
/// on a connection of its own. raylib keeps only the button's state, read once a frame, so a tap whose press and
/// release come between two frames (a touchpad's tap, a quick click) leaves no trace there; raw events are kept
/// for every client that asks, besides the window's own, so asking for them takes nothing from GLFW. They come
/// from every window: the caller keeps those made while the pointer is over the game's.
/// </summary>
internal sealed unsafe class X11RawClicks : IDisposable
{
    private const int GenericEvent = 35, XIAllMasterDevices = 1, RawButtonPress = 15, RawButtonRelease = 16, LeftButton = 1;
    private const int EventSize = 192;

    private readonly nint _display;
    private readonly int _opcode;
    private readonly delegate* unmanaged<nint, int> _pending;
    private readonly delegate* unmanaged<nint, byte*, int> _nextEvent;
    private readonly delegate* unmanaged<nint, byte*, int> _getEventData;
    private readonly delegate* unmanaged<nint, byte*, void> _freeEventData;
    private readonly delegate* unmanaged<nint, int> _close;

    private X11RawClicks(nint display, int opcode, nint x11)
    {
        _display = display;
        _opcode = opcode;
        _pending = (delegate* unmanaged<nint, int>)NativeLibrary.GetExport(x11, "XPending");
        _nextEvent = (delegate* unmanaged<nint, byte*, int>)NativeLibrary.GetExport(x11, "XNextEvent");
        _getEventData = (delegate* unmanaged<nint, byte*, int>)NativeLibrary.GetExport(x11, "XGetEventData");
        _freeEventData = (delegate* unmanaged<nint, byte*, void>)NativeLibrary.GetExport(x11, "XFreeEventData");
        _close = (delegate* unmanaged<nint, int>)NativeLibrary.GetExport(x11, "XCloseDisplay");
    }

    /// <summary>Listening from now on; null off Linux, or without libXi or an X server that speaks XInput 2.</summary>
    public static X11RawClicks? Open()
    {
        if (DesktopSystem.CurrentOs != HostOs.Linux
            || !NativeLibrary.TryLoad("libX11.so.6", out var x11) || !NativeLibrary.TryLoad("libXi.so.6", out var xi))
            return null;
        var open = (delegate* unmanaged<nint, nint>)NativeLibrary.GetExport(x11, "XOpenDisplay");
        var close = (delegate* unmanaged<nint, int>)NativeLibrary.GetExport(x11, "XCloseDisplay");
        var queryExtension = (delegate* unmanaged<nint, byte*, int*, int*, int*, int>)NativeLibrary.GetExport(x11, "XQueryExtension");
        var rootWindow = (delegate* unmanaged<nint, nuint>)NativeLibrary.GetExport(x11, "XDefaultRootWindow");
        var flush = (delegate* unmanaged<nint, int>)NativeLibrary.GetExport(x11, "XFlush");
        var queryVersion = (delegate* unmanaged<nint, int*, int*, int>)NativeLibrary.GetExport(xi, "XIQueryVersion");
        var selectEvents = (delegate* unmanaged<nint, nuint, XIEventMask*, int, int>)NativeLibrary.GetExport(xi, "XISelectEvents");

        nint display = open(0);
        if (display == 0) return null;
        int opcode, firstEvent, firstError, major = 2, minor = 0;
        fixed (byte* name = "XInputExtension\0"u8)
            if (queryExtension(display, name, &opcode, &firstEvent, &firstError) == 0 || queryVersion(display, &major, &minor) != 0)
            {
                close(display);
                return null;
            }
        byte* bits = stackalloc byte[3];
        bits[0] = bits[1] = bits[2] = 0;
        bits[RawButtonPress >> 3] |= (byte)(1 << (RawButtonPress & 7));
        bits[RawButtonRelease >> 3] |= (byte)(1 << (RawButtonRelease & 7));
        var mask = new XIEventMask { DeviceId = XIAllMasterDevices, MaskLength = 3, Mask = bits };
        selectEvents(display, rootWindow(display), &mask, 1);
        flush(display);
        return new X11RawClicks(display, opcode, x11);
    }

    /// <summary>Adds each left-button press (true) and release (false) since the last call to <paramref name="edges"/>, in order.</summary>
    public void Drain(List<bool> edges)
    {
        byte* e = stackalloc byte[EventSize];
        while (_pending(_display) > 0)
        {
            _nextEvent(_display, e);
            // XGenericEventCookie as laid out on 64-bit Linux: type, extension at 32, evtype at 36, data at 48.
            if (*(int*)e != GenericEvent || *(int*)(e + 32) != _opcode || _getEventData(_display, e) == 0) continue;
            int type = *(int*)(e + 36);
            // XIRawEvent: the button number ("detail") at 56.
            int button = *(int*)(*(byte**)(e + 48) + 56);
            _freeEventData(_display, e);
            if (button == LeftButton && type is RawButtonPress or RawButtonRelease) edges.Add(type == RawButtonPress);
        }
    }

    private bool _closed;

    public void Dispose()
    {
        if (_closed) return;
        _closed = true;
        _close(_display);
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XIEventMask
    {
        public int DeviceId;
        public int MaskLength;
        public byte* Mask;
    }
}
