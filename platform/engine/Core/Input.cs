using System.Numerics;

namespace TreatmentRoom.Engine;

/// <summary>
/// The frame's input snapshot. Positions are screen pixels of the 1280×720 design viewport with y
/// measured upward from the bottom edge. The host feeds raw device state before each tick; the
/// engine turns it into this frame's edges. Raw queries are not filtered by the UI.
/// </summary>
public sealed class Input
{
    private const int MaxTouches = 10;
    private readonly Touch[] _touches = new Touch[MaxTouches];
    private readonly Touch[] _rawTouches = new Touch[MaxTouches];
    private int _rawTouchCount;
    private bool _rawDown;
    private Vector2 _rawPosition;
    private bool _wasDown;
    private Vector2 _lastPosition;
    private bool _rawEscape;
    // Keys and pad buttons arrive as a queue and are taken one a frame, so a quick double press is two moves.
    private const int MaxQueuedPresses = 16;
    private readonly Queue<NavAction> _rawNavigation = new();
    private readonly Queue<int> _rawDigits = new();
    // The keys pressed since the last frame, and in this frame, one bit per key.
    private uint _rawKeysDown, _keysDown;
    private float _heldFor;
    private bool _heldFromNextFrame;
    private bool _ignoringPress;
    private SceneObject? _owner;

    /// <summary>The mouse acts as the first touch (on by default: this is a touch game).</summary>
    public bool MouseAsTouch { get; set; } = true;

    /// <summary>Set while something outside the game holds the input: every query then reads as nothing.</summary>
    public bool Blocked { get; set; }

    /// <summary>
    /// An overlay that owns all input while it shows (a full-screen ad): the game's queries read as
    /// nothing, and the pointer and Escape reach only the buttons under this object.
    /// </summary>
    public SceneObject? Owner
    {
        get => _owner;
        set
        {
            // An overlay that comes up is a new screen under the finger, as a scene load is.
            if (value is not null && _owner is null) HoldPresses();
            _owner = value;
        }
    }

    /// <summary>
    /// Seconds of real time after a screen change (a scene load, a panel or an overlay coming up under the
    /// finger) during which new presses are ignored: a small child's double tap must not let the second tap
    /// land on the next screen's button. 0, the engine's default, ignores nothing; the game sets its own.
    /// </summary>
    public float PressGuard
    {
        get => _pressGuard;
        set => _pressGuard = float.IsFinite(value) && value > 0 ? value : 0;
    }

    private float _pressGuard;

    /// <summary>
    /// Presses are ignored now: the screen changed less than <see cref="PressGuard"/> ago, or the press
    /// under way began then (it is ignored until it is released) or on the screen before.
    /// </summary>
    public bool PressesHeld => _heldFor > 0 || _heldFromNextFrame || _ignoringPress;

    /// <summary>The screen has just changed: presses are ignored for <see cref="PressGuard"/> seconds from the next
    /// frame on (the frame that first shows the new screen, whose length may be the load's own stall, does not count),
    /// and a press under way now is ignored to its end.</summary>
    public void HoldPresses()
    {
        if (_pressGuard <= 0) return;
        _heldFromNextFrame = true;
        if (_wasDown) _ignoringPress = true;
    }

    /// <summary>This frame's pointer and Escape as the owning overlay sees them.</summary>
    internal bool OwnerPressed { get; private set; }
    internal bool OwnerReleased { get; private set; }
    internal bool OwnerEscape { get; private set; }

    public bool PointerPressed { get; private set; }
    public bool PointerHeld { get; private set; }
    public bool PointerReleased { get; private set; }
    public Vector2 PointerPosition { get; private set; }
    public int TouchCount { get; private set; }
    public bool EscapePressed { get; private set; }

    /// <summary>This frame's move or press of the focus by a key or a pad button (Back comes as <see cref="EscapePressed"/>).</summary>
    public NavAction Navigation { get; private set; }

    /// <summary>The digit typed on the keyboard this frame, or -1.</summary>
    public int DigitTyped { get; private set; } = -1;

    /// <summary>The pointer moved since the last frame (the player is on the mouse again).</summary>
    public bool PointerMoved { get; private set; }

    /// <summary>Takes this frame's navigation for a component that acts on it itself: the focus then leaves it alone.</summary>
    public void UseNavigation() => Navigation = NavAction.None;

    public Touch GetTouch(int index) =>
        (uint)index < (uint)TouchCount ? _touches[index] : throw new ArgumentOutOfRangeException(nameof(index));

    /// <summary>The key was pressed since the last frame (Escape: as the back button, <see cref="EscapePressed"/>).</summary>
    public bool GetKeyDown(Key key) => key == Key.Escape ? EscapePressed : (_keysDown & (1u << (int)key)) != 0;

    /// <summary>Host side: a key was pressed since the last frame.</summary>
    public void FeedKey(Key key)
    {
        _rawKeysDown |= 1u << (int)key;
        if (Controls.DigitOf(key) is int digit) Queue(_rawDigits, digit);
        else Feed(Controls.Of(key));
    }

    /// <summary>Host side: a gamepad button was pressed since the last frame.</summary>
    public void FeedPad(PadButton button) => Feed(Controls.Of(button));

    private void Feed(NavAction action)
    {
        if (action == NavAction.Back) _rawEscape = true;
        else if (action != NavAction.None) Queue(_rawNavigation, action);
    }

    private static void Queue<T>(Queue<T> queue, T value)
    {
        if (queue.Count < MaxQueuedPresses) queue.Enqueue(value);
    }

    /// <summary>Host side: the primary pointer's state now (held or not, position y-up).</summary>
    public void FeedPointer(bool down, Vector2 position)
    {
        _rawDown = down;
        _rawPosition = position;
    }

    /// <summary>Host side: real touches (a touch screen); replaces mouse emulation for this frame.</summary>
    public void FeedTouches(ReadOnlySpan<Touch> touches)
    {
        _rawTouchCount = Math.Min(touches.Length, MaxTouches);
        touches[.._rawTouchCount].CopyTo(_rawTouches);
    }

    /// <summary>Host side: Escape (the back button) was pressed since the last frame.</summary>
    public void FeedEscape() => _rawEscape = true;

    internal void BeginFrame(float realSeconds)
    {
        bool down = _rawDown;
        if (_heldFromNextFrame)
        {
            _heldFromNextFrame = false;
            _heldFor = _pressGuard;
        }
        else if (_heldFor > 0) _heldFor = MathF.Max(0, _heldFor - realSeconds);
        if (down && !_wasDown && _heldFor > 0) _ignoringPress = true;
        PointerPressed = down && !_wasDown;
        PointerReleased = !down && _wasDown;
        PointerHeld = down;
        PointerPosition = _rawPosition;
        EscapePressed = _rawEscape;
        _rawEscape = false;
        Navigation = _rawNavigation.TryDequeue(out var action) ? action : NavAction.None;
        DigitTyped = _rawDigits.TryDequeue(out var digit) ? digit : -1;
        _keysDown = _rawKeysDown;
        _rawKeysDown = 0;
        PointerMoved = _rawPosition != _lastPosition;

        if (_rawTouchCount > 0)
        {
            TouchCount = _rawTouchCount;
            Array.Copy(_rawTouches, _touches, _rawTouchCount);
            _rawTouchCount = 0;
        }
        else if (MouseAsTouch && (down || PointerReleased))
        {
            var phase = PointerPressed ? TouchPhase.Began
                : PointerReleased ? TouchPhase.Ended
                : _rawPosition != _lastPosition ? TouchPhase.Moved : TouchPhase.Stationary;
            _touches[0] = new Touch(0, phase, _rawPosition);
            TouchCount = 1;
        }
        else TouchCount = 0;

        _wasDown = down;
        _lastPosition = _rawPosition;

        bool ignored = _ignoringPress;
        if (_ignoringPress && !down) _ignoringPress = false;
        if (ignored)
        {
            PointerPressed = PointerHeld = PointerReleased = false;
            TouchCount = 0;
        }

        OwnerPressed = Owner is not null && PointerPressed;
        OwnerReleased = Owner is not null && PointerReleased;
        OwnerEscape = Owner is not null && EscapePressed;
        if (Blocked || Owner is not null)
        {
            PointerPressed = PointerHeld = PointerReleased = false;
            TouchCount = 0;
            EscapePressed = false;
            Navigation = NavAction.None;
            DigitTyped = -1;
            _keysDown = 0;
        }
    }
}
