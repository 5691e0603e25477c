/*
 * Checks how the manager runs, kills and lets go of tweens, above all when callbacks change the
 * set during an update. The tweens write to three floats, and the tests advance the manager by
 * hand and compare values, log and counts. Count and StoredCount are checked separately, since a
 * tween that no longer runs must also be dropped from storage.
 */
using HaulRoad.Engine.Tweening;

namespace HaulRoad.Engine.Tests.Tweening;

public class TweenManagerTests
{
    private readonly TweenManager _manager = new();
    private readonly List<string> _log = [];
    private float _a, _b, _c;

    private Tweener<float> A(float end, float duration) => _manager.To(() => _a, v => _a = v, end, duration).SetEase(Ease.Linear);
    private Tweener<float> B(float end, float duration) => _manager.To(() => _b, v => _b = v, end, duration).SetEase(Ease.Linear);
    private Tweener<float> C(float end, float duration) => _manager.To(() => _c, v => _c = v, end, duration).SetEase(Ease.Linear);

    [Fact]
    public void TweensMadeInACallbackStartWithTheNextUpdate()
    {
        // B is made in the update that ends A, so it is still 0 there and takes its full second
        // from the next one.
        A(1f, 0.5f).OnComplete(() => B(1f, 1f).OnComplete(() => _log.Add("b done")));

        _manager.Run(0.5f);
        Assert.Equal((1f, 0f), (_a, _b));
        Assert.Equal(1, _manager.Count);
        _manager.Run(0.5f);
        Assert.Equal(0.5f, _b);
        _manager.Run(0.5f);
        Assert.Equal(["b done"], _log);
        Assert.Equal(0, _manager.Count);
    }

    [Fact]
    public void KillingFromACallbackStopsTheOthersAtOnce()
    {
        Tweener<float>? victim = null;
        // The callback runs only during an update, by which time victim is set. KillAll also ends
        // this tween, so the callback does not come back to make more tweens.
        A(1f, 1f).OnUpdate(() =>
        {
            if (_a < 0.5f)
                return;
            victim!.Kill();
            _manager.KillAll();
            _manager.To(() => _c, v => _c = v, 10f, 1f).SetEase(Ease.Linear); // made after the kill, so it lives
        });
        victim = B(1f, 1f).OnKill(() => _log.Add("b killed"));
        var bystander = C(1f, 1f);

        // The run arrives in more than one step: one leaves the values at 0.25, and in the next a
        // reaches 0.5 first and kills the others before they move.
        _manager.Run(0.5f);
        Assert.Equal((0.5f, 0.25f, 0.25f), (_a, _b, _c)); // b and c did not move in the frame of the kill
        Assert.Equal(["b killed"], _log);
        Assert.False(bystander.IsActive);
        Assert.Equal(1, _manager.Count);

        _manager.Run(1f);
        Assert.Equal((0.25f, 10f), (_b, _c));
        Assert.Equal(0, _manager.Count);
    }

    [Fact]
    public void KillByTargetFindsTweensInsideSequencesToo()
    {
        var node = new object();
        var other = new object();
        A(1f, 1f).SetTarget(node);
        var sequence = _manager.Sequence()
            .Append(B(1f, 1f).SetTarget(node))
            .Join(C(1f, 1f).SetTarget(other));
        _manager.Run(0.5f);

        // The two are the loose tween and the step inside the sequence; the step with another
        // target runs on to 1.
        Assert.Equal(2, _manager.Kill(node));
        Assert.Equal(0, _manager.Kill(new object()));
        _manager.Run(0.5f);
        Assert.Equal((0.5f, 0.5f, 1f), (_a, _b, _c)); // the sequence went on without the killed step
        Assert.False(sequence.IsActive);

        A(3f, 1f).SetTarget(node);
        // Completing on kill jumps to the end value without an update.
        Assert.Equal(1, _manager.Kill(node, complete: true));
        Assert.Equal(3f, _a);
    }

    [Fact]
    public void HoursOfTweensLeaveNothingBehind()
    {
        var kept = 0;
        for (var frame = 0; frame < 20_000; frame++)
        {
            // A tween lasts two loops of 0.5 s, or 60 frames, and every fifth is killed at once.
            // About 48 are therefore alive, plus a few short sequences, which keeps the bound of
            // 100 well clear of a steady state.
            var tween = A(frame, 0.5f).SetLoops(2, LoopType.Yoyo);
            if (frame % 3 == 0)
                _manager.Sequence().Append(B(1f, 0.1f)).AppendCallback(() => kept++);
            if (frame % 5 == 0)
                tween.Kill();
            _manager.Update(1f / 60f, 1f / 60f);
            Assert.True(_manager.StoredCount <= 100, $"{_manager.StoredCount} tweens held at frame {frame}");
        }
        _manager.Run(2f);

        Assert.Equal(0, _manager.Count);
        Assert.Equal(0, _manager.StoredCount);
        // Frames 0, 3, up to 19998 each add one callback: 19998 / 3 + 1 = 6667.
        Assert.Equal(6667, kept);
    }

    [Fact]
    public void AThrowingCallbackLeavesNothingStuck()
    {
        A(1f, 0.5f).OnComplete(() => throw new InvalidOperationException("game bug"));
        B(1f, 1f);
        _manager.Run(0.25f);
        Assert.Throws<InvalidOperationException>(() => _manager.Run(0.25f));

        // B has had 0.25 s before the throwing step, so 0.75 more completes it even if that step
        // never reached it.
        _manager.Run(0.75f);
        Assert.Equal((1f, 1f), (_a, _b));
        Assert.Equal(0, _manager.StoredCount);
    }

    [Fact]
    public void UpdateIsNotReentrant()
    {
        A(1f, 1f).OnUpdate(() => _manager.Update(0.1f, 0.1f));
        Assert.Throws<InvalidOperationException>(() => _manager.Update(0.1f, 0.1f));

        // The failed frame leaves the manager usable.
        _manager.KillAll();
        B(1f, 1f);
        _manager.Run(1f);
        Assert.Equal(1f, _b);
    }
}
