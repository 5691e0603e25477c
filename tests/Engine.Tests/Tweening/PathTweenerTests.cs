/*
 * Checks tweens that carry a position along waypoints and can turn a rotation to face the way
 * ahead. The tween reads and writes the fields here through delegates, and the tests advance the
 * manager by hand and inspect those fields. The path begins at the current position, which is not
 * among the waypoints, so a test that wants another start sets it before the first update.
 */
using System.Numerics;
using HaulRoad.Engine.Tweening;

namespace HaulRoad.Engine.Tests.Tweening;

public class PathTweenerTests
{
    private readonly TweenManager _manager = new();
    private Vector3 _position;
    /// <summary>
    /// Null until the look-ahead setter is first called, so a rotation that never arrives is
    /// noticed.
    /// </summary>
    private Quaternion? _rotation;

    // An L: 10 along +X, then 30 along +Z; 40 long in all.
    private static readonly Vector3[] Corner = [new(10f, 0f, 0f), new(10f, 0f, 30f)];

    /// <summary>
    /// Four seconds with linear easing make positions easy to work out: the 40 long corner path
    /// moves at 10 units per second.
    /// </summary>
    private PathTweener Fly(IEnumerable<Vector3> waypoints, PathType type = PathType.Linear) =>
        _manager.Path(() => _position, p => _position = p, waypoints, 4f, type).SetEase(Ease.Linear);

    [Fact]
    public void LinearPathIsPacedByLengthFromTheStartPositionToTheLastWaypoint()
    {
        var completes = 0;
        Fly(Corner).OnComplete(() => completes++);

        // After 1 s the position is 10 along, right at the corner; after 2 s it is 20 along, 10
        // into the second leg. Equal time per leg would reach the corner only at 2 s.
        _manager.Run(1f);
        Assert.Equal(new Vector3(10f, 0f, 0f), _position);
        _manager.Run(1f);
        AssertNear(new Vector3(10f, 0f, 10f), _position);
        _manager.Run(2f);
        Assert.Equal(new Vector3(10f, 0f, 30f), _position);
        Assert.Equal(1, completes);
    }

    [Fact]
    public void CatmullRomCurvesThroughEveryWaypoint()
    {
        _position = new Vector3(0f, 5f, 0f);
        Vector3[] waypoints = [new(10f, 0f, 10f), new(20f, 8f, 0f), new(30f, 0f, 10f)];
        var tween = Fly(waypoints, PathType.CatmullRom);
        var closest = new float[waypoints.Length];
        Array.Fill(closest, float.MaxValue);
        while (tween.IsActive)
        {
            // Steps must be small for a sample to land near each waypoint. The chords add up to
            // about 47.5, so even at the allowed 1.2 times that, a step averages about 0.014
            // units, well below the 0.05 limit.
            _manager.Update(0.001f, 0.001f);
            for (var i = 0; i < waypoints.Length; i++)
                closest[i] = Math.Min(closest[i], Vector3.Distance(_position, waypoints[i]));
        }

        Assert.All(closest, distance => Assert.True(distance < 0.05f, $"missed a waypoint by {distance}"));
        Assert.Equal(waypoints[^1], _position);
        // A curve through the points is longer than its chords, but not by much when it does not loop.
        var chords = Vector3.Distance(new Vector3(0f, 5f, 0f), waypoints[0])
            + Vector3.Distance(waypoints[0], waypoints[1]) + Vector3.Distance(waypoints[1], waypoints[2]);
        Assert.InRange(tween.PathLength, chords, chords * 1.2f);
    }

    [Fact]
    public void LookAheadTurnsPlusZAlongThePathWithYUp()
    {
        Fly(Corner).SetLookAhead(r => _rotation = r, 0.01f);

        // An update of zero length must already set the rotation, so the first frame faces along
        // the path.
        _manager.Update(0f, 0f);
        AssertFacing(Vector3.UnitX);
        _manager.Run(1.5f);
        AssertFacing(Vector3.UnitZ);
        _manager.Run(2.25f);
        AssertFacing(Vector3.UnitZ); // near the end the last stretch still gives the direction
        _manager.Run(1f);
        AssertFacing(Vector3.UnitZ);
    }

    [Fact]
    public void LookAheadClimbsWithThePathAndHoldsWhenItGoesStraightUp()
    {
        Fly([new Vector3(0f, 10f, -10f), new Vector3(0f, 30f, -10f)]).SetLookAhead(r => _rotation = r);

        // The climb is about 14.1 of 34.1 units long, so at 1 s the position is still on it. At 45
        // degrees the up vector has a Y of about 0.707, just over the limit. The level X axis
        // shows there is no roll.
        _manager.Run(1f);
        var forward = Vector3.Transform(Vector3.UnitZ, _rotation!.Value);
        AssertNear(Vector3.Normalize(new Vector3(0f, 1f, -1f)), forward);
        Assert.True(Vector3.Transform(Vector3.UnitY, _rotation.Value).Y > 0.7f);
        Assert.Equal(0f, Vector3.Dot(Vector3.Transform(Vector3.UnitX, _rotation.Value), Vector3.UnitY), 1e-5f);

        _manager.Run(3f); // the straight-up stretch has no heading to give: the climb's stays
        AssertNear(forward, Vector3.Transform(Vector3.UnitZ, _rotation.Value));
    }

    [Fact]
    public void BadPathsAreRefused()
    {
        // Assert.Throws wants the exact type, so an ArgumentOutOfRangeException would not pass for
        // the first two.
        Assert.Throws<ArgumentException>(() => Fly([]));
        Assert.Throws<ArgumentException>(() => Fly([new Vector3(float.NaN, 0f, 0f)]));
        Assert.Throws<ArgumentOutOfRangeException>(() => _manager.Path(() => _position, p => _position = p, Corner, 1f, PathType.CatmullRom, 0));
        Assert.Throws<ArgumentOutOfRangeException>(() => Fly(Corner).SetLookAhead(r => _rotation = r, 0f));
    }

    /// <summary>
    /// Checking up as well as forward catches roll. It suits only level paths, since a climb tilts
    /// up away from Y.
    /// </summary>
    private void AssertFacing(Vector3 expected)
    {
        Assert.NotNull(_rotation);
        AssertNear(expected, Vector3.Transform(Vector3.UnitZ, _rotation.Value));
        AssertNear(Vector3.UnitY, Vector3.Transform(Vector3.UnitY, _rotation.Value));
    }

    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
