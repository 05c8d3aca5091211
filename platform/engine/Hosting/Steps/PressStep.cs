/*
 * Plays a press, aimed either at a button through the operation it is wired to or at an object
 * through its path. Read decides between the two from the target's spelling, and a null Operation
 * carries that choice into Play. Play retries TryTarget each frame until it yields a screen point
 * or the runner gives up, then passes the point to the runner's Click. For an operation,
 * FindButton searches the runtime's components afresh on every try, so a button that appears or is
 * uncovered later is still found.
 */
using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using System.Text.Json;

namespace TreatmentRoom.Engine;

/// <summary>
/// <c>{"press": "Component.Operation", "arg": "x"}</c>: clicks the first active, interactable,
/// uncovered button on screen wired to that operation ("arg" narrows it to the listener wired with
/// that argument); <c>{"press": "Object/Path"}</c>: presses and releases on that object.
/// </summary>
/// <param name="Operation">Set when the target reads "Component.Operation"; null when it names an object.</param>
public sealed record PressStep(int Number, string Description, string Target, string? Component, string? Operation, object? Arg)
    : ScriptStep(Number, Description)
{
    public static readonly ScriptStepKind Kind = new("press", Read, "arg");

    private static bool Read(JsonElement value, JsonElement step, int number, [NotNullWhen(true)] out ScriptStep? result, out string why)
    {
        result = null;
        if (value.ValueKind != JsonValueKind.String || string.IsNullOrEmpty(value.GetString()))
        {
            why = "press needs \"Component.Operation\" or an object path";
            return false;
        }
        var target = value.GetString()!;
        object? arg = null;
        // A string stays a string and a whole number becomes a boxed int, since IsWiredTo compares
        // by type as well as value. Anything else, such as 1.5, true or null, is refused.
        if (step.TryGetProperty("arg", out var a))
        {
            if (a.ValueKind == JsonValueKind.String) arg = a.GetString();
            else if (a.ValueKind == JsonValueKind.Number && a.TryGetInt32(out var i)) arg = i;
            else { why = "\"arg\" must be a string or a whole number"; return false; }
        }
        if (IsOperation(target, out var component, out var operation))
        {
            var shown = arg switch { null => "", string s => $"(\"{s}\")", _ => $"({arg})" };
            result = new PressStep(number, $"press {target}{shown}", target, component, operation, arg);
        }
        else
        {
            // An object path has no listener to narrow, so an argument here is an error rather
            // than being dropped silently.
            if (arg is not null) { why = "\"arg\" only goes with a press of \"Component.Operation\""; return false; }
            result = new PressStep(number, $"press {target}", target, null, null, null);
        }
        why = "";
        return true;
    }

    /// <summary>"Component.Operation": two identifiers and no slash; anything else names an object.</summary>
    private static bool IsOperation(string target, out string component, out string operation)
    {
        component = operation = "";
        int dot = target.IndexOf('.');
        // "Door.Open" has its one dot at 4 and splits into "Door" and "Open". No dot (-1), a
        // leading dot or a second dot makes the target an object path; "Door." gets past this line
        // but fails below on its empty second half.
        if (target.Contains('/') || dot <= 0 || dot != target.LastIndexOf('.')) return false;
        component = target[..dot];
        operation = target[(dot + 1)..];
        return IsIdentifier(component) && IsIdentifier(operation);
    }

    private static bool IsIdentifier(string s) =>
        s.Length > 0 && (char.IsLetter(s[0]) || s[0] == '_') && s.All(ch => char.IsLetterOrDigit(ch) || ch == '_');

    public override IEnumerable<object?> Play(ScriptRunner runner)
    {
        double until = runner.Now + ScriptRunner.TargetTimeout;
        Vector2 at;
        string why;
        // The reason from the latest try is what GaveUp receives, so a timeout reports the state
        // at the end of the wait, not at its start.
        while (!TryTarget(runner, out at, out why))
        {
            if (runner.GaveUp(this, until, why)) yield break;
            yield return null;
        }
        foreach (var frame in runner.Click(at)) yield return frame;
    }

    private bool TryTarget(ScriptRunner runner, out Vector2 at, out string why)
    {
        if (Operation is null) return runner.TryScreenPoint(Target, out at, out why);
        at = default;
        if (FindButton(runner.Runtime, out why) is not { } button) return false;
        at = button.Owner.Get<RectTransform>()!.ScreenRect().Center;
        return true;
    }

    /// <summary>The first button a player could press now that is wired to the step's operation; else why not.</summary>
    private Button? FindButton(Runtime runtime, out string why)
    {
        why = $"no button in scene '{runtime.SceneName}' is wired to {Target}{ArgText(Arg)}";
        // Ranks how close a wired button came to being pressable, from 1 (inactive) to 4
        // (covered), and keeps the reason of the closest. With an inactive button and a covered
        // one, the covered one is reported; on equal ranks the earlier stays. At 0 the "no button
        // is wired" text stands.
        int best = 0;
        foreach (var c in runtime.Components)
        {
            if (c is not Button b || !IsWiredTo(b)) continue;
            int rank;
            string reason;
            if (!b.IsActiveAndEnabled)
            {
                rank = 1;
                reason = $"the button '{b.Owner.Path}' wired to {Target} is {(b.Owner.ActiveInHierarchy ? "switched off" : "not active")}";
            }
            else if (!b.Interactable) { rank = 2; reason = $"the button '{b.Owner.Path}' wired to {Target} is not interactable"; }
            else if (!UiSystem.IsOnScreen(b)) { rank = 3; reason = $"the button '{b.Owner.Path}' wired to {Target} is off screen"; }
            else
            {
                var centre = b.Owner.Get<RectTransform>()!.ScreenRect().Center;
                // Coverage is tested at the button's centre, the same point TryTarget returns for
                // the click.
                if (!runtime.Ui.IsCovered(b, centre)) return b;
                var cover = runtime.Ui.HitTest(centre);
                rank = 4;
                reason = $"the button '{b.Owner.Path}' wired to {Target} is covered by {(cover is null ? "nothing that takes the pointer" : $"'{cover.Path}'")}";
            }
            if (rank > best) { best = rank; why = reason; }
        }
        return null;
    }

    /// <summary>
    /// Listeners and Arguments are read by the same index, so the two lists must stay in step. The
    /// component is matched by its type's short name, case included, and listeners whose target
    /// object is destroyed don't count.
    /// </summary>
    private bool IsWiredTo(Button b)
    {
        var listeners = b.Listeners;
        for (int i = 0; i < listeners.Count; i++)
        {
            var (target, operation, _) = listeners[i];
            if (operation != Operation || target.GetType().Name != Component || target.Owner.Destroyed) continue;
            // Without an argument in the step, any wired argument matches. Equals compares boxed
            // values, so the number 1 does not match the string "1".
            if (Arg is null || Equals(Arg, b.Arguments[i])) return true;
        }
        return false;
    }

    private static string ArgText(object? arg) => arg switch { null => "", string s => $" with \"{s}\"", _ => $" with {arg}" };
}
