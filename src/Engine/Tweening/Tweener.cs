namespace HaulRoad.Engine.Tweening;

/// <summary>A tween that moves one value from a start to an end along an ease.</summary>
public abstract class Tweener : Tween
{
    private protected Tweener(TweenManager manager, double duration)
        : base(manager, duration)
    {
    }

    public Ease Ease { get; internal set; } = EaseFunctions.Default;

    private protected float EasedProgress(long loop, double time) =>
        EaseFunctions.Evaluate(Ease, (float)Progress(loop, time));
}
