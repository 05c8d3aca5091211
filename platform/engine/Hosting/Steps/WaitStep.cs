using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Text.Json;

namespace TreatmentRoom.Engine;

/// <summary><c>{"wait": 1.5}</c>: lets unscaled seconds pass (so a wait also passes while the game is paused), at
/// most an hour: without a frame count a run ends when its script does, and a longer wait would keep it going for
/// days of frames.</summary>
public sealed record WaitStep(int Number, string Description, double Seconds) : ScriptStep(Number, Description)
{
    private const double TimeEpsilon = 1e-6;

    public const double MaxSeconds = 3600;

    public static readonly ScriptStepKind Kind = new("wait", Read);

    private static bool Read(JsonElement value, JsonElement step, int number, [NotNullWhen(true)] out ScriptStep? result, out string why)
    {
        result = null;
        if (value.ValueKind != JsonValueKind.Number || !value.TryGetDouble(out var seconds) || seconds is not (>= 0 and <= MaxSeconds))
        {
            why = $"wait needs a number of seconds from 0 to {MaxSeconds.ToString(CultureInfo.InvariantCulture)}";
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
