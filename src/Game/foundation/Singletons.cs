using HaulRoad.Engine;
using HaulRoad.Engine.Platform;
using HaulRoad.Engine.Scene;

namespace HaulRoad.Foundation;

/// <summary>
/// Every single instance registers how to forget itself here, so that a test or a tool
/// can start from a fresh game with one call.
/// </summary>
public static class SingletonRegistry
{
    private static readonly List<Action> Resets = new();

    internal static void Register(Action reset)
    {
        lock (Resets)
        {
            Resets.Add(reset);
        }
    }

    /// <summary>Forgets every single instance, plain and scene-bound.</summary>
    public static void ResetAll()
    {
        Action[] resets;
        lock (Resets)
        {
            resets = Resets.ToArray();
            Resets.Clear();
        }

        foreach (var reset in resets)
        {
            reset();
        }
    }

    /// <summary>The host the game's single instances belong to, or null before <see cref="Bind"/>.</summary>
    public static GameHost? BoundHost { get; private set; }

    /// <summary>The host the game's single instances belong to; throws before <see cref="Bind"/>.</summary>
    public static GameHost Host =>
        BoundHost ?? throw new InvalidOperationException("no game host is bound (GameBoot.Attach gives the game its host)");

    /// <summary>Gives the single instances their host: from here on they read its world, store, clocks and randomness.</summary>
    internal static void Bind(GameHost? host) => BoundHost = host;

    /// <summary>The world scene-bound single instances live in.</summary>
    internal static World CurrentWorld => Host.World;
}

/// <summary>A plain object made by its default constructor at the first access.</summary>
public abstract class Singleton<T>
    where T : class, new()
{
    private static T? _instance;

    public static T Instance
    {
        get
        {
            if (_instance == null)
            {
                _instance = new T();
                SingletonRegistry.Register(() => _instance = null);
            }

            return _instance;
        }
    }
}

/// <summary>A plain manager made at the first access; refuses scene components.</summary>
public abstract class NormalSingle<T>
    where T : class, new()
{
    private static T? _instance;

    public static T Instance
    {
        get
        {
            if (_instance == null)
            {
                if (typeof(Component).IsAssignableFrom(typeof(T)))
                {
                    Log.Error("Mono类请使用MonoSingleton");
                    return null!;
                }

                _instance = new T();
                SingletonRegistry.Register(() => _instance = null);
            }

            return _instance;
        }
    }
}

/// <summary>
/// A scene component that is normally placed in the scene content and becomes the instance
/// when it wakes; if none exists at the first access, a root node named after the full type
/// name is made for it. Kept across scene changes.
/// </summary>
public abstract class MonoSingleton<T> : Component
    where T : MonoSingleton<T>, new()
{
    private static T? _instance;

    /// <summary>Set by scene content for an instance that must not move to the root or persist.</summary>
    public bool _isDestory;

    public static T Instance
    {
        get
        {
            if (_instance == null || _instance.IsDestroyed)
            {
                var node = SingletonRegistry.CurrentWorld.CreateNode(typeof(T).FullName ?? typeof(T).Name);
                var made = node.AddComponent<T>();

                // Awake registers it; a node made while asleep still needs to count.
                _instance ??= made;
            }

            return _instance;
        }
    }

    /// <summary>True when an instance exists, without making one.</summary>
    public static bool HasInstance => _instance != null && !_instance.IsDestroyed;

    protected override void Awake()
    {
        if (_instance == null)
        {
            SingletonRegistry.Register(() => _instance = null);
        }

        _instance = (T)this;
        if (!_isDestory)
        {
            var parent = Node.Parent;
            if (parent != null && parent != World?.Root)
            {
                Log.Error((typeof(T).FullName ?? typeof(T).Name) + " 必须运行在根节点上");
                Node.SetParent(null);
            }

            Node.IsPersistent = true;
        }
    }
}

/// <summary>A scene component made on demand on its own persistent node, named after its short type name.</summary>
public abstract class MonoSingle<T> : Component
    where T : MonoSingle<T>, new()
{
    private static T? _instance;

    public static T Instance
    {
        get
        {
            if (_instance == null || _instance.IsDestroyed)
            {
                var node = SingletonRegistry.CurrentWorld.CreateNode(typeof(T).Name);
                node.IsPersistent = true;
                _instance = node.AddComponent<T>();
                SingletonRegistry.Register(() => _instance = null);
            }

            return _instance;
        }
    }
}
