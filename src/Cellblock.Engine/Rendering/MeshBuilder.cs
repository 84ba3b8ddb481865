using System.Numerics;
using Cellblock.Engine.Core;

namespace Cellblock.Engine.Rendering;

/// <summary>
/// Builds a mesh in code from transformed meshes, boxes and quads with per-vertex colour.
/// Winding: every triangle (a, b, c) has cross(b - a, c - a) along its outward normal, which is clockwise seen from the front in this left-handed world.
/// </summary>
public sealed class MeshBuilder
{
    readonly List<Vector3> _vertices = new();
    readonly List<Vector3> _normals = new();
    readonly List<Vector2> _uvs = new();
    readonly List<Color> _colors = new();
    readonly List<int> _indices = new();

    public int VertexCount => _vertices.Count;
    public int IndexCount => _indices.Count;

    public void Clear()
    {
        _vertices.Clear(); _normals.Clear(); _uvs.Clear(); _colors.Clear(); _indices.Clear();
    }

    /// <summary>Adds one vertex and returns its index (for hand-made shapes together with <see cref="AddTriangle"/>).</summary>
    public int AddVertex(Vector3 position, Vector3 normal, Vector2 uv, Color color)
    {
        _vertices.Add(position);
        _normals.Add(normal);
        _uvs.Add(uv);
        _colors.Add(color);
        return _vertices.Count - 1;
    }

    public void AddTriangle(int a, int b, int c)
    {
        _indices.Add(a); _indices.Add(b); _indices.Add(c);
    }

    /// <summary>Appends <paramref name="mesh"/> moved by <paramref name="transform"/>, its colours multiplied by <paramref name="tint"/>.</summary>
    public void AddMesh(Mesh mesh, Matrix4x4 transform, Color tint)
    {
        int baseIndex = _vertices.Count;
        var normalMatrix = Matrix4x4.Invert(transform, out var inv) ? Matrix4x4.Transpose(inv) : transform;
        var verts = mesh.Vertices;
        var normals = mesh.Normals;
        var uvs = mesh.UVs;
        var colors = mesh.Colors;
        for (int i = 0; i < verts.Length; i++)
        {
            _vertices.Add(Vector3.Transform(verts[i], transform));
            var n = i < normals.Length ? Vector3.TransformNormal(normals[i], normalMatrix) : Vector3.UnitY;
            float len = n.Length();
            _normals.Add(len > 1e-12f ? n / len : Vector3.UnitY);
            _uvs.Add(i < uvs.Length ? uvs[i] : Vector2.Zero);
            _colors.Add(colors != null && i < colors.Length ? colors[i] * tint : tint);
        }
        // A mirroring transform turns the faces inside out; swap two corners to keep them facing outward.
        bool mirrored = transform.GetDeterminant() < 0f;
        var idx = mesh.Indices;
        for (int i = 0; i + 2 < idx.Length; i += 3)
        {
            _indices.Add(baseIndex + idx[i]);
            if (mirrored) { _indices.Add(baseIndex + idx[i + 2]); _indices.Add(baseIndex + idx[i + 1]); }
            else { _indices.Add(baseIndex + idx[i + 1]); _indices.Add(baseIndex + idx[i + 2]); }
        }
    }

    public void AddMesh(Mesh mesh, Matrix4x4 transform) => AddMesh(mesh, transform, Color.white);

    /// <summary>Appends a box of <paramref name="size"/> centred on <paramref name="center"/>, optionally rotated about its centre.</summary>
    /// <param name="uvPerMetre">0 stretches the texture once over each face; above 0 it repeats that many times per metre, so long walls keep square bricks.</param>
    public void AddBox(Vector3 center, Vector3 size, Color color, Quaternion? rotation = null, float uvPerMetre = 0f)
    {
        var q = rotation ?? Quaternion.Identity;
        if (uvPerMetre <= 0f)
        {
            AddMesh(Primitives.Cube, Matrix4x4.CreateScale(size) * Matrix4x4.CreateFromQuaternion(q) * Matrix4x4.CreateTranslation(center), color);
            return;
        }
        var h = Vector3.Abs(size) * 0.5f;
        void Face(Vector3 axis, Vector3 up, float offset, float width, float height)
        {
            int first = VertexCount;
            AddQuad(center + Vector3.Transform(axis * offset, q), Vector3.Transform(axis, q), Vector3.Transform(up, q), new Vector2(width, height), color);
            for (int i = first; i < VertexCount; i++) _uvs[i] *= new Vector2(width, height) * uvPerMetre;
        }
        Face(-Vector3.UnitZ, Vector3.UnitY, h.Z, h.X * 2, h.Y * 2);
        Face(Vector3.UnitZ, Vector3.UnitY, h.Z, h.X * 2, h.Y * 2);
        Face(-Vector3.UnitX, Vector3.UnitY, h.X, h.Z * 2, h.Y * 2);
        Face(Vector3.UnitX, Vector3.UnitY, h.X, h.Z * 2, h.Y * 2);
        Face(Vector3.UnitY, Vector3.UnitZ, h.Y, h.X * 2, h.Z * 2);
        Face(-Vector3.UnitY, Vector3.UnitZ, h.Y, h.X * 2, h.Z * 2);
    }

    /// <summary>Appends a box spanning two opposite corners.</summary>
    public void AddBoxMinMax(Vector3 min, Vector3 max, Color color) =>
        AddBox((min + max) * 0.5f, Vector3.Abs(max - min), color);

    /// <summary>
    /// Appends a rectangle facing <paramref name="normal"/>; <paramref name="up"/> gives its vertical direction (texture top),
    /// and <paramref name="size"/> is (width, height). UVs run 0-1 left to right and top to bottom as seen from the front.
    /// </summary>
    public void AddQuad(Vector3 center, Vector3 normal, Vector3 up, Vector2 size, Color color)
    {
        var n = SafeNormalize(normal, Vector3.UnitY);
        var v = up - n * Vector3.Dot(up, n);
        v = SafeNormalize(v, MathF.Abs(n.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitZ);
        // Seen from the front the viewer looks along -n, so their right is cross(n, up) in a left-handed world.
        var u = Vector3.Cross(n, v);
        var hu = u * (size.X * 0.5f);
        var hv = v * (size.Y * 0.5f);
        int i0 = AddVertex(center - hu - hv, n, new Vector2(0, 1), color);
        int i1 = AddVertex(center - hu + hv, n, new Vector2(0, 0), color);
        int i2 = AddVertex(center + hu + hv, n, new Vector2(1, 0), color);
        int i3 = AddVertex(center + hu - hv, n, new Vector2(1, 1), color);
        AddTriangle(i0, i1, i2);
        AddTriangle(i0, i2, i3);
    }

    public Mesh ToMesh(string name = "mesh")
    {
        var mesh = new Mesh
        {
            Name = name,
            Vertices = _vertices.ToArray(),
            Normals = _normals.ToArray(),
            UVs = _uvs.ToArray(),
            Colors = _colors.ToArray(),
            Indices = _indices.ToArray(),
        };
        mesh.MarkChanged();
        return mesh;
    }

    static Vector3 SafeNormalize(Vector3 v, Vector3 fallback)
    {
        float len = v.Length();
        return len > 1e-9f ? v / len : fallback;
    }
}
