/*
 * Checks SplineCurve by itself, in its own coordinates: position, tangent, nearest point,
 * sampling, editing and bad input. The main rule under test is that relative positions are shares
 * of arc length, whatever the spacing of the control points. Theories run over the named shapes
 * from Road, while exact figures come from straight lines and a quarter circle, where the answer
 * is known. Editing tests follow a cycle of change, pending flag and Refresh, with answers staying
 * on the old shape until the refresh. Road and AssertNear are internal because the RoadSpline
 * tests use them too.
 */
using System.Numerics;
using HaulRoad.Engine.Platform;
using HaulRoad.Engine.Splines;

namespace HaulRoad.Engine.Tests.Splines;

/// <summary>
/// xUnit does not run the tests of one collection in parallel with each other, which also holds for
/// any other class given this collection name.
/// </summary>
[Collection("Allocation")]
public sealed class SplineCurveTests
{
    private const float Radius = 10f;

    /// <summary>
    /// Names that Road must know: one without a case there makes its theories fail with an
    /// ArgumentException.
    /// </summary>
    public static TheoryData<string> Roads => new() { "straight", "uneven line", "zigzag", "serpentine", "hill", "quarter" };

    /// <summary>
    /// Builds a new array per call, so a test may change its points freely. The "quarter" shape has
    /// 19 points, from 0 to 90 degrees in steps of 5.
    /// </summary>
    internal static Vector3[] Road(string name) => name switch
    {
        "straight" => [new(0, 0, 0), new(0, 0, 30)],
        "uneven line" => [new(0, 0, 0), new(0, 0, 1), new(0, 0, 3), new(0, 0, 30), new(0, 0, 31), new(0, 0, 40)],
        "zigzag" => [new(0, 0, 0), new(5, 0, 10), new(-5, 0, 20), new(5, 0, 30), new(0, 0, 40)],
        "serpentine" => [new(0, 0, 0), new(8, 0, 4), new(0, 0, 8), new(8, 1, 12), new(0, 2, 16), new(8, 2, 20), new(0, 2, 24)],
        // Uneven spacing and a climb, the kind of road where uniform Catmull-Rom would overshoot.
        "hill" => [new(0, 0, 0), new(0, 0.5f, 2), new(1, 3, 25), new(8, 4, 27), new(9, 1, 60), new(30, 0, 61)],
        "quarter" => QuarterCircle(Enumerable.Range(0, 19).Select(i => i * 5f).ToArray()),
        _ => throw new ArgumentException(name),
    };

    /// <summary>Points on a circle of <see cref="Radius"/> about the origin in the XZ plane, at the given angles.</summary>
    internal static Vector3[] QuarterCircle(float[] degrees) =>
        degrees.Select(d => new Vector3(Radius * MathF.Cos(d * MathUtil.Deg2Rad), 0, Radius * MathF.Sin(d * MathUtil.Deg2Rad))).ToArray();

    [Theory]
    [MemberData(nameof(Roads))]
    public void EndsAreTheFirstAndLastControlPointsAndTangentsAreUnit(string road)
    {
        var points = Road(road);
        var curve = new SplineCurve(points);

        AssertNear(points[0], curve.GetPosition(0f));
        AssertNear(points[^1], curve.GetPosition(1f));
        // A distance past the end is clamped to the last point and not extrapolated.
        AssertNear(points[^1], curve.GetPositionAtDistance(curve.Length + 5f));
        // Adding 0.01 gathers rounding error, so the loop may stop just short of 1 and is not a
        // check of the exact end.
        for (float r = 0f; r <= 1f; r += 0.01f)
        {
            Assert.Equal(1f, curve.GetTangent(r).Length(), 4);
        }
    }

    [Fact]
    public void StraightRoadIsEvenlyParameterisedWithTangentsAlongIt()
    {
        var curve = new SplineCurve([new Vector3(2, 1, 0), new Vector3(2, 1, 40)]);

        Assert.Equal(40f, curve.Length, 4);
        AssertNear(new Vector3(2, 1, 20), curve.GetPosition(0.5f));
        AssertNear(new Vector3(2, 1, 10), curve.GetPosition(0.25f));
        AssertNear(new Vector3(2, 1, 30), curve.GetPositionAtDistance(30f));
        foreach (float r in new[] { 0f, 0.3f, 1f })
        {
            AssertNear(Vector3.UnitZ, curve.GetTangent(r));
        }
    }

    [Fact]
    public void RelativePositionIsAShareOfArcLengthWhateverThePointSpacing()
    {
        // Control points bunched at both ends: a curve parameter that is not arc length would
        // put relative 0.5 near one of the bunches.
        var curve = new SplineCurve(Road("uneven line"));

        // The segments measure 1, 2, 27, 1 and 9, together 40, so relative 0.25 and 0.5 both fall
        // inside the long one. A float as third argument of Assert.Equal is a tolerance, whereas
        // an int, as in other tests here, is a number of decimal places.
        Assert.Equal(40f, curve.Length, 0.001f);
        AssertNear(new Vector3(0, 0, 20), curve.GetPosition(0.5f));
        AssertNear(new Vector3(0, 0, 10), curve.GetPosition(0.25f));
        AssertNear(Vector3.UnitZ, curve.GetTangent(0.6f));
    }

    [Fact]
    public void QuarterCircleHasItsArcLengthAndTangentsAlongTheCircle()
    {
        var curve = new SplineCurve(Road("quarter"));

        // A quarter of the circumference is pi * 10 / 2, about 15.708; half of that arc must lie
        // at 45 degrees.
        Assert.Equal(MathF.PI * Radius / 2f, curve.Length, 0.01f);
        var mid = curve.GetPosition(0.5f);
        Assert.Equal(Radius, new Vector2(mid.X, mid.Z).Length(), 0.001f);
        Assert.Equal(45f, MathF.Atan2(mid.Z, mid.X) * MathUtil.Rad2Deg, 0.01f);

        // On a circle the tangent is perpendicular to the radius and turns the same way throughout.
        for (float r = 0.05f; r < 1f; r += 0.05f)
        {
            curve.Evaluate(r, out var p, out var t);
            Assert.Equal(0f, Vector3.Dot(Vector3.Normalize(p), t), 0.01f);
            // The points go from +X towards +Z. At angle 0 the radius is (10, 0, 0) and the
            // tangent (0, 0, 1), whose cross product has Y = -10; a flipped tangent would make it
            // positive.
            Assert.True(Vector3.Cross(p, t).Y < 0f);
        }
    }

    /// <summary>
    /// Walks the curve in 400 equal steps and adds up the chords, an independent measure of the
    /// distance the curve claims. Ten times on the way, distance, relative position and point are
    /// checked against one another.
    /// </summary>
    [Theory]
    [MemberData(nameof(Roads))]
    public void DistanceAndRelativeRoundTripAndDistancesAreArcLengths(string road)
    {
        var curve = new SplineCurve(Road(road));
        float length = curve.Length;

        float walked = 0f;
        var previous = curve.GetPositionAtDistance(0f);
        for (int i = 1; i <= 400; i++)
        {
            float d = length * i / 400f;
            var p = curve.GetPositionAtDistance(d);
            walked += Vector3.Distance(previous, p);
            previous = p;
            if (i % 40 == 0)
            {
                // Chords are slightly shorter than the arc and the shortfall grows with the
                // distance, hence a tolerance with a part in proportion to d and a small fixed
                // part.
                Assert.Equal(d, walked, d * 1e-3f + 1e-3f);
                float relative = curve.DistanceToRelative(d);
                Assert.Equal(d / length, relative, 5);
                Assert.Equal(d, curve.RelativeToDistance(relative), length * 1e-5f);
                AssertNear(p, curve.GetPosition(relative));
            }
        }
    }

    [Theory]
    [MemberData(nameof(Roads))]
    public void TangentIsContinuousThroughInteriorControlPoints(string road)
    {
        var curve = new SplineCurve(Road(road));
        var points = curve.AppliedPoints.ToArray();
        // The first and last points have no curve on one side and are left out. The two-point
        // "straight" road therefore has no pass through this loop.
        for (int i = 1; i < points.Length - 1; i++)
        {
            // The arc length at which a control point sits is not known beforehand, so it is found
            // by a nearest-point search.
            float d = curve.GetNearestDistance(points[i]);
            var before = curve.GetTangentAtDistance(d - 1e-3f);
            var after = curve.GetTangentAtDistance(d + 1e-3f);
            // A dot product of 0.999 between unit vectors is an angle of about 2.6 degrees, which
            // leaves room for real curvature across the 0.002 units between the two probes.
            Assert.True(Vector3.Dot(before, after) > 0.999f, $"kink at point {i}: {before} vs {after}");
        }
    }

    /// <summary>
    /// The query is moved at right angles to the tangent and 2 upwards, so its nearest road point
    /// remains the one it started from. On this circle a positive sideways value moves outwards;
    /// the offsets must stay well below the radius of 10, since every point of the arc is equally
    /// near to the centre.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 3f)]
    [InlineData(0.5f, -2f)]
    [InlineData(0.85f, 1f)]
    public void NearestPointFindsTheRoadPointBesideAQuery(float relative, float sideways)
    {
        var curve = new SplineCurve(Road("quarter"));
        curve.Evaluate(relative, out var onRoad, out var tangent);
        var side = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, tangent));
        var beside = onRoad + (side * sideways) + new Vector3(0, 2, 0);

        Assert.Equal(relative, curve.GetNearestRelativePosition(beside), 4);
        Assert.Equal(relative * curve.Length, curve.GetNearestDistance(beside), 0.01f);
    }

    [Fact]
    public void NearestPointPastTheEndsClampsToTheEnds()
    {
        var curve = new SplineCurve([new Vector3(0, 0, 0), new Vector3(0, 0, 10), new Vector3(5, 0, 20)]);

        // Compared without tolerance: past an end the answer must be exactly 0 or 1.
        Assert.Equal(0f, curve.GetNearestRelativePosition(new Vector3(1, 0, -30)));
        Assert.Equal(1f, curve.GetNearestRelativePosition(new Vector3(20, 0, 40)));
    }

    /// <summary>
    /// Takes the ways of changing a curve one after another: replacing a point, adding one,
    /// assigning a new list, changing the sample count and calling MarkChanged. The Refresh between
    /// them clears the flag, so each following check sees its own change.
    /// </summary>
    [Fact]
    public void EditsArePendingUntilRefresh()
    {
        var curve = new SplineCurve([new Vector3(0, 0, 0), new Vector3(0, 0, 10)]);
        Assert.Equal(10f, curve.Length, 4);
        Assert.False(curve.HasPendingChanges);

        curve.Points[1] = new Vector3(0, 0, 20);
        Assert.True(curve.HasPendingChanges);
        Assert.Equal(10f, curve.Length, 4);
        // The old end is still returned, so queries work from the applied shape and not from the
        // live list.
        AssertNear(new Vector3(0, 0, 10), curve.GetPosition(1f));

        curve.Refresh();
        Assert.False(curve.HasPendingChanges);
        Assert.Equal(20f, curve.Length, 4);
        AssertNear(new Vector3(0, 0, 10), curve.GetPosition(0.5f));

        curve.Points.Add(new Vector3(0, 0, 30));
        Assert.True(curve.HasPendingChanges);
        curve.Refresh();
        curve.Points = [new Vector3(0, 0, 0), new Vector3(0, 0, 5)];
        Assert.True(curve.HasPendingChanges);
        curve.Refresh();
        curve.SamplesPerSegment = 8;
        Assert.True(curve.HasPendingChanges);
        curve.Refresh();
        // Nothing has changed since the last Refresh, so this sets the flag by request alone.
        curve.MarkChanged();
        Assert.True(curve.HasPendingChanges);
        curve.Refresh();
        Assert.Equal(5f, curve.Length, 4);
    }

    [Fact]
    public void UnusableAndRepeatedPointsAreLeftOutWithAMessage()
    {
        using var log = Log.Capture();
        // Index 2 is dropped for its NaN and indexes 1 and 4 as repeats, leaving z = 0, 10 and 20.
        // The error names the index in the list as given, not the one after removal.
        var curve = new SplineCurve([
            new Vector3(0, 0, 0), new Vector3(0, 0, 0), new Vector3(float.NaN, 0, 5),
            new Vector3(0, 0, 10), new Vector3(0, 0, 10), new Vector3(0, 0, 20),
        ]);

        Assert.Equal(20f, curve.Length, 4);
        Assert.Equal(3, curve.AppliedPoints.Length);
        AssertNear(new Vector3(0, 0, 10), curve.GetPosition(0.5f));
        Assert.Contains(log.Errors, m => m.Contains("control point 2"));
        Assert.Contains(log.Warnings, m => m.Contains("2 repeated"));
        // Dropped points must not look like an unapplied edit. NaN is unequal to itself under ==,
        // so a plain comparison of the lists would report a change after each refresh.
        Assert.False(curve.HasPendingChanges);
    }

    /// <summary>
    /// Two equal points count as too few, because the repeat is dropped and one point remains.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void TooFewPointsGiveAnErrorAndHarmlessAnswers(int count)
    {
        using var log = Log.Capture();
        var points = Enumerable.Repeat(new Vector3(3, 4, 5), count).ToList();
        var curve = new SplineCurve(points);

        Assert.Equal(0f, curve.Length);
        AssertNear(count == 0 ? Vector3.Zero : new Vector3(3, 4, 5), curve.GetPosition(0.7f));
        // Without a direction to follow, the tangent falls back to +Z, which keeps it a unit
        // vector for callers that build an orientation from it.
        AssertNear(Vector3.UnitZ, curve.GetTangent(0.7f));
        Assert.Equal(0f, curve.GetNearestRelativePosition(Vector3.One));
        Assert.Single(log.Errors, m => m.Contains("at least two"));
    }

    [Fact]
    public void EvenSamplesAreEquallySpacedAlongTheRoadWithBothEnds()
    {
        var curve = new SplineCurve(Road("hill"));
        // 31 samples with both ends included make 30 gaps, hence the division by 30 below.
        var samples = curve.SampleEvenly(31);

        Assert.Equal(0f, samples[0].Distance);
        Assert.Equal(1f, samples[^1].Relative);
        AssertNear(curve.GetPosition(1f), samples[^1].Position);
        for (int i = 0; i < samples.Length; i++)
        {
            Assert.Equal(curve.Length * i / 30f, samples[i].Distance, 0.001f);
            AssertNear(curve.GetPositionAtDistance(samples[i].Distance), samples[i].Position);
            AssertNear(curve.GetTangentAtDistance(samples[i].Distance), samples[i].Tangent);
        }

        var bySpacing = curve.SampleEvery(2.5f);
        // The requested spacing is an upper limit: the actual step may be smaller so that the last
        // sample falls on the end of the road.
        Assert.True(bySpacing[1].Distance <= 2.5f);
        Assert.Equal(curve.Length, bySpacing[^1].Distance, 0.001f);
        Assert.Throws<ArgumentOutOfRangeException>(() => curve.SampleEvery(0f));
    }

    /// <summary>
    /// Measures managed allocation on this thread around a thousand rounds of queries. The first
    /// pass is a warm-up whose one-time allocations are tolerated; the second must allocate
    /// nothing.
    /// </summary>
    [Fact]
    public void QueriesDoNotAllocate()
    {
        var curve = new SplineCurve(Road("hill"));
        Span<SplineSample> buffer = stackalloc SplineSample[16];
        // Gathers the results so that the calls have a use, which the final assertion completes.
        var sink = Vector3.Zero;
        for (int pass = 0; pass < 2; pass++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 1000; i++)
            {
                float r = i / 1000f;
                curve.Evaluate(r, out var p, out var t);
                sink += p + t + curve.GetPositionAtDistance(r * 50f) + curve.GetTangent(r);
                sink.X += curve.DistanceToRelative(r * 10f) + curve.RelativeToDistance(r);
            }

            sink.Y += curve.GetNearestRelativePosition(sink);
            // This overload fills the caller's span, here on the stack, where the overload taking
            // a count returns an array.
            curve.SampleEvenly(buffer);
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            if (pass == 1)
            {
                Assert.Equal(0, allocated);
            }
        }

        Assert.True(float.IsFinite(sink.Z));
    }

    /// <summary>
    /// Compares the straight-line distance between the vectors, not each component. A NaN in either
    /// one makes the comparison false, so it fails the test.
    /// </summary>
    internal static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
}
