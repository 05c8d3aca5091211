namespace TreatmentRoom.Engine;

/// <summary>One custom event as sent: when (UTC), its name and its parameters (empty when none).</summary>
public sealed record AnalyticsEvent(DateTime Time, string Name, IReadOnlyDictionary<string, object> Parameters);
