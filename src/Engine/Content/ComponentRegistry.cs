using System.Reflection;
using HaulRoad.Engine.Platform;
using HaulRoad.Engine.Scene;

namespace HaulRoad.Engine.Content;

/// <summary>
/// Maps the component type names written in templates to component classes. A class is
/// known by the name it was registered under and always by its full name, so two classes
/// with the same short name in different namespaces can still both be authored.
/// </summary>
public sealed class ComponentRegistry
{
    private readonly Dictionary<string, ComponentKind> _byName = new(StringComparer.Ordinal);
    private readonly Dictionary<Type, ComponentKind> _byType = new();
    private readonly FieldValues _values = new();

    /// <summary>Grows with every registration, so templates compiled against an older set are redone.</summary>
    public int Version { get; private set; }

    public IReadOnlyCollection<string> Names => _byName.Keys;

    internal FieldValues Values => _values;

    public void Register<T>(string? name = null)
        where T : Component, new() => Add(typeof(T), static () => new T(), name ?? typeof(T).Name);

    /// <summary>Registers a component class with a public parameterless constructor; false (logged) otherwise.</summary>
    public bool Register(Type type, string? name = null)
    {
        if (!IsAuthorable(type))
        {
            Log.Error($"content: {type.FullName} cannot be registered: it must be a non-abstract Component with a public parameterless constructor");
            return false;
        }

        Add(type, () => (Component)Activator.CreateInstance(type)!, name ?? type.Name);
        return true;
    }

    /// <summary>Registers every authorable component class of <paramref name="assembly"/>; returns how many.</summary>
    public int RegisterAssembly(Assembly assembly)
    {
        Type?[] types;
        try
        {
            types = assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException ex)
        {
            types = ex.Types;
        }

        var count = 0;
        foreach (var type in types)
        {
            if (type != null && IsAuthorable(type) && !type.Name.Contains('<'))
            {
                Register(type);
                count++;
            }
        }

        return count;
    }

    public bool IsRegistered(string name) => _byName.ContainsKey(name);

    /// <summary>The class registered under <paramref name="name"/>, or null.</summary>
    public Type? Find(string name) => _byName.GetValueOrDefault(name)?.Type;

    /// <summary>Lets templates author fields of a type the engine does not read by itself (a colour, say).</summary>
    public void AddValueParser<T>(ValueParser<T> parser)
    {
        _values.AddParser(parser);
        Version++;
    }

    internal ComponentKind? Lookup(string name) => _byName.GetValueOrDefault(name);

    private static bool IsAuthorable(Type type) =>
        typeof(Component).IsAssignableFrom(type) && !type.IsAbstract && !type.ContainsGenericParameters
        && type.GetConstructor(Type.EmptyTypes) != null;

    private void Add(Type type, Func<Component> factory, string name)
    {
        var kind = _byType.TryGetValue(type, out var existing) ? existing : new ComponentKind(type, factory);
        _byType[type] = kind;
        Bind(name, kind);
        if (type.FullName != null && type.FullName != name)
        {
            Bind(type.FullName, kind);
        }

        Version++;
    }

    private void Bind(string name, ComponentKind kind)
    {
        if (_byName.TryGetValue(name, out var old) && old.Type != kind.Type)
        {
            Log.Warning($"content: component name \"{name}\" now means {kind.Type.FullName} instead of {old.Type.FullName}");
        }

        _byName[name] = kind;
    }
}
