using System.Numerics;
using Cellblock.Engine.Core;
using Cellblock.Engine.Rendering;
using Raylib_cs;
using EMaterial = Cellblock.Engine.Rendering.Material;
using EMesh = Cellblock.Engine.Rendering.Mesh;
using RMaterial = Raylib_cs.Material;
using RMesh = Raylib_cs.Mesh;
using Transform = Cellblock.Engine.Core.Transform;

/// <summary>
/// The floor of this machine: what a careful plain raylib program would draw for the bench scene. Everything that
/// never moves is merged at load into one mesh per texture (material colours baked into vertex colours) and drawn
/// with raylib's default shader; the moving character parts are drawn instanced, one call per mesh and material,
/// with the default shader's instanced twin. No lighting, fog, culling or level of detail.
/// </summary>
sealed unsafe class FloorRenderer : IDisposable
{
    // raylib's default shader plus the per-instance matrix.
    const string InstancedVs = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            gl_Position = mvp * instanceTransform * vec4(vertexPosition, 1.0);
        }
        """;
    const string InstancedFs = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main() { finalColor = texture(texture0, fragTexCoord) * colDiffuse * fragColor; }
        """;

    readonly BareView _view;
    readonly List<(RMesh mesh, RMaterial material)> _merged = new();
    readonly List<(RMesh mesh, RMaterial material, List<Transform> parts)> _moving = new();
    readonly List<Texture2D> _textures = new();
    readonly Shader _instanced;
    Matrix4x4[] _matrices = new Matrix4x4[64];

    public FloorRenderer(GameWorld world)
    {
        _view = new BareView(world);
        _instanced = Raylib.LoadShaderFromMemory(InstancedVs, InstancedFs);
        if (!Raylib.IsShaderValid(_instanced)) throw new InvalidOperationException("floor instancing shader did not compile");
        _instanced.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(_instanced, "instanceTransform");

        var stillByTexture = new Dictionary<Texture, MeshBuilder>(ReferenceEqualityComparer.Instance);
        var stillUntextured = new MeshBuilder();
        var movingGroups = new Dictionary<(EMesh, EMaterial), List<Transform>>();
        foreach (var r in world.GetSystem<RenderRegistry>().Renderers)
        {
            if (r.mesh == null || r.material == null || !r.enabled) continue;
            if (r.GetComponent<Wiggle>() != null)
            {
                if (!movingGroups.TryGetValue((r.mesh, r.material), out var list)) movingGroups[(r.mesh, r.material)] = list = new();
                list.Add(r.transform);
                continue;
            }
            var builder = stillUntextured;
            if (r.material.texture is { } t && !stillByTexture.TryGetValue(t, out builder!)) stillByTexture[t] = builder = new MeshBuilder();
            builder.AddMesh(r.mesh, r.transform.localToWorldMatrix, r.material.color);
        }
        foreach (var (t, b) in stillByTexture) AddMerged(b, Texture(t));
        AddMerged(stillUntextured, null);
        foreach (var ((mesh, material), parts) in movingGroups)
        {
            var m = Raylib.LoadMaterialDefault();
            m.Shader = _instanced;
            m.Maps[(int)MaterialMapIndex.Albedo].Color = BareView.ToColor(material.color);
            if (material.texture is { } t) m.Maps[(int)MaterialMapIndex.Albedo].Texture = Texture(t);
            _moving.Add((BareView.Upload(mesh), m, parts));
            Triangles += mesh.TriangleCount * parts.Count;
        }
    }

    /// <summary>Draw calls per frame.</summary>
    public int DrawCalls => _merged.Count + _moving.Count;
    /// <summary>Vertices in the merged still meshes.</summary>
    public int MergedVertices { get; private set; }
    /// <summary>Triangles drawn per frame.</summary>
    public int Triangles { get; private set; }

    Texture2D Texture(Texture t)
    {
        var gpu = BareView.UploadTexture(t);
        _textures.Add(gpu);
        return gpu;
    }

    void AddMerged(MeshBuilder builder, Texture2D? texture)
    {
        if (builder.VertexCount == 0) return;
        var whole = builder.ToMesh("merged");
        MergedVertices += whole.VertexCount;
        Triangles += whole.TriangleCount;
        foreach (var piece in MeshSplitter.Split(whole))
        {
            var m = Raylib.LoadMaterialDefault();
            if (texture is { } t) m.Maps[(int)MaterialMapIndex.Albedo].Texture = t;
            _merged.Add((BareView.Upload(piece), m));
        }
    }

    public void Draw(int width, int height)
    {
        _view.Begin(width, height, new Raylib_cs.Color(150, 180, 220, 255));
        foreach (var (mesh, material) in _merged) Raylib.DrawMesh(mesh, material, Matrix4x4.Identity);
        foreach (var (mesh, material, parts) in _moving)
        {
            if (_matrices.Length < parts.Count) _matrices = new Matrix4x4[parts.Count * 2];
            for (int i = 0; i < parts.Count; i++) _matrices[i] = Matrix4x4.Transpose(parts[i].localToWorldMatrix);
            Raylib.DrawMeshInstanced(mesh, material, _matrices, parts.Count);
        }
        _view.End();
    }

    public void Dispose()
    {
        foreach (var (mesh, _) in _merged) Raylib.UnloadMesh(mesh);
        foreach (var (mesh, _, _) in _moving) Raylib.UnloadMesh(mesh);
        foreach (var t in _textures) Raylib.UnloadTexture(t);
        Raylib.UnloadShader(_instanced);
        _view.Dispose();
    }
}
