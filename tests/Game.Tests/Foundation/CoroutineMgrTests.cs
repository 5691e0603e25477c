/*
 * Exercises CoroutineMgr, which wraps an enumerator in a controller with an ID and a state and can
 * start, pause, continue, stop or restart it. Each test gets a new game from the constructor,
 * hands one of the small enumerators at the bottom to the manager, and moves time on only through
 * Run and Frames. Outcomes are read from step counts, recorded times, controller states and the
 * log. A routine takes its first step inside the call that starts it, so expected counts are one
 * higher than the frames run.
 */
using System.Collections;
using Enums;
using HaulRoad.Engine;
using HaulRoad.Engine.Platform;
using HaulRoad.Engine.Routines;
using HaulRoad.Engine.Scene;

namespace HaulRoad.Game.Tests.Foundation;

/// <summary>Stands in for a screen that starts routines.</summary>
public sealed class ScreenProbe : Component
{
}

/// <summary>
/// xUnit runs classes of one collection one after another, which matters because these tests go
/// through static singletons.
/// </summary>
[Collection("Game")]
public sealed class CoroutineMgrTests
{
    // A quarter second is exact in binary, so frame times add up to whole seconds exactly.
    private const float Frame = 0.25f;

    private readonly GameHost _host;

    /// <summary>
    /// xUnit builds a new instance of the class for every test, so game time starts at zero and no
    /// routine carries over from the previous test.
    /// </summary>
    public CoroutineMgrTests()
    {
        _host = GameBoot.NewGame();
    }

    [Fact]
    public void A_managed_routine_outlives_the_screen_that_started_it_while_the_screens_own_routine_stops()
    {
        var screen = _host.World.CreateNode("MainLayer").AddComponent<ScreenProbe>();
        double managedEnd = -1;
        double ownEnd = -1;

        // Two waits of 1 s end at 2.0. The 2.5 s run below covers that, with the screen going
        // inactive at 0.5 s and the scene cleared at 1.5 s, both before the end.
        var managed = CoroutineMgr.Instance.ExcuteOnce(WaitTwice(() => managedEnd = _host.Time.Time));
        var own = screen.StartCoroutine(WaitTwice(() => ownEnd = _host.Time.Time));

        Run(seconds: 0.5);
        screen.Node.SetActive(false);
        Run(seconds: 1.0);
        _host.World.ClearScene();
        Run(seconds: 1.0);

        Assert.Equal(2.0, managedEnd);
        Assert.Equal(CoroutineState.STOP, managed.State);
        // The screen's own routine counts as done although its callback did not run: ownEnd keeps
        // the -1 it started with.
        Assert.True(own.IsDone);
        Assert.Equal(-1, ownEnd);
        Assert.True(screen.Node.IsDestroyed);
    }

    [Fact]
    public void Waits_of_the_wrapped_routine_are_honoured_step_by_step()
    {
        var marks = new List<double>();
        CoroutineMgr.Instance.ExcuteOnce(Marks(marks));

        // Twelve frames of 0.25 s, well past the last expected mark at 1.75.
        Run(seconds: 3.0);

        // starts at once, then one frame, then 1 s of frame time, then a nested routine of 0.5 s
        Assert.Equal(new[] { 0.0, 0.25, 1.25, 1.75 }, marks);
    }

    [Fact]
    public void A_routine_with_no_steps_stops_at_once()
    {
        var mgr = CoroutineMgr.Instance;

        var once = mgr.ExcuteOnce(Empty());
        // A null routine is accepted and yields a controller that is already stopped, the same
        // result as an enumerator without steps.
        var none = mgr.ExcuteOnce(null);
        int id = mgr.Excute(Empty(), true);

        Assert.Equal(CoroutineState.STOP, once.State);
        Assert.Equal(CoroutineState.STOP, none.State);
        Assert.Equal(CoroutineState.STOP, mgr.GetController(id)!.State);
    }

    [Fact]
    public void Identifiers_are_consecutive_across_once_and_registered_routines()
    {
        var mgr = CoroutineMgr.Instance;

        int first = mgr.ExcuteOnce(Empty()).ID;
        int second = mgr.Excute(Empty(), false);
        int third = mgr.ExcuteOnce(Empty()).ID;

        // Only the differences are checked, so the test does not depend on which ID a new manager
        // gives out first.
        Assert.Equal(first + 1, second);
        Assert.Equal(second + 1, third);
    }

    [Fact]
    public void Unknown_ids_log_one_line_and_do_nothing()
    {
        using var log = Log.Capture();
        var mgr = CoroutineMgr.Instance;

        mgr.Pause(99);
        mgr.StartExcute(99);

        // GetController logs the same line as Pause and StartExcute for an unknown ID, which is
        // why three errors are expected after two commands.
        Assert.Null(mgr.GetController(99));
        Assert.Equal(
            new[] { "没有此id的控制器，id：99", "没有此id的控制器，id：99", "没有此id的控制器，id：99" },
            log.Errors);
    }

    [Fact]
    public void A_registered_routine_waits_for_its_start()
    {
        var mgr = CoroutineMgr.Instance;
        int steps = 0;
        // Passing false registers the routine without stepping it. It stays in WAITTING however
        // many frames pass, until StartExcute.
        int id = mgr.Excute(Counting(() => steps++), false);

        Run(seconds: 1.0);
        Assert.Equal(0, steps);
        Assert.Equal(CoroutineState.WAITTING, mgr.GetController(id)!.State);

        mgr.StartExcute(id);
        // No frame has run since StartExcute, so the step was taken inside that call.
        Assert.Equal(1, steps);
        Assert.Equal(CoroutineState.RUNNING, mgr.GetController(id)!.State);
    }

    [Fact]
    public void Pause_holds_the_routine_and_continue_resumes_it_where_it_was()
    {
        var mgr = CoroutineMgr.Instance;
        int steps = 0;
        int id = mgr.Excute(Counting(() => steps++));
        Frames(2);
        // One step inside Excute plus one for each of the two frames.
        Assert.Equal(3, steps);

        mgr.Pause(id);
        Frames(5);
        Assert.Equal(3, steps);
        Assert.Equal(CoroutineState.PAUSED, mgr.GetController(id)!.State);
        // A paused routine is taken out of the world's running routines, not kept there and
        // skipped.
        Assert.Equal(0, _host.World.Routines.Count);

        mgr.Continue(id);
        // After frames have passed in the pause, Continue steps at once (3 to 4), and two more
        // frames make 6.
        Assert.Equal(4, steps);
        Frames(2);
        Assert.Equal(6, steps);
    }

    [Fact]
    public void Pause_and_continue_within_one_frame_do_not_double_the_routine()
    {
        var mgr = CoroutineMgr.Instance;
        int steps = 0;
        int id = mgr.Excute(Counting(() => steps++));

        mgr.Pause(id);
        mgr.Continue(id);
        mgr.StartExcute(id);
        Frames(3);

        // One step at the start and one for each of three frames. Here Continue adds no step of
        // its own, because no frame passed between the pause and it; a doubled routine would count
        // higher.
        Assert.Equal(4, steps);
        Assert.Equal(CoroutineState.RUNNING, mgr.GetController(id)!.State);
    }

    [Fact]
    public void Stop_ends_the_routine_and_continue_does_not_bring_it_back()
    {
        var mgr = CoroutineMgr.Instance;
        int steps = 0;
        int id = mgr.Excute(Counting(() => steps++));

        mgr.Stop(id);
        mgr.Continue(id);
        Frames(3);

        // The single step is the one taken inside Excute, before Stop.
        Assert.Equal(1, steps);
        Assert.Equal(CoroutineState.STOP, mgr.GetController(id)!.State);
    }

    [Fact]
    public void Reset_start_goes_on_from_the_reached_step_without_rewinding()
    {
        var mgr = CoroutineMgr.Instance;
        int steps = 0;
        int id = mgr.Excute(Counting(() => steps++));
        Frames(2);

        mgr.ResetStart(id);
        Assert.Equal(4, steps); // the new wrapper steps at once, from where the routine was
        Frames(2);

        Assert.Equal(6, steps);
        // The restart leaves one running routine, so the earlier wrapper no longer steps the same
        // enumerator.
        Assert.Equal(1, _host.World.Routines.Count);
    }

    [Fact]
    public void A_routine_that_throws_is_logged_and_reported_stopped()
    {
        using var log = Log.Capture();

        var controller = CoroutineMgr.Instance.ExcuteOnce(ThrowsOnSecondStep());
        Frames(2);

        Assert.Equal(CoroutineState.STOP, controller.State);
        Assert.Contains(log.Errors, e => e.Contains("second step failed"));
    }

    /// <summary>
    /// Converts seconds to whole frames, 0.5 s to 2 and 1 s to 4. Use multiples of 0.25, since
    /// anything else is rounded to the nearest frame.
    /// </summary>
    private void Run(double seconds) => Frames((int)Math.Round(seconds / Frame));

    private void Frames(int n) => _host.StepFrames(n, frameSeconds: Frame);

    private static IEnumerator WaitTwice(Action done)
    {
        yield return new WaitForSeconds(1f);
        yield return new WaitForSeconds(1f);
        done();
    }

    private IEnumerator Marks(List<double> marks)
    {
        marks.Add(_host.Time.Time);
        yield return null;
        marks.Add(_host.Time.Time);
        yield return new WaitForSeconds(1f);
        marks.Add(_host.Time.Time);
        // Yielding an enumerator makes the outer routine wait until the inner one has finished,
        // which moves the next mark from 1.25 to 1.75.
        yield return Nested();
        marks.Add(_host.Time.Time);
    }

    private static IEnumerator Nested()
    {
        yield return new WaitForSeconds(0.5f);
    }

    /// <summary>
    /// Calls step before each yield, so the count equals the number of times the routine was
    /// advanced. It has no end of its own; only the manager can stop it.
    /// </summary>
    private static IEnumerator Counting(Action step)
    {
        while (true)
        {
            step();
            yield return null;
        }
    }

    private static IEnumerator Empty()
    {
        yield break;
    }

    private static IEnumerator ThrowsOnSecondStep()
    {
        // This yield puts the exception into a later frame, outside the ExcuteOnce call that
        // starts the routine.
        yield return null;
        throw new InvalidOperationException("second step failed");
    }
}
