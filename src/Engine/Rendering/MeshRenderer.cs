using HaulRoad.Engine.Scene;

namespace HaulRoad.Engine.Rendering;

/// <summary>Stock unit shapes a renderer can show without a mesh of its own; the node's scale sizes them.</summary>
public enum MeshPrimitive
{
    None,

    /// <summary>1 × 1 × 1.</summary>
    Box,

    /// <summary>Radius 0.5, height 1, along Y.</summary>
    Cylinder,

    /// <summary>Base radius 0.5, height 1, apex up.</summary>
    Cone,

    /// <summary>Radius 0.5.</summary>
    Sphere,

    /// <summary>1 × 1 in XY, facing −Z.</summary>
    Quad,

    /// <summary>1 × 1 in XZ, facing +Y.</summary>
    Plane,
}

/// <summary>
/// Draws a mesh with a material at its node. It is drawn while it is active and enabled
/// in a world: hiding the node hides it.
/// </summary>
public sealed class MeshRenderer : Component, IRenderMember
{
    private RenderRegistry? _registry;
    private Mesh? _mesh;
    private Mesh? _farMesh;
    private Action? _buildMesh;
    private Func<bool>? _pendingReady;

    // The world whose registry counts this renderer's meshes: from its wake to its destruction.
    private RenderRegistry? _holdsIn;

    /// <summary>The mesh drawn; a shape that builds its meshes when first drawn builds them on this read.</summary>
    public Mesh? Mesh
    {
        get
        {
            if (_buildMesh != null)
            {
                BuildMeshNow();
            }

            return _mesh;
        }

        set
        {
            _buildMesh = null;
            Swap(ref _mesh, value);
        }
    }

    /// <summary>
    /// A cheaper stand-in drawn instead of <see cref="Mesh"/> while the whole renderer lies
    /// where the fog is complete (its material taking fog): there it shows only as an outline
    /// in the fog's colour, so an outline that matches is all it needs.
    /// </summary>
    public Mesh? FarMesh
    {
        get => _farMesh;
        set => Swap(ref _farMesh, value);
    }

    /// <summary>Used when <see cref="Mesh"/> is null: a shared unit shape (never edit its arrays).</summary>
    public MeshPrimitive Primitive { get; set; }

    public Material Material { get; set; } = new();

    /// <summary>0..31; a camera draws the layers in its <see cref="Camera.CullingMask"/>.</summary>
    public int Layer { get; set; }

    /// <summary>Drawn this frame if a camera sees it: active, enabled and with something to draw.</summary>
    public bool Visible => IsActiveAndEnabled && ResolvedMesh != null;

    /// <summary>The mesh drawn: <see cref="Mesh"/>, or the shared shape of <see cref="Primitive"/>.</summary>
    public Mesh? ResolvedMesh => Mesh ?? PrimitiveMeshes.Get(Primitive);

    /// <summary>World box around the drawn mesh; empty without one.</summary>
    public Bounds WorldBounds => ResolvedMesh is { } m && Node != null ? m.Bounds.Transform(Node.LocalToWorld) : Bounds.Empty;

    int IRenderMember.LiveIndex { get; set; } = -1;

    /// <summary>Whether the mesh is still to be built by its owner (reading <see cref="Mesh"/> builds it).</summary>
    internal bool HasPendingMesh => _buildMesh != null;

    /// <summary>
    /// Has <paramref name="build"/> set the mesh on the first read instead of now: a host that never draws
    /// never pays for it. <paramref name="ready"/> says whether reading it now would not wait (a build
    /// under way on another thread); null: always.
    /// </summary>
    internal void SetPendingMesh(Action? build, Func<bool>? ready = null)
    {
        _buildMesh = build;
        _pendingReady = build != null ? ready : null;
    }

    /// <summary>Reading the pending mesh now would not wait for a build under way elsewhere.</summary>
    internal bool PendingMeshReady => _pendingReady?.Invoke() ?? true;

    private void BuildMeshNow()
    {
        var build = _buildMesh!;
        _buildMesh = null;
        build();
    }

    private void Swap(ref Mesh? field, Mesh? value)
    {
        if (ReferenceEquals(field, value))
        {
            return;
        }

        _holdsIn?.Let(field);
        field = value;
        _holdsIn?.Hold(value);
    }

    protected override void Awake()
    {
        _holdsIn = RenderRegistry.For(World!);
        _holdsIn.Hold(_mesh);
        _holdsIn.Hold(_farMesh);
    }

    protected override void OnDestroy()
    {
        _holdsIn?.Let(_mesh);
        _holdsIn?.Let(_farMesh);
        _holdsIn = null;
    }

    protected override void OnEnable()
    {
        _registry = RenderRegistry.For(World!);
        _registry.Renderers.Add(this);
    }

    protected override void OnDisable()
    {
        _registry?.Renderers.Remove(this);
        _registry = null;
    }
}

/// <summary>The unit shapes behind <see cref="MeshPrimitive"/>, built once on first use.</summary>
public static class PrimitiveMeshes
{
    private static readonly Lazy<Mesh> BoxMesh = new(() => MeshBuilder.Box(System.Numerics.Vector3.One));
    private static readonly Lazy<Mesh> CylinderMesh = new(() => MeshBuilder.Cylinder(0.5f, 1f, 20));
    private static readonly Lazy<Mesh> ConeMesh = new(() => MeshBuilder.Cone(0.5f, 1f, 20));
    private static readonly Lazy<Mesh> SphereMesh = new(() => MeshBuilder.Sphere(0.5f, 16, 10));
    private static readonly Lazy<Mesh> QuadMesh = new(() => MeshBuilder.Quad(1f, 1f));
    private static readonly Lazy<Mesh> PlaneMesh = new(() => MeshBuilder.Plane(1f, 1f));

    public static Mesh? Get(MeshPrimitive primitive) => primitive switch
    {
        MeshPrimitive.Box => BoxMesh.Value,
        MeshPrimitive.Cylinder => CylinderMesh.Value,
        MeshPrimitive.Cone => ConeMesh.Value,
        MeshPrimitive.Sphere => SphereMesh.Value,
        MeshPrimitive.Quad => QuadMesh.Value,
        MeshPrimitive.Plane => PlaneMesh.Value,
        _ => null,
    };
}
