using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;

namespace TreatmentRoom.Engine;

/// <summary>
/// The fields and properties a scene file may set on a component class, found once per class, with
/// setters and constructors compiled once per run so that building a scene reflects on nothing.
/// </summary>
internal static class MemberAccess
{
    private static readonly ConcurrentDictionary<Type, MemberInfo[]> MembersOf = new();
    private static readonly ConcurrentDictionary<MemberInfo, Action<object, object?>> Setters = new();
    private static readonly ConcurrentDictionary<Type, Func<Component>> Factories = new();

    /// <summary>Public instance fields and publicly settable properties, fields first.</summary>
    public static MemberInfo[] Members(Type type) => MembersOf.GetOrAdd(type, static t =>
        t.GetFields(BindingFlags.Instance | BindingFlags.Public).Cast<MemberInfo>()
            .Concat(t.GetProperties(BindingFlags.Instance | BindingFlags.Public).Where(p => p.CanWrite && p.SetMethod!.IsPublic))
            .ToArray());

    public static MemberInfo? Find(Type type, string name, bool ignoreCase)
    {
        var cmp = ignoreCase ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal;
        foreach (var m in Members(type))
            if (string.Equals(m.Name, name, cmp) && m.Name != nameof(Component.Owner)) return m;
        return null;
    }

    public static Type TypeOf(MemberInfo m) => m is FieldInfo f ? f.FieldType : ((PropertyInfo)m).PropertyType;

    public static Action<object, object?> Setter(MemberInfo member) => Setters.GetOrAdd(member, static m =>
    {
        if (m is FieldInfo { IsInitOnly: true } readOnly) return readOnly.SetValue;
        var target = Expression.Parameter(typeof(object));
        var value = Expression.Parameter(typeof(object));
        var typed = Expression.Convert(target, m.DeclaringType!);
        var access = m is FieldInfo f ? Expression.Field(typed, f) : Expression.Property(typed, (PropertyInfo)m);
        var assign = Expression.Assign(access, Expression.Convert(value, TypeOf(m)));
        return Expression.Lambda<Action<object, object?>>(assign, target, value).Compile();
    });

    public static Func<Component> Factory(Type type) => Factories.GetOrAdd(type, static t =>
        Expression.Lambda<Func<Component>>(Expression.Convert(Expression.New(t), typeof(Component))).Compile());

    /// <summary>Makes the value of an array or list field from its parts, a fresh container for every build.</summary>
    public static Func<SceneObject[], object?> Container(Type type, Type element, Func<SceneObject[], object?>[] parts)
    {
        var method = typeof(MemberAccess).GetMethod(type.IsArray ? nameof(ArrayOf) : nameof(ListOf), BindingFlags.Static | BindingFlags.NonPublic)!;
        return (Func<SceneObject[], object?>)method.MakeGenericMethod(element).Invoke(null, [parts])!;
    }

    /// <summary>Makes the value of a name-keyed map field, a fresh map for every build.</summary>
    public static Func<SceneObject[], object?> Map(Type element, KeyValuePair<string, object?>[] entries)
    {
        var method = typeof(MemberAccess).GetMethod(nameof(MapOf), BindingFlags.Static | BindingFlags.NonPublic)!;
        return (Func<SceneObject[], object?>)method.MakeGenericMethod(element).Invoke(null, [entries])!;
    }

    private static Func<SceneObject[], object?> ArrayOf<T>(Func<SceneObject[], object?>[] parts) => objects =>
    {
        var array = new T[parts.Length];
        for (int i = 0; i < parts.Length; i++) array[i] = (T)parts[i](objects)!;
        return array;
    };

    private static Func<SceneObject[], object?> ListOf<T>(Func<SceneObject[], object?>[] parts) => objects =>
    {
        var list = new List<T>(parts.Length);
        for (int i = 0; i < parts.Length; i++) list.Add((T)parts[i](objects)!);
        return list;
    };

    private static Func<SceneObject[], object?> MapOf<T>(KeyValuePair<string, object?>[] entries) => _ =>
    {
        var map = new Dictionary<string, T>(entries.Length);
        foreach (var (key, value) in entries) map[key] = (T)value!;
        return map;
    };
}
