using System.Collections;
using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace TreatmentRoom.Engine;

/// <summary>
/// The fields and properties a scene file may set on a component class, found once per class, and
/// the making of components and of array, list, map and reference values. All of it is plain reflection, with
/// no code compiled or generic code instantiated at run time: on a first load that would cost more
/// than the few reflective calls it saves, and a natively compiled build could not do it at all.
/// </summary>
internal static class MemberAccess
{
    private const DynamicallyAccessedMemberTypes Settable = DynamicallyAccessedMemberTypes.PublicFields | DynamicallyAccessedMemberTypes.PublicProperties;

    private const string ContainerKept = "The type is a component field's declared List<T> or Dictionary<string, T>: the assemblies holding components are kept whole, so the field's type is kept, and these collections' parameterless constructors, which the libraries themselves call, with it.";

    private static readonly ConcurrentDictionary<Type, Shape> Shapes = new();

    /// <summary>A class's members in order, and by name as scene files name them: game fields exactly, engine
    /// fields in any case. Where two names differ only in case, the first (fields before properties) is found.</summary>
    private sealed class Shape
    {
        public readonly SceneMember[] All;
        public readonly Dictionary<string, SceneMember> Exact = new(StringComparer.Ordinal);
        public readonly Dictionary<string, SceneMember> AnyCase = new(StringComparer.OrdinalIgnoreCase);

        public Shape([DynamicallyAccessedMembers(Settable)] Type type)
        {
            var members = new List<SceneMember>();
            foreach (var f in type.GetFields(BindingFlags.Instance | BindingFlags.Public)) members.Add(new SceneMember(f));
            foreach (var p in type.GetProperties(BindingFlags.Instance | BindingFlags.Public))
                if (p.CanWrite && p.SetMethod!.IsPublic) members.Add(new SceneMember(p));
            All = members.ToArray();
            foreach (var m in All)
            {
                if (m.Name == nameof(Component.Owner)) continue;
                Exact.TryAdd(m.Name, m);
                AnyCase.TryAdd(m.Name, m);
            }
        }
    }

    /// <summary>Public instance fields and publicly settable properties, fields first.</summary>
    public static SceneMember[] Members([DynamicallyAccessedMembers(Settable)] Type type) => ShapeOf(type).All;

    public static SceneMember? Find([DynamicallyAccessedMembers(Settable)] Type type, string name, bool ignoreCase) =>
        (ignoreCase ? ShapeOf(type).AnyCase : ShapeOf(type).Exact).GetValueOrDefault(name);

    private static Shape ShapeOf([DynamicallyAccessedMembers(Settable)] Type type) =>
        Shapes.TryGetValue(type, out var shape) ? shape : Shapes.GetOrAdd(type, new Shape(type));

    [UnconditionalSuppressMessage("Trimming", "IL2067", Justification = Component.ReflectedOnEveryClass)]
    public static Func<Component> Factory(Type type) => () => (Component)Activator.CreateInstance(type)!;

    /// <summary>An array or list of <paramref name="type"/> holding <paramref name="items"/>.</summary>
    [UnconditionalSuppressMessage("Trimming", "IL2067", Justification = ContainerKept)]
    public static object Fill(Type type, object?[] items)
    {
        if (type.IsArray)
        {
            var array = Array.CreateInstanceFromArrayType(type, items.Length);
            for (int i = 0; i < items.Length; i++) array.SetValue(items[i], i);
            return array;
        }
        var list = (IList)Activator.CreateInstance(type)!;
        foreach (var item in items) list.Add(item);
        return list;
    }

    /// <summary>A name-keyed map of <paramref name="type"/> holding <paramref name="entries"/>.</summary>
    [UnconditionalSuppressMessage("Trimming", "IL2067", Justification = ContainerKept)]
    public static object FillMap(Type type, KeyValuePair<string, object?>[] entries)
    {
        var map = (IDictionary)Activator.CreateInstance(type)!;
        foreach (var (key, value) in entries) map[key] = value;
        return map;
    }

    /// <summary>Makes the value of an array or list field from its parts, a fresh container for every build.</summary>
    public static Func<SceneObject[], object?> Container(Type type, Func<SceneObject[], object?>[] parts) => objects =>
    {
        var items = new object?[parts.Length];
        for (int i = 0; i < parts.Length; i++) items[i] = parts[i](objects);
        return Fill(type, items);
    };

    /// <summary>Makes the value of a name-keyed map field, a fresh map for every build.</summary>
    public static Func<SceneObject[], object?> Map(Type type, KeyValuePair<string, object?>[] entries) => _ => FillMap(type, entries);

    /// <summary>Makes the value of a reference: the object built at <paramref name="index"/>, its transform, or its first
    /// component that is a <paramref name="type"/>.</summary>
    public static Func<SceneObject[], object?> Reference(int index, Type type) => objects => FirstAssignable(objects[index], type);

    private static object FirstAssignable(SceneObject o, Type type)
    {
        if (type == typeof(SceneObject)) return o;
        if (type == typeof(Transform)) return o.Transform;
        foreach (var c in o.Components)
            if (type.IsInstanceOfType(c)) return c;
        throw new InvalidOperationException($"'{o.Path}' has no {type.Name}");
    }
}
