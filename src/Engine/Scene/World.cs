using HaulRoad.Engine.Platform;
using HaulRoad.Engine.Routines;
using HaulRoad.Engine.Tweening;

namespace HaulRoad.Engine.Scene;

/// <summary>
/// The scene: a tree of nodes under a hidden root, and one frame of it. A frame runs,
/// in order: pending <c>Start</c> steps, every live component's <c>Update</c>, routines,
/// tweens, every <c>LateUpdate</c>, end-of-frame routines, then nodes destroyed during the
/// frame leave the tree.
/// </summary>
public sealed class World
{
    private readonly List<Component> _updaters = new();
    private readonly List<Component> _lateUpdaters = new();
    private readonly List<Component> _pendingStart = new();
    private readonly List<Node> _pendingDetach = new();
    private readonly Dictionary<Type, object> _subsystems = new();
    private readonly List<(FramePhase Phase, Action<FrameTime> Step)> _frameSystems = new();
    private bool _compactUpdaters;

    public World(FrameTime? time = null)
    {
        Time = time ?? new FrameTime();
        Routines = new RoutineHost(Time);
        Tweens = new TweenManager();
        Root = new Node("<root>") { IsSceneRoot = true };
        Root.AttachAsRootOf(this);
    }

    /// <summary>Hidden parent of every root node.</summary>
    public Node Root { get; }

    public FrameTime Time { get; }

    public RoutineHost Routines { get; }

    /// <summary>Tweens of this scene, stepped after routines; a destroyed node's tweens die with it.</summary>
    public TweenManager Tweens { get; }

    /// <summary>
    /// The host that steps this world, or null for a bare world (engine tests). The engine reads
    /// input, screen size, clocks and randomness from here, never from a static.
    /// </summary>
    public GameHost? Host { get; internal set; }

    /// <summary>The frame systems, in the order they run: by phase, then in the order added within a phase.</summary>
    public IReadOnlyList<(FramePhase Phase, Action<FrameTime> Step)> FrameSystems => _frameSystems;

    /// <summary>
    /// Adds a system stepped once a frame after tweens, before late steps. Systems run by
    /// <paramref name="phase"/> (<see cref="FramePhase"/> fixes their order), so the order does not
    /// depend on which system was used first.
    /// </summary>
    public void AddFrameSystem(FramePhase phase, Action<FrameTime> step)
    {
        ArgumentNullException.ThrowIfNull(step);
        int at = _frameSystems.FindLastIndex(s => s.Phase <= phase) + 1;
        _frameSystems.Insert(at, (phase, step));
    }

    public bool RemoveFrameSystem(Action<FrameTime> step)
    {
        int at = _frameSystems.FindIndex(s => s.Step == step);
        if (at < 0)
        {
            return false;
        }

        _frameSystems.RemoveAt(at);
        return true;
    }

    /// <summary>The world's own <typeparamref name="T"/> (physics, events, audio...), made by <paramref name="make"/> on first use.</summary>
    internal T Subsystem<T>(Func<World, T> make)
        where T : class
    {
        if (_subsystems.TryGetValue(typeof(T), out var known))
        {
            return (T)known;
        }

        var made = make(this);
        _subsystems[typeof(T)] = made;
        return made;
    }

    internal bool HasSubsystem<T>()
        where T : class => _subsystems.ContainsKey(typeof(T));

    internal void RemoveSubsystem<T>()
        where T : class => _subsystems.Remove(typeof(T));

    public IReadOnlyList<Node> RootNodes => Root.Children;

    public long FrameCount => Time.FrameCount;

    /// <summary>
    /// Moves on whenever the tree changes in a way that decides what is shown and hit: a node made,
    /// moved, reordered, shown, hidden or destroyed, a component added, removed, enabled or
    /// disabled, and the interface flags that decide what takes the pointer. Poses and looks do not
    /// count. Something worked out from the tree holds while this stays the same.
    /// </summary>
    public int StructureVersion { get; private set; }

    /// <summary>Makes a new node at the scene root, or under <paramref name="parent"/>.</summary>
    public Node CreateNode(string name, Node? parent = null)
    {
        var node = new Node(name);
        node.SetParent(parent ?? Root);
        return node;
    }

    /// <summary>Finds a node by its absolute path from the scene root ("UIManager/LayerRoot/MainLayer").</summary>
    public Node? Find(string absolutePath) => Root.Find(absolutePath);

    /// <summary>Destroys every root node that is not kept across scene changes.</summary>
    public void ClearScene()
    {
        // Copied first, because destroying a node can run callbacks that add or move root nodes.
        foreach (var node in Root.Children.ToArray())
        {
            if (!node.IsPersistent)
            {
                node.Destroy();
            }
        }
    }

    /// <summary>
    /// Evaluated lazily against the live tree: a caller that might change the tree while looping
    /// must copy the result first, as Broadcast does.
    /// </summary>
    public IEnumerable<Component> AllComponents() =>
        Root.SelfAndDescendants().SelectMany(n => n.Components).Where(c => !c.IsDestroyed);

    public void RunFrame()
    {
        long frame = Prof.Begin();
        long t = frame;
        RunPendingStarts();
        Prof.End("frame.starts", t);

        t = Prof.Begin();
        RunList(_updaters, late: false);
        Prof.End("frame.updates", t);
        t = Prof.Begin();
        Routines.ResumeFrame();
        Prof.End("frame.routines", t);
        t = Prof.Begin();
        Tweens.Update(Time.DeltaTime, Time.UnscaledDeltaTime);
        Prof.End("frame.tweens", t);
        // By index: a system may add another while the frame runs.
        t = Prof.Begin();
        for (int i = 0; i < _frameSystems.Count; i++)
        {
            try
            {
                _frameSystems[i].Step(Time);
            }
            catch (Exception ex)
            {
                Log.Exception(ex, "frame system");
            }
        }

        Prof.End("frame.systems", t);
        t = Prof.Begin();
        RunList(_lateUpdaters, late: true);
        Prof.End("frame.lateUpdates", t);
        Routines.ResumeEndOfFrame();

        if (_compactUpdaters)
        {
            Compact(_updaters, late: false);
            Compact(_lateUpdaters, late: true);
            _compactUpdaters = false;
        }

        FlushDestroyed();
        Prof.End("frame", frame);
    }

    public void BroadcastFocus(bool hasFocus) => Broadcast(c => c.CallOnApplicationFocus(hasFocus), "OnApplicationFocus");

    public void BroadcastPause(bool paused) => Broadcast(c => c.CallOnApplicationPause(paused), "OnApplicationPause");

    public void BroadcastQuit() => Broadcast(c => c.CallOnApplicationQuit(), "OnApplicationQuit");

    private void Broadcast(Action<Component> call, string what)
    {
        foreach (var c in AllComponents().ToArray())
        {
            // Tested at the moment of the call, so a component switched off by an earlier receiver
            // of the same broadcast is passed over.
            if (c.IsActiveAndEnabled)
            {
                Safe(c, call, what);
            }
        }
    }

    private void RunPendingStarts()
    {
        // Start may add components that also need starting before this frame's updates.
        while (_pendingStart.Count > 0)
        {
            var batch = _pendingStart.ToArray();
            // Emptied before the batch runs, so whatever a Start call queues lands in a fresh list
            // and is taken by the next turn of the loop.
            _pendingStart.Clear();
            foreach (var c in batch)
            {
                if (!c.Started && c.IsActiveAndEnabled)
                {
                    // Set before the call, so a Start that throws is logged once and not retried;
                    // the component still gets its updates.
                    c.Started = true;
                    Safe(c, x => x.CallStart(), "Start");
                }
                else if (!c.Started && !c.IsDestroyed)
                {
                    // Not live yet; it queues again when it becomes live.
                }
            }
        }
    }

    private void RunList(List<Component> list, bool late)
    {
        // Components that go live during the pass are appended beyond this count. They are not
        // started yet either, so one born in Update also misses this frame's LateUpdate.
        int count = list.Count;
        for (int i = 0; i < count; i++)
        {
            var c = list[i];
            if (!(late ? c.InLateUpdateList : c.InUpdateList) || !c.Started || !c.Live)
            {
                continue;
            }

            try
            {
                if (late)
                {
                    c.CallLateUpdate();
                }
                else
                {
                    c.CallUpdate();
                }
            }
            catch (Exception ex)
            {
                Log.Exception(ex, $"{c.GetType().Name}.{(late ? "LateUpdate" : "Update")} on {c.Node.Path}");
            }
        }
    }

    private static void Compact(List<Component> list, bool late)
    {
        list.RemoveAll(c =>
        {
            // A component disabled and enabled again within one frame has its flag back by now, so
            // it keeps its old place in the order.
            bool keep = late ? c.InLateUpdateList : c.InUpdateList;
            if (!keep)
            {
                if (late)
                {
                    // Cleared together with the removal. If it stayed true, GoLive would believe
                    // the entry still exists and the component would never be stepped again.
                    c.PhysicallyInLateUpdateList = false;
                }
                else
                {
                    c.PhysicallyInUpdateList = false;
                }
            }

            return !keep;
        });
    }

    private void FlushDestroyed()
    {
        if (_pendingDetach.Count == 0)
        {
            return;
        }

        foreach (var node in _pendingDetach.ToArray())
        {
            node.DetachDestroyed();
        }

        _pendingDetach.Clear();
    }

    // ---- notifications from nodes and components ----

    /// <summary>Says the tree changed in a way <see cref="StructureVersion"/> counts.</summary>
    internal void NoteStructureChange() => StructureVersion++;

    internal void OnHierarchyChanged(Node node, bool wasLive, bool isLive)
    {
        StructureVersion++;
        if (isLive != wasLive)
        {
            SetLive(node, isLive);
        }
    }

    internal void OnActiveChanged(Node node, bool wasActive)
    {
        StructureVersion++;
        if (node.ActiveInHierarchy != wasActive)
        {
            SetLive(node, node.ActiveInHierarchy);
        }
    }

    internal void OnComponentAdded(Component c)
    {
        StructureVersion++;
        if (c.Node.ActiveInHierarchy)
        {
            Wake(c);
            if (c.Enabled)
            {
                GoLive(c);
            }
        }
    }

    internal void OnComponentEnabledChanged(Component c)
    {
        StructureVersion++;
        if (!c.Node.ActiveInHierarchy || !c.Awoken)
        {
            return;
        }

        if (c.Enabled && !c.Live)
        {
            GoLive(c);
        }
        else if (!c.Enabled && c.Live)
        {
            GoDormant(c, stopRoutines: false);
        }
    }

    internal void DestroyNode(Node node)
    {
        StructureVersion++;
        var wasLive = node.ActiveInHierarchy;
        var nodes = node.SelfAndDescendants().ToArray();
        if (wasLive)
        {
            SetLive(node, false);
        }

        node.MarkDestroyedRecursive();
        foreach (var n in nodes)
        {
            if (Tweens.Count > 0)
            {
                Tweens.Kill(n);
            }

            foreach (var c in n.Components.ToArray())
            {
                FinishComponent(c);
            }
        }

        _pendingDetach.Add(node);
    }

    internal void DestroyComponent(Component c)
    {
        StructureVersion++;
        if (c.Live)
        {
            GoDormant(c, stopRoutines: true);
        }

        FinishComponent(c);
        c.Node.RemoveComponent(c);
    }

    private void FinishComponent(Component c)
    {
        // Makes OnDestroy a one-time call, even when a callback destroys something that is already
        // being destroyed.
        if (c.IsDestroyed)
        {
            return;
        }

        Routines.StopOwnedBy(c);
        c.IsDestroyed = true;
        // A component that never woke, because its node was never active, gets no OnDestroy.
        if (c.Awoken)
        {
            Safe(c, x => x.CallOnDestroy(), "OnDestroy");
        }
    }

    private void SetLive(Node root, bool live)
    {
        foreach (var node in root.SelfAndDescendants().ToArray())
        {
            // A child hidden by its own flag stays asleep.
            if (live && !node.ActiveInHierarchy)
            {
                continue;
            }

            foreach (var c in node.Components.ToArray())
            {
                if (c.IsDestroyed)
                {
                    continue;
                }

                if (live)
                {
                    Wake(c);
                    // Checked again because Awake may have disabled the component, hidden its node
                    // or already brought it live.
                    if (c.Enabled && !c.Live && c.Node.ActiveInHierarchy)
                    {
                        GoLive(c);
                    }
                }
                else if (c.Live)
                {
                    GoDormant(c, stopRoutines: true);
                }
                else
                {
                    // A disabled component is not live but can still own routines, and those must
                    // end with the node's activity.
                    Routines.StopOwnedBy(c);
                }
            }
        }
    }

    private void Wake(Component c)
    {
        if (c.Awoken)
        {
            return;
        }

        c.Awoken = true;
        Safe(c, x => x.CallAwake(), "Awake");
    }

    private void GoLive(Component c)
    {
        if (c.IsDestroyed || c.Live)
        {
            return;
        }

        c.Live = true;
        if (Overrides.Update(c.GetType()))
        {
            c.InUpdateList = true;
            // The old entry may still await compaction; adding a second one would run Update twice
            // a frame.
            if (!c.PhysicallyInUpdateList)
            {
                c.PhysicallyInUpdateList = true;
                _updaters.Add(c);
            }
        }

        if (Overrides.LateUpdate(c.GetType()))
        {
            c.InLateUpdateList = true;
            if (!c.PhysicallyInLateUpdateList)
            {
                c.PhysicallyInLateUpdateList = true;
                _lateUpdaters.Add(c);
            }
        }

        if (!c.Started)
        {
            _pendingStart.Add(c);
        }

        // Called last, when flags and lists are complete, so an OnEnable that disables its own
        // component is undone properly by GoDormant.
        Safe(c, x => x.CallOnEnable(), "OnEnable");
    }

    private void GoDormant(Component c, bool stopRoutines)
    {
        c.Live = false;
        if (c.InUpdateList || c.InLateUpdateList)
        {
            c.InUpdateList = false;
            c.InLateUpdateList = false;
            _compactUpdaters = true;
        }

        if (stopRoutines)
        {
            Routines.StopOwnedBy(c);
        }

        Safe(c, x => x.CallOnDisable(), "OnDisable");
    }

    /// <summary>
    /// Logs what a callback throws and carries on, so one failing component does not stop the frame
    /// or leave a state change half done.
    /// </summary>
    private static void Safe(Component c, Action<Component> call, string what)
    {
        try
        {
            call(c);
        }
        catch (Exception ex)
        {
            Log.Exception(ex, $"{c.GetType().Name}.{what} on {c.Node?.Path}");
        }
    }

    private static class Overrides
    {
        private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, (bool Update, bool Late)> Cache = new();

        public static bool Update(Type t) => Get(t).Update;

        public static bool LateUpdate(Type t) => Get(t).Late;

        private static (bool Update, bool Late) Get(Type t) => Cache.GetOrAdd(t, static type => (
            Declared(type, "Update"),
            Declared(type, "LateUpdate")));

        private static bool Declared(Type type, string name)
        {
            var m = type.GetMethod(name, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Public, Type.EmptyTypes);
            // True for an override of Component's virtual method, also one inherited from a class
            // in between. A method that merely hides it with "new" has itself as base definition
            // and does not count.
            return m != null && m.GetBaseDefinition().DeclaringType == typeof(Component) && m.DeclaringType != typeof(Component);
        }
    }
}
