/*
 * Drives enumerator-based routines from two passes per frame. Start runs a routine's first step at
 * once through Advance, which keeps stepping the innermost enumerator until one yields a wait, and
 * SetWait records that wait on the Routine. ResumeFrame later advances the routines whose wait
 * IsReady accepts, while ResumeEndOfFrame handles end-of-frame waits alone. Waits are measured
 * against the shared FrameTime, so its FrameCount has to grow between frames or nothing is
 * released. Stopping a routine just marks it done, and the list drops it at the end of a pass.
 */
using System.Collections;
using HaulRoad.Engine.Platform;
using HaulRoad.Engine.Scene;

namespace HaulRoad.Engine.Routines;

/// <summary>
/// Resumes routines on the main thread: after one frame, after seconds of frame or real
/// time, at the end of the frame, when an async operation or task is done, or when
/// another routine has ended. A yielded enumerator runs as a nested routine.
/// </summary>
public sealed class RoutineHost
{
    private readonly FrameTime _time;
    private readonly List<Routine> _running = new();
    /// <summary>
    /// True while ResumeEndOfFrame is walking the list; SetWait copies it into each wait it sets.
    /// </summary>
    private bool _inEndOfFrame;

    public RoutineHost(FrameTime time) => _time = time;

    /// <summary>
    /// Includes routines that are done but not yet swept out by a pass.
    /// </summary>
    public int Count => _running.Count;

    public Routine Start(IEnumerator routine, Component? owner = null)
    {
        var r = new Routine(this, owner);
        r.Stack.Push(routine);
        _running.Add(r);
        // Runs after the routine is listed; if this step already finishes it, the caller gets a
        // routine whose IsDone is true.
        Advance(r);
        return r;
    }

    public void Stop(Routine routine)
    {
        if (!routine.IsDone)
        {
            // The entry stays in _running, so a routine can be stopped while a pass or StopOwnedBy
            // is walking the list.
            routine.IsDone = true;
            routine.Stack.Clear();
        }
    }

    public void StopOwnedBy(Component owner)
    {
        foreach (var r in _running)
        {
            if (r.Owner == owner)
            {
                Stop(r);
            }
        }
    }

    public void StopAll()
    {
        foreach (var r in _running)
        {
            Stop(r);
        }

        _running.Clear();
    }

    /// <summary>The main resume point of a frame, after the regular steps.</summary>
    internal void ResumeFrame()
    {
        // The count is taken up front: routines started by a step are appended beyond it, and they
        // have already run their first step.
        int count = _running.Count;
        for (int i = 0; i < count; i++)
        {
            var r = _running[i];
            if (!r.IsDone && r.Kind != WaitKind.EndOfFrame && IsReady(r))
            {
                Advance(r);
            }
        }

        _running.RemoveAll(r => r.IsDone);
    }

    internal void ResumeEndOfFrame()
    {
        _inEndOfFrame = true;
        int count = _running.Count;
        for (int i = 0; i < count; i++)
        {
            var r = _running[i];
            // A wait set earlier in frame 7 resumes at the end of frame 7, but one set during that
            // very pass is held until the end of frame 8. A routine looping on end-of-frame waits
            // thus runs once per frame.
            if (!r.IsDone && r.Kind == WaitKind.EndOfFrame && !(r.SetDuringEndOfFrame && r.SetOnFrame == _time.FrameCount))
            {
                Advance(r);
            }
        }

        _inEndOfFrame = false;
        _running.RemoveAll(r => r.IsDone);
    }

    private bool IsReady(Routine r)
    {
        // This holds for time and condition waits too, so a wait of zero seconds or on a finished
        // routine still takes one frame.
        if (r.SetOnFrame >= _time.FrameCount)
        {
            return false; // never resumed in the frame that set its wait
        }

        return r.Kind switch
        {
            WaitKind.NextFrame => true,
            WaitKind.Seconds => _time.Time >= r.ResumeAt,
            WaitKind.RealSeconds => _time.RealTime >= r.ResumeAt,
            WaitKind.Condition => ConditionHolds(r),
            _ => false,
        };
    }

    private static bool ConditionHolds(Routine r)
    {
        try
        {
            return r.WaitObject switch
            {
                Routine other => other.IsDone,
                IAsyncOperation op => op.IsDone,
                Task task => task.IsCompleted,
                WaitUntil until => until.Condition(),
                WaitWhile whilst => !whilst.Condition(),
                _ => true,
            };
        }
        catch (Exception ex)
        {
            Log.Exception(ex, "routine wait");
            // A condition that throws ends its routine instead of being tested again in each
            // frame.
            r.IsDone = true;
            return false;
        }
    }

    private void Advance(Routine r)
    {
        // Checked before each resume, so hiding the owner's node ends the routine when it next
        // falls due. The owner's Enabled flag plays no part here.
        if (r.Owner != null && (r.Owner.IsDestroyed || !r.Owner.Node.ActiveInHierarchy))
        {
            Stop(r);
            return;
        }

        while (!r.IsDone)
        {
            if (r.Stack.Count == 0)
            {
                r.IsDone = true;
                return;
            }

            var top = r.Stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception ex)
            {
                Log.Exception(ex, $"routine of {r.Owner?.GetType().Name ?? "game"}");
                Stop(r);
                return;
            }

            // Stop has emptied the stack by now, so going on to Pop would throw.
            if (r.IsDone)
            {
                return; // stopped from inside its own step
            }

            if (!moved)
            {
                r.Stack.Pop();
                continue; // the enclosing routine goes on at once
            }

            if (top.Current is IEnumerator nested)
            {
                // The nested enumerator takes its first step in this same call; the outer one
                // stays below it on the stack until it ends.
                r.Stack.Push(nested);
                continue;
            }

            SetWait(r, top.Current);
            return;
        }
    }

    private void SetWait(Routine r, object? wait)
    {
        // Stamps the frame and the pass, which IsReady and ResumeEndOfFrame compare with the
        // current ones to avoid resuming too early.
        r.SetOnFrame = _time.FrameCount;
        r.SetDuringEndOfFrame = _inEndOfFrame;
        r.WaitObject = null;
        switch (wait)
        {
            case null:
                r.Kind = WaitKind.NextFrame;
                break;
            case WaitForSeconds s:
                r.Kind = WaitKind.Seconds;
                // The deadline is absolute: a 0.5 second wait set at time 10 resumes in the first
                // frame whose time is at least 10.5.
                r.ResumeAt = _time.Time + s.Seconds;
                break;
            case WaitForSecondsRealtime rs:
                r.Kind = WaitKind.RealSeconds;
                r.ResumeAt = _time.RealTime + rs.Seconds;
                break;
            case WaitForEndOfFrame:
                r.Kind = WaitKind.EndOfFrame;
                break;
            case Routine or IAsyncOperation or Task or WaitUntil or WaitWhile:
                r.Kind = WaitKind.Condition;
                r.WaitObject = wait;
                break;
            default:
                // A yielded value of an unknown type counts as a plain one-frame wait.
                r.Kind = WaitKind.NextFrame;
                break;
        }
    }
}
