namespace TreatmentRoom.Engine;

/// <summary>The services a run uses, made once for the data folder chosen on the command line.</summary>
public sealed class GameServices : IDisposable
{
    public required DebugLog Log { get; init; }
    public required PreferenceStore Prefs { get; init; }
    public required Analytics Analytics { get; init; }
    public required AppInfo App { get; init; }
    public required DeviceInfo Device { get; init; }
    public required SleepGuard Sleep { get; init; }
    public required Clipboard Clipboard { get; init; }
    public required Notices Notices { get; init; }

    /// <summary>The local wall clock, for what goes by the player's calendar day (a gift once a day). Tests and
    /// benchmarks hand their own, so a day can pass, or the clock be set back, without waiting.</summary>
    public Func<DateTime> LocalTime { get; init; } = static () => DateTime.Now;

    /// <summary>The data folder in use, or null when the run keeps everything in memory.</summary>
    public string? DataFolder { get; init; }

    // Let go of last, once everything in the folder is written and closed.
    private DataFolderLock? FolderLock { get; init; }

    /// <summary>
    /// Services over a data folder: prefs.db, analytics.jsonl and log.txt live there, and the folder is locked
    /// for this run (<see cref="DataFolderLock"/>). A folder that cannot be made is reported and the run goes on in
    /// memory; with no folder (null) the run is in memory, and <paramref name="noFolder"/> says why, as an error.
    /// </summary>
    /// <exception cref="DataFolderInUseException">Another run holds the folder; nothing in it was touched.</exception>
    /// <param name="system">The OS's services, in the host's form for this OS.</param>
    /// <param name="keepAwake">Whether the screen is held awake when the game asks (a window); a headless run holds nothing.</param>
    /// <param name="localTime">The local wall clock (<see cref="LocalTime"/>); by default the system's.</param>
    public static GameServices Create(string? dataFolder, bool offline, string version, SystemPorts system, bool keepAwake,
        TextWriter? terminal = null, Clipboard? clipboard = null, Func<double>? clock = null, string? noFolder = null,
        Func<DateTime>? localTime = null)
    {
        ArgumentNullException.ThrowIfNull(system);
        string? folder = dataFolder;
        string? problem = folder is null ? noFolder : null;
        DataFolderLock? held = null;
        if (folder is not null)
        {
            try { Directory.CreateDirectory(folder); }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                problem = $"Cannot use the data folder '{folder}' ({ex.Message}); progress will not be kept after this run.";
                folder = null;
            }
            // Before the first file of the folder is opened: a second run must leave the first one's files alone.
            if (folder is not null) held = DataFolderLock.Take(folder);
        }
        var log = new DebugLog(folder is null ? null : Path.Combine(folder, DebugLog.FileName),
            terminal ?? Console.Error, terminal is null && !Console.IsErrorRedirected);
        if (problem is not null) log.Error(problem);
        if (held?.Problem is { } unlocked)
            log.Warning($"The data folder is not locked for this run ({unlocked}); a second run on it would not be noticed.");
        var notices = clock is null ? new Notices() : new Notices(clock);
        clipboard ??= new Clipboard();
        var app = new AppInfo(version, offline, log, system.Platform, system.OpenLink, AppInfo.HasUsableNetwork);
        TellOfFailedLinks(app, clipboard, notices);
        return new GameServices
        {
            Log = log,
            DataFolder = folder,
            Prefs = PreferenceStore.Open(folder, log),
            Analytics = new Analytics(folder is null ? null : Path.Combine(folder, Analytics.FileName), log),
            App = app,
            Device = new DeviceInfo(log, system.TotalMemoryMB, system.MemoryReport),
            Sleep = keepAwake ? new SleepGuard(log, system.KeepAwake) : SleepGuard.Headless(log),
            Clipboard = clipboard,
            Notices = notices,
            FolderLock = held,
            LocalTime = localTime ?? (static () => DateTime.Now),
        };
    }

    /// <summary>Everything in memory, nothing on disk or on the terminal, and no OS behind it: links count as opened
    /// and the total memory is unknown. For benchmarks; tests have the test kit's.</summary>
    public static GameServices InMemory(string version = "1.0.0", bool offline = false)
    {
        var log = new DebugLog(null, TextWriter.Null, false);
        var notices = new Notices();
        var clipboard = new Clipboard();
        var app = new AppInfo(version, offline, log, "InMemory", _ => Task.FromResult(0), () => !offline);
        TellOfFailedLinks(app, clipboard, notices);
        return new GameServices
        {
            Log = log,
            Prefs = PreferenceStore.Open(null, log),
            Analytics = new Analytics(null, log),
            App = app,
            Device = new DeviceInfo(log, () => null, null),
            Sleep = SleepGuard.Headless(log),
            Clipboard = clipboard,
            Notices = notices,
        };
    }

    public const string FailedLinkNotice = "This link could not be opened. It is on the clipboard:";
    public const string EmptyLinkNotice = "This link could not be opened.";
    public const double FailedLinkSeconds = 6;

    /// <summary>A link that cannot be opened is not lost: its address goes on the clipboard and a notice
    /// shows it long enough to be read.</summary>
    public static void TellOfFailedLinks(AppInfo app, Clipboard clipboard, Notices notices)
    {
        ArgumentNullException.ThrowIfNull(app);
        ArgumentNullException.ThrowIfNull(clipboard);
        ArgumentNullException.ThrowIfNull(notices);
        app.LinkFailed += url =>
        {
            if (string.IsNullOrWhiteSpace(url))
            {
                notices.Show(EmptyLinkNotice, FailedLinkSeconds);
                return;
            }
            clipboard.SetText(url);
            notices.Show(FailedLinkNotice + "\n" + url, FailedLinkSeconds);
        };
    }

    public void Dispose()
    {
        Prefs.Dispose();
        Analytics.Dispose();
        Sleep.Dispose();
        Log.Dispose();
        FolderLock?.Dispose();
    }
}
