using System.Numerics;

namespace TreatmentRoom.Engine;

/// <summary>
/// The keyboard's and the gamepad's place on the screen: one of its active, interactable buttons that
/// nothing covers (so a panel open over the screen keeps the focus inside it). It shows only once a key
/// or a pad button is used and goes when the mouse moves. The arrows move it to the nearest button in
/// their direction, without wrapping at the edges; a press clicks the button as a release over it does,
/// through the same tap guard. The first focus is the screen's main button (see <see cref="First"/>).
/// </summary>
public sealed class Focus
{
    // A button counts as lying in a direction when it is no further across than this many times along it.
    private const float Cone = 1.5f;
    // Across counts more than along: the button straight ahead beats a nearer one off to the side.
    private const float AcrossWeight = 2;
    // Buttons whose areas differ by less than this factor count as the same size when the first focus is chosen.
    private const float SameSize = 1.2f;

    private readonly Runtime _runtime;
    private readonly List<Button> _buttons = new();
    private IPager? _pager;
    private readonly List<Component> _pagers = new();
    private bool _pagersKnown;
    // The player has moved the focus on this screen; until then it follows the screen's first button as the screen settles.
    private bool _chosen;
    // The button the debug log last said the shown focus was on: it speaks again only when that changes.
    private Button? _reported;

    internal Focus(Runtime runtime) => _runtime = runtime;

    /// <summary>The focused button; null before any key, and when the screen has none.</summary>
    public Button? Current { get; private set; }

    /// <summary>The focus is shown (a key or a pad button was used since the mouse last moved).</summary>
    public bool Visible { get; private set; }

    /// <summary>Something in the world the keys play with instead of the buttons (a tool in play), marked for this frame.</summary>
    public SceneObject? World { get; private set; }

    /// <summary>Where the ring goes around <see cref="World"/>, in screen pixels y up.</summary>
    public (Vector2 Center, Vector2 Size)? WorldMark { get; private set; }

    /// <summary>Escape goes to <see cref="World"/> this frame, not to the screen's back button.</summary>
    public bool BackLent { get; private set; }

    private bool _worldHoldsBack;

    /// <summary>
    /// A component that plays with the keys itself marks its object each frame while the focus shows: the ring
    /// goes around it, and the next frame's moves and presses are left to the component (Escape too, with
    /// <paramref name="holdsBack"/>), which reads them from <see cref="Input.Navigation"/>.
    /// </summary>
    public void MarkWorld(SceneObject o, Vector2 center, Vector2 size, bool holdsBack)
    {
        if (!Visible) return;
        World = o;
        WorldMark = (center, size);
        _worldHoldsBack = holdsBack;
    }

    /// <summary>Shows the focus, on <paramref name="button"/> when it is given.</summary>
    public void Show(Button? button = null)
    {
        Visible = true;
        if (button is not null) Choose(button);
    }

    public void Hide()
    {
        Visible = false;
        ClearWorld();
    }

    private void ClearWorld()
    {
        World = null;
        WorldMark = null;
        _worldHoldsBack = false;
    }

    /// <summary>The buttons the focus may rest on now, top to bottom, then left to right.</summary>
    public IReadOnlyList<Button> Focusable()
    {
        _buttons.Clear();
        var canvases = _runtime.Ui.Canvases;
        for (int i = 0; i < canvases.Count; i++)
            if (UiSystem.IsRootCanvas(canvases[i])) Collect(canvases[i].Owner);
        _buttons.Sort(static (a, b) =>
        {
            var ca = CenterOf(a); var cb = CenterOf(b);
            return ca.Y != cb.Y ? cb.Y.CompareTo(ca.Y) : ca.X.CompareTo(cb.X);
        });
        return _buttons;
    }

    /// <summary>The button the focus starts on: one on a pager's page in view, else the screen's biggest (its main
    /// action: play, next, resume), of two about as big the one nearer the middle of the screen.</summary>
    public Button? First()
    {
        Button? best = null;
        float bestArea = 0, bestDistance = float.MaxValue;
        var middle = Screen.Size * 0.5f;
        var page = FindPager(null)?.CurrentPage;
        // The list itself, not the interface, whose enumerator is boxed: this runs every frame while the focus settles.
        Focusable();
        foreach (var b in _buttons)
        {
            if (page is not null && IsUnder(b.Owner, page)) return b;
            var (center, size) = b.Owner.Get<RectTransform>()!.ScreenRect();
            float area = size.X * size.Y;
            float distance = Vector2.DistanceSquared(center, middle);
            bool bigger = area > bestArea * SameSize;
            bool aboutAsBig = !bigger && area * SameSize >= bestArea;
            if (bigger || (aboutAsBig && distance < bestDistance)) (best, bestArea, bestDistance) = (b, MathF.Max(area, bestArea), distance);
        }
        return best;
    }

    /// <summary>The nearest focusable button from <paramref name="from"/> in a direction, or null at the screen's edge.</summary>
    public Button? Neighbour(Button from, NavAction direction)
    {
        var way = direction switch
        {
            NavAction.Up => new Vector2(0, 1),
            NavAction.Down => new Vector2(0, -1),
            NavAction.Left => new Vector2(-1, 0),
            NavAction.Right => new Vector2(1, 0),
            _ => Vector2.Zero,
        };
        if (way == Vector2.Zero) return null;
        var start = CenterOf(from);
        Button? best = null;
        float bestCost = float.MaxValue;
        bool bestInCone = false;
        Focusable();
        foreach (var b in _buttons)
        {
            if (b == from) continue;
            var d = CenterOf(b) - start;
            float along = Vector2.Dot(d, way);
            if (along < 1) continue;
            float across = MathF.Abs(d.X * way.Y - d.Y * way.X);
            bool inCone = across <= along * Cone;
            float cost = along + across * AcrossWeight;
            // Anything inside the cone beats anything outside it; the cheapest wins within each.
            if ((inCone && !bestInCone) || (inCone == bestInCone && cost < bestCost))
                (best, bestCost, bestInCone) = (b, cost, inCone);
        }
        return best;
    }

    internal void Reset()
    {
        Current = null;
        _reported = null;
        _pager = null;
        _pagersKnown = false;
        _chosen = false;
        ClearWorld();
    }

    internal void Process(Input input)
    {
        Navigate(input);
        Report();
    }

    private void Navigate(Input input)
    {
        bool lent = World is { ActiveInHierarchy: true };
        BackLent = lent && _worldHoldsBack;
        ClearWorld();
        if (input.PointerMoved || input.PointerPressed) Hide();
        if (Current is not null && !IsFocusable(Current))
        {
            Move(null);
            _chosen = false;
        }
        var action = input.Navigation;
        if (action != NavAction.None && !Visible)
        {
            // The first key only shows where the focus is: nothing moves or clicks unseen.
            Visible = true;
            Move(First());
            input.UseNavigation();
            return;
        }
        if (!Visible || lent) return;
        if (Current is null || !_chosen) Move(First());
        RideOnPage();
        switch (action)
        {
            case NavAction.Up or NavAction.Down:
                if (Current is not null && Neighbour(Current, action) is { } vertical) Choose(vertical);
                break;
            case NavAction.Left or NavAction.Right:
                if (_pager is not null)
                {
                    _pager.Turn(action == NavAction.Left ? -1 : 1);
                    _chosen = true;
                }
                else if (Current is not null && Neighbour(Current, action) is { } side) Choose(side);
                break;
            case NavAction.PagePrevious or NavAction.PageNext:
                (_pager ?? FindPager(null))?.Turn(action == NavAction.PagePrevious ? -1 : 1);
                break;
            case NavAction.Press:
                PressCurrent(input);
                break;
        }
    }

    // Whoever drives the game from outside (the window tests) learns where a key took the focus, as "Pressed" tells a press.
    private void Report()
    {
        var shown = Visible ? Current : null;
        if (shown == _reported) return;
        _reported = shown;
        var log = _runtime.Log;
        if (shown is not null && log.ShowDebug) log.Debug($"Focus on {shown.Owner.Path}.");
    }

    private void PressCurrent(Input input)
    {
        if (Current is not { } button || input.PressesHeld) return;
        button.Click();
        // As with a tap: a panel that came up over the button, or took it away, is a new screen under the key.
        if (!IsFocusable(button)) input.HoldPresses();
    }

    // With the focus on a pager's card, it follows the page in view.
    private void RideOnPage()
    {
        if (_pager?.CurrentPage is not { } page || Current is null || IsUnder(Current.Owner, page)) return;
        Focusable();
        foreach (var b in _buttons)
            if (IsUnder(b.Owner, page))
            {
                Current = b;
                return;
            }
    }

    private void Choose(Button to)
    {
        Move(to);
        _chosen = true;
    }

    private void Move(Button? to)
    {
        Current = to;
        _pager = to is null ? null : FindPager(to.Owner);
    }

    // The pager holding an object, or with no object the first pager of the scene.
    private IPager? FindPager(SceneObject? o)
    {
        if (!_pagersKnown)
        {
            // Pagers come with their scene: looked for once a screen, not every frame.
            _pagersKnown = true;
            _pagers.Clear();
            foreach (var c in _runtime.Components)
                if (c is IPager) _pagers.Add(c);
        }
        foreach (var c in _pagers)
            if (!c.Owner.Destroyed && c.IsActiveAndEnabled && c is IPager pager && (o is null || pager.Holds(o))) return pager;
        return null;
    }

    private void Collect(SceneObject o)
    {
        if (!o.ActiveSelf) return;
        if (o.Get<Button>() is { } b && IsFocusable(b)) _buttons.Add(b);
        var children = o.Children;
        for (int i = 0; i < children.Count; i++) Collect(children[i]);
    }

    private bool IsFocusable(Button b)
    {
        if (b.Owner.Destroyed || !b.IsActiveAndEnabled || !b.Interactable || !b.Focusable || !UiSystem.IsOnScreen(b)) return false;
        return !_runtime.Ui.IsCovered(b, CenterOf(b));
    }

    private static Vector2 CenterOf(Button b) => b.Owner.Get<RectTransform>()!.ScreenRect().Center;

    private static bool IsUnder(SceneObject o, SceneObject root)
    {
        for (var p = o; p is not null; p = p.Parent)
            if (p == root) return true;
        return false;
    }
}
