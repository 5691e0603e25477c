using System.Reflection;
using HaulRoad.Engine.Scene;

namespace HaulRoad.Engine.Content;

/// <summary>One authorable member of a component type: a public field or a settable public property.</summary>
internal sealed class FieldBinding
{
    private readonly FieldInfo? _field;
    private readonly PropertyInfo? _property;

    public FieldBinding(FieldInfo field)
    {
        _field = field;
        Name = field.Name;
        Type = field.FieldType;
        IsReference = FieldValues.IsReference(Type);
    }

    public FieldBinding(PropertyInfo property)
    {
        _property = property;
        Name = property.Name;
        Type = property.PropertyType;
        IsReference = FieldValues.IsReference(Type);
    }

    public string Name { get; }

    public Type Type { get; }

    /// <summary>Node or component references, read once the whole tree exists.</summary>
    public bool IsReference { get; }

    public void Set(Component target, object? value)
    {
        if (_field != null)
        {
            _field.SetValue(target, value);
        }
        else
        {
            _property!.SetValue(target, value);
        }
    }
}

/// <summary>A registered component type: how to make one and which members an author may set.</summary>
internal sealed class ComponentKind
{
    private readonly Func<Component> _factory;
    private Dictionary<string, FieldBinding>? _fields;

    public ComponentKind(Type type, Func<Component> factory)
    {
        Type = type;
        _factory = factory;
    }

    public Type Type { get; }

    public Component Create() => _factory();

    public FieldBinding? Field(string name)
    {
        _fields ??= Scan();
        return _fields.GetValueOrDefault(name);
    }

    private Dictionary<string, FieldBinding> Scan()
    {
        // Most derived first, so a member hidden with "new" binds to the one the subclass declares.
        var fields = new Dictionary<string, FieldBinding>(StringComparer.Ordinal);
        const BindingFlags flags = BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly;
        for (var t = Type; t != null && t != typeof(object); t = t.BaseType)
        {
            foreach (var f in t.GetFields(flags))
            {
                if (!f.IsInitOnly && !f.IsLiteral && !fields.ContainsKey(f.Name))
                {
                    fields[f.Name] = new FieldBinding(f);
                }
            }

            foreach (var p in t.GetProperties(flags))
            {
                if (p.SetMethod is { IsPublic: true } && p.GetIndexParameters().Length == 0 && !fields.ContainsKey(p.Name))
                {
                    fields[p.Name] = new FieldBinding(p);
                }
            }
        }

        return fields;
    }
}
