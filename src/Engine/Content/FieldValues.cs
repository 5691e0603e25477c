/*
 * Builds and caches the functions that turn a JsonElement into a boxed field value, and sorts
 * types by how their values may be reused. ReaderFor asks Build, which tries registered parsers,
 * the Plain table, enums and references, then arrays and lists, whose readers wrap their element
 * type's reader. AddParser empties the cache, but a reader handed out earlier keeps its old
 * behaviour, so parsers belong before the first lookup. Bad input comes back as false with an
 * error text. Reference readers need a NodeResolver over a tree that already holds the target.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Numerics;
using System.Text.Json;
using HaulRoad.Engine.Content.Values;
using HaulRoad.Engine.Scene;

namespace HaulRoad.Engine.Content;

/// <summary>Reads an authored JSON value as a <typeparamref name="T"/>; false with a reason when it does not fit.</summary>
public delegate bool ValueParser<T>(JsonElement json, out T value, out string error);

/// <summary>Resolves a node path relative to the template being built ("" is its root).</summary>
internal delegate Node? NodeResolver(string relativePath);

/// <summary>
/// An untyped ValueParser, so readers of different types fit one dictionary. Array and list readers
/// pass nodes down and reference readers call it; with a null resolver, any node path fails as not
/// found.
/// </summary>
internal delegate bool ValueReader(JsonElement json, NodeResolver? nodes, out object? value, out string error);

/// <summary>
/// Turns authored JSON values into field values, one cached reader per target type.
/// Node and component references need the finished tree, so they are read in a second pass.
/// </summary>
internal sealed class FieldValues
{
    /// <summary>
    /// A null entry is cached too and means the type cannot be authored.
    /// </summary>
    private readonly ConcurrentDictionary<Type, ValueReader?> _readers = new();
    private readonly ConcurrentDictionary<Type, ValueReader> _custom = new();

    /// <summary>
    /// Registering a type again replaces its parser. The whole cache goes, not just the entry for
    /// T, because a cached T[] reader holds the old element reader and a null entry may now be
    /// readable.
    /// </summary>
    public void AddParser<T>(ValueParser<T> parser)
    {
        _custom[typeof(T)] = Typed(parser);
        _readers.Clear();
    }

    /// <summary>The reader for <paramref name="type"/>, or null when such a field cannot be authored.</summary>
    public ValueReader? ReaderFor(Type type) => _readers.GetOrAdd(type, Build);

    public static bool IsReference(Type type)
    {
        if (type == typeof(Node) || typeof(Component).IsAssignableFrom(type))
        {
            return true;
        }

        // Looks through nested collections, so an array of Node lists also counts as a reference.
        var element = ElementType(type);
        return element != null && IsReference(element);
    }

    /// <summary>
    /// Values of this type can be read once per template and handed to every instance
    /// (arrays and lists are copied); anything else is read again for each instance.
    /// </summary>
    public static bool IsShareable(Type type)
    {
        if (type.IsValueType || type == typeof(string))
        {
            return true;
        }

        // Only flat collections qualify, since CopyIfMutable copies one level: int[] gives true,
        // but int[][] gives false because its copies would share the inner arrays.
        var element = ElementType(type);
        return element != null && (element.IsValueType || element == typeof(string));
    }

    /// <summary>A copy of an authored array or list, so instances never share one.</summary>
    public static object? CopyIfMutable(object? value) => value switch
    {
        Array array => array.Clone(),
        IList list when value.GetType().IsGenericType => Activator.CreateInstance(value.GetType(), list),
        _ => value,
    };

    /// <summary>
    /// Gives int for int[], int[] for int[][], and null for int[,], for generics other than List
    /// and for classes derived from List.
    /// </summary>
    private static Type? ElementType(Type type)
    {
        if (type.IsArray)
        {
            return type.GetArrayRank() == 1 ? type.GetElementType() : null;
        }

        return type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>) ? type.GetGenericArguments()[0] : null;
    }

    /// <summary>
    /// Quaternions are authored in x, y, z, w order, so no rotation is [0, 0, 0, 1].
    /// </summary>
    private static readonly Dictionary<Type, ValueReader> Plain = new()
    {
        [typeof(bool)] = Typed<bool>(JsonValue.ReadBool),
        [typeof(int)] = Typed<int>(JsonValue.ReadInt),
        [typeof(long)] = Typed<long>(JsonValue.ReadLong),
        [typeof(float)] = Typed<float>(JsonValue.ReadFloat),
        [typeof(double)] = Typed<double>(JsonValue.ReadDouble),
        [typeof(string)] = Typed<string?>(ReadString),
        [typeof(Vector2)] = Vector(2, f => new Vector2(f[0], f[1])),
        [typeof(Vector3)] = Vector(3, f => new Vector3(f[0], f[1], f[2])),
        [typeof(Vector4)] = Vector(4, f => new Vector4(f[0], f[1], f[2], f[3])),
        [typeof(Quaternion)] = Vector(4, f => new Quaternion(f[0], f[1], f[2], f[3])),
    };

    private ValueReader? Build(Type type)
    {
        // Registered parsers come first, so one can replace the reading of a built-in type, an
        // enum or a whole collection.
        if (_custom.TryGetValue(type, out var custom))
        {
            return custom;
        }

        if (Plain.TryGetValue(type, out var plain))
        {
            return plain;
        }

        if (type.IsEnum)
        {
            return (JsonElement json, NodeResolver? _, out object? value, out string error) => JsonValue.TryEnum(type, json, out value, out error);
        }

        if (type == typeof(Node) || typeof(Component).IsAssignableFrom(type))
        {
            return (JsonElement json, NodeResolver? nodes, out object? value, out string error) => ReadReference(type, json, nodes, out value, out error);
        }

        var element = ElementType(type);
        // This nested call caches the element's reader as well. Without a reader for the element,
        // the collection cannot be authored either.
        var elementReader = element == null ? null : ReaderFor(element);
        if (elementReader == null)
        {
            return null;
        }

        return type.IsArray ? ArrayReader(element!, elementReader) : ListReader(type, element!, elementReader);
    }

    /// <summary>
    /// Boxes the parser's result and ignores the resolver. On failure value may still hold a boxed
    /// default, so callers must go by the returned bool.
    /// </summary>
    private static ValueReader Typed<T>(ValueParser<T> parser) =>
        (JsonElement json, NodeResolver? _, out object? value, out string error) =>
        {
            var ok = parser(json, out var typed, out error);
            value = typed;
            return ok;
        };

    /// <summary>A string field may also be authored as null.</summary>
    private static bool ReadString(JsonElement json, out string? value, out string error)
    {
        value = null;
        error = "";
        return json.ValueKind == JsonValueKind.Null || JsonValue.ReadText(json, out value, out error);
    }

    private static ValueReader Vector(int count, Func<float[], object> make) =>
        (JsonElement json, NodeResolver? _, out object? value, out string error) =>
        {
            // make indexes f up to count - 1 without a check, so it runs only after TryNumbers
            // succeeds.
            var ok = JsonValue.TryNumbers(json, count, out var f);
            value = ok ? make(f) : null;
            error = ok ? "" : JsonValue.Expected($"an array of {count} numbers", json);
            return ok;
        };

    private static bool ReadReference(Type type, JsonElement json, NodeResolver? nodes, out object? value, out string error)
    {
        value = null;
        if (json.ValueKind == JsonValueKind.Null)
        {
            error = "";
            return true;
        }

        // The kind is tested first because TryGetProperty throws on anything but an object.
        if (json.ValueKind != JsonValueKind.Object || !json.TryGetProperty("node", out var pathJson) || pathJson.ValueKind != JsonValueKind.String)
        {
            error = JsonValue.Expected("{\"node\": \"relative/path\"}", json);
            return false;
        }

        var path = pathJson.GetString()!;
        var node = nodes?.Invoke(path);
        if (node == null)
        {
            error = $"no node at \"{path}\" in this template";
            return false;
        }

        if (type == typeof(Node))
        {
            value = node;
            error = "";
            return true;
        }

        // The first match in component order wins, and a field typed as a base class accepts a
        // derived component.
        foreach (var component in node.Components)
        {
            if (type.IsInstanceOfType(component) && !component.IsDestroyed)
            {
                value = component;
                error = "";
                return true;
            }
        }

        error = $"node \"{path}\" has no {type.Name}";
        return false;
    }

    /// <summary>
    /// JSON null gives a null array and [] an empty one. The first bad element ends the read and
    /// the partly filled array is dropped.
    /// </summary>
    private static ValueReader ArrayReader(Type element, ValueReader read) =>
        (JsonElement json, NodeResolver? nodes, out object? value, out string error) =>
        {
            value = null;
            if (json.ValueKind == JsonValueKind.Null)
            {
                error = "";
                return true;
            }

            if (json.ValueKind != JsonValueKind.Array)
            {
                error = JsonValue.Expected("an array", json);
                return false;
            }

            var array = Array.CreateInstance(element, json.GetArrayLength());
            var i = 0;
            foreach (var item in json.EnumerateArray())
            {
                if (!read(item, nodes, out var v, out var itemError))
                {
                    // Nested errors stack up: a bad first item in the third row of an int[][]
                    // starts with "[2]: [0]: ".
                    error = $"[{i}]: {itemError}";
                    return false;
                }

                array.SetValue(v, i++);
            }

            value = array;
            error = "";
            return true;
        };

    /// <summary>A list is read as an array of its elements and then wrapped.</summary>
    private static ValueReader ListReader(Type listType, Type element, ValueReader read)
    {
        var array = ArrayReader(element, read);
        return (JsonElement json, NodeResolver? nodes, out object? value, out string error) =>
        {
            var ok = array(json, nodes, out var items, out error);
            // items is typed as object, so even a string[] goes to the list's constructor as one
            // argument instead of being spread into several. A null array stays a null list.
            value = ok && items != null ? Activator.CreateInstance(listType, items) : null;
            return ok;
        };
    }
}
