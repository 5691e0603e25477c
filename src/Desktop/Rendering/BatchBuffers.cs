using Raylib_cs;

namespace HaulRoad.Desktop.Rendering;

/// <summary>
/// GPU buffers for the frame's batches: one vertex array per batch slot, refilled every
/// frame, grown when a batch outgrows it. Vertices are interleaved in the layout of
/// <see cref="BatchVertex"/> at raylib's standard attribute locations.
/// </summary>
public sealed unsafe class BatchBuffers : IDisposable
{
    private const int GlFloat = 0x1406;
    private const int GlUnsignedByte = 0x1401;
    private const int PositionLocation = 0;
    private const int TexCoordLocation = 1;
    private const int NormalLocation = 2;
    private const int ColorLocation = 3;

    private readonly List<Slot> _slots = new();

    /// <summary>Puts <paramref name="batch"/> into slot <paramref name="index"/> and leaves its vertex array bound.</summary>
    public void Upload(int index, MeshBatch batch)
    {
        while (_slots.Count <= index)
        {
            _slots.Add(new Slot());
        }

        var slot = _slots[index];
        if (slot.VertexCapacity < batch.VertexCount || slot.IndexCapacity < batch.IndexCount)
        {
            slot.Release();
            slot.Create(Capacity(batch.VertexCount, slot.VertexCapacity), Capacity(batch.IndexCount, slot.IndexCapacity));
        }

        // The array is bound first: binding the index buffer to update it would otherwise rewire whichever array was bound.
        Rlgl.EnableVertexArray(slot.Vao);
        fixed (BatchVertex* vertices = batch.Vertices)
        {
            Rlgl.UpdateVertexBuffer(slot.Vbo, vertices, batch.VertexCount * BatchVertex.Size, 0);
        }

        fixed (ushort* indices = batch.Indices)
        {
            Rlgl.UpdateVertexBufferElements(slot.Ebo, indices, batch.IndexCount * sizeof(ushort), 0);
        }
    }

    public void Dispose()
    {
        foreach (var slot in _slots)
        {
            slot.Release();
        }

        _slots.Clear();
    }

    private static int Capacity(int needed, int current) => Math.Max(needed, Math.Max(1024, current * 2));

    private sealed class Slot
    {
        public uint Vao;
        public uint Vbo;
        public uint Ebo;
        public int VertexCapacity;
        public int IndexCapacity;

        public void Create(int vertices, int indices)
        {
            Vao = Rlgl.LoadVertexArray();
            Rlgl.EnableVertexArray(Vao);
            Vbo = Rlgl.LoadVertexBuffer(null, vertices * BatchVertex.Size, true);
            Rlgl.SetVertexAttribute(PositionLocation, 3, GlFloat, false, BatchVertex.Size, 0);
            Rlgl.EnableVertexAttribute(PositionLocation);
            Rlgl.SetVertexAttribute(NormalLocation, 3, GlFloat, false, BatchVertex.Size, 12);
            Rlgl.EnableVertexAttribute(NormalLocation);
            Rlgl.SetVertexAttribute(TexCoordLocation, 2, GlFloat, false, BatchVertex.Size, 24);
            Rlgl.EnableVertexAttribute(TexCoordLocation);
            Rlgl.SetVertexAttribute(ColorLocation, 4, GlUnsignedByte, true, BatchVertex.Size, 32);
            Rlgl.EnableVertexAttribute(ColorLocation);
            Ebo = Rlgl.LoadVertexBufferElement(null, indices * sizeof(ushort), true);
            Rlgl.DisableVertexArray();
            (VertexCapacity, IndexCapacity) = (vertices, indices);
        }

        public void Release()
        {
            if (Vao == 0)
            {
                return;
            }

            Rlgl.UnloadVertexBuffer(Vbo);
            Rlgl.UnloadVertexBuffer(Ebo);
            Rlgl.UnloadVertexArray(Vao);
            Vao = Vbo = Ebo = 0;
            VertexCapacity = IndexCapacity = 0;
        }
    }
}
