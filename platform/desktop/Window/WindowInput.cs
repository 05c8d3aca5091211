using Raylib_cs;
using TreatmentRoom.Engine;

namespace TreatmentRoom.Desktop;

/// <summary>
/// What the window hears before each frame: its keys (F11 toggles fullscreen; Escape, Enter, Space,
/// the arrows, Page Up / Page Down and the digits go to the game), the gamepads' buttons, its focus and minimising as the app's focus and background, and the mouse as the pointer,
/// through the letterbox of the window's size now. The left button's presses and releases are queued
/// where the OS tells them one by one (<see cref="X11RawClicks"/>) and fed one a frame, so a tap that
/// raylib's once-a-frame button state misses is still a press in one frame and a release in the next.
/// </summary>
internal sealed class WindowInput : IDisposable
{
    // A frame takes one edge: far more than any player's clicks between two frames, few enough that a
    // stalled frame cannot replay a second of them afterwards.
    private const int MaxQueuedEdges = 16;

    private bool _focused = true, _minimised;
    private bool _clicksOpened;
    private X11RawClicks? _clicks;
    private readonly List<bool> _fresh = new();
    private readonly Queue<bool> _edges = new();
    private readonly Queue<KeyboardKey> _queued = new();
    private readonly List<Key> _keys = new();
    private readonly Gamepads _pads = new();
    private (int Width, int Height) _size;

    /// <summary>Hands the window's events to <paramref name="game"/>, and the mouse and Escape to its input when
    /// <paramref name="feedInput"/> is set (while a script plays, it is the pointer and the keys); the letterbox of this frame.</summary>
    public Letterbox Poll(GameSession game, bool feedInput)
    {
        // raylib's key queue, not IsKeyPressed: a tap whose press and release fall between two
        // frames leaves no key state behind, but it is in the queue.
        _keys.Clear();
        KeepEvents();
        while (_queued.TryDequeue(out var key))
        {
            if (key == KeyboardKey.F11) Raylib.ToggleBorderlessWindowed();
            else if (KeyOf(key) is { } known && _keys.Count < MaxQueuedEdges) _keys.Add(known);
        }
        bool focused = Raylib.IsWindowFocused();
        if (focused != _focused) game.SetFocus(_focused = focused);
        bool minimised = Raylib.IsWindowMinimized();
        if (minimised != _minimised) game.SetBackground(_minimised = minimised);

        var box = new Letterbox(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        if ((box.WindowWidth, box.WindowHeight) != _size)
        {
            _size = (box.WindowWidth, box.WindowHeight);
            // The window tests wait for this line after a resize or F11, rather than for a number of frames.
            var log = game.Runtime.Log;
            if (log.ShowDebug) log.Debug($"The window is now {_size.Width}x{_size.Height}.");
        }
        bool down = ButtonDown(feedInput);
        // The real mouse, keys and pads stay out of a scripted run.
        if (!feedInput)
        {
            _pads.Clear();
            return box;
        }
        var input = game.Runtime.Input;
        input.FeedPointer(down, box.ToPointer(Raylib.GetMousePosition()));
        foreach (var key in _keys) input.FeedKey(key);
        foreach (var button in _pads.Pressed) input.FeedPad(button);
        _pads.Clear();
        return box;
    }

    /// <summary>Takes the keys and pad buttons raylib has seen so far, before its next take of the window's events
    /// starts its queue and its pads' edges afresh.</summary>
    public void KeepEvents()
    {
        for (var key = (KeyboardKey)Raylib.GetKeyPressed(); key != KeyboardKey.Null; key = (KeyboardKey)Raylib.GetKeyPressed())
            if (_queued.Count < MaxQueuedEdges) _queued.Enqueue(key);
        _pads.Read();
    }

    private static Key? KeyOf(KeyboardKey key) => key switch
    {
        KeyboardKey.Escape => Key.Escape,
        KeyboardKey.Enter or KeyboardKey.KpEnter => Key.Enter,
        KeyboardKey.Space => Key.Space,
        KeyboardKey.Up => Key.Up,
        KeyboardKey.Down => Key.Down,
        KeyboardKey.Left => Key.Left,
        KeyboardKey.Right => Key.Right,
        KeyboardKey.PageUp => Key.PageUp,
        KeyboardKey.PageDown => Key.PageDown,
        >= KeyboardKey.Zero and <= KeyboardKey.Nine => Key.Digit0 + (key - KeyboardKey.Zero),
        >= KeyboardKey.Kp0 and <= KeyboardKey.Kp9 => Key.Digit0 + (key - KeyboardKey.Kp0),
        _ => null,
    };

    /// <summary>The left button as this frame gives it: the next queued press or release, else raylib's state.</summary>
    private bool ButtonDown(bool keep)
    {
        if (!_clicksOpened)
        {
            _clicksOpened = true;
            _clicks = X11RawClicks.Open();
        }
        _fresh.Clear();
        _clicks?.Drain(_fresh);
        // Raw events come from every window; only those made over the game's are its own.
        if (keep && Raylib.IsCursorOnScreen())
            foreach (var edge in _fresh)
                if (_edges.Count < MaxQueuedEdges) _edges.Enqueue(edge);
        if (!keep) _edges.Clear();
        return _edges.TryDequeue(out var queued) ? queued : Raylib.IsMouseButtonDown(MouseButton.Left);
    }

    public void Dispose() => _clicks?.Dispose();
}
