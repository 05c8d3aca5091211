using System.Runtime.CompilerServices;

namespace TreatmentRoom.Engine.Tests;

/// <summary>One list of recorded calls per runtime, so tests that run side by side never share one.</summary>
public static class CallLog
{
    private static readonly ConditionalWeakTable<Runtime, List<string>> Logs = new();

    public static List<string> Of(Runtime runtime) => Logs.GetOrCreateValue(runtime);

    public static void Add(Component c, string entry) => Of(c.Runtime).Add(entry);
}
