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
        var list = parts as IReadOnlyList<MeshPart> ?? parts.ToList();
        int vertices = 0, indices = 0;
        foreach (var part in list)
        {
            vertices += part.Mesh.VertexCount;
            indices += part.Mesh.Indices.Length / 3 * 3;
        }

        if (vertices == 0)
        {
            return [];
        }

        if (vertices <= Mesh.MaxVertices)
        {
            return [MergeIntoOne(list, vertices, indices, name)];
        }

        var b = new MeshBuilder();
        foreach (var part in list)
        {
            b.Append(part.Mesh, part.Transform, part.Tint);
        }

        return b.ToMeshes(name);
    }

    /// <summary>
    /// What <see cref="Append"/> and <see cref="ToMesh"/> make of parts that fit one mesh, written
    /// straight into arrays of the final size: the same numbers in a fraction of the time, which a
    /// level change spends merging its scenery.
    /// </summary>
    private static Mesh MergeIntoOne(IReadOnlyList<MeshPart> parts, int vertices, int indexCount, string name)
    {
        var positions = new Vector3[vertices];
        var normals = new Vector3[vertices];
        var colors = new Color[vertices];
        var indices = new ushort[indexCount];
        Vector2[]? uvs = null;
        bool hasColors = false;
        int v = 0, k = 0;
        foreach (var part in parts)
        {
            var mesh = part.Mesh;
            var transform = part.Transform;
            Matrix4x4.Invert(transform, out var inverse);
            var normalMatrix = Matrix4x4.Transpose(inverse);
            normalMatrix.Translation = Vector3.Zero;
            bool mirrored = transform.GetDeterminant() < 0f;
            var tint = part.Tint ?? Color.White;
            var sourceColors = mesh.Colors;
            var sourceUvs = mesh.Uvs;
            int start = v;
            for (int i = 0; i < mesh.VertexCount; i++, v++)
            {
                normals[v] = SafeNormalize(Vector3.TransformNormal(mesh.Normals[i], normalMatrix));
                positions[v] = Vector3.Transform(mesh.Positions[i], transform);
                var c = (sourceColors?[i] ?? Color.White) * tint;
                colors[v] = c;
                hasColors |= c != Color.White;
                if (sourceUvs != null)
                {
                    (uvs ??= new Vector2[vertices])[v] = sourceUvs[i];
                }
            }

            // A mirroring transform turns the winding inside out; swap two corners back.
            var idx = mesh.Indices;
            for (int i = 0; i + 2 < idx.Length; i += 3)
            {
                indices[k++] = (ushort)(start + idx[i]);
                indices[k++] = (ushort)(start + idx[mirrored ? i + 2 : i + 1]);
                indices[k++] = (ushort)(start + idx[mirrored ? i + 1 : i + 2]);
            }
        }

        return new Mesh(positions, normals, indices, hasColors ? colors : null, uvs, name);
    }
}
