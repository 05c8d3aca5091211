using System.Numerics;
using Raylib_cs;
using TreatmentRoom.Engine;
using Color = TreatmentRoom.Engine.Color;

namespace TreatmentRoom.Desktop;

/// <summary>The picture of a run that cannot go on: a card with a title, what failed, and where the log is.</summary>
internal static class ErrorScreen
{
    private static readonly Color Ink = new(0x2E / 255f, 0x3A / 255f, 0x59 / 255f);

    public static void Fill(DrawList list, string title, string message, string where)
    {
        list.Clear();
        Add(list, DrawKind.Rect, new Vector2(640, 360), new Vector2(1120, 460), Color.White, radius: 36);
        Add(list, DrawKind.Text, new Vector2(640, 205), new Vector2(1000, 70), Ink, title, fontSize: 46, bold: true);
        Add(list, DrawKind.Text, new Vector2(640, 350), new Vector2(1000, 190), Ink, message, fontSize: 28);
        Add(list, DrawKind.Text, new Vector2(640, 515), new Vector2(1000, 80), Ink, where, fontSize: 26);
    }

    /// <summary>
    /// Shows the card that <paramref name="list"/> holds (<see cref="Fill"/>) instead of a blank window: until the
    /// player closes the window or presses Escape, or, when not <paramref name="untilClosed"/> (a run that takes a
    /// screenshot or counts frames), once, saved to <paramref name="screenshot"/> when one is asked for.
    /// </summary>
    public static void Show(Renderer renderer, DrawList list, bool untilClosed, string? screenshot, DebugLog log)
    {
        Raylib.SetExitKey(KeyboardKey.Escape);
        // A still card needs no more frames than a display shows (the game's own cap may not be raylib's).
        Raylib.SetTargetFPS(FramePacing.FallbackRefreshRate);
        do
        {
            var box = new Letterbox(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            Raylib.BeginDrawing();
            renderer.Draw(list, box);
            if (!untilClosed && screenshot is { } shot) Screenshot.Save(shot, log);
            Raylib.EndDrawing();
        }
        while (untilClosed && !Raylib.WindowShouldClose() && !X11Errors.WindowLost);
    }

    private static void Add(DrawList list, DrawKind kind, Vector2 center, Vector2 size, Color color, string? text = null,
        float radius = 0, float fontSize = 0, bool bold = false)
    {
        ref var item = ref list.Add();
        item = new DrawItem
        {
            Kind = kind, Layer = DrawLayer.Ui, Center = center, Size = size, Color = color, Radius = radius,
            Shadow = kind == DrawKind.Rect, Text = text, FontSize = fontSize, Bold = bold, Align = TextAlign.Center,
        };
    }
}
