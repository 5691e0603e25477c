using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using HaulRoad.Engine;
using HaulRoad.Engine.Platform;

namespace HaulRoad.Data;

/// <summary>
/// Reads the record at the first access. Nothing here writes the store: a damaged or
/// mended value stays stored as it was until the game saves, and a copy of it is kept
/// aside first so that nothing the player had is lost.
/// </summary>
internal static class AppDataLoader
{
    // Two values for one key leave no way to tell which one the player had.
    private static readonly JsonDocumentOptions StrictJson = new() { AllowDuplicateProperties = false };

    public static AppData Load(GameHost host)
    {
        var text = host.Store.GetString(AppData.StoreKey, "");
        if (string.IsNullOrEmpty(text))
        {
            return NewRecord(host);
        }

        AppData data;
        var repaired = new List<string>();
        try
        {
            data = Read(text, host, repaired);
        }
        catch (Exception ex)
        {
            // Not a record at all (or a fault of ours while reading one): the player still gets to play.
            if (ex is not JsonException)
            {
                Log.Exception(ex, "读取存档");
            }

            var copy = KeepDamagedCopy(host, text);
            Log.Error(copy != null
                ? $"存档数据已损坏，已另存为 {copy}，改用新存档：{ex.Message}"
                : $"存档数据已损坏，改用新存档：{ex.Message}；原数据：{text}");
            return NewRecord(host);
        }

        if (repaired.Count > 0)
        {
            // A level the game had to mend is not the player starting level 1 over.
            data.KeepProgressOnNextLoad = repaired.Contains(nameof(AppData.level));
            var fields = string.Join(", ", repaired.Distinct());
            var copy = KeepDamagedCopy(host, text);
            Log.Error(copy != null
                ? $"存档字段无效，已改用默认值：{fields}；原数据已另存为 {copy}"
                : $"存档字段无效，已改用默认值：{fields}；原数据：{text}");
        }

        return data;
    }

    public static AppData NewRecord(GameHost host) => new() { id = NewIdentifier(host) };

    /// <summary>The device identifier, or a digest of the clock and a random number where there is none.</summary>
    public static string NewIdentifier(GameHost host)
    {
        var device = host.Device.UniqueIdentifier;

        // An empty identifier would make every such player the same; treat it like "none".
        if (!string.IsNullOrEmpty(device) && device != "-1")
        {
            return device;
        }

        double seed = host.WallClock.Now.Millisecond + host.Random.NextDouble();
        var digest = MD5.HashData(Encoding.UTF8.GetBytes(seed.ToString(CultureInfo.InvariantCulture)));
        return Convert.ToHexString(digest);
    }

    private static AppData Read(string text, GameHost host, List<string> repaired)
    {
        var stored = JsonNode.Parse(text, documentOptions: StrictJson) as JsonObject
            ?? throw new JsonException("不是 JSON 对象");

        // Keys the stored value lacks keep the defaults of a new record, the identifier included.
        var data = new AppData();
        AppDataJson.Fill(data, stored, repaired);
        if (!stored.TryGetPropertyValue(nameof(AppData.id), out var id) || id?.GetValueKind() != JsonValueKind.String)
        {
            data.id = NewIdentifier(host);
        }

        AppDataShape.Repair(data, repaired);
        return data;
    }

    /// <returns>Where the copy went, or null when there is nowhere to keep it.</returns>
    private static string? KeepDamagedCopy(GameHost host, string text)
    {
        try
        {
            if (host.Store is FileKeyValueStore fileStore)
            {
                return fileStore.KeepDamagedCopy(AppData.StoreKey, text);
            }

            if (string.IsNullOrEmpty(host.DataDirectory))
            {
                return null;
            }

            Directory.CreateDirectory(host.DataDirectory);
            var stamp = host.WallClock.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
            var path = Path.Combine(host.DataDirectory, $"{AppData.StoreKey}.damaged-{stamp}.txt");
            for (int i = 1; File.Exists(path); i++)
            {
                path = Path.Combine(host.DataDirectory, $"{AppData.StoreKey}.damaged-{stamp}-{i}.txt");
            }

            File.WriteAllText(path, text, new UTF8Encoding(false));
            return Path.GetFullPath(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"无法另存损坏的存档：{ex.Message}");
            return null;
        }
    }
}
