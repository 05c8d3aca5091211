using Raylib_cs;
using TreatmentRoom.Engine;

namespace TreatmentRoom.Desktop;

/// <summary>
/// What the window hears before each frame: its keys (F11 toggles fullscreen, Escape is the back
/// button), its focus and minimising as the app's focus and background, and the mouse as the pointer,
/// through the letterbox of the window's size now.
/// </summary>
internal sealed class WindowInput
{
    private bool _focused = true, _minimised;

    /// <summary>Hands the window's events to <paramref name="game"/>, and the mouse and Escape to its input when
    /// <paramref name="feedInput"/> is set (while a script plays, it is the pointer and the keys); the letterbox of this frame.</summary>
    public Letterbox Poll(GameSession game, bool feedInput)
    {
        // raylib's key queue, not IsKeyPressed: a tap whose press and release fall between two
        // frames leaves no key state behind, but it is in the queue.
        bool escape = false;
        for (var key = (KeyboardKey)Raylib.GetKeyPressed(); key != KeyboardKey.Null; key = (KeyboardKey)Raylib.GetKeyPressed())
        {
            if (key == KeyboardKey.F11) Raylib.ToggleBorderlessWindowed();
            else if (key == KeyboardKey.Escape) escape = true;
        }
        bool focused = Raylib.IsWindowFocused();
        if (focused != _focused) game.SetFocus(_focused = focused);
        bool minimised = Raylib.IsWindowMinimized();
        if (minimised != _minimised) game.SetBackground(_minimised = minimised);

        var box = new Letterbox(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        // The real mouse stays out of a scripted run.
        if (!feedInput) return box;
        var input = game.Runtime.Input;
        input.FeedPointer(Raylib.IsMouseButtonDown(MouseButton.Left), box.ToPointer(Raylib.GetMousePosition()));
        if (escape) input.FeedEscape();
        return box;
    }
}
