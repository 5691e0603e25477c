using HaulRoad.Engine.Platform;

namespace HaulRoad.Data.Reader;

/// <summary>
/// One reader per configuration file, made and loaded at the first ask. The reader is handed
/// out at once; queries made on it before the file arrives are answered when it does.
/// </summary>
public sealed class ReaderMgr : NormalSingle<ReaderMgr>
{
    private readonly Dictionary<string, IReader> _readerDic = new();

    /// <summary>The reader of the content file at <paramref name="path"/> (with its extension), or null when no reader knows its kind.</summary>
    public IReader? GetReader(string path)
    {
        path ??= "";
        if (_readerDic.TryGetValue(path, out var known))
        {
            return known;
        }

        var reader = ReaderConfig.GetReader(path);
        if (reader == null)
        {
            return null;
        }

        // Stored before loading: a loader that answers at once may run queries that ask again.
        _readerDic[path] = reader;
        LoadMgr.Instance.LoadConfig(path, text =>
        {
            if (text == null)
            {
                Log.Error("配置文件没有读到，它的查询不会得到回答：" + path);
                return;
            }

            reader.SetData(text);
        });
        return reader;
    }
}
