using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using TreatmentRoom.Engine;

namespace TreatmentRoom.Game;

/// <summary>
/// The scripted player of a level: <c>{"treat": 3}</c> or <c>{"treat": "all"}</c> drags the active
/// tool onto the treatment point that accepts its tag and waits for the step to finish, that many
/// times or until the level-complete panel is active. With <c>"finish": false</c> the last drop does
/// not wait, and "all" stops as soon as the panel shows. It waits up to
/// <see cref="ScriptRunner.TargetTimeout"/> for a tool and up to <see cref="ScriptRunner.StepTimeout"/>
/// for a treatment step.
/// </summary>
/// <param name="Count">How many drops; -1 for "all".</param>
/// <param name="Finish">Whether the last drop waits for its step to finish.</param>
public sealed record TreatStep(int Number, string Description, int Count, bool Finish) : ScriptStep(Number, Description)
{
    public static readonly ScriptStepKind Kind = new("treat", Read, "finish");

    private static bool Read(JsonElement value, JsonElement step, int number, [NotNullWhen(true)] out ScriptStep? result, out string why)
    {
        result = null;
        int count;
        if (value.ValueKind == JsonValueKind.String && value.GetString() == "all") count = -1;
        else if (value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out count) && count >= 1) { }
        else { why = "treat needs a whole number of drops (1 or more) or \"all\""; return false; }
        bool finish = true;
        if (step.TryGetProperty("finish", out var f))
        {
            if (f.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) { why = "\"finish\" must be true or false"; return false; }
            finish = f.GetBoolean();
        }
        var what = count < 0 ? "all" : count.ToString(CultureInfo.InvariantCulture);
        result = new TreatStep(number, $"treat {what}{(finish ? "" : ", finish false")}", count, finish);
        why = "";
        return true;
    }

    /// <summary>The points dropped on in this run, so a second tool of a kind goes to the point not yet treated;
    /// the points of a scene that has ended are let go, so a long script keeps no old level alive.</summary>
    private sealed class Treated
    {
        public readonly HashSet<Component> Points = new();
    }

    private readonly record struct Drop(Component Tool, Collider2D Collider, Component Point, Vector2 PressAt);

    public override IEnumerable<object?> Play(ScriptRunner runner)
    {
        var runtime = runner.Runtime;
        var treated = runner.Memory<Treated>().Points;
        int drops = 0;
        while (Count < 0 || drops < Count)
        {
            treated.RemoveWhere(static c => c.Owner.Destroyed);
            if (PanelActive(runtime)) yield break;
            foreach (var frame in runner.UntilPressesTaken()) yield return frame;
            double until = runner.Now + ScriptRunner.TargetTimeout;
            Drop drop;
            string why;
            while (!TryFindDrop(runtime, treated, out drop, out why))
            {
                if (PanelActive(runtime) || runner.GaveUp(this, until, why)) yield break;
                yield return null;
            }
            drops++;
            treated.Add(drop.Point);
            var toolPath = drop.Tool.Owner.Path;
            var pointPath = drop.Point.Owner.Path;
            var before = ActiveOutside(runtime, drop.Tool.Owner);
            bool began = false;

            runner.Feed(true, drop.PressAt);
            yield return null;
            var at = drop.PressAt;
            for (int i = 1; i <= ScriptRunner.MoveFrames; i++)
            {
                if (drop.Point.Owner.ActiveInHierarchy && PointScreen(runtime, drop.Point) is { } target)
                    at = Vector2.Lerp(drop.PressAt, target, i / (float)ScriptRunner.MoveFrames);
                runner.Feed(true, at);
                yield return null;
                began |= Began(runtime, drop);
            }
            runner.Feed(false, at);
            yield return null;
            began |= Began(runtime, drop);

            if (!Finish && drops == Count) yield break;

            until = runner.Now + ScriptRunner.StepTimeout;
            while (true)
            {
                began |= Began(runtime, drop);
                // With "all", the last step is only known when the complete panel shows: that is where it stops waiting.
                if (!Finish && PanelActive(runtime)) yield break;
                if (StepFinished(runtime))
                {
                    if (began || !ActiveOutside(runtime, drop.Tool.Owner).SetEquals(before)) break;
                    runner.Fail(this, $"dropping '{toolPath}' (tag '{drop.Collider.Owner.Tag}') on '{pointPath}' started no treatment step");
                    yield break;
                }
                if (runner.Now >= until)
                {
                    runner.Fail(this, $"the step at '{pointPath}' did not finish within {ScriptRunner.StepTimeout} s ({Unfinished(runtime)})");
                    yield break;
                }
                yield return null;
            }
        }
    }

    /// <summary>The tool a player would pick up now and the point to drop it on; else why there is none.</summary>
    private static bool TryFindDrop(Runtime runtime, HashSet<Component> treated, out Drop drop, out string why)
    {
        drop = default;
        why = $"no tool is active in scene '{runtime.SceneName}'";
        var camera = runtime.MainCamera;
        foreach (var c in runtime.Components)
        {
            if (c is not IDraggableTool || !c.IsActiveAndEnabled) continue;
            var path = c.Owner.Path;
            if (ColliderOf(c.Owner) is not { } collider) { why = $"the tool '{path}' has no active collider"; continue; }
            var tag = collider.Owner.Tag;
            if (PointFor(runtime, treated, tag) is not { } point) { why = $"no active treatment point accepts the tool '{path}' (tag '{tag}')"; continue; }
            if (camera is null) { why = "no active camera shows the tools"; return false; }
            var world = CentreOf(collider);
            var at = camera.WorldToScreen(world);
            if (!ScriptRunner.OnScreen(at)) { why = $"the tool '{path}' is off screen"; continue; }
            if (runtime.Ui.HitTest(at) is { } cover) { why = $"the tool '{path}' is covered by '{cover.Path}'"; continue; }
            var reached = runtime.Physics.PickPressable(world);
            if (reached != collider.Owner) { why = $"a press on the tool '{path}' would reach {(reached is null ? "nothing" : $"'{reached.Path}'")}"; continue; }
            drop = new Drop(c, collider, point, at);
            return true;
        }
        return false;
    }

    /// <summary>An active point accepting <paramref name="tag"/>, preferring one not dropped on yet in this run.</summary>
    private static Component? PointFor(Runtime runtime, HashSet<Component> treated, string tag)
    {
        Component? used = null;
        foreach (var c in runtime.Components)
        {
            if (c is not ITreatmentPoint p || !c.IsActiveAndEnabled || p.Name != tag) continue;
            if (!treated.Contains(c)) return c;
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
        return collider.OverlapPoint(centre) ? centre : ScriptRunner.Flat(collider.Owner.Transform.Position);
    }

    private static Vector2? PointScreen(Runtime runtime, Component point)
    {
        if (runtime.MainCamera is not { } camera) return null;
        var world = point.Owner.Get<Collider2D>() is { } area ? CentreOf(area) : ScriptRunner.Flat(point.Owner.Transform.Position);
        return camera.WorldToScreen(world);
    }

    private static bool Began(Runtime runtime, Drop drop) => !drop.Tool.Owner.ActiveInHierarchy || PointCallPending(runtime) || ClipPlaying(runtime);

    private static bool StepFinished(Runtime runtime) => !PointCallPending(runtime) && !ClipPlaying(runtime) && (ToolActive(runtime) || PanelActive(runtime));

    private static bool PointCallPending(Runtime runtime)
    {
        foreach (var c in runtime.Components)
            if (c is ITreatmentPoint && runtime.DelayedCalls.HasPending(c)) return true;
        return false;
    }

    /// <summary>A one-shot clip is playing; looping ones never end, so they do not hold a step.</summary>
    private static bool ClipPlaying(Runtime runtime)
    {
        foreach (var c in runtime.Components)
            if (c is Animation a && PlaysOnce(a)) return true;
        return false;
    }

    private static bool PlaysOnce(Animation a) =>
        a is { IsActiveAndEnabled: true, Playing: { } name } && !(a.Clips.TryGetValue(name, out var clip) && clip.Loop);

    private static bool ToolActive(Runtime runtime)
    {
        foreach (var c in runtime.Components)
            if (c is IDraggableTool && c.IsActiveAndEnabled) return true;
        return false;
    }

    private static bool PanelActive(Runtime runtime)
    {
        foreach (var c in runtime.Components)
            if (c is ILevelCompletePanel && c.IsActiveAndEnabled) return true;
        return false;
    }

    private static string Unfinished(Runtime runtime)
    {
        var parts = new List<string>();
        var pending = runtime.Components.Where(c => c is ITreatmentPoint && runtime.DelayedCalls.HasPending(c)).ToList();
        if (pending.Count > 0) parts.Add("delayed calls pending on " + Paths(pending));
        var playing = runtime.Components.Where(c => c is Animation a && PlaysOnce(a)).ToList();
        if (playing.Count > 0) parts.Add("clips playing on " + Paths(playing));
        if (!ToolActive(runtime) && !PanelActive(runtime)) parts.Add("no tool and no level-complete panel active");
        return string.Join("; ", parts);
    }

    private static string Paths(IEnumerable<Component> components) => string.Join(", ", components.Select(c => $"'{c.Owner.Path}'"));

    /// <summary>The objects active in the hierarchy, leaving out the tool's own subtree (its held and resting looks change with every drag).</summary>
    private static HashSet<SceneObject> ActiveOutside(Runtime runtime, SceneObject tool)
    {
        var set = new HashSet<SceneObject>();
        foreach (var root in runtime.Roots) CollectActive(root, tool, set);
        return set;
    }

    private static void CollectActive(SceneObject o, SceneObject skip, HashSet<SceneObject> set)
    {
        if (o == skip || !o.ActiveInHierarchy) return;
        set.Add(o);
        foreach (var child in o.Children) CollectActive(child, skip, set);
    }
}
