namespace HaulRoad.Data.Reader;

/// <summary>One step of a query's path: a member name or an index.</summary>
public sealed class Key
{
    private object? _key;

    /// <summary>The type the key was given as.</summary>
    public Type? KeyType { get; private set; }

    public void Set<T>(T key)
    {
        _key = key;
        KeyType = typeof(T);
    }

    public object? Get() => _key;
}
