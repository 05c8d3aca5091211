using System.Runtime.InteropServices;
using System.Text;
using Microsoft.Win32.SafeHandles;

namespace TreatmentRoom.Desktop;

/// <summary>
/// Files and folders this user made, as a cache must take them: a link, a FIFO, a device or
/// anything owned by someone else is refused without being followed, waited on or read. On Unix a
/// file is opened without following a last link (O_NOFOLLOW) and without waiting for a writer
/// (O_NONBLOCK), then its type and owner are read from the opened descriptor, so nothing can be
/// swapped in between the check and the read. Windows has no FIFOs in a folder and no owner to
/// compare here: a link (reparse point) is refused, and the rest is the OS's own access check.
/// Where the C library lacks a call, nothing is taken: a cache only misses.
/// </summary>
internal static unsafe class OwnFile
{
    private const uint TypeMask = 0xF000, Regular = 0x8000, Folder = 0x4000;
    private const int AtCurrentFolder = -100;

    private static readonly delegate* unmanaged<byte*, int, int> Open;
    private static readonly delegate* unmanaged<uint> EffectiveUser;
    // Linux: statx, whose record is the same on every architecture (its stat's is not).
    private static readonly delegate* unmanaged<int, byte*, int, uint, byte*, int> StatX;
    // macOS: fstat and lstat with 64-bit inodes (named with $INODE64 on Intel).
    private static readonly delegate* unmanaged<int, byte*, int> FStat;
    private static readonly delegate* unmanaged<byte*, byte*, int> LStat;
    // The flags that open a file for reading without following a last link or waiting for a writer.
    private static readonly int NoFollowNoWait;
    private static readonly bool Callable;

    static OwnFile()
    {
        if (OperatingSystem.IsWindows()) return;
        bool mac = OperatingSystem.IsMacOS();
        // Left loaded on purpose: the process has it loaded already.
        if (!NativeLibrary.TryLoad(mac ? "/usr/lib/libSystem.B.dylib" : "libc.so.6", out var c)) return;
        try
        {
            // Without O_CREAT open takes no mode: called with its two fixed arguments only, as a variadic call differs on arm64.
            Open = (delegate* unmanaged<byte*, int, int>)NativeLibrary.GetExport(c, "open");
            EffectiveUser = (delegate* unmanaged<uint>)NativeLibrary.GetExport(c, "geteuid");
            if (mac)
            {
                string suffix = RuntimeInformation.ProcessArchitecture == Architecture.X64 ? "$INODE64" : "";
                FStat = (delegate* unmanaged<int, byte*, int>)NativeLibrary.GetExport(c, "fstat" + suffix);
                LStat = (delegate* unmanaged<byte*, byte*, int>)NativeLibrary.GetExport(c, "lstat" + suffix);
                NoFollowNoWait = 0x0004 | 0x0100 | 0x0100_0000; // O_NONBLOCK | O_NOFOLLOW | O_CLOEXEC
            }
            else
            {
                StatX = (delegate* unmanaged<int, byte*, int, uint, byte*, int>)NativeLibrary.GetExport(c, "statx");
                // O_NONBLOCK | O_CLOEXEC | O_NOFOLLOW, whose value is the architecture's own.
                NoFollowNoWait = 0x0800 | 0x8_0000 | (RuntimeInformation.ProcessArchitecture is Architecture.Arm64 or Architecture.Arm ? 0x8000 : 0x2_0000);
            }
            Callable = true;
        }
        catch (EntryPointNotFoundException) { }
    }

    /// <summary>A handle for reading <paramref name="path"/> when it is a regular file of this user, not a link; null otherwise.</summary>
    public static SafeFileHandle? OpenForReading(string path)
    {
        if (OperatingSystem.IsWindows())
            return IsLink(new FileInfo(path)) is false ? File.OpenHandle(path) : null;
        if (!Callable) return null;

        int fd;
        fixed (byte* name = Utf8(path)) fd = Open(name, NoFollowNoWait);
        if (fd < 0) return null;
        var handle = new SafeFileHandle(fd, ownsHandle: true);
        if (StatusOf(fd, null) is { } status && (status.Mode & TypeMask) == Regular && status.Owner == EffectiveUser())
            return handle;
        handle.Dispose();
        return null;
    }

    /// <summary>Whether <paramref name="path"/> is itself a folder of this user, not a link to one.</summary>
    public static bool IsOwnFolder(string path)
    {
        if (OperatingSystem.IsWindows())
            return IsLink(new DirectoryInfo(path)) is false;
        return Callable && StatusOf(AtCurrentFolder, path) is { } status
            && (status.Mode & TypeMask) == Folder && status.Owner == EffectiveUser();
    }

    private static bool? IsLink(FileSystemInfo info) =>
        info.Exists ? info.LinkTarget is not null || info.Attributes.HasFlag(FileAttributes.ReparsePoint) : null;

    private static byte[] Utf8(string path) => Encoding.UTF8.GetBytes(path + '\0');

    /// <summary>The mode and owner of the open descriptor <paramref name="fd"/> (with <paramref name="path"/> null), or of
    /// <paramref name="path"/> itself, never what a link there points to; null when the OS does not tell.</summary>
    private static (uint Mode, uint Owner)? StatusOf(int fd, string? path)
    {
        // Larger than either OS's record, so a C library with a longer one still writes inside it.
        byte* record = stackalloc byte[512];
        fixed (byte* name = path is null ? [0] : Utf8(path))
        {
            if (OperatingSystem.IsMacOS())
            {
                // st_dev (4 bytes), st_mode (2), st_nlink (2), st_ino (8), st_uid (4).
                int result = path is null ? FStat(fd, record) : LStat(name, record);
                return result == 0 ? (*(ushort*)(record + 4), *(uint*)(record + 16)) : null;
            }
            const int EmptyPath = 0x1000, NoFollow = 0x100;
            const uint TypeModeOwner = 0x1 | 0x2 | 0x8;
            // stx_mask (4), stx_blksize (4), stx_attributes (8), stx_nlink (4), stx_uid (4), stx_gid (4), stx_mode (2).
            int status = StatX(fd, name, path is null ? EmptyPath : NoFollow, TypeModeOwner, record);
            return status == 0 ? (*(ushort*)(record + 28), *(uint*)(record + 20)) : null;
        }
    }
}
