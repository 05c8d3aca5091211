/*
 * Turns a drag entry of a script into a step and plays it as pointer travel. Read checks the JSON
 * while the script is being read and builds the record, or gives the reason it can't. Play then
 * runs frame by frame: it waits for both objects to have a screen point and hands the movement to
 * the runner's Travel.
 */
using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using System.Text.Json;

namespace TreatmentRoom.Engine;

/// <summary><c>{"drag": {"from": "A", "to": "B"}}</c>: presses on one object, moves the pointer to the other (following it) and lets go there.</summary>
public sealed record DragStep(int Number, string Description, string From, string To) : ScriptStep(Number, Description)
{
    public static readonly ScriptStepKind Kind = new("drag", Read);

    private static bool Read(JsonElement value, JsonElement step, int number, [NotNullWhen(true)] out ScriptStep? result, out string why)
    {
        result = null;
        // Both paths must be non-empty strings, and any other property is refused, so a misspelt
        // key is reported at reading.
        if (value.ValueKind != JsonValueKind.Object || !TryString(value, "from", out var from) || !TryString(value, "to", out var to)
            || value.EnumerateObject().Any(p => p.Name is not ("from" or "to")))
        {
            why = "drag needs {\"from\": \"Object/Path\", \"to\": \"Object/Path\"}";
            return false;
        }
        result = new DragStep(number, $"drag {from} to {to}", from, to);
        why = "";
        return true;
    }

    private static bool TryString(JsonElement o, string name, out string value)
    {
        value = "";
        if (!o.TryGetProperty(name, out var v) || v.ValueKind != JsonValueKind.String || string.IsNullOrEmpty(v.GetString())) return false;
        value = v.GetString()!;
        return true;
    }

    public override IEnumerable<object?> Play(ScriptRunner runner)
    {
        double until = runner.Now + ScriptRunner.TargetTimeout;
        Vector2 from, to;
        string why;
        // The second lookup runs once the first succeeds, so why names From's problem before To's.
        // Leaving the loop means both points were found in the same pass.
        while (!runner.TryScreenPoint(From, out from, out why) || !runner.TryScreenPoint(To, out to, out why))
        {
            if (runner.GaveUp(this, until, why)) yield break;
            yield return null;
        }
        // The target may move while the pointer travels; the pointer ends where it is now.
        foreach (var frame in runner.Travel(from, to, () => runner.TryScreenPoint(To, out var now, out _) ? now : null)) yield return frame;
    }
}
