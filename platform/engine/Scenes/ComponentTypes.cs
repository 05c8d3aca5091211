using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace TreatmentRoom.Engine;

/// <summary>
/// The component classes a scene file may name, by class name. They are found by scanning assemblies,
/// so a trimmed program keeps each assembly it hands over whole (TrimmerRootAssembly): a class that
/// no code names would otherwise be gone, and so would the scene that names it.
/// </summary>
public sealed class ComponentTypes
{
    internal const string ScansAssemblies = "Finds component classes by scanning assemblies: a trimmed program must keep each of them whole (TrimmerRootAssembly).";

    private readonly Dictionary<string, Type> _byName = new(StringComparer.Ordinal);

    [RequiresUnreferencedCode(ScansAssemblies)]
    public ComponentTypes(params Assembly[] assemblies)
    {
        Add(typeof(Component).Assembly);
        foreach (var a in assemblies) Add(a);
    }

    [RequiresUnreferencedCode(ScansAssemblies)]
    public void Add(Assembly assembly)
    {
        foreach (var t in assembly.GetTypes())
            if (t.IsSubclassOf(typeof(Component)) && !t.IsAbstract && t.GetConstructor(Type.EmptyTypes) is not null)
                _byName[t.Name] = t;
    }

    public bool TryGet(string name, out Type type) => _byName.TryGetValue(name, out type!);

    public IEnumerable<Type> All => _byName.Values;
}
