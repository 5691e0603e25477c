/*
 * Builds stock solids and flat shapes, and faceted copies of meshes. The static methods each fill
 * a fresh builder and return its mesh, while AddBox and AddFrustum append to a builder that may
 * already hold other geometry. Cylinder and Cone are both Frustum with particular radii. Corners
 * are ordered so that triangles face outwards, or towards the side a flat shape shows, which Mesh
 * requires; swapping two indices would turn a face inside out.
 */
using System.Numerics;

namespace HaulRoad.Engine.Rendering;

// Stock shapes, centred on the origin unless said otherwise, with the Y axis as their axis.
public sealed partial class MeshBuilder
{
    /// <summary>A box of <paramref name="size"/>: 24 vertices (flat faces), 36 indices.</summary>
    public static Mesh Box(Vector3 size, Color? color = null, Vector3 center = default)
    {
        var b = new MeshBuilder();
        b.AddBox(size, color ?? Color.White, center);
        return b.ToMesh("box");
    }

    public void AddBox(Vector3 size, Color color, Vector3 center = default)
    {
        // Halved because the vectors below run from a face's centre to its edges.
        var h = size * 0.5f;
        var x = new Vector3(h.X, 0, 0);
        var y = new Vector3(0, h.Y, 0);
        var z = new Vector3(0, 0, h.Z);
        // Each face gets its centre and two half-edges, ordered so that second × first points out
        // of the box: here y × z = +x. Opposite faces negate one half-edge to turn the normal
        // round.
        AddFace(center + x, z, y, color);
        AddFace(center - x, -z, y, color);
        AddFace(center + z, -x, y, color);
        AddFace(center - z, x, y, color);
        AddFace(center + y, x, z, color);
        AddFace(center - y, x, -z, color);
    }

    /// <summary>
    /// A cylinder along Y of <paramref name="height"/>, centred on the origin: 2 × (sides + 1)
    /// side vertices (smooth) plus sides + 1 per cap.
    /// </summary>
    public static Mesh Cylinder(float radius, float height, int sides = 16, bool caps = true, Color? color = null) =>
        Frustum(radius, radius, height, sides, caps, color, "cylinder");

    /// <summary>A cone along Y with its apex up and its base centred at −height/2.</summary>
    public static Mesh Cone(float radius, float height, int sides = 16, bool cap = true, Color? color = null) =>
        Frustum(radius, 0f, height, sides, cap, color, "cone");

    /// <summary>A truncated cone along Y: <paramref name="bottomRadius"/> at −height/2, <paramref name="topRadius"/> at +height/2.</summary>
    public static Mesh Frustum(float bottomRadius, float topRadius, float height, int sides = 16, bool caps = true, Color? color = null, string name = "frustum")
    {
        var b = new MeshBuilder();
        b.AddFrustum(bottomRadius, topRadius, height, sides, caps, color ?? Color.White);
        return b.ToMesh(name);
    }

    public void AddFrustum(float bottomRadius, float topRadius, float height, int sides, bool caps, Color color)
    {
        if (sides < 3)
        {
            throw new ArgumentOutOfRangeException(nameof(sides), sides, "a round shape needs at least 3 sides");
        }

        if (bottomRadius < 0f || topRadius < 0f || (bottomRadius == 0f && topRadius == 0f))
        {
            throw new ArgumentOutOfRangeException(nameof(bottomRadius), "radii must not be negative and not both zero");
        }

        // The negated comparison also catches NaN.
        if (!(height > 0f))
        {
            throw new ArgumentOutOfRangeException(nameof(height), height, "height must be positive");
        }

        // Indices must be offset by what the builder already holds.
        int start = VertexCount;
        float y0 = -height * 0.5f, y1 = height * 0.5f;

        // Side normal: perpendicular to the slanted side line in the (radial, y) plane.
        var slope = Vector2.Normalize(new Vector2(height, bottomRadius - topRadius));
        // Runs one step past the last side, repeating the first position, because the seam needs u
        // = 0 on one side and u = 1 on the other.
        for (int i = 0; i <= sides; i++)
        {
            float a = MathF.Tau * i / sides;
            float c = MathF.Cos(a), s = MathF.Sin(a);
            // Spins the slope around Y. A cylinder's normals stay level; a cone with equal radius
            // and height has normals tilted 45° upwards.
            var n = new Vector3(c * slope.X, slope.Y, s * slope.X);
            float u = (float)i / sides;
            // Bottom and top vertices alternate, which the index arithmetic in the next loop
            // relies on.
            AddVertex(new Vector3(c * bottomRadius, y0, s * bottomRadius), n, new Vector2(u, 0), color);
            AddVertex(new Vector3(c * topRadius, y1, s * topRadius), n, new Vector2(u, 1), color);
        }

        for (int i = 0; i < sides; i++)
        {
            int b0 = start + (2 * i), t0 = b0 + 1, b1 = b0 + 2, t1 = b0 + 3;
            // At an apex t0 and t1 coincide, so this triangle would have no area. The test on the
            // bottom radius drops the other one for a cone standing on its tip.
            if (topRadius > 0f)
            {
                AddTriangle(b0, t0, t1);
            }

            if (bottomRadius > 0f)
            {
                AddTriangle(b0, t1, b1);
            }
        }

        // Caps bring their own rim vertices, because their flat normals differ from those of the
        // side.
        if (caps)
        {
            if (bottomRadius > 0f)
            {
                AddCap(y0, bottomRadius, sides, -Vector3.UnitY, color);
            }

            if (topRadius > 0f)
            {
                AddCap(y1, topRadius, sides, Vector3.UnitY, color);
            }
        }
    }

    /// <summary>A low-poly UV sphere: (segments + 1) × (rings + 1) vertices, smooth normals.</summary>
    public static Mesh Sphere(float radius, int segments = 12, int rings = 8, Color? color = null)
    {
        if (segments < 3 || rings < 2)
        {
            throw new ArgumentOutOfRangeException(nameof(segments), "a sphere needs at least 3 segments and 2 rings");
        }

        var b = new MeshBuilder();
        var col = color ?? Color.White;
        for (int j = 0; j <= rings; j++)
        {
            // Latitude goes from the south pole at -π/2 to the north pole at +π/2, and a pole's
            // ring is a full row of vertices in one place.
            float lat = (-MathF.PI / 2f) + (MathF.PI * j / rings);
            float cl = MathF.Cos(lat), sl = MathF.Sin(lat);
            for (int i = 0; i <= segments; i++)
            {
                float a = MathF.Tau * i / segments;
                // The unit direction from the centre is also the smooth normal, so the position is
                // just this times the radius.
                var n = new Vector3(cl * MathF.Cos(a), sl, cl * MathF.Sin(a));
                b.AddVertex(n * radius, n, new Vector2((float)i / segments, (float)j / rings), col);
            }
        }

        int row = segments + 1;
        for (int j = 0; j < rings; j++)
        {
            for (int i = 0; i < segments; i++)
            {
                // With 12 segments a row has 13 vertices, so j = 1, i = 2 gives b0 = 15, b1 = 16,
                // t0 = 28 and t1 = 29.
                int b0 = (j * row) + i, b1 = b0 + 1, t0 = b0 + row, t1 = t0 + 1;
                // The top row meets in the pole, where t0 and t1 coincide; the bottom row likewise
                // loses the triangle using b0 and b1. With the defaults 168 triangles remain.
                if (j < rings - 1)
                {
                    b.AddTriangle(b0, t0, t1);
                }

                if (j > 0)
                {
                    b.AddTriangle(b0, t1, b1);
                }
            }
        }

        return b.ToMesh("sphere");
    }

    /// <summary>A rectangle in the XY plane facing −Z (towards a camera looking along +Z): 4 vertices.</summary>
    public static Mesh Quad(float width, float height, Color? color = null)
    {
        var b = new MeshBuilder();
        b.AddFace(Vector3.Zero, new Vector3(width * 0.5f, 0, 0), new Vector3(0, height * 0.5f, 0), color ?? Color.White);
        return b.ToMesh("quad");
    }

    /// <summary>A flat grid in the XZ plane facing +Y: (cellsX + 1) × (cellsZ + 1) vertices.</summary>
    public static Mesh Plane(float width, float depth, int cellsX = 1, int cellsZ = 1, Color? color = null)
    {
        // The product is taken as a long so that large counts cannot overflow past the check. 255
        // × 255 cells need 65536 vertices, one too many; 254 × 255 need 65280 and fit.
        if (cellsX < 1 || cellsZ < 1 || (long)(cellsX + 1) * (cellsZ + 1) > Mesh.MaxVertices)
        {
            throw new ArgumentOutOfRangeException(nameof(cellsX), $"a plane of {cellsX} × {cellsZ} cells does not fit one mesh");
        }

        var b = new MeshBuilder();
        var col = color ?? Color.White;
        for (int j = 0; j <= cellsZ; j++)
        {
            for (int i = 0; i <= cellsX; i++)
            {
                float u = (float)i / cellsX, v = (float)j / cellsZ;
                // Subtracting 0.5 centres the grid on the origin.
                b.AddVertex(new Vector3((u - 0.5f) * width, 0, (v - 0.5f) * depth), Vector3.UnitY, new Vector2(u, v), col);
            }
        }

        // Depends on the loops above writing x fastest, one row of cellsX + 1 vertices per z step.
        b.AddGridTriangles(0, cellsX, cellsZ);
        return b.ToMesh("plane");
    }

    /// <summary>
    /// A copy where every triangle has its own three vertices and its face normal: the
    /// faceted look of low-poly models.
    /// </summary>
    public static Mesh Flatten(Mesh mesh)
    {
        // The source mesh is only read. The copy has one vertex per index, so a box grows from 24
        // vertices to 36.
        var b = new MeshBuilder();
        var p = mesh.Positions;
        var idx = mesh.Indices;
        for (int t = 0; t + 2 < idx.Length; t += 3)
        {
            int i0 = idx[t], i1 = idx[t + 1], i2 = idx[t + 2];
            // A triangle without area has no face normal, so the normal of its first corner serves
            // as the fallback.
            var n = SafeNormalize(Vector3.Cross(p[i1] - p[i0], p[i2] - p[i0]), mesh.Normals[i0]);
            foreach (var i in (ReadOnlySpan<int>)[i0, i1, i2])
            {
                int v = b.AddVertex(p[i], n, mesh.Colors?[i] ?? Color.White);
                if (mesh.Uvs != null)
                {
                    // The vertex was added without texture coordinates, so they are written into
                    // its slot afterwards and the builder is told it has some.
                    b._uvs[v] = mesh.Uvs[i];
                    b._hasUvs = true;
                }
            }

            b.AddTriangle(b.VertexCount - 3, b.VertexCount - 2, b.VertexCount - 1);
        }

        return b.ToMesh(mesh.Name);
    }

    /// <summary>Triangles for a grid of (cellsX + 1) × (cellsZ + 1) vertices laid out row by row, facing +Y.</summary>
    internal void AddGridTriangles(int start, int cellsX, int cellsZ)
    {
        int row = cellsX + 1;
        for (int j = 0; j < cellsZ; j++)
        {
            for (int i = 0; i < cellsX; i++)
            {
                // Here b is one step along +X from a, d one row along +Z and c the opposite
                // corner. With 2 cells per row, j = 1 and i = 0 give a = 3, b = 4, d = 6, c = 7.
                int a = start + (j * row) + i, b = a + 1, d = a + row, c = d + 1;
                AddTriangle(a, d, c);
                AddTriangle(a, c, b);
            }
        }
    }

    /// <summary>
    /// Builds a disc as a fan around a centre vertex. The rim needs no repeated seam vertex, since
    /// its texture coordinates follow from the position.
    /// </summary>
    private void AddCap(float y, float radius, int sides, Vector3 normal, Color color)
    {
        int center = AddVertex(new Vector3(0, y, 0), normal, new Vector2(0.5f, 0.5f), color);
        for (int i = 0; i < sides; i++)
        {
            float a = MathF.Tau * i / sides;
            float c = MathF.Cos(a), s = MathF.Sin(a);
            AddVertex(new Vector3(c * radius, y, s * radius), normal, new Vector2(0.5f + (0.5f * c), 0.5f + (0.5f * s)), color);
        }

        for (int i = 0; i < sides; i++)
        {
            // The modulo closes the fan: with 16 sides, i = 15 joins the last rim vertex to the
            // first.
            int r0 = center + 1 + i, r1 = center + 1 + ((i + 1) % sides);
            // Rim angles run from +X towards +Z, so centre, r0, r1 faces down; the upper cap swaps
            // the rim vertices to face up.
            if (normal.Y > 0)
            {
                AddTriangle(center, r1, r0);
            }
            else
            {
                AddTriangle(center, r0, r1);
            }
        }
    }
}
