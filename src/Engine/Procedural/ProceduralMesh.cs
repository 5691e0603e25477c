using HaulRoad.Engine.Platform;
using HaulRoad.Engine.Rendering;
using HaulRoad.Engine.Scene;

namespace HaulRoad.Engine.Procedural;

/// <summary>
/// A component that builds its meshes once, when it wakes (large scenery: when first drawn), from a few authored numbers, and
/// shows them with a <see cref="MeshRenderer"/> on its node (taken over when the template put
/// one there, added otherwise). Shapes too large for one 16-bit mesh come as several meshes:
/// the first is drawn by the node's renderer, the others by child nodes named "Chunk1", ….
/// Faulty numbers log an error naming the node and build nothing; the game goes on.
/// </summary>
public abstract class ProceduralMesh : Component
{
    private readonly List<MeshRenderer> _renderers = new();
    private Mesh[] _meshes = [];
    private bool _built;
    private MeshRenderer? _pendingRenderer;
    private RenderRegistry? _pendingIn;
    private Task<Mesh[]>? _buildingAside;

    /// <summary>What was built (building it now if it waits for a first draw); empty when the numbers were refused.</summary>
    public IReadOnlyList<Mesh> Meshes
    {
        get
        {
            BuildPendingMeshes();
            return _meshes;
        }
    }

    /// <summary>The meshes were made on a worker thread (see <see cref="BuildsMeshesAside"/>).</summary>
    public bool BuiltAside { get; private set; }

    public IReadOnlyList<MeshRenderer> Renderers
    {
        get
        {
            BuildPendingMeshes();
            return _renderers;
        }
    }

    /// <summary>Builds now if not yet done (it normally happens at wake; tools may call it on a detached tree).</summary>
    public void Build()
    {
        if (_built || Node == null)
        {
            BuildPendingMeshes();
            return;
        }

        _built = true;
        long t = Prof.Begin();
        try
        {
            Prepare();
            _meshes = CreateMeshes();
        }
        catch (Exception ex) when (ex is ArgumentException or InvalidOperationException)
        {
            Refuse(ex);
            return;
        }

        Show(_meshes);
        AfterMeshesShown();
        AfterBuild();
        if (Prof.Enabled)
        {
            Prof.End("build." + GetType().Name, t);
        }
    }

    protected override void Awake()
    {
        if (BuildsMeshesWhenDrawn && World != null)
        {
            Defer();
        }
        else
        {
            Build();
        }
    }

    protected override void OnDestroy()
    {
        if (_pendingRenderer != null)
        {
            _pendingIn?.RemovePending(_pendingRenderer);
            _pendingRenderer.SetPendingMesh(null);
            _pendingRenderer = null;
            _pendingIn = null;
        }
    }

    /// <summary>
    /// Large shapes only the picture needs (ground, road, scenery) build their meshes when a renderer
    /// first asks for them, so that a host that never draws never builds them; their colliders and
    /// any refusal of their numbers still come at wake.
    /// </summary>
    protected virtual bool BuildsMeshesWhenDrawn => false;

    /// <summary>
    /// In a host that draws, the meshes may be made on a worker thread (see <see cref="MeshesAside"/>),
    /// started a frame after the wake, so the draw that needs them only takes them instead of holding
    /// its frame for the whole build. While a cover spreads the builds, the draw waits for them.
    /// </summary>
    protected virtual bool BuildsMeshesAside => false;

    /// <summary>
    /// The build split for a worker thread: whatever reads the scene (other nodes, transforms) or logs
    /// runs in this call, on the game's thread; the work returned reads only what it was handed.
    /// By default the whole <see cref="CreateMeshes"/>, for a shape made from its own numbers alone.
    /// </summary>
    protected virtual Func<Mesh[]> MeshesAside() => CreateMeshes;

    /// <summary>Checks the numbers before anything is built; throw an <see cref="ArgumentException"/> to refuse them.</summary>
    protected virtual void Prepare()
    {
    }

    /// <summary>The meshes in the node's own space. Throw an <see cref="ArgumentException"/> for numbers that cannot be built.</summary>
    protected abstract Mesh[] CreateMeshes();

    /// <summary>Once the numbers passed, at wake even when the meshes wait for their first draw: colliders and the like.</summary>
    protected virtual void AfterBuild()
    {
    }

    /// <summary>Once the meshes are built and on their renderers (at wake, or at the first draw).</summary>
    protected virtual void AfterMeshesShown()
    {
    }

    /// <summary>The one colour of a single-coloured shape; null for shapes coloured per vertex.</summary>
    protected virtual string? SingleColor => null;

    /// <summary>The material new renderers get; a single colour with alpha below 1 blends (water, glass).</summary>
    protected virtual Material CreateMaterial()
    {
        var material = new Material { Name = GetType().Name };
        if (SingleColor != null && ReadColor(SingleColor, Color.White, "Color").A < 1f)
        {
            material.Blend = BlendMode.AlphaBlend;
            material.DoubleSided = true;
        }

        return material;
    }

    /// <summary>Reads an authored colour, logging a bad one and using <paramref name="fallback"/>.</summary>
    protected Color ReadColor(string? text, Color fallback, string field)
    {
        if (string.IsNullOrWhiteSpace(text))
        {
            return fallback;
        }

        if (Color.TryParseHex(text, out var color))
        {
            return color;
        }

        Log.Error($"{GetType().Name} on {Node?.Path}: {field} \"{text}\" is not a colour (\"#RRGGBB\" or \"#RRGGBBAA\")");
        return fallback;
    }

    protected static void Require(bool ok, string message)
    {
        if (!ok)
        {
            throw new ArgumentException(message);
        }
    }

    protected static void RequirePositive(float value, string what) =>
        Require(float.IsFinite(value) && value > 0f, $"{what} must be a positive number, got {value}");

    /// <summary>Wakes without the meshes: the node's first renderer builds them on its first read of its mesh.</summary>
    private void Defer()
    {
        _built = true;
        long t = Prof.Begin();
        try
        {
            Prepare();
        }
        catch (Exception ex) when (ex is ArgumentException or InvalidOperationException)
        {
            Refuse(ex);
            return;
        }

        var renderer = FreeRenderer();
        if (renderer == null)
        {
            renderer = new MeshRenderer { Material = CreateMaterial() };
            Node.AddComponent(renderer);
        }

        bool aside = BuildsMeshesAside && RenderRegistry.For(World!).Drawn;
        renderer.SetPendingMesh(BuildPendingMeshes, aside ? AsideDone : null);
        _pendingRenderer = renderer;
        _pendingIn = RenderRegistry.For(World!);
        _pendingIn.AddPending(renderer);
        if (aside)
        {
            _pendingIn.StartAside(StartAside);
        }

        AfterBuild();
        if (Prof.Enabled)
        {
            Prof.End("defer." + GetType().Name, t);
        }
    }

    private void StartAside()
    {
        if (_pendingRenderer == null || IsDestroyed || _buildingAside != null)
        {
            return;
        }

        try
        {
            _buildingAside = Task.Run(MeshesAside());
        }
        catch (Exception ex) when (ex is ArgumentException or InvalidOperationException)
        {
            // Refused on the game's thread: the draw that takes the meshes reports it.
            _buildingAside = Task.FromException<Mesh[]>(ex);
        }
    }

    // Not done while the build waits for its start or runs; a read before then builds here instead.
    private bool AsideDone() => _buildingAside?.IsCompleted == true;

    private void BuildPendingMeshes()
    {
        var renderer = _pendingRenderer;
        if (renderer == null)
        {
            return;
        }

        _pendingRenderer = null;
        renderer.SetPendingMesh(null);
        _pendingIn?.RemovePending(renderer);
        _pendingIn = null;

        if (IsDestroyed || Node == null)
        {
            return;
        }

        long t = Prof.Begin();
        var aside = _buildingAside;
        _buildingAside = null;
        try
        {
            // Waits only for what is left of a build started aside (it throws what the build threw).
            _meshes = aside != null ? aside.GetAwaiter().GetResult() : CreateMeshes();
            BuiltAside = aside != null;
        }
        catch (Exception ex) when (ex is ArgumentException or InvalidOperationException)
        {
            Refuse(ex);
            return;
        }

        Show(_meshes);
        AfterMeshesShown();
        if (Prof.Enabled)
        {
            Prof.End("build." + GetType().Name, t);
        }
    }

    private void Refuse(Exception ex)
    {
        Log.Error($"{GetType().Name} on {Node.Path}: {ex.Message}; nothing built");
        _meshes = [];
    }

    /// <summary>A renderer the template put on the node for the shape to fill: no mesh, no stock shape.</summary>
    private MeshRenderer? FreeRenderer() =>
        Node.GetComponents<MeshRenderer>().FirstOrDefault(r => !r.HasPendingMesh && r.Mesh == null && r.Primitive == MeshPrimitive.None);

    private void Show(Mesh[] meshes)
    {
        if (meshes.Length == 0)
        {
            return;
        }

        var first = FreeRenderer();
        var material = first?.Material ?? CreateMaterial();
        for (int i = 0; i < meshes.Length; i++)
        {
            MeshRenderer renderer;
            if (i == 0 && first != null)
            {
                renderer = first;
            }
            else
            {
                var host = i == 0 ? Node : Node.AddChild("Chunk" + i);
                renderer = new MeshRenderer { Material = material, Layer = first?.Layer ?? 0 };
                renderer.Mesh = meshes[i];
                host.AddComponent(renderer);
            }

            renderer.Mesh = meshes[i];
            _renderers.Add(renderer);
        }
    }
}
