/*
 * Rebuilds a DrawList from the live scene on each Build call, back to front, so whatever is added
 * later covers what came before. World walks a cached sprite order that Sort renews only when the
 * runtime's SpriteVersion differs from the one last sorted, while Visit walks each canvas tree
 * afresh. Poses, rectangles and colours are read on every build, so only the sprite order is
 * carried from one frame to the next. Scene and layout positions have y up and draw items have y
 * down, so each path flips y against Screen.Size.Y as it fills an item.
 */
using System.Numerics;

namespace TreatmentRoom.Engine;

/// <summary>Turns the scene into a <see cref="DrawList"/>: world sprites by order through the main camera, then each canvas in hierarchy order.</summary>
internal sealed class DrawListBuilder
{
    private const float PressedScale = 0.95f;
    private readonly Runtime _runtime;
    // Every sprite by order then load order, kept between frames: sorting them again each frame was most of the world's cost.
    private SpriteRenderer[] _sorted = new SpriteRenderer[64];
    /// <summary>
    /// Entries of _sorted in use; the array can be longer, and the slots past this count hold null.
    /// </summary>
    private int _sortedCount;
    private int _sortedVersion = -1;

    public DrawListBuilder(Runtime runtime) => _runtime = runtime;

    public void Build(DrawList list)
    {
        list.Clear();
        var camera = _runtime.MainCamera;
        list.Background = camera?.Background ?? new Color(0.75f, 0.9f, 0.96f);
        // Without a main camera no world sprites are drawn, but the canvases still are.
        if (camera is not null) World(list, camera);
        var language = _runtime.Language;
        var ui = _runtime.Ui;
        var pressed = ui.PressedButton;
        // A held button returns to full size while the pointer is off it.
        if (pressed is not null && ButtonHovered(pressed) is false) pressed = null;
        for (int i = 0; i < ui.Canvases.Count; i++)
        {
            var canvas = ui.Canvases[i];
            // Visit descends through children by itself, so a canvas nested under another must not
            // be started here too or it would be drawn twice.
            if (UiSystem.IsRootCanvas(canvas)) Visit(list, canvas.Owner, pressed, null, language);
        }
        // An overlay that owns the input (a full-screen ad) covers the screen the focus is on.
        list.Focus = _runtime.Input.Owner is null ? FocusRingOf(ui.Focus) : null;
    }

    private static FocusRing? FocusRingOf(Focus focus)
    {
        if (!focus.Visible) return null;
        // The world mark wins over the current control. Its radius is half the shorter side, so an
        // 80 by 60 mark gets 30 and fully round ends.
        if (focus.WorldMark is { } mark)
            return new FocusRing(new Vector2(mark.Center.X, Screen.Size.Y - mark.Center.Y), mark.Size, MathF.Min(mark.Size.X, mark.Size.Y) * 0.5f);
        if (focus.Current?.Owner.Get<RectTransform>() is { } rect)
        {
            var (center, size) = rect.ScreenRect();
            float layoutHeight = rect.Rect.Size.Y;
            // Scales the layout radius to the drawn size: a radius of 8 on a rectangle 50 high in
            // layout and 100 on screen becomes 16. A zero layout height falls back to a scale of
            // 1.
            float radius = (focus.Current.Owner.Get<Image>()?.Radius ?? 0) * (layoutHeight > 0 ? size.Y / layoutHeight : 1);
            return new FocusRing(new Vector2(center.X, Screen.Size.Y - center.Y), size, radius);
        }
        return null;
    }

    private bool ButtonHovered(Button b) =>
        b.Owner.Get<RectTransform>() is { } r && r.Contains(_runtime.Input.PointerPosition);

    private void Sort()
    {
        var sprites = _runtime.Sprites;
        if (_sorted.Length < sprites.Count) _sorted = new SpriteRenderer[sprites.Count * 2];
        // Drops references to removed sprites: going from 10 to 7 clears slots 7 to 9. After a
        // regrow the length is 0, because the old count was below the new one.
        Array.Clear(_sorted, sprites.Count, _sortedCount > sprites.Count ? _sortedCount - sprites.Count : 0);
        for (int i = 0; i < sprites.Count; i++)
        {
            var s = sprites[i];
            int j = i;
            // Insertion sort: slots before i are already in order, and larger entries shift right
            // until s fits. Orders 0, 2, 1 move the 2 to the last slot and put the 1 between.
            // LoadOrder settles ties.
            while (j > 0 && (_sorted[j - 1].Order > s.Order || (_sorted[j - 1].Order == s.Order && _sorted[j - 1].LoadOrder > s.LoadOrder)))
            {
                _sorted[j] = _sorted[j - 1];
                j--;
            }
            _sorted[j] = s;
        }
        _sortedCount = sprites.Count;
        _sortedVersion = _runtime.SpriteVersion;
    }

    private void World(DrawList list, Camera camera)
    {
        if (_sortedVersion != _runtime.SpriteVersion) Sort();
        float ppu = camera.PixelsPerUnit;
        for (int i = 0; i < _sortedCount; i++)
        {
            var s = _sorted[i];
            // Hidden sprites stay in the sorted array and are skipped here, so showing one again
            // needs no new sort.
            if (!s.IsActiveAndEnabled || s.Art.Length == 0) continue;
            var t = s.Owner.Transform;
            var pos = t.Position;
            var screen = camera.WorldToScreen(new Vector2(pos.X, pos.Y));
            var size = s.Size == Vector2.Zero ? _runtime.ArtSizes.Get(s.Art) : s.Size;
            var scale = t.WorldScale;
            ref var item = ref list.Add();
            item.Kind = DrawKind.Sprite;
            item.Layer = DrawLayer.World;
            item.Art = s.Art;
            item.Center = new Vector2(screen.X, Screen.Size.Y - screen.Y);
            // With a camera Size of 5 and a 720 high screen, ppu is 72, so a 2 by 1 sprite at
            // scale 1 is drawn 144 by 72.
            item.Size = new Vector2(size.X * scale.X, size.Y * scale.Y) * ppu;
            // Flipping y reverses the direction of turning, and DrawItem counts degrees clockwise,
            // hence the minus.
            item.Rotation = -t.WorldRotationZ;
            item.Color = s.Color;
        }
    }

    private static void Visit(DrawList list, SceneObject o, Button? pressed, RectTransform? pressedRect, Translations language)
    {
        // Returning before the children are reached hides the whole subtree.
        if (!o.ActiveSelf) return;
        // Passed by value down the recursion, so the button's descendants shrink with it and its
        // siblings do not.
        if (pressed is not null && pressed.Owner == o) pressedRect = o.Get<RectTransform>();
        if (o.Get<RectTransform>() is { } rect)
        {
            var (center, size) = rect.ScreenRect();
            if (pressedRect is not null)
            {
                var pc = pressedRect.ScreenRect().Center;
                // Shrinks towards the button's centre, not each child's own: a label 40 pixels
                // right of it moves to 38.
                center = pc + (center - pc) * PressedScale;
                size *= PressedScale;
            }
            var drawCenter = new Vector2(center.X, Screen.Size.Y - center.Y);
            // Corner radii and font sizes are in layout units: they shrink and grow with the drawn rectangle.
            float layoutHeight = rect.Rect.Size.Y;
            // Uses the size after any press shrink, so radii and fonts shrink too: layout height
            // 50 drawn at 95 gives 1.9.
            float drawScale = layoutHeight > 0 ? size.Y / layoutHeight : 1;
            var components = o.Components;
            for (int i = 0; i < components.Count; i++)
            {
                var c = components[i];
                // A disabled component only hides itself; the object's other components and
                // children are still drawn.
                if (!c.Enabled) continue;
                if (c is Image image)
                {
                    if (image.Color.A <= 0) continue;
                    ref var item = ref list.Add();
                    item.Layer = DrawLayer.Ui;
                    item.Center = drawCenter;
                    item.Size = size;
                    item.Color = image.Color;
                    if (image.Art.Length > 0)
                    {
                        item.Kind = DrawKind.Sprite;
                        item.Art = image.Art;
                        // A picture turns with its object (a padlock that wobbles); the layout itself does not.
                        item.Rotation = -o.Transform.WorldRotationZ;
                    }
                    else
                    {
                        item.Kind = DrawKind.Rect;
                        item.Radius = image.Radius * drawScale;
                        item.Shadow = image.Shadow;
                    }
                }
                else if (c is Text text && text.Value.Length > 0)
                {
                    ref var item = ref list.Add();
                    item.Kind = DrawKind.Text;
                    item.Layer = DrawLayer.Ui;
                    item.Center = drawCenter;
                    item.Size = size;
                    item.Text = language.Show(text);
                    item.FontSize = text.Size * drawScale;
                    item.Color = text.Color;
                    item.Bold = text.Bold;
                    item.Align = text.Align;
                }
            }
        }
        var children = o.Children;
        // Children come after the object's own items, so they cover their parent, and later
        // siblings cover earlier ones.
        for (int i = 0; i < children.Count; i++) Visit(list, children[i], pressed, pressedRect, language);
    }
}
