using System.Text.Encodings.Web;
using System.Text.Json;

namespace HaulRoad.Engine.Platform;

/// <summary>
/// A key-value store kept as one JSON object in a file. A flush writes a temporary file,
/// forces it to disk and renames it over the old one, so a crash at any moment leaves
/// either the old or the new file whole. A file that cannot be read is kept aside under
/// a dated name, never overwritten.
/// </summary>
public sealed class FileKeyValueStore : IKeyValueStore
{
    private static readonly JsonSerializerOptions WriteOptions = new()
    {
        WriteIndented = true,
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    private readonly Dictionary<string, string> _values = new();
    private readonly IWallClock _clock;
    private bool _dirty;

    public FileKeyValueStore(string path, IWallClock? clock = null)
    {
        FilePath = Path.GetFullPath(path);
        _clock = clock ?? new SystemWallClock();
        Load();
    }

    public string FilePath { get; }

    /// <summary>Where a damaged file was kept on load, if one was.</summary>
    public string? DamagedCopyPath { get; private set; }

    public string GetString(string key, string defaultValue = "") =>
        _values.TryGetValue(key, out var v) ? v : defaultValue;

    public void SetString(string key, string value)
    {
        _values[key] = value ?? "";
        _dirty = true;
    }

    public bool HasKey(string key) => _values.ContainsKey(key);

    public void DeleteKey(string key) => _dirty |= _values.Remove(key);

    public void Flush()
    {
        if (!_dirty && File.Exists(FilePath))
        {
            return;
        }

        try
        {
            var dir = Path.GetDirectoryName(FilePath)!;
            Directory.CreateDirectory(dir);
            var temp = FilePath + ".tmp";
            var bytes = JsonSerializer.SerializeToUtf8Bytes(_values, WriteOptions);
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }

            File.Move(temp, FilePath, overwrite: true);
            _dirty = false;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // The old file is still whole; the values stay in memory for the next flush.
            Log.Error($"保存失败 {FilePath}: {ex.Message}");
        }
    }

    /// <summary>Keeps a copy of text that could not be used, beside the store, under a dated name.</summary>
    public string KeepDamagedCopy(string what, string text) =>
        KeepDamagedCopy(what, System.Text.Encoding.UTF8.GetBytes(text));

    public string KeepDamagedCopy(string what, byte[] content)
    {
        var dir = Path.GetDirectoryName(FilePath)!;
        Directory.CreateDirectory(dir);
        var stamp = _clock.Now.ToString("yyyyMMdd-HHmmss");
        var path = Path.Combine(dir, $"{what}.damaged-{stamp}.txt");
        for (int i = 1; File.Exists(path); i++)
        {
            path = Path.Combine(dir, $"{what}.damaged-{stamp}-{i}.txt");
        }

        File.WriteAllBytes(path, content);
        return path;
    }

    private void Load()
    {
        // A temporary file left by a crash mid-save is never the real save.
        TryDelete(FilePath + ".tmp");
        if (!File.Exists(FilePath))
        {
            return;
        }

        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(FilePath);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"无法读取存档 {FilePath}: {ex.Message}");
            return;
        }

        try
        {
            var map = JsonSerializer.Deserialize<Dictionary<string, string>>(bytes);
            if (map == null)
            {
                throw new JsonException("not an object");
            }

            foreach (var (k, v) in map)
            {
                _values[k] = v ?? "";
            }
        }
        catch (JsonException ex)
        {
            DamagedCopyPath = KeepDamagedCopy(Path.GetFileNameWithoutExtension(FilePath), bytes);
            Log.Error($"存档文件已损坏，已另存为 {DamagedCopyPath}: {ex.Message}");
            _dirty = true;
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            if (File.Exists(path))
            {
                File.Delete(path);
            }
        }
        catch (IOException)
        {
        }
    }
}
