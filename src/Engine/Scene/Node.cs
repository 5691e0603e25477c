/*
 * Keeps a tree that carries both transforms and components. Transform setters store local values
 * and mark cached world values stale; the matrix and rotation are rebuilt through the parent chain
 * when next read. Changes of parent, active flag or components are made here first and then
 * reported to the World, if there is one, so that it can act on the components concerned. A
 * detached tree takes the same changes unreported and joins a world through SetParent, which hands
 * World down the whole subtree. Destruction inside a world goes through that world, while a
 * detached node unlinks itself at once.
 */
using System.Numerics;

namespace HaulRoad.Engine.Scene;

/// <summary>
/// A node of the scene tree: a name, an active flag, a parent and children, a local
/// transform, and the components that give it behaviour. A node built outside a world
/// (a template being instantiated) wakes its components when it is attached to one.
/// </summary>
public sealed class Node
{
    private readonly List<Node> _children = new();
    private readonly List<Component> _components = new();
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Matrix4x4 _localToWorld = Matrix4x4.Identity;
    private bool _worldDirty = true;
    private Quaternion _worldRotation = Quaternion.Identity;
    private bool _rotationDirty = true;
    private bool _activeSelf = true;

    public Node(string name = "Node") => Name = name;

    public string Name { get; set; }

    /// <summary>Free label used by trigger volumes and lookups ("Water", "Ceiling", ...).</summary>
    public string Tag { get; set; } = "";

    public Node? Parent { get; private set; }

    public IReadOnlyList<Node> Children => _children;

    public IReadOnlyList<Component> Components => _components;

    /// <summary>The world this node lives in; null while detached.</summary>
    public World? World { get; private set; }

    public bool IsDestroyed { get; private set; }

    /// <summary>Kept when the scene changes (roots only).</summary>
    public bool IsPersistent { get; set; }

    public bool ActiveSelf => _activeSelf;

    /// <summary>
    /// Walks up to the top on each read, so one inactive or destroyed ancestor makes the whole
    /// subtree inactive while each node keeps its own ActiveSelf.
    /// </summary>
    public bool ActiveInHierarchy => _activeSelf && !IsDestroyed && (Parent == null || Parent.ActiveInHierarchy);

    /// <summary>Full path from the scene root, for logs.</summary>
    public string Path => Parent == null || Parent.IsSceneRoot ? Name : Parent.Path + "/" + Name;

    internal bool IsSceneRoot { get; init; }

    /// <summary>
    /// Sets only this node's World; nodes parented under it later take theirs from it in SetParent.
    /// </summary>
    internal void AttachAsRootOf(World world) => World = world;

    // ---- transform ----

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set
        {
            _localPosition = value;
            MarkDirty();
        }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set
        {
            // Normalized so that rounding built up over repeated turns cannot leak into
            // LocalMatrix as a change of size.
            _localRotation = Quaternion.Normalize(value);
            MarkDirty();
        }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set
        {
            _localScale = value;
            MarkDirty();
        }
    }

    /// <summary>
    /// System.Numerics treats points as row vectors, so the leftmost factor acts first: scale, then
    /// rotation, then translation. With scale 2 and position (5, 0, 0), local (1, 0, 0) becomes (7,
    /// 0, 0); translating first would give (12, 0, 0).
    /// </summary>
    public Matrix4x4 LocalMatrix =>
        Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);

    public Matrix4x4 LocalToWorld
    {
        get
        {
            if (_worldDirty)
            {
                // The parent's getter refreshes its own cache in turn, so one read brings the
                // chain above up to date.
                _localToWorld = Parent == null ? LocalMatrix : LocalMatrix * Parent.LocalToWorld;
                _worldDirty = false;
            }

            return _localToWorld;
        }
    }

    public Vector3 Position
    {
        get => LocalToWorld.Translation;
        set
        {
            if (Parent == null)
            {
                LocalPosition = value;
                return;
            }

            // The world point is taken back through the parent's matrix: under an unrotated,
            // unscaled parent at (10, 0, 0), world (12, 0, 0) is stored as local (2, 0, 0).
            Matrix4x4.Invert(Parent.LocalToWorld, out var inv);
            LocalPosition = Vector3.Transform(value, inv);
        }
    }

    public Quaternion Rotation
    {
        get
        {
            if (Parent == null)
            {
                return _localRotation;
            }

            // Kept like the matrix: physics, cameras and drawing ask for it many times a frame.
            if (_rotationDirty)
            {
                // Quaternion products apply the right factor first, the reverse of the matrix
                // order above, so the local turn comes before the parent's.
                _worldRotation = Quaternion.Normalize(Parent.Rotation * _localRotation);
                _rotationDirty = false;
            }

            return _worldRotation;
        }

        // Solves parent × local = value for local, which is why the inverse stands on the left.
        set => LocalRotation = Parent == null ? value : Quaternion.Inverse(Parent.Rotation) * value;
    }

    /// <summary>Scale in world space, ignoring skew.</summary>
    public Vector3 LossyScale => Parent == null ? _localScale : _localScale * Parent.LossyScale;

    /// <summary>Local +Z in world space.</summary>
    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);

    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    /// <summary>Euler angles in degrees (pitch about X, yaw about Y, roll about Z; applied Z, X, Y).</summary>
    public Vector3 LocalEulerAngles
    {
        get => MathUtil.ToEulerDegrees(_localRotation);
        set => LocalRotation = MathUtil.FromEulerDegrees(value);
    }

    public Vector3 EulerAngles
    {
        get => MathUtil.ToEulerDegrees(Rotation);
        set => Rotation = MathUtil.FromEulerDegrees(value);
    }

    /// <summary>
    /// Applies scale, rotation and position, whereas TransformDirection applies rotation alone and
    /// so keeps a vector's length.
    /// </summary>
    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorld);

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        Matrix4x4.Invert(LocalToWorld, out var inv);
        return Vector3.Transform(world, inv);
    }

    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    /// <summary>Turns the node so that its +Z faces the target.</summary>
    public void LookAt(Vector3 target) => LookAt(target, Vector3.UnitY);

    public void LookAt(Vector3 target, Vector3 up)
    {
        var dir = target - Position;
        // Closer than about 1e-6 units (the limit is on the squared length) there is no usable
        // direction, so the node keeps its rotation.
        if (dir.LengthSquared() < 1e-12f)
        {
            return;
        }

        Rotation = MathUtil.LookRotation(dir, up);
    }

    private void MarkDirty()
    {
        if (_worldDirty && _rotationDirty)
        {
            return;
        }

        _worldDirty = true;
        _rotationDirty = true;
        // Descendants build their world values from this node's, so theirs go stale with it.
        foreach (var child in _children)
        {
            child.MarkDirty();
        }
    }

    // ---- hierarchy ----

    /// <summary>Moves the node under a new parent (null: the scene root of its world).</summary>
    public void SetParent(Node? parent, bool worldPositionStays = false)
    {
        // A cycle would leave the recursive walks, such as ActiveInHierarchy, without an end.
        // IsDescendantOf does not count the node itself, hence the separate test.
        if (parent == this || (parent != null && parent.IsDescendantOf(this)))
        {
            throw new InvalidOperationException($"{Name} cannot become a child of its own subtree");
        }

        if (parent == null && World != null)
        {
            parent = World.Root;
        }

        if (parent == Parent)
        {
            return;
        }

        // Pose and liveness depend on the parent chain, so they are read before the link changes.
        var worldPos = Position;
        var worldRot = Rotation;
        var oldWorld = World;
        var wasLive = oldWorld != null && ActiveInHierarchy;
        Parent?._children.Remove(this);
        Parent = parent;
        parent?._children.Add(this);
        // Clearing both flags gets MarkDirty past its early return, so the mark reaches the
        // children even if this node was already stale.
        _worldDirty = false;
        _rotationDirty = false;
        MarkDirty();
        // Only position and rotation are restored; LocalScale stays, so the world size follows the
        // new parent. Without this option the local values stay and the node moves with its new
        // parent.
        if (worldPositionStays)
        {
            Position = worldPos;
            Rotation = worldRot;
        }

        var newWorld = parent?.World;
        if (newWorld != oldWorld)
        {
            if (wasLive)
            {
                // The old world is told while the subtree's World still points to it. Clearing
                // wasLive then makes the node a new arrival for the new world.
                oldWorld!.OnHierarchyChanged(this, wasLive: true, isLive: false);
                wasLive = false;
            }

            SetWorldRecursive(newWorld);
        }

        // Within one world this is the only report and carries both states: moving a live node
        // under an inactive parent passes true, then false.
        newWorld?.OnHierarchyChanged(this, wasLive, newWorld != null && ActiveInHierarchy);
    }

    public Node AddChild(string name)
    {
        var child = new Node(name);
        child.SetParent(this);
        return child;
    }

    public bool IsDescendantOf(Node other)
    {
        for (var p = Parent; p != null; p = p.Parent)
        {
            if (p == other)
            {
                return true;
            }
        }

        return false;
    }

    public int SiblingIndex => Parent?._children.IndexOf(this) ?? 0;

    public void SetSiblingIndex(int index)
    {
        if (Parent == null)
        {
            return;
        }

        Parent._children.Remove(this);
        // The index counts the list without this node, so Count means the end: in [A, B, C],
        // moving A to 2 leaves [B, C] and then gives [B, C, A]. Clamping lets int.MaxValue mean
        // last.
        Parent._children.Insert(Math.Clamp(index, 0, Parent._children.Count), this);
        World?.NoteStructureChange();
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>Finds a descendant by a relative path of child names ("a/b/c"), inactive ones included.</summary>
    public Node? Find(string relativePath)
    {
        var node = this;
        // Empty parts are dropped, so "a//b" equals "a/b" and an empty path returns this node.
        // Each step follows the first match only and does not go back to try a namesake.
        foreach (var part in relativePath.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            node = node.FindChild(part);
            if (node == null)
            {
                return null;
            }
        }

        return node;
    }

    public Node? FindChild(string name)
    {
        foreach (var child in _children)
        {
            // A destroyed node can stay in the list until DetachDestroyed runs, so it is passed
            // over here.
            if (!child.IsDestroyed && child.Name == name)
            {
                return child;
            }
        }

        return null;
    }

    public void SetActive(bool active)
    {
        if (_activeSelf == active)
        {
            return;
        }

        // Taken before the flag changes, so the world can tell a real change from one hidden by an
        // inactive ancestor.
        var wasActive = ActiveInHierarchy;
        _activeSelf = active;
        World?.OnActiveChanged(this, wasActive);
    }

    /// <summary>Removes the node and its subtree from the world (taken out at the end of the frame).</summary>
    public void Destroy()
    {
        if (IsDestroyed)
        {
            return;
        }

        if (World != null)
        {
            World.DestroyNode(this);
        }
        else
        {
            MarkDestroyedRecursive();
            Parent?._children.Remove(this);
            Parent = null;
        }
    }

    internal void MarkDestroyedRecursive()
    {
        IsDestroyed = true;
        foreach (var child in _children)
        {
            child.MarkDestroyedRecursive();
        }
    }

    /// <summary>
    /// Unlinks only the top of a destroyed subtree; the nodes below stay linked to it but lose
    /// their World.
    /// </summary>
    internal void DetachDestroyed()
    {
        Parent?._children.Remove(this);
        Parent = null;
        SetWorldRecursive(null);
    }

    private void SetWorldRecursive(World? world)
    {
        World = world;
        foreach (var child in _children)
        {
            child.SetWorldRecursive(world);
        }
    }

    /// <summary>This node and all its descendants, parent first.</summary>
    public IEnumerable<Node> SelfAndDescendants()
    {
        yield return this;
        // The copy lets a caller add, move or remove children during the walk. It is made when the
        // walk reaches this node, and destroyed or inactive nodes are included.
        foreach (var child in _children.ToArray())
        {
            foreach (var n in child.SelfAndDescendants())
            {
                yield return n;
            }
        }
    }

    // ---- components ----

    public T AddComponent<T>()
        where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Component component)
    {
        if (component.Node != null)
        {
            throw new InvalidOperationException("a component belongs to one node only");
        }

        // Node must be set before the world hears of the component, since Component reads its
        // World through it.
        component.Attach(this);
        _components.Add(component);
        World?.OnComponentAdded(component);
        return component;
    }

    public T? GetComponent<T>()
        where T : class
    {
        foreach (var c in _components)
        {
            if (c is T t && !c.IsDestroyed)
            {
                return t;
            }
        }

        return null;
    }

    /// <summary>
    /// Evaluated lazily over the live list, so adding or removing a component on this node inside
    /// the loop makes the enumerator throw.
    /// </summary>
    public IEnumerable<T> GetComponents<T>()
        where T : class => _components.Where(c => !c.IsDestroyed).OfType<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class
    {
        foreach (var node in SelfAndDescendants())
        {
            // Skips only this node's components; the walk still goes through its children. A
            // component's own Enabled flag is not tested.
            if (!includeInactive && !node.ActiveInHierarchy)
            {
                continue;
            }

            var c = node.GetComponent<T>();
            if (c != null)
            {
                return c;
            }
        }

        return null;
    }

    /// <summary>
    /// Collects into a new list, so the caller may change the tree while going through the result.
    /// </summary>
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false)
        where T : class
    {
        var list = new List<T>();
        foreach (var node in SelfAndDescendants())
        {
            if (includeInactive || node.ActiveInHierarchy)
            {
                list.AddRange(node.GetComponents<T>());
            }
        }

        return list;
    }

    public T? GetComponentInParent<T>()
        where T : class
    {
        // The search starts at this node and does not test whether nodes are active.
        for (var n = this; n != null; n = n.Parent)
        {
            var c = n.GetComponent<T>();
            if (c != null)
            {
                return c;
            }
        }

        return null;
    }

    /// <summary>
    /// Takes the component off the list but leaves its Node set, so AddComponent would still refuse
    /// it.
    /// </summary>
    internal void RemoveComponent(Component component) => _components.Remove(component);

    public override string ToString() => Path;
}
