using System.Numerics;
using HaulRoad.Engine.Rendering;

namespace HaulRoad.Engine.Procedural;

/// <summary>What a <see cref="PropScatter"/> plants.</summary>
public enum PropKind
{
    /// <summary>A broadleaf tree: trunk and a round crown.</summary>
    Tree,

    /// <summary>A fir: trunk and three stacked cones.</summary>
    Pine,

    /// <summary>A fir with snow on its tiers.</summary>
    SnowPine,

    Bush,

    Rock,

    Cactus,
}

/// <summary>
/// Low-poly prop models standing on their origin (a tree of scale 1 is about 5 units tall),
/// faceted, and kept to a few dozen triangles each: a level plants hundreds. The main colour
/// goes to crowns, rocks and cacti, the second to trunks.
/// </summary>
internal static class PropModels
{
    private static readonly Color Snow = Color.FromBytes(240, 244, 250);

    /// <summary>
    /// The model of one prop. <paramref name="far"/>: the shape that stands in where the fog
    /// is complete: there only its outline shows, in the fog's colour, so it keeps the outline
    /// with a third to a half of the triangles.
    /// </summary>
    public static Mesh Build(PropKind kind, Color main, Color second, int variant, bool far = false)
    {
        var parts = new List<MeshPart>();
        int round = far ? 4 : 6;
        switch (kind)
        {
            case PropKind.Tree:
                parts.Add(Part(MeshBuilder.Frustum(0.3f, 0.2f, 2.2f, round, caps: false, second), 0, 1.1f, 0));
                parts.Add(Part(Lumpy(MeshBuilder.Sphere(1.7f, far ? 5 : 6, far ? 3 : 4, main), variant), 0, 3.3f, 0));
                parts.Add(Part(Lumpy(MeshBuilder.Sphere(1.1f, far ? 4 : 5, far ? 2 : 3, main * 1.08f), variant + 1), 0.9f, 3.9f, 0.3f));
                break;
            case PropKind.Pine:
            case PropKind.SnowPine:
                parts.Add(Part(MeshBuilder.Frustum(0.25f, 0.15f, 1.4f, round, caps: false, second), 0, 0.7f, 0));
                for (int tier = 0; tier < 3; tier++)
                {
                    float r = 1.7f - (tier * 0.45f), y = 1.2f + (tier * 1.25f);
                    var colour = kind == PropKind.SnowPine && tier == 2 ? Snow : main * (1f + (tier * 0.06f));
                    parts.Add(Part(MeshBuilder.Cone(r, 2f, far ? 5 : 7, cap: !far, colour), 0, y + 1f, 0));

                    // The snow rings lie inside the cones' outline.
                    if (kind == PropKind.SnowPine && tier < 2 && !far)
                    {
                        parts.Add(Part(MeshBuilder.Frustum(r * 0.62f, r * 0.3f, 0.6f, 7, caps: true, Snow), 0, y + 1.55f, 0));
                    }
                }

                break;
            case PropKind.Bush:
                parts.Add(Part(Lumpy(MeshBuilder.Sphere(0.9f, far ? 4 : 5, far ? 2 : 3, main), variant), 0, 0.55f, 0));
                parts.Add(Part(Lumpy(MeshBuilder.Sphere(0.65f, far ? 4 : 5, far ? 2 : 3, main * 1.1f), variant + 2), 0.7f, 0.4f, 0.2f));
                break;
            case PropKind.Rock:
                parts.Add(new MeshPart(Lumpy(MeshBuilder.Sphere(1f, far ? 5 : 6, far ? 3 : 4, main), variant, 0.3f), Matrix4x4.CreateScale(1.3f, 0.75f, 1f) * Matrix4x4.CreateTranslation(0, 0.35f, 0)));
                break;
            case PropKind.Cactus:
                parts.Add(Part(MeshBuilder.Cylinder(0.32f, 3f, far ? 4 : 7, caps: true, main), 0, 1.5f, 0));
                parts.Add(Part(MeshBuilder.Cylinder(0.2f, 0.9f, far ? 4 : 6, caps: true, main), 0.55f, 1.4f, 0, Matrix4x4.CreateRotationZ(MathF.PI / 2f)));
                parts.Add(Part(MeshBuilder.Cylinder(0.2f, 1.1f, far ? 4 : 6, caps: true, main), 0.9f, 1.9f, 0));
                parts.Add(Part(MeshBuilder.Cylinder(0.18f, 0.7f, far ? 4 : 6, caps: true, main * 0.95f), -0.45f, 2f, 0, Matrix4x4.CreateRotationZ(MathF.PI / 2f)));
                parts.Add(Part(MeshBuilder.Cylinder(0.18f, 0.8f, far ? 4 : 6, caps: true, main * 0.95f), -0.75f, 2.35f, 0));
                break;
            default:
                throw new ArgumentException($"unknown prop kind {kind}");
        }

        return MeshBuilder.Flatten(MeshBuilder.Merge(parts, kind.ToString())[0]);
    }

    private static MeshPart Part(Mesh mesh, float x, float y, float z, Matrix4x4? turn = null) =>
        new(mesh, (turn ?? Matrix4x4.Identity) * Matrix4x4.CreateTranslation(x, y, z));

    /// <summary>Pushes vertices in and out a little so that round shapes look hand-made; shared seams move together.</summary>
    private static Mesh Lumpy(Mesh mesh, int variant, float amount = 0.15f)
    {
        var positions = (Vector3[])mesh.Positions.Clone();
        for (int i = 0; i < positions.Length; i++)
        {
            var p = positions[i];
            int qx = (int)MathF.Round(p.X * 100f), qz = (int)MathF.Round((p.Z * 100f) + (p.Y * 7919f));
            float k = 1f + (amount * ((TerrainNoise.Hash01(variant, qx, qz) * 2f) - 1f));
            positions[i] = p * k;
        }

        return new Mesh(positions, mesh.Normals, mesh.Indices, mesh.Colors, null, mesh.Name);
    }
}
