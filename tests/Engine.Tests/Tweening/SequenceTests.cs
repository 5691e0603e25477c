/*
 * Checks how sequences place tweens, pauses and callbacks on one timeline and play them. Steps are
 * made through the manager and handed to a sequence, which from then on is the only thing that
 * drives them. The tests build the timeline, run the manager by hand and compare the three floats
 * and the order of the log. A sequence must be filled before it starts, so building comes ahead of
 * the first run.
 */
using HaulRoad.Engine.Tweening;

namespace HaulRoad.Engine.Tests.Tweening;

public class SequenceTests
{
    private readonly TweenManager _manager = new();
    private readonly List<string> _log = [];
    private float _x, _y, _z;

    /// <summary>
    /// The linear ease makes a value proportional to time, so expected numbers can be read off the
    /// timeline.
    /// </summary>
    private Tweener<float> X(float end, float duration) => _manager.To(() => _x, v => _x = v, end, duration).SetEase(Ease.Linear);
    private Tweener<float> Y(float end, float duration) => _manager.To(() => _y, v => _y = v, end, duration).SetEase(Ease.Linear);
    private Tweener<float> Z(float end, float duration) => _manager.To(() => _z, v => _z = v, end, duration).SetEase(Ease.Linear);

    [Fact]
    public void AppendJoinInsertAndCallbacksLandOnTheirTimes()
    {
        // The timeline: x from 0 to 1 s, y from 0 to 0.5, z from 0.5 to 1.5, the callback at 1.5
        // and the second x move from 1.5 to 2.5. Join starts with the step before it, and Insert
        // does not move the end.
        var sequence = _manager.Sequence()
            .Append(X(1f, 1f))
            .Join(Y(1f, 0.5f))
            .AppendInterval(0.5f)
            .AppendCallback(() => _log.Add($"callback x={_x}"))
            .Append(X(3f, 1f)) // starts from where the first move left x
            .Insert(0.5f, Z(1f, 1f))
            .OnComplete(() => _log.Add("complete"));
        Assert.Equal(2.5f, sequence.Duration);
        // Only the sequence counts; the tweens it holds do not.
        Assert.Equal(1, _manager.Count);

        _manager.Run(0.5f);
        Assert.Equal((0.5f, 1f, 0f), (_x, _y, _z));
        // At 1.25 s the first x move is over and z is 0.75 through. The callback is still 0.25 s
        // away.
        _manager.Run(0.75f);
        Assert.Equal((1f, 0.75f), (_x, _z));
        Assert.Empty(_log);
        _manager.Run(0.25f);
        Assert.Equal(["callback x=1"], _log);
        _manager.Run(0.5f);
        Assert.Equal(2f, _x);
        _manager.Run(0.5f);
        Assert.Equal((3f, 1f), (_x, _z));
        Assert.Equal(["callback x=1", "complete"], _log);

        _manager.Run(1f);
        Assert.Equal(2, _log.Count);
        Assert.Equal(0, _manager.Count);
        Assert.Equal(0, _manager.StoredCount);
    }

    [Fact]
    public void PrependMovesWhatIsThereLater()
    {
        // Each prepend shifts what is already there. Y's second puts x at 1 to 2 s and the
        // callback at 1.5; the interval then adds 0.5, so y runs from 0.5 to 1.5, x from 1.5 to
        // 2.5 and the callback comes at 2.
        var sequence = _manager.Sequence()
            .Append(X(1f, 1f))
            .InsertCallback(0.5f, () => _log.Add($"half x={_x}"))
            .Prepend(Y(1f, 1f))
            .PrependInterval(0.5f);
        Assert.Equal(2.5f, sequence.Duration);

        _manager.Run(1f);
        Assert.Equal((0f, 0.5f), (_x, _y));
        _manager.Run(1f);
        Assert.Equal(["half x=0.5"], _log);
        _manager.Run(0.5f);
        Assert.Equal((1f, 1f), (_x, _y));
    }

    [Fact]
    public void OneLongStepFiresEverythingInOrderAndEndsEveryStep()
    {
        _manager.Sequence()
            .AppendCallback(() => _log.Add("start"))
            .Append(X(1f, 1f).OnComplete(() => _log.Add($"x done {_x}")))
            .AppendCallback(() => _log.Add("middle"))
            .Append(Y(2f, 1f).OnStart(() => _log.Add("y starts")))
            .OnComplete(() => _log.Add("complete"));

        // A single update covers the whole two seconds. The steps must still finish in timeline
        // order, so x is at 1 before "middle" is logged.
        _manager.Update(10f, 10f);
        Assert.Equal(["start", "x done 1", "middle", "y starts", "complete"], _log);
        Assert.Equal((1f, 2f), (_x, _y));
    }

    [Fact]
    public void ABuiltSequenceIsReplayedByRestart()
    {
        // A notice: rise into place, hold, rise away; grow and shrink alongside.
        var completes = 0;
        _y = -200f;
        // Without SetAutoKill(false) the finished sequence would be gone and Restart would have
        // nothing to replay.
        var sequence = _manager.Sequence()
            .Append(Y(0f, 0.5f))
            .AppendInterval(2f)
            .Append(Y(200f, 0.5f))
            .Insert(0f, Z(1f, 0.5f))
            .Insert(2.5f, Z(0f, 0.5f))
            .SetAutoKill(false)
            .OnComplete(() => completes++);

        for (var round = 1; round <= 2; round++)
        {
            // One second lands in the hold between 0.5 and 2.5 s; two more reach the end at 3 s.
            _manager.Run(1f);
            Assert.Equal((0f, 1f), (_y, _z));
            _manager.Run(2f);
            Assert.Equal((200f, 0f), (_y, _z));
            Assert.Equal(round, completes);

            // Restart puts the values back to where they began at once, before any update, so y is
            // -200 again.
            sequence.Restart();
            Assert.Equal((-200f, 0f), (_y, _z));
        }
        Assert.Equal(1, _manager.Count);
    }

    [Fact]
    public void SequenceLoopsReplayOrMirrorTheirTimeline()
    {
        int steps = 0;
        // The second pass also logs "begin 0": x is put back before the callback at time 0 fires.
        _manager.Sequence()
            .AppendCallback(() => _log.Add($"begin {_x}"))
            .Append(X(1f, 1f))
            .InsertCallback(0.5f, () => _log.Add("middle"))
            .SetLoops(2, LoopType.Restart)
            .OnStepComplete(() => steps++);
        _manager.Run(1.5f);
        Assert.Equal(0.5f, _x);
        _manager.Run(1f);
        Assert.Equal(1f, _x);
        Assert.Equal(["begin 0", "middle", "begin 0", "middle"], _log);
        Assert.Equal(2, steps);

        _log.Clear();
        // The first sequence left x at 1, and the next needs to start from 0.
        _x = 0f;
        _manager.Sequence()
            .Append(X(1f, 1f))
            .AppendCallback(() => _log.Add($"turn {_x}"))
            .SetLoops(3, LoopType.Yoyo);
        // At 1.25 s the second pass runs backward, so x is 0.75. It is 0 at 2 s and 1 again at 3
        // s. The callback sits at the turning point shared by the first two passes and fires once
        // there, then once more at the end of the third.
        _manager.Run(1.25f);
        Assert.Equal(0.75f, _x);
        _manager.Run(0.75f);
        Assert.Equal(0f, _x);
        _manager.Run(1f);
        Assert.Equal(1f, _x);
        Assert.Equal(["turn 1", "turn 1"], _log);
    }

    [Fact]
    public void TweensInASequenceAreDrivenOnlyByIt()
    {
        var inner = X(1f, 1f);
        var sequence = _manager.Sequence().AppendInterval(1f).Append(inner);
        Assert.Equal(1, _manager.Count);
        Assert.Same(sequence, inner.Parent);

        _manager.Run(1f);
        Assert.Equal(0f, _x);
        sequence.Pause();
        _manager.Run(1f);
        Assert.Equal(0f, _x);
        Assert.False(inner.IsPlaying);
        // A held tween refuses control of its own, because its timing belongs to the sequence.
        Assert.Throws<InvalidOperationException>(inner.Pause);
        Assert.Throws<InvalidOperationException>(inner.Complete);
        Assert.Throws<InvalidOperationException>(() => inner.SetDelay(1f));

        sequence.Play();
        _manager.Run(1f);
        Assert.Equal(1f, _x);
        Assert.False(inner.IsActive);
    }

    [Fact]
    public void KillingTheSequenceKillsWhatItHolds()
    {
        var kills = 0;
        var sequence = _manager.Sequence()
            .Append(X(1f, 1f).OnKill(() => kills++))
            .Append(Y(1f, 1f).OnKill(() => kills++))
            .OnKill(() => kills++);
        _manager.Run(0.5f);
        // Killing leaves x at 0.5 rather than completing it. The y step had not begun, yet its
        // OnKill is called too: two steps and the sequence make 3.
        sequence.Kill();
        _manager.Run(2f);
        Assert.Equal((0.5f, 0f, 3), (_x, _y, kills));
        Assert.Equal(0, _manager.StoredCount);
    }

    [Fact]
    public void BadPlacementsAreRefused()
    {
        var sequence = _manager.Sequence();
        // Once placed in the outer sequence, the inner one may no longer be extended.
        var outer = _manager.Sequence().Append(sequence);
        Assert.Throws<InvalidOperationException>(() => sequence.Append(X(1f, 1f)));
        Assert.Throws<ArgumentException>(() => outer.Append(outer));
        Assert.Throws<ArgumentException>(() => outer.Append(X(1f, 1f).SetLoops(-1)));
        Assert.Throws<ArgumentException>(() => outer.Append(new TweenManager().To(() => _x, v => _x = v, 1f, 1f)));
        Assert.Throws<ArgumentOutOfRangeException>(() => outer.Insert(-1f, X(1f, 1f)));

        var started = X(1f, 1f);
        // The interval keeps the outer sequence running at 0.25 s. By then both it and the loose
        // tween have started, so neither can the tween be placed nor the sequence extended.
        outer.AppendInterval(5f);
        _manager.Run(0.25f);
        Assert.Throws<ArgumentException>(() => _manager.Sequence().Append(started));
        Assert.Throws<InvalidOperationException>(() => outer.Append(Y(1f, 1f)));
    }
}
