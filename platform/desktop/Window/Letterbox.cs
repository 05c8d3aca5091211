using System.Numerics;
using Raylib_cs;
using TreatmentRoom.Engine;

namespace TreatmentRoom.Desktop;

/// <summary>
/// Fits the 1280×720 design canvas into the window, centred, keeping 16:9 (bars fill the rest).
/// Design pixels have the origin top-left and y down, like the window; the engine's pointer has y
/// up from the bottom edge of the canvas.
/// </summary>
internal readonly struct Letterbox
{
    /// <summary>The engine's screen, in design pixels.</summary>
    public static Vector2 DesignSize => Screen.Size;

    public Letterbox(int windowWidth, int windowHeight)
    {
        WindowWidth = Math.Max(windowWidth, 1);
        WindowHeight = Math.Max(windowHeight, 1);
        Scale = MathF.Min(WindowWidth / DesignSize.X, WindowHeight / DesignSize.Y);
        // Whole-pixel offsets keep the bar edges and pixel-aligned art sharp.
        Offset = new Vector2(MathF.Floor((WindowWidth - DesignSize.X * Scale) / 2), MathF.Floor((WindowHeight - DesignSize.Y * Scale) / 2));
    }

    public int WindowWidth { get; }
    public int WindowHeight { get; }

    /// <summary>Window pixels per design pixel.</summary>
    public float Scale { get; }

    /// <summary>Window position of the canvas' top-left corner.</summary>
    public Vector2 Offset { get; }

    /// <summary>The canvas in window pixels.</summary>
    public Rectangle Viewport => new(Offset.X, Offset.Y, DesignSize.X * Scale, DesignSize.Y * Scale);

    public Vector2 ToWindow(Vector2 design) => Offset + design * Scale;

    public Vector2 ToDesign(Vector2 window) => (window - Offset) / Scale;

    /// <summary>A window position as the engine's pointer position: design pixels, y up from the bottom edge.</summary>
    public Vector2 ToPointer(Vector2 window)
    {
        var d = ToDesign(window);
        return new Vector2(d.X, DesignSize.Y - d.Y);
    }

    public Vector2 FromPointer(Vector2 pointer) => ToWindow(new Vector2(pointer.X, DesignSize.Y - pointer.Y));
}
