/*
 * Pins down how tweens move a value over time, from start, delay and easing to loops, pause,
 * restart, completion and killing. Time passes only when a test calls Update on the manager with a
 * scaled and an unscaled delta, or calls Run, which feeds it equal quarter-second frames. Tweens
 * read and write the _value field or captured locals through a getter and a setter, so the
 * assertions see what the setter last wrote. xUnit makes a new instance for each test case, so the
 * manager and _value start fresh.
 */
using System.Numerics;
using HaulRoad.Engine.Tweening;

namespace HaulRoad.Engine.Tests.Tweening;

public class TweenerTests
{
    private readonly TweenManager _manager = new();
    private float _value;

    /// <summary>
    /// The getter closes over the field and not over its present value, so a test can still change
    /// _value between this call and the tween's start.
    /// </summary>
    private Tweener<float> ValueTo(float end, float duration) => _manager.To(() => _value, v => _value = v, end, duration);

    [Fact]
    public void FrameByFrameItMovesToTheExactEndAndCompletesOnce()
    {
        _value = 0.7f;
        int completes = 0, kills = 0;
        // 0.7 + (0.1 - 0.7) * 1 is not 0.1 in floats: the end must be set, not computed.
        ValueTo(0.1f, 1f).SetEase(Ease.Linear).OnComplete(() => completes++).OnKill(() => kills++);

        // Fifty-nine of the sixty frames leave the tween just short of one second, so each must
        // move the value strictly down without touching the end.
        var previous = _value;
        for (var frame = 0; frame < 59; frame++)
        {
            _manager.Update(1f / 60f, 1f / 60f);
            Assert.True(_value < previous && _value > 0.1f);
            previous = _value;
        }
        Assert.Equal(0, completes);

        // Sixty float deltas need not add up to exactly one second. The extra second makes sure
        // the end is reached and would also expose a second completion or kill.
        _manager.Update(1f / 60f, 1f / 60f);
        _manager.Run(1f);
        Assert.Equal(0.1f, _value);
        Assert.Equal(1, completes);
        Assert.Equal(1, kills);
        Assert.Equal(0, _manager.Count);
    }

    [Fact]
    public void DefaultEaseIsOutQuad()
    {
        // No SetEase here. OutQuad at half time gives 1 - (1 - 0.5)² = 0.75, where a linear ease
        // would give 0.5.
        var tween = ValueTo(1f, 1f);
        _manager.Run(0.5f);
        Assert.Equal(Ease.OutQuad, tween.Ease);
        Assert.Equal(0.75f, _value, 1e-6f);
    }

    [Fact]
    public void DelayWaitsAndTheStartValueIsReadWhenItStarts()
    {
        _value = 0f;
        var starts = 0;
        var tween = ValueTo(10f, 1f).SetEase(Ease.Linear).SetDelay(0.5f).OnStart(() => starts++);

        _manager.Run(0.25f);
        Assert.False(tween.IsStarted);
        _value = 6f; // something else moved it during the delay
        // The delay has now run out with no time left over, so the value still equals the start
        // value, 6.
        _manager.Run(0.25f);
        Assert.Equal(6f, _value);

        // Half of the way from 6 to 10 is 8. A start value read at creation would have been 0 and
        // given 5.
        _manager.Run(0.5f);
        Assert.Equal(8f, _value);
        Assert.Equal(6f, tween.StartValue);
        _manager.Run(0.5f);
        Assert.Equal(10f, _value);
        Assert.Equal(1, starts);
    }

    /// <summary>
    /// At 1.25 s the tween is a quarter into its second loop: Restart shows 0.25, while Yoyo is on
    /// its way back at 0.75. An odd number of Yoyo loops ends on the end value, an even number on
    /// the start value.
    /// </summary>
    [Theory]
    [InlineData(LoopType.Restart, 3, 0.25f, 1f)]
    [InlineData(LoopType.Yoyo, 3, 0.75f, 1f)]
    [InlineData(LoopType.Yoyo, 2, 0.75f, 0f)]
    public void LoopsRestartOrComeBackAndCountEachStep(LoopType loopType, int loops, float atOneAndAQuarter, float atEnd)
    {
        int steps = 0, completes = 0;
        ValueTo(1f, 1f).SetEase(Ease.Linear).SetLoops(loops, loopType)
            .OnStepComplete(() => steps++).OnComplete(() => completes++);

        _manager.Run(1.25f);
        Assert.Equal(atOneAndAQuarter, _value);
        Assert.Equal(1, steps);

        // The loop count serves as seconds here, which is 1.25 s more than the loops still need.
        // The surplus shows that the steps stop at the count, the last loop included.
        _manager.Run(loops);
        Assert.Equal(atEnd, _value);
        Assert.Equal(loops, steps);
        Assert.Equal(1, completes);
    }

    [Fact]
    public void EndlessYoyoPulsesForAnHourWithoutCompleting()
    {
        _value = 0.8f;
        int steps = 0, completes = 0;
        var pulse = ValueTo(1f, 1f).SetLoops(-1, LoopType.Yoyo)
            .OnStepComplete(() => steps++).OnComplete(() => completes++);

        // The extremes are gathered over 216,000 frames, so drift or overshoot in any loop would
        // show in low or high.
        float low = float.MaxValue, high = float.MinValue;
        for (var frame = 0; frame < 60 * 60 * 60; frame++)
        {
            _manager.Update(1f / 60f, 1f / 60f);
            low = Math.Min(low, _value);
            high = Math.Max(high, _value);
        }
        // Adding 1/60 in floats drifts a little over an hour, so the count may be one off 3600.
        Assert.InRange(steps, 3599, 3601);
        Assert.Equal(0.8f, low, 1e-3f);
        Assert.Equal(1f, high, 1e-3f);

        _manager.Update(3600f, 3600f); // one long frame still counts every loop it passes
        Assert.InRange(steps, 7199, 7201);
        Assert.Equal(0, completes);
        Assert.True(pulse.IsPlaying);
        Assert.Equal(1, _manager.Count);
    }

    [Fact]
    public void PauseHoldsAndPlayResumesWhereItWas()
    {
        var tween = ValueTo(1f, 1f).SetEase(Ease.Linear);
        _manager.Run(0.25f);
        tween.Pause();
        // Five seconds is far longer than the tween, so a pause that still counted time would show
        // up as a value of 1.
        _manager.Run(5f);
        Assert.Equal(0.25f, _value);
        Assert.False(tween.IsPlaying);

        tween.Play();
        // The time before the pause counts on: 0.25 s and 0.5 s give 0.75.
        _manager.Run(0.5f);
        Assert.Equal(0.75f, _value);
    }

    [Fact]
    public void RestartGoesBackToTheStartAndPlaysAgain()
    {
        _value = 2f;
        int starts = 0, completes = 0;
        // With auto-kill off, the finished tween stays in the manager; a killed one could not be
        // restarted.
        var tween = ValueTo(4f, 1f).SetEase(Ease.Linear).SetDelay(0.5f).SetAutoKill(false)
            .OnStart(() => starts++).OnComplete(() => completes++);

        _manager.Run(2f);
        Assert.Equal(4f, _value);
        Assert.True(tween.IsComplete);
        Assert.Equal(1, _manager.Count); // kept for replay

        // Restart writes the start value back at once, before any Update.
        tween.Restart();
        Assert.Equal(2f, _value);
        // The delay is served again: 0.5 s of waiting and 0.5 s of moving give 2 + (4 - 2) * 0.5 =
        // 3.
        _manager.Run(1f);
        Assert.Equal(3f, _value);
        _manager.Run(0.5f);
        Assert.Equal(4f, _value);
        Assert.Equal(2, completes);
        // A replay completes again, but OnStart is not called a second time.
        Assert.Equal(1, starts);
    }

    [Fact]
    public void CompleteJumpsToTheEndFiresOnceAndKills()
    {
        int completes = 0, kills = 0;
        var tween = ValueTo(5f, 10f).SetDelay(3f).OnComplete(() => completes++).OnKill(() => kills++);

        // No Update has run, so the tween is still in its delay. Complete skips delay and duration
        // alike, and the second call finds it dead and does nothing.
        tween.Complete();
        tween.Complete();
        Assert.Equal(5f, _value);
        Assert.Equal((1, 1), (completes, kills));
        Assert.False(tween.IsActive);
        // An Update of no length is enough for the manager to drop the dead tween from its store.
        _manager.Update(0f, 0f);
        Assert.Equal(0, _manager.StoredCount);
    }

    [Fact]
    public void CompletingAnEndlessYoyoOnItsWayBackRestsOnTheEndValue()
    {
        var completes = 0;
        var tween = ValueTo(1f, 1f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo).OnComplete(() => completes++);
        // Half a second into the second loop, the yoyo is half way back to 0.
        _manager.Run(1.5f);
        Assert.Equal(0.5f, _value);

        // An endless tween has no last loop to take its resting place from, so Complete settles on
        // the end value whichever way it was moving.
        tween.Complete();
        Assert.Equal(1f, _value);
        Assert.Equal(1, completes);
        Assert.False(tween.IsActive);
    }

    [Fact]
    public void KillStopsWhereItIsUnlessAskedToComplete()
    {
        float other = 0f;
        int completes = 0, kills = 0;
        var plain = ValueTo(1f, 1f).SetEase(Ease.Linear).OnComplete(() => completes++).OnKill(() => kills++);
        var completed = _manager.To(() => other, v => other = v, 1f, 1f).OnComplete(() => completes++);
        _manager.Run(0.5f);

        plain.Kill();
        plain.Kill();
        completed.Kill(complete: true);
        _manager.Run(1f);

        Assert.Equal(0.5f, _value);
        Assert.Equal(1f, other);
        // Both tweens count into completes, but just the plain one counts kills. One of each means
        // that the plain kill did not complete and that its second call did nothing.
        Assert.Equal((1, 1), (completes, kills));
        Assert.Equal(0, _manager.Count);
        plain.Restart(); // a killed tween stays dead
        _manager.Run(1f);
        Assert.Equal(0.5f, _value);
    }

    [Fact]
    public void UnscaledTweensIgnoreTheGameTimeScale()
    {
        float scaled = 0f, unscaled = 0f;
        _manager.To(() => scaled, v => scaled = v, 1f, 1f).SetEase(Ease.Linear);
        _manager.To(() => unscaled, v => unscaled = v, 1f, 1f).SetEase(Ease.Linear).SetUnscaled();

        // The first argument is scaled time and the second real time.
        _manager.Update(0f, 0.5f); // game paused, real time goes on
        Assert.Equal((0f, 0.5f), (scaled, unscaled));
    }

    [Fact]
    public void EveryValueKindInterpolates()
    {
        var position = Vector3.Zero;
        var size = Vector2.Zero;
        var colour = Vector4.Zero;
        var rotation = Quaternion.Identity;
        var coins = 0;
        var precise = 0.0;
        var text = "";
        var quarterTurn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);

        _manager.To(() => position, v => position = v, new Vector3(2f, 4f, -6f), 1f).SetEase(Ease.Linear);
        _manager.To(() => size, v => size = v, new Vector2(10f, 20f), 1f).SetEase(Ease.Linear);
        _manager.To(() => colour, v => colour = v, Vector4.One, 1f).SetEase(Ease.Linear);
        _manager.To(() => rotation, v => rotation = v, quarterTurn, 1f).SetEase(Ease.Linear);
        _manager.To(() => coins, v => coins = v, 7, 1f).SetEase(Ease.Linear);
        _manager.To(() => precise, v => precise = v, 1.0, 1f).SetEase(Ease.Linear);
        // This type gets its own interpolation function: at t = 0.5 it takes the first (int)(8 *
        // 0.5) = 4 letters of the end text.
        _manager.To(() => text, v => text = v, "abcdefgh", 1f, (a, b, t) => b[..(int)(b.Length * t)]).SetEase(Ease.Linear);
        _manager.Run(0.5f);

        Assert.Equal(new Vector3(1f, 2f, -3f), position);
        Assert.Equal(new Vector2(5f, 10f), size);
        Assert.Equal(new Vector4(0.5f), colour);
        var expected = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4f);
        // A quaternion and its negative are the same rotation, so the sign of the dot product is
        // dropped.
        Assert.True(MathF.Abs(Quaternion.Dot(expected, rotation)) > 0.99999f, $"{rotation}");
        Assert.Equal(4, coins); // 3.5 rounds to even
        Assert.Equal(0.5, precise, 1e-9);
        Assert.Equal("abcd", text);

        _manager.Run(0.5f);
        // Exact equality holds since the end value is set and not interpolated.
        Assert.Equal(quarterTurn, rotation);
        Assert.Equal(7, coins);
        Assert.Equal("abcdefgh", text);
    }

    [Fact]
    public void ZeroDurationLandsOnTheEndInTheFirstUpdate()
    {
        var completes = 0;
        // With no duration there is no fraction of time to work out, yet OnComplete must still
        // fire, and once.
        ValueTo(3f, 0f).OnComplete(() => completes++);
        _manager.Update(0.016f, 0.016f);
        Assert.Equal((3f, 1), (_value, completes));
    }

    [Fact]
    public void BadSettingsAreRefused()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => ValueTo(1f, -1f));
        // NaN compares false with everything, so a bare test for a negative duration would let it
        // through.
        Assert.Throws<ArgumentOutOfRangeException>(() => ValueTo(1f, float.NaN));
        Assert.Throws<ArgumentNullException>(() => _manager.To(null!, v => _value = v, 1f, 1f));
        var tween = ValueTo(1f, 1f);
        // Minus one is the endless setting, so zero and anything below minus one are refused.
        Assert.Throws<ArgumentOutOfRangeException>(() => tween.SetLoops(0));
        Assert.Throws<ArgumentOutOfRangeException>(() => tween.SetLoops(-2));
        Assert.Throws<ArgumentOutOfRangeException>(() => tween.SetDelay(-0.1f));
        // Each of the two deltas is checked by itself: a negative scaled one here, an infinite
        // unscaled one next.
        Assert.Throws<ArgumentOutOfRangeException>(() => _manager.Update(-0.1f, 0f));
        Assert.Throws<ArgumentOutOfRangeException>(() => _manager.Update(0f, float.PositiveInfinity));
    }
}
