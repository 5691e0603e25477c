using System.Numerics;
using HaulRoad.Engine.Scene;

namespace HaulRoad.Engine.Splines;

/// <summary>
/// The road as a scene component: control points in the node's local space, answers in world
/// space. Distances are world units; the road node is expected to be scaled uniformly (its
/// scale is read at <see cref="Refresh"/>, and a changed scale counts as a pending change).
/// <para>Relative positions are shares of the road's arc length (see <see cref="SplineCurve"/>).</para>
/// </summary>
public sealed class RoadSpline : Component
{
    private readonly SplineCurve _curve = new();
    private float _scale = 1f;
    private bool _built;

    /// <summary>Authored: the control points, in the node's local space.</summary>
    public List<Vector3> Points
    {
        get => _curve.Points;
        set => _curve.Points = value;
    }

    /// <summary>Authored: arc-length table entries per segment.</summary>
    public int SamplesPerSegment
    {
        get => _curve.SamplesPerSegment;
        set => _curve.SamplesPerSegment = value;
    }

    /// <summary>The curve in the node's local space (the road mesh is built from it).</summary>
    public SplineCurve Curve
    {
        get
        {
            EnsureBuilt();
            return _curve;
        }
    }

    public bool HasPendingChanges => !_built || _curve.HasPendingChanges || NodeScale() != _scale;

    /// <summary>Road length in world units.</summary>
    public float Length
    {
        get
        {
            EnsureBuilt();
            return _curve.Length * _scale;
        }
    }

    /// <summary>The road's up in world space; followers keep their +Y close to it.</summary>
    public Vector3 Up => Node == null ? Vector3.UnitY : Node.Up;

    /// <summary>Applies pending changes to the points, the table settings and the node's scale.</summary>
    public void Refresh()
    {
        _built = true;
        _curve.Name = Node == null ? "road spline" : "road spline " + Node.Path;
        _scale = NodeScale();
        _curve.Refresh();
    }

    public Vector3 GetPosition(float relative)
    {
        Evaluate(relative, out var position, out _);
        return position;
    }

    /// <summary>Unit tangent in world space.</summary>
    public Vector3 GetTangent(float relative)
    {
        Evaluate(relative, out _, out var tangent);
        return tangent;
    }

    /// <summary>Unit tangent in the road node's own space.</summary>
    public Vector3 GetLocalTangent(float relative)
    {
        EnsureBuilt();
        return _curve.GetTangent(relative);
    }

    public void Evaluate(float relative, out Vector3 position, out Vector3 tangent)
    {
        EnsureBuilt();
        _curve.EvaluateRelative(SplineCurve.ToRelative(relative), out position, out tangent);
        ToWorld(ref position, ref tangent);
    }

    public Vector3 GetPositionAtDistance(float distance)
    {
        EvaluateAtDistance(distance, out var position, out _);
        return position;
    }

    public Vector3 GetTangentAtDistance(float distance)
    {
        EvaluateAtDistance(distance, out _, out var tangent);
        return tangent;
    }

    /// <summary>Position and unit tangent in world space at a world distance from the road's start.</summary>
    public void EvaluateAtDistance(float distance, out Vector3 position, out Vector3 tangent) =>
        EvaluateAtDistance((double)distance, out position, out tangent);

    public float RelativeToDistance(float relative) => (float)(SplineCurve.ToRelative(relative) * Length);

    public float DistanceToRelative(float distance)
    {
        float length = Length;
        return length > 0f && float.IsFinite(distance) ? Math.Clamp(distance / length, 0f, 1f) : 0f;
    }

    /// <summary>Relative position of the road point closest to a world point (to snap things onto the road).</summary>
    public float GetNearestRelativePosition(Vector3 worldPoint)
    {
        EnsureBuilt();
        var local = Node == null ? worldPoint : Node.InverseTransformPoint(worldPoint);
        return _curve.GetNearestRelativePosition(local);
    }

    /// <summary>Evenly spaced world points, both ends included; distances in world units.</summary>
    public void SampleEvenly(Span<SplineSample> output)
    {
        EnsureBuilt();
        _curve.SampleEvenly(output);
        for (int i = 0; i < output.Length; i++)
        {
            var s = output[i];
            var position = s.Position;
            var tangent = s.Tangent;
            ToWorld(ref position, ref tangent);
            output[i] = new SplineSample(position, tangent, s.Distance * _scale, s.Relative);
        }
    }

    public SplineSample[] SampleEvenly(int count)
    {
        var samples = new SplineSample[Math.Max(0, count)];
        SampleEvenly(samples);
        return samples;
    }

    protected override void Awake()
    {
        // A road made in code gets its points after it wakes; its first query builds it then.
        if (Points.Count > 0 && HasPendingChanges)
        {
            Refresh();
        }
    }

    internal void EvaluateAtDistance(double distance, out Vector3 position, out Vector3 tangent)
    {
        EnsureBuilt();
        _curve.EvaluateDistance(_scale > 0f ? distance / _scale : 0.0, out position, out tangent);
        ToWorld(ref position, ref tangent);
    }

    private void ToWorld(ref Vector3 position, ref Vector3 tangent)
    {
        if (Node == null)
        {
            return;
        }

        position = Node.TransformPoint(position);
        var t = Node.TransformDirection(tangent);
        tangent = t.LengthSquared() > 1e-12f ? Vector3.Normalize(t) : tangent;
    }

    private void EnsureBuilt()
    {
        if (!_built)
        {
            Refresh();
        }
    }

    private float NodeScale() => Node == null ? 1f : MathF.Abs(Node.LossyScale.X);
}
