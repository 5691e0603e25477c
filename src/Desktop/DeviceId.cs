using HaulRoad.Engine.Platform;

namespace HaulRoad.Desktop;

/// <summary>A stable per-installation identifier, kept in the data folder.</summary>
public static class DeviceId
{
    public static string Get(string dataDirectory)
    {
        var path = Path.Combine(dataDirectory, "device-id.txt");
        try
        {
            // Read without trusting what is there: a pipe or a huge file in its place must not hold up the start.
            var text = DataFile.TryReadText(path, 4096)?.Trim();
            if (Guid.TryParse(text, out var id))
            {
                return id.ToString("N");
            }

            if (DataFile.IsNotRegular(path))
            {
                return "-1";
            }

            var fresh = Guid.NewGuid().ToString("N");
            File.WriteAllText(path, fresh);
            return fresh;
        }
        catch (IOException)
        {
            return "-1";
        }
        catch (UnauthorizedAccessException)
        {
            return "-1";
        }
    }
}
