namespace HaulRoad.Engine.Platform;

/// <summary>The local wall clock (what the player's watch says).</summary>
public interface IWallClock
{
    DateTime Now { get; }
}

/// <summary>Seconds that really passed, independent of frame time.</summary>
public interface IRealClock
{
    double Seconds { get; }
}

public sealed class SystemWallClock : IWallClock
{
    public DateTime Now => DateTime.Now;
}

/// <summary>A wall clock that only moves when told to, so a test can be an hour away in one step.</summary>
public sealed class ManualWallClock : IWallClock
{
    public ManualWallClock(DateTime start) => Now = start;

    public DateTime Now { get; set; }

    public void Advance(TimeSpan span) => Now += span;
}

public sealed class StopwatchRealClock : IRealClock
{
    private readonly System.Diagnostics.Stopwatch _watch = System.Diagnostics.Stopwatch.StartNew();

    public double Seconds => _watch.Elapsed.TotalSeconds;
}

/// <summary>Real time that advances with the frames the host steps (headless runs).</summary>
public sealed class SteppedRealClock : IRealClock
{
    public double Seconds { get; private set; }

    public void Advance(double seconds) => Seconds += seconds;
}

/// <summary>Frame time of the running world, as the host stepped it.</summary>
public sealed class FrameTime
{
    /// <summary>Scaled seconds of the current frame.</summary>
    public float DeltaTime { get; private set; }

    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Scaled seconds since the world started.</summary>
    public double Time { get; private set; }

    public double UnscaledTime { get; private set; }

    /// <summary>Real seconds since start, from the host's real clock.</summary>
    public double RealTime { get; private set; }

    public long FrameCount { get; private set; }

    public float TimeScale { get; set; } = 1f;

    internal void Advance(float frameSeconds, double realSeconds)
    {
        if (!float.IsFinite(frameSeconds) || frameSeconds < 0f)
        {
            frameSeconds = 0f;
        }

        UnscaledDeltaTime = frameSeconds;
        DeltaTime = frameSeconds * TimeScale;
        Time += DeltaTime;
        UnscaledTime += frameSeconds;
        RealTime = realSeconds;
        FrameCount++;
    }
}
