using System.Globalization;
using TreatmentRoom.Engine;

// Writes frames of key=value pairs to the preference store in the given folder, committing after each frame as
// the engine does, says so on stdout, then waits to be killed: the durability tests kill it with SIGKILL there.
// With --report it instead closes the store after the frames and prints what it read and logged, one line each,
// and exits: the permission tests run it as another user, since root may read and write any file.
// With --services it opens the folder as a game run does (locked, with its log and analytics) and adds each
// frame's numbers to what the store holds, as a run earning gold does; a folder another run holds is refused with
// the game's line and exit code.
var report = args.Length > 0 && args[0] == "--report";
var services = args.Length > 0 && args[0] == "--services";
if (report || services)
    args = args[1..];
if (args.Length < 1 || (!report && args.Length < 2))
{
    Console.Error.WriteLine("usage: store-writer [--report|--services] FOLDER KEY=VALUE[,KEY=VALUE...] [next frame...]");
    return 2;
}

DebugLog log;
PreferenceStore store;
if (services)
{
    try
    {
        var run = GameServices.Create(args[0], offline: true, "1.0.0", new SystemPorts
        {
            Platform = "LinuxPlayer", DataHome = null, OpenLink = _ => null, KeepAwake = _ => null, TotalMemoryMB = () => null,
        }, keepAwake: false, TextWriter.Null);
        (log, store) = (run.Log, run.Prefs);
    }
    catch (DataFolderInUseException e)
    {
        Console.WriteLine(e.Line("store-writer"));
        return ExitCodes.AlreadyRunning;
    }
}
else
{
    log = new DebugLog(null);
    store = PreferenceStore.Open(args[0], log);
}
if (report)
{
    foreach (var (key, value) in store.All().OrderBy(pair => pair.Key, StringComparer.Ordinal))
        Console.WriteLine($"value {key}={value.ToString(CultureInfo.InvariantCulture)}");
}
foreach (var frame in args.Skip(1))
{
    foreach (var pair in frame.Split(','))
    {
        var equals = pair.IndexOf('=');
        var key = pair[..equals];
        var value = int.Parse(pair[(equals + 1)..], CultureInfo.InvariantCulture);
        store.SetInt(key, services ? store.GetInt(key) + value : value);
    }
    store.Commit();
}
if (report)
{
    store.Dispose();
    foreach (var warning in log.Warnings)
        Console.WriteLine("warning " + warning);
    foreach (var error in log.Errors)
        Console.WriteLine("error " + error);
    return 0;
}
Console.WriteLine(log.Errors.Count == 0 ? "committed" : "failed: " + string.Join(" | ", log.Errors));
Console.Out.Flush();
Thread.Sleep(Timeout.Infinite);
return 0;
