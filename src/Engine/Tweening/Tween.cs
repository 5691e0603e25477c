namespace HaulRoad.Engine.Tweening;

/// <summary>
/// Anything that plays over time under a <see cref="TweenManager"/>: a tweener or a sequence.
/// Timing is position based (seconds since the last start, delay included), so a tween can be
/// driven by its manager frame by frame or placed at any time by the sequence that owns it.
/// </summary>
public abstract partial class Tween
{
    private double _position;
    private long _completedLoops;
    private long _renderedLoop = NotRendered;
    private double _renderedTime;
    private int _loops = 1;
    private int _pinnedLoops;
    private double _delay;
    private bool _isPlaying = true;
    private bool _isKilled;

    // Bumped by every jump, restart or kill, so a pass can tell that a callback changed the tween under it.
    private int _version;

    private protected const long NotRendered = -1;

    private protected Tween(TweenManager manager, double duration)
    {
        Manager = manager;
        DurationSeconds = duration;
        manager.Register(this);
    }

    public TweenManager Manager { get; }

    /// <summary>The object the tween animates; <see cref="TweenManager.Kill"/> finds tweens by it.</summary>
    public object? Target { get; internal set; }

    /// <summary>The sequence that drives this tween, or null when the manager drives it.</summary>
    public Sequence? Parent { get; internal set; }

    /// <summary>Length of one loop in seconds.</summary>
    public float Duration => (float)DurationSeconds;

    public float Delay => (float)_delay;

    /// <summary>Number of loops; -1 loops without end.</summary>
    public int Loops => _loops;

    public LoopType LoopType { get; private set; }

    /// <summary>Whether the manager advances it by unscaled (real) frame time.</summary>
    public bool IsUnscaled { get; internal set; }

    /// <summary>Whether it is killed when it completes (default true); keep false to replay it.</summary>
    public bool AutoKill { get; internal set; } = true;

    /// <summary>False once killed; a killed tween never plays again.</summary>
    public bool IsActive => !_isKilled;

    public bool IsStarted { get; private set; }

    /// <summary>Started, or some of its delay already played.</summary>
    internal bool HasPlayed => IsStarted || _position > 0.0;

    public bool IsComplete { get; private set; }

    /// <summary>Alive, not paused and not complete; inside a sequence it follows the sequence.</summary>
    public bool IsPlaying => !_isKilled && !IsComplete && (Parent?.IsPlaying ?? _isPlaying);

    /// <summary>Seconds played since the last start, after the delay, all loops counted.</summary>
    public float Elapsed => (float)Math.Max(0.0, _position - _delay);

    public int CompletedLoops => (int)Math.Min(_completedLoops, int.MaxValue);

    /// <summary>Delay plus every loop; infinite when it loops without end.</summary>
    public float FullDuration => (float)FullSeconds;

    internal double DurationSeconds { get; private protected set; }

    internal double FullSeconds => _loops < 0 ? double.PositiveInfinity : _delay + DurationSeconds * _loops;

    internal Action? StartCallback { get; set; }
    internal Action? UpdateCallback { get; set; }
    internal Action? StepCompleteCallback { get; set; }
    internal Action? CompleteCallback { get; set; }
    internal Action? KillCallback { get; set; }

    private protected int Version => _version;

    private int EffectiveLoops => _pinnedLoops != 0 ? _pinnedLoops : _loops;

    public void Pause()
    {
        if (_isKilled)
            return;
        ThrowIfNested(nameof(Pause));
        _isPlaying = false;
    }

    public void Play()
    {
        if (_isKilled)
            return;
        ThrowIfNested(nameof(Play));
        _isPlaying = true;
    }

    /// <summary>Back to the start values and playing again from the beginning, delay included.</summary>
    public void Restart()
    {
        if (_isKilled)
            return;
        ThrowIfNested(nameof(Restart));
        Rewind();
        _isPlaying = true;
    }

    /// <summary>
    /// Jumps to the end and fires the completion (killed afterwards when <see cref="AutoKill"/>).
    /// A tween that loops without end stops at the end of its current forward pass.
    /// </summary>
    public void Complete()
    {
        if (_isKilled)
            return;
        ThrowIfNested(nameof(Complete));
        CompleteCore();
    }

    /// <summary>Stops it for good, optionally completing it first. Fires OnKill once.</summary>
    public void Kill(bool complete = false)
    {
        if (_isKilled)
            return;
        if (complete)
            CompleteCore();
        if (!_isKilled)
            KillCore();
    }

    internal void ApplyDelay(double seconds)
    {
        TweenGuard.NonNegative(seconds, nameof(seconds));
        ThrowIfNested("SetDelay");
        _delay = seconds;
    }

    internal void ApplyLoops(int loops, LoopType loopType)
    {
        if (loops == 0 || loops < -1)
            throw new ArgumentOutOfRangeException(nameof(loops), loops, "Loops must be -1 (endless) or at least 1.");
        ThrowIfNested("SetLoops");
        _loops = loops;
        LoopType = loopType;
    }

    /// <summary>Called once, when the tween first starts after its delay: capture start values here.</summary>
    private protected abstract void Startup();

    /// <summary>Show the state at <paramref name="time"/> into loop <paramref name="loop"/>.</summary>
    private protected abstract void Render(long previousLoop, double previousTime, long loop, double time);

    /// <summary>Show the start state (used when rewinding).</summary>
    private protected abstract void RenderStart();

    private protected virtual void OnKilled()
    {
    }

    private protected void ThrowIfNested(string operation)
    {
        if (Parent is not null)
            throw new InvalidOperationException($"{operation} is not allowed on a tween inside a sequence; control the sequence instead.");
    }
}
