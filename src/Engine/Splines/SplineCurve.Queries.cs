using System.Numerics;

namespace HaulRoad.Engine.Splines;

// Queries: position and unit tangent by relative position or by distance, conversions,
// nearest point, even sampling. All are allocation-free except the array-returning samplers.
public sealed partial class SplineCurve
{
    public Vector3 GetPosition(float relative)
    {
        EvaluateRelative(ToRelative(relative), out var position, out _);
        return position;
    }

    /// <summary>Unit direction of the curve towards its end.</summary>
    public Vector3 GetTangent(float relative)
    {
        EvaluateRelative(ToRelative(relative), out _, out var tangent);
        return tangent;
    }

    public void Evaluate(float relative, out Vector3 position, out Vector3 tangent) =>
        EvaluateRelative(ToRelative(relative), out position, out tangent);

    public Vector3 GetPositionAtDistance(float distance)
    {
        EvaluateDistance(distance, out var position, out _);
        return position;
    }

    public Vector3 GetTangentAtDistance(float distance)
    {
        EvaluateDistance(distance, out _, out var tangent);
        return tangent;
    }

    public void EvaluateAtDistance(float distance, out Vector3 position, out Vector3 tangent) =>
        EvaluateDistance(distance, out position, out tangent);

    /// <summary>Distance from the start for a relative position (clamped to the curve).</summary>
    public float RelativeToDistance(float relative) => (float)(ToRelative(relative) * Length);

    /// <summary>Relative position for a distance from the start (clamped to the curve).</summary>
    public float DistanceToRelative(float distance)
    {
        EnsureBuilt();
        if (_length <= 0 || !float.IsFinite(distance))
        {
            return 0f;
        }

        return (float)Math.Clamp(distance / _length, 0.0, 1.0);
    }

    /// <summary>Relative position of the curve point closest to <paramref name="point"/>.</summary>
    public float GetNearestRelativePosition(Vector3 point)
    {
        EnsureBuilt();
        return _length <= 0 ? 0f : (float)Math.Clamp(NearestDistance(point) / _length, 0.0, 1.0);
    }

    /// <summary>Distance from the start of the curve point closest to <paramref name="point"/>.</summary>
    public float GetNearestDistance(Vector3 point)
    {
        EnsureBuilt();
        return (float)NearestDistance(point);
    }

    /// <summary>Fills <paramref name="output"/> with points evenly spaced by arc length, both ends included.</summary>
    public void SampleEvenly(Span<SplineSample> output)
    {
        EnsureBuilt();
        int n = output.Length;
        for (int i = 0; i < n; i++)
        {
            double relative = n == 1 ? 0.0 : (double)i / (n - 1);
            double distance = relative * _length;
            EvaluateDistance(distance, out var position, out var tangent);
            output[i] = new SplineSample(position, tangent, (float)distance, (float)relative);
        }
    }

    public SplineSample[] SampleEvenly(int count)
    {
        var samples = new SplineSample[Math.Max(0, count)];
        SampleEvenly(samples);
        return samples;
    }

    /// <summary>Evenly spaced points no further apart than <paramref name="maxSpacing"/>, both ends included.</summary>
    public SplineSample[] SampleEvery(float maxSpacing)
    {
        if (!(maxSpacing > 0f) || !float.IsFinite(maxSpacing))
        {
            throw new ArgumentOutOfRangeException(nameof(maxSpacing), maxSpacing, "spacing must be a positive number");
        }

        int count = (int)Math.Min(1_000_000, Math.Ceiling(Length / maxSpacing)) + 1;
        return SampleEvenly(count);
    }

    internal static double ToRelative(float relative) =>
        float.IsFinite(relative) ? Math.Clamp(relative, 0.0, 1.0) : 0.0;

    internal void EvaluateRelative(double relative, out Vector3 position, out Vector3 tangent)
    {
        EnsureBuilt();
        EvaluateDistance(relative * _length, out position, out tangent);
    }

    internal void EvaluateDistance(double distance, out Vector3 position, out Vector3 tangent)
    {
        EnsureBuilt();
        if (_segments.Length == 0)
        {
            position = _samples[0];
            tangent = Vector3.UnitZ;
            return;
        }

        Locate(distance, out int index, out float u);
        var segment = _segments[index];
        position = segment.Position(u);
        tangent = UnitTangent(segment, u);
    }

    private static Vector3 UnitTangent(in CurveSegment segment, float u)
    {
        var d = segment.Derivative(u);
        if (d.LengthSquared() > 1e-12f)
        {
            return Vector3.Normalize(d);
        }

        var chord = segment.Position(1f) - segment.Position(0f);
        return chord.LengthSquared() > 1e-12f ? Vector3.Normalize(chord) : Vector3.UnitZ;
    }

    /// <summary>Binary search of the arc-length table: segment index and its parameter for a distance.</summary>
    private void Locate(double distance, out int segment, out float u)
    {
        if (!(distance > 0))
        {
            segment = 0;
            u = 0f;
            return;
        }

        if (distance >= _length)
        {
            segment = _segments.Length - 1;
            u = 1f;
            return;
        }

        int lo = 0;
        int hi = _cumulative.Length - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >>> 1;
            if (_cumulative[mid] <= distance)
            {
                lo = mid;
            }
            else
            {
                hi = mid;
            }
        }

        double span = _cumulative[hi] - _cumulative[lo];
        double frac = span > 0 ? (distance - _cumulative[lo]) / span : 0.0;
        int per = _appliedSamplesPerSegment;
        segment = lo / per;
        float u0 = (float)(lo % per) / per;
        float u1 = (float)((lo % per) + 1) / per;
        u = u0 + (float)(frac / per);

        // The curve's speed varies within a table step; two Newton steps on the arc length
        // take the linear guess to the true point.
        ref readonly var piece = ref _segments[segment];
        double target = distance - _cumulative[lo];
        for (int i = 0; i < 2; i++)
        {
            float speed = piece.Derivative(u).Length();
            if (speed <= 1e-9f)
            {
                break;
            }

            u = Math.Clamp(u - (float)((piece.Length(u0, u) - target) / speed), u0, u1);
        }
    }

    private double NearestDistance(Vector3 point)
    {
        if (_segments.Length == 0)
        {
            return 0.0;
        }

        // Coarse: the closest chord of the table. Then a golden-section search on the true curve
        // around it, which the chord alone would miss by up to the bulge of the arc.
        int best = 0;
        double bestT = 0;
        float bestD2 = float.MaxValue;
        for (int i = 0; i + 1 < _samples.Length; i++)
        {
            var a = _samples[i];
            var ab = _samples[i + 1] - a;
            float len2 = ab.LengthSquared();
            float t = len2 > 0f ? Math.Clamp(Vector3.Dot(point - a, ab) / len2, 0f, 1f) : 0f;
            float d2 = Vector3.DistanceSquared(point, a + (ab * t));
            if (d2 < bestD2)
            {
                bestD2 = d2;
                best = i;
                bestT = t;
            }
        }

        double coarse = _cumulative[best] + (bestT * (_cumulative[best + 1] - _cumulative[best]));
        double lo = _cumulative[Math.Max(best - 1, 0)];
        double hi = _cumulative[Math.Min(best + 2, _cumulative.Length - 1)];
        double refined = GoldenSection(point, lo, hi);
        return DistanceSquaredAt(point, refined) <= DistanceSquaredAt(point, coarse) ? refined : coarse;
    }

    private double GoldenSection(Vector3 point, double lo, double hi)
    {
        const double invPhi = 0.6180339887498949;
        double x1 = hi - (invPhi * (hi - lo));
        double x2 = lo + (invPhi * (hi - lo));
        double f1 = DistanceSquaredAt(point, x1);
        double f2 = DistanceSquaredAt(point, x2);
        for (int i = 0; i < 40 && hi - lo > 1e-7; i++)
        {
            if (f1 < f2)
            {
                hi = x2;
                x2 = x1;
                f2 = f1;
                x1 = hi - (invPhi * (hi - lo));
                f1 = DistanceSquaredAt(point, x1);
            }
            else
            {
                lo = x1;
                x1 = x2;
                f1 = f2;
                x2 = lo + (invPhi * (hi - lo));
                f2 = DistanceSquaredAt(point, x2);
            }
        }

        return (lo + hi) * 0.5;
    }

    private double DistanceSquaredAt(Vector3 point, double distance)
    {
        EvaluateDistance(distance, out var position, out _);
        return Vector3.DistanceSquared(point, position);
    }
}
