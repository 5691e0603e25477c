namespace HaulRoad.Engine.Platform;

/// <summary>Persistent text values by key. Changes reach the disk only on <see cref="Flush"/>.</summary>
public interface IKeyValueStore
{
    string GetString(string key, string defaultValue = "");

    void SetString(string key, string value);

    bool HasKey(string key);

    void DeleteKey(string key);

    void Flush();

    /// <summary>Why the last flush did not reach the disk; null when it did (or nothing failed yet).</summary>
    string? LastFlushError => null;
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

    /// <summary>While set, every flush fails with this reason and nothing is kept (a disk that refuses writes).</summary>
    public string? FailFlushesWith { get; set; }

    public string? LastFlushError { get; private set; }

    public void Flush()
    {
        FlushCount++;
        LastFlushError = FailFlushesWith;
        if (FailFlushesWith == null)
        {
            Flushed = new Dictionary<string, string>(_values);
        }
    }
}
