namespace HaulRoad.Engine.Tweening;

// How a tween moves through time: every change goes through GoTo, frame steps and sequence jumps alike.
public abstract partial class Tween
{
    /// <summary>Advanced by the manager once per frame while it drives this tween.</summary>
    internal void Tick(float deltaTime, float unscaledDeltaTime)
    {
        if (_isKilled || !_isPlaying || IsComplete)
            return;
        GoTo(_position + (IsUnscaled ? unscaledDeltaTime : deltaTime));
    }

    /// <summary>Puts the tween at a position (seconds since start, delay included) and fires what it passes.</summary>
    internal void GoTo(double position)
    {
        if (_isKilled)
            return;
        var loops = EffectiveLoops;
        var duration = DurationSeconds;
        var full = loops < 0 ? double.PositiveInfinity : _delay + duration * loops;
        position = Math.Clamp(position, 0.0, full);
        if (_renderedLoop != NotRendered && position == _position && (IsComplete || position < full))
            return;

        var version = ++_version;
        _position = position;
        if (position < _delay)
        {
            // Moved back before the start (a sequence playing backwards): show the start values.
            if (_renderedLoop != NotRendered)
            {
                _renderedLoop = NotRendered;
                RenderStart();
            }
            _completedLoops = 0;
            IsComplete = false;
            return;
        }

        if (!IsStarted)
        {
            IsStarted = true;
            Startup();
            StartCallback?.Invoke();
            if (version != _version)
                return;
        }

        var atEnd = position >= full;
        long completed, loop;
        double time;
        if (atEnd)
        {
            completed = loops;
            loop = loops - 1;
            time = duration;
        }
        else if (duration <= 0.0)
        {
            // Endless with no length: nothing to loop over, it holds its end.
            completed = 0;
            loop = 0;
            time = duration;
        }
        else
        {
            var played = position - _delay;
            completed = (long)Math.Floor(played / duration);
            loop = completed;
            time = Math.Clamp(played - completed * duration, 0.0, duration);
        }

        var previousLoop = _renderedLoop;
        var previousTime = _renderedTime;
        _renderedLoop = loop;
        _renderedTime = time;
        Render(previousLoop, previousTime, loop, time);
        if (version != _version)
            return;

        UpdateCallback?.Invoke();
        if (version != _version)
            return;

        if (StepCompleteCallback is null || completed < _completedLoops)
            _completedLoops = completed;
        while (_completedLoops < completed)
        {
            _completedLoops++;
            StepCompleteCallback?.Invoke();
            if (version != _version)
                return;
        }

        if (!atEnd)
        {
            IsComplete = false;
            return;
        }
        if (IsComplete)
            return;
        IsComplete = true;
        try
        {
            CompleteCallback?.Invoke();
        }
        finally
        {
            // Even when the callback throws, or a finished tween would linger forever.
            if (version == _version && Parent is null && AutoKill)
                KillCore();
        }
    }

    /// <summary>Back to the start state without firing anything; the captured start values stay.</summary>
    internal void Rewind()
    {
        _version++;
        if (_renderedLoop != NotRendered)
        {
            _renderedLoop = NotRendered;
            RenderStart();
        }
        _position = 0.0;
        _completedLoops = 0;
        _pinnedLoops = 0;
        IsComplete = false;
    }

    internal void CompleteCore()
    {
        if (_isKilled || IsComplete)
            return;
        if (_loops < 0)
        {
            // Finish the pass in progress, ending on a forward pass so it rests on the end values.
            var loop = _renderedLoop == NotRendered ? 0 : _renderedLoop;
            var backward = LoopType == LoopType.Yoyo && (loop & 1) == 1;
            _pinnedLoops = (int)Math.Min(loop + (backward ? 2 : 1), int.MaxValue);
        }
        GoTo(double.PositiveInfinity);
    }

    internal void KillCore()
    {
        if (_isKilled)
            return;
        _isKilled = true;
        _version++;
        OnKilled();
        Manager.MarkDirty();
        KillCallback?.Invoke();
    }

    /// <summary>Progress through the current loop in [0, 1], mirrored on the way back of a yoyo.</summary>
    private protected double Progress(long loop, double time)
    {
        var progress = DurationSeconds > 0.0 ? time / DurationSeconds : 1.0;
        return IsBackward(loop) ? 1.0 - progress : progress;
    }

    private protected bool IsBackward(long loop) => LoopType == LoopType.Yoyo && (loop & 1) == 1;
}
