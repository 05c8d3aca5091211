using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace TreatmentRoom.Engine;

/// <summary>
/// Finds a component's operations by name (delayed calls, button wiring, animation events) and
/// keeps them as cached open delegates, so calling one allocates nothing (but for one-argument
/// calls in a natively compiled build, see Invoke1).
/// </summary>
public static class Operations
{
    private const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    // Keyed by type, then name (and per argument type, its own table): a tuple key would be generic code over a
    // value type, which the ahead-of-time compiled libraries do not hold and a first scene load would wait to JIT.
    private static readonly ConcurrentDictionary<Type, ConcurrentDictionary<string, Action<Component>?>> NoArg = new();

    private static class OneArg<T>
    {
        public static readonly ConcurrentDictionary<Type, ConcurrentDictionary<string, Action<Component, T>?>> Cache = new();
    }

    /// <summary>An operation without arguments, or null when the type has none of that name.</summary>
    [UnconditionalSuppressMessage("AOT", "IL3050", Justification = "Wrap's one type argument is a component class: natively compiled code over classes is shared by all of them, so no instantiation is missing.")]
    public static Action<Component>? Find(Type type, string name) =>
        NoArg.GetOrAdd(type, static _ => new()).GetOrAdd(name, static (name, type) =>
        {
            var method = FindMethod(type, name, Type.EmptyTypes);
            if (method is null) return null;
            return (Action<Component>)typeof(Operations).GetMethod(nameof(Wrap), BindingFlags.Static | BindingFlags.NonPublic)!
                .MakeGenericMethod(method.DeclaringType!).Invoke(null, new object[] { method })!;
        }, type);

    /// <summary>An operation taking one argument of type <typeparamref name="T"/>, or null.</summary>
    public static Action<Component, T>? Find<T>(Type type, string name) =>
        OneArg<T>.Cache.GetOrAdd(type, static _ => new()).GetOrAdd(name, static (name, type) =>
        {
            var method = FindMethod(type, name, new[] { typeof(T) });
            if (method is null) return null;
            if (!RuntimeFeature.IsDynamicCodeSupported) return Invoke1<T>(method);
            return (Action<Component, T>)typeof(Operations).GetMethod(nameof(Wrap1), BindingFlags.Static | BindingFlags.NonPublic)!
                .MakeGenericMethod(method.DeclaringType!, typeof(T)).Invoke(null, new object[] { method })!;
        }, type);

    /// <summary>The parameter type of a one-argument operation (string or int), or null when there is none.</summary>
    [UnconditionalSuppressMessage("Trimming", "IL2070", Justification = Component.ReflectedOnEveryClass)]
    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = Component.ReflectedOnEveryClass)]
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

    // Natively compiled code holds no instantiation of Wrap1 over a component class and a value-type argument, so
    // there the call goes through reflection: an operation runs on a press or an event, never every frame.
    private static Action<Component, TArg> Invoke1<TArg>(MethodInfo method) =>
        (c, a) => method.Invoke(c, BindingFlags.DoNotWrapExceptions, null, [a], null);

    public static bool Exists(Type type, string name) => FindMethod(type, name, Type.EmptyTypes) is not null;

    [UnconditionalSuppressMessage("Trimming", "IL2070", Justification = Component.ReflectedOnEveryClass)]
    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = Component.ReflectedOnEveryClass)]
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
