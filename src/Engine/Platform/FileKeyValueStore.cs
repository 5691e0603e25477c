using System.Text.Encodings.Web;
using System.Text.Json;

namespace HaulRoad.Engine.Platform;

/// <summary>
/// A key-value store kept as one JSON object in a file. A flush writes a temporary file of a
/// fresh name, forces it to disk and renames it over the old one, so a crash at any moment
/// leaves either the old or the new file whole. A file that cannot be used (damaged, not a
/// regular file, far larger than a record) is moved aside under a dated name, never
/// overwritten and never read whole. A folder that refuses writes costs the saves, not the
/// start: the values stay in memory and every flush tries again.
/// </summary>
public sealed class FileKeyValueStore : IKeyValueStore
{
    /// <summary>Largest file read as a store; a save record is a few kilobytes.</summary>
    public const int MaxFileBytes = 1 << 20;

    private const string TempSuffix = ".tmp";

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

    /// <summary>Why the last flush did not reach the disk; null once one did.</summary>
    public string? LastFlushError { get; private set; }

    public string GetString(string key, string defaultValue = "") =>
        _values.TryGetValue(key, out var v) ? v : defaultValue;

    public void SetString(string key, string value)
    {
        _values[key] = value ?? "";
        _dirty = true;
    }

    public bool HasKey(string key) => _values.ContainsKey(key);

    /// <summary>Readies the writer's JSON code (built on its first use) without touching any file, so the first save of a session does not stall a frame.</summary>
    public static void WarmUp() => JsonSerializer.SerializeToUtf8Bytes(new Dictionary<string, string> { ["k"] = "v" }, WriteOptions);

    public void DeleteKey(string key) => _dirty |= _values.Remove(key);

    public void Flush()
    {
        if (!_dirty && File.Exists(FilePath))
        {
            return;
        }

        string? temp = null;
        try
        {
            var dir = Path.GetDirectoryName(FilePath)!;
            Directory.CreateDirectory(dir);
            var bytes = JsonSerializer.SerializeToUtf8Bytes(_values, WriteOptions);

            // A fresh name each time: nothing left at a fixed name (a folder, a pipe) can block the save.
            temp = $"{FilePath}.{Guid.NewGuid():N}{TempSuffix}";
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }

            File.Move(temp, FilePath, overwrite: true);
            temp = null;
            _dirty = false;
            LastFlushError = null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // The old file is still whole; the values stay in memory for the next flush.
            LastFlushError = ex.Message;
            Log.Error($"保存失败 {FilePath}: {ex.Message}");
        }
        finally
        {
            if (temp != null)
            {
                TryDelete(temp);
            }
        }
    }

    /// <summary>Keeps a copy of text that could not be used, beside the store, under a dated name.</summary>
    public string KeepDamagedCopy(string what, string text) =>
        KeepDamagedCopy(what, System.Text.Encoding.UTF8.GetBytes(text));

    public string KeepDamagedCopy(string what, byte[] content)
    {
        var path = DamagedName(what);
        File.WriteAllBytes(path, content);
        return path;
    }

    private string DamagedName(string what)
    {
        var dir = Path.GetDirectoryName(FilePath)!;
        Directory.CreateDirectory(dir);
        var stamp = _clock.Now.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
        var path = Path.Combine(dir, $"{what}.damaged-{stamp}.txt");
        for (int i = 1; File.Exists(path) || Directory.Exists(path); i++)
        {
            path = Path.Combine(dir, $"{what}.damaged-{stamp}-{i}.txt");
        }

        return path;
    }

    private void Load()
    {
        RemoveLeftTemporaries();
        var state = DataFile.TryRead(FilePath, MaxFileBytes, out var bytes, out var problem);
        switch (state)
        {
            case DataFileState.Missing:
                return;
            case DataFileState.Unreadable:
            case DataFileState.NotRegular:
            case DataFileState.TooLarge:
                MoveAside(problem);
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
            MoveAside(ex.Message);
        }
    }

    /// <summary>
    /// Moves the unusable file aside by renaming it: the bytes stay exactly as they were, and a
    /// rename needs no free space. Where even that is refused the file stays in place, and so
    /// does everything else, since a folder that refuses a rename refuses the saves too.
    /// </summary>
    private void MoveAside(string problem)
    {
        _dirty = true;
        try
        {
            var aside = DamagedName(Path.GetFileNameWithoutExtension(FilePath));
            if (Directory.Exists(FilePath))
            {
                Directory.Move(FilePath, aside);
            }
            else
            {
                File.Move(FilePath, aside);
            }

            DamagedCopyPath = aside;
            Log.Error($"存档文件已损坏，已另存为 {aside}: {problem}");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"存档文件已损坏（{problem}），也无法另存：{ex.Message}；改用新存档，原文件未动");
        }
    }

    /// <summary>A temporary file left by a crash mid-save is never the real save.</summary>
    private void RemoveLeftTemporaries()
    {
        var dir = Path.GetDirectoryName(FilePath)!;
        var name = Path.GetFileName(FilePath);
        try
        {
            if (!Directory.Exists(dir))
            {
                return;
            }

            foreach (var file in Directory.EnumerateFiles(dir, name + ".*" + TempSuffix))
            {
                TryDelete(file);
            }

            // The name older versions used.
            TryDelete(FilePath + TempSuffix);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"无法清理临时文件 {dir}: {ex.Message}");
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
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
        }
    }
}
