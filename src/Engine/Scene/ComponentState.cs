namespace HaulRoad.Engine.Scene;

/// <summary>
/// A component's life and its place in the world's step lists, in one value. Awoken and Started
/// are set once, in that order; Live follows OnEnable/OnDisable. A component listed for a step
/// (InUpdateList) may still sit in the list until the world compacts it (PhysicallyInUpdateList).
/// </summary>
[Flags]
internal enum ComponentState : byte
{
    None = 0,
    Awoken = 1 << 0,
    Started = 1 << 1,
    Live = 1 << 2,
    InUpdateList = 1 << 3,
    InLateUpdateList = 1 << 4,
    PhysicallyInUpdateList = 1 << 5,
    PhysicallyInLateUpdateList = 1 << 6,
}
