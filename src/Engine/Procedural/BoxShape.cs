using System.Globalization;
using System.Numerics;
using HaulRoad.Engine.Physics;
using HaulRoad.Engine.Rendering;

namespace HaulRoad.Engine.Procedural;

/// <summary>
/// A box of <see cref="Size"/> around <see cref="Center"/> in one colour; with <see cref="Solid"/>
/// also a <see cref="BoxCollider"/> of the same size. A colour with alpha below 1 blends
/// (water surfaces, glass).
/// </summary>
public sealed class BoxShape : ProceduralMesh
{
    public Vector3 Size { get; set; } = Vector3.One;

    public Vector3 Center { get; set; }

    /// <summary>"#RRGGBB" or "#RRGGBBAA".</summary>
    public string Color { get; set; } = "#FFFFFF";

    /// <summary>Adds a collider of the box's size (part of the node's rigid body, or fixed scenery).</summary>
    public bool Solid { get; set; }

    protected override Mesh[] CreateMeshes()
    {
        RequirePositive(Size.X, "box width");
        RequirePositive(Size.Y, "box height");
        RequirePositive(Size.Z, "box depth");
        var color = ReadColor(Color, Rendering.Color.White, nameof(Color));
        var key = string.Create(CultureInfo.InvariantCulture, $"box {Size} {Center} {color}");
        return [MeshCache.Get(key, () => MeshBuilder.Box(Size, color, Center))];
    }

    protected override string? SingleColor => Color;

    protected override void AfterBuild()
    {
        if (Solid)
        {
            Node.AddComponent(new BoxCollider { Size = Size, Center = Center });
        }
    }
}
