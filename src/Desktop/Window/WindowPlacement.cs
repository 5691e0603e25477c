using System.Text.Json;
using System.Text.Json.Serialization;
using HaulRoad.Engine.Platform;

namespace HaulRoad.Desktop.Window;

/// <summary>A monitor's area on the desktop, in screen pixels.</summary>
public readonly record struct MonitorArea(int X, int Y, int Width, int Height);

/// <summary>
/// Where the window was and how large, kept between runs in a small JSON file in the data
/// folder (not in the save record: it belongs to this machine, not to the player's progress).
/// A file that is missing, damaged or out of all reason is ignored and the defaults apply.
/// </summary>
public sealed record WindowPlacement(int X, int Y, int Width, int Height, bool FullScreen = false)
{
    public const string FileName = "window.json";

    public const int MinWidth = 90;
    public const int MinHeight = 160;

    // Larger than any display made; anything beyond is a damaged file, not a window.
    private const int MaxSide = 16384;
    private const int MaxOffset = 65536;

    // Of the window's top, this much must lie on a monitor for it to be reachable by its title bar.
    private const int Grip = 48;

    private static readonly JsonSerializerOptions Json = new() { WriteIndented = true };

    public static string PathIn(string dataDirectory) => Path.Combine(dataDirectory, FileName);

    /// <summary>The remembered placement, or null (logged as a warning when the file was there but unusable).</summary>
    public static WindowPlacement? Load(string path)
    {
        var state = DataFile.TryRead(path, 64 * 1024, out var bytes, out var problem);
        if (state == DataFileState.Missing)
        {
            return null;
        }

        if (state != DataFileState.Read)
        {
            Log.Warning($"window placement in {path} cannot be read ({problem}); using the default size");
            return null;
        }

        try
        {
            var placement = JsonSerializer.Deserialize<WindowPlacement>(bytes);
            if (placement is { } p && p.IsSane)
            {
                return p;
            }

            Log.Warning($"window placement in {path} is out of range; using the default size");
            return null;
        }
        catch (Exception ex) when (ex is JsonException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Log.Warning($"window placement in {path} cannot be read ({ex.Message}); using the default size");
            return null;
        }
    }

    /// <summary>Writes the placement whole or not at all; a failure is logged and forgotten.</summary>
    public void Save(string path)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            var temp = $"{path}.{Guid.NewGuid():N}.tmp";
            File.WriteAllBytes(temp, JsonSerializer.SerializeToUtf8Bytes(this, Json));
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"window placement could not be saved to {path}: {ex.Message}");
        }
    }

    [JsonIgnore]
    public bool IsSane =>
        Width is >= MinWidth and <= MaxSide && Height is >= MinHeight and <= MaxSide
        && Math.Abs(X) <= MaxOffset && Math.Abs(Y) <= MaxOffset;

    /// <summary>
    /// The placement made to fit the monitors there are now: no larger than the monitor it is
    /// on, and moved onto the first monitor when its title bar would lie on none (a monitor
    /// unplugged since).
    /// </summary>
    public WindowPlacement FitTo(IReadOnlyList<MonitorArea> monitors)
    {
        if (monitors.Count == 0)
        {
            return this;
        }

        var home = monitors.FirstOrDefault(m => GripOverlaps(m), monitors[0]);
        int width = Math.Min(Width, Math.Max(MinWidth, home.Width));
        int height = Math.Min(Height, Math.Max(MinHeight, home.Height));
        var fitted = this with { Width = width, Height = height };
        if (!monitors.Any(m => fitted.GripOverlaps(m)))
        {
            fitted = fitted with { X = home.X + ((home.Width - width) / 2), Y = home.Y + ((home.Height - height) / 2) };
        }

        return fitted;
    }

    private bool GripOverlaps(MonitorArea m)
    {
        int left = Math.Max(X, m.X), right = Math.Min(X + Width, m.X + m.Width);
        int top = Math.Max(Y, m.Y), bottom = Math.Min(Y + Grip, m.Y + m.Height);
        return right - left >= Grip && bottom > top;
    }
}
