using System.Numerics;
using HaulRoad.Engine.Scene;

namespace HaulRoad.Engine.Tweening;

/// <summary>
/// Tween shortcuts for scene nodes. Each tween has its node as target, so
/// <see cref="TweenManager.Kill"/> with the node stops them, and each one kills itself when it
/// finds its node destroyed instead of animating a node that has left the scene.
/// </summary>
public static class NodeTweenExtensions
{
    /// <summary>Moves the world position.</summary>
    public static Tweener<Vector3> TweenMove(this Node node, TweenManager tweens, Vector3 endValue, float duration) =>
        Bind(node, tweens, () => node.Position, v => node.Position = v, endValue, duration, Create);

    public static Tweener<Vector3> TweenLocalMove(this Node node, TweenManager tweens, Vector3 endValue, float duration) =>
        Bind(node, tweens, () => node.LocalPosition, v => node.LocalPosition = v, endValue, duration, Create);

    /// <summary>Moves only the local y, leaving x and z to whatever else moves them.</summary>
    public static Tweener<float> TweenLocalMoveY(this Node node, TweenManager tweens, float endValue, float duration) =>
        Bind(node, tweens, () => node.LocalPosition.Y, y => node.LocalPosition = node.LocalPosition with { Y = y }, endValue, duration, Create);

    /// <summary>Turns the world rotation the shorter way round.</summary>
    public static Tweener<Quaternion> TweenRotate(this Node node, TweenManager tweens, Quaternion endValue, float duration) =>
        Bind(node, tweens, () => node.Rotation, v => node.Rotation = v, endValue, duration, Create);

    public static Tweener<Quaternion> TweenLocalRotate(this Node node, TweenManager tweens, Quaternion endValue, float duration) =>
        Bind(node, tweens, () => node.LocalRotation, v => node.LocalRotation = v, endValue, duration, Create);

    /// <summary>Turns the local rotation to Euler angles in degrees, the shorter way round.</summary>
    public static Tweener<Quaternion> TweenLocalRotate(this Node node, TweenManager tweens, Vector3 eulerDegrees, float duration) =>
        node.TweenLocalRotate(tweens, MathUtil.FromEulerDegrees(eulerDegrees), duration);

    /// <summary>Scales the local scale.</summary>
    public static Tweener<Vector3> TweenScale(this Node node, TweenManager tweens, Vector3 endValue, float duration) =>
        Bind(node, tweens, () => node.LocalScale, v => node.LocalScale = v, endValue, duration, Create);

    public static Tweener<Vector3> TweenScale(this Node node, TweenManager tweens, float endValue, float duration) =>
        node.TweenScale(tweens, new Vector3(endValue), duration);

    /// <summary>
    /// Moves the world position from where it is through <paramref name="waypoints"/>; with a
    /// <paramref name="lookAhead"/> the node's +Z faces that share of the path further on.
    /// </summary>
    public static PathTweener TweenPath(
        this Node node,
        TweenManager tweens,
        IEnumerable<Vector3> waypoints,
        float duration,
        PathType pathType = PathType.Linear,
        int resolution = 10,
        float? lookAhead = null)
    {
        ArgumentNullException.ThrowIfNull(node);
        ArgumentNullException.ThrowIfNull(tweens);
        PathTweener? tween = null;
        tween = tweens.Path(
            () => node.Position,
            v =>
            {
                if (node.IsDestroyed)
                    tween!.Kill();
                else
                    node.Position = v;
            },
            waypoints,
            duration,
            pathType,
            resolution).SetTarget(node);
        if (lookAhead is { } share)
        {
            tween.SetLookAhead(
                r =>
                {
                    if (!node.IsDestroyed)
                        node.Rotation = r;
                },
                share);
        }
        return tween;
    }

    private static Tweener<Vector3> Create(TweenManager m, Func<Vector3> g, Action<Vector3> s, Vector3 e, float d) => m.To(g, s, e, d);

    private static Tweener<Quaternion> Create(TweenManager m, Func<Quaternion> g, Action<Quaternion> s, Quaternion e, float d) => m.To(g, s, e, d);

    private static Tweener<float> Create(TweenManager m, Func<float> g, Action<float> s, float e, float d) => m.To(g, s, e, d);

    private static Tweener<T> Bind<T>(
        Node node,
        TweenManager tweens,
        Func<T> getter,
        Action<T> setter,
        T endValue,
        float duration,
        Func<TweenManager, Func<T>, Action<T>, T, float, Tweener<T>> create)
    {
        ArgumentNullException.ThrowIfNull(node);
        ArgumentNullException.ThrowIfNull(tweens);
        Tweener<T>? tween = null;
        tween = create(
            tweens,
            getter,
            v =>
            {
                if (node.IsDestroyed)
                    tween!.Kill();
                else
                    setter(v);
            },
            endValue,
            duration).SetTarget(node);
        return tween;
    }
}
