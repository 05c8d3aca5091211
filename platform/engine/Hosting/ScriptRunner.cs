using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using System.Text;
using System.Text.Json;

namespace TreatmentRoom.Engine;

/// <summary>
/// Plays a script of input steps through the normal input path, as a player would: pointer
/// presses, drags and keys are fed to <see cref="Input"/> at screen positions (design pixels, y up),
/// never by calling the game. A script is a JSON array of step objects, each named by the key of
/// its kind; a step starts when the previous one is complete. The engine's kinds are
/// <see cref="EngineSteps"/> (press, drag, wait, key, pad, swipe, scene); a game adds its own. Time-outs
/// count unscaled frame time, so they pass while the game is paused.
/// The host calls <see cref="Step"/> before each tick, until <see cref="Done"/> or <see cref="Failed"/>.
/// What a step needs to play (the runtime, the clock, pointer travel, screen points) is here too,
/// for the kinds a game adds.
/// </summary>
public sealed class ScriptRunner
{
    /// <summary>How long a step waits for its target (a button, an object) to be there.</summary>
    public const double TargetTimeout = 10;

    /// <summary>How long a step waits for what it started (a scene, a game's own step) to end.</summary>
    public const double StepTimeout = 60;

    /// <summary>Frames a pointer takes to travel from a press to its release.</summary>
    public const int MoveFrames = 10;

    public static IReadOnlyList<ScriptStepKind> EngineSteps { get; } =
        [PressStep.Kind, DragStep.Kind, WaitStep.Kind, KeyStep.Kind, PadStep.Kind, SwipeStep.Kind, SceneStep.Kind];

    private static readonly JsonDocumentOptions JsonOptions = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    private readonly List<ScriptStep> _steps;
    private readonly Dictionary<Type, object> _state = new();
    private Runtime? _runtime;
    private IEnumerator<object?>? _current;
    private int _index;

    private ScriptRunner(List<ScriptStep> steps) => _steps = steps;

    public IReadOnlyList<ScriptStep> Steps => _steps;

    /// <summary>Every step is complete.</summary>
    public bool Done { get; private set; }

    /// <summary>A step could not be done; <see cref="Error"/> says which and why.</summary>
    public bool Failed => Error is not null;

    /// <summary>One line naming the failed step and the reason.</summary>
    public string? Error { get; private set; }

    /// <summary>The step in progress ("step 3 (wait 1.5)"), or null when none is.</summary>
    public string? RunningStep => Done || _index >= _steps.Count ? null : $"step {_steps[_index].Number} ({_steps[_index].Description})";

    // ---- reading ----

    /// <summary>Reads and checks a script file; false with a one-line error when it is unreadable or malformed.</summary>
    /// <param name="kinds">The step kinds besides the engine's (a game's own).</param>
    public static bool TryLoad(string file, IEnumerable<ScriptStepKind> kinds, [NotNullWhen(true)] out ScriptRunner? runner, out string error)
    {
        runner = null;
        if (Directory.Exists(file))
        {
            error = $"Script {file} is a folder, not a script file.";
            return false;
        }
        string text;
        try
        {
            // At most one byte past the limit: a device or pipe that never ends (/dev/zero) is read no further.
            using var stream = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, bufferSize: 1, FileOptions.None);
            var bytes = new byte[MaxScriptBytes + 1];
            int read = 0, got;
            while (read < bytes.Length && (got = stream.Read(bytes, read, bytes.Length - read)) > 0) read += got;
            if (read > MaxScriptBytes)
            {
                error = $"Script {file} is larger than {MaxScriptBytes / 1024} KiB; a script is a short list of steps.";
                return false;
            }
            text = StrictUtf8.GetString(bytes, 0, read);
        }
        catch (DecoderFallbackException)
        {
            error = $"Script {file} is not UTF-8 text.";
            return false;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error = $"Script {file} cannot be read: {GameSession.OneLine(ex.Message)}";
            return false;
        }
        return TryParse(text, Path.GetFileName(file), kinds, out runner, out error);
    }

    /// <summary>The largest script file read: the longest play-through script is a few kilobytes.</summary>
    public const int MaxScriptBytes = 1024 * 1024;

    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>Checks a script's text; <paramref name="source"/> names it in errors.</summary>
    public static bool TryParse(string json, string source, IEnumerable<ScriptStepKind> kinds, [NotNullWhen(true)] out ScriptRunner? runner, out string error)
    {
        runner = null;
        var known = EngineSteps.Concat(kinds).ToList();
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
                if (!TryReadStep(item, number, known, out var step, out var why))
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
        catch (InvalidOperationException ex)
        {
            // The reader's complaint about a string it cannot turn into text, such as "\ud800" (half of a surrogate pair).
            error = $"Script {source} holds a string that is no text: {GameSession.OneLine(ex.Message)}";
            return false;
        }
        runner = new ScriptRunner(steps);
        error = "";
        return true;
    }

    /// <summary>A script of the engine's step kinds only.</summary>
    public static bool TryParse(string json, string source, [NotNullWhen(true)] out ScriptRunner? runner, out string error) =>
        TryParse(json, source, [], out runner, out error);

    private static bool TryReadStep(JsonElement item, int number, List<ScriptStepKind> known, [NotNullWhen(true)] out ScriptStep? step, out string why)
    {
        step = null;
        if (item.ValueKind != JsonValueKind.Object) { why = "each step must be an object such as {\"press\": \"Component.Operation\"}"; return false; }
        ScriptStepKind? kind = null;
        foreach (var p in item.EnumerateObject())
        {
            if (known.Find(k => k.Key == p.Name) is not { } k) continue;
            if (kind is not null) { why = $"has two actions, '{kind.Key}' and '{p.Name}'"; return false; }
            kind = k;
        }
        if (kind is null)
        {
            var first = item.EnumerateObject().Select(p => p.Name).FirstOrDefault();
            why = first is null ? "is empty" : $"unknown step '{first}' (expected {string.Join(", ", known.Select(k => k.Key))})";
            return false;
        }
        foreach (var p in item.EnumerateObject())
            if (p.Name != kind.Key && !kind.Options.Contains(p.Name)) { why = $"'{p.Name}' does not belong to a {kind.Key} step"; return false; }
        return kind.Read(item.GetProperty(kind.Key), item, number, out step, out why);
    }

    // ---- playing ----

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
                _current = _steps[_index].Play(this).GetEnumerator();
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

    // ---- what steps play with ----

    /// <summary>The runtime the script plays in (set from the first <see cref="Step"/> on).</summary>
    public Runtime Runtime => _runtime ?? throw new InvalidOperationException("The script has not started.");

    /// <summary>Unscaled seconds since the run began: the clock of waits and time-outs.</summary>
    public double Now => Runtime.Time.RealTimeSinceStart;

    /// <summary>What a kind of step remembers across the steps of this run (one object per type).</summary>
    public T Memory<T>() where T : class, new()
    {
        if (!_state.TryGetValue(typeof(T), out var state)) _state[typeof(T)] = state = new T();
        return (T)state;
    }

    /// <summary>Fails <paramref name="step"/>, and with it the script.</summary>
    public void Fail(ScriptStep step, string why) =>
        Error = $"Script step {step.Number} ({step.Description}) failed: {GameSession.OneLine(why)}.";

    /// <summary>Fails the step once the wait for its target has passed <paramref name="until"/>, saying what was still missing.</summary>
    public bool GaveUp(ScriptStep step, double until, string why)
    {
        if (Now < until) return false;
        Fail(step, $"{why} after {TargetTimeout} s");
        return true;
    }

    /// <summary>The primary pointer's state for this frame.</summary>
    public void Feed(bool down, Vector2 position) => Runtime.Input.FeedPointer(down, position);

    /// <summary>
    /// Frames until the game takes presses again (a screen that has just changed ignores them for a
    /// moment, <see cref="Input.PressGuard"/>): a script presses as a player who waits for the screen would.
    /// </summary>
    public IEnumerable<object?> UntilPressesTaken()
    {
        while (Runtime.Input.PressesHeld) yield return null;
    }

    /// <summary>A press at <paramref name="at"/> and its release, one frame each, once presses are taken.</summary>
    public IEnumerable<object?> Click(Vector2 at)
    {
        foreach (var frame in UntilPressesTaken()) yield return frame;
        Feed(true, at);
        yield return null;
        Feed(false, at);
        yield return null;
    }

    /// <summary>
    /// Presses at <paramref name="from"/>, moves in <see cref="MoveFrames"/> even steps towards
    /// <paramref name="to"/> and releases there; <paramref name="follow"/>, when given, is asked every
    /// frame where the target is now.
    /// </summary>
    public IEnumerable<object?> Travel(Vector2 from, Vector2 to, Func<Vector2?>? follow = null)
    {
        foreach (var frame in UntilPressesTaken()) yield return frame;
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

    /// <summary>Where a player would touch an object: a UI element's centre, or a world object's position seen by the main camera.</summary>
    public bool TryScreenPoint(string path, out Vector2 at, out string why)
    {
        at = default;
        var runtime = Runtime;
        var o = runtime.Find(path);
        if (o is null) { why = $"there is no object '{path}' in scene '{runtime.SceneName}'"; return false; }
        if (!o.ActiveInHierarchy) { why = $"'{path}' is not active"; return false; }
        if (o.Get<RectTransform>() is { } rect) at = rect.ScreenRect().Center;
        else if (runtime.MainCamera is { } camera) at = camera.WorldToScreen(Flat(o.Transform.Position));
        else { why = $"no active camera shows '{path}'"; return false; }
        if (!OnScreen(at)) { why = $"'{path}' is off screen, at ({at.X:0}, {at.Y:0})"; return false; }
        why = "";
        return true;
    }

    public static bool OnScreen(Vector2 p) => p.X >= 0 && p.Y >= 0 && p.X <= Screen.Size.X && p.Y <= Screen.Size.Y;

    public static Vector2 Flat(Vector3 v) => new(v.X, v.Y);
}
