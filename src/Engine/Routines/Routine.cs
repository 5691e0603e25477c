using System.Collections;
using HaulRoad.Engine.Scene;

namespace HaulRoad.Engine.Routines;

/// <summary>A running routine: a resumable sequence of steps, each ending with a wait.</summary>
public sealed class Routine
{
    /// <summary>A routine that never ran (returned when one cannot be started).</summary>
    public static readonly Routine Finished = new(null, null) { IsDone = true };

    internal readonly Stack<IEnumerator> Stack = new();

    internal Routine(RoutineHost? host, Component? owner)
    {
        Host = host;
        Owner = owner;
    }

    public bool IsDone { get; internal set; }

    /// <summary>The component whose node's visibility bounds this routine; null for free routines.</summary>
    public Component? Owner { get; }

    internal RoutineHost? Host { get; }

    internal WaitKind Kind { get; set; }

    internal object? WaitObject { get; set; }

    internal double ResumeAt { get; set; }

    internal long SetOnFrame { get; set; }

    internal bool SetDuringEndOfFrame { get; set; }

    public void Stop() => Host?.Stop(this);
}

internal enum WaitKind
{
    NextFrame,
    Seconds,
    RealSeconds,
    EndOfFrame,
    Condition,
}
