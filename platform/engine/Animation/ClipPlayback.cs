/*
 * Writes a clip's sampled values onto scene objects and calls the operations its events name.
 * Animation and Animator each own an instance: Apply sets the pose for one moment, and the static
 * FireEvents runs the events inside a span of time. An instance remembers which objects each
 * clip's track paths led to, so it must keep serving the same owner object.
 */
using System.Collections.Concurrent;
using System.Numerics;

namespace TreatmentRoom.Engine;

/// <summary>Applies a clip's tracks to an object and its children, and fires the clip's events.</summary>
internal sealed class ClipPlayback
{
    // Type.Name is cached by the runtime only weakly: after a collection it is built again, which
    // allocated in steady state whenever an event named its component.
    private static readonly ConcurrentDictionary<Type, string> TypeNames = new();
    private static readonly Func<Type, string> NameOf = static t => t.Name;

    private readonly Dictionary<AnimationClip, SceneObject?[]> _targets = new();

    public void Apply(Component owner, AnimationClip clip, float time)
    {
        var targets = Targets(owner.Owner, clip);
        for (int i = 0; i < clip.Tracks.Length; i++)
        {
            var target = targets[i];
            // Null marks a path that matched no child. Destruction is checked on each call because
            // the remembered array can outlive its objects.
            if (target is null || target.Destroyed) continue;
            var track = clip.Tracks[i];
            Set(target, track, AnimationClip.Sample(track, time));
        }
    }

    /// <summary>Fires the events with from &lt; time ≤ to; returns false if the owner stopped being active on the way.</summary>
    public static bool FireEvents(Component owner, AnimationClip clip, float from, float to)
    {
        var events = clip.Events;
        for (int i = 0; i < events.Length; i++)
        {
            var e = events[i];
            // Leaving out the start and including the end makes adjoining spans fire a boundary
            // event once: 0.3 belongs to 0–0.3, not 0.3–0.6. Callers pass -1 as the start to
            // include events at time 0.
            if (e.Time <= from || e.Time > to) continue;
            Call(owner, e);
            // The called operation may have switched the owner off; the remaining events of this
            // span are then dropped.
            if (!owner.IsActiveAndEnabled) return false;
        }
        return true;
    }

    private static void Call(Component owner, AnimationClip.ClipEvent e)
    {
        var components = owner.Owner.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            // The name must equal the component's exact runtime type name, so naming a base class
            // does not match.
            if (e.Component is not null && TypeNames.GetOrAdd(c.GetType(), NameOf) != e.Component) continue;
            var call = Operations.Find(c.GetType(), e.Operation);
            if (call is null) continue;
            owner.Runtime.Guard(c, e.Operation, call);
            // Only the first component that has the operation is called.
            return;
        }
        owner.Runtime.Report(owner, "animation event " + (e.Component is null ? e.Operation : e.Component + "." + e.Operation),
            new InvalidOperationException($"no component on '{owner.Owner.Path}' has the operation"));
    }

    private SceneObject?[] Targets(SceneObject root, AnimationClip clip)
    {
        // Misses are remembered too, so a child added after the clip's first use is not picked up.
        if (_targets.TryGetValue(clip, out var found)) return found;
        found = new SceneObject?[clip.Tracks.Length];
        for (int i = 0; i < found.Length; i++)
            found[i] = clip.Tracks[i].Path == SceneParser.Self ? root : root.FindChild(clip.Tracks[i].Path);
        _targets[clip] = found;
        return found;
    }

    private static void Set(SceneObject target, AnimationClip.Track track, Vector4 v)
    {
        var t = target.Transform;
        switch (track.Property)
        {
            case ClipProperty.Position:
                t.LocalPosition = new Vector3(v.X, v.Y, track.Width > 2 ? v.Z : t.LocalPosition.Z);
                break;
            case ClipProperty.Rotation:
                t.LocalEulerAngles = t.LocalEulerAngles with { Z = v.X };
                break;
            case ClipProperty.Scale:
                t.LocalScale = new Vector3(v.X, v.Y, track.Width > 2 ? v.Z : t.LocalScale.Z);
                break;
            case ClipProperty.Pos:
                // Without a RectTransform on the target the track has no effect.
                if (target.Get<RectTransform>() is { } rect) rect.AnchoredPosition = new Vector2(v.X, v.Y);
                break;
            case ClipProperty.Active:
                target.SetActive(v.X > 0.5f);
                break;
            case ClipProperty.Color:
            case ClipProperty.Alpha:
                var components = target.Components;
                for (int i = 0; i < components.Count; i++)
                {
                    var c = components[i];
                    if (c is SpriteRenderer s) s.Color = Mix(s.Color, v, track.Property);
                    else if (c is Image img) img.Color = Mix(img.Color, v, track.Property);
                    else if (c is Text txt) txt.Color = Mix(txt.Color, v, track.Property);
                }
                break;
        }
    }

    /// <summary>
    /// Alpha keeps the component's own red, green and blue, while Color replaces all four. Tracks
    /// apply in order, so a Color track after an Alpha track on the same object overrides its
    /// alpha.
    /// </summary>
    private static Color Mix(Color old, Vector4 v, ClipProperty p) =>
        p == ClipProperty.Alpha ? old.WithAlpha(v.X) : new Color(v.X, v.Y, v.Z, v.W);
}
