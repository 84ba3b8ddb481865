using System.Numerics;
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

    Vector3[] _positions = new Vector3[256];
    Vector3[] _normals = new Vector3[256];
    Vector2[] _uvs = new Vector2[256];
    uint[] _colors = new uint[256];
    ushort[] _indices = new ushort[384];

    public MergedBatch(Material material) => Material = material;

    /// <summary>What the batch is drawn with: the members' texture, tiling, emission and lighting, in white (the colours are per vertex).</summary>
    public Material Material { get; private set; }
    /// <summary>World positions, normals (not unit length: the shader normalises), UVs and RGBA colours (red in the low byte), <see cref="VertexCount"/> of each.</summary>
    public ReadOnlySpan<Vector3> Positions => _positions.AsSpan(0, VertexCount);
    public ReadOnlySpan<Vector3> Normals => _normals.AsSpan(0, VertexCount);
    public ReadOnlySpan<Vector2> UVs => _uvs.AsSpan(0, VertexCount);
    public ReadOnlySpan<uint> Colors => _colors.AsSpan(0, VertexCount);
    public ReadOnlySpan<ushort> Indices => _indices.AsSpan(0, IndexCount);
    public int VertexCount { get; private set; }
    public int IndexCount { get; private set; }
    public int TriangleCount => IndexCount / 3;
    /// <summary>Members appended this frame, and their world bounds.</summary>
    public int MemberCount => MemberBounds.Count;
    public List<Aabb> MemberBounds { get; } = new();
    /// <summary>The box around every member.</summary>
    public Aabb Bounds { get; private set; }

    /// <summary>Empties the batch for another frame, to be drawn with <paramref name="material"/>.</summary>
    public void Clear(Material material)
    {
        Material = material;
        VertexCount = 0;
        IndexCount = 0;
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
        int vc = mesh.VertexCount, ic = mesh.Indices.Length - mesh.Indices.Length % 3;
        if (vc == 0 || ic == 0 || !HasRoomFor(vc)) return;
        Ensure(VertexCount + vc, IndexCount + ic);
        // Normals go by the inverse transpose, so squashed pieces (a flattened sphere for a foot) keep their shading.
        var normalMatrix = Matrix4x4.Invert(world, out var inverse) ? Matrix4x4.Transpose(inverse) : world;
        var src = mesh.Vertices;
        var srcNormals = mesh.Normals;
        var srcUvs = mesh.UVs;
        var srcColors = mesh.Colors is { } cs && cs.Length == vc ? cs : null;
        uint plain = Pack(color);
        int b = VertexCount;
        for (int i = 0; i < vc; i++)
        {
            _positions[b + i] = Vector3.Transform(src[i], world);
            _normals[b + i] = Vector3.TransformNormal(i < srcNormals.Length ? srcNormals[i] : Vector3.UnitY, normalMatrix);
            _uvs[b + i] = i < srcUvs.Length ? srcUvs[i] : Vector2.Zero;
            _colors[b + i] = srcColors == null || srcColors[i] == Color.white ? plain : Pack(color * srcColors[i]);
        }
        var idx = mesh.Indices;
        int o = IndexCount;
        bool cull = eye.HasValue;
        var from = eye.GetValueOrDefault();
        for (int t = 0; t < ic; t += 3)
        {
            int i0 = idx[t], i1 = idx[t + 1], i2 = idx[t + 2];
            // A bad index would reach another member's vertices: such a mesh is left out whole (nothing is committed yet).
            if ((uint)i0 >= (uint)vc || (uint)i1 >= (uint)vc || (uint)i2 >= (uint)vc) return;
            if (cull)
            {
                // Front faces wind counter-clockwise seen from outside: cross(b - a, c - a) points at the eye.
                var a = _positions[b + i0];
                if (Vector3.Dot(Vector3.Cross(_positions[b + i1] - a, _positions[b + i2] - a), from - a) <= 0f) continue;
            }
            _indices[o] = (ushort)(b + i0);
            _indices[o + 1] = (ushort)(b + (flipWinding ? i2 : i1));
            _indices[o + 2] = (ushort)(b + (flipWinding ? i1 : i2));
            o += 3;
        }
        VertexCount = b + vc;
        IndexCount = o;
        Bounds = MemberBounds.Count == 0 ? bounds : Bounds.Encapsulate(bounds);
        MemberBounds.Add(bounds);
    }

    static uint Pack(Color c)
    {
        var (r, g, b, a) = c.ToBytes();
        return r | (uint)g << 8 | (uint)b << 16 | (uint)a << 24;
    }

    void Ensure(int vertices, int indices)
    {
        if (vertices > _positions.Length)
        {
            int n = Math.Max(vertices, _positions.Length * 2);
            Array.Resize(ref _positions, n);
            Array.Resize(ref _normals, n);
            Array.Resize(ref _uvs, n);
            Array.Resize(ref _colors, n);
        }
        if (indices > _indices.Length) Array.Resize(ref _indices, Math.Max(indices, _indices.Length * 2));
    }
}
