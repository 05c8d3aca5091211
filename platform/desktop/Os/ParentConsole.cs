using System.Runtime.InteropServices;
using System.Text;

namespace TreatmentRoom.Desktop;

/// <summary>
/// On Windows the program is built as a window program, so a player's start opens no console window;
/// started from a terminal, it writes its help, version, errors and headless runs to that terminal.
/// Output already going to a file or pipe stays there: only a standard handle with nowhere to go is
/// pointed at the parent's console.
/// </summary>
internal static partial class ParentConsole
{
    private const int StdOutput = -11, StdError = -12;
    private const uint AttachParentProcess = unchecked((uint)-1);
    private const uint GenericRead = 0x80000000, GenericWrite = 0x40000000;
    private const uint ShareRead = 1, ShareWrite = 2, OpenExisting = 3;
    private const uint FileTypeUnknown = 0;

    public static void Attach()
    {
        if (!OperatingSystem.IsWindows()) return;
        bool output = !Usable(GetStdHandle(StdOutput)), error = !Usable(GetStdHandle(StdError));
        // Started from Explorer there is no parent console, and nothing to write to: the log file has it all.
        if (!(output || error) || !AttachConsole(AttachParentProcess)) return;
        var console = CreateFileW("CONOUT$", GenericRead | GenericWrite, ShareRead | ShareWrite, 0, OpenExisting, 0, 0);
        if (!Usable(console)) return;
        // The console's code page, without the byte-order mark a UTF-8 writer would put before the first line.
        var encoding = Console.OutputEncoding.CodePage == Encoding.UTF8.CodePage ? new UTF8Encoding(false) : Console.OutputEncoding;
        if (output && SetStdHandle(StdOutput, console))
            Console.SetOut(new StreamWriter(Console.OpenStandardOutput(), encoding) { AutoFlush = true });
        if (error && SetStdHandle(StdError, console))
            Console.SetError(new StreamWriter(Console.OpenStandardError(), encoding) { AutoFlush = true });
    }

    // A window program's unset handle is 0 (or -1); a handle to a closed or odd object has no file type.
    private static bool Usable(nint handle) => handle != 0 && handle != -1 && GetFileType(handle) != FileTypeUnknown;

    [LibraryImport("kernel32.dll", SetLastError = true)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool AttachConsole(uint processId);

    [LibraryImport("kernel32.dll", SetLastError = true)]
    private static partial nint GetStdHandle(int handle);

    [LibraryImport("kernel32.dll", SetLastError = true)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool SetStdHandle(int handle, nint value);

    [LibraryImport("kernel32.dll")]
    private static partial uint GetFileType(nint handle);

    [LibraryImport("kernel32.dll", SetLastError = true, StringMarshalling = StringMarshalling.Utf16)]
    private static partial nint CreateFileW(string name, uint access, uint share, nint security, uint disposition, uint flags, nint template);
}
