using System.Numerics;
using HaulRoad.Engine.Scene;

namespace HaulRoad.Engine.Rendering;

/// <summary>One mesh to draw this frame.</summary>
public readonly record struct MeshDraw(MeshRenderer Renderer, Mesh Mesh, Material Material, Matrix4x4 World, float DistanceSquared);

/// <summary>One particle system to draw this frame; particle positions go through <see cref="ToWorld"/>.</summary>
public readonly record struct ParticleDraw(ParticleSystem System, Matrix4x4 ToWorld, float DistanceSquared);

/// <summary>
/// What a backend draws for one frame of a world, gathered once per frame from the
/// world's live render components: the main camera's matrices, the visible meshes
/// (opaque near to far, transparent far to near), the live particle systems (far to
/// near), the lights and the fog, sky and ambient. Things outside the camera's view are
/// left out when <see cref="FrustumCulling"/> is on. One queue is reused frame after
/// frame and allocates nothing once its lists have grown to the scene's size.
/// </summary>
public sealed class RenderQueue
{
    private const float CompleteFog = 1f - (0.5f / 255f);

    private static readonly Material FallbackMaterial = new() { Name = "fallback", Color = Color.Magenta };
    private static readonly Comparison<MeshDraw> NearFirst = static (a, b) => a.DistanceSquared.CompareTo(b.DistanceSquared);
    private static readonly Comparison<MeshDraw> FarFirst = static (a, b) => b.DistanceSquared.CompareTo(a.DistanceSquared);
    private static readonly Comparison<ParticleDraw> FarFirstParticles = static (a, b) => b.DistanceSquared.CompareTo(a.DistanceSquared);

    private MeshDraw[] _opaque = new MeshDraw[64];
    private MeshDraw[] _transparent = new MeshDraw[16];
    private ParticleDraw[] _particles = new ParticleDraw[16];
    private Light[] _lights = new Light[4];
    private readonly List<Mesh> _released = new();
    private int _opaqueCount;
    private int _transparentCount;
    private int _particleCount;
    private int _lightCount;

    public bool FrustumCulling { get; set; } = true;

    /// <summary>The camera gathered for; null when the world has no main camera (draw only the background).</summary>
    public Camera? Camera { get; private set; }

    public int ScreenWidth { get; private set; }

    public int ScreenHeight { get; private set; }

    public Matrix4x4 View { get; private set; } = Matrix4x4.Identity;

    public Matrix4x4 Projection { get; private set; } = Matrix4x4.Identity;

    public Matrix4x4 ViewProjection { get; private set; } = Matrix4x4.Identity;

    public Vector3 CameraPosition { get; private set; }

    /// <summary>The camera's axes in the world, for turning billboards to face it.</summary>
    public Vector3 CameraRight { get; private set; } = Vector3.UnitX;

    public Vector3 CameraUp { get; private set; } = Vector3.UnitY;

    public Vector3 CameraForward { get; private set; } = Vector3.UnitZ;

    public Frustum Frustum { get; private set; }

    public RenderSettings? Settings { get; private set; }

    /// <summary>Meshes whose last renderer left since the previous gather: a backend frees their GPU copies now.</summary>
    public IReadOnlyList<Mesh> Released => _released;

    public ReadOnlySpan<MeshDraw> Opaque => _opaque.AsSpan(0, _opaqueCount);

    public ReadOnlySpan<MeshDraw> Transparent => _transparent.AsSpan(0, _transparentCount);

    public ReadOnlySpan<ParticleDraw> Particles => _particles.AsSpan(0, _particleCount);

    public ReadOnlySpan<Light> Lights => _lights.AsSpan(0, _lightCount);

    /// <summary>The first live directional light, for sunlight and fog tint; null when there is none.</summary>
    public Light? Sun { get; private set; }

    /// <summary>
    /// Asked between two first builds while the world spreads them (<see cref="FirstDrawBuilds"/>):
    /// false ends this frame's building. Null builds everything at once.
    /// </summary>
    public Func<bool>? SpreadBudget { get; set; }

    /// <summary>Renderers drawn with their <see cref="MeshRenderer.FarMesh"/> this frame.</summary>
    public int FarDraws { get; private set; }

    /// <summary>Renderers and systems left out this frame because the camera could not see them.</summary>
    public int CulledCount { get; private set; }

    /// <summary>
    /// Gathers a frame of <paramref name="world"/> as seen by <paramref name="camera"/> (the
    /// world's main camera by default) on a screen of the given size. False when there is no
    /// live camera: the mesh and particle lists are then empty; lights and
    /// <see cref="Settings"/> are still set.
    /// </summary>
    public bool Gather(World world, int screenWidth, int screenHeight, Camera? camera = null)
    {
        // Last frame's entries go, so that the queue holds no destroyed thing alive.
        Array.Clear(_opaque, 0, _opaqueCount);
        Array.Clear(_transparent, 0, _transparentCount);
        Array.Clear(_particles, 0, _particleCount);
        Array.Clear(_lights, 0, _lightCount);
        _opaqueCount = _transparentCount = _particleCount = _lightCount = 0;
        CulledCount = 0;
        FarDraws = 0;
        Sun = null;
        ScreenWidth = Math.Max(1, screenWidth);
        ScreenHeight = Math.Max(1, screenHeight);
        Settings = RenderSettings.For(world);
        var registry = RenderRegistry.For(world);
        registry.BuildPending(SpreadBudget);
        _released.Clear();
        registry.TakeReleased(_released);
        GatherLights(registry);

        Camera = camera ?? Camera.Main(world);
        if (Camera == null || !Camera.IsActiveAndEnabled)
        {
            Camera = null;
            return false;
        }

        View = Camera.ViewMatrix;
        Projection = Camera.ProjectionMatrix(Camera.Aspect(ScreenWidth, ScreenHeight));
        ViewProjection = View * Projection;
        CameraPosition = Camera.Node.Position;
        CameraRight = Camera.Node.Right;
        CameraUp = Camera.Node.Up;
        CameraForward = Camera.Node.Forward;
        Frustum = Frustum.FromMatrix(ViewProjection);
        GatherMeshes(registry, Camera);
        GatherParticles(registry, Camera);
        _opaque.AsSpan(0, _opaqueCount).Sort(NearFirst);
        _transparent.AsSpan(0, _transparentCount).Sort(FarFirst);
        _particles.AsSpan(0, _particleCount).Sort(FarFirstParticles);
        return true;
    }

    private void GatherLights(RenderRegistry registry)
    {
        foreach (var light in registry.Lights.Items)
        {
            Add(ref _lights, ref _lightCount, light);
            if (Sun == null && light.Kind == LightKind.Directional)
            {
                Sun = light;
            }
        }
    }

    private void GatherMeshes(RenderRegistry registry, Camera camera)
    {
        foreach (var r in registry.Renderers.Items)
        {
            var mesh = r.HasPendingMesh ? null : r.ResolvedMesh;
            if (mesh == null || mesh.TriangleCount == 0 || !camera.Sees(r.Layer))
            {
                continue;
            }

            var world = r.Node.LocalToWorld;
            var bounds = mesh.Bounds.Transform(world);
            if (FrustumCulling && !Frustum.Intersects(bounds))
            {
                CulledCount++;
                continue;
            }

            var material = r.Material ?? FallbackMaterial;
            if (r.FarMesh is { TriangleCount: > 0 } far && material.ReceivesFog && InCompleteFog(bounds) && InCompleteFog(far.Bounds.Transform(world)))
            {
                mesh = far;
                FarDraws++;
            }

            var draw = new MeshDraw(r, mesh, material, world, Vector3.DistanceSquared(CameraPosition, bounds.Center));
            if (material.IsTransparent)
            {
                Add(ref _transparent, ref _transparentCount, draw);
            }
            else
            {
                Add(ref _opaque, ref _opaqueCount, draw);
            }
        }
    }

    private void GatherParticles(RenderRegistry registry, Camera camera)
    {
        foreach (var ps in registry.Particles.Items)
        {
            if (ps.ParticleCount == 0 || !camera.Sees(ps.Layer))
            {
                continue;
            }

            var bounds = ps.WorldBounds;
            if (FrustumCulling && !Frustum.Intersects(bounds))
            {
                CulledCount++;
                continue;
            }

            Add(ref _particles, ref _particleCount, new ParticleDraw(ps, ps.SimulationToWorld, Vector3.DistanceSquared(CameraPosition, bounds.Center)));
        }
    }

    /// <summary>True when even the box's nearest point is so far that the fog covers it all (to within half a colour step).</summary>
    private bool InCompleteFog(in Bounds box)
    {
        var settings = Settings!;
        if (!settings.FogEnabled || box.IsEmpty)
        {
            return false;
        }

        float nearest = Vector3.Distance(CameraPosition, Vector3.Clamp(CameraPosition, box.Min, box.Max));
        return settings.FogFactor(nearest) >= CompleteFog;
    }

    private static void Add<T>(ref T[] items, ref int count, T item)
    {
        if (count == items.Length)
        {
            Array.Resize(ref items, items.Length * 2);
        }

        items[count++] = item;
    }
}
