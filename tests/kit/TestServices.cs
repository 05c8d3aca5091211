using TreatmentRoom.Engine;

namespace TreatmentRoom.TestKit;

/// <summary>The services a test's run uses: in memory unless the test keeps a store on disk, with the parts a test may swap.</summary>
public static class TestServices
{
    /// <summary>Everything in memory; the log is silent unless <paramref name="terminal"/> is given.</summary>
    /// <param name="openLink">Stands in for the system's link opener, given the checked link; by default every link opens (exit code 0).</param>
    /// <param name="network">Whether the device's network is usable; by default, when not <paramref name="offline"/>.</param>
    /// <param name="analyticsClock">The time events are stamped with; by default the wall clock.</param>
    /// <param name="device">The device's facts over the run's log; by default those of <see cref="Ports"/>.</param>
    /// <param name="noticeClock">The notices' clock in seconds; by default the wall clock.</param>
    /// <param name="localTime">The local wall clock the player's calendar day is read from; by default the system's.</param>
    public static GameServices InMemory(string version = "1.0.0", bool offline = false, TextWriter? terminal = null,
        Func<string, Task<int>?>? openLink = null, Func<bool>? network = null, Func<DateTime>? analyticsClock = null,
        Func<DebugLog, DeviceInfo>? device = null, Clipboard? clipboard = null, Func<double>? noticeClock = null,
        Func<DateTime>? localTime = null)
    {
        var log = new DebugLog(null, terminal ?? TextWriter.Null, false);
        var notices = noticeClock is null ? new Notices() : new Notices(noticeClock);
        clipboard ??= new Clipboard();
        var system = Ports();
        var app = new AppInfo(version, offline, log, system.Platform, openLink ?? system.OpenLink, network ?? (() => !offline));
        GameServices.TellOfFailedLinks(app, clipboard, notices);
        return new GameServices
        {
            Log = log,
            Prefs = PreferenceStore.Open(null, log),
            Analytics = analyticsClock is null ? new Analytics(null, log) : new Analytics(null, log, analyticsClock),
            App = app,
            Device = device?.Invoke(log) ?? new DeviceInfo(log, system.TotalMemoryMB, system.MemoryReport),
            Sleep = SleepGuard.Headless(log),
            Clipboard = clipboard,
            Notices = notices,
            LocalTime = localTime ?? (static () => DateTime.Now),
        };
    }

    /// <summary>Services over a data folder, as an offline headless run of the game has them: what the store keeps there
    /// outlives the run, so a test can start the game again over it. <paramref name="localTime"/> is the local wall
    /// clock, by default the system's.</summary>
    public static GameServices Stored(string dataFolder, Func<DateTime>? localTime = null) =>
        GameServices.Create(dataFolder, offline: true, "1.0.0", Ports(), keepAwake: false, terminal: TextWriter.Null, localTime: localTime);

    /// <summary>The OS's services as tests have them, asking nothing of the machine: a Linux player of 8 GB whose memory
    /// report is missing and whose links all open (exit code 0); it holds no screen awake (the hosts' runs in tests are
    /// headless). The data home is one nobody uses: every test's run names its own data folder. The locale is
    /// <paramref name="locale"/>, none (English) unless given.</summary>
    public static SystemPorts Ports(string? locale = null) => new()
    {
        Locale = () => locale,
        Platform = "LinuxPlayer",
        DataHome = Path.Combine(Path.GetTempPath(), "treatment-room-tests-unused"),
        OpenLink = _ => Task.FromResult(0),
        KeepAwake = lost =>
        {
            lost("a test holds no screen awake");
            return null;
        },
        TotalMemoryMB = () => 8192,
    };
}
