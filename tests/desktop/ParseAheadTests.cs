/*
 * Checks when SvgRasterizer parses SVG files ahead of requests and when it relies on the cache, by
 * reading its Parsed count and its results. The constructor writes two valid files and a broken
 * one into a temp art folder; a second temp folder holds the cache. A separate start of the
 * program is imitated by building a new rasterizer and ArtCache over the same cache folder.
 * Request hands over an 8x8 target, and Take waits for the work to finish and returns that
 * target's result.
 */
using Raylib_cs;

namespace TreatmentRoom.Desktop.Tests;

/// <summary>
/// The first screens' art ahead of the frames: parsed only on a start whose cache knows none of it, never
/// changing what a request for that art later reports; read from the cache where an earlier start's first
/// frame drew it.
/// </summary>
public sealed class ParseAheadTests : IDisposable
{
    private const string Square = "<svg xmlns='http://www.w3.org/2000/svg' viewBox='0 0 8 8'><rect width='8' height='8' fill='#3a7'/></svg>";
    private const string Disc = "<svg xmlns='http://www.w3.org/2000/svg' viewBox='0 0 8 8'><circle cx='4' cy='4' r='4' fill='#e55'/></svg>";

    private readonly TempFolder _art = new();
    private readonly TempFolder _cache = new();

    public ParseAheadTests()
    {
        File.WriteAllText(_art.File("square.svg"), Square);
        File.WriteAllText(_art.File("disc.svg"), Disc);
        // The markup stops inside a tag, so it cannot be parsed; missing.svg, named in a test
        // below, is never written and so fails in another way.
        File.WriteAllText(_art.File("broken.svg"), "<svg xmlns='http://www.w3.org/2000/svg'><rect");
    }

    [Fact]
    public void A_start_with_none_of_the_art_cached_parses_all_of_it_before_any_request()
    {
        using var rasterizer = new SvgRasterizer(_art.Path, new ArtCache(_cache.Path));
        rasterizer.Prepare(["square.svg", "disc.svg"]);
        Take(rasterizer, Request(rasterizer, "square.svg"));
        // Only the square was requested, so a count of 2 shows that Prepare parsed the disc too
        // and that the request did not parse the square again.
        Assert.Equal(2, rasterizer.Parsed);
    }

    [Fact]
    public void A_start_with_some_of_the_art_cached_parses_none_ahead()
    {
        // Disposed before the next rasterizer opens, so the square can reach that one only through
        // the cache folder.
        using (var first = new SvgRasterizer(_art.Path, new ArtCache(_cache.Path)))
            Take(first, Request(first, "square.svg"));

        using var rasterizer = new SvgRasterizer(_art.Path, new ArtCache(_cache.Path));
        rasterizer.Prepare(["square.svg", "disc.svg"]);
        var cached = Take(rasterizer, Request(rasterizer, "square.svg"));
        Assert.Null(cached.Error);
        // Zero covers both files: the square came from the cache, and the disc, though not cached,
        // was not parsed ahead.
        Assert.Equal(0, rasterizer.Parsed);
    }

    [Fact]
    public void Art_that_cannot_be_drawn_reports_the_same_after_parsing_ahead()
    {
        string?[] Errors(bool prepared)
        {
            // Each run has a cache folder of its own, so the second cannot be served by what the
            // first stored.
            using var rasterizer = new SvgRasterizer(_art.Path, new ArtCache(Path.Combine(_cache.Path, prepared ? "a" : "b")));
            if (prepared) rasterizer.Prepare(["broken.svg", "missing.svg", "../outside.svg"]);
            var targets = new[] { "broken.svg", "missing.svg", "../outside.svg" }.Select(art => Request(rasterizer, art)).ToArray();
            return targets.Select(t => Take(rasterizer, t).Error).ToArray();
        }

        var plain = Errors(prepared: false);
        // Without this check, two runs that report no error would also compare equal.
        Assert.All(plain, Assert.NotNull);
        Assert.Equal(plain, Errors(prepared: true));
    }

    [Fact]
    public void The_first_frames_art_of_the_last_start_is_read_from_the_cache_before_any_frame_asks()
    {
        using (var first = new SvgRasterizer(_art.Path, new ArtCache(_cache.Path)))
            Take(first, Request(first, "square.svg"));
        new ArtCache(_cache.Path).RememberFirstScreen("Loader-8x8", [("square.svg", 8, 8)]);

        var rasterizer = new SvgRasterizer(_art.Path, new ArtCache(_cache.Path));
        using var art = new SvgTextures(rasterizer, new TreatmentRoom.Engine.DebugLog(null, TextWriter.Null, terminalColours: false));
        art.PrefetchFirstScreen("Loader-8x8");
        Assert.True(rasterizer.WaitIdle(TimeSpan.FromSeconds(30)));
        Assert.True(rasterizer.TryTake(out var result));
        Assert.Equal(("square.svg", 8, 8), (result.Target.Art, result.Target.Width, result.Target.Height));
        Assert.NotEqual(0, result.Pixels);
        // The pixels are unmanaged memory that the taker of the result must free.
        unsafe { Raylib.MemFree((void*)result.Pixels); }
        Assert.Equal(0, rasterizer.Parsed);
    }

    private static ArtTexture Request(SvgRasterizer rasterizer, string art)
    {
        var target = new ArtTexture(art, 8, 8);
        rasterizer.Request(target);
        return target;
    }

    /// <summary>
    /// Results for other targets met on the way are freed and dropped, so several targets must be
    /// taken in the order their results come out. The returned Pixels are already freed; callers
    /// may use the other members, such as Error.
    /// </summary>
    private static RasterResult Take(SvgRasterizer rasterizer, ArtTexture target)
    {
        Assert.True(rasterizer.WaitIdle(TimeSpan.FromSeconds(30)));
        while (rasterizer.TryTake(out var result))
        {
            if (result.Pixels != 0) unsafe { Raylib.MemFree((void*)result.Pixels); }
            if (ReferenceEquals(result.Target, target)) return result;
        }
        throw new InvalidOperationException($"no result for {target.Art}");
    }

    public void Dispose()
    {
        _art.Dispose();
        _cache.Dispose();
    }
}
