using System.Runtime.InteropServices;
using Raylib_cs;

namespace TreatmentRoom.Desktop;

/// <summary>
/// The window's picture, kept from frame to frame in a texture of the window's size, so a frame
/// draws only what changed and then shows the whole of it: the window's own buffer is not kept
/// (a swap may hand over any buffer; an uncovered window needs repainting). Showing it is one blit.
/// A software GL driver does that blit as a plain copy of rows only when the texture's pixels lie
/// in memory as the window's do: bytes in BGRA order and rows from the top. So the texture is
/// made BGRA and is drawn into with the clip origin at the upper left (top row first, and the same
/// rasterisation rules as for the window, so the same pixels), and the blit turns it back; anything
/// else makes the driver convert every pixel, which at 1920×1080 costs as much as a whole frame.
/// Where clip control is missing the projection is turned upside down instead (rows on exact
/// half pixels may then fall one row off).
/// </summary>
internal sealed class KeptPicture : IDisposable
{
    private const int GlTexture2D = 0x0DE1, GlRgba = 0x1908, GlBgra = 0x80E1, GlUnsignedByte = 0x1401;
    private const int GlReadFramebuffer = 0x8CA8, GlDrawFramebuffer = 0x8CA9, GlFramebuffer = 0x8D40, GlColorBufferBit = 0x4000;
    private const int GlLowerLeft = 0x8CA1, GlUpperLeft = 0x8CA2, GlNegativeOneToOne = 0x935E, GlClipOrigin = 0x935C;

    private RenderTexture2D _target;
    private bool? _clipControl;

    public int Width => _target.Texture.Width;
    public int Height => _target.Texture.Height;

    /// <summary>Makes the picture <paramref name="width"/>×<paramref name="height"/>; true when it was made anew (its content is gone).</summary>
    public unsafe bool Fit(int width, int height)
    {
        if (_target.Id != 0 && Width == width && Height == height) return false;
        Unload();
        // raylib names only RGBA layouts, so it makes the texture (filters, wrap) at 1×1 and the
        // storage comes once, in the window's layout: a software driver clears every buffer it
        // allocates, which for a window-sized one is milliseconds of the first frame.
        uint texture = Rlgl.LoadTexture(null, 1, 1, PixelFormat.UncompressedR8G8B8A8, 1);
        Rlgl.EnableTexture(texture);
        bool stored = Gl.TexImage2D(GlTexture2D, 0, GlRgba, width, height, GlBgra, GlUnsignedByte, 0);
        Rlgl.DisableTexture();
        if (!stored)
        {
            // Without the entry point raylib's own RGBA storage still works, only at the cost of a converting blit.
            Rlgl.UnloadTexture(texture);
            texture = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1);
        }
        uint framebuffer = Rlgl.LoadFramebuffer();
        Rlgl.FramebufferAttach(framebuffer, texture, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        Rlgl.DisableFramebuffer();
        _target = new RenderTexture2D
        {
            Id = framebuffer,
            Texture = new Texture2D { Id = texture, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 },
        };
        return true;
    }

    /// <summary>Draws into the picture from here on, in window pixels (origin top-left, y down) as on the screen.</summary>
    public void Begin()
    {
        Raylib.BeginTextureMode(_target);
        _clipControl ??= ProbeClipControl();
        if (_clipControl == true)
        {
            Gl.ClipControl(GlUpperLeft, GlNegativeOneToOne);
            return;
        }
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        Rlgl.Ortho(0, Width, 0, Height, 0, 1);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        // Upside down, every quad winds the other way round.
        Rlgl.DisableBackfaceCulling();
    }

    /// <summary>Whether the driver has clip control (GL 4.5): the origin it reports after being set, nothing where the query is unknown.</summary>
    private static bool ProbeClipControl()
    {
        if (!Gl.ClipControl(GlUpperLeft, GlNegativeOneToOne)) return false;
        int? origin = Gl.GetInteger(GlClipOrigin);
        Gl.ClipControl(GlLowerLeft, GlNegativeOneToOne);
        Gl.ClearErrors();
        return origin == GlUpperLeft;
    }

    /// <summary>Clips drawing to a rectangle of window pixels (raylib's scissor assumes rows from the bottom).</summary>
    public static void Clip(int x, int y, int width, int height)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(x, y, width, height);
    }

    public void End()
    {
        Rlgl.DrawRenderBatchActive();
        if (_clipControl == true) Gl.ClipControl(GlLowerLeft, GlNegativeOneToOne);
        else Rlgl.EnableBackfaceCulling();
        Raylib.EndTextureMode();
    }

    /// <summary>
    /// Copies a rectangle of window pixels of <paramref name="source"/>, a picture of the same size,
    /// into this one while drawing into it. Both keep their rows the same way, so it is a copy of
    /// rows, which a software driver does without touching a shader.
    /// </summary>
    public void CopyFrom(KeptPicture source, int x, int y, int width, int height)
    {
        Rlgl.DrawRenderBatchActive();
        // The scissor cuts a blit too.
        Rlgl.DisableScissorTest();
        Rlgl.BindFramebuffer(GlReadFramebuffer, source._target.Id);
        BlitFramebuffer(x, y, x + width, y + height, x, y, x + width, y + height, GlColorBufferBit);
        Rlgl.BindFramebuffer(GlReadFramebuffer, _target.Id);
    }

    /// <summary>Copies the whole picture to the window's buffer (scissor off).</summary>
    public void Show() => Show(new System.Drawing.Rectangle(0, 0, Width, Height));

    /// <summary>Copies the rectangles <paramref name="rects"/> of window pixels of the picture to the window's buffer (scissor off).</summary>
    public void Show(ReadOnlySpan<System.Drawing.Rectangle> rects)
    {
        foreach (var rect in rects) Show(rect);
    }

    private void Show(System.Drawing.Rectangle rect)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.BindFramebuffer(GlReadFramebuffer, _target.Id);
        Rlgl.BindFramebuffer(GlDrawFramebuffer, 0);
        // The window keeps its rows from the bottom: the rectangle's top row goes to the higher GL row.
        BlitFramebuffer(rect.Left, rect.Top, rect.Right, rect.Bottom, rect.Left, Height - rect.Top, rect.Right, Height - rect.Bottom, GlColorBufferBit);
        Rlgl.BindFramebuffer(GlFramebuffer, 0);
    }

    // Raylib-cs binds rlBlitFramebuffer without its arguments; raylib passes them to glBlitFramebuffer as corners.
    [DllImport("raylib", EntryPoint = "rlBlitFramebuffer")]
    private static extern void BlitFramebuffer(int srcX0, int srcY0, int srcX1, int srcY1, int dstX0, int dstY0, int dstX1, int dstY1, int mask);

    private void Unload()
    {
        if (_target.Id == 0) return;
        Rlgl.UnloadFramebuffer(_target.Id);
        Rlgl.UnloadTexture(_target.Texture.Id);
        _target = default;
    }

    public void Dispose() => Unload();
}
