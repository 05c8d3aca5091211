using System.Runtime.InteropServices;

namespace TreatmentRoom.Desktop;

/// <summary>
/// Whether a window can be opened at all. raylib's InitWindow crashes the process (SIGSEGV) when
/// GLFW finds no display, before it can report anything, so the host asks first.
/// </summary>
internal static unsafe class DisplayCheck
{
    /// <summary>Null when a display is reachable; otherwise one line saying what is missing.</summary>
    public static string? Problem()
    {
        var x11 = Environment.GetEnvironmentVariable("DISPLAY");
        var wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        if (string.IsNullOrEmpty(x11))
            return string.IsNullOrEmpty(wayland)
                ? "no display: neither DISPLAY nor WAYLAND_DISPLAY is set (use --headless to run without a window)"
                : null;

        // DISPLAY can name a server that is not running; opening it is what GLFW would do next.
        if (!NativeLibrary.TryLoad("libX11.so.6", out var lib))
            return string.IsNullOrEmpty(wayland) ? $"cannot open display {x11}: libX11.so.6 is not installed" : null;
        // Left loaded on purpose: GLFW loads the same library next.
        var open = (delegate* unmanaged<nint, nint>)NativeLibrary.GetExport(lib, "XOpenDisplay");
        var close = (delegate* unmanaged<nint, int>)NativeLibrary.GetExport(lib, "XCloseDisplay");
        nint display = open(0);
        if (display == 0)
            return string.IsNullOrEmpty(wayland) ? $"cannot open display {x11} (is the X server running?)" : null;
        close(display);
        return null;
    }
}
