using System.Collections.Concurrent;
using System.Reflection;

namespace TreatmentRoom.Engine;

/// <summary>
/// Finds a component's operations by name (delayed calls, button wiring, animation events) and
/// keeps them as cached open delegates, so calling one allocates nothing.
/// </summary>
public static class Operations
{
    private const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
    private static readonly ConcurrentDictionary<(Type, string), Action<Component>?> NoArg = new();
    private static readonly ConcurrentDictionary<(Type, string, Type), Delegate?> OneArg = new();

    /// <summary>An operation without arguments, or null when the type has none of that name.</summary>
    public static Action<Component>? Find(Type type, string name) =>
        NoArg.GetOrAdd((type, name), static key =>
        {
            var method = FindMethod(key.Item1, key.Item2, Type.EmptyTypes);
            if (method is null) return null;
            return (Action<Component>)typeof(Operations).GetMethod(nameof(Wrap), BindingFlags.Static | BindingFlags.NonPublic)!
                .MakeGenericMethod(method.DeclaringType!).Invoke(null, new object[] { method })!;
        });

    /// <summary>An operation taking one argument of type <typeparamref name="T"/>, or null.</summary>
    public static Action<Component, T>? Find<T>(Type type, string name) =>
        (Action<Component, T>?)OneArg.GetOrAdd((type, name, typeof(T)), static key =>
        {
            var method = FindMethod(key.Item1, key.Item2, new[] { key.Item3 });
            if (method is null) return null;
            return (Delegate)typeof(Operations).GetMethod(nameof(Wrap1), BindingFlags.Static | BindingFlags.NonPublic)!
                .MakeGenericMethod(method.DeclaringType!, key.Item3).Invoke(null, new object[] { method })!;
        });

    /// <summary>The parameter type of a one-argument operation (string or int), or null when there is none.</summary>
    public static Type? ArgumentType(Type type, string name)
    {
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
            foreach (var m in t.GetMethods(Flags | BindingFlags.DeclaredOnly))
                if (m.Name == name && m.GetParameters() is { Length: 1 } p) return p[0].ParameterType;
        return null;
    }

    private static Action<Component> Wrap<TOwner>(MethodInfo method) where TOwner : Component
    {
        var typed = method.CreateDelegate<Action<TOwner>>();
        return c => typed((TOwner)c);
    }

    private static Action<Component, TArg> Wrap1<TOwner, TArg>(MethodInfo method) where TOwner : Component
    {
        var typed = method.CreateDelegate<Action<TOwner, TArg>>();
        return (c, a) => typed((TOwner)c, a);
    }

    public static bool Exists(Type type, string name) => FindMethod(type, name, Type.EmptyTypes) is not null;

    private static MethodInfo? FindMethod(Type type, string name, Type[] parameters)
    {
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
        {
            var m = t.GetMethod(name, Flags | BindingFlags.DeclaredOnly, null, parameters, null);
            if (m is not null && m.ReturnType == typeof(void)) return m;
        }
        return null;
    }
}
