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
/// </summary>
public sealed class RoadRibbon : ProceduralMesh
{
    private RoadMeshes? _parts;

    public RoadSpline? Road { get; set; }

    /// <summary>Asphalt width, kerb to kerb.</summary>
    public float Width { get; set; } = 8f;

    public float Spacing { get; set; } = 1.5f;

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

    /// <summary>The built meshes by kind; null before the build.</summary>
    public RoadMeshes? Parts => _parts;

    protected override Mesh[] CreateMeshes()
    {
        Require(Road != null && !Road.IsDestroyed, "no road spline to follow (set Road)");
        RequirePositive(Width, "road width");
        Require(float.IsFinite(Spacing) && Spacing >= 0.1f, $"sample spacing must be at least 0.1, got {Spacing}");
        float length = Road!.Length;
        Require(length > 0f, "the road spline has no length");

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
        };
        _parts = MeshBuilder.Road(centres, MeshBuilder.RoadRights(centres, up), style);
        return _parts.All.ToArray();
    }

    protected override void AfterBuild()
    {
        if (!Solid || _parts == null)
        {
            return;
        }

        var vertices = new List<Vector3>();
        var indices = new List<int>();
        foreach (var mesh in _parts.Surface)
        {
            int start = vertices.Count;
            vertices.AddRange(mesh.Positions);
            foreach (var i in mesh.Indices)
            {
                indices.Add(start + i);
            }
        }

        var collider = new MeshCollider();
        collider.SetMesh(vertices.ToArray(), indices.ToArray());
        Node.AddComponent(collider);
    }
}
