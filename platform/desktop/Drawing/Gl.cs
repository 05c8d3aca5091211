using System.Runtime.InteropServices;
using Raylib_cs;

namespace TreatmentRoom.Desktop;

/// <summary>
/// The few OpenGL calls the host makes beyond raylib's own. No GL library can be linked by name on
/// every OS (Windows' opengl32.dll exports only GL 1.1, macOS has no libGL.so.1), but raylib's
/// library exports the entry points its loader found, as pointer variables named glad_gl…, on
/// every OS; clip control (GL 4.5) is beyond that loader and comes from the OS's own GL lookup
/// where there is one. The pointers are read on first use, which must be on the thread that opened
/// the window, after it opened. Each call says whether it was made: a driver or library without
/// an entry point leaves its caller to fall back, never to crash.
/// </summary>
internal static unsafe class Gl
{
    private static bool _loaded;
    private static delegate* unmanaged<int, int, int, int, int, int, int, int, nint, void> _texImage2D;
    private static delegate* unmanaged<int, int, int*, void> _texParameteriv;
    private static delegate* unmanaged<int, int*, void> _getIntegerv;
    private static delegate* unmanaged<int> _getError;
    private static delegate* unmanaged<int, int, void> _clipControl;

    public static bool TexImage2D(int target, int level, int internalFormat, int width, int height, int format, int type, nint pixels)
    {
        Load();
        if (_texImage2D == null) return false;
        _texImage2D(target, level, internalFormat, width, height, 0, format, type, pixels);
        return true;
    }

    public static bool TexParameteriv(int target, int name, ReadOnlySpan<int> values)
    {
        Load();
        if (_texParameteriv == null) return false;
        fixed (int* v = values) _texParameteriv(target, name, v);
        return true;
    }

    public static bool ClipControl(int origin, int depth)
    {
        Load();
        if (_clipControl == null) return false;
        _clipControl(origin, depth);
        return true;
    }

    /// <summary>The integer state <paramref name="name"/>, or null where it cannot be asked.</summary>
    public static int? GetInteger(int name)
    {
        Load();
        if (_getIntegerv == null) return null;
        int value = 0;
        _getIntegerv(name, &value);
        return value;
    }

    /// <summary>Empties the driver's error flags, so a probe's expected errors do not reach raylib's own checks.</summary>
    public static void ClearErrors()
    {
        Load();
        if (_getError == null) return;
        // glGetError keeps answering GL_CONTEXT_LOST on a lost context; the flags are few, so stop after them.
        for (int i = 0; i < 16 && _getError() != 0; i++) { }
    }

    private static void Load()
    {
        if (_loaded) return;
        _loaded = true;
        if (NativeLibrary.TryLoad(Raylib.NativeLibName, typeof(Raylib).Assembly, null, out var raylib))
        {
            _texImage2D = (delegate* unmanaged<int, int, int, int, int, int, int, int, nint, void>)Loaded(raylib, "glad_glTexImage2D");
            _texParameteriv = (delegate* unmanaged<int, int, int*, void>)Loaded(raylib, "glad_glTexParameteriv");
            _getIntegerv = (delegate* unmanaged<int, int*, void>)Loaded(raylib, "glad_glGetIntegerv");
            _getError = (delegate* unmanaged<int>)Loaded(raylib, "glad_glGetError");
        }
        _clipControl = (delegate* unmanaged<int, int, void>)FromOs("glClipControl");
    }

    /// <summary>The entry point raylib's loader stored in the pointer variable <paramref name="symbol"/>.</summary>
    private static nint Loaded(nint library, string symbol) =>
        NativeLibrary.TryGetExport(library, symbol, out var variable) ? *(nint*)variable : 0;

    /// <summary>An entry point from the OS's GL lookup: GLX on Linux (GLFW opens its windows through
    /// libGL there), WGL on Windows (valid for the current context only); macOS's GL has none beyond 4.1.</summary>
    private static nint FromOs(string function)
    {
        if (OperatingSystem.IsLinux()) return Lookup("libGL.so.1", "glXGetProcAddressARB", function);
        if (OperatingSystem.IsWindows())
        {
            nint found = Lookup("opengl32.dll", "wglGetProcAddress", function);
            // WGL answers some failures with small numbers or -1 instead of null.
            return found is >= -1 and <= 3 ? 0 : found;
        }
        return 0;
    }

    private static nint Lookup(string library, string lookup, string function)
    {
        if (!NativeLibrary.TryLoad(library, out var handle) || !NativeLibrary.TryGetExport(handle, lookup, out var address)) return 0;
        var name = Marshal.StringToCoTaskMemUTF8(function);
        try { return ((delegate* unmanaged<nint, nint>)address)(name); }
        finally { Marshal.FreeCoTaskMem(name); }
    }
}
