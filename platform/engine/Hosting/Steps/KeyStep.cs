/*
 * Turns a key name from a script into a step whose playing feeds Escape to the runtime's input and
 * then gives up one frame.
 */
using System.Diagnostics.CodeAnalysis;
using System.Text.Json;

namespace TreatmentRoom.Engine;

/// <summary><c>{"key": "Escape"}</c>: presses a key for one frame.</summary>
public sealed record KeyStep(int Number, string Description, Key Key) : ScriptStep(Number, Description)
{
    public static readonly ScriptStepKind Kind = new("key", Read);

    private static bool Read(JsonElement value, JsonElement step, int number, [NotNullWhen(true)] out ScriptStep? result, out string why)
    {
        result = null;
        // By name only: Enum.TryParse also takes any number ("1", "-5"), which would press Escape.
        var name = value.ValueKind == JsonValueKind.String ? value.GetString() : null;
        // Case is ignored in the match, but known takes the enum's own spelling: "escape" gives
        // the description "key Escape". A value that is not a string leaves name null, which
        // matches nothing and ends in the list of valid names.
        if (Enum.GetNames<Key>().FirstOrDefault(n => string.Equals(n, name, StringComparison.OrdinalIgnoreCase)) is not { } known)
        {
            why = $"key must be one of {string.Join(", ", Enum.GetNames<Key>())}";
            return false;
        }
        result = new KeyStep(number, $"key {known}", Enum.Parse<Key>(known));
        why = "";
        return true;
    }

    public override IEnumerable<object?> Play(ScriptRunner runner)
    {
        runner.Runtime.Input.FeedEscape();
        yield return null;
    }
}
