using System.Numerics;

namespace HaulRoad.Engine.Tweening;

public sealed partial class TweenManager
{
    public Tweener<float> To(Func<float> getter, Action<float> setter, float endValue, float duration) =>
        To(getter, setter, endValue, duration, ValueLerp.Float);

    public Tweener<double> To(Func<double> getter, Action<double> setter, double endValue, float duration) =>
        To(getter, setter, endValue, duration, ValueLerp.Double);

    /// <summary>Tweens an integer; in-between values are rounded to the nearest whole number.</summary>
    public Tweener<int> To(Func<int> getter, Action<int> setter, int endValue, float duration) =>
        To(getter, setter, endValue, duration, ValueLerp.Int);

    public Tweener<Vector2> To(Func<Vector2> getter, Action<Vector2> setter, Vector2 endValue, float duration) =>
        To(getter, setter, endValue, duration, ValueLerp.Vec2);

    public Tweener<Vector3> To(Func<Vector3> getter, Action<Vector3> setter, Vector3 endValue, float duration) =>
        To(getter, setter, endValue, duration, ValueLerp.Vec3);

    public Tweener<Vector4> To(Func<Vector4> getter, Action<Vector4> setter, Vector4 endValue, float duration) =>
        To(getter, setter, endValue, duration, ValueLerp.Vec4);

    /// <summary>Tweens a rotation by spherical interpolation, the shorter way round.</summary>
    public Tweener<Quaternion> To(Func<Quaternion> getter, Action<Quaternion> setter, Quaternion endValue, float duration) =>
        To(getter, setter, endValue, duration, ValueLerp.Rotation);

    /// <summary>
    /// Tweens any value from what <paramref name="getter"/> returns when the tween starts (after its
    /// delay) to <paramref name="endValue"/>, mixing the two with <paramref name="lerp"/>(start, end, eased).
    /// </summary>
    public Tweener<T> To<T>(Func<T> getter, Action<T> setter, T endValue, float duration, Func<T, T, float, T> lerp)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        ArgumentNullException.ThrowIfNull(lerp);
        TweenGuard.NonNegative(duration, nameof(duration));
        return new Tweener<T>(this, getter, setter, endValue, duration, lerp);
    }

    /// <summary>
    /// Moves a position from where it is when the tween starts through <paramref name="waypoints"/>.
    /// <paramref name="resolution"/> is the number of samples per segment used to measure curves.
    /// </summary>
    public PathTweener Path(
        Func<Vector3> getter,
        Action<Vector3> setter,
        IEnumerable<Vector3> waypoints,
        float duration,
        PathType pathType = PathType.Linear,
        int resolution = 10)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        ArgumentNullException.ThrowIfNull(waypoints);
        TweenGuard.NonNegative(duration, nameof(duration));
        if (resolution < 1)
            throw new ArgumentOutOfRangeException(nameof(resolution), resolution, "Resolution must be at least 1.");
        var points = waypoints.ToArray();
        if (points.Length == 0)
            throw new ArgumentException("A path needs at least one waypoint.", nameof(waypoints));
        foreach (var point in points)
        {
            if (!float.IsFinite(point.X) || !float.IsFinite(point.Y) || !float.IsFinite(point.Z))
                throw new ArgumentException($"Waypoint {point} is not a finite point.", nameof(waypoints));
        }
        return new PathTweener(this, getter, setter, points, duration, pathType, resolution);
    }

    /// <summary>An empty sequence, playing from the next update; fill it before then.</summary>
    public Sequence Sequence() => new(this);
}
