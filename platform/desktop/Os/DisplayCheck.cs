using System.Runtime.InteropServices;

namespace TreatmentRoom.Desktop;

/// <summary>
/// Whether a window can be opened at all. On Linux raylib's InitWindow crashes the process (SIGSEGV) when GLFW finds
/// no display, before it can report anything, so the host asks first; Windows and macOS always have their own.
/// The GLFW inside the shipped libraylib.so is built for X11 alone (it names no libwayland-client to load), so a
/// Wayland session counts only through the X server it runs for X11 programs (Xwayland), which sets DISPLAY.
/// </summary>
internal static unsafe class DisplayCheck
{
    /// <summary>Null when a display is reachable on this machine; otherwise one line saying what is missing.</summary>
    public static string? Problem() => Problem(DesktopSystem.CurrentOs, Environment.GetEnvironmentVariable, OpenX11);

    /// <param name="openX11">Opens the X display that DISPLAY names (and keeps it): null when it could, else why not.</param>
    public static string? Problem(HostOs os, Func<string, string?> environment, Func<string?> openX11)
    {
        if (os != HostOs.Linux)
            return null;
        var x11 = environment("DISPLAY");
        if (string.IsNullOrEmpty(x11))
            return string.IsNullOrEmpty(environment("WAYLAND_DISPLAY"))
                ? "no display: neither DISPLAY nor WAYLAND_DISPLAY is set (use --headless to run without a window)"
                : "no X11 display: WAYLAND_DISPLAY is set but DISPLAY is not, and the window opens through X11 only " +
                  "(start Xwayland, or use --headless to run without a window)";
        // DISPLAY can name a server that is not running; opening it is what GLFW would do next.
        if (openX11() is not { } problem)
            return null;
        return $"cannot open display {x11}: {problem}";
    }

    /// <summary>The size of the X screen that DISPLAY names, as the check found it (on Linux, before the window
    /// opens); null where it was not asked.</summary>
    public static WindowSize? X11Screen() => _screen;

    private static string? OpenX11()
    {
        if (!NativeLibrary.TryLoad("libX11.so.6", out var lib))
            return "libX11.so.6 is not installed";
        // Left loaded on purpose: GLFW loads the same library next.
        var open = (delegate* unmanaged<nint, nint>)NativeLibrary.GetExport(lib, "XOpenDisplay");
        var screen = (delegate* unmanaged<nint, int>)NativeLibrary.GetExport(lib, "XDefaultScreen");
        var width = (delegate* unmanaged<nint, int, int>)NativeLibrary.GetExport(lib, "XDisplayWidth");
        var height = (delegate* unmanaged<nint, int, int>)NativeLibrary.GetExport(lib, "XDisplayHeight");
        nint display = open(0);
        if (display == 0)
            return "the X server does not answer (is it running?)";
        int number = screen(display);
        _screen = new WindowSize(width(display, number), height(display, number));
        // Left open for the run: an X server with no other client resets when its last one leaves, and the
        // window's own connection, a moment later, would wait for that reset (or find the server gone).
        return null;
    }

    private static WindowSize? _screen;
}
