/*
 * Turns a signed pixel count into a horizontal pointer movement centred on the screen, which the
 * runner's Travel plays.
 */
using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Numerics;
using System.Text.Json;

namespace TreatmentRoom.Engine;

/// <summary><c>{"swipe": -400}</c>: drags the pointer across the middle of the screen by that many pixels (negative to the left).</summary>
public sealed record SwipeStep(int Number, string Description, float Pixels) : ScriptStep(Number, Description)
{
    public static readonly ScriptStepKind Kind = new("swipe", Read);

    private static bool Read(JsonElement value, JsonElement step, int number, [NotNullWhen(true)] out ScriptStep? result, out string why)
    {
        result = null;
        // A number too large for a float can be read as infinity, so finiteness is checked
        // separately.
        if (value.ValueKind != JsonValueKind.Number || !value.TryGetSingle(out var pixels) || !float.IsFinite(pixels))
        {
            why = "swipe needs a number of pixels (negative to the left)";
            return false;
        }
        result = new SwipeStep(number, $"swipe {pixels.ToString(CultureInfo.InvariantCulture)}", pixels);
        why = "";
        return true;
    }

    public override IEnumerable<object?> Play(ScriptRunner runner)
    {
        // For -400, half is (-200, 0), so the pointer goes from 200 pixels right of the centre to
        // 200 left of it. The screen size is read when Play is called, as this method is no
        // iterator.
        var centre = Screen.Size * 0.5f;
        var half = new Vector2(Pixels * 0.5f, 0);
        return runner.Travel(centre - half, centre + half);
    }
}
