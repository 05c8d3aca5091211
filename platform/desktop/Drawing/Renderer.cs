using System.Numerics;
using Raylib_cs;
using TreatmentRoom.Engine;
using Color = Raylib_cs.Color;
using EngineColor = TreatmentRoom.Engine.Color;

namespace TreatmentRoom.Desktop;

/// <summary>
/// Draws the engine's <see cref="DrawList"/> (design pixels, back to front) at the window's real
/// resolution through the letterbox: SVG art rasterised for the drawn size, rounded rectangles
/// with soft shadows, text in the system font. The picture is kept in a texture at the window's
/// size and only what changed since the last frame is drawn again into it (<see cref="Damage"/>,
/// each damaged rectangle a clipped pass over the items that touch it), then the whole picture is
/// copied to the window: on a software GL driver filling every pixel of every frame is what costs.
/// The items at the bottom that have stood still lately (<see cref="StillLayers"/>: the room, the
/// patient) are kept in a second picture of their own, so a pass over a damaged rectangle copies
/// them from there and draws only the items above; that picture is drawn again, where they changed,
/// only in the frames that change them. A panel fading in over a level is then the level copied
/// and the panel drawn, not every layer under it again.
/// A frame is never shown without art it draws: when some art has no texture yet, the renderer
/// waits for it and draws the frame again. Nothing is allocated per frame.
/// </summary>
internal sealed class Renderer : IDisposable, IDrawBounds
{
    /// <summary>Set to 1, every frame draws the whole picture again (to compare against what drawing only the changes gives).</summary>
    public const string RedrawAllVariable = "TREATMENT_ROOM_REDRAW_ALL";

    // Filtering and rounding reach a pixel past an item's rectangle.
    private const float BoundsPad = 2;

    /// <summary>The bars around the 16:9 canvas: the navy of the outlines, darkened, so they read as "not the game".</summary>
    public static readonly Color BarColor = new(22, 29, 46, 255);

    // Panel shadow of the art direction: black at 15 %, offset (0, 6), blur 12 design px.
    private const float ShadowAlpha = 0.15f;
    private const float ShadowOffset = 6;
    private const float ShadowBlur = 12;
    public const int ShadowLayers = 6;

    // How long a frame waits for art it has never drawn before giving up and drawing without it.
    private static readonly TimeSpan ArtWait = TimeSpan.FromSeconds(10);

    private readonly SvgTextures _art;
    private readonly Fonts _fonts;
    private readonly RoundedRects _rounded;
    private readonly List<(int Start, int Length, float Width)> _lines = new();
    private readonly Damage _damage;
    private readonly bool _redrawAll = Environment.GetEnvironmentVariable(RedrawAllVariable) == "1";
    private readonly KeptPicture _kept = new();
    // The items at the bottom that have stood still lately, drawn alone (see StillLayers).
    private readonly KeptPicture _still = new();
    private readonly StillLayers _layers = new();
    private bool _stillValid;
    // The still picture shows this many items from the bottom of the list compared last.
    private int _stillCount;
    private Letterbox _box;
    private string? _notice;
    private Rectangle _noticeBounds;

    /// <summary>Draws so far that drew the whole picture, only parts of it, and nothing new.</summary>
    public (int Whole, int Parts, int Unchanged) Draws => (_whole, _parts, _unchanged);

    private int _whole, _parts, _unchanged;

    /// <summary>Needs the window (it uploads the texture rounded corners are cut from, <paramref name="discs"/> of <see cref="RoundedRects.MakeDiscs"/>).</summary>
    public Renderer(SvgTextures art, Fonts fonts, Raylib_cs.Image discs)
    {
        _art = art;
        _fonts = fonts;
        _rounded = new RoundedRects(discs);
        _damage = new Damage(this);
    }

    /// <summary>
    /// Asks for the art of <paramref name="list"/> as it would be drawn in <paramref name="box"/>,
    /// without drawing: run while the window opens, so the first frame finds its art ready. Calls
    /// no raylib.
    /// </summary>
    public static void Prefetch(DrawList list, in Letterbox box, SvgTextures art)
    {
        var canvas = new Vector2(box.Viewport.Width, box.Viewport.Height);
        foreach (ref readonly var item in list.Items)
        {
            if (item.Kind != DrawKind.Sprite || item.Art is null || item.Color.A <= 0) continue;
            float w = MathF.Abs(item.Size.X * box.Scale), h = MathF.Abs(item.Size.Y * box.Scale);
            if (w >= 0.5f && h >= 0.5f) art.Prefetch(item.Art, w, h, canvas);
        }
    }

    public static Color ToRaylib(EngineColor c) => new(
        (byte)Math.Clamp(c.R * 255 + 0.5f, 0, 255),
        (byte)Math.Clamp(c.G * 255 + 0.5f, 0, 255),
        (byte)Math.Clamp(c.B * 255 + 0.5f, 0, 255),
        (byte)Math.Clamp(c.A * 255 + 0.5f, 0, 255));

    /// <summary>
    /// Draws the frame: the bars, the canvas background, every item and <paramref name="notice"/>,
    /// into the kept picture where it changed, then shows the picture. When art the list draws has
    /// no texture yet, waits for it and draws everything again, so the frame is whole. With
    /// <paramref name="shown"/>, only its rectangles and those drawn again this frame (which it adds
    /// to them) are copied to the window; the whole picture when it is whole or everything was drawn.
    /// </summary>
    public void Draw(DrawList list, in Letterbox box, string? notice = null, ShownArea? shown = null)
    {
        _box = box;
        if (_kept.Fit(box.WindowWidth, box.WindowHeight) || _redrawAll) _damage.Invalidate();
        var canvas = Clip(box.Viewport);
        _damage.Compare(list, ToBounds(canvas));
        DamageNewArt(list);
        DamageNotice(notice, box);
        var rects = _damage.Rects;
        if (rects.Length == 0) _unchanged++;
        else if (_damage.Everything) _whole++;
        else _parts++;
        int under = Under(list.Items.Length, box);
        bool stillDrawn = false;
        if (rects.Length > 0)
        {
            _art.BeginPass();
            stillDrawn = Passes(list, box, rects, under);
            if (_art.Missed)
            {
                _art.Finish(ArtWait);
                _art.BeginPass();
                _stillValid = false;
                var whole = ToBounds(canvas);
                stillDrawn = Passes(list, box, new ReadOnlySpan<System.Drawing.RectangleF>(ref whole), under);
            }
        }
        _art.ForgetChanged();
        if (!_damage.Everything || (under > 0 && !stillDrawn)) KeepArt(list, box, under, stillDrawn);
        Show(shown);
    }

    private void Show(ShownArea? shown)
    {
        if (shown is null || shown.Whole || _damage.Everything)
        {
            shown?.AddWhole();
            _kept.Show();
            return;
        }
        foreach (var rect in _damage.Rects) shown.Add(ToBounds(Clip(ToRaylib(rect))));
        if (shown.Whole) _kept.Show();
        else _kept.Show(shown.Rects);
    }

    /// <summary>
    /// How many items at the bottom of the list come from the picture of the still items this frame
    /// (0: none, every pass draws from the background up). A frame that changed items tells
    /// <see cref="StillLayers"/> how deep the list stood still.
    /// </summary>
    private int Under(int count, in Letterbox box)
    {
        if (_damage.Rects.Length > 0 && _damage.FirstChanged < count && _layers.Record(_damage.FirstChanged)) _stillValid = false;
        int under = Math.Min(_layers.Count, count);
        if (under > 0 && _still.Fit(box.WindowWidth, box.WindowHeight)) _stillValid = false;
        // Unused this frame, the still picture cannot follow a change under its items (an empty list between two screens).
        if (under == 0 && _damage.FirstChanged < _stillCount) _stillValid = false;
        return under;
    }

    /// <summary>
    /// Draws the damaged <paramref name="rects"/>: the picture of the items under
    /// <paramref name="under"/> first where they changed (all of it when it is not kept yet), then
    /// into the picture, each rectangle copied from it and the items above drawn over the copy.
    /// True when the items under were drawn.
    /// </summary>
    private bool Passes(DrawList list, in Letterbox box, ReadOnlySpan<System.Drawing.RectangleF> rects, int under)
    {
        bool everything = _damage.Everything;
        // Items gone from under the still picture's depth are in it until it is drawn again.
        bool still = under > 0 && (!_stillValid || _damage.FirstChanged < Math.Max(under, _stillCount));
        if (still)
        {
            _still.Begin();
            if (_stillValid)
                foreach (var rect in rects) Pass(list, box, Clip(ToRaylib(rect)), everything, 0, under, top: false);
            else Pass(list, box, Clip(box.Viewport), everything: true, 0, under, top: false);
            _still.End();
            _stillValid = true;
            _stillCount = under;
        }
        _kept.Begin();
        foreach (var rect in rects) Pass(list, box, Clip(ToRaylib(rect)), everything, under, list.Items.Length, top: true);
        _kept.End();
        return still;
    }

    /// <summary>
    /// Keeps the art of items no pass touched this frame wanted: they are still on screen, and art
    /// not asked for in a while is unloaded. Items under <paramref name="under"/> were copied, not
    /// drawn, unless <paramref name="stillDrawn"/>.
    /// </summary>
    private void KeepArt(DrawList list, in Letterbox box, int under, bool stillDrawn)
    {
        var items = list.Items;
        var rects = _damage.Rects;
        var canvas = new Vector2(box.Viewport.Width, box.Viewport.Height);
        for (int i = 0; i < items.Length; i++)
        {
            ref readonly var item = ref items[i];
            if (item.Kind != DrawKind.Sprite || item.Art is null || item.Color.A <= 0) continue;
            if (i >= under || stillDrawn)
            {
                var bounds = _damage.BoundsOf(i);
                bool drawn = false;
                foreach (var rect in rects) drawn |= rect.IntersectsWith(bounds);
                if (drawn) continue;
            }
            float w = MathF.Abs(item.Size.X * box.Scale), h = MathF.Abs(item.Size.Y * box.Scale);
            if (w >= 0.5f && h >= 0.5f) _art.Prefetch(item.Art, w, h, canvas);
        }
    }

    /// <summary>Items whose art has a new texture (a finished raster in place of a stand-in) are drawn again.</summary>
    private void DamageNewArt(DrawList list)
    {
        if (!_art.AnyChanged) return;
        var items = list.Items;
        for (int i = 0; i < items.Length; i++)
            if (items[i].Art is { } art && _art.Changed(art)) _damage.Redraw(i);
    }

    /// <summary>A notice that came, went or changed damages where it was and where it is.</summary>
    private void DamageNotice(string? notice, in Letterbox box)
    {
        if (string.Equals(notice, _notice, StringComparison.Ordinal) && !_damage.Everything) return;
        if (_notice is not null) _damage.Add(ToBounds(_noticeBounds));
        _notice = notice;
        if (notice is null) return;
        var rect = NoticeRect(notice, box, out _);
        float grow = (ShadowBlur + ShadowOffset) * box.Scale + BoundsPad;
        _noticeBounds = new Rectangle(rect.X - grow, rect.Y - grow, rect.Width + 2 * grow, rect.Height + 2 * grow);
        _damage.Add(ToBounds(_noticeBounds));
    }

    private static System.Drawing.RectangleF ToBounds(Rectangle r) => new(r.X, r.Y, r.Width, r.Height);

    private static Rectangle ToRaylib(System.Drawing.RectangleF r) => new(r.X, r.Y, r.Width, r.Height);

    /// <summary>
    /// One pass over the part <paramref name="clip"/> of a picture, for the items from
    /// <paramref name="from"/> up to <paramref name="to"/>: for <paramref name="everything"/> every
    /// one, else only those that touch it. A pass from the bottom starts from the background, one
    /// from higher up from the picture of the still items. The <paramref name="top"/> pass, into
    /// the picture shown, also draws the bars and the notice.
    /// </summary>
    private void Pass(DrawList list, in Letterbox box, Rectangle clip, bool everything, int from, int to, bool top)
    {
        var view = box.Viewport;
        // Clears, not a drawn rectangle: a clear costs a software driver next to nothing, a
        // full-window fill costs it a blended pass over every pixel.
        if (top && everything && (view.X >= 0.5f || view.Y >= 0.5f)) Raylib.ClearBackground(BarColor);
        if (from > 0) _kept.CopyFrom(_still, (int)clip.X, (int)clip.Y, (int)clip.Width, (int)clip.Height);
        KeptPicture.Clip((int)clip.X, (int)clip.Y, (int)clip.Width, (int)clip.Height);
        if (from == 0) Raylib.ClearBackground(ToRaylib(list.Background));
        var area = ToBounds(clip);
        var items = list.Items;
        for (int i = from; i < to; i++)
        {
            if (!everything && !_damage.BoundsOf(i).IntersectsWith(area)) continue;
            ref readonly var item = ref items[i];
            switch (item.Kind)
            {
                case DrawKind.Sprite: Sprite(item, box); break;
                case DrawKind.Rect: Rect(item, box); break;
                case DrawKind.Text: Text(item, box); break;
            }
        }
        if (top && _notice is not null && (everything || ToBounds(_noticeBounds).IntersectsWith(area))) Notice(_notice, box);
        Raylib.EndScissorMode();
    }

    /// <summary>A rectangle of window pixels widened to whole pixels and cut to the canvas (itself widened to whole pixels).</summary>
    private Rectangle Clip(Rectangle r)
    {
        var view = _box.Viewport;
        float left = MathF.Max(MathF.Floor(r.X), (int)view.X), top = MathF.Max(MathF.Floor(r.Y), (int)view.Y);
        float right = MathF.Min(MathF.Ceiling(r.X + r.Width), (int)view.X + MathF.Ceiling(view.Width));
        float bottom = MathF.Min(MathF.Ceiling(r.Y + r.Height), (int)view.Y + MathF.Ceiling(view.Height));
        return new Rectangle(left, top, MathF.Max(0, right - left), MathF.Max(0, bottom - top));
    }

    /// <summary>Where an item's pixels can fall in the window: its turned rectangle, with its shadow, or its laid-out text.</summary>
    public System.Drawing.RectangleF Bounds(in DrawItem item)
    {
        System.Drawing.RectangleF r;
        if (item.Kind == DrawKind.Text) r = TextBounds(item, _box);
        else
        {
            var grown = item;
            // The shadow is drawn in the item's turned frame, moved down and blurred outward.
            if (item.Kind == DrawKind.Rect && item.Shadow)
                grown.Size = new Vector2(MathF.Abs(item.Size.X), MathF.Abs(item.Size.Y)) + new Vector2(2 * (ShadowBlur + ShadowOffset));
            var d = grown.Bounds();
            var at = _box.ToWindow(new Vector2(d.X, d.Y));
            r = new System.Drawing.RectangleF(at.X, at.Y, d.Width * _box.Scale, d.Height * _box.Scale);
        }
        r.Inflate(BoundsPad, BoundsPad);
        return r;
    }

    /// <summary>Clips drawing to the canvas, <paramref name="view"/> in window pixels, widened to whole pixels.</summary>
    public static void BeginClip(Rectangle view) =>
        Raylib.BeginScissorMode((int)view.X, (int)view.Y, (int)MathF.Ceiling(view.Width), (int)MathF.Ceiling(view.Height));

    /// <summary>A short message to the player in a pill near the bottom edge of the canvas, over everything.</summary>
    private void Notice(string text, in Letterbox box)
    {
        const float size = NoticeSize;
        float s = box.Scale;
        var rect = NoticeRect(text, box, out int lines);
        Shadow(rect, NoticeHeight * s / 2, s, 1, opaquePanel: false);
        _rounded.Draw(rect, (lines == 1 ? 1f : 0.6f) * MathF.Min(rect.Width, rect.Height) / 2, new Color(46, 58, 89, 235));
        float top = rect.Y + (rect.Height - (lines - 1) * NoticeLineGap * s) / 2;
        float middle = rect.X + rect.Width / 2;
        int line = 0;
        ReadOnlySpan<char> all = text;
        foreach (var range in all.Split('\n'))
        {
            var piece = all[range];
            var measured = _fonts.Measure(piece, size * s, bold: true);
            _fonts.Draw(piece, Snap(new Vector2(middle - measured.X / 2, top + line * NoticeLineGap * s - measured.Y / 2)), size * s, Color.White, bold: true);
            line++;
        }
    }

    private const float NoticeSize = 30, NoticeHeight = 72, NoticeLineGap = 38;

    /// <summary>The notice's pill in window pixels, and its number of lines.</summary>
    private Rectangle NoticeRect(string text, in Letterbox box, out int lines)
    {
        const float padX = 36, bottomGap = 96;
        float s = box.Scale;
        ReadOnlySpan<char> all = text;
        lines = all.Count('\n') + 1;
        float widest = 0;
        foreach (var range in all.Split('\n'))
            widest = MathF.Max(widest, _fonts.Measure(all[range], NoticeSize * s, bold: true).X);
        float w = widest + 2 * padX * s, h = (NoticeHeight + (lines - 1) * NoticeLineGap) * s;
        // The pill grows upward from its place above the bottom edge, so a longer notice covers no more of it.
        var bottom = box.ToWindow(new Vector2(Letterbox.DesignSize.X / 2, Letterbox.DesignSize.Y - bottomGap + NoticeHeight / 2));
        return new Rectangle(bottom.X - w / 2, bottom.Y - h, w, h);
    }

    private void Sprite(in DrawItem item, in Letterbox box)
    {
        if (item.Art is null || item.Color.A <= 0) return;
        float w = item.Size.X * box.Scale, h = item.Size.Y * box.Scale;
        float aw = MathF.Abs(w), ah = MathF.Abs(h);
        if (aw < 0.5f || ah < 0.5f) return;
        var view = box.Viewport;
        if (!_art.TryGet(item.Art, aw, ah, new Vector2(view.Width, view.Height), out var texture)) return;
        var center = box.ToWindow(item.Center);
        // A negative size mirrors the sprite (a flipped scale in the scene).
        var source = new Rectangle(0, 0, w < 0 ? -texture.Width : texture.Width, h < 0 ? -texture.Height : texture.Height);
        var dest = new Rectangle(center.X, center.Y, aw, ah);
        Raylib.DrawTexturePro(texture, source, dest, new Vector2(aw / 2, ah / 2), item.Rotation, ToRaylib(item.Color));
    }

    private void Rect(in DrawItem item, in Letterbox box)
    {
        if (item.Color.A <= 0) return;
        float s = box.Scale;
        float w = MathF.Abs(item.Size.X) * s, h = MathF.Abs(item.Size.Y) * s;
        if (w < 0.5f || h < 0.5f) return;
        var center = box.ToWindow(item.Center);
        bool turned = BeginTurn(ref center, item.Rotation);
        var rect = new Rectangle(center.X - w / 2, center.Y - h / 2, w, h);
        float radius = MathF.Min(item.Radius * s, MathF.Min(w, h) / 2);
        if (item.Shadow) Shadow(rect, radius, s, item.Color.A, opaquePanel: item.Color.A >= 1);
        var color = ToRaylib(item.Color);
        if (radius < 0.5f) Raylib.DrawRectangleRec(rect, color);
        else _rounded.Draw(rect, radius, color);
        if (turned) Rlgl.PopMatrix();
    }

    /// <summary>
    /// For an item turned by <paramref name="degrees"/>: pushes a matrix that turns about its centre,
    /// which then becomes the origin; false, and nothing pushed, for an unturned one.
    /// </summary>
    private static bool BeginTurn(ref Vector2 center, float degrees)
    {
        if (!(MathF.Abs(degrees) > 0.01f)) return false;
        Rlgl.PushMatrix();
        Rlgl.Translatef(center.X, center.Y, 0);
        Rlgl.Rotatef(degrees, 0, 0, 1);
        center = Vector2.Zero;
        return true;
    }

    /// <summary>
    /// A soft drop shadow: rounded rectangles growing outward, each adding a little darkness,
    /// approximate a blur. Under an opaque panel the layers' middles are hidden, so they are not drawn.
    /// </summary>
    private void Shadow(Rectangle rect, float radius, float scale, float opacity, bool opaquePanel)
    {
        var color = ShadowColor(opacity);
        // A layer's middle spans the panel's straight part, moved down by the offset: hidden while
        // the offset is within the panel's corner radius.
        bool hidden = opaquePanel && ShadowOffset * scale <= radius && ShadowBlur * scale / 2 <= radius;
        for (int i = 0; i < ShadowLayers; i++)
            if (ShadowLayer(rect, radius, scale, i, out var r, out float layerRadius))
                _rounded.Draw(r, layerRadius, color, skipMiddle: hidden);
    }

    /// <summary>The colour of each shadow layer under an item of <paramref name="opacity"/>: together they make 15 % black.</summary>
    public static Color ShadowColor(float opacity)
    {
        float layerAlpha = 1 - MathF.Pow(1 - ShadowAlpha * Math.Clamp(opacity, 0, 1), 1f / ShadowLayers);
        return new Color((byte)0, (byte)0, (byte)0, (byte)Math.Clamp(layerAlpha * 255 + 0.5f, 1, 255));
    }

    /// <summary>Layer <paramref name="i"/> of the shadow under <paramref name="rect"/>; false when it has no area.</summary>
    public static bool ShadowLayer(Rectangle rect, float radius, float scale, int i, out Rectangle layer, out float layerRadius)
    {
        float grow = ShadowBlur * scale * ((i + 0.5f) / ShadowLayers - 0.5f);
        layer = new Rectangle(rect.X - grow, rect.Y + ShadowOffset * scale - grow, rect.Width + 2 * grow, rect.Height + 2 * grow);
        layerRadius = MathF.Max(0, radius + grow);
        return layer.Width > 0 && layer.Height > 0;
    }

    private void Text(in DrawItem item, in Letterbox box)
    {
        if (!LayOut(item, box, out var center, out float size, out float top)) return;
        bool turned = BeginTurn(ref center, item.Rotation);
        float lineHeight = size * LineHeight;
        var text = item.Text.AsSpan();
        var color = ToRaylib(item.Color);
        for (int i = 0; i < _lines.Count; i++)
        {
            var (start, length, width) = _lines[i];
            var at = new Vector2(LineLeft(item, center.X, width, box), center.Y + top + i * lineHeight);
            _fonts.Draw(text.Slice(start, length), turned ? at : Snap(at), size, color, item.Bold);
        }
        if (turned) Rlgl.PopMatrix();
    }

    private const float LineHeight = 1.15f;

    /// <summary>
    /// Lays out a text item into its lines: false when it draws nothing. The centre is in window
    /// pixels; <paramref name="top"/> is the first line's top relative to it.
    /// </summary>
    private bool LayOut(in DrawItem item, in Letterbox box, out Vector2 center, out float size, out float top)
    {
        center = default;
        size = top = 0;
        if (string.IsNullOrEmpty(item.Text) || item.Color.A <= 0 || item.FontSize <= 0) return false;
        size = item.FontSize * box.Scale;
        float w = MathF.Abs(item.Size.X) * box.Scale;
        center = box.ToWindow(item.Center);
        // A label with no width of its own is one line per paragraph, never one word per line.
        Layout(item.Text, size, item.Bold, w > 0 ? w : float.PositiveInfinity);
        float lineHeight = size * LineHeight;
        top = -(_lines.Count * lineHeight - (lineHeight - size)) / 2;
        return true;
    }

    private static float LineLeft(in DrawItem item, float centerX, float width, in Letterbox box)
    {
        float w = MathF.Abs(item.Size.X) * box.Scale;
        return item.Align switch
        {
            TextAlign.Left => centerX - w / 2,
            TextAlign.Right => centerX + w / 2 - width,
            _ => centerX - width / 2,
        };
    }

    /// <summary>
    /// Where a text item's glyphs can fall: its lines' extents, widened by a quarter of the size
    /// for glyphs that reach past their advance and below the line (and the font's padding), turned
    /// with the item.
    /// </summary>
    private System.Drawing.RectangleF TextBounds(in DrawItem item, in Letterbox box)
    {
        if (!LayOut(item, box, out var center, out float size, out float top)) return System.Drawing.RectangleF.Empty;
        float left = float.MaxValue, right = float.MinValue;
        foreach (var (_, _, width) in _lines)
        {
            float x = LineLeft(item, center.X, width, box);
            left = MathF.Min(left, x);
            right = MathF.Max(right, x + width);
        }
        float margin = size / 4;
        float bottom = top + (_lines.Count - 1) * size * LineHeight + size;
        var local = new System.Drawing.RectangleF(left - center.X - margin, top - margin, right - left + 2 * margin, bottom - top + 2 * margin);
        if (!(MathF.Abs(item.Rotation) > 0.01f)) return new(center.X + local.X, center.Y + local.Y, local.Width, local.Height);
        // Turned about the centre: the upright box around the turned corners.
        float rad = item.Rotation * (MathF.PI / 180), cos = MathF.Cos(rad), sin = MathF.Sin(rad);
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        for (int c = 0; c < 4; c++)
        {
            float x = (c & 1) == 0 ? local.Left : local.Right, y = (c & 2) == 0 ? local.Top : local.Bottom;
            float tx = x * cos - y * sin, ty = x * sin + y * cos;
            (minX, maxX, minY, maxY) = (MathF.Min(minX, tx), MathF.Max(maxX, tx), MathF.Min(minY, ty), MathF.Max(maxY, ty));
        }
        return new(center.X + minX, center.Y + minY, maxX - minX, maxY - minY);
    }

    /// <summary>Splits text into lines at newlines and, where a line is wider than <paramref name="maxWidth"/>, at spaces.</summary>
    private void Layout(ReadOnlySpan<char> text, float size, bool bold, float maxWidth)
    {
        _lines.Clear();
        float space = _fonts.Measure(" ", size, bold).X;
        int lineStart = 0;
        while (lineStart <= text.Length)
        {
            int newline = text[lineStart..].IndexOf('\n');
            int end = newline < 0 ? text.Length : lineStart + newline;
            int start = lineStart;
            float width = 0;
            int wordStart = start;
            while (wordStart <= end)
            {
                int gap = text[wordStart..end].IndexOf(' ');
                int wordEnd = gap < 0 ? end : wordStart + gap;
                float wordWidth = _fonts.Measure(text[wordStart..wordEnd], size, bold).X;
                float widthWith = wordStart == start ? wordWidth : width + space + wordWidth;
                if (widthWith > maxWidth && wordStart > start)
                {
                    _lines.Add((start, wordStart - 1 - start, width));
                    start = wordStart;
                    width = wordWidth;
                }
                else width = widthWith;
                wordStart = wordEnd + 1;
            }
            _lines.Add((start, end - start, width));
            if (newline < 0) break;
            lineStart = end + 1;
        }
    }

    private static Vector2 Snap(Vector2 v) => new(MathF.Round(v.X), MathF.Round(v.Y));

    public void Dispose()
    {
        _rounded.Dispose();
        _kept.Dispose();
        _still.Dispose();
    }
}
