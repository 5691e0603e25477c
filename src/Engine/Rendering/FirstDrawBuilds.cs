using HaulRoad.Engine.Scene;

namespace HaulRoad.Engine.Rendering;

/// <summary>
/// Large scenery builds its meshes at its first draw. While a cover hides the screen (a fade's
/// black), those builds can be spread over several frames, so a level change is not one long frame;
/// the cover waits for <see cref="Waiting"/> to reach zero before it lifts, so nothing pops in.
/// </summary>
public static class FirstDrawBuilds
{
    /// <summary>Spreads the first builds of <paramref name="world"/> over frames (true) or builds them all at the next draw.</summary>
    public static void Spread(World world, bool on) => RenderRegistry.For(world).SpreadBuilds = on;

    /// <summary>Meshes still waiting for their first draw; zero for a host that never draws.</summary>
    public static int Waiting(World world)
    {
        var registry = RenderRegistry.For(world);
        return registry.Drawn ? registry.PendingCount : 0;
    }
}
