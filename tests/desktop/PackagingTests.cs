/*
 * Inspects the finished archives for Linux, Windows and macOS, and the icon files in the packaging
 * folder. The PlayerArchives fixture is shared by the tests and hands out an archive by its
 * runtime identifier; Modes maps the entry paths to Unix file modes and Bytes gives an entry's
 * content. Most tests look up a path first and then read the bytes behind it at the offsets their
 * format fixes. PngSize and Plist do the reading that several tests need.
 */
using System.Buffers.Binary;
using System.Reflection;
using System.Reflection.PortableExecutable;
using System.Xml.Linq;
using TreatmentRoom.Game;

namespace TreatmentRoom.Desktop.Tests;

/// <summary>
/// The players' archives as packaging/package.sh makes them from this machine. Neither a macOS nor a
/// Windows program can run here, so the bundle and the Windows folder are checked from their files:
/// the plist, the Mach-O and PE headers, the modes the archive keeps.
/// </summary>
public sealed class PackagingTests(PlayerArchives archives) : IClassFixture<PlayerArchives>
{
    private const string Contents = "Treatment Room.app/Contents/";
    /// <summary>
    /// Archive folders are named after the version, so the paths below match only when the archives
    /// were made at the version of the assembly under test.
    /// </summary>
    private static readonly string Version = typeof(CommandLine).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()!.InformationalVersion;

    /// <summary>Where the program sits inside each archive, and what must sit beside it.</summary>
    public static TheoryData<string, string, string[]> Layouts => new()
    {
        { "linux-x64", $"treatment-room-{Version}-linux-x64/", ["treatment-room", "libraylib.so", "libSkiaSharp.so", "libHarfBuzzSharp.so", "libe_sqlite3.so"] },
        { "win-x64", $"treatment-room-{Version}-win-x64/", ["treatment-room.exe", "raylib.dll", "libSkiaSharp.dll", "libHarfBuzzSharp.dll", "e_sqlite3.dll"] },
        { "osx-arm64", Contents + "MacOS/", ["treatment-room", "libraylib.dylib", "libSkiaSharp.dylib", "libHarfBuzzSharp.dylib", "libe_sqlite3.dylib"] },
    };

    [Theory, MemberData(nameof(Layouts))]
    public void The_program_its_native_libraries_and_the_game_content_are_in_the_archive(string rid, string folder, string[] files)
    {
        var archive = archives.For(rid);
        foreach (var file in files) Assert.Contains(folder + file, archive.Modes.Keys);
        // The program finds the content beside itself.
        Assert.Contains($"{folder}game/scenes/{TreatmentRoomGame.Description.FirstScene}.json", archive.Modes.Keys);
        // One match is enough here, so pictures and sounds can be renamed or added without
        // touching the test.
        Assert.Contains(archive.Modes.Keys, k => k.StartsWith(folder + "game/art/", StringComparison.Ordinal) && k.EndsWith(".svg", StringComparison.Ordinal));
        Assert.Contains(archive.Modes.Keys, k => k.StartsWith(folder + "game/audio/", StringComparison.Ordinal) && k.EndsWith(".wav", StringComparison.Ordinal));
    }

    [Theory, MemberData(nameof(Layouts))]
    public void The_program_is_executable_and_no_debug_symbols_go_in(string rid, string folder, string[] files)
    {
        var archive = archives.For(rid);
        // The program is the first file of each layout, so the order there matters. HasFlag with a
        // combined value asks for all three execute bits. Windows does not run programs by Unix
        // modes, so its archive is left out.
        if (!rid.StartsWith("win", StringComparison.Ordinal))
            Assert.True(archive.Modes[folder + files[0]].HasFlag(UnixFileMode.UserExecute | UnixFileMode.GroupExecute | UnixFileMode.OtherExecute),
                $"{files[0]} is {archive.Modes[folder + files[0]]}");
        // On macOS the symbols are a folder, so .dSYM is looked for inside the path and not at its
        // end.
        Assert.DoesNotContain(archive.Modes.Keys, k => k.EndsWith(".pdb", StringComparison.Ordinal) || k.EndsWith(".dbg", StringComparison.Ordinal) || k.Contains(".dSYM/", StringComparison.Ordinal));
    }

    public static TheoryData<string, string> LicenceFolders => new()
    {
        { "linux-x64", $"treatment-room-{Version}-linux-x64/licenses/" },
        { "win-x64", $"treatment-room-{Version}-win-x64/licenses/" },
        { "osx-arm64", Contents + "Resources/licenses/" },
    };

    [Theory, MemberData(nameof(LicenceFolders))]
    public void The_third_party_notices_and_licences_go_in(string rid, string folder)
    {
        var archive = archives.For(rid);
        var notices = System.Text.Encoding.UTF8.GetString(archive.Bytes(folder + "THIRD-PARTY-NOTICES.txt"));
        foreach (var library in new[] { "raylib", "SkiaSharp", "HarfBuzzSharp", "Svg.Skia", "System.CommandLine", "SQLitePCLRaw", "Aether.Physics2D" })
            Assert.Contains(library, notices);
        Assert.Contains(folder + "Apache-2.0.txt", archive.Modes.Keys);
        Assert.Contains(folder + "SkiaSharp-THIRD-PARTY-NOTICES.txt", archive.Modes.Keys);
        // The font licence is demanded only when the repository has one to ship.
        if (File.Exists(Path.Combine(PlayerArchives.Root, "game", "fonts", "OFL.txt"))) Assert.Contains(folder + "OFL.txt", archive.Modes.Keys);
    }

    public static TheoryData<string, string> BundleInfo => new()
    {
        { "CFBundleName", "Treatment Room" },
        { "CFBundleDisplayName", "Treatment Room" },
        { "CFBundleExecutable", "treatment-room" },
        { "CFBundleIconFile", "treatment-room.icns" },
        { "CFBundlePackageType", "APPL" },
        { "CFBundleShortVersionString", Version },
        { "CFBundleVersion", Version },
        { "NSHighResolutionCapable", "true" },
        { "LSApplicationCategoryType", "public.app-category.kids-games" },
    };

    /// <summary>
    /// A missing key reads as null, so it fails as a wrong value with the expected one shown.
    /// </summary>
    [Theory, MemberData(nameof(BundleInfo))]
    public void The_mac_bundle_says_what_it_is(string key, string value) =>
        Assert.Equal(value, Plist(archives.For("osx-arm64")).GetValueOrDefault(key));

    [Fact]
    public void The_mac_bundle_holds_the_program_and_the_icon_its_info_names()
    {
        var archive = archives.For("osx-arm64");
        var info = Plist(archive);
        // The identifier must be dotted lower-case parts, at least two of them, the first of
        // letters only.
        Assert.Matches(@"^[a-z]+(\.[a-z0-9-]+)+$", info["CFBundleIdentifier"]);
        var program = Contents + "MacOS/" + info["CFBundleExecutable"];
        Assert.True(archive.Modes[program].HasFlag(UnixFileMode.UserExecute), $"{program} is {archive.Modes[program]}");
        // Only the presence of a minimum version matters here: null means that the file is no
        // Mach-O program for macOS.
        Assert.True(MachO.MinimumMacOS(archive.Bytes(program)) is not null, $"{program} is not a macOS program");
        var icns = archive.Bytes(Contents + "Resources/" + info["CFBundleIconFile"]);
        Assert.Equal("icns"u8.ToArray(), icns[..4]);
        // After the four-letter mark comes the length of the whole file, header included, as a
        // big-endian number. A file cut short would not match it.
        Assert.Equal(icns.Length, BinaryPrimitives.ReadInt32BigEndian(icns.AsSpan(4)));
    }

    [Fact]
    public void The_mac_bundle_asks_for_a_macOS_every_library_in_it_runs_on()
    {
        var archive = archives.For("osx-arm64");
        // The type is written in full because the Version field of this class hides its name.
        var asked = System.Version.Parse(Plist(archive)["LSMinimumSystemVersion"]);
        // Libraries are found by extension and the program by having none. Other files without an
        // extension come along too, and are skipped when they yield no version. A library that
        // needs 12.0 in a bundle asking for 11.0 would fail, since it could not load on the oldest
        // system the bundle admits.
        foreach (var file in archive.Modes.Keys.Where(k => k.StartsWith(Contents + "MacOS/", StringComparison.Ordinal) && (k.EndsWith(".dylib", StringComparison.Ordinal) || !Path.HasExtension(k))))
            if (MachO.MinimumMacOS(archive.Bytes(file)) is { } needs)
                Assert.True(needs <= asked, $"{file} needs macOS {needs}, the bundle asks for {asked}");
    }

    [Fact]
    public void The_windows_program_opens_no_console_and_carries_the_game_icon()
    {
        var exe = archives.For("win-x64").Bytes($"treatment-room-{Version}-win-x64/treatment-room.exe");
        using var pe = new PEReader(new MemoryStream(exe));
        // Windows opens a console for a program marked for the console subsystem, so the header
        // must say GUI.
        Assert.Equal(Subsystem.WindowsGui, pe.PEHeaders.PEHeader!.Subsystem);
        // The header gives the table's address in memory. This turns it into an offset in the
        // file, which is what the reads from exe below need.
        Assert.True(pe.PEHeaders.TryGetDirectoryOffset(pe.PEHeaders.PEHeader.ResourceTableDirectory, out int at), "the program has no resources");
        // The resource directory's top level lists resource types: 3 is an icon image, 14 an icon group.
        int named = BinaryPrimitives.ReadUInt16LittleEndian(exe.AsSpan(at + 12)), ids = BinaryPrimitives.ReadUInt16LittleEndian(exe.AsSpan(at + 14));
        // Entries of 8 bytes follow a 16-byte header, those with names before those with numbers,
        // so the numbered ones start at index named. With 1 named and 2 numbered entries the types
        // are read at 24 and 32 bytes past the table's start.
        var types = Enumerable.Range(named, ids).Select(i => BinaryPrimitives.ReadUInt32LittleEndian(exe.AsSpan(at + 16 + 8 * i))).ToList();
        Assert.Contains(3u, types);
        Assert.Contains(14u, types);
    }

    [Fact]
    public void The_linux_desktop_entry_starts_the_program_and_names_an_icon_in_the_archive()
    {
        var archive = archives.For("linux-x64");
        var folder = $"treatment-room-{Version}-linux-x64/";
        // Only lines with an equals sign are kept, which drops the group heading. The split is at
        // the first sign, so a value may contain more of them. A key given twice makes
        // ToDictionary throw.
        var entry = System.Text.Encoding.UTF8.GetString(archive.Bytes(folder + "treatment-room.desktop"))
            .Split('\n').Where(l => l.Contains('=')).ToDictionary(l => l[..l.IndexOf('=')], l => l[(l.IndexOf('=') + 1)..].Trim());
        Assert.Equal("Application", entry["Type"]);
        Assert.Equal("treatment-room", entry["Exec"]);
        Assert.Contains(folder + entry["Exec"], archive.Modes.Keys);
        Assert.Equal(["Game", "KidsGame"], entry["Categories"].Split(';', StringSplitOptions.RemoveEmptyEntries));
        // GLFW names the window's class after its title: that is how a dock matches the open window to this entry.
        Assert.Equal(TreatmentRoomGame.Description.Title, entry["StartupWMClass"]);
        foreach (int size in new[] { 16, 32, 48, 64, 128, 256, 512 })
        {
            // The entry's Icon is a bare name: the desktop adds the size folder and the extension,
            // as this path does.
            var png = archive.Bytes($"{folder}icons/hicolor/{size}x{size}/apps/{entry["Icon"]}.png");
            Assert.Equal((size, size), PngSize(png));
        }
    }

    [Fact]
    public void The_window_icon_inside_the_program_is_a_small_square_png()
    {
        // The name must equal the embedded resource's exactly, or the stream is null.
        using var stream = typeof(CommandLine).Assembly.GetManifestResourceStream("window-icon.png");
        Assert.NotNull(stream);
        var png = new byte[stream.Length];
        // A plain Read may return fewer bytes than asked for; ReadExactly fills the array or
        // throws.
        stream.ReadExactly(png);
        var (width, height) = PngSize(png);
        Assert.Equal(width, height);
        Assert.InRange(width, 32, 128);
    }

    [Fact]
    public void The_windows_icon_lists_each_picture_at_the_size_it_is()
    {
        var ico = File.ReadAllBytes(Path.Combine(PlayerArchives.Root, "packaging", "icon", "treatment-room.ico"));
        // Two zero bytes, then type 1 in little-endian order, which marks an icon rather than a
        // cursor.
        Assert.Equal([0, 0, 1, 0], ico[..4]);
        int count = BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(4));
        // More sizes than the four checked at the end are allowed; these only have to be among
        // them.
        var sizes = new List<int>();
        for (int i = 0; i < count; i++)
        {
            // The directory has a 6-byte header and 16 bytes for each picture, so the second entry
            // starts at byte 22.
            var entry = ico.AsSpan(6 + 16 * i, 16);
            // The width is a single byte, which cannot hold 256, so the format writes 0 for it.
            int size = entry[0] == 0 ? 256 : entry[0];
            int length = BinaryPrimitives.ReadInt32LittleEndian(entry[8..]), offset = BinaryPrimitives.ReadInt32LittleEndian(entry[12..]);
            // The picture's own header must agree with the directory. PngSize also refuses a
            // picture stored as a bitmap, so each has to be a PNG.
            Assert.Equal((size, size), PngSize(ico[offset..(offset + length)]));
            sizes.Add(size);
        }
        // The title bar, the taskbar and Explorer's largest view.
        Assert.Subset(sizes.ToHashSet(), new HashSet<int> { 16, 32, 48, 256 });
    }

    [Fact]
    public void The_mac_icon_holds_each_picture_at_the_size_its_type_means()
    {
        var icns = File.ReadAllBytes(Path.Combine(PlayerArchives.Root, "packaging", "icon", "treatment-room.icns"));
        // Sizes are in pixels. The types ic11 to ic14 are double-density pictures, which is why
        // 32, 64, 256 and 512 appear twice.
        var expected = new Dictionary<string, int> { ["icp4"] = 16, ["icp5"] = 32, ["icp6"] = 64, ["ic07"] = 128, ["ic08"] = 256, ["ic09"] = 512, ["ic11"] = 32, ["ic12"] = 64, ["ic13"] = 256, ["ic14"] = 512 };
        var seen = new List<string>();
        // The pictures start after the file's 8-byte header. Each has a 4-byte type and a
        // big-endian length that counts its own 8 header bytes, so a length of 1008 means 1000
        // bytes of PNG, and adding the length leads to the next type.
        for (int at = 8; at < icns.Length;)
        {
            var type = System.Text.Encoding.ASCII.GetString(icns, at, 4);
            int length = BinaryPrimitives.ReadInt32BigEndian(icns.AsSpan(at + 4));
            Assert.True(expected.ContainsKey(type), $"unknown icon type '{type}'");
            Assert.Equal((expected[type], expected[type]), PngSize(icns[(at + 8)..(at + length)]));
            seen.Add(type);
            at += length;
        }
        // Sorting both sides leaves the order in the file free, but a type that is missing or
        // present twice fails.
        Assert.Equal(expected.Keys.Order(), seen.Order());
    }

    private static (int Width, int Height) PngSize(byte[] png)
    {
        Assert.Equal(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G' }, png[..4]);
        // A PNG starts with an 8-byte signature, then the first chunk's length and type of 4 bytes
        // each. Its width is therefore at 16 and its height at 20, both big-endian.
        return (BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(16)), BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(20)));
    }

    /// <summary>The bundle's Info.plist as key to value (true and false as those words).</summary>
    private static Dictionary<string, string> Plist(PlayerArchive archive)
    {
        // Elements leaves out white space and comments, so keys and values strictly alternate in
        // the list.
        var dict = XDocument.Parse(System.Text.Encoding.UTF8.GetString(archive.Bytes(Contents + "Info.plist"))).Root!.Element("dict")!.Elements().ToList();
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        // Steps by pairs: the key is at i and its value at i + 1. A true or false is an empty
        // element whose name is the value, so the name is taken instead of the text.
        for (int i = 0; i + 1 < dict.Count; i += 2)
            values[dict[i].Value] = dict[i + 1].Name.LocalName is "true" or "false" ? dict[i + 1].Name.LocalName : dict[i + 1].Value;
        return values;
    }
}
