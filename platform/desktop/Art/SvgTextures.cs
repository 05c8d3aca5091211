using System.Numerics;
using Raylib_cs;
using TreatmentRoom.Engine;
using Color = Raylib_cs.Color;
using Image = Raylib_cs.Image;

namespace TreatmentRoom.Desktop;

/// <summary>
/// Raylib textures of the game's SVG art at the pixel size they are drawn at. Sizes are rounded up
/// to quarter-octave buckets, so small scale changes reuse a texture and a texture is never more
/// than 19% larger than drawn; art as large as the canvas is rasterised at its drawn size, never
/// above it. While a new size is being rasterised the last texture of the same file stands in for
/// it; art with no texture yet is reported as missed, and the renderer waits for it rather than
/// showing a frame without it. A missing or malformed file is one log error and a checker placeholder.
/// </summary>
internal sealed class SvgTextures : IDisposable
{
    public const int MaxSide = 4096;

    // Textures not drawn for this many frames are unloaded (old scale buckets, art of an old scene).
    private const int EvictAfterFrames = 180;

    private readonly SvgRasterizer _rasterizer;
    private readonly DebugLog _log;
    private readonly Dictionary<(string, int, int), ArtTexture> _sizes = new();
    private readonly Dictionary<string, ArtTexture?> _latest = new(StringComparer.Ordinal);
    private readonly HashSet<string> _broken = new(StringComparer.Ordinal);
    private readonly HashSet<string> _changed = new(StringComparer.Ordinal);
    private readonly List<(string, int, int)> _evict = new();
    private readonly List<(string Art, int Width, int Height)> _firstScreen = new();
    private IReadOnlyList<(string Art, int Width, int Height)> _rememberedFirst = [];
    private string? _firstScreenName;
    private Texture2D _placeholder;
    private int _frame;

    /// <summary>Takes over a rasterizer started earlier (it warms Skia up while the window opens).</summary>
    public SvgTextures(SvgRasterizer rasterizer, DebugLog log)
    {
        _log = log;
        _rasterizer = rasterizer;
    }

    /// <summary>Size bucket for a side of <paramref name="pixels"/>: the next quarter-octave step up.</summary>
    public static int Bucket(float pixels)
    {
        float p = Math.Clamp(pixels, 1, MaxSide);
        float step = MathF.Ceiling(4 * MathF.Log2(p) - 1e-4f);
        return Math.Min(MaxSide, (int)MathF.Ceiling(MathF.Pow(2, step / 4)));
    }

    /// <summary>
    /// The side of the texture for a side drawn at <paramref name="pixels"/> on a canvas of
    /// <paramref name="canvas"/> window pixels: the bucket, or the drawn size where the bucket would be
    /// larger than the canvas (a backdrop would otherwise be rasterised and filtered at 113%).
    /// </summary>
    public static int SideFor(float pixels, float canvas)
    {
        int bucket = Bucket(pixels);
        int drawn = (int)MathF.Ceiling(Math.Clamp(pixels, 1, MaxSide) - 1e-3f);
        return Math.Min(bucket, Math.Max(drawn, (int)MathF.Ceiling(canvas)));
    }

    /// <summary>True when some art asked for since the last <see cref="BeginPass"/> had no texture at all yet.</summary>
    public bool Missed { get; private set; }

    /// <summary>
    /// Whether <paramref name="art"/> is drawn with another texture than before since the last
    /// <see cref="ForgetChanged"/> (a finished raster in place of a stand-in, or the placeholder): what was drawn of it is stale.
    /// </summary>
    public bool Changed(string art) => _changed.Count > 0 && _changed.Contains(art);

    /// <summary>Whether any art is <see cref="Changed"/>.</summary>
    public bool AnyChanged => _changed.Count > 0;

    /// <summary>What was drawn is up to date with every texture from here on.</summary>
    public void ForgetChanged() => _changed.Clear();

    /// <summary>Starts a drawing pass: forgets what the last one missed.</summary>
    public void BeginPass() => Missed = false;

    /// <summary>Once a frame before drawing: uploads finished rasters and retires unused textures.</summary>
    public void BeginFrame()
    {
        if (_frame == 1) RememberFirstScreen();
        _frame++;
        _rasterizer.Frame = _frame;
        Collect();
        if (_frame % 60 == 0) Evict();
    }

    /// <summary>
    /// The texture to draw <paramref name="art"/> at <paramref name="width"/>×<paramref name="height"/>
    /// window pixels, on a canvas of <paramref name="canvas"/>. False while the file's first raster
    /// is still on its way.
    /// </summary>
    public bool TryGet(string art, float width, float height, Vector2 canvas, out Texture2D texture)
    {
        if (_broken.Contains(art))
        {
            texture = Placeholder();
            return true;
        }
        var entry = Want(art, width, height, canvas);
        if (entry.State == ArtState.Ready)
        {
            texture = entry.Texture;
            return true;
        }
        if (_latest.TryGetValue(art, out var standIn) && standIn is not null)
        {
            standIn.LastWanted = _frame;
            texture = standIn.Texture;
            return true;
        }
        Missed = true;
        texture = default;
        return false;
    }

    /// <summary>
    /// Asks for <paramref name="art"/> at a drawn size without drawing it: what the first screen
    /// will show is queued before the window is even open. Calls no raylib, so any thread may use
    /// it while no other uses this object.
    /// </summary>
    public void Prefetch(string art, float width, float height, Vector2 canvas) => Want(art, width, height, canvas);

    /// <summary>
    /// Asks for the rasters that the first frame drew when the game last started on the screen
    /// <paramref name="screen"/> (a first scene at a window size), or on the very first start those
    /// the game ships a list of, and keeps this start's for the next one where it differs: the first
    /// frame's art is read (or rasterised) while the window opens even where the first scene opens
    /// another in its first frame. Calls no raylib, as <see cref="Prefetch"/>.
    /// </summary>
    public void PrefetchFirstScreen(string screen)
    {
        _firstScreenName = screen;
        _rememberedFirst = _rasterizer.Cache?.FirstScreen(screen) is { Count: > 0 } kept
            ? kept
            : ArtCache.ShippedFirstScreen(_rasterizer.Folder, screen);
        foreach (var (art, width, height) in _rememberedFirst) Want(art, width, height);
    }

    private ArtTexture Want(string art, float width, float height, Vector2 canvas) =>
        Want(art, SideFor(width, canvas.X), SideFor(height, canvas.Y));

    private ArtTexture Want(string art, int bw, int bh)
    {
        if (_frame == 1 && !_firstScreen.Contains((art, bw, bh))) _firstScreen.Add((art, bw, bh));
        if (_sizes.TryGetValue((art, bw, bh), out var entry))
        {
            entry.LastWanted = _frame;
            if (entry.State == ArtState.Dropped)
            {
                entry.State = ArtState.Queued;
                _rasterizer.Request(entry);
            }
        }
        else
        {
            entry = new ArtTexture(art, bw, bh) { LastWanted = _frame };
            _sizes.Add((art, bw, bh), entry);
            _rasterizer.Request(entry);
        }
        return entry;
    }

    /// <summary>Waits for every raster asked for so far and uploads it (a frame must show the finished picture).</summary>
    public void Finish(TimeSpan timeout)
    {
        if (!_rasterizer.WaitIdle(timeout))
            _log.Warning($"Art was still rasterising after {timeout.TotalSeconds:0} s; the picture may lack some sprites.");
        Collect();
    }

    private void Collect()
    {
        while (_rasterizer.TryTake(out var result))
        {
            var target = result.Target;
            if (result.Skipped)
            {
                target.State = ArtState.Dropped;
                continue;
            }
            if (result.Error is not null)
            {
                _changed.Add(target.Art);
                if (_broken.Add(target.Art))
                    _log.Error($"Art '{target.Art}' cannot be drawn, showing a placeholder: {result.Error}");
                _sizes.Remove((target.Art, target.Width, target.Height));
                continue;
            }
            var image = new Image
            {
                Width = target.Width,
                Height = target.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            unsafe { image.Data = (void*)result.Pixels; }
            target.Texture = Raylib.LoadTextureFromImage(image);
            Raylib.UnloadImage(image);
            Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
            Raylib.SetTextureWrap(target.Texture, TextureWrap.Clamp);
            target.State = ArtState.Ready;
            _latest[target.Art] = target;
            _changed.Add(target.Art);
        }
    }

    private void Evict()
    {
        _evict.Clear();
        foreach (var (key, entry) in _sizes)
            if (entry.State != ArtState.Queued && _frame - entry.LastWanted > EvictAfterFrames)
                _evict.Add(key);
        foreach (var key in _evict)
        {
            var entry = _sizes[key];
            _sizes.Remove(key);
            if (entry.State != ArtState.Ready) continue;
            Raylib.UnloadTexture(entry.Texture);
            if (_latest.TryGetValue(entry.Art, out var latest) && ReferenceEquals(latest, entry))
                _latest[entry.Art] = null;
        }
    }

    /// <summary>A magenta and white checker in a rounded square: impossible to mistake for real art.</summary>
    private Texture2D Placeholder()
    {
        if (_placeholder.Id != 0) return _placeholder;
        const int size = 64, cell = 8, radius = 12;
        var image = Raylib.GenImageColor(size, size, Color.Blank);
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float dx = Math.Max(0, Math.Max(radius - x, x - (size - 1 - radius)));
                float dy = Math.Max(0, Math.Max(radius - y, y - (size - 1 - radius)));
                if (dx * dx + dy * dy > radius * radius) continue;
                bool magenta = ((x / cell) + (y / cell)) % 2 == 0;
                Raylib.ImageDrawPixel(ref image, x, y, magenta ? Color.Magenta : Color.White);
            }
        _placeholder = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        return _placeholder;
    }

    /// <summary>Keeps what the first frame drew for the next start's <see cref="PrefetchFirstScreen"/>, where it changed.</summary>
    private void RememberFirstScreen()
    {
        if (_firstScreenName is not { } screen || _rasterizer.Cache is not { } cache) return;
        _firstScreenName = null;
        if (_firstScreen.Count > 0 && !_firstScreen.SequenceEqual(_rememberedFirst)) cache.RememberFirstScreen(screen, _firstScreen);
    }

    public void Dispose()
    {
        if (_frame == 1) RememberFirstScreen();
        _rasterizer.Dispose();
        foreach (var entry in _sizes.Values)
            if (entry.State == ArtState.Ready) Raylib.UnloadTexture(entry.Texture);
        _sizes.Clear();
        if (_placeholder.Id != 0) Raylib.UnloadTexture(_placeholder);
        _placeholder = default;
    }
}
