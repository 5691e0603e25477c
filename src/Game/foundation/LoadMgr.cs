using HaulRoad.Engine.Scene;

namespace HaulRoad;

/// <summary>
/// Makes instances of resource templates by path. Until templates can be read, an instance
/// is an empty node named after the template.
/// </summary>
public sealed class LoadMgr : NormalSingle<LoadMgr>
{
    public Node? LoadPrefab(string path, Node? parent)
    {
        var name = path[(path.LastIndexOf('/') + 1)..] + "(Clone)";
        return SingletonRegistry.CurrentWorld.CreateNode(name, parent);
    }
}
