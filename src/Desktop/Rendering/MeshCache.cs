using Raylib_cs;
using EngineMesh = HaulRoad.Engine.Rendering.Mesh;
using GpuMesh = Raylib_cs.Mesh;

namespace HaulRoad.Desktop.Rendering;

/// <summary>
/// The engine's meshes on the GPU: each uploaded once, keyed by its id, and again only when
/// its version moved on. A mesh whose last renderer left (its level was destroyed) is released
/// at the next frame's gather, without waiting for the garbage collector.
/// </summary>
public sealed unsafe class MeshCache : IDisposable
{
    private readonly Dictionary<int, Entry> _entries = new();

    public int Count => _entries.Count;

    /// <summary>Uploads done so far, for tests and the frame report.</summary>
    public int Uploads { get; private set; }

    public GpuMesh Get(EngineMesh mesh)
    {
        if (_entries.TryGetValue(mesh.Id, out var entry))
        {
            if (entry.Version == mesh.Version)
            {
                return entry.Gpu;
            }

            Raylib.UnloadMesh(entry.Gpu);
            _entries.Remove(mesh.Id);
        }

        var gpu = Upload(mesh);
        _entries[mesh.Id] = new Entry(gpu, mesh.Version);
        return gpu;
    }

    /// <summary>Frees the GPU copy of <paramref name="mesh"/>, if it has one.</summary>
    public bool Release(EngineMesh mesh)
    {
        if (!_entries.Remove(mesh.Id, out var entry))
        {
            return false;
        }

        Raylib.UnloadMesh(entry.Gpu);
        return true;
    }

    public void Dispose()
    {
        foreach (var entry in _entries.Values)
        {
            Raylib.UnloadMesh(entry.Gpu);
        }

        _entries.Clear();
    }

    private GpuMesh Upload(EngineMesh mesh)
    {
        int n = mesh.VertexCount;
        var gpu = new GpuMesh(n, mesh.TriangleCount);

        // Every attribute the shader reads is given, so that no draw depends on GL's default attribute values.
        gpu.AllocVertices();
        gpu.AllocNormals();
        gpu.AllocTexCoords();
        gpu.AllocColors();
        gpu.AllocIndices();
        var positions = mesh.Positions;
        var normals = mesh.Normals;
        var uvs = mesh.Uvs;
        var colors = mesh.Colors;
        for (int i = 0; i < n; i++)
        {
            var p = positions[i];
            gpu.Vertices[(i * 3) + 0] = p.X;
            gpu.Vertices[(i * 3) + 1] = p.Y;
            gpu.Vertices[(i * 3) + 2] = p.Z;
            var nn = normals[i];
            gpu.Normals[(i * 3) + 0] = nn.X;
            gpu.Normals[(i * 3) + 1] = nn.Y;
            gpu.Normals[(i * 3) + 2] = nn.Z;
            var uv = uvs != null ? uvs[i] : default;
            gpu.TexCoords[(i * 2) + 0] = uv.X;
            gpu.TexCoords[(i * 2) + 1] = uv.Y;
            var (r, g, b, a) = colors != null ? colors[i].ToBytes() : ((byte)255, (byte)255, (byte)255, (byte)255);
            gpu.Colors[(i * 4) + 0] = r;
            gpu.Colors[(i * 4) + 1] = g;
            gpu.Colors[(i * 4) + 2] = b;
            gpu.Colors[(i * 4) + 3] = a;
        }

        var indices = mesh.Indices;
        for (int i = 0; i < indices.Length; i++)
        {
            gpu.Indices[i] = indices[i];
        }

        Raylib.UploadMesh(ref gpu, false);
        Uploads++;

        // The GPU has its copy; the CPU arrays would only double the memory. The indices stay:
        // raylib's DrawMesh draws indexed only while the mesh still points at them.
        Free(ref gpu.Vertices);
        Free(ref gpu.Normals);
        Free(ref gpu.TexCoords);
        Raylib.MemFree(gpu.Colors);
        gpu.Colors = null;
        return gpu;
    }

    private static void Free(ref float* data)
    {
        Raylib.MemFree(data);
        data = null;
    }

    private sealed record Entry(GpuMesh Gpu, int Version);
}
