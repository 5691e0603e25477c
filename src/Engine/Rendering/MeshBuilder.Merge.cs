using System.Numerics;

namespace HaulRoad.Engine.Rendering;

/// <summary>One piece of a merged model: a mesh, where it sits in the model, and a tint for its colours.</summary>
public readonly record struct MeshPart(Mesh Mesh, Matrix4x4 Transform, Color? Tint = null);

public sealed partial class MeshBuilder
{
    /// <summary>
    /// Joins several meshes into as few as the 16-bit limit allows (usually one), each part
    /// carried by its transform (normals follow; mirrored parts keep facing out).
    /// </summary>
    public static Mesh[] Merge(IEnumerable<MeshPart> parts, string name = "merged")
    {
        var b = new MeshBuilder();
        foreach (var part in parts)
        {
            b.Append(part.Mesh, part.Transform, part.Tint);
        }

        return b.VertexCount == 0 ? [] : b.ToMeshes(name);
    }
}
