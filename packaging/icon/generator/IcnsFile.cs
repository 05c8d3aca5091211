using System.Buffers.Binary;
using System.Text;

namespace TreatmentRoom.IconGenerator;

/// <summary>
/// A macOS .icns holding PNG images: "icns" and the file's length, then per image its four-letter
/// type, its length with the 8-byte header, and the PNG, all big-endian.
/// </summary>
internal static class IcnsFile
{
    /// <summary>The types Finder and the Dock read, with their pixel size (the "@2x" ones are Retina forms of half that size).</summary>
    public static readonly (string Type, int Size)[] Entries =
    [
        ("icp4", 16), ("icp5", 32), ("icp6", 64), ("ic07", 128), ("ic08", 256), ("ic09", 512),
        ("ic11", 32), ("ic12", 64), ("ic13", 256), ("ic14", 512),
    ];

    public static byte[] Write(IReadOnlyList<(string Type, byte[] Png)> images)
    {
        int length = 8;
        foreach (var (_, png) in images) length += 8 + png.Length;
        var file = new byte[length];
        Header(file.AsSpan(0, 8), "icns", length);
        int at = 8;
        foreach (var (type, png) in images)
        {
            Header(file.AsSpan(at, 8), type, 8 + png.Length);
            png.CopyTo(file, at + 8);
            at += 8 + png.Length;
        }
        return file;
    }

    private static void Header(Span<byte> into, string type, int length)
    {
        if (Encoding.ASCII.GetBytes(type, into[..4]) != 4) throw new ArgumentException($"'{type}' is not a four-letter type.", nameof(type));
        BinaryPrimitives.WriteInt32BigEndian(into[4..], length);
    }
}
