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
        if (value.ValueKind != JsonValueKind.String || !Enum.TryParse<Key>(value.GetString(), ignoreCase: true, out var key))
        {
            why = $"key must be one of {string.Join(", ", Enum.GetNames<Key>())}";
            return false;
        }
        result = new KeyStep(number, $"key {value.GetString()}", key);
        why = "";
        return true;
    }

    public override IEnumerable<object?> Play(ScriptRunner runner)
    {
        runner.Runtime.Input.FeedEscape();
        yield return null;
    }
}
