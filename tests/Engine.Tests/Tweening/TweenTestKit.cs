using HaulRoad.Engine.Tweening;

namespace HaulRoad.Engine.Tests.Tweening;

internal static class TweenTestKit
{
    /// <summary>Advances the manager frame by frame; quarter-second frames keep the times exact.</summary>
    public static void Run(this TweenManager manager, float seconds, float frame = 0.25f)
    {
        var frames = (int)Math.Round(seconds / frame);
        for (var i = 0; i < frames; i++)
            manager.Update(frame, frame);
    }
}
