using System.Text.Json;
using System.Text.Json.Nodes;
using HaulRoad.Engine.Platform;

namespace HaulRoad.Data.Reader;

/// <summary>
/// The reader of ".json" files. Once the document is there, keys step through it at once and
/// <see cref="Get{T}"/> answers at once; before that, the chained keys are kept as a query
/// and answered when <see cref="SetData"/> brings the text. Every query is answered once.
/// A query whose key the document lacks is logged and answered never.
/// </summary>
public sealed class JsonReader : IReader
{
    // Hand-written files: comments and trailing commas are fine, a repeated member is not
    // (which copy was meant cannot be known).
    private static readonly JsonDocumentOptions Options = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
        AllowDuplicateProperties = false,
    };

    private readonly string _name;
    private readonly Queue<KeyQueue> _keyQueues = new();
    private JsonNode? _data;
    private bool _hasData;
    private JsonNode? _tempData;
    private bool _tempLost;
    private KeyQueue? _keys;

    /// <param name="name">The file, for messages.</param>
    public JsonReader(string name = "JSON") => _name = name;

    /// <summary>The document has arrived.</summary>
    public bool IsLoaded => _hasData;

    public IReader this[string key] => Chain(key);

    public IReader this[int key] => Chain(key);

    public void Get<T>(CallBack<T?> callback)
    {
        if (callback == null)
        {
            Log.Warning("当前回调方法为空");
            _keys = null;
            Reset();
            return;
        }

        // Asking for the whole document before it arrived waits like any other query.
        if (_keys == null && !_hasData)
        {
            _keys = new KeyQueue();
        }

        if (_keys != null)
        {
            var query = _keys;
            query.OnComplete(node => Answer(callback, node));
            _keyQueues.Enqueue(query);
            _keys = null;
            Reset();
            RunDeferred();
            return;
        }

        var reached = _tempData;
        bool lost = _tempLost;

        // Reset first: the callback may start a query of its own.
        Reset();
        if (!lost)
        {
            Answer(callback, reached);
        }
    }

    public void SetData(object? data)
    {
        if (data is not string text)
        {
            Log.Error("data 数据不是string类型，无法转化为json数据");
            return;
        }

        JsonNode? document;
        try
        {
            document = JsonNode.Parse(text.TrimStart('\uFEFF'), nodeOptions: null, documentOptions: Options);
        }
        catch (JsonException ex)
        {
            Log.Error($"{_name} 不是有效的 JSON，没有读取：{ex.Message}");
            return;
        }

        _data = document;
        _hasData = true;
        Reset();
        RunDeferred();
    }

    private JsonReader Chain<TKey>(TKey key)
    {
        if (key == null)
        {
            Log.Error("当前键值类型不正确");
            return this;
        }

        if (_hasData && _keys == null)
        {
            if (!_tempLost && !TryStep(_tempData, key, out _tempData))
            {
                _tempLost = true;
            }
        }
        else
        {
            var step = new Key();
            step.Set(key);
            (_keys ??= new KeyQueue()).EnQueue(step);
        }

        return this;
    }

    private void RunDeferred()
    {
        if (!_hasData)
        {
            return;
        }

        while (_keyQueues.Count > 0)
        {
            var query = _keyQueues.Dequeue();
            if (Walk(query, out var node))
            {
                query.Complete(node);
            }
        }
    }

    private bool Walk(KeyQueue query, out JsonNode? node)
    {
        node = _data;
        foreach (var key in query)
        {
            if (key is not (string or int))
            {
                Log.Error("当前键值类型不正确");
                continue;
            }

            if (!TryStep(node, key, out node))
            {
                return false;
            }
        }

        return true;
    }

    private bool TryStep(JsonNode? node, object key, out JsonNode? next)
    {
        next = null;
        if (key is string member)
        {
            if (node is JsonObject obj && obj.TryGetPropertyValue(member, out next))
            {
                return true;
            }

            Log.Error($"{_name} 读取失败：{Kind(node)}中没有成员 \"{member}\"");
            return false;
        }

        if (key is int index)
        {
            if (node is JsonArray array && index >= 0 && index < array.Count)
            {
                next = array[index];
                return true;
            }

            Log.Error($"{_name} 读取失败：{Kind(node)}中没有下标 {index}");
            return false;
        }

        Log.Error("当前键值类型不正确");
        return false;
    }

    private void Answer<T>(CallBack<T?> callback, JsonNode? node)
    {
        var json = node?.ToJsonString() ?? "null";
        T? value;
        try
        {
            value = JsonSerializer.Deserialize<T>(json);
        }
        catch (Exception ex) when (ex is JsonException or NotSupportedException or InvalidOperationException or ArgumentException)
        {
            var shown = json.Length > 80 ? json[..80] + "…" : json;
            Log.Error($"{_name} 读取失败：{shown} 不能转换为 {typeof(T).Name}：{ex.Message}");
            return;
        }

        try
        {
            callback(value);
        }
        catch (Exception ex)
        {
            // One caller's fault must not stop the other queries being answered.
            Log.Exception(ex, $"{_name} 的查询回调出错");
        }
    }

    private void Reset()
    {
        _tempData = _data;
        _tempLost = false;
    }

    private static string Kind(JsonNode? node) => node switch
    {
        JsonObject => "对象",
        JsonArray => "数组",
        null => "null ",
        _ => "值 " + node.ToJsonString() + " ",
    };
}
