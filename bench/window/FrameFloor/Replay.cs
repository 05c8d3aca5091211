/*
 * Records a draw list as a flat list of operations in window pixels, then plays that list back.
 * The constructor loads textures first, then turns each item into zero or more operations, with
 * positions, sizes, colours and text already worked out. Draw only reads the recording, so it can
 * run for any number of frames with the same result. A rotated rectangle or label is bracketed by
 * a push and a pop, which must stay paired. Text operations point into unmanaged memory held until
 * Dispose, so Dispose belongs after the last Draw.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using System.Text;
using Raylib_cs;
using TreatmentRoom.Desktop;
using TreatmentRoom.Engine;
using Color = Raylib_cs.Color;

namespace TreatmentRoom.Bench.FrameFloor;

/// <summary>
/// A scene's draw list turned into the plainest raylib calls that draw the same picture: a
/// textured quad per sprite, raylib's own rounded rectangles (six for a soft shadow), one DrawTextEx
/// per label. The geometry, textures and text bytes are all made before the frames are timed, so
/// the frame is raylib and the GL driver alone.
/// </summary>
internal sealed class Replay : IDisposable
{
    /// <summary>
    /// In paint order: a later operation covers an earlier one.
    /// </summary>
    private readonly List<ReplayOp> _ops = new();
    /// <summary>
    /// Owns the unmanaged buffers that the text operations point to; Dispose frees them.
    /// </summary>
    private readonly List<nint> _texts = new();
    private readonly Font _font, _bold;
    private readonly Color _background;

    public Replay(DrawList list, Letterbox box, SvgTextures art, Font font, Font bold)
    {
        _font = font;
        _bold = bold;
        _background = Renderer.ToRaylib(list.Background);
        var canvas = new Vector2(box.Viewport.Width, box.Viewport.Height);
        // Every texture first, so that none is missing when the calls are recorded.
        foreach (ref readonly var item in list.Items)
            if (item.Kind == DrawKind.Sprite && item.Art is not null)
                art.Prefetch(item.Art, MathF.Abs(item.Size.X * box.Scale), MathF.Abs(item.Size.Y * box.Scale), canvas);
        art.BeginFrame();
        // Sprite records nothing when TryGet has no texture, so art not ready after this call is
        // absent from every replayed frame.
        art.Finish(TimeSpan.FromSeconds(60));
        foreach (ref readonly var item in list.Items)
        {
            switch (item.Kind)
            {
                case DrawKind.Sprite: Sprite(item, box, art, canvas); break;
                case DrawKind.Rect: RectItem(item, box); break;
                case DrawKind.Text: TextItem(item, box); break;
            }
        }
    }

    /// <summary>
    /// Counts pushes, pops and shadow layers too, so one item can add several.
    /// </summary>
    public int Calls => _ops.Count;

    public void Draw()
    {
        Raylib.ClearBackground(_background);
        // The span lets the loop take each large struct by reference; the list must not grow while
        // it is in use.
        var ops = CollectionsMarshal.AsSpan(_ops);
        for (int i = 0; i < ops.Length; i++)
        {
            ref var op = ref ops[i];
            switch (op.Kind)
            {
                case ReplayKind.Texture: Raylib.DrawTexturePro(op.Texture, op.Source, op.Dest, op.Origin, op.Rotation, op.Color); break;
                case ReplayKind.Rect: Raylib.DrawRectangleRec(op.Dest, op.Color); break;
                case ReplayKind.Rounded: Raylib.DrawRectangleRounded(op.Dest, op.Roundness, 0, op.Color); break;
                case ReplayKind.Text:
                    // For text, Rotation is only the bold flag (1 or 0); a label's real angle
                    // comes from the push before it.
                    unsafe { Raylib.DrawTextEx(op.Rotation > 0 ? _bold : _font, (sbyte*)op.Text, op.Origin, op.Size, 0, op.Color); }
                    break;
                case ReplayKind.Push:
                    Rlgl.PushMatrix();
                    // Moving before rotating makes the item turn about its own centre, which Turn
                    // stored in Origin.
                    Rlgl.Translatef(op.Origin.X, op.Origin.Y, 0);
                    Rlgl.Rotatef(op.Rotation, 0, 0, 1);
                    break;
                case ReplayKind.Pop: Rlgl.PopMatrix(); break;
            }
        }
    }

    private void Sprite(in DrawItem item, in Letterbox box, SvgTextures art, Vector2 canvas)
    {
        if (item.Art is null || item.Color.A <= 0) return;
        float w = item.Size.X * box.Scale, h = item.Size.Y * box.Scale;
        float aw = MathF.Abs(w), ah = MathF.Abs(h);
        if (aw < 0.5f || ah < 0.5f) return;
        if (!art.TryGet(item.Art, aw, ah, canvas, out var texture)) return;
        var center = box.ToWindow(item.Center);
        // A negative size mirrors the art: w = -40 gives a 40 wide Dest and a negative Source
        // width. Origin is half the size, so the quad is centred and turns about its centre
        // without a push.
        _ops.Add(new ReplayOp
        {
            Kind = ReplayKind.Texture,
            Texture = texture,
            Source = new Rectangle(0, 0, w < 0 ? -texture.Width : texture.Width, h < 0 ? -texture.Height : texture.Height),
            Dest = new Rectangle(center.X, center.Y, aw, ah),
            Origin = new Vector2(aw / 2, ah / 2),
            Rotation = item.Rotation,
            Color = Renderer.ToRaylib(item.Color),
        });
    }

    private void RectItem(in DrawItem item, in Letterbox box)
    {
        if (item.Color.A <= 0) return;
        float s = box.Scale;
        float w = MathF.Abs(item.Size.X) * s, h = MathF.Abs(item.Size.Y) * s;
        if (w < 0.5f || h < 0.5f) return;
        var center = box.ToWindow(item.Center);
        // From here center may be the local zero point. The early returns stay above this line, so
        // a push never lacks its pop.
        bool turned = Turn(ref center, item.Rotation);
        var rect = new Rectangle(center.X - w / 2, center.Y - h / 2, w, h);
        // A 100 by 40 rectangle with radius 30 is capped at 20, half its shorter side.
        float radius = MathF.Min(item.Radius * s, MathF.Min(w, h) / 2);
        if (item.Shadow)
        {
            // Shadow layers are recorded before the body, so the body paints over them.
            var shade = Renderer.ShadowColor(item.Color.A);
            for (int i = 0; i < Renderer.ShadowLayers; i++)
                if (Renderer.ShadowLayer(rect, radius, s, i, out var r, out float layerRadius)) Rounded(r, layerRadius, shade);
        }
        var color = Renderer.ToRaylib(item.Color);
        if (radius < 0.5f) _ops.Add(new ReplayOp { Kind = ReplayKind.Rect, Dest = rect, Color = color });
        else Rounded(rect, radius, color);
        if (turned) _ops.Add(new ReplayOp { Kind = ReplayKind.Pop });
    }

    /// <summary>
    /// Converts a pixel radius to raylib's 0 to 1 roundness: radius 5 on 100 by 40 gives 5 / 20 =
    /// 0.25.
    /// </summary>
    private void Rounded(Rectangle r, float radius, Color color) => _ops.Add(new ReplayOp
    {
        Kind = ReplayKind.Rounded,
        Dest = r,
        Roundness = Math.Clamp(radius / (MathF.Min(r.Width, r.Height) / 2), 0, 1),
        Color = color,
    });

    private void TextItem(in DrawItem item, in Letterbox box)
    {
        if (string.IsNullOrEmpty(item.Text) || item.Color.A <= 0 || item.FontSize <= 0) return;
        float size = item.FontSize * box.Scale;
        var center = box.ToWindow(item.Center);
        bool turned = Turn(ref center, item.Rotation);
        // raylib reads text up to a zero byte, so one is appended.
        var bytes = Encoding.UTF8.GetBytes(item.Text + "\0");
        nint text = Marshal.AllocHGlobal(bytes.Length);
        Marshal.Copy(bytes, 0, text, bytes.Length);
        _texts.Add(text);
        Vector2 measured;
        // Font, size and zero spacing must match the call in Draw, or the label is off centre.
        unsafe { measured = Raylib.MeasureTextEx(item.Bold ? _bold : _font, (sbyte*)text, size, 0); }
        // Rounding puts unturned text on whole pixels: centre 100 and width 31 give 84.5, which
        // rounds to the even 84.
        _ops.Add(new ReplayOp
        {
            Kind = ReplayKind.Text,
            Text = text,
            Origin = new Vector2(MathF.Round(center.X - measured.X / 2), MathF.Round(center.Y - measured.Y / 2)),
            Size = size,
            Rotation = item.Bold ? 1 : 0,
            Color = Renderer.ToRaylib(item.Color),
        });
        if (turned) _ops.Add(new ReplayOp { Kind = ReplayKind.Pop });
    }

    /// <summary>
    /// Angles within 0.01 degrees, and NaN, record nothing and leave center alone. On true, the
    /// caller must add the pop after its own operations.
    /// </summary>
    private bool Turn(ref Vector2 center, float degrees)
    {
        if (!(MathF.Abs(degrees) > 0.01f)) return false;
        _ops.Add(new ReplayOp { Kind = ReplayKind.Push, Origin = center, Rotation = degrees });
        center = Vector2.Zero;
        return true;
    }

    public void Dispose()
    {
        foreach (var t in _texts) Marshal.FreeHGlobal(t);
        // Emptying the list keeps a second Dispose from freeing the same memory twice.
        _texts.Clear();
    }
}
