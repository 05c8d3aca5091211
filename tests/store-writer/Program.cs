using System.Globalization;
using TreatmentRoom.Engine;

// Writes frames of key=value pairs to the preference store in the given folder, committing after each frame as
// the engine does, says so on stdout, then waits to be killed: the durability tests kill it with SIGKILL there.
if (args.Length < 2)
{
    Console.Error.WriteLine("usage: store-writer FOLDER KEY=VALUE[,KEY=VALUE...] [next frame...]");
    return 2;
}

var log = new DebugLog(null);
var store = PreferenceStore.Open(args[0], log);
foreach (var frame in args.Skip(1))
{
    foreach (var pair in frame.Split(','))
    {
        var equals = pair.IndexOf('=');
        store.SetInt(pair[..equals], int.Parse(pair[(equals + 1)..], CultureInfo.InvariantCulture));
    }
    store.Commit();
}
Console.WriteLine(log.Errors.Count == 0 ? "committed" : "failed: " + string.Join(" | ", log.Errors));
Console.Out.Flush();
Thread.Sleep(Timeout.Infinite);
return 0;
