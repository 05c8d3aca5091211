/*
 * Plain data for one connection: a signal at From, a method at To and an optional JSON argument.
 */
using System.Text.Json.Nodes;

namespace TreatmentRoom.Engine;

public sealed class ConnectionEntry
{
    public required string From { get; init; }
    public required string Signal { get; init; }
    public required string To { get; init; }
    public required string Method { get; init; }
    public JsonNode? Arg { get; init; }
    public required string File { get; init; }
}
