using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using HaulRoad.Engine.Platform;

namespace SDKs.StandIns;

/// <summary>
/// The desktop's analytics service: every statistics event and level statistic becomes one
/// JSON line in "analytics.jsonl" in the player's data folder. A failing disk is logged and
/// the game goes on.
/// </summary>
public sealed class StandInAnalytics
{
    public const string FileName = "analytics.jsonl";

    private static readonly JsonWriterOptions Options = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };
    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false);

    private readonly IWallClock _clock;
    private bool _warnedNoFolder;
    private bool? _notRegular;

    public StandInAnalytics(string dataDirectory, IWallClock clock)
    {
        ArgumentNullException.ThrowIfNull(clock);
        _clock = clock;
        FilePath = string.IsNullOrWhiteSpace(dataDirectory) ? null : Path.Combine(dataDirectory, FileName);
    }

    /// <summary>Where the lines go; null without a data folder.</summary>
    public string? FilePath { get; }

    public void Event(string? id, string? name, string? value) =>
        Append("event", ("id", id), ("name", name), ("value", value));

    public void Level(string? level, string? status, string? objs) =>
        Append("level", ("level", level), ("status", status), ("objs", objs));

    private void Append(string kind, params (string Key, string? Value)[] args)
    {
        if (FilePath == null)
        {
            if (!_warnedNoFolder)
            {
                _warnedNoFolder = true;
                Log.Warning("analytics: no data folder; statistics are not written");
            }

            return;
        }

        // Opening a pipe to append waits for a reader: a file that is not a regular one is left alone.
        if (_notRegular == null)
        {
            _notRegular = DataFile.IsNotRegular(FilePath);
            if (_notRegular == true)
            {
                Log.Error($"analytics: {FilePath} is not a regular file; statistics are not written");
            }
        }

        if (_notRegular == true)
        {
            return;
        }

        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
            File.AppendAllText(FilePath, Line(kind, args) + "\n", Utf8);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            Log.Error($"analytics: could not write {FilePath}: {ex.Message}");
        }
    }

    private string Line(string kind, (string Key, string? Value)[] args)
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer, Options))
        {
            json.WriteStartObject();
            json.WriteString("time", _clock.Now.ToString("yyyy-MM-dd'T'HH:mm:ss.fff", CultureInfo.InvariantCulture));
            json.WriteString("kind", kind);
            foreach (var (key, value) in args)
            {
                json.WriteString(key, value);
            }

            json.WriteEndObject();
        }

        return Encoding.UTF8.GetString(buffer.ToArray());
    }
}
