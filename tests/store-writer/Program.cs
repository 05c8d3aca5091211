using TreatmentRoom.Engine;

// Writes key=value pairs to the preference store in the given folder, commits them as one frame would, says so
// on stdout, then waits to be killed: the durability test kills it with SIGKILL at that point.
if (args.Length < 2)
{
    Console.Error.WriteLine("usage: store-writer FOLDER KEY=VALUE...");
    return 2;
}

var log = new DebugLog(null);
var store = PreferenceStore.Open(args[0], log);
foreach (var pair in args.Skip(1))
{
    var equals = pair.IndexOf('=');
    store.SetInt(pair[..equals], int.Parse(pair[(equals + 1)..], System.Globalization.CultureInfo.InvariantCulture));
}
store.Commit();
Console.WriteLine(log.Errors.Count == 0 ? "committed" : "failed: " + string.Join(" | ", log.Errors));
Console.Out.Flush();
Thread.Sleep(Timeout.Infinite);
return 0;
