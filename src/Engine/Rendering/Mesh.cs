using System.Numerics;

namespace HaulRoad.Engine.Rendering;

/// <summary>
/// Triangles a backend uploads once and draws many times: positions, normals, optional
/// vertex colours and texture coordinates, and 16-bit indices (so at most
/// <see cref="MaxVertices"/> vertices; larger shapes are built as several meshes).
/// <para>
/// Winding: a triangle (a, b, c) faces the side that (b − a) × (c − a) points to, the
/// same side as its normal. Because +X is to the right when looking along +Z, such a
/// triangle appears clockwise on screen.
/// </para>
/// <para>
/// A backend keys its upload by <see cref="Id"/> and re-uploads when <see cref="Version"/>
/// changes. Whoever edits the arrays in place calls <see cref="MarkChanged"/>.
/// </para>
/// </summary>
public sealed class Mesh
{
    /// <summary>Most vertices one mesh can have with 16-bit indices.</summary>
    public const int MaxVertices = 65535;

    private static int _nextId;

    public Mesh(Vector3[] positions, Vector3[] normals, ushort[] indices, Color[]? colors = null, Vector2[]? uvs = null, string name = "")
    {
        Id = Interlocked.Increment(ref _nextId);
        Name = name;
        Positions = positions;
        Normals = normals;
        Indices = indices;
        Colors = colors;
        Uvs = uvs;
        Validate();
        Bounds = ComputeBounds(positions);
    }

    /// <summary>Unique per mesh object in this process.</summary>
    public int Id { get; }

    public string Name { get; set; }

    public Vector3[] Positions { get; private set; }

    public Vector3[] Normals { get; private set; }

    public ushort[] Indices { get; private set; }

    /// <summary>Per-vertex colours, multiplied with the material colour; null: white.</summary>
    public Color[]? Colors { get; private set; }

    /// <summary>Per-vertex texture coordinates; null: the mesh is not textured.</summary>
    public Vector2[]? Uvs { get; private set; }

    public int VertexCount => Positions.Length;

    public int TriangleCount => Indices.Length / 3;

    /// <summary>Box around the positions in the mesh's own space.</summary>
    public Bounds Bounds { get; private set; }

    /// <summary>Grows with every change of the data.</summary>
    public int Version { get; private set; } = 1;

    /// <summary>Replaces all the data at once (checked like the constructor).</summary>
    public void SetData(Vector3[] positions, Vector3[] normals, ushort[] indices, Color[]? colors = null, Vector2[]? uvs = null)
    {
        var old = (Positions, Normals, Indices, Colors, Uvs);
        (Positions, Normals, Indices, Colors, Uvs) = (positions, normals, indices, colors, uvs);
        try
        {
            Validate();
        }
        catch
        {
            // A bad replacement leaves the mesh as it was.
            (Positions, Normals, Indices, Colors, Uvs) = old;
            throw;
        }

        MarkChanged();
    }

    public void SetColors(Color[]? colors)
    {
        if (colors != null && colors.Length != Positions.Length)
        {
            throw new ArgumentException($"mesh {Name}: {colors.Length} colours for {Positions.Length} vertices", nameof(colors));
        }

        Colors = colors;
        Version++;
    }

    /// <summary>Call after editing the arrays in place: the bounds are recomputed and the version moves on.</summary>
    public void MarkChanged()
    {
        Bounds = ComputeBounds(Positions);
        Version++;
    }

    /// <summary>Smooth normals: each vertex gets the area-weighted mean of its triangles' normals.</summary>
    public void RecalculateNormals()
    {
        var normals = new Vector3[Positions.Length];
        for (int i = 0; i + 2 < Indices.Length; i += 3)
        {
            int a = Indices[i], b = Indices[i + 1], c = Indices[i + 2];
            var n = Vector3.Cross(Positions[b] - Positions[a], Positions[c] - Positions[a]);
            normals[a] += n;
            normals[b] += n;
            normals[c] += n;
        }

        for (int i = 0; i < normals.Length; i++)
        {
            normals[i] = normals[i].LengthSquared() > 1e-20f ? Vector3.Normalize(normals[i]) : Vector3.UnitY;
        }

        Normals = normals;
        Version++;
    }

    public override string ToString() => $"Mesh {Name} ({VertexCount} vertices, {TriangleCount} triangles)";

    private void Validate()
    {
        var n = Positions?.Length ?? throw new ArgumentNullException("positions");
        if (n > MaxVertices)
        {
            throw new ArgumentException($"mesh {Name}: {n} vertices is more than {MaxVertices}; split it into chunks");
        }

        if (Normals == null || Normals.Length != n)
        {
            throw new ArgumentException($"mesh {Name}: {Normals?.Length ?? 0} normals for {n} vertices");
        }

        if (Colors != null && Colors.Length != n)
        {
            throw new ArgumentException($"mesh {Name}: {Colors.Length} colours for {n} vertices");
        }

        if (Uvs != null && Uvs.Length != n)
        {
            throw new ArgumentException($"mesh {Name}: {Uvs.Length} texture coordinates for {n} vertices");
        }

        if (Indices == null || Indices.Length % 3 != 0)
        {
            throw new ArgumentException($"mesh {Name}: index count {Indices?.Length ?? 0} is not a whole number of triangles");
        }

        foreach (var i in Indices)
        {
            if (i >= n)
            {
                throw new ArgumentException($"mesh {Name}: index {i} is past the last of {n} vertices");
            }
        }

        foreach (var p in Positions)
        {
            if (!float.IsFinite(p.X) || !float.IsFinite(p.Y) || !float.IsFinite(p.Z))
            {
                throw new ArgumentException($"mesh {Name}: a vertex position is not a finite number");
            }
        }
    }

    private static Bounds ComputeBounds(Vector3[] positions)
    {
        var b = Bounds.Empty;
        foreach (var p in positions)
        {
            b = b.Encapsulate(p);
        }

        return b;
    }
}
