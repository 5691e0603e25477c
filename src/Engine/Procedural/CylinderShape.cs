using System.Globalization;
using System.Numerics;
using HaulRoad.Engine.Physics;
using HaulRoad.Engine.Rendering;

namespace HaulRoad.Engine.Procedural;

/// <summary>
/// A cylinder (or cone, or truncated cone) along the node's Y axis, centred on <see cref="Center"/>;
/// a log or a pipe lying down is a turned node. With <see cref="Solid"/> also a
/// <see cref="CylinderCollider"/> of the larger radius. A colour with alpha below 1 blends.
/// </summary>
public sealed class CylinderShape : ProceduralMesh
{
    public float Radius { get; set; } = 0.5f;

    /// <summary>Radius at the top; negative: the same as <see cref="Radius"/>; 0: a cone.</summary>
    public float TopRadius { get; set; } = -1f;

    public float Height { get; set; } = 1f;

    public int Sides { get; set; } = 16;

    public Vector3 Center { get; set; }

    public string Color { get; set; } = "#FFFFFF";

    public bool Solid { get; set; }

    private float Top => TopRadius < 0f ? Radius : TopRadius;

    protected override Mesh[] CreateMeshes()
    {
        Require(float.IsFinite(Radius) && Radius >= 0f && float.IsFinite(Top) && MathF.Max(Radius, Top) > 0f, $"cylinder radii {Radius} and {Top} must not be negative and not both zero");
        RequirePositive(Height, "cylinder height");
        Require(Sides is >= 3 and <= 128, $"a cylinder needs 3 to 128 sides, got {Sides}");
        var color = ReadColor(Color, Rendering.Color.White, nameof(Color));
        var key = string.Create(CultureInfo.InvariantCulture, $"cylinder {Radius} {Top} {Height} {Sides} {Center} {color}");
        return [MeshCache.Get(key, () => Build(color))];
    }

    protected override string? SingleColor => Color;

    protected override void AfterBuild()
    {
        if (Solid)
        {
            Node.AddComponent(new CylinderCollider { Radius = MathF.Max(Radius, Top), Height = Height, Center = Center });
        }
    }

    private Mesh Build(Rendering.Color color)
    {
        var b = new MeshBuilder();
        b.Append(MeshBuilder.Frustum(Radius, Top, Height, Sides, caps: true, color), Matrix4x4.CreateTranslation(Center));
        return b.ToMesh("cylinder");
    }
}
