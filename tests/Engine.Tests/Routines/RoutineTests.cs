/*
 * Drives coroutines through a GameHost frame by frame and checks when each step runs. A routine
 * runs up to its first yield inside Start, and what it yields decides in which later frame it goes
 * on: null, a timed wait, the end of the frame, an operation, a task or another routine. Bodies
 * are local iterators that write to lists or counters of the test, which are compared after
 * StepFrames. Further tests cover how a routine ends: by finishing, by losing its component's
 * active node, or by throwing.
 */
using System.Collections;
using HaulRoad.Engine.Platform;
using HaulRoad.Engine.Routines;
using HaulRoad.Engine.Scene;

namespace HaulRoad.Engine.Tests.Routines;

public sealed class RoutineTests
{
    /// <summary>
    /// Has no behaviour of its own. It is there so that a routine can belong to a component whose
    /// node gets hidden or destroyed.
    /// </summary>
    private sealed class Owner : Component
    {
    }

    private sealed class LateProbe : Component
    {
        public List<string> Log = new();

        protected override void Update() => Log.Add("update");

        protected override void LateUpdate() => Log.Add("late");
    }

    private static GameHost NewHost() => new();

    /// <summary>A wait on game time and one on the real clock, each raising its flag when it ends.</summary>
    private sealed class Waits
    {
        public bool Scaled { get; private set; }

        public bool Real { get; private set; }

        /// <summary>
        /// Both waits are already counting when this returns, because Start runs each body up to
        /// its yield.
        /// </summary>
        public static Waits Start(GameHost host, float scaledSeconds, float realSeconds)
        {
            var waits = new Waits();
            host.World.Routines.Start(waits.WaitScaled(scaledSeconds));
            host.World.Routines.Start(waits.WaitReal(realSeconds));
            return waits;
        }

        private IEnumerator WaitScaled(float seconds)
        {
            yield return new WaitForSeconds(seconds);
            Scaled = true;
        }

        private IEnumerator WaitReal(float seconds)
        {
            yield return new WaitForSecondsRealtime(seconds);
            Real = true;
        }
    }

    [Fact]
    public void FirstStepRunsAtOnceAndNullWaitsOneFrame()
    {
        var host = NewHost();
        var steps = new List<long>();
        IEnumerator Body()
        {
            steps.Add(host.Time.FrameCount);
            yield return null;
            steps.Add(host.Time.FrameCount);
            yield return null;
            steps.Add(host.Time.FrameCount);
        }

        var r = host.World.Routines.Start(Body());
        // The first entry is made before any frame has been stepped.
        Assert.Equal(new long[] { 0 }, steps);
        // The body ends in frame 2. The third frame shows that nothing runs after that.
        host.StepFrames(3);
        Assert.Equal(new long[] { 0, 1, 2 }, steps);
        Assert.True(r.IsDone);
        Assert.Equal(0, host.World.Routines.Count);
    }

    [Fact]
    public void SecondsWaitUsesFrameTimeAndRealtimeWaitIgnoresTimeScale()
    {
        var host = NewHost();
        var waits = Waits.Start(host, scaledSeconds: 1f, realSeconds: 1f);
        host.Time.TimeScale = 0.5f;
        // 59 frames of 1/60 s are 0.983 s of real time, just short of the wait. Two more make
        // 1.017 s, but only 0.508 s at half speed.
        host.StepFrames(59);
        Assert.False(waits.Real);
        host.StepFrames(2);
        Assert.True(waits.Real);
        Assert.False(waits.Scaled);
        // 121 frames at half speed make 1.008 s of game time, so the scaled wait is over as well.
        // Checking a frame to either side keeps rounding from deciding the outcome.
        host.StepFrames(60);
        Assert.True(waits.Scaled);
    }

    [Fact]
    public void ARealtimeWaitFollowsTheRealClockWhateverTheFramesAndTheTimeScaleSay()
    {
        // Frames of 1/60 s, but 0.3 s of real time each (a stall), at half speed.
        var clock = new SteppedRealClock();
        var host = new GameHost(new HostOptions { RealClock = clock });
        host.Time.TimeScale = 0.5f;
        var waits = Waits.Start(host, scaledSeconds: 0.1f, realSeconds: 1f);
        for (int frame = 1; frame <= 4; frame++)
        {
            // The clock moves before the step so that the frame sees the new time. Three advances
            // give 0.9 s and the fourth 1.2 s, so the wait of 1 s ends in frame 4.
            clock.Advance(0.3);
            host.Step(1f / 60f);
            Assert.Equal(frame == 4, waits.Real);
        }

        // Game time has only reached 4 / 60 * 0.5 = 0.033 s of the 0.1 s asked for.
        Assert.False(waits.Scaled);
    }

    [Fact]
    public void EndOfFrameRunsAfterLateUpdates()
    {
        var host = NewHost();
        var probe = host.World.CreateNode("p").AddComponent<LateProbe>();
        IEnumerator Body()
        {
            yield return WaitForEndOfFrame.Instance;
            // Routine and component write to the same list, which makes their order comparable.
            probe.Log.Add("end");
        }

        host.World.Routines.Start(Body());
        host.StepFrames(1);
        Assert.Equal(new[] { "update", "late", "end" }, probe.Log);
    }

    [Fact]
    public void WaitsForAsyncOperationTaskAndAnotherRoutine()
    {
        var host = NewHost();
        var op = new AsyncOperation();
        var tcs = new TaskCompletionSource();
        var order = new List<string>();
        IEnumerator Inner()
        {
            yield return op;
            order.Add("op");
            yield return tcs.Task;
            order.Add("task");
        }

        var inner = host.World.Routines.Start(Inner());
        IEnumerator Outer()
        {
            // Yields the handle of a routine that is already running, so this one waits for it and
            // does not run its body again.
            yield return inner;
            order.Add("outer");
        }

        host.World.Routines.Start(Outer());
        // Several frames with nothing completed show that the wait holds and does not let go by
        // itself.
        host.StepFrames(5);
        Assert.Empty(order);
        op.Complete();
        host.StepFrames(1);
        Assert.Equal(new[] { "op" }, order);
        tcs.SetResult();
        // Two frames leave room for the outer routine to notice only in the next frame that the
        // inner one has ended.
        host.StepFrames(2);
        Assert.Equal(new[] { "op", "task", "outer" }, order);
    }

    [Fact]
    public void NestedEnumeratorRunsInPlace()
    {
        var host = NewHost();
        var order = new List<string>();
        IEnumerator Child()
        {
            order.Add("child1");
            yield return null;
            order.Add("child2");
        }

        IEnumerator Parent()
        {
            order.Add("parent1");
            // Yielding a bare enumerator runs it as part of this routine. Its first step comes at
            // once, and the parent goes on in the same frame in which the child ends.
            yield return Child();
            order.Add("parent2");
        }

        host.World.Routines.Start(Parent());
        Assert.Equal(new[] { "parent1", "child1" }, order);
        host.StepFrames(1);
        Assert.Equal(new[] { "parent1", "child1", "child2", "parent2" }, order);
    }

    [Fact]
    public void ComponentRoutineStopsWhenItsNodeIsHiddenOrDestroyed()
    {
        var host = NewHost();
        int ticks = 0;
        IEnumerator Forever()
        {
            while (true)
            {
                ticks++;
                yield return null;
            }
        }

        var screen = host.World.CreateNode("screen");
        var owner = screen.AddComponent<Owner>();
        var r = owner.StartCoroutine(Forever());
        host.StepFrames(2);
        // One tick inside StartCoroutine and one for each of the two frames.
        Assert.Equal(3, ticks);

        screen.SetActive(false);
        host.StepFrames(2);
        // Hiding the node ends the routine for good and does not pause it, so showing the node
        // again needs a new start.
        Assert.True(r.IsDone);
        Assert.Equal(3, ticks);

        screen.SetActive(true);
        var r2 = owner.StartCoroutine(Forever());
        screen.Destroy();
        host.StepFrames(2);
        Assert.True(r2.IsDone);
    }

    [Fact]
    public void StartingOnAnInactiveComponentLogsAndReturnsAFinishedRoutine()
    {
        var host = NewHost();
        var node = host.World.CreateNode("n");
        var owner = node.AddComponent<Owner>();
        node.SetActive(false);
        using var log = Log.Capture();

        var r = owner.StartCoroutine(Empty());

        // The caller gets a finished routine and not null, so it can read IsDone without a check.
        Assert.True(r.IsDone);
        Assert.Single(log.Errors);

        static IEnumerator Empty()
        {
            yield break;
        }
    }

    [Fact]
    public void ThrowingRoutineIsLoggedAndEnds()
    {
        var host = NewHost();
        IEnumerator Bad()
        {
            // The yield moves the exception out of Start and into a frame step, where the runner
            // has to catch it.
            yield return null;
            throw new InvalidOperationException("bad step");
        }

        using var log = Log.Capture();
        var r = host.World.Routines.Start(Bad());
        host.StepFrames(1);
        Assert.True(r.IsDone);
        Assert.Contains(log.Errors, e => e.Contains("bad step"));
    }
}
