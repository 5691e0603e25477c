using System.Collections;
using Enums;
using HaulRoad.Engine.Platform;

namespace HaulRoad.Foundation;

/// <summary>The state of one managed routine and the wrapper that steps it while it is running.</summary>
public sealed class CoroutineItem
{
    public CoroutineState State { get; set; } = CoroutineState.WAITTING;

    /// <summary>
    /// Steps <paramref name="routine"/> while the state is RUNNING, handing each of its waits to
    /// the host unchanged. Pausing or stopping ends the wrapper at its next resumption and leaves
    /// the routine at the step it reached, so a new wrapper can carry on from there.
    /// </summary>
    public IEnumerator Body(IEnumerator? routine)
    {
        while (State == CoroutineState.WAITTING)
        {
            yield return null;
        }

        while (State == CoroutineState.RUNNING)
        {
            if (routine == null || !Advance(routine))
            {
                State = CoroutineState.STOP;
                yield break;
            }

            yield return routine.Current;
        }
    }

    // A routine that throws is finished, and says so, instead of looking as if it still ran.
    private static bool Advance(IEnumerator routine)
    {
        try
        {
            return routine.MoveNext();
        }
        catch (Exception ex)
        {
            Log.Exception(ex, "managed routine");
            return false;
        }
    }
}
