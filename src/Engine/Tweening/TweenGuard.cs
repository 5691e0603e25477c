/*
 * Stops bad tween durations and delays before they are stored.
 */
namespace HaulRoad.Engine.Tweening;

internal static class TweenGuard
{
    public static void NonNegative(double seconds, string name)
    {
        // NaN < 0.0 is false, so only IsFinite catches it; zero passes.
        if (!double.IsFinite(seconds) || seconds < 0.0)
            throw new ArgumentOutOfRangeException(name, seconds, "Time must be a finite number of seconds, not negative.");
    }
}
