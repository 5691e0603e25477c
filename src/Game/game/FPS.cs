using HaulRoad.Engine.Scene;

namespace HaulRoad.Game;

/// <summary>
/// Frame-rate meter: counts frames and, every half second of real time, turns the count
/// into frames per second. The driving controller scales the follower's speed by it.
/// </summary>
public sealed class FPS : Component
{
    public float updateInterval = 0.5f;

    private double _lastInterval;
    private int _frames;

    /// <summary>Frames per second; 0 until the first measurement.</summary>
    public float fps { get; private set; }

    /// <summary>The meter on the user-interface root's child "FPS", made when missing.</summary>
    public static FPS Find()
    {
        var ui = UIManager.Instance.Node;
        var node = ui.FindChild("FPS") ?? ui.AddChild("FPS");
        return node.GetComponent<FPS>() ?? node.AddComponent<FPS>();
    }

    protected override void Start() => _lastInterval = World!.Time.RealTime;

    protected override void Update()
    {
        _frames++;
        double now = World!.Time.RealTime;
        if (now > _lastInterval + updateInterval)
        {
            fps = (float)(_frames / (now - _lastInterval));
            _frames = 0;
            _lastInterval = now;
        }
    }
}
