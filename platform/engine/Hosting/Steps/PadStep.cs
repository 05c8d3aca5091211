using System.Diagnostics.CodeAnalysis;
using System.Text.Json;

namespace TreatmentRoom.Engine;

/// <summary><c>{"pad": "A"}</c>: presses a gamepad button for one frame (A, B, the d-pad's Up, Down, Left, Right, the shoulders).</summary>
public sealed record PadStep(int Number, string Description, PadButton Button) : ScriptStep(Number, Description)
{
    public static readonly ScriptStepKind Kind = new("pad", Read);

    private static bool Read(JsonElement value, JsonElement step, int number, [NotNullWhen(true)] out ScriptStep? result, out string why)
    {
        result = StepNames.TryRead<PadButton>(value, "pad", out var pad, out why) ? new PadStep(number, $"pad {pad}", pad) : null;
        return result is not null;
    }

    public override IEnumerable<object?> Play(ScriptRunner runner)
    {
        runner.Runtime.Input.FeedPad(Button);
        yield return null;
    }
}
