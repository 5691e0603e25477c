namespace Enums;

/// <summary>Where a routine run through the routine manager stands.</summary>
public enum CoroutineState
{
    WAITTING = 0,
    RUNNING = 1,
    PAUSED = 2,
    STOP = 3,
}
