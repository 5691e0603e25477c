/*
 * Builds a timeline from tweens, gaps and callbacks, then plays it by moving each held tween to
 * its own local time. The placing methods adopt a step, insert it into a list ordered by start
 * time and stretch the duration, and they work only until the sequence plays, is killed or gets a
 * parent. During play, Render splits the elapsed time into one range per loop, and RenderRange
 * walks the list over each range, forward or in reverse. A callback may alter the sequence in
 * mid-pass, so the version is compared after each step.
 */
namespace HaulRoad.Engine.Tweening;

/// <summary>
/// Tweens and callbacks laid out on one timeline. The sequence drives what it holds; it has
/// its own delay, loops and callbacks, and plays its timeline linearly (no ease).
/// </summary>
public sealed class Sequence : Tween
{
    // Kept sorted by start time (stable), so later steps are applied after earlier ones.
    private readonly List<Entry> _entries = [];
    /// <summary>
    /// Start of the step or gap placed last, in seconds; Join reads it, so each placing method has
    /// to update it.
    /// </summary>
    private double _lastStart;

    internal Sequence(TweenManager manager)
        : base(manager, 0.0)
    {
    }

    /// <summary>Places the tween at the current end of the timeline.</summary>
    public Sequence Append(Tween tween)
    {
        Adopt(tween);
        return Place(DurationSeconds, tween);
    }

    /// <summary>Places the tween at the start of the previously added step, to run alongside it.</summary>
    public Sequence Join(Tween tween)
    {
        Adopt(tween);
        return Place(_lastStart, tween);
    }

    /// <summary>Places the tween at <paramref name="atTime"/> seconds into the timeline.</summary>
    public Sequence Insert(float atTime, Tween tween)
    {
        TweenGuard.NonNegative(atTime, nameof(atTime));
        Adopt(tween);
        return Place(atTime, tween);
    }

    /// <summary>Places the tween at the start, moving everything already there later by its length.</summary>
    public Sequence Prepend(Tween tween)
    {
        Adopt(tween);
        // Runs after Adopt, so a refused tween leaves the timeline unmoved.
        Shift(tween.FullSeconds);
        return Place(0.0, tween);
    }

    public Sequence AppendInterval(float seconds)
    {
        TweenGuard.NonNegative(seconds, nameof(seconds));
        ThrowIfLocked();
        // A Join after the gap starts with the gap, not after it: on a 2 s timeline, a 1 s
        // interval makes Join place at 2.
        _lastStart = DurationSeconds;
        DurationSeconds += seconds;
        return this;
    }

    public Sequence PrependInterval(float seconds)
    {
        TweenGuard.NonNegative(seconds, nameof(seconds));
        ThrowIfLocked();
        Shift(seconds);
        _lastStart = 0.0;
        return this;
    }

    public Sequence AppendCallback(Action callback) => PlaceCallback(DurationSeconds, callback);

    public Sequence InsertCallback(float atTime, Action callback)
    {
        TweenGuard.NonNegative(atTime, nameof(atTime));
        return PlaceCallback(atTime, callback);
    }

    /// <summary>Kills every tween and nested sequence in this one whose target is <paramref name="target"/>.</summary>
    internal int KillNested(object target, bool complete)
    {
        // A nested sequence that matches is killed whole and counts as one; only those that don't
        // match are searched further down.
        var killed = 0;
        foreach (var entry in _entries)
        {
            if (entry.Tween is not { IsActive: true } tween)
                continue;
            if (Equals(tween.Target, target))
            {
                tween.Kill(complete);
                killed++;
            }
            else if (tween is Sequence nested)
            {
                killed += nested.KillNested(target, complete);
            }
        }
        return killed;
    }

    private protected override void Startup()
    {
    }

    private protected override void Render(long previousLoop, double previousTime, long loop, double time)
    {
        var version = Version;
        var fresh = previousLoop == NotRendered;
        var current = fresh ? 0 : previousLoop;
        // A first render starts from 0 in loop 0, so a long first frame still passes through each
        // step and loop before the current time.
        var from = fresh ? 0.0 : Local(previousLoop, previousTime);
        if (loop < current)
        {
            // Jumped back across loops: replay from the very start.
            RewindSteps();
            fresh = true;
            current = 0;
            from = 0.0;
        }

        while (current < loop)
        {
            // Finishes each completed loop before entering the next. With a 2 s Restart timeline
            // going from loop 0 at 1.5 to loop 2 at 0.5, the ranges are 1.5 to 2, 0 to 2, then 0
            // to 0.5.
            var end = IsBackward(current) ? 0.0 : DurationSeconds;
            if (!RenderRange(from, end, fresh, version))
                return;
            current++;
            // Restart goes back to 0 and must fire callbacks sitting there again. Yoyo carries on
            // from the turning point, whose callbacks have just fired, so its range isn't fresh.
            fresh = LoopType == LoopType.Restart;
            if (fresh)
                RewindSteps();
            from = fresh ? 0.0 : end;
        }
        RenderRange(from, Local(loop, time), fresh, version);
    }

    private protected override void RenderStart() => RewindSteps();

    private protected override void OnKilled()
    {
        foreach (var entry in _entries)
            entry.Tween?.KillCore();
    }

    /// <summary>
    /// Turns loop time into timeline time: 1 s into a backward loop of 3 s is 2.
    /// </summary>
    private double Local(long loop, double time) => IsBackward(loop) ? DurationSeconds - time : time;

    /// <summary>
    /// Moves the timeline from <paramref name="from"/> to <paramref name="to"/>, firing the callbacks
    /// passed. A fresh range also fires callbacks sitting exactly at <paramref name="from"/>.
    /// Returns false when a callback changed this sequence, so the pass must stop.
    /// </summary>
    private bool RenderRange(double from, double to, bool fresh, int version)
    {
        if (to >= from)
        {
            for (var i = 0; i < _entries.Count; i++)
            {
                var entry = _entries[i];
                if (entry.Start > to)
                    break;
                if (entry.Callback is { } callback)
                {
                    // The range leaves out its start and includes its end, so a callback at 1.0
                    // fires when moving 0.8 to 1.0 and not again from 1.0 to 1.2.
                    if (entry.Start > from || (fresh && entry.Start == from))
                        callback();
                }
                else
                {
                    entry.Tween!.GoTo(to - entry.Start);
                }
                if (version != Version)
                    return false;
            }
            return true;
        }

        // Reverse order lets the earliest step write last when several steps drive the same value.
        for (var i = _entries.Count - 1; i >= 0; i--)
        {
            var entry = _entries[i];
            if (entry.Start > from)
                continue;
            if (entry.Callback is { } callback)
            {
                if (entry.Start >= to && entry.Start < from)
                    callback();
            }
            else if (entry.Tween!.IsStarted)
            {
                // A step starting at 2 would get -0.5 when the timeline returns to 1.5; the floor
                // puts it at its own start instead.
                entry.Tween.GoTo(Math.Max(0.0, to - entry.Start));
            }
            if (version != Version)
                return false;
        }
        return true;
    }

    private void RewindSteps()
    {
        for (var i = _entries.Count - 1; i >= 0; i--)
        {
            if (_entries[i].Tween is { IsStarted: true } tween)
                tween.Rewind();
        }
    }

    private Sequence PlaceCallback(double start, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        ThrowIfLocked();
        AddSorted(new Entry(start, null, callback));
        _lastStart = start;
        // A callback past the end lengthens the timeline: one at 5 on a 3 s timeline makes it 5 s.
        DurationSeconds = Math.Max(DurationSeconds, start);
        return this;
    }

    private Sequence Place(double start, Tween tween)
    {
        AddSorted(new Entry(start, tween, null));
        _lastStart = start;
        // A step may end inside the existing timeline: 2 s placed at 1 on a 4 s timeline leaves it
        // at 4.
        DurationSeconds = Math.Max(DurationSeconds, start + tween.FullSeconds);
        return this;
    }

    private void AddSorted(Entry entry)
    {
        var index = _entries.Count;
        // The strict comparison puts a new step after those with an equal start, keeping the order
        // of adding.
        while (index > 0 && _entries[index - 1].Start > entry.Start)
            index--;
        _entries.Insert(index, entry);
    }

    private void Shift(double seconds)
    {
        // Moving all starts equally keeps the list sorted.
        for (var i = 0; i < _entries.Count; i++)
            _entries[i] = _entries[i] with { Start = _entries[i].Start + seconds };
        DurationSeconds += seconds;
    }

    /// <summary>
    /// All checks come before the parent is set, so a refused tween stays unowned.
    /// </summary>
    private void Adopt(Tween tween)
    {
        ArgumentNullException.ThrowIfNull(tween);
        ThrowIfLocked();
        if (tween.Manager != Manager)
            throw new ArgumentException("The tween belongs to another manager.", nameof(tween));
        if (!tween.IsActive)
            throw new ArgumentException("The tween has been killed.", nameof(tween));
        if (tween.Parent is not null)
            throw new ArgumentException("The tween is already in a sequence.", nameof(tween));
        if (tween.HasPlayed)
            throw new ArgumentException("The tween has already started; place it before it plays.", nameof(tween));
        if (tween.Loops < 0)
            throw new ArgumentException("A tween that loops without end cannot be placed in a sequence.", nameof(tween));
        for (Tween? ancestor = this; ancestor is not null; ancestor = ancestor.Parent)
        {
            if (ancestor == tween)
                throw new ArgumentException("A sequence cannot contain itself.", nameof(tween));
        }
        tween.Parent = this;
        Manager.MarkDirty();
    }

    private void ThrowIfLocked()
    {
        if (!IsActive)
            throw new InvalidOperationException("The sequence has been killed.");
        if (HasPlayed)
            throw new InvalidOperationException("The sequence has already started; build it before it plays.");
        // The parent reads this sequence's length once, when placing it, so later growth would not
        // move the steps around it.
        if (Parent is not null)
            throw new InvalidOperationException("The sequence is inside another sequence; build it before placing it.");
    }

    /// <summary>
    /// Exactly one of Tween and Callback is set; RenderRange relies on this when it finds no
    /// callback.
    /// </summary>
    private readonly record struct Entry(double Start, Tween? Tween, Action? Callback);
}
