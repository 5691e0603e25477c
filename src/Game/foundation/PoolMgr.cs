using HaulRoad.Engine.Platform;
using HaulRoad.Engine.Scene;

namespace HaulRoad.Foundation;

/// <summary>Makes a new node for the pool when it has none to hand out.</summary>
public delegate Node? CreatGameObjectHandler();

/// <summary>
/// Keyed pools of scene nodes (coins, ribbons, lights, smoke) that are hidden and reused
/// instead of being made again. The pool never destroys a node.
/// </summary>
public sealed class PoolMgr : NormalSingle<PoolMgr>
{
    private readonly Dictionary<string, List<Node>> _dic = new(StringComparer.Ordinal);

    /// <summary>Idle nodes kept under <paramref name="sign"/>.</summary>
    public int CountOf(string sign) => sign != null && _dic.TryGetValue(sign, out var list) ? list.Count : 0;

    /// <summary>
    /// The oldest idle node of <paramref name="sign"/>, or a new one from <paramref name="handler"/>;
    /// shown either way. Nodes destroyed while idle (their scene went away) are dropped, never handed out.
    /// </summary>
    public Node? GetItem(string sign, CreatGameObjectHandler handler)
    {
        if (sign == null)
        {
            Log.Error("PoolMgr.GetItem: the pool key is null");
            return null;
        }

        if (!_dic.TryGetValue(sign, out var list))
        {
            list = new List<Node>();
            _dic[sign] = list;
        }

        Node? node = null;
        while (list.Count > 0 && node == null)
        {
            var first = list[0];
            list.RemoveAt(0);
            if (!first.IsDestroyed)
            {
                node = first;
            }
        }

        node ??= Create(sign, handler);
        node?.SetActive(true);
        return node;
    }

    /// <summary>Hides <paramref name="go"/> at the scene root and keeps it for <paramref name="sign"/>; null only makes the key known.</summary>
    public void PushItem(string sign, Node? go)
    {
        if (sign == null)
        {
            Log.Error("PoolMgr.PushItem: the pool key is null");
            return;
        }

        if (!_dic.TryGetValue(sign, out var list))
        {
            list = new List<Node>();
            _dic[sign] = list;
        }

        if (go == null || go.IsDestroyed)
        {
            return;
        }

        go.SetParent(null);
        go.SetActive(false);

        // Pushed twice, a node would be handed out to two users at once.
        if (!list.Contains(go))
        {
            list.Add(go);
        }
    }

    private static Node? Create(string sign, CreatGameObjectHandler handler)
    {
        if (handler == null)
        {
            Log.Error($"PoolMgr.GetItem: \"{sign}\" has no idle node and no way to make one");
            return null;
        }

        try
        {
            var made = handler();
            if (made == null || made.IsDestroyed)
            {
                Log.Error($"PoolMgr.GetItem: making a new \"{sign}\" gave no node");
                return null;
            }

            return made;
        }
        catch (Exception ex)
        {
            Log.Exception(ex, $"PoolMgr.GetItem \"{sign}\"");
            return null;
        }
    }
}
