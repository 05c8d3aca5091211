using System.Runtime.InteropServices;

namespace TreatmentRoom.Desktop;

/// <summary>
/// Puts a rectangle of the window's back buffer on the screen, leaving the rest of the window as it
/// is: Mesa's GLX_MESA_copy_sub_buffer. A software driver's swap sends every pixel of the window to
/// the X server each frame; a frame that changed a small part then sends only that part. The back
/// buffer is not swapped, so it keeps what was drawn in it. Only on Linux through GLX, with a
/// driver that has the extension (Mesa's software and its hardware drivers do): elsewhere
/// <see cref="Find"/> gives none and the window swaps as before.
/// </summary>
internal sealed unsafe class SubBufferCopy
{
    private const string Extension = "GLX_MESA_copy_sub_buffer";

    private readonly delegate* unmanaged<nint, nuint, int, int, int, int, void> _copy;
    private readonly delegate* unmanaged<nint> _currentDisplay;
    private readonly delegate* unmanaged<nuint> _currentDrawable;

    private SubBufferCopy(nint copy, nint currentDisplay, nint currentDrawable)
    {
        _copy = (delegate* unmanaged<nint, nuint, int, int, int, int, void>)copy;
        _currentDisplay = (delegate* unmanaged<nint>)currentDisplay;
        _currentDrawable = (delegate* unmanaged<nuint>)currentDrawable;
    }

    /// <summary>
    /// The copy for the window whose GL context is current on this thread; null off Linux, without
    /// GLX (a window through EGL) or where the driver lacks the extension.
    /// </summary>
    public static SubBufferCopy? Find()
    {
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad("libGL.so.1", out var gl)) return null;
        if (!NativeLibrary.TryGetExport(gl, "glXGetProcAddressARB", out var lookup)
            || !NativeLibrary.TryGetExport(gl, "glXGetCurrentDisplay", out var currentDisplay)
            || !NativeLibrary.TryGetExport(gl, "glXGetCurrentDrawable", out var currentDrawable)
            || !NativeLibrary.TryGetExport(gl, "glXQueryExtensionsString", out var extensions))
            return null;
        nint display = ((delegate* unmanaged<nint>)currentDisplay)();
        if (display == 0 || ((delegate* unmanaged<nuint>)currentDrawable)() == 0) return null;
        // The default screen is the one GLFW opened the window on.
        int screen = NativeLibrary.TryLoad("libX11.so.6", out var x11) && NativeLibrary.TryGetExport(x11, "XDefaultScreen", out var defaultScreen)
            ? ((delegate* unmanaged<nint, int>)defaultScreen)(display)
            : 0;
        var names = Marshal.PtrToStringUTF8(((delegate* unmanaged<nint, int, nint>)extensions)(display, screen));
        if (!Names(names, Extension)) return null;
        nint copy;
        fixed (byte* name = "glXCopySubBufferMESA\0"u8) copy = ((delegate* unmanaged<byte*, nint>)lookup)(name);
        return copy == 0 ? null : new SubBufferCopy(copy, currentDisplay, currentDrawable);
    }

    /// <summary>Whether the space-separated <paramref name="list"/> names <paramref name="name"/> (not merely a longer name starting with it).</summary>
    public static bool Names(string? list, string name)
    {
        foreach (var range in list.AsSpan().Split(' '))
            if (list.AsSpan()[range].SequenceEqual(name)) return true;
        return false;
    }

    /// <summary>
    /// Puts the rectangle of the back buffer at (<paramref name="x"/>, <paramref name="y"/>), in
    /// window pixels from the top-left, on the screen, after what was drawn before it; the window
    /// is <paramref name="windowHeight"/> pixels high (GL counts rows from the bottom).
    /// </summary>
    public void Copy(int x, int y, int width, int height, int windowHeight)
    {
        if (width <= 0 || height <= 0) return;
        _copy(_currentDisplay(), _currentDrawable(), x, windowHeight - y - height, width, height);
    }
}
