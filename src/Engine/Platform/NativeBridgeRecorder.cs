namespace HaulRoad.Engine.Platform;

/// <summary>One call a <see cref="RecordingNativeClass"/> received.</summary>
public sealed record NativeCall(string Method, IReadOnlyList<object?> Args)
{
    public override string ToString() => Method + "(" + string.Join(", ", Args.Select(a => a?.ToString() ?? "null")) + ")";
}

/// <summary>
/// A native class that takes every operation and remembers it, in order; results come from
/// <see cref="Results"/> (nothing by default). For headless runs and tests of what the game sends.
/// </summary>
public sealed class RecordingNativeClass : NativeClass
{
    private readonly List<NativeCall> _calls = new();

    public RecordingNativeClass(string className)
        : base(className)
    {
    }

    public IReadOnlyList<NativeCall> Calls => _calls;

    /// <summary>Gives the result of a call from its method name and arguments.</summary>
    public Func<string, object?[], object?>? Results { get; set; }

    public void Clear() => _calls.Clear();

    protected override object? Invoke(string method, object?[] args)
    {
        _calls.Add(new NativeCall(method, args.ToArray()));
        return Results?.Invoke(method, args);
    }
}
