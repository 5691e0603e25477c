namespace HaulRoad.Engine.Platform;

/// <summary>
/// A class of the app's native part, known by its full name ("org.example.sdk.Ads"). Its
/// operations are static-style: called by method name with a row of plain arguments (texts,
/// whole numbers, switches), the way a phone's native classes are called from the game.
/// </summary>
public abstract class NativeClass
{
    private static readonly object?[] NoArguments = Array.Empty<object?>();

    protected NativeClass(string className)
    {
        if (string.IsNullOrWhiteSpace(className) || className.Any(char.IsWhiteSpace))
        {
            throw new ArgumentException($"a native class name must be a non-empty name without spaces, got \"{className}\"", nameof(className));
        }

        ClassName = className;
    }

    public string ClassName { get; }

    /// <summary>Runs an operation whose result is not wanted.</summary>
    /// <exception cref="NativeMethodNotFoundException">the class has no such operation</exception>
    public void CallStatic(string method, params object?[]? args) => Invoke(method, args ?? NoArguments);

    /// <summary>Runs an operation and takes its result as <typeparamref name="T"/>.</summary>
    /// <exception cref="NativeCallException">the result is not a <typeparamref name="T"/></exception>
    public T CallStatic<T>(string method, params object?[]? args)
    {
        var result = Invoke(method, args ?? NoArguments);
        if (result is T value)
        {
            return value;
        }

        if (result == null && default(T) == null)
        {
            return default!;
        }

        throw new NativeCallException(
            $"{ClassName}.{method} gave {(result == null ? "nothing" : result.GetType().Name)}, not {typeof(T).Name}");
    }

    /// <summary>The operation itself; unknown names throw <see cref="NativeMethodNotFoundException"/>.</summary>
    protected abstract object? Invoke(string method, object?[] args);

    public override string ToString() => ClassName;
}

/// <summary>No class of that name is registered (on a phone: the native library lacks it).</summary>
public sealed class NativeClassNotFoundException : Exception
{
    public NativeClassNotFoundException(string className)
        : base($"native class \"{className}\" is not available")
    {
        ClassName = className;
    }

    public string ClassName { get; }
}

/// <summary>The class exists but has no operation of that name.</summary>
public sealed class NativeMethodNotFoundException : Exception
{
    public NativeMethodNotFoundException(string className, string method)
        : base($"native class \"{className}\" has no operation \"{method}\"")
    {
        ClassName = className;
        Method = method;
    }

    public string ClassName { get; }

    public string Method { get; }
}

/// <summary>An operation was called with arguments it cannot take, or gave a result of the wrong kind.</summary>
public sealed class NativeCallException : Exception
{
    public NativeCallException(string message)
        : base(message)
    {
    }
}
