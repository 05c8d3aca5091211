/*
 * Runs ArtCache against real files in a temporary folder: stored rasters and first-screen lists
 * must come back as given, and damaged, planted or unwritable entries must read as a miss. A
 * raster is an unmanaged block of width × height × 4 bytes, passed as a pointer, with 0 meaning a
 * miss. Pixels fills such a block, Write stores it, TryRead gives another block back, Bytes copies
 * both for comparison and Free releases them. The tests with planted files start from
 * BesideAGoodRaster, which puts a second cache's sound raster beside the cache under test, so a
 * miss cannot be blamed on bad content.
 */
using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;
using Raylib_cs;
using TreatmentRoom.Desktop.Tests.Os;

namespace TreatmentRoom.Desktop.Tests;

/// <summary>The raster cache: what it hands back is what was stored, and anything else in its folder is a miss, never garbage.</summary>
public sealed class ArtCacheTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so a case starts with its own
    /// folder. The checks that expect exactly one file in it rely on that.
    /// </summary>
    private readonly TempFolder _folder = new();

    [Fact]
    public void A_stored_raster_comes_back_with_its_pixels_and_only_at_its_own_size()
    {
        var cache = new ArtCache(_folder.Path);
        var key = ArtCache.KeyOf("<svg/>"u8);
        // Both rasters take 24 bytes (3 × 2 × 4 and 2 × 3 × 4), so their length cannot tell them
        // apart. Only the stored size can, and the seeds make a mix-up show in the pixels.
        var stored = Pixels(3, 2, seed: 7);
        var other = Pixels(2, 3, seed: 1);
        cache.Write(key, 3, 2, stored);
        cache.Write(key, 2, 3, other);

        var read = cache.TryRead(key, 3, 2);
        Assert.NotEqual(0, read);
        Assert.Equal(Bytes(stored, 3 * 2 * 4), Bytes(read, 3 * 2 * 4));
        var readOther = cache.TryRead(key, 2, 3);
        Assert.Equal(Bytes(other, 2 * 3 * 4), Bytes(readOther, 2 * 3 * 4));
        // A size never stored is a miss even though the key is known, and so is a stored size
        // under the key of other content.
        Assert.Equal(0, cache.TryRead(key, 3, 3));
        Assert.Equal(0, cache.TryRead(ArtCache.KeyOf("<svg></svg>"u8), 3, 2));
        // The blocks TryRead returns belong to the caller, just like those from Pixels, so all
        // four are released here.
        foreach (var p in new[] { stored, other, read, readOther }) Free(p);
    }

    /// <summary>
    /// Each function turns the bytes of a sound 4x4 file into a damaged copy. One byte less and one
    /// byte more sit on both sides of the right length; flipping all bits of byte 0 is certain to
    /// change it; and 9 in byte 4 makes the header disagree with the size asked for.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>> Damaged => new()
    {
        { "cut short", b => b[..^1] },
        { "longer", b => [.. b, 0] },
        { "another format", b => { var c = (byte[])b.Clone(); c[0] ^= 0xFF; return c; } },
        { "header naming another size", b => { var c = (byte[])b.Clone(); c[4] = 9; return c; } },
        { "empty", _ => [] },
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_damaged_file_is_a_miss(string what, Func<byte[], byte[]> damage)
    {
        var cache = new ArtCache(_folder.Path);
        var key = ArtCache.KeyOf("<svg/>"u8);
        var stored = Pixels(4, 4, seed: 3);
        cache.Write(key, 4, 4, stored);
        Free(stored);
        // Finds the entry without knowing its name, and also shows that a finished write leaves
        // one file and no temporary one.
        var file = Assert.Single(Directory.GetFiles(_folder.Path));
        File.WriteAllBytes(file, damage(File.ReadAllBytes(file)));
        Assert.True(cache.TryRead(key, 4, 4) == 0, what);
    }

    [Fact]
    public void A_cache_that_cannot_be_written_is_only_a_miss()
    {
        // A regular file stands where the cache's parent folder should be, so creating the folder
        // fails even for root, whom mere permissions would not stop. Write, TryRead and Trim must
        // all get through this without throwing.
        var blocked = Path.Combine(_folder.Path, "file");
        File.WriteAllText(blocked, "not a folder");
        var cache = new ArtCache(Path.Combine(blocked, "art"));
        var stored = Pixels(2, 2, seed: 5);
        cache.Write("key", 2, 2, stored);
        Free(stored);
        Assert.Equal(0, cache.TryRead("key", 2, 2));
        cache.Trim();
    }

    // What is planted where the raster of <svg/> at 4x4 would be, beside a good raster of it stored by another cache
    // (the victim's); the cache must neither draw it nor wait on it.
    public static TheoryData<string, Action<string, string>> Planted => new()
    {
        { "a FIFO", (entry, _) => Run("mkfifo", entry) },
        { "a link to a good raster", (entry, foreign) => File.CreateSymbolicLink(entry, foreign) },
        { "a good raster of another user", (entry, foreign) => { File.Copy(foreign, entry); Run("chown", "4321", entry); } },
        { "a folder", (entry, _) => Directory.CreateDirectory(entry) },
    };

    [SkippableTheory]
    [MemberData(nameof(Planted))]
    public async Task A_planted_entry_is_a_miss_at_once_and_is_replaced_by_the_next_write(string what, Action<string, string> plant)
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "FIFOs and owners are Unix ones");
        Skip.If(what.Contains("another user") && Environment.UserName != "root", "only root gives a file away");
        var (cache, key, foreign) = BesideAGoodRaster();
        var entry = EntryPath(key);
        plant(entry, foreign);

        // Opening a FIFO for reading waits until a writer comes, so the read runs as a task and
        // the test gives it 30 seconds instead of hanging with it.
        var read = Task.Run(() => cache.TryRead(key, 4, 4));
        bool answered = await Task.WhenAny(read, Task.Delay(TimeSpan.FromSeconds(30))) == read;
        // Comes before the assertion, which would throw and leave the reading thread stuck.
        if (!answered) Release(entry);
        Assert.True(answered, $"{what}: the read waited for a writer");
        Assert.Equal(0, await read);
        // The condition ties HasAny to the link case alone; for the other plants its answer is not
        // judged.
        Assert.False(cache.HasAny(key) && what.Contains("link"), $"{what}: a link counted as a raster");

        // A FIFO, a link or a foreign file must give way to the next write; a folder is exempt.
        // Seed 9 differs from the foreign raster's 6, so reading that one by mistake would fail
        // the comparison.
        if (what != "a folder") AssertKept(cache, key, seed: 9);
    }

    [SkippableFact]
    public void A_write_never_goes_through_a_link_planted_under_the_entrys_names()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "the planted links are Unix ones");
        var victim = _folder.File("victim");
        File.WriteAllText(victim, "keep me");
        var (cache, key, _) = BesideAGoodRaster();
        var entry = EntryPath(key);
        // The names a temporary file could have had: the entry's own, with this process's id, and a few more.
        foreach (var name in new[] { entry, $"{entry}.{Environment.ProcessId}.tmp", $"{entry}.tmp", $"{entry}.{Environment.ProcessId}" })
            File.CreateSymbolicLink(name, victim);

        // The entry's own name is a link too, so the write has to replace it: a link left in place
        // would be a miss on reading back.
        AssertKept(cache, key, seed: 2);

        // Had the write followed one of the links, raster bytes would stand here instead of the
        // text.
        Assert.Equal("keep me", File.ReadAllText(victim));
    }

    [Fact]
    public void Trimming_removes_what_a_dead_write_left_long_ago_and_nothing_else()
    {
        var (cache, key, _) = BesideAGoodRaster();
        var entry = EntryPath(key);
        var stored = Pixels(4, 4, seed: 8);
        cache.Write(key, 4, 4, stored);
        Free(stored);
        // Both names have the form of a temporary file of this entry and differ in age only: one
        // is set back two days, the other is just written.
        string old = entry + ".a1b2c3d4.e5f.tmp", recent = entry + ".f6e5d4c3.b2a.tmp";
        File.WriteAllText(old, "half");
        File.WriteAllText(recent, "half");
        File.SetLastWriteTimeUtc(old, DateTime.UtcNow.AddDays(-2));
        // The sound entry is made older than both leftovers, so a trim that went by age alone
        // would delete it and fail.
        File.SetLastWriteTimeUtc(entry, DateTime.UtcNow.AddDays(-30));

        cache.Trim();

        // The entry's path is the beginning of the other one, so it sorts first.
        Assert.Equal(new[] { entry, recent }, Directory.GetFiles(_folder.File("art")).Order().ToArray());
    }

    [SkippableFact]
    public void A_cache_folder_that_is_a_link_is_neither_read_nor_written()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "the planted link is a Unix one");
        var (_, key, foreign) = BesideAGoodRaster();
        // The link's target is the other cache's folder, which holds a sound raster under the very
        // name asked for. A miss can then only come from the folder being a link.
        var target = Path.GetDirectoryName(foreign)!;
        var before = Directory.GetFiles(target);
        Directory.CreateSymbolicLink(_folder.File("linked"), target);
        var linked = new ArtCache(_folder.File("linked"));

        Assert.Equal(0, linked.TryRead(key, 4, 4));
        Assert.False(linked.HasAny(key));
        // Uses 2x2 instead of the 4x4 already there, so a write through the link would add a new
        // name. The listing compared at the end holds names, not contents.
        var stored = Pixels(2, 2, seed: 4);
        linked.Write(key, 2, 2, stored);
        Free(stored);
        linked.Trim();

        Assert.Equal(before, Directory.GetFiles(target));
    }

    [SkippableFact]
    public async Task Closing_the_rasteriser_does_not_wait_without_end_for_a_read_the_OS_holds()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "the FIFO is a Unix one");
        var art = _folder.File("held.svg");
        Run("mkfifo", art);
        var rasterizer = new SvgRasterizer(_folder.Path, new ArtCache(_folder.File("cache")));
        rasterizer.Request(new ArtTexture("held.svg", 8, 8));
        // A writer that never writes, once the raster thread has the FIFO open: its read waits from then on.
        SafeFileHandle? writer = null;
        // WriterOf gives null until the raster thread has the FIFO open. From then on the open
        // writer keeps the read waiting, as neither data nor an end of file arrives.
        await StandIn.WaitFor(() => (writer = WriterOf(art)) is not null, "the raster thread to open the FIFO");
        Assert.NotNull(writer);

        // Dispose runs as a task so that an endless wait becomes a failed assertion instead of a
        // hung test run.
        var closing = Task.Run(rasterizer.Dispose);
        bool closed = await Task.WhenAny(closing, Task.Delay(TimeSpan.FromSeconds(30))) == closing;
        // Closing the writer gives the read its end of file, which frees the raster thread whether
        // or not the test passes.
        writer.Dispose();
        Assert.True(closed, "closing waited for the raster thread");
    }

    [Fact]
    public void A_first_screens_rasters_come_back_in_order_for_that_screen_only()
    {
        var cache = new ArtCache(_folder.Path);
        (string, int, int)[] menu = [("bg/menu.svg", 1280, 720), ("ui/play.svg", 108, 108), ("ui/a b.svg", 77, 77)];
        cache.RememberFirstScreen("Loader-1280x720", menu);
        cache.RememberFirstScreen("Loader-1920x1080", [("bg/menu.svg", 1920, 1080)]);

        Assert.Equal(menu, cache.FirstScreen("Loader-1280x720"));
        Assert.Equal([("bg/menu.svg", 1920, 1080)], cache.FirstScreen("Loader-1920x1080"));
        Assert.Empty(cache.FirstScreen("MainScene-1280x720"));
    }

    /// <summary>
    /// A sound line reads "width height path". One bad line spoils the whole list, and the last
    /// case has only sound lines, 5000 of 20 characters, so its 100,000 characters are the sole
    /// reason to refuse it.
    /// </summary>
    public static TheoryData<string, string> UnsoundLists => new()
    {
        { "no size", "ui/play.svg\n" },
        { "a size that is not a number", "108 x ui/play.svg\n" },
        { "a size of nothing", "0 108 ui/play.svg\n" },
        { "a size no texture has", "108 99999 ui/play.svg\n" },
        { "one bad line among good ones", "108 108 ui/play.svg\n77 ui/shop.svg\n" },
        { "far too long", string.Concat(Enumerable.Repeat("108 108 ui/play.svg\n", 5000)) },
    };

    [Theory]
    [MemberData(nameof(UnsoundLists))]
    public void An_unsound_first_screen_list_asks_for_nothing(string what, string text)
    {
        var cache = new ArtCache(_folder.Path);
        // Lets the cache create the file under its own name first; the unsound text then replaces
        // the content.
        cache.RememberFirstScreen("S", [("ui/play.svg", 108, 108)]);
        File.WriteAllText(Assert.Single(Directory.GetFiles(_folder.Path)), text);
        Assert.True(cache.FirstScreen("S").Count == 0, what);
    }

    [Fact]
    public void The_shipped_first_screen_list_is_read_from_the_art_folder_for_its_screen_only()
    {
        Directory.CreateDirectory(_folder.File("first-screens"));
        // One line ends in CRLF and the other in LF, and neither ending may become part of a path.
        File.WriteAllText(_folder.File("first-screens/Loader-1280x720.txt"), "1280 720 bg/menu.svg\r\n108 108 ui/play.svg\n");
        File.WriteAllText(_folder.File("outside.txt"), "1 1 a.svg\n");

        Assert.Equal([("bg/menu.svg", 1280, 720), ("ui/play.svg", 108, 108)], ArtCache.ShippedFirstScreen(_folder.Path, "Loader-1280x720"));
        Assert.Empty(ArtCache.ShippedFirstScreen(_folder.Path, "Loader-1920x1080"));
        // From first-screens this name leads to outside.txt, which exists and holds a sound line,
        // so an empty answer means the name itself was refused.
        Assert.Empty(ArtCache.ShippedFirstScreen(_folder.Path, "../outside"));
    }

    [Theory]
    [InlineData("")]
    [InlineData("../outside")]
    [InlineData("a/b")]
    [InlineData("Loader 1280x720")]
    public void A_screen_name_that_is_not_a_plain_word_keeps_no_list(string screen)
    {
        var cache = new ArtCache(_folder.Path);
        cache.RememberFirstScreen(screen, [("ui/play.svg", 108, 108)]);
        // Lists folders as well as files, so a folder "a" made for "a/b" would be noticed.
        Assert.Empty(Directory.GetFileSystemEntries(_folder.Path));
        Assert.Empty(cache.FirstScreen(screen));
    }

    [Fact]
    public void The_key_follows_the_content_not_the_name()
    {
        Assert.Equal(ArtCache.KeyOf("<svg width='1'/>"u8), ArtCache.KeyOf("<svg width='1'/>"u8));
        Assert.NotEqual(ArtCache.KeyOf("<svg width='1'/>"u8), ArtCache.KeyOf("<svg width='2'/>"u8));
    }

    /// <summary>Writes a 4x4 raster and reads the same pixels back.</summary>
    private static void AssertKept(ArtCache cache, string key, int seed)
    {
        var stored = Pixels(4, 4, seed);
        cache.Write(key, 4, 4, stored);
        var read = cache.TryRead(key, 4, 4);
        Assert.NotEqual(0, read);
        Assert.Equal(Bytes(stored, 64), Bytes(read, 64));
        Free(stored);
        Free(read);
    }

    /// <summary>A cache in a folder of its own, and a good 4x4 raster of &lt;svg/&gt; stored by another cache beside it.</summary>
    private (ArtCache Cache, string Key, string Foreign) BesideAGoodRaster()
    {
        var key = ArtCache.KeyOf("<svg/>"u8);
        var other = new ArtCache(_folder.File("other"));
        var stored = Pixels(4, 4, seed: 6);
        other.Write(key, 4, 4, stored);
        Free(stored);
        // Made in advance because callers plant files in it before the cache has written anything.
        Directory.CreateDirectory(_folder.File("art"));
        return (new ArtCache(_folder.File("art")), key, Assert.Single(Directory.GetFiles(_folder.File("other"))));
    }

    /// <summary>Where the cache in <see cref="BesideAGoodRaster"/> keeps the 4x4 raster of the SVG with <paramref name="key"/>.</summary>
    private string EntryPath(string key) => Path.Combine(_folder.File("art"), $"{key}-4x4.rgba");

    private static void Run(string program, params string[] arguments)
    {
        using var process = System.Diagnostics.Process.Start(program, arguments);
        process.WaitForExit();
        Assert.Equal(0, process.ExitCode);
    }

    /// <summary>Lets a reader stuck on the FIFO go, so the test process is not held by it (Linux opens a FIFO for
    /// reading and writing at once without waiting, as a writer that closes at once).</summary>
    private static void Release(string fifo) => File.OpenHandle(fifo, FileMode.Open, FileAccess.ReadWrite).Dispose();

    /// <summary>The FIFO opened for writing, or null while nothing has it open for reading.</summary>
    private static SafeFileHandle? WriterOf(string fifo)
    {
        // With these flags Linux fails the open at once when nobody reads the FIFO, where a plain
        // open for writing would wait.
        const int WriteOnly = 1, NoWait = 0x800;
        int fd = OpenFile(fifo, WriteOnly | NoWait);
        return fd < 0 ? null : new SafeFileHandle(fd, ownsHandle: true);
    }

    /// <summary>
    /// Called directly because .NET's file API has no option for opening without waiting.
    /// </summary>
    [DllImport("libc", EntryPoint = "open")]
    private static extern int OpenFile([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    private static unsafe nint Pixels(int w, int h, int seed)
    {
        var p = (byte*)Raylib.MemAlloc((uint)(w * h * 4));
        // The cast keeps the low byte: with seed 7 the bytes run 7, 38, 69 and so on, and the
        // tenth is 286 − 256 = 30. Different small seeds already differ in the first byte.
        for (int i = 0; i < w * h * 4; i++) p[i] = (byte)(i * 31 + seed);
        return (nint)p;
    }

    /// <summary>
    /// The pointer carries no length, so n must not exceed the size of the block.
    /// </summary>
    private static unsafe byte[] Bytes(nint p, int n) => new ReadOnlySpan<byte>((void*)p, n).ToArray();

    /// <summary>
    /// Pairs with the MemAlloc in Pixels; blocks from TryRead are released the same way.
    /// </summary>
    private static unsafe void Free(nint p) => Raylib.MemFree((void*)p);

    public void Dispose() => _folder.Dispose();
}
