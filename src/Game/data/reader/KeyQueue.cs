using System.Collections;
using System.Text.Json.Nodes;

namespace HaulRoad.Data.Reader;

/// <summary>The keys of one waiting query, in chain order, and what to do with the node they lead to.</summary>
public sealed class KeyQueue : IEnumerable<object?>
{
    private readonly Queue<Key> _keys = new();
    private CallBack<JsonNode?>? _complete;

    public int Count => _keys.Count;

    public void EnQueue(Key key) => _keys.Enqueue(key);

    public Key? DeQueue() => _keys.Count > 0 ? _keys.Dequeue() : null;

    public void Clear() => _keys.Clear();

    public void OnComplete(CallBack<JsonNode?> complete) => _complete = complete;

    public void Complete(JsonNode? node) => _complete?.Invoke(node);

    /// <summary>The keys' values in chain order.</summary>
    public IEnumerator<object?> GetEnumerator()
    {
        foreach (var key in _keys)
        {
            yield return key.Get();
        }
    }

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
