using Raylib_cs;

namespace TreatmentRoom.Desktop;

/// <summary>
/// The game's icon on its window (title bar, taskbar, task switcher), from a 64 px PNG inside the
/// program: decoding it takes well under a millisecond. macOS takes the icon from the app bundle instead
/// and GLFW leaves it alone there.
/// </summary>
internal static class WindowIcon
{
    private const string Resource = "window-icon.png";

    /// <summary>Sets the icon on the open window; without the picture the window keeps the desktop's default.</summary>
    public static void Set()
    {
        using var stream = typeof(WindowIcon).Assembly.GetManifestResourceStream(Resource);
        if (stream is null) return;
        var png = new byte[stream.Length];
        stream.ReadExactly(png);
        var image = Raylib.LoadImageFromMemory(".png", png);
        if (!Raylib.IsImageValid(image)) return;
        Raylib.SetWindowIcon(image);
        Raylib.UnloadImage(image);
    }
}
