using System.Reflection;

namespace TreatmentRoom.Engine;

/// <summary>
/// A field or property a scene file may set, with what the binder asks of it read once per run:
/// its type, whether the scene must set it, whether it is run-time state, what a reference must
/// carry. Its value is set by plain reflection: nothing is compiled for it, so a first load pays no
/// code generation and a build that cannot generate code at run time sets values the same way.
/// </summary>
internal sealed class SceneMember
{
    private readonly FieldInfo? _field;
    private readonly PropertyInfo? _property;

    public SceneMember(MemberInfo member)
    {
        Name = member.Name;
        _field = member as FieldInfo;
        _property = member as PropertyInfo;
        Type = _field?.FieldType ?? _property!.PropertyType;
        Required = member.GetCustomAttribute<RequiredAttribute>();
        NotInScene = member.IsDefined(typeof(NotInSceneAttribute));
        var needs = member.GetCustomAttributes<NeedsAttribute>();
        var types = new List<Type>();
        foreach (var n in needs) types.Add(n.Component);
        Needs = types.ToArray();
    }

    public string Name { get; }
    public Type Type { get; }
    public RequiredAttribute? Required { get; }
    public bool NotInScene { get; }

    /// <summary>The components a referenced object must carry beside the field's own type.</summary>
    public Type[] Needs { get; }

    public void Set(object target, object? value)
    {
        if (_field is not null) _field.SetValue(target, value);
        else _property!.SetValue(target, value);
    }

    public object? Get(object target) => _field is not null ? _field.GetValue(target) : _property!.GetValue(target);
}
