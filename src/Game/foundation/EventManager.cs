using Enums;
using HaulRoad.Engine.Platform;

namespace HaulRoad.Foundation;

/// <summary>
/// The game's event bus: a part announces that something happened without knowing who
/// listens. Listeners run at once, on the caller's thread, in the order they were added.
/// Listeners that return a result go through the <c>...R</c> methods, so that a lambda such
/// as <c>() =&gt; count++</c> never silently lands in the result shape.
/// </summary>
public sealed class EventManager : Singleton<EventManager>
{
    private readonly Dictionary<EventKey, List<Delegate>> _events = new();

    /// <summary>Listeners registered under every key, for checks that none pile up.</summary>
    public int ListenerCount => _events.Values.Sum(list => list.Count);

    public void AddEvent(EventKey key, CallBack callBack) => Add(key, callBack);

    public void AddEvent<T>(EventKey key, CallBack<T> callBack) => Add(key, callBack);

    public void AddEvent<T, U>(EventKey key, CallBack<T, U> callBack) => Add(key, callBack);

    public void AddEvent<T, U, V>(EventKey key, CallBack<T, U, V> callBack) => Add(key, callBack);

    public void AddEventR<R>(EventKey key, CallBackR<R> callBack) => Add(key, callBack);

    public void AddEventR<T, R>(EventKey key, CallBackR<T, R> callBack) => Add(key, callBack);

    public void AddEventR<T, U, R>(EventKey key, CallBackR<T, U, R> callBack) => Add(key, callBack);

    public void AddEventR<T, U, V, R>(EventKey key, CallBackR<T, U, V, R> callBack) => Add(key, callBack);

    public void DelEvent(EventKey key, CallBack callBack) => Del(key, callBack);

    public void DelEvent<T>(EventKey key, CallBack<T> callBack) => Del(key, callBack);

    public void DelEvent<T, U>(EventKey key, CallBack<T, U> callBack) => Del(key, callBack);

    public void DelEvent<T, U, V>(EventKey key, CallBack<T, U, V> callBack) => Del(key, callBack);

    public void DelEventR<R>(EventKey key, CallBackR<R> callBack) => Del(key, callBack);

    public void DelEventR<T, R>(EventKey key, CallBackR<T, R> callBack) => Del(key, callBack);

    public void DelEventR<T, U, R>(EventKey key, CallBackR<T, U, R> callBack) => Del(key, callBack);

    public void DelEventR<T, U, V, R>(EventKey key, CallBackR<T, U, V, R> callBack) => Del(key, callBack);

    public void TriggerEvent(EventKey key)
    {
        foreach (var cb in Listeners<CallBack>(key))
        {
            Run(key, () => cb());
        }
    }

    public void TriggerEvent<T>(EventKey key, T arg1)
    {
        foreach (var cb in Listeners<CallBack<T>>(key))
        {
            Run(key, () => cb(arg1));
        }
    }

    public void TriggerEvent<T, U>(EventKey key, T arg1, U arg2)
    {
        foreach (var cb in Listeners<CallBack<T, U>>(key))
        {
            Run(key, () => cb(arg1, arg2));
        }
    }

    public void TriggerEvent<T, U, V>(EventKey key, T arg1, U arg2, V arg3)
    {
        foreach (var cb in Listeners<CallBack<T, U, V>>(key))
        {
            Run(key, () => cb(arg1, arg2, arg3));
        }
    }

    /// <summary>Runs every listener; the result is the last listener's, or default when none ran.</summary>
    public R? TriggerEventR<R>(EventKey key)
    {
        R? result = default;
        foreach (var cb in Listeners<CallBackR<R>>(key))
        {
            Run(key, () => result = cb());
        }

        return result;
    }

    public R? TriggerEventR<T, R>(EventKey key, T arg1)
    {
        R? result = default;
        foreach (var cb in Listeners<CallBackR<T, R>>(key))
        {
            Run(key, () => result = cb(arg1));
        }

        return result;
    }

    public R? TriggerEventR<T, U, R>(EventKey key, T arg1, U arg2)
    {
        R? result = default;
        foreach (var cb in Listeners<CallBackR<T, U, R>>(key))
        {
            Run(key, () => result = cb(arg1, arg2));
        }

        return result;
    }

    public R? TriggerEventR<T, U, V, R>(EventKey key, T arg1, U arg2, V arg3)
    {
        R? result = default;
        foreach (var cb in Listeners<CallBackR<T, U, V, R>>(key))
        {
            Run(key, () => result = cb(arg1, arg2, arg3));
        }

        return result;
    }

    private void Add(EventKey key, Delegate callBack)
    {
        var list = EntryAccepting(key, callBack);
        list?.Add(callBack);
    }

    private void Del(EventKey key, Delegate callBack)
    {
        var list = EntryAccepting(key, callBack);
        if (list == null)
        {
            return;
        }

        int at = list.LastIndexOf(callBack);
        if (at >= 0)
        {
            list.RemoveAt(at);
        }
    }

    /// <summary>The key's entry (made if missing), or null when it holds listeners of another shape.</summary>
    private List<Delegate>? EntryAccepting(EventKey key, Delegate callBack)
    {
        ArgumentNullException.ThrowIfNull(callBack);
        if (!_events.TryGetValue(key, out var list))
        {
            list = new List<Delegate>();
            _events[key] = list;
        }

        if (list.Count > 0 && list[0].GetType() != callBack.GetType())
        {
            Log.Error("callBack type is error: type must " + ShapeName(list[0].GetType()));
            return null;
        }

        return list;
    }

    /// <summary>
    /// A copy of the key's listeners when they have the trigger's shape, so that a listener
    /// that adds or removes listeners does not disturb this round.
    /// </summary>
    private TShape[] Listeners<TShape>(EventKey key)
        where TShape : Delegate
    {
        if (!_events.TryGetValue(key, out var list))
        {
            return Array.Empty<TShape>();
        }

        if (list.Count == 0 || list[0] is not TShape)
        {
            Log.Error("this event list is null:" + key);
            return Array.Empty<TShape>();
        }

        var copy = new TShape[list.Count];
        for (int i = 0; i < copy.Length; i++)
        {
            copy[i] = (TShape)list[i];
        }

        return copy;
    }

    // One faulty listener must not keep the others, or the announcing code, from going on.
    private static void Run(EventKey key, Action call)
    {
        try
        {
            call();
        }
        catch (Exception ex)
        {
            Log.Exception(ex, "listener of " + key);
        }
    }

    /// <summary>"CallBack&lt;Single, String&gt;" rather than the runtime's "CallBack`2[...]".</summary>
    internal static string ShapeName(Type type)
    {
        if (!type.IsGenericType)
        {
            return type.Name;
        }

        var name = type.Name;
        int tick = name.IndexOf('`');
        if (tick >= 0)
        {
            name = name[..tick];
        }

        return name + "<" + string.Join(", ", type.GetGenericArguments().Select(ShapeName)) + ">";
    }
}
