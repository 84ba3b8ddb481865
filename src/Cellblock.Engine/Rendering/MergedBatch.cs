using System.Numerics;
using System.Runtime.CompilerServices;
using Cellblock.Engine.Core;

namespace Cellblock.Engine.Rendering;

/// <summary>
/// Small moving meshes of one frame whose materials differ only in colour, transformed into world space on the CPU and
/// drawn as one mesh: each material's colour rides in the vertex colours, so a crowd's limbs, faces and clothes of every
/// tint cost one draw call per texture and ground square instead of one per mesh, material and square.
/// </summary>
public sealed class MergedBatch
{
    /// <summary>Vertices one batch may hold: 16-bit indices.</summary>
    public const int MaxVertices = MeshSplitter.MaxVertices16;

    /// <summary>
    /// The vertices and indices of a frame's batches, one after another: the memory is what one frame needs, however
    /// many batches come and go from view to view.
    /// </summary>
    internal sealed class Arena
    {
        public Vector3[] Positions = new Vector3[1024];
        public Vector3[] Normals = new Vector3[1024];
        public Vector2[] UVs = new Vector2[1024];
        public uint[] Colors = new uint[1024];
        public ushort[] Indices = new ushort[1536];
        public int VertexCount, IndexCount;
        // Scratch of one append: where each source vertex went (or -1), and the faces kept.
        public int[] Used = new int[256];
        public int[] Front = new int[256];

        public void Clear() { VertexCount = 0; IndexCount = 0; }

        public void Ensure(int vertices, int indices)
        {
            if (vertices > Positions.Length)
            {
                int n = Math.Max(vertices, Positions.Length * 2);
                Array.Resize(ref Positions, n);
                Array.Resize(ref Normals, n);
                Array.Resize(ref UVs, n);
                Array.Resize(ref Colors, n);
            }
            if (indices > Indices.Length) Array.Resize(ref Indices, Math.Max(indices, Indices.Length * 2));
        }
    }

    readonly Arena _arena;
    int _firstVertex, _firstIndex;

    public MergedBatch(Material material) : this(material, new Arena()) { }

    internal MergedBatch(Material material, Arena arena)
    {
        Material = material;
        _arena = arena;
    }

    /// <summary>What the batch is drawn with: the members' texture, tiling, emission and lighting, in white (the colours are per vertex).</summary>
    public Material Material { get; private set; }
    /// <summary>World positions, normals (not unit length: the shader normalises), UVs and RGBA colours (red in the low byte), <see cref="VertexCount"/> of each.</summary>
    public ReadOnlySpan<Vector3> Positions => _arena.Positions.AsSpan(_firstVertex, VertexCount);
    public ReadOnlySpan<Vector3> Normals => _arena.Normals.AsSpan(_firstVertex, VertexCount);
    public ReadOnlySpan<Vector2> UVs => _arena.UVs.AsSpan(_firstVertex, VertexCount);
    public ReadOnlySpan<uint> Colors => _arena.Colors.AsSpan(_firstVertex, VertexCount);
    /// <summary>Indices into this batch's own vertices.</summary>
    public ReadOnlySpan<ushort> Indices => _arena.Indices.AsSpan(_firstIndex, IndexCount);
    public int VertexCount { get; private set; }
    public int IndexCount { get; private set; }
    public int TriangleCount => IndexCount / 3;
    /// <summary>Members appended this frame, and their world bounds.</summary>
    public int MemberCount => MemberBounds.Count;
    public List<Aabb> MemberBounds { get; } = new();
    /// <summary>The box around every member.</summary>
    public Aabb Bounds { get; private set; }

    /// <summary>Empties the batch for another frame, to be drawn with <paramref name="material"/>; it fills from the end of what its arena holds.</summary>
    public void Clear(Material material)
    {
        Material = material;
        VertexCount = 0;
        IndexCount = 0;
        _firstVertex = _arena.VertexCount;
        _firstIndex = _arena.IndexCount;
        MemberBounds.Clear();
    }

    /// <summary>True when <paramref name="vertices"/> more still fit.</summary>
    public bool HasRoomFor(int vertices) => VertexCount + vertices <= MaxVertices;

    /// <summary>
    /// Appends <paramref name="mesh"/> moved by <paramref name="world"/> (row-vector form) in <paramref name="color"/> times its
    /// vertex colours. <paramref name="flipWinding"/> reverses each triangle for a back end whose view mirrors the picture.
    /// With <paramref name="eye"/>, triangles facing away from it are left out: the GPU would cull them anyway, but only after
    /// shading their vertices, and software GL does that on one thread.
    /// </summary>
    public void Append(Mesh mesh, in Matrix4x4 world, Color color, in Aabb bounds, bool flipWinding, Vector3? eye = null)
    {
        int vc = mesh.VertexCount;
        if (vc == 0 || !HasRoomFor(vc) || FacesOf(mesh) is not { } faces) return;
        var arena = _arena;
        // Batches sharing an arena are filled one at a time, each after the last.
        if (arena.VertexCount != _firstVertex + VertexCount || arena.IndexCount != _firstIndex + IndexCount)
            throw new InvalidOperationException("Merged batch appended to after another batch of its arena");
        arena.Ensure(arena.VertexCount + vc, arena.IndexCount + faces.Length * 3);
        // Normals go by the inverse transpose, so squashed pieces (a flattened sphere for a foot) keep their shading.
        bool invertible = Matrix4x4.Invert(world, out var inverse);
        var normalMatrix = invertible ? Matrix4x4.Transpose(inverse) : world;
        // Which way a triangle faces is tested in the mesh's own space against the eye brought into it (the same sign
        // as in the world, turned round by a mirroring matrix): one dot product a triangle, and the vertices only back
        // faces use are never transformed.
        bool cull = eye.HasValue && invertible;
        var localEye = cull ? Vector3.Transform(eye.GetValueOrDefault(), inverse) : default;
        float side = world.GetDeterminant() < 0f ? -1f : 1f;
        if (arena.Used.Length < vc) arena.Used = new int[Math.Max(vc, arena.Used.Length * 2)];
        if (arena.Front.Length < faces.Length) arena.Front = new int[Math.Max(faces.Length, arena.Front.Length * 2)];
        var used = arena.Used;
        var front = arena.Front;
        Array.Fill(used, -1, 0, vc);
        var idx = mesh.Indices;
        int shown = 0;
        for (int t = 0; t < faces.Length; t++)
        {
            var f = faces[t];
            if (cull && (f.X * localEye.X + f.Y * localEye.Y + f.Z * localEye.Z - f.W) * side <= 0f) continue;
            front[shown++] = t;
            used[idx[t * 3]] = used[idx[t * 3 + 1]] = used[idx[t * 3 + 2]] = 0;
        }
        var src = mesh.Vertices;
        var srcNormals = mesh.Normals;
        var srcUvs = mesh.UVs;
        var srcColors = mesh.Colors is { } cs && cs.Length == vc ? cs : null;
        uint plain = Pack(color);
        // Indices count from the batch's first vertex; the arrays are the arena's.
        int local = VertexCount, at = _firstVertex + VertexCount;
        var positions = arena.Positions;
        var normals = arena.Normals;
        var uvs = arena.UVs;
        var colors = arena.Colors;
        for (int i = 0; i < vc; i++)
        {
            if (used[i] < 0) continue;
            used[i] = local++;
            positions[at] = Vector3.Transform(src[i], world);
            normals[at] = Vector3.TransformNormal(i < srcNormals.Length ? srcNormals[i] : Vector3.UnitY, normalMatrix);
            uvs[at] = i < srcUvs.Length ? srcUvs[i] : Vector2.Zero;
            colors[at] = srcColors == null || srcColors[i] == Color.white ? plain : Pack(color * srcColors[i]);
            at++;
        }
        var indices = arena.Indices;
        int o = _firstIndex + IndexCount;
        for (int k = 0; k < shown; k++)
        {
            int t = front[k] * 3;
            indices[o] = (ushort)used[idx[t]];
            indices[o + 1] = (ushort)used[idx[flipWinding ? t + 2 : t + 1]];
            indices[o + 2] = (ushort)used[idx[flipWinding ? t + 1 : t + 2]];
            o += 3;
        }
        VertexCount = local;
        IndexCount = o - _firstIndex;
        arena.VertexCount = _firstVertex + VertexCount;
        arena.IndexCount = o;
        Bounds = MemberBounds.Count == 0 ? bounds : Bounds.Encapsulate(bounds);
        MemberBounds.Add(bounds);
    }

    /// <summary>Each triangle's plane in the mesh's own space (normal by the winding, and its offset), worked out once per
    /// mesh version; null for a mesh with an index past its vertices, which is left out.</summary>
    static Vector4[]? FacesOf(Mesh mesh)
    {
        if (Faces.TryGetValue(mesh, out var cached) && cached.Version == mesh.Version) return cached.Planes;
        var idx = mesh.Indices;
        var v = mesh.Vertices;
        var planes = new Vector4[idx.Length / 3];
        for (int t = 0; t < planes.Length && planes != null; t++)
        {
            int a = idx[t * 3], b = idx[t * 3 + 1], c = idx[t * 3 + 2];
            if ((uint)a >= (uint)v.Length || (uint)b >= (uint)v.Length || (uint)c >= (uint)v.Length) { planes = null; break; }
            var n = Vector3.Cross(v[b] - v[a], v[c] - v[a]);
            planes[t] = new Vector4(n, Vector3.Dot(n, v[a]));
        }
        // Replaced whole, never changed in place: the shared primitives are read from more than one world's thread.
        Faces.AddOrUpdate(mesh, new FaceCache(mesh.Version, planes));
        return planes;
    }

    sealed record FaceCache(int Version, Vector4[]? Planes);

    static readonly ConditionalWeakTable<Mesh, FaceCache> Faces = new();

    static uint Pack(Color c)
    {
        var (r, g, b, a) = c.ToBytes();
        return r | (uint)g << 8 | (uint)b << 16 | (uint)a << 24;
    }
}
