/*
 * Draws a world's renderers with one plain raylib call each, as a baseline to compare against. The
 * constructor takes a snapshot of the render registry and uploads each distinct mesh and material
 * once, so it needs an open window. Draw then replays that list between BareView's Begin and End.
 * Renderers added later are not drawn.
 */
using System.Numerics;
using Cellblock.Engine.Core;
using Cellblock.Engine.Rendering;
using Raylib_cs;
using EMaterial = Cellblock.Engine.Rendering.Material;
using EMesh = Cellblock.Engine.Rendering.Mesh;
using RMaterial = Raylib_cs.Material;
using RMesh = Raylib_cs.Mesh;
using Transform = Cellblock.Engine.Core.Transform;

/// <summary>The naive reference: every renderer its own DrawMesh call, default shader, one material per kind.</summary>
sealed unsafe class BareRenderer : IDisposable
{
    /// <summary>
    /// The material is an index into _materials, and the transform is kept by reference so that
    /// Draw sees movement.
    /// </summary>
    readonly List<(RMesh mesh, int material, Transform transform)> _items = new();
    readonly List<RMaterial> _materials = new();
    readonly List<Texture2D> _textures = new();
    readonly Dictionary<EMesh, RMesh> _meshes = new();
    readonly BareView _view;

    public BareRenderer(GameWorld world)
    {
        _view = new BareView(world);
        var registry = world.GetSystem<RenderRegistry>();
        var matIndex = new Dictionary<EMaterial, int>();
        foreach (var r in registry.Renderers)
        {
            // A renderer lacking a mesh or a material is left out, and so is missing from Count.
            if (r.mesh == null || r.material == null) continue;
            if (!_meshes.TryGetValue(r.mesh, out var rm)) _meshes[r.mesh] = rm = BareView.Upload(r.mesh);
            if (!matIndex.TryGetValue(r.material, out int mi))
            {
                var m = Raylib.LoadMaterialDefault();
                m.Maps[(int)MaterialMapIndex.Albedo].Color = BareView.ToColor(r.material.color);
                if (r.material.texture is { } t)
                {
                    var tex = BareView.UploadTexture(t);
                    _textures.Add(tex);
                    m.Maps[(int)MaterialMapIndex.Albedo].Texture = tex;
                }
                mi = _materials.Count;
                _materials.Add(m);
                matIndex[r.material] = mi;
            }
            _items.Add((rm, mi, r.transform));
        }
    }

    public int Count => _items.Count;

    public void Draw(int width, int height)
    {
        _view.Begin(width, height, new Raylib_cs.Color(150, 180, 220, 255));
        // The matrix is read anew on each draw and transposed from System.Numerics' row-vector
        // layout to the one raylib expects.
        foreach (var (mesh, mi, t) in _items) Raylib.DrawMesh(mesh, _materials[mi], Matrix4x4.Transpose(t.localToWorldMatrix));
        _view.End();
    }

    public void Dispose()
    {
        // Meshes are freed through the dictionary because _items repeats the same handles for
        // shared meshes.
        foreach (var m in _meshes.Values) Raylib.UnloadMesh(m);
        foreach (var t in _textures) Raylib.UnloadTexture(t);
        _view.Dispose();
    }
}
