/*
 * Reads a GUID from a text file in the data folder, or writes a fresh one when the file is missing
 * or doesn't parse, so later calls return the same id.
 */
namespace HaulRoad.Desktop;

/// <summary>A stable per-installation identifier, kept in the data folder.</summary>
public static class DeviceId
{
    public static string Get(string dataDirectory)
    {
        var path = Path.Combine(dataDirectory, "device-id.txt");
        try
        {
            if (File.Exists(path))
            {
                var text = File.ReadAllText(path).Trim();
                if (Guid.TryParse(text, out var id))
                {
                    return id.ToString("N");
                }
            }

            var fresh = Guid.NewGuid().ToString("N");
            File.WriteAllText(path, fresh);
            return fresh;
        }
        catch (IOException)
        {
            // A missing folder also lands here, and nothing is remembered, so the next call tries
            // again.
            return "-1";
        }
        catch (UnauthorizedAccessException)
        {
            return "-1";
        }
    }
}
