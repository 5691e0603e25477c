using System.Numerics;
using HaulRoad.Engine.Platform;

namespace HaulRoad.Engine.Splines;

/// <summary>
/// A smooth curve through an ordered list of control points, in the points' own space, with an
/// arc-length table so that positions can be asked by distance along the curve.
/// <para>
/// Relative positions are shares of the arc length: 0 at the first point, 1 at the last, 0.5
/// halfway along the road whatever the spacing of the points. Edits to <see cref="Points"/> are
/// pending until <see cref="Refresh"/>; queries keep answering from the last refreshed shape
/// (a curve never refreshed builds itself at its first query).
/// </para>
/// </summary>
public sealed partial class SplineCurve
{
    private const float DuplicateDistanceSquared = 1e-10f;

    private List<Vector3> _points = new();
    private Vector3[] _appliedSource = [];
    private Vector3[] _applied = [];
    private CurveSegment[] _segments = [];
    private double[] _cumulative = [0.0];
    private Vector3[] _samples = [];
    private int _samplesPerSegment = 24;
    private int _appliedSamplesPerSegment;
    private double _length;
    private bool _built;
    private bool _changed;

    public SplineCurve()
    {
    }

    public SplineCurve(IEnumerable<Vector3> points) => _points = new List<Vector3>(points);

    /// <summary>Used in log messages.</summary>
    public string Name { get; set; } = "spline";

    /// <summary>The authored control points. Editing them in place counts as a pending change too.</summary>
    public List<Vector3> Points
    {
        get => _points;
        set => _points = value ?? new List<Vector3>();
    }

    /// <summary>Table entries per segment between two control points; more is finer and costs memory only.</summary>
    public int SamplesPerSegment
    {
        get => _samplesPerSegment;
        set => _samplesPerSegment = Math.Clamp(value, 1, 4096);
    }

    /// <summary>The points or settings differ from the shape the queries answer from.</summary>
    public bool HasPendingChanges
    {
        get
        {
            if (!_built || _changed || _appliedSamplesPerSegment != _samplesPerSegment || _points.Count != _appliedSource.Length)
            {
                return true;
            }

            for (int i = 0; i < _appliedSource.Length; i++)
            {
                if (!_points[i].Equals(_appliedSource[i]))
                {
                    return true;
                }
            }

            return false;
        }
    }

    /// <summary>Curve length in the points' units.</summary>
    public float Length
    {
        get
        {
            EnsureBuilt();
            return (float)_length;
        }
    }

    /// <summary>Control points the curve really passes through (unusable and repeated points left out).</summary>
    public ReadOnlySpan<Vector3> AppliedPoints
    {
        get
        {
            EnsureBuilt();
            return _applied;
        }
    }

    /// <summary>Forces the next <see cref="HasPendingChanges"/> to be true, whatever changed.</summary>
    public void MarkChanged() => _changed = true;

    /// <summary>Applies pending changes: rebuilds the segments and the arc-length table.</summary>
    public void Refresh()
    {
        _built = true;
        _changed = false;
        _appliedSource = _points.ToArray();
        _appliedSamplesPerSegment = _samplesPerSegment;
        _applied = CleanPoints(_appliedSource);

        if (_applied.Length < 2)
        {
            Log.Error($"{Name}: a road needs at least two distinct control points, it has {_applied.Length}");
            _segments = [];
            _cumulative = [0.0];
            _samples = _applied.Length == 1 ? [_applied[0]] : [Vector3.Zero];
            _length = 0;
            return;
        }

        BuildSegments();
        BuildTable();
    }

    private void EnsureBuilt()
    {
        if (!_built)
        {
            Refresh();
        }
    }

    private Vector3[] CleanPoints(Vector3[] source)
    {
        var kept = new List<Vector3>(source.Length);
        int repeated = 0;
        for (int i = 0; i < source.Length; i++)
        {
            var p = source[i];
            if (!float.IsFinite(p.X) || !float.IsFinite(p.Y) || !float.IsFinite(p.Z))
            {
                Log.Error($"{Name}: control point {i} is not a finite position ({p}); left out");
                continue;
            }

            // A repeated point would give a zero knot span and a curve that stops dead.
            if (kept.Count > 0 && Vector3.DistanceSquared(kept[^1], p) < DuplicateDistanceSquared)
            {
                repeated++;
                continue;
            }

            kept.Add(p);
        }

        if (repeated > 0)
        {
            Log.Warning($"{Name}: {repeated} repeated control point(s) left out");
        }

        return kept.ToArray();
    }

    private void BuildSegments()
    {
        int n = _applied.Length;
        _segments = new CurveSegment[n - 1];

        // Mirrored end points make the first and last segments leave along their chords.
        var before = (2f * _applied[0]) - _applied[1];
        var after = (2f * _applied[n - 1]) - _applied[n - 2];
        for (int i = 0; i < n - 1; i++)
        {
            var p0 = i == 0 ? before : _applied[i - 1];
            var p3 = i + 2 < n ? _applied[i + 2] : after;
            _segments[i] = CurveSegment.Centripetal(p0, _applied[i], _applied[i + 1], p3);
        }
    }

    private void BuildTable()
    {
        int per = _appliedSamplesPerSegment;
        int count = (_segments.Length * per) + 1;
        _cumulative = new double[count];
        _samples = new Vector3[count];
        _samples[0] = _segments[0].Position(0f);

        double total = 0;
        int k = 1;
        foreach (var segment in _segments)
        {
            for (int j = 1; j <= per; j++, k++)
            {
                float u0 = (float)(j - 1) / per;
                float u1 = (float)j / per;
                total += segment.Length(u0, u1);
                _cumulative[k] = total;
                _samples[k] = segment.Position(u1);
            }
        }

        _length = total;
    }
}
