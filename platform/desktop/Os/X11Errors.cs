using System.Runtime.InteropServices;

namespace TreatmentRoom.Desktop;

/// <summary>
/// On Linux, the X errors that come once another program has destroyed the game's window (<c>xdotool windowclose</c>,
/// a crashed window manager): Xlib's own handler would print the error and end the process with exit code 1 in the
/// middle of a frame, before the state dump, the log's closing lines and the store's last write. Errors naming a
/// window or drawable (BadWindow, BadDrawable) mark the window lost, so the run ends as when the player closes it;
/// from then on every error is about what went with the window, and is dropped. Any other error goes to the handler
/// that was there before (Xlib's, or GLFW's while it checks a call of its own). GLFW loads the same libX11, so the
/// handler set here is the process's.
/// </summary>
internal static unsafe class X11Errors
{
    private const byte BadWindow = 3, BadDrawable = 9;

    private static delegate* unmanaged<nint, XErrorEvent*, int> _previous;
    private static volatile bool _lost;
    private static byte _lostCode, _lostRequest;
    private static bool _watching;

    /// <summary>The window is gone: the run ends as though the player had closed it.</summary>
    public static bool WindowLost => _lost;

    /// <summary>What said so, for the log: "BadDrawable on X request 14".</summary>
    public static string LostBecause => $"{(_lostCode == BadWindow ? "BadWindow" : "BadDrawable")} on X request {_lostRequest}";

    /// <summary>Takes X errors from now on; call on the thread that opened the window, after it opened. Linux only.</summary>
    public static void Watch()
    {
        if (_watching || DesktopSystem.CurrentOs != HostOs.Linux || !NativeLibrary.TryLoad("libX11.so.6", out var lib)) return;
        var set = (delegate* unmanaged<delegate* unmanaged<nint, XErrorEvent*, int>, delegate* unmanaged<nint, XErrorEvent*, int>>)
            NativeLibrary.GetExport(lib, "XSetErrorHandler");
        _previous = set(&OnError);
        _watching = true;
    }

    [UnmanagedCallersOnly]
    private static int OnError(nint display, XErrorEvent* error)
    {
        // Xlib forbids calls back into it from here: only note what happened.
        if (_lost) return 0;
        if (error->ErrorCode is BadWindow or BadDrawable)
        {
            _lostCode = error->ErrorCode;
            _lostRequest = error->RequestCode;
            _lost = true;
            return 0;
        }
        return _previous == null ? 0 : _previous(display, error);
    }

    /// <summary>Xlib's XErrorEvent as laid out on 64-bit Linux.</summary>
    [StructLayout(LayoutKind.Sequential)]
    private struct XErrorEvent
    {
        public int Type;
        public nint Display;
        public nuint ResourceId;
        public nuint Serial;
        public byte ErrorCode;
        public byte RequestCode;
        public byte MinorCode;
    }
}
