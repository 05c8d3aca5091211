/*
 * Holds a script back until the runtime reports the named scene as the current one. Read takes any
 * non-empty name; whether the scene exists is checked in Play, where the runtime is at hand.
 */
using System.Diagnostics.CodeAnalysis;
using System.Text.Json;

namespace TreatmentRoom.Engine;

/// <summary><c>{"scene": "Name"}</c>: waits until that scene is loaded, up to <see cref="ScriptRunner.StepTimeout"/>.</summary>
public sealed record SceneStep(int Number, string Description, string Scene) : ScriptStep(Number, Description)
{
    public static readonly ScriptStepKind Kind = new("scene", Read);

    private static bool Read(JsonElement value, JsonElement step, int number, [NotNullWhen(true)] out ScriptStep? result, out string why)
    {
        result = null;
        if (value.ValueKind != JsonValueKind.String || string.IsNullOrEmpty(value.GetString())) { why = "scene needs a scene name"; return false; }
        result = new SceneStep(number, $"scene {value.GetString()}", value.GetString()!);
        why = "";
        return true;
    }

    public override IEnumerable<object?> Play(ScriptRunner runner)
    {
        var runtime = runner.Runtime;
        // An unknown name could never become current, so it fails at once instead of using up the
        // timeout.
        if (!runtime.Scenes.Contains(Scene))
        {
            runner.Fail(this, $"there is no scene '{Scene}' in the scene catalogue");
            yield break;
        }
        double until = runner.Now + ScriptRunner.StepTimeout;
        // The name is tested before the clock: a scene that is already current ends the step
        // without spending a frame, and one that arrives late still passes.
        while (runtime.SceneName != Scene)
        {
            if (runner.Now >= until)
            {
                runner.Fail(this, $"still in scene '{runtime.SceneName}' after {ScriptRunner.StepTimeout} s");
                yield break;
            }
            yield return null;
        }
    }
}
