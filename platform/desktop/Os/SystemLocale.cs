using System.Runtime.InteropServices;
using System.Text;

namespace TreatmentRoom.Desktop;

/// <summary>
/// The user's locale as each OS keeps it, for the language of a first start. The game is built with
/// invariant globalization, so .NET's cultures all read as the invariant one: the name is asked of the
/// OS itself.
/// </summary>
internal static partial class SystemLocale
{
    private const uint Utf8Encoding = 0x08000100;

    /// <summary>
    /// The locale of <paramref name="os"/>: on Linux and macOS the POSIX variables in the order the C library reads
    /// them for messages (LC_ALL, LC_MESSAGES, LANG, then the first of LANGUAGE's list); a Mac started from the
    /// Finder has none of them, and Windows never has, so there it is <paramref name="userLocale"/>, the one the
    /// user picked in the OS's settings. Null when nothing names one.
    /// </summary>
    public static Func<string?> For(HostOs os, Func<string, string?> variable, Func<string?> userLocale) => () =>
    {
        if (os != HostOs.Windows)
        {
            foreach (var name in new[] { "LC_ALL", "LC_MESSAGES", "LANG" })
                if (variable(name) is { Length: > 0 } value && value is not ("C" or "POSIX")) return value;
            if (variable("LANGUAGE") is { Length: > 0 } list && list.Split(':')[0] is { Length: > 0 } first) return first;
            if (os == HostOs.Linux) return null;
        }
        return userLocale();
    };

    /// <summary>The OS settings' locale: on Windows the display language's (else the regional format's), on macOS CFLocale's;
    /// null elsewhere or when it cannot be asked.</summary>
    public static string? UserLocale()
    {
        try
        {
            if (OperatingSystem.IsWindows())
            {
                unsafe
                {
                    // LOCALE_NAME_MAX_LENGTH, the terminating null included. The language Windows itself is shown
                    // in comes first: the regional format may be another country's (a Spanish family in the US).
                    char* buffer = stackalloc char[85];
                    int length = LCIDToLocaleName(GetUserDefaultUILanguage(), buffer, 85, 0);
                    if (length <= 1) length = GetUserDefaultLocaleName(buffer, 85);
                    return length > 1 ? new string(buffer, 0, length - 1) : null;
                }
            }
            if (OperatingSystem.IsMacOS()) return MacLocale();
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
        return null;
    }

    private static string? MacLocale()
    {
        nint locale = CFLocaleCopyCurrent();
        if (locale == 0) return null;
        try
        {
            unsafe
            {
                byte* buffer = stackalloc byte[128];
                return CFStringGetCString(CFLocaleGetIdentifier(locale), buffer, 128, Utf8Encoding)
                    ? Encoding.UTF8.GetString(MemoryMarshal.CreateReadOnlySpanFromNullTerminated(buffer))
                    : null;
            }
        }
        finally { CFRelease(locale); }
    }

    [LibraryImport("kernel32.dll")]
    private static unsafe partial int GetUserDefaultLocaleName(char* name, int length);

    [LibraryImport("kernel32.dll")]
    private static partial ushort GetUserDefaultUILanguage();

    [LibraryImport("kernel32.dll")]
    private static unsafe partial int LCIDToLocaleName(uint locale, char* name, int length, uint flags);

    private const string CoreFoundation = "/System/Library/Frameworks/CoreFoundation.framework/CoreFoundation";

    [LibraryImport(CoreFoundation)]
    private static partial nint CFLocaleCopyCurrent();

    [LibraryImport(CoreFoundation)]
    private static partial nint CFLocaleGetIdentifier(nint locale);

    [LibraryImport(CoreFoundation)]
    [return: MarshalAs(UnmanagedType.U1)]
    private static unsafe partial bool CFStringGetCString(nint text, byte* buffer, nint size, uint encoding);

    [LibraryImport(CoreFoundation)]
    private static partial void CFRelease(nint item);
}
