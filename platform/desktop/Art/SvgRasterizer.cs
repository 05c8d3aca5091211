using System.Collections.Concurrent;
using Raylib_cs;
using SkiaSharp;
using Svg.Skia;

namespace TreatmentRoom.Desktop;

/// <summary>
/// Rasterises SVG art with Svg.Skia on its own thread, so neither a frame nor a window resize
/// waits for parsing or drawing unless it has to. A size rasterised once is kept in the user's
/// <see cref="ArtCache"/>, and a later start reads it from there: Skia and the SVG parser are
/// only loaded when some size is not cached yet. Parsed pictures are kept per file. The pixels go
/// straight into raylib-allocated memory (no PNG encode), ready for LoadTextureFromImage on the
/// main thread.
/// </summary>
internal sealed class SvgRasterizer : IDisposable
{
    // A size asked for in a frame older than this is no longer on screen (a panel's opening
    // animation passes many sizes): rasterising it would be wasted work.
    private const int StaleFrames = 2;

    private readonly string _folder;
    private readonly ArtCache? _cache;
    // Put in the queue to have the raster thread take up what Prepare was given, in turn with the requests.
    private static readonly ArtTexture PrepareSignal = new("", 0, 0);

    private readonly BlockingCollection<ArtTexture> _requests = new();
    private readonly ConcurrentQueue<string[]> _prepare = new();
    private readonly ConcurrentQueue<RasterResult> _results = new();
    private readonly Dictionary<string, SKSvg> _pictures = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _broken = new(StringComparer.Ordinal);
    private readonly Dictionary<string, (string Key, byte[] Svg)> _sources = new(StringComparer.Ordinal);
    private readonly Thread _thread;
    private readonly object _idleGate = new();
    private int _outstanding;
    private volatile int _frame;
    private volatile bool _closing;
    private bool _wrote;

    // What a closing game waits for the raster in hand: the queue behind it is dropped, and a raster
    // thread held by the OS past this long is left to end with the process.
    private static readonly TimeSpan CloseWait = TimeSpan.FromSeconds(2);

    public SvgRasterizer(string artFolder, ArtCache? cache)
    {
        _folder = Path.GetFullPath(artFolder);
        _cache = cache;
        _thread = new Thread(Run) { IsBackground = true, Name = "svg-raster" };
        _thread.Start();
    }

    /// <summary>The folder the art is read from.</summary>
    public string Folder => _folder;

    /// <summary>Where finished rasters are kept for later starts; null when the OS names no cache folder.</summary>
    public ArtCache? Cache => _cache;

    /// <summary>The renderer's frame number, for telling wanted sizes from stale ones.</summary>
    public int Frame { set => _frame = value; }

    public void Request(ArtTexture target)
    {
        Interlocked.Increment(ref _outstanding);
        _requests.Add(target);
    }

    public bool TryTake(out RasterResult result) => _results.TryDequeue(out result);

    /// <summary>
    /// Parses <paramref name="arts"/> ahead of their first request when the cache holds a raster
    /// of none of them (the first start on a machine): Skia loads and the files parse while the
    /// window opens, and the frame that asks for them only draws. When any of them is cached,
    /// nothing is parsed, so a later start still loads no Skia for art it already has; and once
    /// frames are being drawn, their own requests parse what they need.
    /// </summary>
    public void Prepare(IEnumerable<string> arts)
    {
        _prepare.Enqueue(arts.ToArray());
        _requests.Add(PrepareSignal);
    }

    /// <summary>Files parsed, or found unreadable, so far.</summary>
    internal int Parsed => _pictures.Count + _broken.Count;

    /// <summary>Blocks until every request made so far has a result waiting (screenshots need the finished picture).</summary>
    public bool WaitIdle(TimeSpan timeout)
    {
        var deadline = DateTime.UtcNow + timeout;
        lock (_idleGate)
        {
            while (Volatile.Read(ref _outstanding) > 0)
            {
                var left = deadline - DateTime.UtcNow;
                if (left <= TimeSpan.Zero) return false;
                Monitor.Wait(_idleGate, left);
            }
        }
        return true;
    }

    private void Run()
    {
        foreach (var target in _requests.GetConsumingEnumerable())
        {
            if (ReferenceEquals(target, PrepareSignal))
            {
                if (_prepare.TryDequeue(out var arts) && !_closing) ParseAhead(arts);
                continue;
            }
            RasterResult result;
            if (_closing || _frame - target.LastWanted > StaleFrames)
                result = new RasterResult(target, 0, null, Skipped: true);
            else
            {
                try { result = Rasterise(target); }
                catch (Exception ex) { result = new RasterResult(target, 0, $"{ex.GetType().Name}: {ex.Message}", false); }
            }
            _results.Enqueue(result);
            if (Interlocked.Decrement(ref _outstanding) == 0)
            {
                lock (_idleGate) Monitor.PulseAll(_idleGate);
                if (_wrote && _cache is not null)
                {
                    _wrote = false;
                    _cache.Trim();
                }
            }
        }
    }

    private void ParseAhead(string[] arts)
    {
        var sources = new List<(string Art, byte[] Svg)>(arts.Length);
        foreach (var art in arts)
        {
            if (Source(art, out _) is not { } source) continue;
            if (_cache is not null && _cache.HasAny(source.Key)) return;
            sources.Add((art, source.Svg));
        }
        foreach (var (art, svg) in sources)
        {
            if (_frame > 0 || _closing) return;
            Load(art, svg, out _);
        }
    }

    private RasterResult Rasterise(ArtTexture target)
    {
        int w = target.Width, h = target.Height;
        var source = Source(target.Art, out var error);
        if (source is null) return new RasterResult(target, 0, error, false);
        var (key, svg) = source.Value;
        if (_cache?.TryRead(key, w, h) is { } cached and not 0)
            return new RasterResult(target, cached, null, false);

        var picture = Load(target.Art, svg, out error);
        if (picture is null) return new RasterResult(target, 0, error, false);

        var cull = picture.CullRect;
        using var surface = SKSurface.Create(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul));
        var canvas = surface.Canvas;
        canvas.Clear(SKColors.Transparent);
        canvas.Scale(w / cull.Width, h / cull.Height);
        canvas.Translate(-cull.Left, -cull.Top);
        canvas.DrawPicture(picture);
        canvas.Flush();

        nint pixels;
        unsafe { pixels = (nint)Raylib.MemAlloc((uint)(w * h * 4)); }
        // Raylib blends straight (unpremultiplied) alpha, so read back unpremultiplied.
        if (!surface.ReadPixels(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Unpremul), pixels, w * 4, 0, 0))
        {
            unsafe { Raylib.MemFree((void*)pixels); }
            return new RasterResult(target, 0, "Skia could not read the pixels back", false);
        }
        BleedEdges(pixels, w, h);
        if (_cache is not null)
        {
            _cache.Write(key, w, h, pixels);
            _wrote = true;
        }
        return new RasterResult(target, pixels, null, false);
    }

    /// <summary>The file's bytes and their cache key, read once per run; null with the reason when it cannot be read.</summary>
    private (string Key, byte[] Svg)? Source(string art, out string? error)
    {
        error = null;
        if (_sources.TryGetValue(art, out var known)) return known;
        if (_broken.TryGetValue(art, out error)) return null;

        var path = Path.GetFullPath(Path.Combine(_folder, art));
        if (!path.StartsWith(_folder + Path.DirectorySeparatorChar, StringComparison.Ordinal))
            error = $"'{art}' is outside the art folder {_folder}";
        else
        {
            try
            {
                var svg = File.ReadAllBytes(path);
                return _sources[art] = (ArtCache.KeyOf(svg), svg);
            }
            catch (Exception ex) when (ex is FileNotFoundException or DirectoryNotFoundException)
            {
                error = $"file not found: {path}";
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                error = $"cannot read {path}: {ex.Message}";
            }
        }
        _broken[art] = error!;
        return null;
    }

    private SKPicture? Load(string art, byte[] svg, out string? error)
    {
        error = null;
        if (_pictures.TryGetValue(art, out var cached)) return cached.Picture;
        if (_broken.TryGetValue(art, out error)) return null;

        var path = Path.Combine(_folder, art);
        SKSvg? parsed = null;
        try
        {
            using (var stream = new MemoryStream(svg, writable: false)) parsed = SKSvg.CreateFromStream(stream);
            var picture = parsed.Picture;
            if (picture is null) error = $"not a readable SVG: {path}";
            else if (!(picture.CullRect.Width > 0 && picture.CullRect.Height > 0)) error = $"SVG has no size (viewBox, width, height): {path}";
            else
            {
                // The SKSvg owns its picture: keep it, not just the picture.
                _pictures[art] = parsed;
                return picture;
            }
        }
        catch (Exception ex)
        {
            error = $"malformed SVG {path}: {ex.Message}";
        }
        parsed?.Dispose();
        _broken[art] = error!;
        return null;
    }

    /// <summary>
    /// Gives fully transparent pixels the colour of an opaque neighbour. Bilinear filtering mixes
    /// colour and alpha separately, so transparent black around a shape would otherwise leave a
    /// dark fringe wherever the texture is scaled.
    /// </summary>
    private static unsafe void BleedEdges(nint pixels, int w, int h)
    {
        uint* p = (uint*)pixels;
        const uint alphaMask = 0xFF000000; // RGBA bytes read as little-endian uint: A is the top byte
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                uint* px = p + y * w + x;
                if ((*px & alphaMask) != 0) continue;
                uint source = 0;
                if (x > 0 && (px[-1] & alphaMask) != 0) source = px[-1];
                else if (x < w - 1 && (px[1] & alphaMask) != 0) source = px[1];
                else if (y > 0 && (px[-w] & alphaMask) != 0) source = px[-w];
                else if (y < h - 1 && (px[w] & alphaMask) != 0) source = px[w];
                if (source != 0) *px = source & ~alphaMask;
            }
        }
    }

    public void Dispose()
    {
        if (_requests.IsAddingCompleted) return;
        _closing = true;
        _requests.CompleteAdding();
        bool ended = _thread.Join(CloseWait);
        while (_results.TryDequeue(out var r))
            if (r.Pixels != 0)
                unsafe { Raylib.MemFree((void*)r.Pixels); }
        // The pictures are the thread's while it runs.
        if (!ended) return;
        foreach (var svg in _pictures.Values) svg.Dispose();
        _pictures.Clear();
    }
}
