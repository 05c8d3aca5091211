/*
 * Maps class names to component types, so that a name read as text can be turned into a Type. The
 * constructor indexes the engine's own assembly first, then the given ones; Add can extend the
 * index later.
 */
using System.Reflection;

namespace TreatmentRoom.Engine;

/// <summary>The component classes a scene file may name, by class name.</summary>
public sealed class ComponentTypes
{
    private readonly Dictionary<string, Type> _byName = new(StringComparer.Ordinal);

    public ComponentTypes(params Assembly[] assemblies)
    {
        Add(typeof(Component).Assembly);
        foreach (var a in assemblies) Add(a);
    }

    /// <summary>
    /// Takes concrete Component subclasses with a public parameterless constructor. Names carry no
    /// namespace, so a later class replaces an earlier one of the same name.
    /// </summary>
    public void Add(Assembly assembly)
    {
        foreach (var t in assembly.GetTypes())
            if (t.IsSubclassOf(typeof(Component)) && !t.IsAbstract && t.GetConstructor(Type.EmptyTypes) is not null)
                _byName[t.Name] = t;
    }

    public bool TryGet(string name, out Type type) => _byName.TryGetValue(name, out type!);

    public IEnumerable<Type> All => _byName.Values;
}
