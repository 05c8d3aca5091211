using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Numerics;
using System.Text.Json;

namespace TreatmentRoom.Engine;

/// <summary>
/// Plays a script of input steps through the normal input path, as a player would: pointer
/// presses, drags and Escape are fed to <see cref="Input"/> at screen positions (design pixels,
/// y up), never by calling the game. A script is a JSON array; each step starts when the previous
/// one is complete:
/// <c>{"press": "Component.Operation", "arg": "x"}</c> (the first active, interactable, uncovered
/// button on screen wired to it; "arg" narrows it to the listener wired with that argument),
/// <c>{"press": "Object/Path"}</c>, <c>{"drag": {"from": "A", "to": "B"}}</c>,
/// <c>{"treat": 3}</c> or <c>{"treat": "all"}</c> (drag the active tool onto the treatment point that
/// accepts its tag and wait for the step to finish, N times or until the level-complete panel is
/// active; with <c>"finish": false</c> the last drop does not wait, and "all" stops as soon as the
/// panel shows),
/// <c>{"wait": 1.5}</c> (unscaled seconds), <c>{"key": "Escape"}</c>, <c>{"swipe": -400}</c> and
/// <c>{"scene": "Name"}</c> (wait until that scene is loaded).
/// Time-outs count frame time, unscaled, so they pass while the game is paused: press, drag and
/// treat wait up to 10 s for their target, a treatment step and a scene up to 60 s.
/// The host calls <see cref="Step"/> before each tick, until <see cref="Done"/> or <see cref="Failed"/>.
/// </summary>
public sealed class ScriptRunner
{
    private const double TargetTimeout = 10;
    private const double StepTimeout = 60;
    private const int MoveFrames = 10;
    private const double TimeEpsilon = 1e-6;

    private static readonly JsonDocumentOptions JsonOptions = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };
    private static readonly string[] Kinds = { "press", "drag", "treat", "wait", "key", "swipe", "scene" };

    private readonly List<ScriptStep> _steps;
    private readonly HashSet<Component> _treated = new();
    private Runtime _runtime = null!;
    private IEnumerator<object?>? _current;
    private int _index;

    private ScriptRunner(List<ScriptStep> steps) => _steps = steps;

    /// <summary>Every step is complete.</summary>
    public bool Done { get; private set; }

    /// <summary>A step could not be done; <see cref="Error"/> says which and why.</summary>
    public bool Failed => Error is not null;

    /// <summary>One line naming the failed step and the reason.</summary>
    public string? Error { get; private set; }

    /// <summary>The step in progress ("step 3 (treat all)"), or null when none is.</summary>
    public string? RunningStep => Done || _index >= _steps.Count ? null : $"step {_steps[_index].Number} ({_steps[_index].Description})";

    // ---- loading ----

    /// <summary>Reads and checks a script file; false with a one-line error when it is unreadable or malformed.</summary>
    public static bool TryLoad(string file, [NotNullWhen(true)] out ScriptRunner? runner, out string error)
    {
        string text;
        try { text = File.ReadAllText(file); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            runner = null;
            error = $"Script {file} cannot be read: {GameSession.OneLine(ex.Message)}";
            return false;
        }
        return TryParse(text, Path.GetFileName(file), out runner, out error);
    }

    /// <summary>Checks a script's text; <paramref name="source"/> names it in errors.</summary>
    public static bool TryParse(string json, string source, [NotNullWhen(true)] out ScriptRunner? runner, out string error)
    {
        runner = null;
        List<ScriptStep> steps;
        try
        {
            using var doc = JsonDocument.Parse(json, JsonOptions);
            if (doc.RootElement.ValueKind != JsonValueKind.Array)
            {
                error = $"Script {source}: a script is a JSON array of steps.";
                return false;
            }
            steps = new List<ScriptStep>();
            int number = 0;
            foreach (var item in doc.RootElement.EnumerateArray())
            {
                number++;
                if (!TryParseStep(item, number, out var step, out var why))
                {
                    error = $"Script {source}: step {number}: {why}.";
                    return false;
                }
                steps.Add(step);
            }
        }
        catch (JsonException ex)
        {
            error = $"Script {source} is not valid JSON: {GameSession.OneLine(ex.Message)}";
            return false;
        }
        runner = new ScriptRunner(steps);
        error = "";
        return true;
    }

    private static bool TryParseStep(JsonElement item, int number, [NotNullWhen(true)] out ScriptStep? step, out string why)
    {
        step = null;
        if (item.ValueKind != JsonValueKind.Object) { why = "each step must be an object such as {\"press\": \"Component.Operation\"}"; return false; }
        string? kind = null;
        foreach (var p in item.EnumerateObject())
        {
            if (Array.IndexOf(Kinds, p.Name) < 0) continue;
            if (kind is not null) { why = $"has two actions, '{kind}' and '{p.Name}'"; return false; }
            kind = p.Name;
        }
        if (kind is null)
        {
            var first = item.EnumerateObject().Select(p => p.Name).FirstOrDefault();
            why = first is null ? "is empty" : $"unknown step '{first}' (expected {string.Join(", ", Kinds)})";
            return false;
        }
        foreach (var p in item.EnumerateObject())
        {
            bool allowed = p.Name == kind || (kind == "press" && p.Name == "arg") || (kind == "treat" && p.Name == "finish");
            if (!allowed) { why = $"'{p.Name}' does not belong to a {kind} step"; return false; }
        }
        var value = item.GetProperty(kind);
        switch (kind)
        {
            case "press": return ParsePress(item, value, number, out step, out why);
            case "drag":
            {
                if (value.ValueKind != JsonValueKind.Object || !TryString(value, "from", out var from) || !TryString(value, "to", out var to)
                    || value.EnumerateObject().Any(p => p.Name is not ("from" or "to")))
                {
                    why = "drag needs {\"from\": \"Object/Path\", \"to\": \"Object/Path\"}";
                    return false;
                }
                step = new ScriptStep { Kind = kind, Number = number, Description = $"drag {from} to {to}", From = from, To = to };
                break;
            }
            case "treat":
            {
                int count;
                if (value.ValueKind == JsonValueKind.String && value.GetString() == "all") count = -1;
                else if (value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out count) && count >= 1) { }
                else { why = "treat needs a whole number of drops (1 or more) or \"all\""; return false; }
                bool finish = true;
                if (item.TryGetProperty("finish", out var f))
                {
                    if (f.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) { why = "\"finish\" must be true or false"; return false; }
                    finish = f.GetBoolean();
                }
                var what = count < 0 ? "all" : count.ToString(CultureInfo.InvariantCulture);
                step = new ScriptStep { Kind = kind, Number = number, Description = $"treat {what}{(finish ? "" : ", finish false")}", Count = count, Finish = finish };
                break;
            }
            case "wait":
                if (value.ValueKind != JsonValueKind.Number || !value.TryGetDouble(out var seconds) || seconds < 0 || !double.IsFinite(seconds))
                {
                    why = "wait needs a number of seconds (0 or more)";
                    return false;
                }
                step = new ScriptStep { Kind = kind, Number = number, Description = $"wait {seconds.ToString(CultureInfo.InvariantCulture)} s", Seconds = seconds };
                break;
            case "key":
                if (value.ValueKind != JsonValueKind.String || !Enum.TryParse<Key>(value.GetString(), ignoreCase: true, out _))
                {
                    why = $"key must be one of {string.Join(", ", Enum.GetNames<Key>())}";
                    return false;
                }
                step = new ScriptStep { Kind = kind, Number = number, Description = $"key {value.GetString()}", Target = value.GetString()! };
                break;
            case "swipe":
                if (value.ValueKind != JsonValueKind.Number || !value.TryGetSingle(out var pixels) || !float.IsFinite(pixels))
                {
                    why = "swipe needs a number of pixels (negative to the left)";
                    return false;
                }
                step = new ScriptStep { Kind = kind, Number = number, Description = $"swipe {pixels.ToString(CultureInfo.InvariantCulture)}", Pixels = pixels };
                break;
            default:
                if (value.ValueKind != JsonValueKind.String || string.IsNullOrEmpty(value.GetString())) { why = "scene needs a scene name"; return false; }
                step = new ScriptStep { Kind = kind, Number = number, Description = $"scene {value.GetString()}", Target = value.GetString()! };
                break;
        }
        why = "";
        return true;
    }

    private static bool ParsePress(JsonElement item, JsonElement value, int number, out ScriptStep? step, out string why)
    {
        step = null;
        if (value.ValueKind != JsonValueKind.String || string.IsNullOrEmpty(value.GetString()))
        {
            why = "press needs \"Component.Operation\" or an object path";
            return false;
        }
        var target = value.GetString()!;
        object? arg = null;
        if (item.TryGetProperty("arg", out var a))
        {
            if (a.ValueKind == JsonValueKind.String) arg = a.GetString();
            else if (a.ValueKind == JsonValueKind.Number && a.TryGetInt32(out var i)) arg = i;
            else { why = "\"arg\" must be a string or a whole number"; return false; }
        }
        if (IsOperation(target, out var component, out var operation))
        {
            var shown = arg switch { null => "", string s => $"(\"{s}\")", _ => $"({arg})" };
            step = new ScriptStep
            {
                Kind = "press", Number = number, Description = $"press {target}{shown}", Target = target,
                Component = component, Operation = operation, Arg = arg,
            };
        }
        else
        {
            if (arg is not null) { why = "\"arg\" only goes with a press of \"Component.Operation\""; return false; }
            step = new ScriptStep { Kind = "press", Number = number, Description = $"press {target}", Target = target };
        }
        why = "";
        return true;
    }

    /// <summary>"Component.Operation": two identifiers and no slash; anything else names an object.</summary>
    private static bool IsOperation(string target, out string component, out string operation)
    {
        component = operation = "";
        int dot = target.IndexOf('.');
        if (target.Contains('/') || dot <= 0 || dot != target.LastIndexOf('.')) return false;
        component = target[..dot];
        operation = target[(dot + 1)..];
        return IsIdentifier(component) && IsIdentifier(operation);
    }

    private static bool IsIdentifier(string s) =>
        s.Length > 0 && (char.IsLetter(s[0]) || s[0] == '_') && s.All(ch => char.IsLetterOrDigit(ch) || ch == '_');

    private static bool TryString(JsonElement o, string name, out string value)
    {
        value = "";
        if (!o.TryGetProperty(name, out var v) || v.ValueKind != JsonValueKind.String || string.IsNullOrEmpty(v.GetString())) return false;
        value = v.GetString()!;
        return true;
    }

    // ---- running ----

    /// <summary>Feeds this frame's input; call it before each tick of <paramref name="runtime"/>.</summary>
    public void Step(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        _runtime = runtime;
        while (!Done && !Failed)
        {
            if (_current is null)
            {
                if (_index >= _steps.Count) { Done = true; return; }
                _current = Run(_steps[_index]).GetEnumerator();
            }
            if (_current.MoveNext()) return;
            if (Failed) return;
            _current = null;
            _index++;
        }
    }

    /// <summary>
    /// The step after the last frame's input, which can still complete without another frame: null
    /// when the script is then done, else the run's error line (the failed step, or the step still
    /// running after <paramref name="frames"/> frames).
    /// </summary>
    public string? FinishAfter(Runtime runtime, int? frames)
    {
        Step(runtime);
        if (Failed) return Error;
        return Done ? null : $"The script was not done after {frames} frames: {RunningStep} was still running.";
    }

    private IEnumerable<object?> Run(ScriptStep step) => step.Kind switch
    {
        "press" => step.Operation is null ? PressObject(step) : PressButton(step),
        "drag" => Drag(step),
        "treat" => Treat(step),
        "wait" => Wait(step.Seconds),
        "key" => Escape(),
        "swipe" => Swipe(step.Pixels),
        _ => WaitForScene(step),
    };

    private double Now => _runtime.Time.RealTimeSinceStart;

    private void Fail(ScriptStep step, string why) =>
        Error = $"Script step {step.Number} ({step.Description}) failed: {GameSession.OneLine(why)}.";

    /// <summary>Fails the step once the wait for its target has passed <paramref name="until"/>, saying what was still missing.</summary>
    private bool GaveUp(ScriptStep step, double until, string why)
    {
        if (Now < until) return false;
        Fail(step, $"{why} after {TargetTimeout} s");
        return true;
    }

    private void Feed(bool down, Vector2 position) => _runtime.Input.FeedPointer(down, position);

    private IEnumerable<object?> Click(Vector2 at)
    {
        Feed(true, at);
        yield return null;
        Feed(false, at);
        yield return null;
    }

    private IEnumerable<object?> Wait(double seconds)
    {
        double end = Now + seconds;
        while (Now + TimeEpsilon < end) yield return null;
    }

    private IEnumerable<object?> Escape()
    {
        _runtime.Input.FeedEscape();
        yield return null;
    }

    private IEnumerable<object?> WaitForScene(ScriptStep step)
    {
        if (!_runtime.Scenes.Contains(step.Target))
        {
            Fail(step, $"there is no scene '{step.Target}' in the scene catalogue");
            yield break;
        }
        double until = Now + StepTimeout;
        while (_runtime.SceneName != step.Target)
        {
            if (Now >= until)
            {
                Fail(step, $"still in scene '{_runtime.SceneName}' after {StepTimeout} s");
                yield break;
            }
            yield return null;
        }
    }

    private IEnumerable<object?> Swipe(float pixels)
    {
        var centre = Runtime.ScreenSize * 0.5f;
        var half = new Vector2(pixels * 0.5f, 0);
        return Travel(centre - half, centre + half);
    }

    /// <summary>
    /// Presses at <paramref name="from"/>, moves in <see cref="MoveFrames"/> even steps towards
    /// <paramref name="to"/> and releases there; <paramref name="follow"/>, when given, is asked every
    /// frame where the target is now.
    /// </summary>
    private IEnumerable<object?> Travel(Vector2 from, Vector2 to, Func<Vector2?>? follow = null)
    {
        Feed(true, from);
        yield return null;
        for (int i = 1; i <= MoveFrames; i++)
        {
            if (follow?.Invoke() is { } now) to = now;
            Feed(true, Vector2.Lerp(from, to, i / (float)MoveFrames));
            yield return null;
        }
        Feed(false, to);
        yield return null;
    }

    // ---- press a button by its wiring ----

    private IEnumerable<object?> PressButton(ScriptStep step)
    {
        double until = Now + TargetTimeout;
        Button? button;
        string why;
        while ((button = FindButton(step, out why)) is null)
        {
            if (GaveUp(step, until, why)) yield break;
            yield return null;
        }
        foreach (var frame in Click(button.Owner.Get<RectTransform>()!.ScreenRect().Center)) yield return frame;
    }

    /// <summary>The first button a player could press now that is wired to the step's operation; else why not.</summary>
    private Button? FindButton(ScriptStep step, out string why)
    {
        why = $"no button in scene '{_runtime.SceneName}' is wired to {step.Target}{ArgText(step.Arg)}";
        int best = 0;
        foreach (var c in _runtime.Components)
        {
            if (c is not Button b || !IsWiredTo(b, step)) continue;
            int rank;
            string reason;
            if (!b.IsActiveAndEnabled)
            {
                rank = 1;
                reason = $"the button '{b.Owner.Path}' wired to {step.Target} is {(b.Owner.ActiveInHierarchy ? "switched off" : "not active")}";
            }
            else if (!b.Interactable) { rank = 2; reason = $"the button '{b.Owner.Path}' wired to {step.Target} is not interactable"; }
            else if (!UiSystem.IsOnScreen(b)) { rank = 3; reason = $"the button '{b.Owner.Path}' wired to {step.Target} is off screen"; }
            else
            {
                var centre = b.Owner.Get<RectTransform>()!.ScreenRect().Center;
                if (!_runtime.Ui.IsCovered(b, centre)) return b;
                var cover = _runtime.Ui.HitTest(centre);
                rank = 4;
                reason = $"the button '{b.Owner.Path}' wired to {step.Target} is covered by {(cover is null ? "nothing that takes the pointer" : $"'{cover.Path}'")}";
            }
            if (rank > best) { best = rank; why = reason; }
        }
        return null;
    }

    private static bool IsWiredTo(Button b, ScriptStep step)
    {
        var listeners = b.Listeners;
        for (int i = 0; i < listeners.Count; i++)
        {
            var (target, operation, _) = listeners[i];
            if (operation != step.Operation || target.GetType().Name != step.Component || target.Owner.Destroyed) continue;
            if (step.Arg is null || Equals(step.Arg, b.Arguments[i])) return true;
        }
        return false;
    }

    private static string ArgText(object? arg) => arg switch { null => "", string s => $" with \"{s}\"", _ => $" with {arg}" };

    // ---- press and drag objects ----

    private IEnumerable<object?> PressObject(ScriptStep step)
    {
        double until = Now + TargetTimeout;
        Vector2 at;
        string why;
        while (!TryScreenPoint(step.Target, out at, out why))
        {
            if (GaveUp(step, until, why)) yield break;
            yield return null;
        }
        foreach (var frame in Click(at)) yield return frame;
    }

    private IEnumerable<object?> Drag(ScriptStep step)
    {
        double until = Now + TargetTimeout;
        Vector2 from, to;
        string why;
        while (!TryScreenPoint(step.From, out from, out why) || !TryScreenPoint(step.To, out to, out why))
        {
            if (GaveUp(step, until, why)) yield break;
            yield return null;
        }
        // The target may move while the pointer travels; the pointer ends where it is now.
        foreach (var frame in Travel(from, to, () => TryScreenPoint(step.To, out var now, out _) ? now : null)) yield return frame;
    }

    /// <summary>Where a player would touch an object: a UI element's centre, or a world object's position seen by the main camera.</summary>
    private bool TryScreenPoint(string path, out Vector2 at, out string why)
    {
        at = default;
        var o = _runtime.Find(path);
        if (o is null) { why = $"there is no object '{path}' in scene '{_runtime.SceneName}'"; return false; }
        if (!o.ActiveInHierarchy) { why = $"'{path}' is not active"; return false; }
        if (o.Get<RectTransform>() is { } rect) at = rect.ScreenRect().Center;
        else if (_runtime.MainCamera is { } camera) at = camera.WorldToScreen(Flat(o.Transform.Position));
        else { why = $"no active camera shows '{path}'"; return false; }
        if (!OnScreen(at)) { why = $"'{path}' is off screen, at ({at.X:0}, {at.Y:0})"; return false; }
        why = "";
        return true;
    }

    private static bool OnScreen(Vector2 p) => p.X >= 0 && p.Y >= 0 && p.X <= Runtime.ScreenSize.X && p.Y <= Runtime.ScreenSize.Y;

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Y);

    // ---- treat ----

    private readonly record struct Drop(Component Tool, Collider2D Collider, Component Point, Vector2 PressAt);

    private IEnumerable<object?> Treat(ScriptStep step)
    {
        int drops = 0;
        while (step.Count < 0 || drops < step.Count)
        {
            if (PanelActive()) yield break;
            double until = Now + TargetTimeout;
            Drop drop;
            string why;
            while (!TryFindDrop(out drop, out why))
            {
                if (PanelActive() || GaveUp(step, until, why)) yield break;
                yield return null;
            }
            drops++;
            _treated.Add(drop.Point);
            var toolPath = drop.Tool.Owner.Path;
            var pointPath = drop.Point.Owner.Path;
            var before = ActiveOutside(drop.Tool.Owner);
            bool began = false;

            Feed(true, drop.PressAt);
            yield return null;
            var at = drop.PressAt;
            for (int i = 1; i <= MoveFrames; i++)
            {
                if (drop.Point.Owner.ActiveInHierarchy && PointScreen(drop.Point) is { } target) at = Vector2.Lerp(drop.PressAt, target, i / (float)MoveFrames);
                Feed(true, at);
                yield return null;
                began |= Began(drop);
            }
            Feed(false, at);
            yield return null;
            began |= Began(drop);

            if (!step.Finish && drops == step.Count) yield break;

            until = Now + StepTimeout;
            while (true)
            {
                began |= Began(drop);
                // With "all", the last step is only known when the complete panel shows: that is where it stops waiting.
                if (!step.Finish && PanelActive()) yield break;
                if (StepFinished())
                {
                    if (began || !ActiveOutside(drop.Tool.Owner).SetEquals(before)) break;
                    Fail(step, $"dropping '{toolPath}' (tag '{drop.Collider.Owner.Tag}') on '{pointPath}' started no treatment step");
                    yield break;
                }
                if (Now >= until)
                {
                    Fail(step, $"the step at '{pointPath}' did not finish within {StepTimeout} s ({Unfinished()})");
                    yield break;
                }
                yield return null;
            }
        }
    }

    /// <summary>The tool a player would pick up now and the point to drop it on; else why there is none.</summary>
    private bool TryFindDrop(out Drop drop, out string why)
    {
        drop = default;
        why = $"no tool is active in scene '{_runtime.SceneName}'";
        var camera = _runtime.MainCamera;
        foreach (var c in _runtime.Components)
        {
            if (c is not IDraggableTool || !c.IsActiveAndEnabled) continue;
            var path = c.Owner.Path;
            if (ColliderOf(c.Owner) is not { } collider) { why = $"the tool '{path}' has no active collider"; continue; }
            var tag = collider.Owner.Tag;
            if (PointFor(tag) is not { } point) { why = $"no active treatment point accepts the tool '{path}' (tag '{tag}')"; continue; }
            if (camera is null) { why = "no active camera shows the tools"; return false; }
            var world = CentreOf(collider);
            var at = camera.WorldToScreen(world);
            if (!OnScreen(at)) { why = $"the tool '{path}' is off screen"; continue; }
            if (_runtime.Ui.HitTest(at) is { } cover) { why = $"the tool '{path}' is covered by '{cover.Path}'"; continue; }
            var reached = _runtime.Physics.PickPressable(world);
            if (reached != collider.Owner) { why = $"a press on the tool '{path}' would reach {(reached is null ? "nothing" : $"'{reached.Path}'")}"; continue; }
            drop = new Drop(c, collider, point, at);
            return true;
        }
        return false;
    }

    /// <summary>An active point accepting <paramref name="tag"/>, preferring one not dropped on yet in this run.</summary>
    private Component? PointFor(string tag)
    {
        Component? used = null;
        foreach (var c in _runtime.Components)
        {
            if (c is not ITreatmentPoint p || !c.IsActiveAndEnabled || p.Name != tag) continue;
            if (!_treated.Contains(c)) return c;
            used ??= c;
        }
        return used;
    }

    private static Collider2D? ColliderOf(SceneObject o)
    {
        foreach (var c in o.Components)
            if (c is Collider2D { IsActiveAndEnabled: true } collider) return collider;
        foreach (var child in o.Children)
            if (child.ActiveInHierarchy && ColliderOf(child) is { } found) return found;
        return null;
    }

    private static Vector2 CentreOf(Collider2D collider)
    {
        var (min, max) = collider.Bounds();
        var centre = (min + max) * 0.5f;
        return collider.OverlapPoint(centre) ? centre : Flat(collider.Owner.Transform.Position);
    }

    private Vector2? PointScreen(Component point)
    {
        if (_runtime.MainCamera is not { } camera) return null;
        var world = point.Owner.Get<Collider2D>() is { } area ? CentreOf(area) : Flat(point.Owner.Transform.Position);
        return camera.WorldToScreen(world);
    }

    private bool Began(Drop drop) => !drop.Tool.Owner.ActiveInHierarchy || PointCallPending() || ClipPlaying();

    private bool StepFinished() => !PointCallPending() && !ClipPlaying() && (ToolActive() || PanelActive());

    private bool PointCallPending()
    {
        foreach (var c in _runtime.Components)
            if (c is ITreatmentPoint && _runtime.DelayedCalls.HasPending(c)) return true;
        return false;
    }

    /// <summary>A one-shot clip is playing; looping ones never end, so they do not hold a step.</summary>
    private bool ClipPlaying()
    {
        foreach (var c in _runtime.Components)
            if (c is Animation a && PlaysOnce(a)) return true;
        return false;
    }

    private static bool PlaysOnce(Animation a) =>
        a is { IsActiveAndEnabled: true, Playing: { } name } && !(a.Clips.TryGetValue(name, out var clip) && clip.Loop);

    private bool ToolActive()
    {
        foreach (var c in _runtime.Components)
            if (c is IDraggableTool && c.IsActiveAndEnabled) return true;
        return false;
    }

    private bool PanelActive()
    {
        foreach (var c in _runtime.Components)
            if (c is ILevelCompletePanel && c.IsActiveAndEnabled) return true;
        return false;
    }

    private string Unfinished()
    {
        var parts = new List<string>();
        var pending = _runtime.Components.Where(c => c is ITreatmentPoint && _runtime.DelayedCalls.HasPending(c)).ToList();
        if (pending.Count > 0) parts.Add("delayed calls pending on " + Paths(pending));
        var playing = _runtime.Components.Where(c => c is Animation a && PlaysOnce(a)).ToList();
        if (playing.Count > 0) parts.Add("clips playing on " + Paths(playing));
        if (!ToolActive() && !PanelActive()) parts.Add("no tool and no level-complete panel active");
        return string.Join("; ", parts);
    }

    private static string Paths(IEnumerable<Component> components) => string.Join(", ", components.Select(c => $"'{c.Owner.Path}'"));

    /// <summary>The objects active in the hierarchy, leaving out the tool's own subtree (its held and resting looks change with every drag).</summary>
    private HashSet<SceneObject> ActiveOutside(SceneObject tool)
    {
        var set = new HashSet<SceneObject>();
        foreach (var root in _runtime.Roots) CollectActive(root, tool, set);
        return set;
    }

    private static void CollectActive(SceneObject o, SceneObject skip, HashSet<SceneObject> set)
    {
        if (o == skip || !o.ActiveInHierarchy) return;
        set.Add(o);
        foreach (var child in o.Children) CollectActive(child, skip, set);
    }
}
