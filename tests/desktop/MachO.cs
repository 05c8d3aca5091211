using System.Buffers.Binary;

namespace TreatmentRoom.Desktop.Tests;

/// <summary>Reads the oldest macOS a Mach-O program or library runs on, from its load commands.</summary>
internal static class MachO
{
    private const uint Thin64 = 0xFEEDFACF, Fat = 0xCAFEBABE;
    private const uint BuildVersion = 0x32, VersionMinMacOS = 0x24;

    /// <summary>The highest minimum over the file's architectures; null when the file is no Mach-O or names none.</summary>
    public static Version? MinimumMacOS(byte[] file)
    {
        if (file.Length < 32) return null;
        if (BinaryPrimitives.ReadUInt32LittleEndian(file) == Thin64) return OfThin(file.AsSpan());
        if (BinaryPrimitives.ReadUInt32BigEndian(file) != Fat) return null;
        Version? highest = null;
        int count = (int)BinaryPrimitives.ReadUInt32BigEndian(file.AsSpan(4));
        for (int i = 0; i < count; i++)
        {
            int offset = (int)BinaryPrimitives.ReadUInt32BigEndian(file.AsSpan(8 + 20 * i + 8));
            int size = (int)BinaryPrimitives.ReadUInt32BigEndian(file.AsSpan(8 + 20 * i + 12));
            var slice = file.AsSpan(offset, size);
            if (BinaryPrimitives.ReadUInt32LittleEndian(slice) == Thin64 && OfThin(slice) is { } v && (highest is null || v > highest)) highest = v;
        }
        return highest;
    }

    private static Version? OfThin(ReadOnlySpan<byte> image)
    {
        int commands = (int)BinaryPrimitives.ReadUInt32LittleEndian(image[16..]);
        int at = 32;
        for (int i = 0; i < commands; i++)
        {
            uint command = BinaryPrimitives.ReadUInt32LittleEndian(image[at..]);
            int size = (int)BinaryPrimitives.ReadUInt32LittleEndian(image[(at + 4)..]);
            // build_version_command: platform, then minos; version_min_command: version first. Both as xxxx.yy.zz.
            if (command == BuildVersion) return Unpack(BinaryPrimitives.ReadUInt32LittleEndian(image[(at + 12)..]));
            if (command == VersionMinMacOS) return Unpack(BinaryPrimitives.ReadUInt32LittleEndian(image[(at + 8)..]));
            at += size;
        }
        return null;
    }

    private static Version Unpack(uint packed) => new((int)(packed >> 16), (int)((packed >> 8) & 0xFF));
}
