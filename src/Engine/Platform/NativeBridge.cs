using System.Reflection;
using HaulRoad.Engine.Scene;

namespace HaulRoad.Engine.Platform;

/// <summary>
/// The app's native part as the game reaches it: native classes registered under their full
/// names, resolved by name, and the way back: a text message the native part sends to a public
/// method of a named scene node (one string argument), on the main thread. A phone build
/// registers its platform's classes; the desktop registers its own. Each host has one bridge.
/// </summary>
public sealed class NativeBridge
{
    private static readonly Type[] OneText = { typeof(string) };

    private readonly Dictionary<string, NativeClass> _classes = new(StringComparer.Ordinal);
    private readonly Dictionary<(Type, string), MethodInfo?> _receivers = new();

    public NativeBridge(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        World = world;
    }

    /// <summary>The scene whose nodes receive the native part's messages.</summary>
    public World World { get; }

    public IReadOnlyCollection<string> ClassNames => _classes.Keys;

    /// <summary>The bridge of <paramref name="host"/>, made empty on first use.</summary>
    public static NativeBridge For(GameHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        return host.World.Subsystem(static w => new NativeBridge(w));
    }

    /// <summary>Makes <paramref name="nativeClass"/> reachable under its name, in place of any earlier one.</summary>
    public void Register(NativeClass nativeClass)
    {
        ArgumentNullException.ThrowIfNull(nativeClass);
        if (_classes.ContainsKey(nativeClass.ClassName))
        {
            Log.Warning($"native bridge: \"{nativeClass.ClassName}\" registered again; the newer one answers");
        }

        _classes[nativeClass.ClassName] = nativeClass;
    }

    public bool Unregister(string className) => className != null && _classes.Remove(className);

    public bool IsRegistered(string className) => className != null && _classes.ContainsKey(className);

    /// <summary>The class of that full name.</summary>
    /// <exception cref="NativeClassNotFoundException">none is registered</exception>
    public NativeClass Resolve(string className)
    {
        if (className != null && _classes.TryGetValue(className, out var found))
        {
            return found;
        }

        throw new NativeClassNotFoundException(className ?? "");
    }

    /// <summary>
    /// Delivers <paramref name="message"/> to every live component of the node at
    /// <paramref name="nodePath"/> (a root node's name, or an absolute path) that has a public
    /// method <paramref name="method"/> taking one text. False when there is no such node or
    /// method (logged); a receiver that throws is logged and the others still hear it.
    /// </summary>
    public bool SendMessage(string nodePath, string method, string? message)
    {
        var node = string.IsNullOrEmpty(nodePath) ? null : World.Find(nodePath);
        if (node == null || node.IsDestroyed)
        {
            Log.Error($"native message {method}(\"{message}\"): no node \"{nodePath}\"");
            return false;
        }

        bool delivered = false;
        foreach (var component in node.Components.ToArray())
        {
            if (component.IsDestroyed || Receiver(component.GetType(), method) is not { } receiver)
            {
                continue;
            }

            delivered = true;
            try
            {
                receiver.Invoke(component, new object?[] { message });
            }
            catch (TargetInvocationException ex)
            {
                Log.Exception(ex.InnerException ?? ex, $"native message {nodePath}.{method}");
            }
        }

        if (!delivered)
        {
            Log.Error($"native message: node \"{nodePath}\" has no {method}(string)");
        }

        return delivered;
    }

    private MethodInfo? Receiver(Type type, string method)
    {
        if (string.IsNullOrEmpty(method))
        {
            return null;
        }

        if (!_receivers.TryGetValue((type, method), out var found))
        {
            found = type.GetMethod(method, BindingFlags.Public | BindingFlags.Instance, OneText);
            _receivers[(type, method)] = found;
        }

        return found;
    }
}
