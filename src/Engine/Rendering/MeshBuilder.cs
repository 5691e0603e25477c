using System.Numerics;

namespace HaulRoad.Engine.Rendering;

/// <summary>
/// Collects vertices and triangles and turns them into meshes; the static methods in the
/// other parts of this class build the stock shapes with it. Building allocates freely:
/// it runs when content is made or loaded, never per frame.
/// </summary>
public sealed partial class MeshBuilder
{
    private readonly List<Vector3> _positions = new();
    private readonly List<Vector3> _normals = new();
    private readonly List<Color> _colors = new();
    private readonly List<Vector2> _uvs = new();
    private readonly List<int> _indices = new();
    private bool _hasColors;
    private bool _hasUvs;

    public int VertexCount => _positions.Count;

    public int IndexCount => _indices.Count;

    public void Clear()
    {
        _positions.Clear();
        _normals.Clear();
        _colors.Clear();
        _uvs.Clear();
        _indices.Clear();
        _hasColors = false;
        _hasUvs = false;
    }

    public int AddVertex(Vector3 position, Vector3 normal)
    {
        _positions.Add(position);
        _normals.Add(normal);
        _colors.Add(Color.White);
        _uvs.Add(default);
        return _positions.Count - 1;
    }

    public int AddVertex(Vector3 position, Vector3 normal, Color color)
    {
        var i = AddVertex(position, normal);
        SetColor(i, color);
        return i;
    }

    public int AddVertex(Vector3 position, Vector3 normal, Vector2 uv, Color color)
    {
        var i = AddVertex(position, normal, color);
        _uvs[i] = uv;
        _hasUvs = true;
        return i;
    }

    /// <summary>A triangle facing the side that (b − a) × (c − a) points to.</summary>
    public void AddTriangle(int a, int b, int c)
    {
        int n = _positions.Count;
        if ((uint)a >= (uint)n || (uint)b >= (uint)n || (uint)c >= (uint)n)
        {
            throw new ArgumentOutOfRangeException(nameof(a), $"triangle ({a}, {b}, {c}) refers past the {n} vertices added");
        }

        _indices.Add(a);
        _indices.Add(b);
        _indices.Add(c);
    }

    /// <summary>
    /// A flat rectangle around <paramref name="center"/>; <paramref name="halfRight"/> and
    /// <paramref name="halfUp"/> are its half sides as seen from the front, so it faces
    /// halfUp × halfRight. Texture coordinates run 0..1 left to right and bottom to top.
    /// </summary>
    public void AddFace(Vector3 center, Vector3 halfRight, Vector3 halfUp, Color color)
    {
        var n = SafeNormalize(Vector3.Cross(halfUp, halfRight));
        int bl = AddVertex(center - halfRight - halfUp, n, new Vector2(0, 0), color);
        int br = AddVertex(center + halfRight - halfUp, n, new Vector2(1, 0), color);
        int tr = AddVertex(center + halfRight + halfUp, n, new Vector2(1, 1), color);
        int tl = AddVertex(center - halfRight + halfUp, n, new Vector2(0, 1), color);
        AddTriangle(bl, tl, tr);
        AddTriangle(bl, tr, br);
    }

    /// <summary>
    /// A flat four-cornered piece (corners in order around it) wound so that it faces
    /// <paramref name="facing"/>; flat-shaded with its own four vertices.
    /// </summary>
    public void AddQuadFacing(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, Vector3 facing, Color color)
    {
        var n = Vector3.Cross(p1 - p0, p2 - p0);
        if (n.LengthSquared() < 1e-20f)
        {
            n = Vector3.Cross(p2 - p0, p3 - p0);
        }

        bool flip = Vector3.Dot(n, facing) < 0f;
        var normal = SafeNormalize(flip ? -n : n);
        int a = AddVertex(p0, normal, color);
        int b = AddVertex(p1, normal, color);
        int c = AddVertex(p2, normal, color);
        int d = AddVertex(p3, normal, color);
        if (flip)
        {
            AddTriangle(a, c, b);
            AddTriangle(a, d, c);
        }
        else
        {
            AddTriangle(a, b, c);
            AddTriangle(a, c, d);
        }
    }

    /// <summary>Appends a mesh carried by <paramref name="transform"/>, its colours tinted.</summary>
    public void Append(Mesh mesh, Matrix4x4 transform, Color? tint = null)
    {
        int start = _positions.Count;
        Matrix4x4.Invert(transform, out var inverse);
        var normalMatrix = Matrix4x4.Transpose(inverse);
        normalMatrix.Translation = Vector3.Zero;
        bool mirrored = transform.GetDeterminant() < 0f;
        var t = tint ?? Color.White;
        for (int i = 0; i < mesh.VertexCount; i++)
        {
            var n = SafeNormalize(Vector3.TransformNormal(mesh.Normals[i], normalMatrix));
            var c = (mesh.Colors?[i] ?? Color.White) * t;
            int v = AddVertex(Vector3.Transform(mesh.Positions[i], transform), n);
            SetColor(v, c);
            if (mesh.Uvs != null)
            {
                _uvs[v] = mesh.Uvs[i];
                _hasUvs = true;
            }
        }

        var idx = mesh.Indices;
        for (int i = 0; i + 2 < idx.Length; i += 3)
        {
            // A mirroring transform turns the winding inside out; swap two corners back.
            if (mirrored)
            {
                AddTriangle(start + idx[i], start + idx[i + 2], start + idx[i + 1]);
            }
            else
            {
                AddTriangle(start + idx[i], start + idx[i + 1], start + idx[i + 2]);
            }
        }
    }

    /// <summary>One mesh; throws when there are more vertices than 16-bit indices reach.</summary>
    public Mesh ToMesh(string name = "")
    {
        if (_positions.Count > Mesh.MaxVertices)
        {
            throw new InvalidOperationException($"mesh {name}: {_positions.Count} vertices is more than {Mesh.MaxVertices}; use ToMeshes");
        }

        var indices = new ushort[_indices.Count];
        for (int i = 0; i < indices.Length; i++)
        {
            indices[i] = (ushort)_indices[i];
        }

        return new Mesh(
            _positions.ToArray(),
            _normals.ToArray(),
            indices,
            _hasColors ? _colors.ToArray() : null,
            _hasUvs ? _uvs.ToArray() : null,
            name);
    }

    /// <summary>As many meshes as it takes to keep each within <paramref name="maxVertices"/>; triangles are never split.</summary>
    public Mesh[] ToMeshes(string name = "", int maxVertices = Mesh.MaxVertices)
    {
        maxVertices = Math.Clamp(maxVertices, 3, Mesh.MaxVertices);
        if (_positions.Count <= maxVertices)
        {
            return [ToMesh(name)];
        }

        var result = new List<Mesh>();
        var remap = new int[_positions.Count];
        var stamp = new int[_positions.Count];
        int chunk = 0;
        var part = new MeshBuilder();
        Span<int> corner = stackalloc int[3];
        for (int t = 0; t + 2 < _indices.Count; t += 3)
        {
            int fresh = 0;
            for (int k = 0; k < 3; k++)
            {
                if (stamp[_indices[t + k]] != chunk + 1)
                {
                    fresh++;
                }
            }

            if (part.VertexCount + fresh > maxVertices)
            {
                result.Add(part.ToMesh($"{name} {result.Count}"));
                part = new MeshBuilder();
                chunk++;
            }

            for (int k = 0; k < 3; k++)
            {
                int v = _indices[t + k];
                if (stamp[v] != chunk + 1)
                {
                    stamp[v] = chunk + 1;
                    remap[v] = part.CopyVertexFrom(this, v);
                }

                corner[k] = remap[v];
            }

            part.AddTriangle(corner[0], corner[1], corner[2]);
        }

        if (part.VertexCount > 0)
        {
            result.Add(part.ToMesh($"{name} {result.Count}"));
        }

        return result.ToArray();
    }

    internal static Vector3 SafeNormalize(Vector3 v, Vector3 fallback = default)
    {
        var len = v.Length();
        return len > 1e-12f ? v / len : (fallback == default ? Vector3.UnitY : fallback);
    }

    private void SetColor(int i, Color color)
    {
        _colors[i] = color;
        if (color != Color.White)
        {
            _hasColors = true;
        }
    }

    private int CopyVertexFrom(MeshBuilder other, int v)
    {
        int i = AddVertex(other._positions[v], other._normals[v]);
        SetColor(i, other._colors[v]);
        if (other._hasUvs)
        {
            _uvs[i] = other._uvs[v];
            _hasUvs = true;
        }

        return i;
    }
}
