using HaulRoad.Engine.Platform;

namespace HaulRoad.Data.Reader;

/// <summary>Which reader reads which kind of file, by the file's ending.</summary>
public static class ReaderConfig
{
    private static readonly List<KeyValuePair<string, Func<string, IReader>>> Readers = new()
    {
        new(".json", path => new JsonReader(path)),
    };

    /// <summary>A new reader for the file at <paramref name="path"/>, or null (logged) when no reader knows its kind.</summary>
    public static IReader? GetReader(string path)
    {
        if (!string.IsNullOrEmpty(path))
        {
            foreach (var (fileType, make) in Readers)
            {
                // By the ending: "a.json.txt" is not a JSON file.
                if (path.EndsWith(fileType, StringComparison.OrdinalIgnoreCase))
                {
                    return make(path);
                }
            }
        }

        Log.Error("没有当前对应文件类型的读取器，文件路径：" + path);
        return null;
    }
}
