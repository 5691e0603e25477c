using Enums;
using HaulRoad.Engine.Platform;

namespace HaulRoad;

/// <summary>
/// The facade to the native part. Until the bridge lands, statistics are logged and kept in
/// memory so that callers can be wired and checked.
/// </summary>
public sealed class SDKControl : MonoSingleton<SDKControl>
{
    private readonly List<string> _sent = new();

    /// <summary>Statistics passed on so far, one line each.</summary>
    public IReadOnlyList<string> Sent => _sent;

    public void DoStatisticsEvent(string id, string name, string value)
    {
        _sent.Add($"event {id} {name} {value}");
        Log.Info($"统计事件 {id} {name} {value}");
    }

    /// <summary>A short vibration pulse.</summary>
    public void DoVibration(int time) => _sent.Add($"vibrate {time}");

    public void DoStatisticsLevel(int level, LevelStatus status, string objs)
    {
        _sent.Add($"level {level} {status} {objs}");
        Log.Info($"关卡统计 {level} {status} {objs}");
    }
}
