namespace HaulRoad.Engine.Tweening;

/// <summary>
/// Owns and advances tweens. The scene calls <see cref="Update"/> once per frame; finished and
/// killed tweens are dropped at the end of that update. Tweens may be created, killed or
/// completed from inside tween callbacks: new ones first advance in the next update.
/// </summary>
public sealed partial class TweenManager
{
    private readonly List<Tween> _tweens = [];
    private readonly List<Tween> _added = [];
    private bool _updating;
    private bool _dirty;

    /// <summary>
    /// Live tweens and sequences the manager drives, finished ones kept by SetAutoKill(false)
    /// included; tweens inside sequences are not counted.
    /// </summary>
    public int Count
    {
        get
        {
            var count = 0;
            foreach (var tween in _tweens)
                count += IsDriven(tween) ? 1 : 0;
            foreach (var tween in _added)
                count += IsDriven(tween) ? 1 : 0;
            return count;
        }
    }

    /// <summary>Entries still held, dead ones included until the next update sweeps them.</summary>
    internal int StoredCount => _tweens.Count + _added.Count;

    public void Update(float deltaTime, float unscaledDeltaTime)
    {
        CheckFrameTime(deltaTime, nameof(deltaTime));
        CheckFrameTime(unscaledDeltaTime, nameof(unscaledDeltaTime));
        if (_updating)
            throw new InvalidOperationException("The tween manager is already updating.");

        _updating = true;
        try
        {
            // Tweens created meanwhile go to _added, and dead ones stay until the sweep, so indices hold.
            for (var i = 0; i < _tweens.Count; i++)
            {
                var tween = _tweens[i];
                if (IsDriven(tween))
                    tween.Tick(deltaTime, unscaledDeltaTime);
            }
        }
        finally
        {
            _updating = false;
            if (_added.Count > 0)
            {
                _tweens.AddRange(_added);
                _added.Clear();
            }
            if (_dirty)
            {
                _dirty = false;
                _tweens.RemoveAll(static tween => !IsDriven(tween));
            }
        }
    }

    /// <summary>Kills every tween whose target is <paramref name="target"/>, inside sequences too. Returns how many.</summary>
    public int Kill(object target, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(target);
        return KillIn(_tweens, target, complete) + KillIn(_added, target, complete);
    }

    public void KillAll(bool complete = false)
    {
        KillIn(_tweens, null, complete);
        KillIn(_added, null, complete);
    }

    internal void Register(Tween tween) => (_updating ? _added : _tweens).Add(tween);

    internal void MarkDirty() => _dirty = true;

    private static bool IsDriven(Tween tween) => tween.IsActive && tween.Parent is null;

    private static int KillIn(List<Tween> tweens, object? target, bool complete)
    {
        var killed = 0;
        // Only the tweens present now: ones created by kill callbacks are left alone.
        var count = tweens.Count;
        for (var i = 0; i < count && i < tweens.Count; i++)
        {
            var tween = tweens[i];
            if (!IsDriven(tween))
                continue;
            if (target is null || Equals(tween.Target, target))
            {
                tween.Kill(complete);
                killed++;
            }
            else if (tween is Sequence sequence)
            {
                killed += sequence.KillNested(target, complete);
            }
        }
        return killed;
    }

    private static void CheckFrameTime(float seconds, string name)
    {
        if (!float.IsFinite(seconds) || seconds < 0f)
            throw new ArgumentOutOfRangeException(name, seconds, "Frame time must be a finite number of seconds, not negative.");
    }
}
