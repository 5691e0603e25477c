using HaulRoad.Engine.Scene;

namespace HaulRoad.Foundation;

/// <summary>Where the game's packaged resources come from. No operation throws into game code.</summary>
public interface ILoader
{
    /// <summary>An instance of the template at <paramref name="path"/> under <paramref name="parent"/> (null: the scene root); null when it cannot be made.</summary>
    Node? LoadPrefab(string path, Node? parent);

    /// <summary>
    /// Reads the content file at <paramref name="path"/> (with its extension) and hands its text to
    /// <paramref name="complete"/>; a file that cannot be read hands over null, so a caller never waits forever.
    /// </summary>
    void LoadConfig(string path, CallBack<string?> complete);

    T? Load<T>(string path)
        where T : class;

    T[]? LoadAll<T>(string path)
        where T : class;
}
