using HaulRoad.Engine;
using HaulRoad.Engine.Content;
using HaulRoad.Engine.Platform;

namespace HaulRoad.Foundation;

/// <summary>
/// The one-byte scrambling of bundle files. Its key is build configuration: it lives in the
/// content's settings file ("scrambleKey", 1 to 255), never in the source.
/// </summary>
public static class FileUtility
{
    public const string KeySetting = "scrambleKey";

    /// <summary>
    /// Scrambles or unscrambles <paramref name="bytes"/> in place with the key of the current
    /// host's settings; twice gives the bytes back. Without a usable key the bytes stay as they are (logged).
    /// </summary>
    public static void Encypt(ref byte[] bytes)
    {
        var key = CurrentKey();
        if (key is byte k)
        {
            Encypt(ref bytes, k);
        }
    }

    public static void Encypt(ref byte[] bytes, byte key)
    {
        if (bytes == null)
        {
            return;
        }

        for (int i = 0; i < bytes.Length; i++)
        {
            bytes[i] ^= key;
        }
    }

    /// <summary>The key of the current host's settings file, or null (logged).</summary>
    public static byte? CurrentKey()
    {
        var content = SingletonRegistry.BoundHost?.ContentDirectory;
        if (string.IsNullOrWhiteSpace(content))
        {
            Log.Error("FileUtility: no content folder, so no scramble key");
            return null;
        }

        return ReadKey(SettingsFile.Load(content));
    }

    /// <summary>The scramble key of <paramref name="settings"/>, or null (logged) when it is missing or out of range.</summary>
    public static byte? ReadKey(SettingsFile settings)
    {
        if (!settings.Has(KeySetting))
        {
            Log.Error($"FileUtility: the settings file has no \"{KeySetting}\"");
            return null;
        }

        int key = settings.GetInt(KeySetting, -1);
        if (key is < 1 or > 255)
        {
            Log.Error($"FileUtility: \"{KeySetting}\" must be a whole number from 1 to 255, not \"{settings.Get(KeySetting)}\"");
            return null;
        }

        return (byte)key;
    }
}
