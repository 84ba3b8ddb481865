using System.Numerics;
using Cellblock.Engine.Rendering;
using Raylib_cs;
using RMesh = Raylib_cs.Mesh;

namespace Cellblock.Desktop;

/// <summary>
/// Dynamic GPU meshes the frame's <see cref="MergedBatch"/>es are copied into, one slot per batch of a frame, kept from
/// frame to frame and grown when a batch outgrows its slot.
/// </summary>
internal sealed class MergedMeshBuffers : IDisposable
{
    struct Slot
    {
        public RMesh Mesh;
        public int VertexCapacity, IndexCapacity, IndexBuffer;
    }

    Slot[] _slots = new Slot[16];

    /// <summary>Bytes held by the slots' buffers.</summary>
    public long Bytes { get; private set; }

    /// <summary>Copies <paramref name="batch"/> into slot <paramref name="slot"/> and returns the mesh to draw it with.</summary>
    public unsafe RMesh Upload(int slot, MergedBatch batch)
    {
        if (slot >= _slots.Length) Array.Resize(ref _slots, Math.Max(slot + 1, _slots.Length * 2));
        ref var s = ref _slots[slot];
        int vc = batch.VertexCount, ic = batch.IndexCount;
        if (vc > s.VertexCapacity || ic > s.IndexCapacity) Grow(ref s, vc, ic);
        var m = s.Mesh;
        fixed (Vector3* p = batch.Positions) Raylib.UpdateMeshBuffer(m, 0, p, vc * sizeof(Vector3), 0);
        fixed (Vector2* p = batch.UVs) Raylib.UpdateMeshBuffer(m, 1, p, vc * sizeof(Vector2), 0);
        fixed (Vector3* p = batch.Normals) Raylib.UpdateMeshBuffer(m, 2, p, vc * sizeof(Vector3), 0);
        fixed (uint* p = batch.Colors) Raylib.UpdateMeshBuffer(m, 3, p, vc * sizeof(uint), 0);
        // Through the array-buffer target: binding the element target would change whichever vertex array is bound.
        fixed (ushort* p = batch.Indices) Raylib.UpdateMeshBuffer(m, s.IndexBuffer, p, ic * sizeof(ushort), 0);
        m.VertexCount = vc;
        m.TriangleCount = ic / 3;
        return m;
    }

    unsafe void Grow(ref Slot s, int vertices, int indices)
    {
        int oldVertices = s.VertexCapacity, oldIndices = s.IndexCapacity;
        Free(ref s);
        // A quarter to spare: a crowd's batches grow a little as people turn, and each slot keeps its size for the run.
        s.VertexCapacity = Math.Min(MergedBatch.MaxVertices, RoundUp(Math.Max(vertices, oldVertices) * 5 / 4));
        s.IndexCapacity = RoundUp(Math.Max(indices, oldIndices) / 3 * 5 / 4 + 1) * 3;
        var m = new RMesh(s.VertexCapacity, s.IndexCapacity / 3);
        m.AllocVertices();
        m.AllocNormals();
        m.AllocTexCoords();
        m.AllocColors();
        m.AllocIndices();
        Raylib.UploadMesh(ref m, true);
        // The vertex copies are not needed once the buffers exist; raylib's DrawMesh tells indexed meshes by the index pointer.
        Raylib.MemFree(m.Vertices); m.Vertices = null;
        Raylib.MemFree(m.Normals); m.Normals = null;
        Raylib.MemFree(m.TexCoords); m.TexCoords = null;
        Raylib.MemFree(m.Colors); m.Colors = null;
        // The index buffer is the one the mesh has past the four vertex attributes (where raylib keeps it differs by version).
        s.IndexBuffer = 4;
        while (s.IndexBuffer < 6 && m.VboId[s.IndexBuffer] == 0) s.IndexBuffer++;
        s.Mesh = m;
        Bytes += BytesOf(s);
    }

    // Position, normal, UV and colour a vertex; 16-bit indices.
    static long BytesOf(in Slot s) => (long)s.VertexCapacity * (12 + 12 + 8 + 4) + (long)s.IndexCapacity * 2;

    static int RoundUp(int n) => (Math.Max(n, 1) + 255) / 256 * 256;

    void Free(ref Slot s)
    {
        if (s.VertexCapacity == 0) return;
        Raylib.UnloadMesh(s.Mesh);
        Bytes -= BytesOf(s);
        s = default;
    }

    public void Dispose()
    {
        for (int i = 0; i < _slots.Length; i++) Free(ref _slots[i]);
    }
}
