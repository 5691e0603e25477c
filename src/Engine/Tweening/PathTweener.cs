using System.Numerics;

namespace HaulRoad.Engine.Tweening;

/// <summary>
/// Moves a position along waypoints at an even pace, starting from where the position is when the
/// tween starts. Optionally turns something to look a little further along the path.
/// </summary>
public sealed class PathTweener : Tweener
{
    private readonly Func<Vector3> _getter;
    private readonly Action<Vector3> _setter;
    private readonly Vector3[] _waypoints;
    private readonly PathType _pathType;
    private readonly int _resolution;
    private Action<Quaternion>? _rotationSetter;
    private float _lookAhead;
    private TweenPath? _path;

    internal PathTweener(
        TweenManager manager,
        Func<Vector3> getter,
        Action<Vector3> setter,
        Vector3[] waypoints,
        double duration,
        PathType pathType,
        int resolution)
        : base(manager, duration)
    {
        _getter = getter;
        _setter = setter;
        _waypoints = waypoints;
        _pathType = pathType;
        _resolution = resolution;
    }

    public PathType PathType => _pathType;

    /// <summary>Length of the path; 0 until the tween has started and measured it.</summary>
    public float PathLength => _path?.Length ?? 0f;

    /// <summary>
    /// Each frame, hands <paramref name="rotationSetter"/> the rotation whose +Z faces the point
    /// <paramref name="lookAhead"/> of the path's length further on (+Y up). Near the end it keeps
    /// the direction of the last stretch.
    /// </summary>
    public PathTweener SetLookAhead(Action<Quaternion> rotationSetter, float lookAhead = 0.01f)
    {
        ArgumentNullException.ThrowIfNull(rotationSetter);
        if (!(lookAhead > 0f && lookAhead < 1f))
            throw new ArgumentOutOfRangeException(nameof(lookAhead), lookAhead, "Look-ahead must be a share of the path between 0 and 1.");
        _rotationSetter = rotationSetter;
        _lookAhead = lookAhead;
        return this;
    }

    private protected override void Startup()
    {
        var points = new Vector3[_waypoints.Length + 1];
        points[0] = _getter();
        _waypoints.CopyTo(points, 1);
        _path = new TweenPath(points, _pathType, _resolution);
    }

    private protected override void Render(long previousLoop, double previousTime, long loop, double time) =>
        Apply(Math.Clamp(EasedProgress(loop, time), 0f, 1f));

    private protected override void RenderStart() => Apply(0f);

    private void Apply(float progress)
    {
        var path = _path!;
        var position = path.PointAt(progress);
        _setter(position);
        if (_rotationSetter is null)
            return;

        var ahead = progress + _lookAhead;
        var direction = ahead <= 1f
            ? path.PointAt(ahead) - position
            : path.PointAt(1f) - path.PointAt(1f - _lookAhead);
        if (LookRotation.TryCreate(direction, out var rotation))
            _rotationSetter(rotation);
    }
}
