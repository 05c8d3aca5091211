using System.Numerics;
using Raylib_cs;
using TreatmentRoom.Engine;
using Color = Raylib_cs.Color;
using EngineColor = TreatmentRoom.Engine.Color;

namespace TreatmentRoom.Desktop;

/// <summary>
/// Draws the engine's <see cref="DrawList"/> (design pixels, back to front) at the window's real
/// resolution through the letterbox: SVG art rasterised for the drawn size, rounded rectangles
/// with soft shadows, text in the system font. A frame is never shown without art it draws: when
/// some art has no texture yet, the renderer waits for it and draws the frame again. Nothing is
/// allocated per frame.
/// </summary>
internal sealed class Renderer : IDisposable
{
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
    private readonly RoundedRects _rounded = new();
    private readonly List<(int Start, int Length, float Width)> _lines = new();

    /// <summary>Needs the window (it makes the texture rounded corners are cut from).</summary>
    public Renderer(SvgTextures art, Fonts fonts)
    {
        _art = art;
        _fonts = fonts;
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
    /// Draws the bars, the canvas background and every item, clipped to the canvas. When art the
    /// list draws has no texture yet, waits for it and draws everything again, so the frame is whole.
    /// </summary>
    public void Draw(DrawList list, in Letterbox box)
    {
        _art.BeginPass();
        Pass(list, box);
        if (!_art.Missed) return;
        _art.Finish(ArtWait);
        _art.BeginPass();
        Pass(list, box);
    }

    private void Pass(DrawList list, in Letterbox box)
    {
        var view = box.Viewport;
        // Clears, not a drawn rectangle: a clear costs a software driver next to nothing, a
        // full-window fill costs it a blended pass over every pixel.
        bool bars = view.X >= 0.5f || view.Y >= 0.5f;
        if (bars) Raylib.ClearBackground(BarColor);
        BeginClip(view);
        Raylib.ClearBackground(ToRaylib(list.Background));
        var items = list.Items;
        for (int i = 0; i < items.Length; i++)
        {
            ref readonly var item = ref items[i];
            switch (item.Kind)
            {
                case DrawKind.Sprite: Sprite(item, box); break;
                case DrawKind.Rect: Rect(item, box); break;
                case DrawKind.Text: Text(item, box); break;
            }
        }
        Raylib.EndScissorMode();
    }

    /// <summary>Clips drawing to the canvas, <paramref name="view"/> in window pixels, widened to whole pixels.</summary>
    public static void BeginClip(Rectangle view) =>
        Raylib.BeginScissorMode((int)view.X, (int)view.Y, (int)MathF.Ceiling(view.Width), (int)MathF.Ceiling(view.Height));

    /// <summary>A short message to the player in a pill near the bottom edge of the canvas, over everything.</summary>
    public void Notice(string text, in Letterbox box)
    {
        const float size = 30, padX = 36, height = 72, lineGap = 38, bottomGap = 96;
        float s = box.Scale;
        ReadOnlySpan<char> all = text;
        int lines = all.Count('\n') + 1;
        float widest = 0;
        foreach (var range in all.Split('\n'))
            widest = MathF.Max(widest, _fonts.Measure(all[range], size * s, bold: true).X);
        float w = widest + 2 * padX * s, h = (height + (lines - 1) * lineGap) * s;
        // The pill grows upward from its place above the bottom edge, so a longer notice covers no more of it.
        var bottom = box.ToWindow(new Vector2(Letterbox.DesignSize.X / 2, Letterbox.DesignSize.Y - bottomGap + height / 2));
        var rect = new Rectangle(bottom.X - w / 2, bottom.Y - h, w, h);
        Shadow(rect, height * s / 2, s, 1, opaquePanel: false);
        _rounded.Draw(rect, (lines == 1 ? 1f : 0.6f) * MathF.Min(w, h) / 2, new Color(46, 58, 89, 235));
        float top = rect.Y + (h - (lines - 1) * lineGap * s) / 2;
        int line = 0;
        foreach (var range in all.Split('\n'))
        {
            var piece = all[range];
            var measured = _fonts.Measure(piece, size * s, bold: true);
            _fonts.Draw(piece, Snap(new Vector2(bottom.X - measured.X / 2, top + line * lineGap * s - measured.Y / 2)), size * s, Color.White, bold: true);
            line++;
        }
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
        if (string.IsNullOrEmpty(item.Text) || item.Color.A <= 0 || item.FontSize <= 0) return;
        float s = box.Scale;
        float size = item.FontSize * s;
        float w = MathF.Abs(item.Size.X) * s;
        var center = box.ToWindow(item.Center);
        bool turned = BeginTurn(ref center, item.Rotation);

        var text = item.Text.AsSpan();
        // A label with no width of its own is one line per paragraph, never one word per line.
        Layout(text, size, item.Bold, w > 0 ? w : float.PositiveInfinity);
        float lineHeight = size * 1.15f;
        float top = center.Y - (_lines.Count * lineHeight - (lineHeight - size)) / 2;
        var color = ToRaylib(item.Color);
        for (int i = 0; i < _lines.Count; i++)
        {
            var (start, length, width) = _lines[i];
            float x = item.Align switch
            {
                TextAlign.Left => center.X - w / 2,
                TextAlign.Right => center.X + w / 2 - width,
                _ => center.X - width / 2,
            };
            var at = new Vector2(x, top + i * lineHeight);
            _fonts.Draw(text.Slice(start, length), turned ? at : Snap(at), size, color, item.Bold);
        }
        if (turned) Rlgl.PopMatrix();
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

    public void Dispose() => _rounded.Dispose();
}
