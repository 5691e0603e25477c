/*
 * Checks that tweens started from a node drive the right property in the right space and end with
 * the node. Each test runs its own manager by hand, and the node hangs under a moved, scaled
 * parent so that world and local values differ.
 */
using System.Numerics;
using HaulRoad.Engine.Scene;
using HaulRoad.Engine.Tweening;

namespace HaulRoad.Engine.Tests.Tweening;

public class NodeTweenExtensionsTests
{
    private readonly TweenManager _tweens = new();
    /// <summary>
    /// A world x of 110 is a local x of (110 - 100) / 2 = 5 under this parent.
    /// </summary>
    private readonly Node _parent = new("Parent") { LocalPosition = new Vector3(100f, 0f, 0f), LocalScale = new Vector3(2f) };
    private readonly Node _node = new("Node");

    public NodeTweenExtensionsTests() => _node.SetParent(_parent);

    [Fact]
    public void MovesRotatesAndScalesInTheRightSpace()
    {
        var quarterTurn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        _node.TweenMove(_tweens, new Vector3(110f, 0f, 0f), 1f);
        _node.TweenLocalRotate(_tweens, new Vector3(0f, 90f, 0f), 1f);
        _node.TweenScale(_tweens, 3f, 1f);
        _tweens.Run(1f);

        AssertNear(new Vector3(110f, 0f, 0f), _node.Position);
        AssertNear(new Vector3(5f, 0f, 0f), _node.LocalPosition); // the parent doubles its children
        // A quaternion and its negative are the same rotation, hence the absolute value.
        Assert.True(MathF.Abs(Quaternion.Dot(quarterTurn, _node.LocalRotation)) > 0.99999f);
        Assert.Equal(new Vector3(3f), _node.LocalScale);

        // With the parent turned, world and local rotation no longer agree, so a tween writing the
        // local one would fail the check below.
        _parent.LocalRotation = quarterTurn;
        _node.TweenRotate(_tweens, Quaternion.Identity, 1f);
        _node.TweenLocalMove(_tweens, new Vector3(1f, 2f, 3f), 1f);
        // The delay starts this tween just as the full move ends, so y goes on from 2 to 7 without
        // the two competing.
        _node.TweenLocalMoveY(_tweens, 7f, 0.5f).SetDelay(1f);
        _tweens.Run(1.5f);

        Assert.True(MathF.Abs(Quaternion.Dot(Quaternion.Identity, _node.Rotation)) > 0.99999f);
        AssertNear(new Vector3(1f, 7f, 3f), _node.LocalPosition);
    }

    [Fact]
    public void NodeTweensTargetTheirNodeAndStopWhenItIsDestroyed()
    {
        _node.TweenLocalMove(_tweens, new Vector3(10f, 0f, 0f), 2f).SetEase(Ease.Linear);
        var scale = _node.TweenScale(_tweens, 5f, 2f);
        Assert.Same(_node, scale.Target);

        // Half of the two seconds gives x = 5, which must stay after the node is destroyed.
        _tweens.Run(1f);
        _node.Destroy();
        _tweens.Run(1f);
        Assert.Equal(new Vector3(5f, 0f, 0f), _node.LocalPosition);
        Assert.Equal(0, _tweens.Count);

        var other = new Node("Other");
        other.TweenScale(_tweens, 2f, 1f);
        Assert.Equal(1, _tweens.Kill(other));
    }

    [Fact]
    public void PathTurnsTheNodeToLookAhead()
    {
        _parent.LocalScale = Vector3.One;
        // The path starts at the node's world position, (100, 0, 0), so it runs 20 along +Z and
        // then 20 along +X. The first check falls on the first leg, the second after the end.
        _node.TweenPath(_tweens, [new Vector3(100f, 0f, 20f), new Vector3(120f, 0f, 20f)], 2f, lookAhead: 0.01f);
        _tweens.Run(0.25f);
        AssertNear(Vector3.UnitZ, _node.Forward);
        _tweens.Run(2f);
        AssertNear(new Vector3(120f, 0f, 20f), _node.Position);
        AssertNear(Vector3.UnitX, _node.Forward);
    }

    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
