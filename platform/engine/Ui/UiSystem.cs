using System.Numerics;

namespace TreatmentRoom.Engine;

/// <summary>
/// The pointer's way through the UI: hit tests over the canvases (topmost first), button presses
/// and clicks, presses on world colliders when no UI element takes the pointer, and Escape as the
/// screen's back button.
/// </summary>
public sealed class UiSystem
{
    private readonly Runtime _runtime;
    private readonly List<Canvas> _canvases = new();
    private SceneObject? _hit;
    private SceneObject? _pressedObject;
    private readonly List<Button> _backButtons = new();
    private bool _unsorted;

    internal UiSystem(Runtime runtime)
    {
        _runtime = runtime;
        Focus = new Focus(runtime);
    }

    /// <summary>The keyboard's and the gamepad's focus on this screen's buttons.</summary>
    public Focus Focus { get; }

    /// <summary>The button under a press that has not been released yet.</summary>
    public Button? PressedButton { get; private set; }

    /// <summary>The world object that received the current press.</summary>
    public SceneObject? PressedObject => _pressedObject;

    /// <summary>Canvases in drawing order: ascending <see cref="Canvas.Order"/>, then load order.</summary>
    public IReadOnlyList<Canvas> Canvases
    {
        get
        {
            if (_unsorted) SortCanvases();
            return _canvases;
        }
    }

    internal void Track(Canvas canvas)
    {
        _canvases.Add(canvas);
        _unsorted = true;
    }

    internal void Forget(Canvas canvas) => _canvases.Remove(canvas);

    internal void OrderChanged() => _unsorted = true;

    private void SortCanvases()
    {
        _unsorted = false;
        for (int i = 1; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            int j = i;
            while (j > 0 && (_canvases[j - 1].Order > c.Order || (_canvases[j - 1].Order == c.Order && _canvases[j - 1].LoadOrder > c.LoadOrder)))
            {
                _canvases[j] = _canvases[j - 1];
                j--;
            }
            _canvases[j] = c;
        }
    }

    internal void Reset()
    {
        PressedButton = null;
        _pressedObject = null;
        Focus.Reset();
    }

    /// <summary>The topmost UI element at a screen point (y up) that takes the pointer: a button, or a panel that blocks input.</summary>
    public SceneObject? HitTest(Vector2 screen)
    {
        _hit = null;
        var canvases = Canvases;
        for (int i = 0; i < canvases.Count; i++)
            if (IsRootCanvas(canvases[i])) Visit(canvases[i].Owner, screen);
        return _hit;
    }

    private void Visit(SceneObject o, Vector2 screen)
    {
        if (!o.ActiveSelf) return;
        if (o.Get<RectTransform>() is { } rect && TakesPointer(o) && rect.Contains(screen)) _hit = o;
        var children = o.Children;
        for (int i = 0; i < children.Count; i++) Visit(children[i], screen);
    }

    private static bool TakesPointer(SceneObject o)
    {
        var components = o.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c is Button { Enabled: true }) return true;
            if (c is Image { Enabled: true, BlocksInput: true }) return true;
        }
        return false;
    }

    /// <summary>The button a hit belongs to: the hit object's own, or the nearest parent's.</summary>
    public static Button? ButtonOf(SceneObject? hit)
    {
        for (var o = hit; o is not null; o = o.Parent)
            if (o.Get<Button>() is { Enabled: true } b) return b;
        return null;
    }

    /// <summary>Covered at a point: the hit test there returns neither the button nor one of its children.</summary>
    public bool IsCovered(Button button, Vector2 screen)
    {
        for (var o = HitTest(screen); o is not null; o = o.Parent)
            if (o == button.Owner) return false;
        return true;
    }

    /// <summary>Whether a button is on screen (its centre inside the design viewport).</summary>
    public static bool IsOnScreen(Button button)
    {
        if (button.Owner.Get<RectTransform>() is not { } rect) return false;
        var (c, s) = rect.ScreenRect();
        return s.X > 0 && s.Y > 0 && c.X >= 0 && c.Y >= 0 && c.X <= Screen.Size.X && c.Y <= Screen.Size.Y;
    }

    internal void ProcessPointer()
    {
        var input = _runtime.Input;
        if (input.Owner is { } owner)
        {
            ProcessOwner(owner, input);
            return;
        }
        Focus.Process(input);
        if (input.PointerPressed)
        {
            var hit = HitTest(input.PointerPosition);
            if (hit is not null) PressedButton = ButtonOf(hit);
            else PressWorld(input.PointerPosition);
        }
        if (input.PointerReleased)
        {
            if (PressedButton is { } pressed)
            {
                PressedButton = null;
                var over = ButtonOf(HitTest(input.PointerPosition));
                if (over == pressed && pressed.IsActiveAndEnabled && pressed.Interactable)
                {
                    pressed.Click();
                    // A panel that came up over the finger, or a panel closed from under it, is a new
                    // screen there: a second tap of a double tap must not press what is there now.
                    if (ButtonOf(HitTest(input.PointerPosition)) != pressed) input.HoldPresses();
                }
            }
            if (_pressedObject is { } obj)
            {
                _pressedObject = null;
                if (obj.ActiveInHierarchy) Send(obj, down: false);
            }
        }
        if (input.EscapePressed && !Focus.BackLent && TopmostBackButton() is { } back) back.Click();
    }

    // An overlay that owns the input: its buttons alone get presses, clicks and Escape; the game's press in progress is let go.
    private void ProcessOwner(SceneObject owner, Input input)
    {
        _pressedObject = null;
        if (PressedButton is { } held && !IsUnder(held.Owner, owner)) PressedButton = null;
        if (input.OwnerPressed)
        {
            _hit = null;
            Visit(owner, input.PointerPosition);
            PressedButton = ButtonOf(_hit);
        }
        if (input.OwnerReleased && PressedButton is { } pressed)
        {
            PressedButton = null;
            _hit = null;
            Visit(owner, input.PointerPosition);
            if (ButtonOf(_hit) == pressed && pressed.IsActiveAndEnabled && pressed.Interactable) pressed.Click();
        }
        if (input.OwnerEscape)
        {
            _backButtons.Clear();
            FindBack(owner, _backButtons);
            if (_backButtons.Count > 0 && _backButtons[^1].Owner.ActiveInHierarchy) _backButtons[^1].Click();
        }
    }

    private static bool IsUnder(SceneObject o, SceneObject root)
    {
        for (var p = o; p is not null; p = p.Parent)
            if (p == root) return true;
        return false;
    }

    private void PressWorld(Vector2 screen)
    {
        if (_runtime.MainCamera is not { } camera) return;
        var target = _runtime.Physics.PickPressable(camera.ScreenToWorld(screen));
        if (target is null) return;
        _pressedObject = target;
        Send(target, down: true);
    }

    private void Send(SceneObject o, bool down)
    {
        var components = o.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (!c.IsActiveAndEnabled) continue;
            if (down) _runtime.Guard(c, "OnPointerDown", static x => x.CallOnPointerDown());
            else _runtime.Guard(c, "OnPointerUp", static x => x.CallOnPointerUp());
        }
    }

    /// <summary>The back button Escape presses: the topmost active, interactable one that nothing covers.</summary>
    public Button? TopmostBackButton()
    {
        _backButtons.Clear();
        var canvases = Canvases;
        for (int i = 0; i < canvases.Count; i++)
            if (IsRootCanvas(canvases[i])) FindBack(canvases[i].Owner, _backButtons);
        for (int i = _backButtons.Count - 1; i >= 0; i--)
        {
            var b = _backButtons[i];
            if (b.Owner.Get<RectTransform>() is { } rect && !IsCovered(b, rect.ScreenRect().Center)) return b;
        }
        return null;
    }

    private static void FindBack(SceneObject o, List<Button> found)
    {
        if (!o.ActiveSelf) return;
        if (o.Get<Button>() is { Back: true, Enabled: true, Interactable: true } b) found.Add(b);
        for (int i = 0; i < o.Children.Count; i++) FindBack(o.Children[i], found);
    }

    /// <summary>An active canvas that is not inside another one (a nested canvas is visited with its parent's tree).</summary>
    internal static bool IsRootCanvas(Canvas canvas)
    {
        if (!canvas.IsActiveAndEnabled) return false;
        for (var o = canvas.Owner.Parent; o is not null; o = o.Parent)
            if (o.Get<Canvas>() is not null) return false;
        return true;
    }
}
