namespace HaulRoad.Engine.Tests;

/// <summary>
/// Tests that count the bytes a steady frame allocates run on their own: a collection started by
/// another test's thread can blur the per-thread count.
/// </summary>
[CollectionDefinition("Allocation", DisableParallelization = true)]
public sealed class AllocationCollection
{
}
