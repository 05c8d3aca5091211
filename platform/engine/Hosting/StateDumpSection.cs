using System.Text.Json;

namespace TreatmentRoom.Engine;

/// <summary>A section of the state dump beyond the engine's: written under <see cref="Key"/>, after the engine's keys.</summary>
/// <param name="Write">Writes the section's value (an object, an array or a single value).</param>
public sealed record StateDumpSection(string Key, Action<Runtime, Utf8JsonWriter> Write);
