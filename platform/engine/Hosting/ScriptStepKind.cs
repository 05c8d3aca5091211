using System.Diagnostics.CodeAnalysis;
using System.Text.Json;

namespace TreatmentRoom.Engine;

/// <summary>Reads one step of a kind: <paramref name="value"/> is the value under the kind's key, <paramref name="step"/> the whole step object.</summary>
public delegate bool ScriptStepReader(JsonElement value, JsonElement step, int number, [NotNullWhen(true)] out ScriptStep? result, out string why);

/// <summary>
/// A kind of script step: the key that names it in a step object (<c>{"wait": 1.5}</c>), the other
/// keys such a step may carry (<c>"arg"</c> of a press), and how it is read. The engine's kinds are
/// <see cref="ScriptRunner.EngineSteps"/>; a game adds its own through its <see cref="GameDescription"/>.
/// </summary>
public sealed class ScriptStepKind(string key, ScriptStepReader read, params string[] options)
{
    public string Key { get; } = key;
    public IReadOnlyList<string> Options { get; } = options;
    internal ScriptStepReader Read { get; } = read;
}
