namespace HaulRoad.Engine.Scene;

/// <summary>
/// The frame systems' phases, in the order a frame runs them (after tweens, before late steps).
/// Physics moves bodies first, so the interface hit-tests this frame's poses and a click's handler
/// sees them; audio is fed last, after everything that may have started a sound; tools watching a
/// run (the soak's samplers) see the finished frame.
/// </summary>
public enum FramePhase
{
    Physics = 0,
    Events = 1,
    Audio = 2,
    Probes = 3,
}
