namespace TreatmentRoom.Engine;

/// <summary>
/// Makes a scene's objects from its <see cref="ScenePlan"/>: the objects with their keys, then every
/// component, then the fields (a reference may name any component of the scene, so each exists before
/// one is set), then the button wiring. It reads no JSON and checks nothing: the compiler has.
/// </summary>
internal static class SceneBuilder
{
    /// <summary>Builds a validated definition's objects as roots of the runtime's scene, in file order.</summary>
    public static List<SceneObject> Build(Runtime runtime, SceneDefinition definition)
    {
        var plan = definition.Plan ?? throw new InvalidOperationException($"scene '{definition.Name}' was not validated");
        var objects = new SceneObject[plan.Objects.Length];
        var built = new List<SceneObject>(objects.Length);
        for (int i = 0; i < objects.Length; i++)
        {
            var p = plan.Objects[i];
            var o = runtime.NewObject(p.Name, p.Parent < 0 ? null : objects[p.Parent]);
            objects[i] = o;
            built.Add(o);
            if (p.Tag is { } tag) o.Tag = tag;
            if (p.Active is { } active) o.SetActiveSilently(active);
            if (p.Keep is { } keep) o.KeepOnSceneLoad = keep;
            if (p.Position is { } position) o.Transform.LocalPosition = position;
            if (p.Euler is { } euler) o.Transform.LocalEulerAngles = euler;
            if (p.Scale is { } scale) o.Transform.LocalScale = scale;
        }
        var components = AddComponents(plan, objects);
        SetFields(plan, objects, components);
        Wire(plan, objects);
        return built;
    }

    private static Component[] AddComponents(ScenePlan plan, SceneObject[] objects)
    {
        int count = 0;
        foreach (var p in plan.Objects) count += p.Components.Count;
        var components = new Component[count];
        int next = 0;
        for (int i = 0; i < objects.Length; i++)
            foreach (var c in plan.Objects[i].Components)
            {
                var component = c.Create();
                objects[i].Add(component);
                components[next++] = component;
            }
        return components;
    }

    private static void SetFields(ScenePlan plan, SceneObject[] objects, Component[] components)
    {
        int next = 0;
        foreach (var p in plan.Objects)
            foreach (var c in p.Components)
            {
                var component = components[next++];
                foreach (var field in c.Fields) field.Member.Set(component, field.Value(objects));
            }
    }

    private static void Wire(ScenePlan plan, SceneObject[] objects)
    {
        foreach (var c in plan.Connections)
        {
            var button = objects[c.From].Get<Button>()!;
            var target = FirstOfExactly(objects[c.To], c.Component);
            if (c.ArgType is null) button.AddListener(target, c.Operation);
            else if (c.Arg is string text) button.AddListener(target, c.Operation, text);
            else button.AddListener(target, c.Operation, (int)c.Arg!);
        }
    }

    private static Component FirstOfExactly(SceneObject o, Type type)
    {
        foreach (var c in o.Components)
            if (c.GetType() == type) return c;
        throw new InvalidOperationException($"'{o.Path}' has no {type.Name}");
    }
}
