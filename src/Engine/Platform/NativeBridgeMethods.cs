using System.Globalization;

namespace HaulRoad.Engine.Platform;

/// <summary>
/// A native class made of handlers, one per operation name (names are case-sensitive, as on
/// the phone). The desktop's stand-in for the phone's native part is built from these.
/// </summary>
public sealed class NativeMethodTable : NativeClass
{
    private readonly Dictionary<string, Func<NativeArgs, object?>> _methods = new(StringComparer.Ordinal);

    public NativeMethodTable(string className)
        : base(className)
    {
    }

    public IReadOnlyCollection<string> Methods => _methods.Keys;

    /// <summary>Adds (or replaces) an operation without a result.</summary>
    public NativeMethodTable Define(string method, Action<NativeArgs> body)
    {
        ArgumentNullException.ThrowIfNull(body);
        return Define(method, args =>
        {
            body(args);
            return null;
        });
    }

    /// <summary>Adds (or replaces) an operation with a result.</summary>
    public NativeMethodTable Define(string method, Func<NativeArgs, object?> body)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(method);
        ArgumentNullException.ThrowIfNull(body);
        _methods[method] = body;
        return this;
    }

    protected override object? Invoke(string method, object?[] args)
    {
        if (method == null || !_methods.TryGetValue(method, out var body))
        {
            throw new NativeMethodNotFoundException(ClassName, method ?? "");
        }

        return body(new NativeArgs(ClassName, method, args));
    }
}

/// <summary>The arguments of one native call, read by position with a clear error on a mismatch.</summary>
public readonly struct NativeArgs
{
    private readonly object?[] _values;
    private readonly string _where;

    public NativeArgs(string className, string method, object?[] values)
    {
        _values = values ?? Array.Empty<object?>();
        _where = className + "." + method;
    }

    public int Count => _values?.Length ?? 0;

    public object? this[int index] => At(index);

    /// <summary>A text argument; null stays null.</summary>
    public string? Text(int index) => At(index) switch
    {
        null => null,
        string s => s,
        var other => throw Mismatch(index, "a text", other),
    };

    public int Int(int index) => At(index) switch
    {
        int n => n,
        var other => throw Mismatch(index, "a whole number", other),
    };

    public bool Bool(int index) => At(index) switch
    {
        bool b => b,
        var other => throw Mismatch(index, "true or false", other),
    };

    private object? At(int index)
    {
        if (index < 0 || index >= Count)
        {
            throw new NativeCallException($"{_where} takes an argument {index + 1}, but got {Count}");
        }

        return _values[index];
    }

    private NativeCallException Mismatch(int index, string wanted, object? got) =>
        new($"{_where}: argument {(index + 1).ToString(CultureInfo.InvariantCulture)} must be {wanted}, got {(got == null ? "nothing" : got.GetType().Name)}");
}
