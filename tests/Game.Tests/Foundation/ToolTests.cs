/*
 * Pins down the static Tool helpers for finding a node by name, sampling Bezier curves and
 * computing binomial coefficients. Each test builds its own input and checks the returned value,
 * so no host, registry reset or "Game" collection is needed.
 */
using System.Numerics;
using HaulRoad.Engine.Scene;

namespace HaulRoad.Game.Tests.Foundation;

public sealed class ToolTests
{
    [Fact]
    public void Find_child_walks_depth_first_and_skips_hidden_subtrees()
    {
        var screen = new Node("Screen");
        var hidden = screen.AddChild("Hidden");
        hidden.AddChild("Target");
        hidden.AddChild("OnlyHidden");
        // Only Hidden itself is switched off, yet its whole subtree must be skipped. It is the
        // first child, so a search that ignored activity would return its Target.
        hidden.SetActive(false);
        var panel = screen.AddChild("Panel");
        var deep = panel.AddChild("Row").AddChild("Target");
        screen.AddChild("Target");

        // Panel comes before the last Target among the children, so depth-first order reaches the
        // one under Row first; breadth-first order would return the direct child.
        Assert.Same(deep, Tool.FindChild(screen, "Target"));
        Assert.Null(Tool.FindChild(screen, "OnlyHidden"));
        // The start node is itself a candidate, names are case-sensitive, and a null start gives
        // null.
        Assert.Same(screen, Tool.FindChild(screen, "Screen"));
        Assert.Null(Tool.FindChild(screen, "target"));
        Assert.Null(Tool.FindChild(null, "Target"));
    }

    [Fact]
    public void Bezier_points_of_a_straight_segment_are_evenly_spaced_without_the_end()
    {
        var points = Tool.CreateBezierPoints(new[] { Vector3.Zero, new Vector3(10, 0, 0) }, 5);

        // Point i lies at t = i / 5, so X = 10 · i / 5; t = 1 is left out.
        Assert.Equal(new[] { 0f, 2f, 4f, 6f, 8f }, points.Select(p => p.X));
        Assert.All(points, p => Assert.Equal(0f, p.Y));
        Assert.Empty(Tool.CreateBezierPoints(new[] { Vector3.Zero }, 0));
    }

    [Fact]
    public void Bezier_curves_pass_their_end_points_and_weigh_the_inner_ones()
    {
        var quad = new[] { Vector3.Zero, new Vector3(1, 2, 0), new Vector3(2, 0, 0) };
        var cubic = new[] { new Vector3(0, 0, 1), new Vector3(1, 3, 0), new Vector3(3, 3, 0), new Vector3(4, 0, -1) };

        // 0.25·p0 + 0.5·p1 + 0.25·p2 gives X = 0.5 + 0.5 = 1 and Y = 0.5 · 2 = 1.
        Assert.Equal(new Vector3(1, 1, 0), Tool.MultiPointBezier(quad, 0.5f));
        Assert.Equal(cubic[0], Tool.MultiPointBezier(cubic, 0f));
        Assert.Equal(cubic[3], Tool.MultiPointBezier(cubic, 1f));

        // 0.125·p0 + 0.375·p1 + 0.375·p2 + 0.125·p3
        var mid = Tool.MultiPointBezier(cubic, 0.5f);
        Assert.Equal(2f, mid.X, 5);
        Assert.Equal(2.25f, mid.Y, 5);
        Assert.Equal(0f, mid.Z, 5);

        Assert.Equal(Vector3.Zero, Tool.MultiPointBezier(Array.Empty<Vector3>(), 0.3f));
    }

    /// <summary>
    /// The rows cover the edges too: an end of zero or less gives 1, an end above a positive start
    /// gives 0, and a negative start gives 1 even though its end is larger.
    /// </summary>
    [Theory]
    [InlineData(5, 2, 10)]
    [InlineData(4, 0, 1)]
    [InlineData(4, -1, 1)]
    [InlineData(6, 6, 1)]
    [InlineData(7, 1, 7)]
    [InlineData(2, 3, 0)]
    [InlineData(-1, 2, 1)]
    [InlineData(20, 10, 184756)]
    [InlineData(60, 30, 1.18264581564861424e17)]
    public void Erxiangshi_is_the_binomial_coefficient(int start, int end, double expected)
    {
        float got = Tool.Erxiangshi(start, end);

        // The tolerance is relative because a float keeps about seven digits, too few for
        // C(60,30). For an expected 0 it shrinks to zero, so that result must be exact.
        Assert.True(Math.Abs(got - expected) <= expected * 1e-6, $"C({start},{end}) = {got}, expected {expected}");
    }
}
