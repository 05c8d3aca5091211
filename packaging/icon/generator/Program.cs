using TreatmentRoom.IconGenerator;

// Draws treatment-room.svg (in the folder given; default: packaging/icon, this project's parent) at
// every size a desktop asks for and writes the PNGs, the Windows .ico and the macOS .icns beside it.
var folder = args.Length > 0 ? args[0] : Path.GetFullPath(Path.Combine(AppContext.BaseDirectory, "..", "..", "..", ".."));
using var icon = IconPicture.Load(Path.Combine(folder, "treatment-room.svg"));

int[] pngSizes = [16, 24, 32, 48, 64, 128, 256, 512];
var pngs = new Dictionary<int, byte[]>();
Directory.CreateDirectory(Path.Combine(folder, "png"));
foreach (int size in pngSizes)
{
    pngs[size] = icon.Png(size);
    var path = Path.Combine(folder, "png", $"treatment-room-{size}.png");
    File.WriteAllBytes(path, pngs[size]);
    Console.WriteLine($"{path}: {pngs[size].Length} bytes");
}

// Windows picks the nearest size for the taskbar, the title bar and Explorer's views.
var ico = IcoFile.Write([.. new[] { 16, 24, 32, 48, 64, 256 }.Select(s => (s, pngs[s]))]);
File.WriteAllBytes(Path.Combine(folder, "treatment-room.ico"), ico);
Console.WriteLine($"treatment-room.ico: {ico.Length} bytes");

var icns = IcnsFile.Write([.. IcnsFile.Entries.Select(e => (e.Type, pngs[e.Size]))]);
File.WriteAllBytes(Path.Combine(folder, "treatment-room.icns"), icns);
Console.WriteLine($"treatment-room.icns: {icns.Length} bytes");
