using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;
using Vector3 = System.Numerics.Vector3;

namespace TreatmentRoom.Engine;

/// <summary>
/// The 2D physics of the loaded scene. Trigger entry and exit are evaluated once per step from the
/// pose every object has at that moment (never at the moment of activation), so a tool switched on
/// and off again inside one operation enters nothing. Falling bodies are simulated by
/// Aether.Physics2D against the scene's solid colliders.
/// </summary>
public sealed class Physics2D
{
    private readonly Runtime _runtime;
    private readonly List<Collider2D> _colliders = new();
    private readonly List<(Collider2D Trigger, Collider2D Other)> _overlaps = new();
    private readonly List<(Collider2D Trigger, Collider2D Other)> _previous = new();
    private readonly List<(Collider2D Trigger, Collider2D Other, bool Enter)> _events = new();
    private readonly Dictionary<Collider2D, Body> _solids = new();
    private readonly Dictionary<Rigidbody2D, Body> _dynamic = new();
    private readonly World _world;
    // Trigger callbacks take the other collider from here, so delivering an event allocates no closure.
    private readonly Action<Component> _callEnter;
    private readonly Action<Component> _callExit;
    private Collider2D _eventOther = null!;

    static Physics2D()
    {
        // Continuous collision allocates on every step; falling pieces are slow enough without it.
        nkast.Aether.Physics2D.Settings.ContinuousPhysics = false;
    }

    internal Physics2D(Runtime runtime)
    {
        _runtime = runtime;
        _world = new World(new AVector2(0, -9.81f));
        _callEnter = c => c.OnTriggerEnter(_eventOther);
        _callExit = c => c.OnTriggerExit(_eventOther);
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
            _overlaps.RemoveAll(p => p.Trigger == collider || p.Other == collider);
            if (_solids.Remove(collider, out var body)) _world.Remove(body);
        }
        if (c is Rigidbody2D rb && _dynamic.Remove(rb, out var b)) _world.Remove(b);
    }

    internal void BodyTypeChanged(Rigidbody2D body)
    {
        if (body.Type == BodyType.Dynamic && !_dynamic.ContainsKey(body) && body.Owner.Get<Collider2D>() is { } shape)
        {
            var pos = body.Owner.Transform.Position;
            var b = new Body { BodyType = nkast.Aether.Physics2D.Dynamics.BodyType.Dynamic };
            // Aether places a body through its world: a body not yet added cannot be moved.
            _world.Add(b);
            b.SetTransform(new AVector2(pos.X, pos.Y), body.Owner.Transform.WorldRotationZ * MathF.PI / 180f);
            AddShape(b, shape, density: 1f);
            _dynamic[body] = b;
        }
        else if (body.Type != BodyType.Dynamic && _dynamic.Remove(body, out var old)) _world.Remove(old);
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

    private static readonly Dictionary<Type, bool> PressHandlers = new();

    private static bool HandlesPresses(SceneObject o)
    {
        foreach (var c in o.Components)
        {
            var t = c.GetType();
            if (!PressHandlers.TryGetValue(t, out bool handles))
            {
                var down = t.GetMethod(nameof(Component.OnPointerDown), System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Public)!;
                var up = t.GetMethod(nameof(Component.OnPointerUp), System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Public)!;
                handles = down.DeclaringType != typeof(Component) || up.DeclaringType != typeof(Component);
                PressHandlers[t] = handles;
            }
            if (handles && c.IsActiveAndEnabled) return true;
        }
        return false;
    }

    internal void Step(float dt)
    {
        SyncSolids();
        if (dt > 0 && _dynamic.Count > 0)
        {
            _world.Step(dt);
            foreach (var (rb, body) in _dynamic)
            {
                if (!rb.IsActiveAndEnabled) continue;
                var p = body.Position;
                var t = rb.Owner.Transform;
                t.Position = new Vector3(p.X, p.Y, t.Position.Z);
                t.LocalEulerAngles = t.LocalEulerAngles with { Z = body.Rotation * 180f / MathF.PI };
            }
        }
        UpdateTriggers();
    }

    private void SyncSolids()
    {
        foreach (var c in _colliders)
        {
            bool solid = !c.Trigger && c.IsActiveAndEnabled && (c.Owner.Get<Rigidbody2D>() is not { Type: BodyType.Dynamic });
            if (solid && !_solids.ContainsKey(c))
            {
                var b = new Body { BodyType = nkast.Aether.Physics2D.Dynamics.BodyType.Static };
                var p = c.Owner.Transform.Position;
                _world.Add(b);
                b.SetTransform(new AVector2(p.X, p.Y), c.Owner.Transform.WorldRotationZ * MathF.PI / 180f);
                AddShape(b, c, density: 0f);
                _solids[c] = b;
            }
            else if (!solid && _solids.Remove(c, out var old)) _world.Remove(old);
        }
    }

    private void UpdateTriggers()
    {
        _previous.Clear();
        _previous.AddRange(_overlaps);
        _overlaps.Clear();
        for (int i = 0; i < _colliders.Count; i++)
        {
            var trigger = _colliders[i];
            if (!trigger.Trigger || !trigger.IsActiveAndEnabled) continue;
            for (int j = 0; j < _colliders.Count; j++)
            {
                var other = _colliders[j];
                if (i == j || other.Owner == trigger.Owner || !other.IsActiveAndEnabled) continue;
                if (Geometry.Overlap(trigger, other)) _overlaps.Add((trigger, other));
            }
        }
        _events.Clear();
        foreach (var p in _previous)
            if (!_overlaps.Contains(p)) _events.Add((p.Trigger, p.Other, false));
        foreach (var p in _overlaps)
            if (!_previous.Contains(p)) _events.Add((p.Trigger, p.Other, true));
        for (int i = 0; i < _events.Count; i++)
        {
            var (trigger, other, enter) = _events[i];
            if (trigger.Owner.Destroyed) continue;
            var components = trigger.Owner.Components;
            for (int k = 0; k < components.Count; k++)
            {
                var c = components[k];
                if (!c.IsActiveAndEnabled && enter) continue;
                _events[i] = (trigger, other, enter);
                _eventOther = other;
                if (enter) _runtime.Guard(c, nameof(Component.OnTriggerEnter), _callEnter);
                else _runtime.Guard(c, nameof(Component.OnTriggerExit), _callExit);
            }
        }
    }

    private static void AddShape(Body body, Collider2D collider, float density)
    {
        var s = collider.Owner.Transform.WorldScale;
        var off = new AVector2(collider.Offset.X * s.X, collider.Offset.Y * s.Y);
        Shape shape = collider switch
        {
            CircleCollider2D circle => new CircleShape(circle.WorldRadius, density) { Position = off },
            BoxCollider2D box => new PolygonShape(PolygonTools.CreateRectangle(box.Size.X * s.X / 2, box.Size.Y * s.Y / 2, off, 0), density),
            PolygonCollider2D poly => new PolygonShape(new Vertices(poly.Points.Select(p => new AVector2(p.X * s.X + off.X, p.Y * s.Y + off.Y))), density),
            _ => throw new InvalidOperationException("unknown collider"),
        };
        body.CreateFixture(shape);
    }
}
