namespace TreatmentRoom.Engine;

/// <summary>Where the emulated Android classes send their effects on the desktop. The host configures it once
/// at start; until then a share lands on an in-memory clipboard.</summary>
public static class AndroidBridge
{
    public const string CopiedNotice = "Copied to clipboard";

    public static Clipboard Clipboard { get; private set; } = new();

    public static Notices Notices { get; private set; } = new();

    public static void Configure(Clipboard clipboard, Notices notices)
    {
        ArgumentNullException.ThrowIfNull(clipboard);
        ArgumentNullException.ThrowIfNull(notices);
        Clipboard = clipboard;
        Notices = notices;
    }
}
