using HaulRoad.Engine.Platform;
using HaulRoad.Engine.Scene;

namespace HaulRoad.Foundation;

/// <summary>
/// A loader that would read single resources straight out of the bundles. It is not written:
/// every operation says so and gives nothing. The bundles are read by <see cref="ResourceManager"/>.
/// </summary>
public sealed class ABLoader : ILoader
{
    public Node? LoadPrefab(string path, Node? parent)
    {
        NotImplemented(nameof(LoadPrefab), path);
        return null;
    }

    /// <summary>Hands null to <paramref name="complete"/>, like any configuration that cannot be read.</summary>
    public void LoadConfig(string path, CallBack<string?> complete)
    {
        NotImplemented(nameof(LoadConfig), path);
        try
        {
            complete?.Invoke(null);
        }
        catch (Exception ex)
        {
            Log.Exception(ex, $"resources: configuration \"{path}\"");
        }
    }

    public T? Load<T>(string path)
        where T : class
    {
        NotImplemented(nameof(Load), path);
        return null;
    }

    public T[]? LoadAll<T>(string path)
        where T : class
    {
        NotImplemented(nameof(LoadAll), path);
        return null;
    }

    private static void NotImplemented(string operation, string path) =>
        Log.Error($"ABLoader.{operation} is not implemented; \"{path}\" was not loaded");
}
