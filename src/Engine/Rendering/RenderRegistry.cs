using HaulRoad.Engine.Scene;

namespace HaulRoad.Engine.Rendering;

/// <summary>A component kept in a world's list of live render components.</summary>
internal interface IRenderMember
{
    int LiveIndex { get; set; }
}

/// <summary>
/// Live (active and enabled) render components of one world, kept up to date by their
/// enable and disable steps, so that gathering a frame never walks the scene tree.
/// </summary>
internal sealed class RenderRegistry
{
    public LiveSet<MeshRenderer> Renderers { get; } = new();

    public LiveSet<ParticleSystem> Particles { get; } = new();

    public LiveSet<Light> Lights { get; } = new();

    /// <summary>In the order they went live, so "the first main camera" is stable.</summary>
    public List<Camera> Cameras { get; } = new();

    /// <summary>Renderers whose meshes are built on first use; gathering a frame builds them first.</summary>
    private readonly List<MeshRenderer> _pending = new();
    private readonly List<Action> _asideStarts = new();
    private readonly List<Action> _asideNext = new();

    public int PendingCount => _pending.Count;

    public void AddPending(MeshRenderer renderer) => _pending.Add(renderer);

    public void RemovePending(MeshRenderer renderer) => _pending.Remove(renderer);

    /// <summary>
    /// A build to start on a worker thread at the gather after next: the frame that woke its owner (a
    /// level's load) has enough of its own work, and the build's allocations would bring that frame's
    /// collection forward into it.
    /// </summary>
    public void StartAside(Action start) => _asideStarts.Add(start);

    /// <summary>While set (a cover hides the screen), a frame's gather builds pending meshes only within its budget.</summary>
    public bool SpreadBuilds { get; set; }

    /// <summary>True once a backend gathered a frame: a host that never draws never builds what waits for a draw.</summary>
    public bool Drawn => _backendWatches;

    /// <summary>
    /// Builds every mesh still pending, so that the renderer list is complete before it is walked.
    /// While builds are spread, it stops once <paramref name="goOn"/> says no; at least one is built
    /// a frame, one whose build under way elsewhere is not done yet waits for a later frame, and the
    /// renderers still pending are left out of that frame.
    /// </summary>
    public void BuildPending(Func<bool>? goOn = null)
    {
        if (_asideNext.Count > 0)
        {
            var starts = _asideNext.ToArray();
            _asideNext.Clear();
            foreach (var start in starts)
            {
                start();
            }
        }

        _asideNext.AddRange(_asideStarts);
        _asideStarts.Clear();

        bool first = true;
        for (int i = _pending.Count - 1; i >= 0; i--)
        {
            var renderer = _pending[i];
            if (SpreadBuilds && !renderer.PendingMeshReady)
            {
                continue;
            }

            if (!first && SpreadBuilds && goOn != null && !goOn())
            {
                return;
            }

            first = false;
            _pending.RemoveAt(i);
            _ = renderer.Mesh;

            // A build may change the list; look again from its end.
            i = _pending.Count;
        }
    }

    /// <summary>
    /// Renderers of this world that hold each mesh. A mesh whose last renderer left is handed to
    /// the backend at its next gather, so its GPU copy goes at once instead of waiting for a collection.
    /// </summary>
    private readonly Dictionary<Mesh, int> _holders = new(ReferenceEqualityComparer.Instance);

    private readonly HashSet<Mesh> _released = new(ReferenceEqualityComparer.Instance);

    /// <summary>Set by the first gather: a host that never draws keeps no list of released meshes.</summary>
    private bool _backendWatches;

    public int HeldMeshes => _holders.Count;

    public void Hold(Mesh? mesh)
    {
        if (mesh != null)
        {
            _holders[mesh] = _holders.GetValueOrDefault(mesh) + 1;
        }
    }

    public void Let(Mesh? mesh)
    {
        if (mesh == null || !_holders.TryGetValue(mesh, out int count))
        {
            return;
        }

        if (count > 1)
        {
            _holders[mesh] = count - 1;
            return;
        }

        _holders.Remove(mesh);
        if (_backendWatches)
        {
            _released.Add(mesh);
        }
    }

    /// <summary>Moves the meshes no renderer holds any more into <paramref name="into"/> (one taken up again since is left out).</summary>
    public void TakeReleased(List<Mesh> into)
    {
        _backendWatches = true;
        foreach (var mesh in _released)
        {
            if (!_holders.ContainsKey(mesh))
            {
                into.Add(mesh);
            }
        }

        _released.Clear();
    }

    public static RenderRegistry For(World world) => world.Subsystem(static _ => new RenderRegistry());
}

/// <summary>An unordered set with O(1) add and remove (the last member fills the gap).</summary>
internal sealed class LiveSet<T>
    where T : class, IRenderMember
{
    private T[] _items = new T[16];

    public int Count { get; private set; }

    public ReadOnlySpan<T> Items => _items.AsSpan(0, Count);

    public void Add(T item)
    {
        if (item.LiveIndex >= 0)
        {
            return;
        }

        if (Count == _items.Length)
        {
            Array.Resize(ref _items, _items.Length * 2);
        }

        item.LiveIndex = Count;
        _items[Count++] = item;
    }

    public void Remove(T item)
    {
        int i = item.LiveIndex;
        if (i < 0 || i >= Count || _items[i] != item)
        {
            return;
        }

        var last = _items[--Count];
        _items[i] = last;
        last.LiveIndex = i;
        _items[Count] = null!;
        item.LiveIndex = -1;
    }
}
