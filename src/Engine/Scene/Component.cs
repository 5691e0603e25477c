using System.Collections;
using HaulRoad.Engine.Platform;
using HaulRoad.Engine.Routines;

namespace HaulRoad.Engine.Scene;

/// <summary>
/// Behaviour attached to a node. Lifecycle, in order:
/// <list type="number">
/// <item><c>Awake</c> once, when the node is first active in a world (a template's fields are already set);</item>
/// <item><c>OnEnable</c> each time it becomes active and enabled;</item>
/// <item><c>Start</c> once, before its first <c>Update</c>;</item>
/// <item><c>Update</c> every frame, then <c>LateUpdate</c> after every component's <c>Update</c> — only for
/// classes that override them (per-frame work is opt-in);</item>
/// <item><c>OnDisable</c> when hidden, disabled or destroyed; <c>OnDestroy</c> once when destroyed.</item>
/// </list>
/// Routines started by a component end when its node is hidden or destroyed.
/// </summary>
public abstract class Component
{
    private bool _enabled = true;

    public Node Node { get; private set; } = null!;

    public World? World => Node?.World;

    /// <summary>The host that steps this component's world: its input, screen, clocks and randomness.</summary>
    protected GameHost Host =>
        World?.Host ?? throw new InvalidOperationException(GetType().Name + ": no host steps this world");

    public string Name => Node?.Name ?? GetType().Name;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
            {
                return;
            }

            _enabled = value;
            World?.OnComponentEnabledChanged(this);
        }
    }

    public bool IsDestroyed { get; internal set; }

    /// <summary>Sets a flag that decides what the tree shows or hits, so the world's <see cref="World.StructureVersion"/> moves on.</summary>
    private protected void SetStructureFlag(ref bool field, bool value)
    {
        if (field != value)
        {
            field = value;
            World?.NoteStructureChange();
        }
    }

    public bool IsActiveAndEnabled => _enabled && !IsDestroyed && Node != null && Node.ActiveInHierarchy;

    /// <summary>Where the component is in its life and in the world's step lists, as one value.</summary>
    internal ComponentState Lifecycle { get; private set; }

    internal bool Awoken
    {
        get => Has(ComponentState.Awoken);
        set => Set(ComponentState.Awoken, value);
    }

    internal bool Started
    {
        get => Has(ComponentState.Started);
        set => Set(ComponentState.Started, value);
    }

    /// <summary>OnEnable ran and OnDisable has not yet.</summary>
    internal bool Live
    {
        get => Has(ComponentState.Live);
        set => Set(ComponentState.Live, value);
    }

    internal bool InUpdateList
    {
        get => Has(ComponentState.InUpdateList);
        set => Set(ComponentState.InUpdateList, value);
    }

    internal bool InLateUpdateList
    {
        get => Has(ComponentState.InLateUpdateList);
        set => Set(ComponentState.InLateUpdateList, value);
    }

    internal bool PhysicallyInUpdateList
    {
        get => Has(ComponentState.PhysicallyInUpdateList);
        set => Set(ComponentState.PhysicallyInUpdateList, value);
    }

    internal bool PhysicallyInLateUpdateList
    {
        get => Has(ComponentState.PhysicallyInLateUpdateList);
        set => Set(ComponentState.PhysicallyInLateUpdateList, value);
    }

    private bool Has(ComponentState flag) => (Lifecycle & flag) != 0;

    private void Set(ComponentState flag, bool on) => Lifecycle = on ? Lifecycle | flag : Lifecycle & ~flag;

    internal void Attach(Node node) => Node = node;

    // The world calls the lifecycle through these, so that every subclass overrides as plain protected.
    internal void CallAwake() => Awake();

    internal void CallOnEnable() => OnEnable();

    internal void CallStart() => Start();

    internal void CallUpdate() => Update();

    internal void CallLateUpdate() => LateUpdate();

    internal void CallOnDisable() => OnDisable();

    internal void CallOnDestroy() => OnDestroy();

    internal void CallOnApplicationFocus(bool hasFocus) => OnApplicationFocus(hasFocus);

    internal void CallOnApplicationPause(bool paused) => OnApplicationPause(paused);

    internal void CallOnApplicationQuit() => OnApplicationQuit();

    protected virtual void Awake()
    {
    }

    protected virtual void OnEnable()
    {
    }

    protected virtual void Start()
    {
    }

    protected virtual void Update()
    {
    }

    protected virtual void LateUpdate()
    {
    }

    protected virtual void OnDisable()
    {
    }

    protected virtual void OnDestroy()
    {
    }

    protected virtual void OnApplicationFocus(bool hasFocus)
    {
    }

    protected virtual void OnApplicationPause(bool paused)
    {
    }

    protected virtual void OnApplicationQuit()
    {
    }

    /// <summary>Runs a routine owned by this component; its first step runs at once.</summary>
    public Routine StartCoroutine(IEnumerator routine)
    {
        var world = World;
        if (world == null || !IsActiveAndEnabled)
        {
            Log.Error($"{GetType().Name} on {Node?.Path} cannot start a routine while inactive");
            return Routine.Finished;
        }

        return world.Routines.Start(routine, this);
    }

    public void StopCoroutine(Routine? routine) => routine?.Stop();

    public void StopAllCoroutines() => World?.Routines.StopOwnedBy(this);

    /// <summary>Removes this component from its node.</summary>
    public void Destroy()
    {
        if (IsDestroyed)
        {
            return;
        }

        if (World != null)
        {
            World.DestroyComponent(this);
        }
        else
        {
            IsDestroyed = true;
            Node?.RemoveComponent(this);
        }
    }
}
