namespace HaulRoad.Engine.Routines;

/// <summary>Resume after the given seconds of (scaled) frame time.</summary>
public sealed class WaitForSeconds
{
    public WaitForSeconds(float seconds) => Seconds = seconds;

    public float Seconds { get; }
}

/// <summary>Resume after the given seconds of real time, whatever the time scale.</summary>
public sealed class WaitForSecondsRealtime
{
    public WaitForSecondsRealtime(float seconds) => Seconds = seconds;

    public float Seconds { get; }
}

/// <summary>Resume at the end of this frame, after every late step.</summary>
public sealed class WaitForEndOfFrame
{
    public static readonly WaitForEndOfFrame Instance = new();
}

/// <summary>Resume at the first frame in which the condition holds.</summary>
public sealed class WaitUntil
{
    public WaitUntil(Func<bool> condition) => Condition = condition;

    public Func<bool> Condition { get; }
}

public sealed class WaitWhile
{
    public WaitWhile(Func<bool> condition) => Condition = condition;

    public Func<bool> Condition { get; }
}

/// <summary>Something that finishes later: a load, a web request. A routine that yields it waits until done.</summary>
public interface IAsyncOperation
{
    bool IsDone { get; }

    float Progress { get; }
}

/// <summary>An operation finished by whoever holds it.</summary>
public sealed class AsyncOperation : IAsyncOperation
{
    public bool IsDone { get; private set; }

    public float Progress { get; set; }

    public void Complete()
    {
        Progress = 1f;
        IsDone = true;
    }
}
