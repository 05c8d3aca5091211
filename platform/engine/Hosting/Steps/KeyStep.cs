using System.Diagnostics.CodeAnalysis;
using System.Text.Json;

namespace TreatmentRoom.Engine;

/// <summary><c>{"key": "Escape"}</c>: presses a key for one frame (Escape, Enter, Space, the arrows, Page Up / Page Down, Digit0 to Digit9).</summary>
public sealed record KeyStep(int Number, string Description, Key Key) : ScriptStep(Number, Description)
{
    public static readonly ScriptStepKind Kind = new("key", Read);

    private static bool Read(JsonElement value, JsonElement step, int number, [NotNullWhen(true)] out ScriptStep? result, out string why)
    {
        result = StepNames.TryRead<Key>(value, "key", out var key, out why) ? new KeyStep(number, $"key {key}", key) : null;
        return result is not null;
    }

    public override IEnumerable<object?> Play(ScriptRunner runner)
    {
        runner.Runtime.Input.FeedKey(Key);
        yield return null;
    }
}
