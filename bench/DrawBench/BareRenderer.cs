using System.Numerics;
using Cellblock.Engine.Core;
using Cellblock.Engine.Rendering;
using Raylib_cs;
using EMaterial = Cellblock.Engine.Rendering.Material;
using EMesh = Cellblock.Engine.Rendering.Mesh;
using RMaterial = Raylib_cs.Material;
using RMesh = Raylib_cs.Mesh;
using Transform = Cellblock.Engine.Core.Transform;
using Image = Raylib_cs.Image;

/// <summary>The baseline: the same meshes drawn the plain raylib way, one DrawMesh per object, default shader, one material per kind.</summary>
sealed unsafe class BareRenderer : IDisposable
{
    readonly List<(RMesh mesh, int material, Transform transform)> _items = new();
    readonly List<RMaterial> _materials = new();
    readonly List<Texture2D> _textures = new();
    readonly Dictionary<EMesh, RMesh> _meshes = new();
    Camera3D _camera;

    public BareRenderer(GameWorld world)
    {
        var registry = world.GetSystem<RenderRegistry>();
        var matIndex = new Dictionary<EMaterial, int>();
        foreach (var r in registry.Renderers)
        {
            if (r.mesh == null || r.material == null) continue;
            if (!_meshes.TryGetValue(r.mesh, out var rm)) _meshes[r.mesh] = rm = Upload(r.mesh);
            if (!matIndex.TryGetValue(r.material, out int mi))
            {
                var m = Raylib.LoadMaterialDefault();
                m.Maps[(int)MaterialMapIndex.Albedo].Color = ToColor(r.material.color);
                if (r.material.texture is { } t)
                {
                    fixed (byte* p = t.Pixels)
                    {
                        var tex = Raylib.LoadTextureFromImage(new Image { Data = p, Width = t.Width, Height = t.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 });
                        _textures.Add(tex);
                        m.Maps[(int)MaterialMapIndex.Albedo].Texture = tex;
                    }
                }
                mi = _materials.Count;
                _materials.Add(m);
                matIndex[r.material] = mi;
            }
            _items.Add((rm, mi, r.transform));
        }
        var cam = registry.MainCamera!;
        var pos = cam.transform.position;
        _camera = new Camera3D(pos, pos + cam.transform.forward, Vector3.UnitY, cam.fieldOfView, CameraProjection.Perspective);
    }

    public int Count => _items.Count;

    public void Draw()
    {
        Raylib.ClearBackground(new Raylib_cs.Color(150, 180, 220, 255));
        Raylib.BeginMode3D(_camera);
        foreach (var (mesh, mi, t) in _items) Raylib.DrawMesh(mesh, _materials[mi], Matrix4x4.Transpose(t.localToWorldMatrix));
        Raylib.EndMode3D();
    }

    static Raylib_cs.Color ToColor(Cellblock.Engine.Core.Color c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new Raylib_cs.Color(r, g, b, a);
    }

    static RMesh Upload(EMesh m)
    {
        var rm = new RMesh(m.VertexCount, m.Indices.Length / 3);
        rm.AllocVertices(); rm.AllocNormals(); rm.AllocTexCoords(); rm.AllocIndices();
        m.Vertices.AsSpan().CopyTo(rm.VerticesAs<Vector3>());
        m.Normals.AsSpan().CopyTo(rm.NormalsAs<Vector3>());
        m.UVs.AsSpan().CopyTo(rm.TexCoordsAs<Vector2>());
        var idx = rm.IndicesAs<ushort>();
        for (int i = 0; i < m.Indices.Length; i++) idx[i] = (ushort)m.Indices[i];
        Raylib.UploadMesh(ref rm, false);
        return rm;
    }

    public void Dispose()
    {
        foreach (var m in _meshes.Values) Raylib.UnloadMesh(m);
        foreach (var t in _textures) Raylib.UnloadTexture(t);
    }
}
