using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Text.Json;

namespace TreatmentRoom.Engine;

/// <summary><c>{"wait": 1.5}</c>: lets unscaled seconds pass (so a wait also passes while the game is paused).</summary>
public sealed record WaitStep(int Number, string Description, double Seconds) : ScriptStep(Number, Description)
{
    private const double TimeEpsilon = 1e-6;

    public static readonly ScriptStepKind Kind = new("wait", Read);

    private static bool Read(JsonElement value, JsonElement step, int number, [NotNullWhen(true)] out ScriptStep? result, out string why)
    {
        result = null;
        if (value.ValueKind != JsonValueKind.Number || !value.TryGetDouble(out var seconds) || seconds < 0 || !double.IsFinite(seconds))
        {
            why = "wait needs a number of seconds (0 or more)";
            return false;
        }
        result = new WaitStep(number, $"wait {seconds.ToString(CultureInfo.InvariantCulture)} s", seconds);
        why = "";
        return true;
    }

    public override IEnumerable<object?> Play(ScriptRunner runner)
    {
        double end = runner.Now + Seconds;
        while (runner.Now + TimeEpsilon < end) yield return null;
    }
}
