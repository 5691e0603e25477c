using System.Numerics;
using System.Runtime.InteropServices;
using HaulRoad.Engine.Rendering;
using EMesh = HaulRoad.Engine.Rendering.Mesh;

namespace HaulRoad.Desktop.Rendering;

/// <summary>One vertex of a batch as the GPU gets it: already in world space, its material colour baked in.</summary>
[StructLayout(LayoutKind.Sequential)]
public struct BatchVertex
{
    public Vector3 Position;
    public Vector3 Normal;
    public Vector2 Uv;

    /// <summary>R, G, B, A bytes in that order.</summary>
    public uint Color;

    public const int Size = 36;

    public readonly (byte R, byte G, byte B, byte A) Bytes =>
        ((byte)Color, (byte)(Color >> 8), (byte)(Color >> 16), (byte)(Color >> 24));
}

/// <summary>What draws must share to go into one batch: their texture, culling and shader flags.</summary>
public readonly record struct BatchKey(string TexturePath, bool DoubleSided, bool Unlit, bool ReceivesFog)
{
    public static BatchKey Of(Material m) => new(m.TexturePath ?? "", m.DoubleSided, m.Unlit, m.ReceivesFog);
}

/// <summary>Small meshes of one <see cref="BatchKey"/> joined for one draw; reused frame after frame.</summary>
public sealed class MeshBatch
{
    private BatchVertex[] _vertices = new BatchVertex[256];
    private ushort[] _indices = new ushort[384];

    public BatchKey Key { get; private set; }

    public int VertexCount { get; private set; }

    public int IndexCount { get; private set; }

    /// <summary>Draws joined into this batch.</summary>
    public int MemberCount { get; private set; }

    public ReadOnlySpan<BatchVertex> Vertices => _vertices.AsSpan(0, VertexCount);

    public ReadOnlySpan<ushort> Indices => _indices.AsSpan(0, IndexCount);

    internal void Start(BatchKey key)
    {
        Key = key;
        VertexCount = IndexCount = MemberCount = 0;
    }

    internal bool Fits(EMesh mesh) => VertexCount + mesh.VertexCount <= EMesh.MaxVertices;

    /// <summary>
    /// Appends the mesh as the shader would have placed it: positions by the world matrix,
    /// normals by its inverse transpose (the shader normalises them), colours times the material's.
    /// </summary>
    internal void Append(in MeshDraw draw)
    {
        var mesh = draw.Mesh;
        int n = mesh.VertexCount, baseVertex = VertexCount;
        Grow(ref _vertices, VertexCount + n);
        Grow(ref _indices, IndexCount + mesh.Indices.Length);
        var world = draw.World;
        var normalMatrix = Matrix4x4.Invert(world, out var inverse) ? Matrix4x4.Transpose(inverse) : Matrix4x4.Identity;
        var tint = draw.Material.Color;
        var positions = mesh.Positions;
        var normals = mesh.Normals;
        var colors = mesh.Colors;
        var uvs = mesh.Uvs;
        uint plain = Pack(tint);
        for (int i = 0; i < n; i++)
        {
            ref var v = ref _vertices[baseVertex + i];
            v.Position = Vector3.Transform(positions[i], world);
            v.Normal = Vector3.TransformNormal(normals[i], normalMatrix);
            v.Uv = uvs != null ? uvs[i] : default;
            v.Color = colors != null ? Pack(colors[i] * tint) : plain;
        }

        var indices = mesh.Indices;
        for (int i = 0; i < indices.Length; i++)
        {
            _indices[IndexCount + i] = (ushort)(indices[i] + baseVertex);
        }

        VertexCount += n;
        IndexCount += indices.Length;
        MemberCount++;
    }

    private static uint Pack(Color c)
    {
        var (r, g, b, a) = c.ToBytes();
        return r | ((uint)g << 8) | ((uint)b << 16) | ((uint)a << 24);
    }

    private static void Grow<T>(ref T[] items, int needed)
    {
        if (items.Length < needed)
        {
            Array.Resize(ref items, Math.Max(needed, items.Length * 2));
        }
    }
}

/// <summary>One step of the opaque pass: a draw of its own (<see cref="Batch"/> −1), or a whole batch.</summary>
public readonly record struct DrawStep(int Draw, int Batch);

/// <summary>
/// Joins the small opaque meshes of a frame (a truck and its loads are a hundred parts of a
/// few dozen triangles each) into a few batches, transformed on the CPU: software GL pays
/// about as much for setting up a draw as for a few hundred vertices. Large meshes are drawn
/// on their own. A batch is drawn where its first member came in the near-to-far order.
/// Nothing is allocated once the lists have grown to the scene's size.
/// </summary>
public sealed class MeshBatcher
{
    /// <summary>Meshes with at most this many vertices are batched.</summary>
    public const int DefaultSmallVertices = 600;

    private readonly List<MeshBatch> _batches = new();
    private readonly List<int> _open = new();
    private DrawStep[] _steps = new DrawStep[64];
    private int _stepCount;
    private int _batchCount;

    public int SmallVertices { get; set; } = DefaultSmallVertices;

    public ReadOnlySpan<DrawStep> Steps => _steps.AsSpan(0, _stepCount);

    /// <summary>Batches built by the last <see cref="Build"/>.</summary>
    public int BatchCount => _batchCount;

    /// <summary>Draws that went into a batch in the last <see cref="Build"/>.</summary>
    public int BatchedDraws { get; private set; }

    public MeshBatch Batch(int index) =>
        (uint)index < (uint)_batchCount ? _batches[index] : throw new ArgumentOutOfRangeException(nameof(index));

    /// <summary>Plans the opaque pass of <paramref name="draws"/> (in the order they are to be drawn).</summary>
    public void Build(ReadOnlySpan<MeshDraw> draws)
    {
        _stepCount = _batchCount = BatchedDraws = 0;
        _open.Clear();
        for (int i = 0; i < draws.Length; i++)
        {
            ref readonly var draw = ref draws[i];
            if (draw.Mesh.VertexCount > SmallVertices || draw.Material.IsTransparent)
            {
                AddStep(new DrawStep(i, -1));
                continue;
            }

            var key = BatchKey.Of(draw.Material);
            int slot = FindOpen(key);
            if (slot >= 0 && !_batches[_open[slot]].Fits(draw.Mesh))
            {
                _open.RemoveAt(slot);
                slot = -1;
            }

            if (slot < 0)
            {
                if (_batchCount == _batches.Count)
                {
                    _batches.Add(new MeshBatch());
                }

                _batches[_batchCount].Start(key);
                _open.Add(_batchCount);
                slot = _open.Count - 1;
                AddStep(new DrawStep(-1, _batchCount));
                _batchCount++;
            }

            _batches[_open[slot]].Append(draw);
            BatchedDraws++;
        }
    }

    private int FindOpen(BatchKey key)
    {
        for (int i = 0; i < _open.Count; i++)
        {
            if (_batches[_open[i]].Key == key)
            {
                return i;
            }
        }

        return -1;
    }

    private void AddStep(DrawStep step)
    {
        if (_stepCount == _steps.Length)
        {
            Array.Resize(ref _steps, _steps.Length * 2);
        }

        _steps[_stepCount++] = step;
    }
}
