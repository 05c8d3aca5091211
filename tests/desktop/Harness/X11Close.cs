using System.Runtime.InteropServices;

namespace TreatmentRoom.Desktop.Tests.Harness;

/// <summary>
/// Asks a window to close the way a window manager's close button does: a WM_PROTOCOLS client
/// message carrying WM_DELETE_WINDOW (xdotool can only destroy or kill a window, which no user does).
/// </summary>
public static partial class X11Close
{
    private const int ClientMessage = 33;
    private const int EventSize = 192;

    public static void Send(string display, long window)
    {
        nint dpy = XOpenDisplay(display);
        Assert.True(dpy != 0, $"cannot open display {display}");
        try
        {
            nint protocols = XInternAtom(dpy, "WM_PROTOCOLS", 0);
            nint delete = XInternAtom(dpy, "WM_DELETE_WINDOW", 0);
            // XClientMessageEvent inside the XEvent union, as laid out on 64-bit Linux.
            var e = new byte[EventSize];
            BitConverter.TryWriteBytes(e.AsSpan(0), ClientMessage);
            BitConverter.TryWriteBytes(e.AsSpan(16), 1);
            BitConverter.TryWriteBytes(e.AsSpan(24), (long)dpy);
            BitConverter.TryWriteBytes(e.AsSpan(32), window);
            BitConverter.TryWriteBytes(e.AsSpan(40), (long)protocols);
            BitConverter.TryWriteBytes(e.AsSpan(48), 32);
            BitConverter.TryWriteBytes(e.AsSpan(56), (long)delete);
            Assert.NotEqual(0, XSendEvent(dpy, (nint)window, 0, 0, e));
            XFlush(dpy);
        }
        finally { XCloseDisplay(dpy); }
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint XOpenDisplay(string name);

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint XInternAtom(nint display, string name, int onlyIfExists);

    [LibraryImport("libX11.so.6")]
    private static partial int XSendEvent(nint display, nint window, int propagate, long mask, byte[] e);

    [LibraryImport("libX11.so.6")]
    private static partial int XFlush(nint display);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(nint display);
}
