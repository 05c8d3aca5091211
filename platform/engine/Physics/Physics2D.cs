using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using System.Reflection;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;
using Vector3 = System.Numerics.Vector3;

namespace TreatmentRoom.Engine;

/// <summary>
/// The 2D physics of the loaded scene. Trigger entry and exit are evaluated once per step from the
/// pose every object has at that moment (never at the moment of activation), so an object switched on
/// and off again inside one operation enters nothing. Every entry is closed by exactly one exit:
/// when the other collider leaves, is switched off or destroyed, or when the area itself is
/// switched off (its components then hear the exit although their object is inactive). Entries go
/// to the area's active, enabled components; exits to its enabled ones.
/// Overlaps are our own geometry, so they need no dynamic bodies and never sleep. Falling bodies
/// are simulated by Aether.Physics2D against the scene's solid colliders, which follow their
/// objects' poses every step.
/// </summary>
public sealed class Physics2D
{
    private static readonly ConcurrentDictionary<Type, bool> PressHandlers = new();
    private static readonly Action<Component, Collider2D> CallEnter = static (c, other) => c.CallOnTriggerEnter(other);
    private static readonly Action<Component, Collider2D> CallExit = static (c, other) => c.CallOnTriggerExit(other);

    private readonly Runtime _runtime;
    private readonly List<Collider2D> _colliders = new();
    // This step's overlaps and the last step's, in the order found; the sets answer "was it there" without a scan.
    private List<(Collider2D Trigger, Collider2D Other)> _overlaps = new();
    private List<(Collider2D Trigger, Collider2D Other)> _previous = new();
    private HashSet<(Collider2D Trigger, Collider2D Other)> _overlapSet = new();
    private HashSet<(Collider2D Trigger, Collider2D Other)> _previousSet = new();
    private WorldShape[] _shapes = new WorldShape[64];
    private Vector2[] _points = new Vector2[256];
    private readonly List<(Collider2D Trigger, Collider2D Other, bool Enter)> _events = new();
    private readonly Dictionary<Collider2D, Placed> _solids = new();
    private readonly Dictionary<Rigidbody2D, Placed> _dynamic = new();
    private readonly World _world;

    /// <summary>An Aether body and the pose it was last given, to notice objects moved by the game.</summary>
    private sealed class Placed(Body body)
    {
        public readonly Body Body = body;
        public Vector2 Position;
        public float Rotation;
        public Vector3 Scale;

        public void Place(Transform t)
        {
            Position = Flat(t.Position);
            Rotation = t.WorldRotationZ;
            Scale = t.WorldScale;
            Body.SetTransform(new AVector2(Position.X, Position.Y), Rotation * MathF.PI / 180f);
        }

        public bool Still(Transform t) =>
            Vector2.DistanceSquared(Flat(t.Position), Position) < 1e-10f && MathF.Abs(Rotation - t.WorldRotationZ) < 1e-4f;
    }

    static Physics2D()
    {
        // Continuous collision allocates on every step; falling pieces are slow enough without it.
        nkast.Aether.Physics2D.Settings.ContinuousPhysics = false;
    }

    internal Physics2D(Runtime runtime)
    {
        _runtime = runtime;
        _world = new World(new AVector2(0, -9.81f));
    }

    internal void Track(Component c)
    {
        if (c is Collider2D collider) _colliders.Add(collider);
    }

    internal void Forget(Component c)
    {
        if (c is Collider2D collider)
        {
            _colliders.Remove(collider);
            // Pairs where it was the other collider stay, so the area hears its exit at the next step.
            for (int i = _overlaps.Count - 1; i >= 0; i--)
            {
                if (_overlaps[i].Trigger != collider) continue;
                _overlapSet.Remove(_overlaps[i]);
                _overlaps.RemoveAt(i);
            }
            if (_solids.Remove(collider, out var solid)) _world.Remove(solid.Body);
        }
        if (c is Rigidbody2D rb && _dynamic.Remove(rb, out var placed)) _world.Remove(placed.Body);
    }

    internal void BodyTypeChanged(Rigidbody2D body)
    {
        if (body.Type == BodyType.Dynamic && !_dynamic.ContainsKey(body) && body.Owner.Get<Collider2D>() is { } shape)
        {
            var t = body.Owner.Transform;
            var placed = NewBody(t, nkast.Aether.Physics2D.Dynamics.BodyType.Dynamic);
            AddShape(placed.Body, shape, density: 1f);
            _dynamic[body] = placed;
        }
        else if (body.Type != BodyType.Dynamic && _dynamic.Remove(body, out var old)) _world.Remove(old.Body);
    }

    /// <summary>The topmost collider under a world point whose object handles presses.</summary>
    public SceneObject? PickPressable(Vector2 world)
    {
        Collider2D? best = null;
        foreach (var c in _colliders)
        {
            if (!c.IsActiveAndEnabled || !HandlesPresses(c.Owner) || !c.OverlapPoint(world)) continue;
            if (best is null || Above(c, best)) best = c;
        }
        return best?.Owner;
    }

    private static bool Above(Collider2D a, Collider2D b)
    {
        int oa = a.Owner.Get<SpriteRenderer>()?.Order ?? int.MinValue;
        int ob = b.Owner.Get<SpriteRenderer>()?.Order ?? int.MinValue;
        if (oa != ob) return oa > ob;
        float za = a.Owner.Transform.Position.Z, zb = b.Owner.Transform.Position.Z;
        if (za != zb) return za < zb;
        return a.LoadOrder > b.LoadOrder;
    }

    private static bool HandlesPresses(SceneObject o)
    {
        var components = o.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (!c.IsActiveAndEnabled) continue;
            var type = c.GetType();
            if (!PressHandlers.TryGetValue(type, out bool presses)) PressHandlers[type] = presses = OverridesPress(type);
            if (presses) return true;
        }
        return false;
    }

    private static bool OverridesPress([DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicMethods | DynamicallyAccessedMemberTypes.NonPublicMethods)] Type t)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public;
        return t.GetMethod("OnPointerDown", flags)!.DeclaringType != typeof(Component)
            || t.GetMethod("OnPointerUp", flags)!.DeclaringType != typeof(Component);
    }

    internal void Step(float dt)
    {
        SyncSolids();
        if (_dynamic.Count > 0)
        {
            SyncDynamic();
            if (dt > 0)
            {
                // With every body asleep a step changes nothing (Aether neither moves nor wakes sleeping bodies).
                if (AnyAwake()) _world.Step(dt);
                ReadBack();
            }
        }
        UpdateTriggers();
    }

    private bool AnyAwake()
    {
        foreach (var (_, placed) in _dynamic)
            if (placed.Body is { Enabled: true, Awake: true }) return true;
        return false;
    }

    private void SyncSolids()
    {
        bool changed = false;
        foreach (var c in _colliders)
        {
            bool solid = !c.Trigger && c.IsActiveAndEnabled && c.Owner.Get<Rigidbody2D>() is not { Type: BodyType.Dynamic };
            if (!solid)
            {
                if (_solids.Remove(c, out var gone)) { _world.Remove(gone.Body); changed = true; }
                continue;
            }
            var t = c.Owner.Transform;
            if (_solids.TryGetValue(c, out var placed))
            {
                if (placed.Scale != t.WorldScale)
                {
                    _world.Remove(placed.Body);
                    _solids.Remove(c);
                }
                else
                {
                    if (!placed.Still(t))
                    {
                        placed.Place(t);
                        WakeNear(placed.Body);
                    }
                    continue;
                }
            }
            var fresh = NewBody(t, nkast.Aether.Physics2D.Dynamics.BodyType.Static);
            AddShape(fresh.Body, c, density: 0f);
            _solids[c] = fresh;
            changed = true;
        }
        // Solids come and go rarely: every body wakes, as one may have lost its support or be pushed.
        if (changed)
            foreach (var (_, placed) in _dynamic) placed.Body.Awake = true;
    }

    /// <summary>
    /// Wakes the bodies a moved solid may now push or stop holding up: those it has contacts with,
    /// which Aether keeps for every body whose bounds meet the solid's old or new place. A solid
    /// turning far from every body leaves them asleep, so their steps can be skipped.
    /// </summary>
    private static void WakeNear(Body solid)
    {
        for (var edge = solid.ContactList; edge is not null; edge = edge.Next)
            if (edge.Other.BodyType == nkast.Aether.Physics2D.Dynamics.BodyType.Dynamic) edge.Other.Awake = true;
    }

    private void SyncDynamic()
    {
        foreach (var (rb, placed) in _dynamic)
        {
            var body = placed.Body;
            bool live = rb.IsActiveAndEnabled && rb.Owner.Get<Collider2D>() is { IsActiveAndEnabled: true };
            if (body.Enabled != live) body.Enabled = live;
            if (!live) continue;
            var t = rb.Owner.Transform;
            if (placed.Still(t)) continue;
            // The game placed the object itself: the body jumps there and wakes.
            placed.Place(t);
            body.LinearVelocity = AVector2.Zero;
            body.AngularVelocity = 0;
            body.Awake = true;
        }
    }

    private void ReadBack()
    {
        foreach (var (rb, placed) in _dynamic)
        {
            var body = placed.Body;
            if (!body.Enabled) continue;
            var t = rb.Owner.Transform;
            var p = body.Position;
            t.Position = new Vector3(p.X, p.Y, t.Position.Z);
            var local = t.LocalEulerAngles;
            float parentZ = t.WorldRotationZ - local.Z;
            t.LocalEulerAngles = local with { Z = body.Rotation * 180f / MathF.PI - parentZ };
            placed.Position = Flat(t.Position);
            placed.Rotation = t.WorldRotationZ;
        }
    }

    /// <summary>A body in the world at the object's pose (Aether can only place bodies that are in a world).</summary>
    private Placed NewBody(Transform t, nkast.Aether.Physics2D.Dynamics.BodyType type)
    {
        var placed = new Placed(_world.CreateBody(AVector2.Zero, 0, type));
        placed.Place(t);
        return placed;
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Y);

    private void UpdateTriggers()
    {
        (_previous, _overlaps) = (_overlaps, _previous);
        (_previousSet, _overlapSet) = (_overlapSet, _previousSet);
        _overlaps.Clear();
        _overlapSet.Clear();
        if (PlaceShapes())
        {
            var points = _points.AsSpan();
            for (int i = 0; i < _colliders.Count; i++)
            {
                var trigger = _colliders[i];
                ref readonly var area = ref _shapes[i];
                if (!area.Active || !trigger.Trigger) continue;
                for (int j = 0; j < _colliders.Count; j++)
                {
                    ref readonly var shape = ref _shapes[j];
                    if (!shape.Active || area.Max.X < shape.Min.X || shape.Max.X < area.Min.X || area.Max.Y < shape.Min.Y || shape.Max.Y < area.Min.Y) continue;
                    var other = _colliders[j];
                    if (i == j || other.Owner == trigger.Owner || !Geometry.Overlap(area, shape, points)) continue;
                    _overlaps.Add((trigger, other));
                    _overlapSet.Add((trigger, other));
                }
            }
        }
        _events.Clear();
        foreach (var p in _previous)
            if (!_overlapSet.Contains(p)) _events.Add((p.Trigger, p.Other, false));
        foreach (var p in _overlaps)
            if (!_previousSet.Contains(p)) _events.Add((p.Trigger, p.Other, true));
        for (int i = 0; i < _events.Count; i++)
        {
            var (trigger, other, enter) = _events[i];
            if (trigger.Owner.Destroyed) continue;
            var components = trigger.Owner.Components;
            for (int k = 0; k < components.Count; k++)
            {
                var c = components[k];
                if (enter)
                {
                    if (c.IsActiveAndEnabled) _runtime.Guard(c, "OnTriggerEnter", CallEnter, other);
                }
                else if (c.Enabled && c.Awoken) _runtime.Guard(c, "OnTriggerExit", CallExit, other);
            }
        }
    }

    /// <summary>Places every active collider once for this step's pair tests; false when no active trigger needs them.</summary>
    private bool PlaceShapes()
    {
        int count = _colliders.Count;
        if (_shapes.Length < count) _shapes = new WorldShape[count * 2];
        bool anyTrigger = false;
        for (int i = 0; i < count; i++)
        {
            var c = _colliders[i];
            bool active = c.IsActiveAndEnabled;
            _shapes[i].Active = active;
            anyTrigger |= active && c.Trigger;
        }
        if (!anyTrigger) return false;
        int used = 0;
        for (int i = 0; i < count; i++)
        {
            ref var shape = ref _shapes[i];
            if (!shape.Active) continue;
            if (_points.Length < used + PolygonCollider2D.MaxPoints) Array.Resize(ref _points, _points.Length * 2);
            shape.First = used;
            _colliders[i].Place(ref shape, _points.AsSpan(used, PolygonCollider2D.MaxPoints));
            used += shape.Count;
        }
        return true;
    }

    private static void AddShape(Body body, Collider2D collider, float density)
    {
        var s = collider.Owner.Transform.WorldScale;
        var off = new AVector2(collider.Offset.X * s.X, collider.Offset.Y * s.Y);
        Shape shape = collider switch
        {
            CircleCollider2D circle => new CircleShape(circle.WorldRadius, density) { Position = off },
            BoxCollider2D box => new PolygonShape(PolygonTools.CreateRectangle(MathF.Abs(box.Size.X * s.X) / 2, MathF.Abs(box.Size.Y * s.Y) / 2, off, 0), density),
            PolygonCollider2D poly => new PolygonShape(new Vertices(poly.Points.Select(p => new AVector2(p.X * s.X + off.X, p.Y * s.Y + off.Y))), density),
            _ => throw new InvalidOperationException("unknown collider"),
        };
        var fixture = body.CreateFixture(shape);
        fixture.IsSensor = collider.Trigger;
    }
}
