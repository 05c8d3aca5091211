using System.Runtime.InteropServices;

namespace TreatmentRoom.Desktop;

/// <summary>
/// Whether a window can be opened at all. On Linux raylib's InitWindow crashes the process (SIGSEGV) when GLFW finds
/// no display, before it can report anything, so the host asks first; Windows and macOS always have their own.
/// </summary>
internal static unsafe class DisplayCheck
{
    /// <summary>Null when a display is reachable on this machine; otherwise one line saying what is missing.</summary>
    public static string? Problem() => Problem(DesktopSystem.CurrentOs, Environment.GetEnvironmentVariable, OpenX11);

    /// <param name="openX11">Opens and closes the X display that DISPLAY names: null when it could, else why not.</param>
    public static string? Problem(HostOs os, Func<string, string?> environment, Func<string?> openX11)
    {
        if (os != HostOs.Linux)
            return null;
        var x11 = environment("DISPLAY");
        var wayland = environment("WAYLAND_DISPLAY");
        if (string.IsNullOrEmpty(x11))
            return string.IsNullOrEmpty(wayland)
                ? "no display: neither DISPLAY nor WAYLAND_DISPLAY is set (use --headless to run without a window)"
                : null;
        // DISPLAY can name a server that is not running; opening it is what GLFW would do next.
        if (!string.IsNullOrEmpty(wayland) || openX11() is not { } problem)
            return null;
        return $"cannot open display {x11}: {problem}";
    }

    private static string? OpenX11()
    {
        if (!NativeLibrary.TryLoad("libX11.so.6", out var lib))
            return "libX11.so.6 is not installed";
        // Left loaded on purpose: GLFW loads the same library next.
        var open = (delegate* unmanaged<nint, nint>)NativeLibrary.GetExport(lib, "XOpenDisplay");
        var close = (delegate* unmanaged<nint, int>)NativeLibrary.GetExport(lib, "XCloseDisplay");
        nint display = open(0);
        if (display == 0)
            return "the X server does not answer (is it running?)";
        close(display);
        return null;
    }
}
