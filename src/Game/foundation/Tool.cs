using System.Numerics;
using HaulRoad.Engine.Scene;
using HaulRoad.Engine.Tweening;

namespace HaulRoad.Foundation;

public static class Tool
{
    /// <summary>
    /// Pulses the node's scale: at once to <paramref name="minScale"/>, then to
    /// <paramref name="maxScale"/> and back over <paramref name="aniTime"/> seconds each way,
    /// without end, with the default ease. The node is the tween's target, so
    /// <c>tweens.Kill(node)</c> stops it too; it also stops by itself once the node is destroyed.
    /// </summary>
    public static Tweener<Vector3> TransScaleYoyoAni(Node node, float minScale, float maxScale, float aniTime, TweenManager tweens)
    {
        ArgumentNullException.ThrowIfNull(node);
        ArgumentNullException.ThrowIfNull(tweens);

        // Made first so that a bad time is refused before the node is touched.
        Tweener<Vector3> tween = null!;
        tween = tweens.To(() => node.LocalScale, s => node.LocalScale = s, new Vector3(maxScale), aniTime)
            .SetLoops(-1, LoopType.Yoyo)
            .SetTarget(node)
            .OnUpdate(() =>
            {
                // An endless tween on a node that is gone would otherwise live as long as the manager.
                if (node.IsDestroyed)
                {
                    tween.Kill();
                }
            });
        node.LocalScale = new Vector3(minScale);
        return tween;
    }

    /// <summary>
    /// The first node named <paramref name="childName"/> among the parent and its active
    /// descendants, depth-first, parent first. A hidden node hides its whole subtree.
    /// </summary>
    public static Node? FindChild(Node? parent, string childName)
    {
        if (parent == null || parent.IsDestroyed)
        {
            return null;
        }

        if (parent.Name == childName)
        {
            return parent;
        }

        foreach (var child in parent.Children)
        {
            if (!child.ActiveSelf || child.IsDestroyed)
            {
                continue;
            }

            var found = FindChild(child, childName);
            if (found != null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>The Bézier curve through all the control points (Bernstein form) at t; no points gives zero.</summary>
    public static Vector3 MultiPointBezier(Vector3[] points, float t)
    {
        if (points == null || points.Length == 0)
        {
            return Vector3.Zero;
        }

        int degree = points.Length - 1;
        var sum = Vector3.Zero;
        for (int i = 0; i <= degree; i++)
        {
            float weight = Erxiangshi(degree, i) * MathF.Pow(1 - t, degree - i) * MathF.Pow(t, i);
            sum += weight * points[i];
        }

        return sum;
    }

    /// <summary>
    /// <paramref name="pointsAmount"/> points along the curve at t = i / pointsAmount; the curve's
    /// end point itself is not among them.
    /// </summary>
    public static Vector3[] CreateBezierPoints(Vector3[] anchorpoints, int pointsAmount)
    {
        if (pointsAmount <= 0)
        {
            return Array.Empty<Vector3>();
        }

        var result = new Vector3[pointsAmount];
        for (int i = 0; i < pointsAmount; i++)
        {
            result[i] = MultiPointBezier(anchorpoints, i / (float)pointsAmount);
        }

        return result;
    }

    /// <summary>The binomial coefficient C(start, end); 1 when end ≤ 0.</summary>
    public static float Erxiangshi(int start, int end)
    {
        // One factor at a time keeps every partial result a whole binomial coefficient, so it
        // stays exact and finite where start × (start − 1) × … on its own would overflow.
        if (start >= 0 && end > start)
        {
            return 0; // the product reaches the factor 0
        }

        if (start >= 0)
        {
            end = Math.Min(end, start - end);
        }

        double result = 1;
        for (int i = 0; i < end && double.IsFinite(result); i++)
        {
            result = result * (start - i) / (i + 1);
        }

        return (float)result;
    }
}
