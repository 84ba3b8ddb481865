using System.Numerics;
using Cellblock.Engine.Core;
using Cellblock.Engine.Rendering;
using Raylib_cs;
using EMesh = Cellblock.Engine.Rendering.Mesh;
using RMesh = Raylib_cs.Mesh;

namespace Cellblock.Desktop;

/// <summary>Engine meshes uploaded to the GPU, keyed by mesh and <see cref="EMesh.Version"/>; big meshes go up in 16-bit pieces.</summary>
internal sealed class GpuMeshCache : IDisposable
{
    sealed class Entry
    {
        public int Version;
        public RMesh[] Parts = [];
        public int LastUsedFrame;
    }

    /// <summary>Meshes unused this many frames are freed (about ten seconds at 60 fps).</summary>
    const int EvictAfterFrames = 600;

    readonly Dictionary<EMesh, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    readonly HashSet<EMesh> _reported = new(ReferenceEqualityComparer.Instance);
    readonly List<EMesh> _evict = new();
    readonly EngineLog _log;
    readonly bool _flipWinding;
    int _frame;

    /// <param name="flipWinding">Reverse each triangle: the engine's view matrix mirrors X, which turns screen winding around.</param>
    public GpuMeshCache(EngineLog log, bool flipWinding)
    {
        _log = log;
        _flipWinding = flipWinding;
    }

    public int Count => _entries.Count;

    /// <summary>Bytes of vertex and index data uploaded (the driver's copy; raylib's own vertex copy is freed after the upload).</summary>
    public long Bytes { get; private set; }

    /// <summary>The uploaded pieces of <paramref name="mesh"/> (empty for a mesh that cannot be drawn).</summary>
    public RMesh[] Get(EMesh mesh)
    {
        if (!_entries.TryGetValue(mesh, out var e))
        {
            e = new Entry { Version = int.MinValue };
            _entries[mesh] = e;
        }
        e.LastUsedFrame = _frame;
        if (e.Version != mesh.Version)
        {
            Free(e);
            e.Parts = Upload(mesh);
            e.Version = mesh.Version;
        }
        return e.Parts;
    }

    public void Release(EMesh mesh)
    {
        if (_entries.Remove(mesh, out var e)) Free(e);
    }

    /// <summary>Once a frame: frees meshes nobody drew for a while.</summary>
    public void EndFrame()
    {
        _frame++;
        if (_frame % 120 != 0) return;
        _evict.Clear();
        foreach (var (m, e) in _entries) if (_frame - e.LastUsedFrame > EvictAfterFrames) _evict.Add(m);
        foreach (var m in _evict) Release(m);
    }

    RMesh[] Upload(EMesh mesh)
    {
        if (mesh.VertexCount == 0 || mesh.Indices.Length < 3) return [];
        foreach (int i in mesh.Indices)
        {
            if ((uint)i >= (uint)mesh.VertexCount)
            {
                if (_reported.Add(mesh)) _log.Error($"Mesh '{mesh.Name}' has index {i} past its {mesh.VertexCount} vertices; not drawn");
                return [];
            }
        }
        var pieces = MeshSplitter.Split(mesh);
        var parts = new RMesh[pieces.Count];
        for (int p = 0; p < pieces.Count; p++) parts[p] = UploadPiece(pieces[p]);
        return parts;
    }

    unsafe RMesh UploadPiece(EMesh m)
    {
        int vc = m.VertexCount, tc = m.Indices.Length / 3;
        var rm = new RMesh(vc, tc);
        rm.AllocVertices();
        rm.AllocNormals();
        rm.AllocTexCoords();
        rm.AllocColors();
        rm.AllocIndices();
        var pos = rm.VerticesAs<Vector3>();
        var nor = rm.NormalsAs<Vector3>();
        var uv = rm.TexCoordsAs<Vector2>();
        var col = rm.ColorsAs<byte>();
        var idx = rm.IndicesAs<ushort>();
        var colors = m.Colors is { } cs && cs.Length == vc ? cs : null;
        for (int i = 0; i < vc; i++)
        {
            pos[i] = m.Vertices[i];
            nor[i] = i < m.Normals.Length ? m.Normals[i] : Vector3.UnitY;
            uv[i] = i < m.UVs.Length ? m.UVs[i] : Vector2.Zero;
            var (r, g, b, a) = colors != null ? colors[i].ToBytes() : ((byte)255, (byte)255, (byte)255, (byte)255);
            col[i * 4] = r; col[i * 4 + 1] = g; col[i * 4 + 2] = b; col[i * 4 + 3] = a;
        }
        for (int t = 0; t < tc; t++)
        {
            int s = t * 3;
            idx[s] = (ushort)m.Indices[s];
            idx[s + 1] = (ushort)m.Indices[_flipWinding ? s + 2 : s + 1];
            idx[s + 2] = (ushort)m.Indices[_flipWinding ? s + 1 : s + 2];
        }
        Raylib.UploadMesh(ref rm, false);
        Bytes += PieceBytes(rm);
        // Drawing reads the buffers on the GPU side only; raylib's copy in ordinary memory would double every mesh.
        // The indices stay: raylib's DrawMesh tells indexed meshes by that pointer.
        FreeCpuCopy(ref rm);
        return rm;
    }

    static long PieceBytes(in RMesh m) => (long)m.VertexCount * (12 + 12 + 8 + 4) + (long)m.TriangleCount * 3 * 2;

    static unsafe void FreeCpuCopy(ref RMesh m)
    {
        Raylib.MemFree(m.Vertices); m.Vertices = null;
        Raylib.MemFree(m.Normals); m.Normals = null;
        Raylib.MemFree(m.TexCoords); m.TexCoords = null;
        Raylib.MemFree(m.Colors); m.Colors = null;
    }

    void Free(Entry e)
    {
        foreach (var p in e.Parts) { Raylib.UnloadMesh(p); Bytes -= PieceBytes(p); }
        e.Parts = [];
    }

    public void Dispose()
    {
        foreach (var e in _entries.Values) Free(e);
        _entries.Clear();
    }
}
