namespace HaulRoad.Engine.Tweening;

/// <summary>Tweens a value of type <typeparamref name="T"/> through a getter and a setter.</summary>
public sealed class Tweener<T> : Tweener
{
    private readonly Func<T> _getter;
    private readonly Action<T> _setter;
    private readonly Func<T, T, float, T> _lerp;

    internal Tweener(TweenManager manager, Func<T> getter, Action<T> setter, T endValue, double duration, Func<T, T, float, T> lerp)
        : base(manager, duration)
    {
        _getter = getter;
        _setter = setter;
        _lerp = lerp;
        EndValue = endValue;
    }

    /// <summary>The value read through the getter when the tween started (after its delay).</summary>
    public T? StartValue { get; private set; }

    public T EndValue { get; }

    private protected override void Startup() => StartValue = _getter();

    private protected override void Render(long previousLoop, double previousTime, long loop, double time)
    {
        var eased = EasedProgress(loop, time);
        // The exact end points, so a finished tween rests on its end value whatever the lerp's rounding.
        if (eased == 1f)
            _setter(EndValue);
        else if (eased == 0f)
            _setter(StartValue!);
        else
            _setter(_lerp(StartValue!, EndValue, eased));
    }

    private protected override void RenderStart() => _setter(StartValue!);
}
