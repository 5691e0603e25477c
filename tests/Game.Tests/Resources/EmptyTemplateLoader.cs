using HaulRoad.Engine.Scene;

namespace HaulRoad.Game.Tests.Resources;

/// <summary>
/// For game-flow tests that run without a content folder: every template is an empty node
/// named as a real instance would be. Everything else is a miss.
/// </summary>
internal sealed class EmptyTemplateLoader : ILoader
{
    public List<string> Made { get; } = new();

    public Node? LoadPrefab(string path, Node? parent)
    {
        Made.Add(path);
        return SingletonRegistry.CurrentWorld.CreateNode(path[(path.LastIndexOf('/') + 1)..] + "(Clone)", parent);
    }

    public void LoadConfig(string path, CallBack<string?> complete) => complete(null);

    public T? Load<T>(string path)
        where T : class => null;

    public T[]? LoadAll<T>(string path)
        where T : class => null;
}
