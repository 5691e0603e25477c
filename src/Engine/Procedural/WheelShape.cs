using System.Globalization;
using System.Numerics;
using HaulRoad.Engine.Rendering;

namespace HaulRoad.Engine.Procedural;

/// <summary>
/// A wheel turning about the node's X axis: tyre, rim and a cross of spokes on each face so
/// that its spin shows. The node's origin is the hub.
/// </summary>
public sealed class WheelShape : ProceduralMesh
{
    public float Radius { get; set; } = 0.5f;

    public float Width { get; set; } = 0.35f;

    public int Sides { get; set; } = 16;

    public string TyreColor { get; set; } = "#262626";

    public string RimColor { get; set; } = "#C8C8C8";

    protected override Mesh[] CreateMeshes()
    {
        RequirePositive(Radius, "wheel radius");
        RequirePositive(Width, "wheel width");
        Require(Sides is >= 6 and <= 64, $"a wheel needs 6 to 64 sides, got {Sides}");
        var tyre = ReadColor(TyreColor, Color.Black, nameof(TyreColor));
        var rim = ReadColor(RimColor, Color.Gray, nameof(RimColor));
        var key = string.Create(CultureInfo.InvariantCulture, $"wheel {Radius} {Width} {Sides} {tyre} {rim}");
        return [MeshCache.Get(key, () => Build(tyre, rim))];
    }

    private Mesh Build(Color tyre, Color rim)
    {
        // Stock round shapes stand along Y; a quarter turn about Z lays them along X.
        var alongX = Matrix4x4.CreateRotationZ(MathF.PI / 2f);
        var parts = new List<MeshPart>
        {
            new(MeshBuilder.Cylinder(Radius, Width, Sides, caps: true, tyre), alongX),
            new(MeshBuilder.Cylinder(Radius * 0.6f, Width + 0.04f, Sides, caps: true, rim), alongX),
            new(MeshBuilder.Cylinder(Radius * 0.18f, Width + 0.1f, 8, caps: true, tyre * 1.4f), alongX),
        };
        var spoke = MeshBuilder.Box(new Vector3(0.04f, Radius * 1.1f, Radius * 0.14f), rim * 0.7f);
        foreach (var side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            var face = Matrix4x4.CreateTranslation(side * ((Width * 0.5f) + 0.03f), 0, 0);
            parts.Add(new(spoke, face));
            parts.Add(new(spoke, Matrix4x4.CreateRotationX(MathF.PI / 2f) * face));
        }

        return MeshBuilder.Merge(parts, "wheel")[0];
    }
}
