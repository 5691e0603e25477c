using System.Numerics;
using HaulRoad.Engine.Rendering;
using HaulRoad.Engine.Splines;

namespace HaulRoad.Engine.Procedural;

/// <summary>
/// A fence beside a road: posts every <see cref="Spacing"/> units from road distance
/// <see cref="From"/> to <see cref="To"/>, <see cref="Offset"/> units to the right of the centre
/// line (negative: left), joined by <see cref="Rails"/> rails, merged into as few meshes as fit.
/// It stands at the road's height, so it belongs within the flat shoulder of the terrain.
/// </summary>
public sealed class RoadFence : ProceduralMesh
{
    public RoadSpline? Road { get; set; }

    public float From { get; set; }

    /// <summary>Negative: to the road's end.</summary>
    public float To { get; set; } = -1f;

    public float Offset { get; set; } = 6f;

    public float Spacing { get; set; } = 3f;

    public float Height { get; set; } = 1f;

    public int Rails { get; set; } = 2;

    public float PostSize { get; set; } = 0.14f;

    public string PostColor { get; set; } = "#8A6A45";

    public string RailColor { get; set; } = "#A5825A";

    protected override bool BuildsMeshesWhenDrawn => true;

    protected override void Prepare() => Span();

    protected override Mesh[] CreateMeshes()
    {
        // Checked again: a fence built when first drawn may have lost its road since it woke.
        var (from, to) = Span();

        var post = MeshBuilder.Box(new Vector3(PostSize, Height + 0.3f, PostSize), ReadColor(PostColor, Color.Gray, nameof(PostColor)), new Vector3(0, (Height - 0.3f) * 0.5f, 0));
        var rail = MeshBuilder.Box(new Vector3(PostSize * 0.6f, 0.1f, 1f), ReadColor(RailColor, Color.Gray, nameof(RailColor)));
        var up = Vector3.Transform(Road!.Up, Quaternion.Inverse(Node.Rotation));
        int count = (int)MathF.Floor((to - from) / Spacing) + 1;
        var points = new Vector3[count];
        var parts = new List<MeshPart>(count * (Rails + 1));
        for (int i = 0; i < count; i++)
        {
            Road.EvaluateAtDistance(from + (i * Spacing), out var worldPosition, out var worldTangent);
            var p = Node.InverseTransformPoint(worldPosition);
            var t = Vector3.Transform(worldTangent, Quaternion.Inverse(Node.Rotation));
            var right = Vector3.Cross(up, t);
            right = right.LengthSquared() > 1e-12f ? Vector3.Normalize(right) : Vector3.UnitX;
            points[i] = p + (right * Offset);
            parts.Add(new MeshPart(post, Matrix4x4.CreateTranslation(points[i])));
            if (i == 0)
            {
                continue;
            }

            var a = points[i - 1];
            var span = points[i] - a;
            float len = span.Length();
            if (len < 1e-3f)
            {
                continue;
            }

            for (int r = 0; r < Rails; r++)
            {
                float y = Height * (r + 1) / (Rails + 0.5f);
                var world = Matrix4x4.CreateScale(1f, 1f, len) * Matrix4x4.CreateWorld(a + (span * 0.5f) + (up * y), span / len, up);
                parts.Add(new MeshPart(rail, world));
            }
        }

        return MeshBuilder.Merge(parts, "fence");
    }

    /// <summary>Checks the numbers and gives the road distances the fence runs between.</summary>
    private (float From, float To) Span()
    {
        Require(Road != null && !Road.IsDestroyed, "no road spline to follow (set Road)");
        Require(float.IsFinite(Spacing) && Spacing >= 0.5f, $"post spacing must be at least 0.5, got {Spacing}");
        RequirePositive(Height, "fence height");
        RequirePositive(PostSize, "post size");
        Require(Rails is >= 0 and <= 8, $"a fence has 0 to 8 rails, got {Rails}");
        float length = Road!.Length;
        float from = Math.Clamp(From, 0f, length), to = To < 0f ? length : Math.Clamp(To, 0f, length);
        Require(to - from >= Spacing, $"the fence from {From} to {To} is shorter than one post spacing");
        return (from, to);
    }
}
