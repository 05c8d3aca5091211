using System.Reflection;

namespace TreatmentRoom.Engine;

/// <summary>
/// A field or property a scene file may set, with what the scene compiler asks of it, each read once per run:
/// its type, whether the scene must set it, whether it is run-time state, what a reference must
/// carry. Its value is set by plain reflection: nothing is compiled for it, so a first load pays no
/// code generation and a build that cannot generate code at run time sets values the same way.
/// </summary>
internal sealed class SceneMember
{
    private readonly MemberInfo _member;
    private readonly FieldInfo? _field;
    private readonly PropertyInfo? _property;
    private object[]? _attributes;

    public SceneMember(MemberInfo member)
    {
        _member = member;
        _field = member as FieldInfo;
        _property = member as PropertyInfo;
        Type = _field?.FieldType ?? _property!.PropertyType;
    }

    public string Name => _member.Name;
    public Type Type { get; }

    public RequiredAttribute? Required
    {
        get
        {
            foreach (var a in Attributes)
                if (a is RequiredAttribute required) return required;
            return null;
        }
    }

    public bool NotInScene => Array.Exists(Attributes, static a => a is NotInSceneAttribute);

    /// <summary>The components a referenced object must carry beside the field's own type.</summary>
    public IEnumerable<Type> Needs
    {
        get
        {
            foreach (var a in Attributes)
                if (a is NeedsAttribute needs) yield return needs.Component;
        }
    }

    // Read when first asked, in one call: reading attributes is slow the first time, and most members
    // (all of the engine's own components) are never asked.
    private object[] Attributes => _attributes ??= _member.GetCustomAttributes(inherit: false);

    public void Set(object target, object? value)
    {
        if (_field is not null) _field.SetValue(target, value);
        else _property!.SetValue(target, value);
    }

    public object? Get(object target) => _field is not null ? _field.GetValue(target) : _property!.GetValue(target);
}
