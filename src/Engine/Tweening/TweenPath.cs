using System.Numerics;

namespace HaulRoad.Engine.Tweening;

/// <summary>
/// A path through waypoints measured by length, so equal steps of progress cover equal
/// distances. Catmull-Rom segments are measured on <c>resolution</c> samples each.
/// </summary>
internal sealed class TweenPath
{
    private readonly Vector3[] _points;
    private readonly PathType _type;
    private readonly int _resolution;
    private readonly float[] _lengths;

    public TweenPath(Vector3[] points, PathType type, int resolution)
    {
        _points = points;
        _type = type;
        _resolution = type == PathType.Linear ? 1 : resolution;

        var sampleCount = (points.Length - 1) * _resolution + 1;
        _lengths = new float[sampleCount];
        var previous = points[0];
        for (var i = 1; i < sampleCount; i++)
        {
            var sample = Sample(i);
            _lengths[i] = _lengths[i - 1] + Vector3.Distance(previous, sample);
            previous = sample;
        }
    }

    public float Length => _lengths[^1];

    /// <summary>The point at a share of the path's length, clamped to [0, 1].</summary>
    public Vector3 PointAt(float progress)
    {
        if (_points.Length == 1 || Length <= 0f || progress <= 0f)
            return _points[0];
        if (progress >= 1f)
            return _points[^1];

        var distance = progress * Length;
        var index = Array.BinarySearch(_lengths, distance);
        if (index >= 0)
            return Sample(index);

        // The first sample beyond the distance; the point lies between it and the one before.
        var upper = ~index;
        var lower = upper - 1;
        var span = _lengths[upper] - _lengths[lower];
        var fraction = span > 0f ? (distance - _lengths[lower]) / span : 0f;
        return Evaluate(lower, fraction);
    }

    private Vector3 Sample(int index) => Evaluate(index, 0f);

    /// <summary>The point a fraction of the way from sample <paramref name="index"/> to the next.</summary>
    private Vector3 Evaluate(int index, float fraction)
    {
        var segment = index / _resolution;
        if (segment >= _points.Length - 1)
            return _points[^1];
        var local = (index % _resolution + fraction) / _resolution;
        if (_type == PathType.Linear)
            return Vector3.Lerp(_points[segment], _points[segment + 1], local);

        // The ends are extended by mirroring their neighbours, so the curve starts and ends along its chords.
        var p1 = _points[segment];
        var p2 = _points[segment + 1];
        var p0 = segment > 0 ? _points[segment - 1] : 2f * p1 - p2;
        var p3 = segment + 2 < _points.Length ? _points[segment + 2] : 2f * p2 - p1;
        return CatmullRom(p0, p1, p2, p3, local);
    }

    private static Vector3 CatmullRom(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float t)
    {
        var t2 = t * t;
        var t3 = t2 * t;
        return 0.5f * (2f * p1 + (p2 - p0) * t + (2f * p0 - 5f * p1 + 4f * p2 - p3) * t2 + (3f * p1 - p0 - 3f * p2 + p3) * t3);
    }
}
