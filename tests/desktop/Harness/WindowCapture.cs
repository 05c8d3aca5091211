/*
 * Copies a window's current pixels out of the X server into a Picture. Take opens its own
 * connection for each call, asks for the window's size, fetches that whole area as an XImage and
 * hands its rows to Picture.FromBgrx. Nested finally blocks free the image before the connection
 * closes, even when an assertion fails.
 */
using System.Runtime.InteropServices;

namespace TreatmentRoom.Desktop.Tests.Harness;

/// <summary>
/// What a window shows, read from the X server (XGetImage): the picture the player sees, where the
/// game's own screenshot is what it drew into its buffer.
/// </summary>
public static unsafe partial class WindowCapture
{
    private const int ZPixmap = 2;
    private const ulong AllPlanes = ~0UL;
    // Offsets in Xlib's XImage on 64-bit Linux.
    private const int DataOffset = 16, BytesPerLineOffset = 44, BitsPerPixelOffset = 48, DestroyOffset = 96;

    public static Picture Take(string display, long window)
    {
        nint dpy = XOpenDisplay(display);
        Assert.True(dpy != 0, $"cannot open display {display}");
        try
        {
            nint root;
            int x, y;
            uint width, height, border, depth;
            Assert.True(XGetGeometry(dpy, (nint)window, &root, &x, &y, &width, &height, &border, &depth) != 0, $"no window {window}");
            // XDestroyImage is a macro in Xlib, not an export, so the image is freed below through
            // the function pointer it carries.
            byte* image = (byte*)XGetImage(dpy, (nint)window, 0, 0, width, height, AllPlanes, ZPixmap);
            Assert.True(image != null, $"cannot read window {window}");
            try
            {
                // FromBgrx steps four bytes per pixel, so another pixel size would be misread.
                Assert.Equal(32, *(int*)(image + BitsPerPixelOffset));
                // A view over Xlib's memory, valid only until the image is destroyed; FromBgrx
                // copies the colours out before then. Rows may be padded beyond width * 4, hence
                // the image's own stride.
                var rows = new ReadOnlySpan<byte>(*(byte**)(image + DataOffset), *(int*)(image + BytesPerLineOffset) * (int)height);
                return Picture.FromBgrx((int)width, (int)height, rows, *(int*)(image + BytesPerLineOffset));
            }
            finally { ((delegate* unmanaged<nint, int>)*(nint*)(image + DestroyOffset))((nint)image); }
        }
        finally { XCloseDisplay(dpy); }
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint XOpenDisplay(string name);

    [LibraryImport("libX11.so.6")]
    private static partial int XGetGeometry(nint display, nint drawable, nint* root, int* x, int* y, uint* width, uint* height, uint* border, uint* depth);

    [LibraryImport("libX11.so.6")]
    private static partial nint XGetImage(nint display, nint drawable, int x, int y, uint width, uint height, ulong planes, int format);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(nint display);
}
