using HaulRoad.Engine.Platform;
using HaulRoad.Engine.Scene;

namespace HaulRoad.Engine.Splines;

/// <summary>
/// Moves its node along a road spline: the node stands on the curve point and faces the road's
/// unit tangent (+Z along the road, +Y towards the road's up), also while travelling backward,
/// so a vehicle rolling back reverses instead of turning round.
/// <para>
/// It moves in <c>Update</c>, by <see cref="Speed"/> × frame time in its <see cref="Direction"/>.
/// The driving code sets speed and positions late in the frame, so what it sets in one frame
/// drives the next frame's move, and spacing fixes made late in a frame are never overwritten
/// by a move in the same frame. Tweens run after <c>Update</c> and may add to the pose it set.
/// </para>
/// <para>
/// Positions are clamped to the road: relative 0..1, absolute 0..<see cref="RoadSpline.Length"/>.
/// Setting a position places the node at once, even while <see cref="Follow"/> is off.
/// </para>
/// </summary>
public sealed class SplineFollower : Component
{
    private RoadSpline? _spline;
    private double _relative;
    private float _speed;
    private float _offset;

    /// <summary>Raised when the follower's own motion brings it to either end of the road.</summary>
    public event Action<SplineFollower>? EndReached;

    /// <summary>
    /// Authored: path of the road node to attach to when the follower wakes, searched from this
    /// node up through its ancestors (so "Spline" finds a sibling or an uncle named "Spline").
    /// </summary>
    public string SplinePath { get; set; } = "";

    /// <summary>On: moves by itself every frame. Off: stays put, but set positions still place the node.</summary>
    public bool Follow { get; set; } = true;

    public FollowDirection Direction { get; set; } = FollowDirection.Forward;

    /// <summary>World units per second; stores the magnitude of what it is given.</summary>
    public float Speed
    {
        get => _speed;
        set
        {
            if (!float.IsFinite(value))
            {
                Log.Error($"road follower on {Name}: speed {value} taken as 0");
                value = 0f;
            }

            _speed = MathF.Abs(value);
        }
    }

    /// <summary>
    /// World units along the road between the follower's position and where its node stands
    /// (negative: behind). Lets several followers share one position and stand one behind another.
    /// The reported positions are the follower's own, without the offset.
    /// </summary>
    public float Offset
    {
        get => _offset;
        set
        {
            _offset = float.IsFinite(value) ? value : 0f;
            Place();
        }
    }

    /// <summary>The road followed; null while detached.</summary>
    public RoadSpline? Spline => _spline;

    /// <summary>0 at the road's start, 1 at its end (share of the road's length). Kept while detached.</summary>
    public float RelativePosition
    {
        get => (float)_relative;
        set
        {
            if (!float.IsFinite(value))
            {
                Log.Error($"road follower on {Name}: relative position {value} ignored");
                return;
            }

            _relative = Math.Clamp(value, 0.0, 1.0);
            Place();
        }
    }

    /// <summary>World distance from the road's start; 0 while detached.</summary>
    public float AbsolutePosition
    {
        get => _spline == null ? 0f : (float)(_relative * _spline.Length);
        set
        {
            if (_spline == null || !float.IsFinite(value))
            {
                Log.Error($"road follower on {Name}: absolute position {value} ignored ({(_spline == null ? "not on a road" : "not a number")})");
                return;
            }

            float length = _spline.Length;
            _relative = length > 0f ? Math.Clamp(value / (double)length, 0.0, 1.0) : 0.0;
            Place();
        }
    }

    public bool IsAtStart => _relative <= 0.0;

    public bool IsAtEnd => _relative >= 1.0;

    /// <summary>Puts the follower on a road, keeping its relative position, and places the node there.</summary>
    public void Attach(RoadSpline spline)
    {
        ArgumentNullException.ThrowIfNull(spline);
        _spline = spline;
        Place();
    }

    /// <summary>Leaves the road; the node stays where it is and is no longer moved.</summary>
    public void Detach() => _spline = null;

    /// <summary>
    /// Moves a signed world distance along the road (positive towards the end), clamped at the
    /// ends, and places the node. Returns false when it could not move (detached or already at that end).
    /// </summary>
    public bool Move(float distance)
    {
        if (_spline == null || _spline.IsDestroyed || distance == 0f || !float.IsFinite(distance))
        {
            return false;
        }

        float length = _spline.Length;
        if (length <= 0f)
        {
            return false;
        }

        double before = _relative;
        double next = Math.Clamp(before + (distance / (double)length), 0.0, 1.0);
        if (next == before)
        {
            return false;
        }

        _relative = next;
        Place();
        if (next is 0.0 or 1.0)
        {
            EndReached?.Invoke(this);
        }

        return true;
    }

    protected override void Awake()
    {
        if (_spline == null && !string.IsNullOrEmpty(SplinePath))
        {
            var found = FindSpline(SplinePath);
            if (found == null)
            {
                Log.Error($"road follower on {Node.Path}: no road spline at \"{SplinePath}\"");
                return;
            }

            Attach(found);
        }
    }

    protected override void Update()
    {
        if (!Follow || _speed == 0f || _spline == null)
        {
            return;
        }

        float dt = World?.Time.DeltaTime ?? 0f;
        if (dt > 0f)
        {
            Move(Direction == FollowDirection.Forward ? _speed * dt : -_speed * dt);
        }
    }

    private RoadSpline? FindSpline(string path)
    {
        for (var n = Node; n != null; n = n.Parent)
        {
            var spline = n.Find(path)?.GetComponent<RoadSpline>();
            if (spline != null)
            {
                return spline;
            }
        }

        return null;
    }

    private void Place()
    {
        var spline = _spline;
        if (spline == null || spline.IsDestroyed || Node == null)
        {
            return;
        }

        double distance = Math.Clamp((_relative * spline.Length) + _offset, 0.0, spline.Length);
        spline.EvaluateAtDistance(distance, out var position, out var tangent);
        Node.Position = position;
        Node.Rotation = MathUtil.LookRotation(tangent, spline.Up);
    }
}
