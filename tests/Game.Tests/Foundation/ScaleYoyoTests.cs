/*
 * Exercises Tool.TransScaleYoyoAni, which sets a node to a minimum scale and pulses it up to a
 * maximum and back without end. Each test has its own TweenManager, and time passes only through
 * Advance, so scales can be checked at exact moments. The manager's count shows whether a finished
 * or refused pulse left a tween behind.
 */
using System.Numerics;
using HaulRoad.Engine.Scene;
using HaulRoad.Engine.Tweening;

namespace HaulRoad.Game.Tests.Foundation;

public sealed class ScaleYoyoTests
{
    private readonly TweenManager _tweens = new();
    /// <summary>
    /// The uneven scale makes it visible that the pulse replaces the node's own scale with a
    /// uniform one.
    /// </summary>
    private readonly Node _node = new("Hint") { LocalScale = new Vector3(3, 2, 1) };

    [Fact]
    public void The_scale_jumps_to_the_minimum_and_pulses_there_and_back_without_end()
    {
        var tween = Tool.TransScaleYoyoAni(_node, 0.8f, 1f, 1f, _tweens);
        Assert.Equal(new Vector3(0.8f), _node.LocalScale);

        Advance(0.5f);
        Assert.Equal(0.95f, _node.LocalScale.X, 5); // half way with the default ease (OutQuad): 0.8 + 0.2 × 0.75
        AssertUniform();
        Advance(0.5f);
        Assert.Equal(1f, _node.LocalScale.X, 5);
        Advance(0.5f);
        Assert.Equal(0.95f, _node.LocalScale.X, 5); // the way back retraces the same curve
        Advance(0.5f);
        Assert.Equal(0.8f, _node.LocalScale.X, 5);

        // This brings the total to 101 s. An odd number of one-second legs ends at the maximum.
        Advance(99f);
        Assert.Equal(1f, _node.LocalScale.X, 5);
        AssertUniform();
        Assert.True(tween.IsActive);
        Assert.Equal(EaseFunctions.Default, tween.Ease);
        Assert.Equal((-1, LoopType.Yoyo), (tween.Loops, tween.LoopType));
    }

    [Fact]
    public void The_returned_tween_or_the_node_as_target_stops_it()
    {
        var byHandle = Tool.TransScaleYoyoAni(_node, 0.8f, 1f, 1f, _tweens);
        var other = new Node("Other");
        var byTarget = Tool.TransScaleYoyoAni(other, 0.5f, 1f, 1f, _tweens);
        Advance(0.5f);

        byHandle.Kill();
        // The node itself serves as the key, and the result is the number of tweens ended.
        Assert.Equal(1, _tweens.Kill(other));
        var held = (_node.LocalScale, other.LocalScale);
        Advance(0.5f);

        Assert.Equal(held, (_node.LocalScale, other.LocalScale));
        Assert.False(byTarget.IsActive);
        Assert.Equal(0, _tweens.Count);
    }

    [Fact]
    public void A_destroyed_node_lets_its_endless_pulse_go()
    {
        var tween = Tool.TransScaleYoyoAni(_node, 0.8f, 1f, 1f, _tweens);
        Advance(0.25f);

        _node.Destroy();
        // The check follows one more update, in which the manager meets the destroyed target.
        Advance(0.25f);

        Assert.False(tween.IsActive);
        Assert.Equal(0, _tweens.Count);
    }

    [Fact]
    public void A_negative_time_is_refused_before_the_node_is_touched()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => Tool.TransScaleYoyoAni(_node, 0.8f, 1f, -1f, _tweens));

        // A valid call writes the minimum scale at once, so an unchanged scale shows that the time
        // was checked first.
        Assert.Equal(new Vector3(3, 2, 1), _node.LocalScale);
        Assert.Equal(0, _tweens.Count);
    }

    private void Advance(float seconds) => _tweens.Update(seconds, seconds);

    private void AssertUniform()
    {
        var s = _node.LocalScale;
        // Compared exactly, without tolerance, since the three axes should carry the same value.
        Assert.Equal(s.X, s.Y);
        Assert.Equal(s.X, s.Z);
    }
}
