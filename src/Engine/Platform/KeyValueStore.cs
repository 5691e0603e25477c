namespace HaulRoad.Engine.Platform;

/// <summary>Persistent text values by key. Changes reach the disk only on <see cref="Flush"/>.</summary>
public interface IKeyValueStore
{
    string GetString(string key, string defaultValue = "");

    void SetString(string key, string value);

    bool HasKey(string key);

    void DeleteKey(string key);

    void Flush();
}

public sealed class MemoryKeyValueStore : IKeyValueStore
{
    private readonly Dictionary<string, string> _values = new();

    public int FlushCount { get; private set; }

    /// <summary>What the last flush wrote: what would survive a crash now.</summary>
    public IReadOnlyDictionary<string, string> Flushed { get; private set; } = new Dictionary<string, string>();

    public string GetString(string key, string defaultValue = "") =>
        _values.TryGetValue(key, out var v) ? v : defaultValue;

    public void SetString(string key, string value) => _values[key] = value ?? "";

    public bool HasKey(string key) => _values.ContainsKey(key);

    public void DeleteKey(string key) => _values.Remove(key);

    public void Flush()
    {
        FlushCount++;
        Flushed = new Dictionary<string, string>(_values);
    }
}
