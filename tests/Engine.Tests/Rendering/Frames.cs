/*
 * Steps a world by hand, moving its clock on before each frame so that results don't depend on
 * real time.
 */
using HaulRoad.Engine.Scene;

namespace HaulRoad.Engine.Tests.Rendering;

internal static class Frames
{
    /// <summary>Runs <paramref name="count"/> frames of <paramref name="seconds"/> each.</summary>
    public static void Run(World world, float seconds, int count = 1)
    {
        for (int i = 0; i < count; i++)
        {
            world.Time.Advance(seconds, world.Time.RealTime + seconds);
            world.RunFrame();
        }
    }
}
