using System.Numerics;
using HaulRoad.Engine.Physics;
using HaulRoad.Engine.Rendering;
using HaulRoad.Engine.Splines;

namespace HaulRoad.Engine.Procedural;

/// <summary>
/// The road surface of a <see cref="RoadSpline"/>: asphalt, a dashed centre line, edge lines and
/// striped kerbs, sampled every <see cref="Spacing"/> units and cut into chunks that fit 16-bit
/// indices, plus (with <see cref="Solid"/>) a static <see cref="MeshCollider"/> of the asphalt.
/// The ribbon lies in this node's space, so it may sit anywhere in the tree; the road's curve
/// is its centre line, which is where road followers stand.
/// <para>
/// The collider is coarser than the drawn surface (<see cref="ColliderSpacing"/>): every static
/// triangle costs the physics a little on every step. It may reach past the kerbs over flat
/// shoulders (<see cref="ShoulderWidth"/>, sloping down by <see cref="ShoulderDrop"/>), so that
/// cargo lost beside the road comes to rest there.
/// </para>
/// </summary>
public sealed class RoadRibbon : ProceduralMesh
{
    private RoadMeshes? _parts;

    public RoadSpline? Road { get; set; }

    /// <summary>Asphalt width, kerb to kerb.</summary>
    public float Width { get; set; } = 8f;

    public float Spacing { get; set; } = 1.5f;

    /// <summary>
    /// Road length one mesh covers. Short pieces let the camera leave out the road behind and
    /// far ahead: software GL shades every vertex it is handed, seen or not.
    /// </summary>
    public float ChunkLength { get; set; } = 60f;

    public string SurfaceColor { get; set; } = "#5A5C60";

    public string LineColor { get; set; } = "#F2F2F2";

    public string KerbColorA { get; set; } = "#C83232";

    public string KerbColorB { get; set; } = "#F2F2F2";

    /// <summary>0: no kerbs.</summary>
    public float KerbWidth { get; set; } = 0.5f;

    public float KerbHeight { get; set; } = 0.15f;

    public float DashLength { get; set; } = 3f;

    public float DashGap { get; set; } = 3f;

    public bool CentreLine { get; set; } = true;

    public bool EdgeLines { get; set; } = true;

    public bool Solid { get; set; } = true;

    public float ColliderSpacing { get; set; } = 4f;

    /// <summary>How far from the centre line the collider reaches; at most the asphalt's half width means no shoulders.</summary>
    public float ShoulderWidth { get; set; }

    /// <summary>How far the collider's outer edge lies below the road.</summary>
    public float ShoulderDrop { get; set; } = 0.3f;

    /// <summary>The built meshes by kind (built now if they wait for a first draw); null when refused.</summary>
    public RoadMeshes? Parts
    {
        get
        {
            _ = Meshes;
            return _parts;
        }
    }

    protected override bool BuildsMeshesWhenDrawn => true;

    protected override void Prepare()
    {
        Require(Road != null && !Road.IsDestroyed, "no road spline to follow (set Road)");
        RequirePositive(Width, "road width");
        Require(float.IsFinite(Spacing) && Spacing >= 0.1f, $"sample spacing must be at least 0.1, got {Spacing}");
        Require(Road!.Length > 0f, "the road spline has no length");
    }

    // The spline and the node are read here; the ribbon's geometry is pure arithmetic on the samples.
    protected override bool BuildsMeshesAside => true;

    protected override Mesh[] CreateMeshes() => MeshesAside()();

    protected override Func<Mesh[]> MeshesAside()
    {
        // Checked again: a road built when first drawn may have lost its spline since it woke.
        Prepare();
        float length = Road!.Length;

        var samples = Road.SampleEvenly((int)MathF.Min(200_000, MathF.Ceiling(length / Spacing)) + 1);
        var centres = new Vector3[samples.Length];
        for (int i = 0; i < samples.Length; i++)
        {
            centres[i] = Node.InverseTransformPoint(samples[i].Position);
        }

        var up = Vector3.Transform(Road.Up, Quaternion.Inverse(Node.Rotation));
        var style = new RoadStyle
        {
            Width = Width,
            SurfaceColor = ReadColor(SurfaceColor, Color.Gray, nameof(SurfaceColor)),
            LineColor = ReadColor(LineColor, Color.White, nameof(LineColor)),
            KerbColorA = ReadColor(KerbColorA, Color.Red, nameof(KerbColorA)),
            KerbColorB = ReadColor(KerbColorB, Color.White, nameof(KerbColorB)),
            KerbWidth = MathF.Max(0f, KerbWidth),
            KerbHeight = KerbHeight,
            DashLength = DashLength,
            DashGap = DashGap,
            CentreLine = CentreLine,
            EdgeLines = EdgeLines,
            SamplesPerChunk = SamplesPerChunk(),
        };
        return () =>
        {
            _parts = MeshBuilder.Road(centres, MeshBuilder.RoadRights(centres, up), style);
            return _parts.All.ToArray();
        };
    }

    /// <summary>Samples per mesh for <see cref="ChunkLength"/>; a length that is not a positive number keeps one mesh per 200 samples.</summary>
    private int SamplesPerChunk() =>
        float.IsFinite(ChunkLength) && ChunkLength > 0f ? (int)Math.Clamp(MathF.Round(ChunkLength / Spacing) + 1f, 2f, 10_000f) : 200;

    protected override void AfterBuild()
    {
        // Only called once the numbers passed: the collider does not wait for the drawn meshes.
        if (!Solid || Road == null || Road.IsDestroyed)
        {
            return;
        }

        float spacing = float.IsFinite(ColliderSpacing) ? Math.Clamp(ColliderSpacing, 0.5f, 50f) : 4f;
        var samples = Road!.SampleEvenly((int)MathF.Ceiling(Road.Length / spacing) + 1);
        float half = (Width * 0.5f) + MathF.Max(0f, KerbWidth);
        bool shoulders = ShoulderWidth > half;

        // Across each sample: [shoulder edge,] left edge, right edge[, shoulder edge].
        ReadOnlySpan<float> across = shoulders ? [-ShoulderWidth, -half, half, ShoulderWidth] : [-half, half];
        ReadOnlySpan<float> drop = shoulders ? [-ShoulderDrop, 0f, 0f, -ShoulderDrop] : [0f, 0f];
        var up = Vector3.Transform(Road.Up, Quaternion.Inverse(Node.Rotation));
        var vertices = new Vector3[samples.Length * across.Length];
        for (int i = 0; i < samples.Length; i++)
        {
            var centre = Node.InverseTransformPoint(samples[i].Position);
            var tangent = Vector3.Transform(samples[i].Tangent, Quaternion.Inverse(Node.Rotation));
            var right = Vector3.Cross(up, tangent);
            right = right.LengthSquared() > 1e-12f ? Vector3.Normalize(right) : Vector3.UnitX;
            for (int k = 0; k < across.Length; k++)
            {
                vertices[(i * across.Length) + k] = centre + (right * across[k]) + (up * drop[k]);
            }
        }

        int n = across.Length;
        var indices = new int[(samples.Length - 1) * (n - 1) * 6];
        int t = 0;
        for (int i = 0; i + 1 < samples.Length; i++)
        {
            for (int k = 0; k + 1 < n; k++)
            {
                int a = (i * n) + k, b = a + 1, c = a + n, d = c + 1;

                // Wound to face up: forward × right points up.
                (indices[t], indices[t + 1], indices[t + 2]) = (a, c, d);
                (indices[t + 3], indices[t + 4], indices[t + 5]) = (a, d, b);
                t += 6;
            }
        }

        var collider = new MeshCollider();
        collider.SetMesh(vertices, indices);
        Node.AddComponent(collider);
    }
}
