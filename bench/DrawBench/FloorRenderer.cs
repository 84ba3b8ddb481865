using System.Numerics;
using Cellblock.Desktop;
using Cellblock.Engine.Core;
using Cellblock.Engine.Rendering;
using Raylib_cs;
using EMaterial = Cellblock.Engine.Rendering.Material;
using EMesh = Cellblock.Engine.Rendering.Mesh;
using RMaterial = Raylib_cs.Material;
using RMesh = Raylib_cs.Mesh;

/// <summary>
/// The floor: the best plain raylib program drawing the same picture as the engine. It draws the same meshes (the
/// still ones merged at load per material and cell, hidden faces dropped; the small moving ones merged each frame per
/// look and ground square, the rest instanced per mesh and material, with the same low-detail stand-ins; the still part
/// handed to the rasteriser before the moving part is set up), culls by the same rules (draw distance, view volume,
/// rooms seen through doorways), samples the very same texture copies as the engine (mipmapped, trilinear: under
/// software GL two uploads of one texture were measured to sample at speeds up to a sixth apart, fixed per upload, so
/// private copies made the floor slower or faster by luck), shades with the same GLSL and the same lights per draw, and
/// draws the sky behind the world. What it leaves out is the engine's general machinery: no per-frame plan objects,
/// caches keyed by version, variant tables or eviction; lists are reused and every uniform is sent only when it changes.
/// </summary>
sealed unsafe class FloorRenderer : IDisposable
{
    sealed class Program
    {
        public Shader Shader;
        public int SunDir, SunColor, AmbientSky, AmbientGround, Eye, FogOn, FogColor, FogRange;
        public int TexScale, Emission, Unlit, PointCount, PointPosRange, PointColor;
        public EMaterial? LastMaterial;
        public ulong LastPoints;
    }

    readonly GameWorld _world;
    readonly BareView _view;
    // [point lights? 1 : 0, plain 0 / instanced 1 / merged people 2]
    readonly Program[,] _programs = new Program[2, 3];
    const int Plain = 0, Instanced = 1, Merged = 2;
    // Small moving meshes merged per frame into one CPU-built mesh per look and ground square, as the engine merges them.
    readonly int _mergeMaxVertices;
    readonly List<MergedBatch> _mergedBatches = new(), _mergedPool = new();
    readonly Dictionary<(EMaterial, long), MergedBatch> _openMerged = new();
    readonly Dictionary<(Texture?, Vector2, Cellblock.Engine.Core.Color, bool), EMaterial> _looks = new();
    readonly MergedMeshBuffers _mergedMeshes = new();
    RMaterial _material;
    readonly FlatShader _flat = new();
    readonly List<(RMesh mesh, EMaterial material, Aabb bounds, int layer, ulong areas)> _static = new();
    readonly List<int> _visibleStatic = new();
    readonly Dictionary<EMesh, RMesh> _meshes = new(ReferenceEqualityComparer.Instance);
    readonly Func<Texture, Texture2D> _upload;
    readonly HashSet<MeshRenderer> _merged = new();
    readonly Dictionary<(EMesh, EMaterial, long), List<(Matrix4x4 world, Aabb bounds)>> _groups = new();
    readonly List<(EMesh mesh, EMaterial material, Matrix4x4 world, Aabb bounds, float distSq)> _transparent = new();
    // The engine's own choice of detail (by size on screen, by distance), so both draw the same meshes.
    readonly RenderBatchPlan _rules = new();
    readonly Vector4[] _lightPosRange = new Vector4[64];
    readonly Vector3[] _lightColor = new Vector3[64];
    readonly Vector4[] _drawPosRange = new Vector4[4];
    readonly Vector3[] _drawColor = new Vector3[4];
    int _lightCount;
    Matrix4x4[] _matrices = new Matrix4x4[256];
    Vector3 _eye;

    /// <param name="textures">The engine's GPU copy of a texture (the floor does not own them).</param>
    /// <param name="mergeMaxVertices">The engine's <see cref="RenderBatchPlan.MergeMaxVertices"/>: moving meshes this small are merged per frame.</param>
    public FloorRenderer(GameWorld world, Func<Texture, Texture2D> textures, int mergeMaxVertices)
    {
        _world = world;
        _upload = textures;
        _mergeMaxVertices = mergeMaxVertices;
        _view = new BareView(world);
        for (int p = 0; p < 2; p++)
            for (int i = 0; i < 3; i++)
                _programs[p, i] = Load(p == 1 ? 1 : 0, i);
        _material = Raylib.LoadMaterialDefault();

        var registry = world.GetSystem<RenderRegistry>();
        var merge = new RenderBatchPlan();
        merge.RebuildStatic(registry.Renderers, registry.StaticVersion);
        foreach (var r in registry.Renderers) if (merge.IsMerged(r)) _merged.Add(r);
        foreach (var b in merge.StaticBatches)
            foreach (var piece in MeshSplitter.Split(b.Mesh))
                _static.Add((BareView.Upload(piece), b.Material, b.Bounds, b.Layer, b.AreaMask));
    }

    public int DrawCalls { get; private set; }
    public int Triangles { get; private set; }

    static Program Load(int points, int kind)
    {
        bool instanced = kind == Instanced;
        var (vs, fs) = LitShader.Source(points == 1 ? LitShader.PointLights : LitShader.Plain, instanced, pixelLit: kind == Merged);
        var s = Raylib.LoadShaderFromMemory(vs, fs);
        if (!Raylib.IsShaderValid(s)) throw new InvalidOperationException("floor shader did not compile");
        if (instanced) s.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(s, "instanceTransform");
        int L(string n) => Raylib.GetShaderLocation(s, n);
        return new Program
        {
            Shader = s, SunDir = L("sunDir"), SunColor = L("sunColor"), AmbientSky = L("ambientSky"), AmbientGround = L("ambientGround"),
            Eye = L("eyePos"), FogOn = L("fogOn"), FogColor = L("fogColor"), FogRange = L("fogRange"), TexScale = L("texScale"),
            Emission = L("emission"), Unlit = L("unlit"), PointCount = L("pointCount"), PointPosRange = L("pointPosRange"), PointColor = L("pointColor"),
        };
    }

    public void Draw(int width, int height)
    {
        DrawCalls = 0;
        Triangles = 0;
        var registry = _world.GetSystem<RenderRegistry>();
        var camera = registry.MainCamera!;
        var level = QualitySettings.Of(_world).Current;
        var (drawWidth, drawHeight) = _view.Begin(width, height);
        float aspect = drawWidth / (float)drawHeight;
        _eye = camera.transform.position;
        float maxDist = MathF.Min(level.DrawDistance, camera.farClipPlane);
        float maxDistSq = maxDist * maxDist;
        var viewProjection = camera.ViewMatrix * camera.ProjectionMatrix(aspect);
        var frustum = new Frustum(viewProjection);
        int mask = camera.cullingMask;
        // The rooms seen through their doorways, as the engine culls them.
        var areas = registry.Areas;
        areas?.Update(_eye, viewProjection);
        bool byArea = areas != null && areas.Visible != ulong.MaxValue;
        SetFrameUniforms(registry);
        _rules.PixelsPerMetre = camera.orthographic ? 0f : drawHeight / (2f * MathF.Tan(camera.fieldOfView * 0.5f * MathF.PI / 180f));

        _visibleStatic.Clear();
        for (int i = 0; i < _static.Count; i++)
        {
            var s = _static[i];
            if ((mask & (1 << s.layer)) == 0) continue;
            if (byArea && !areas!.IsVisible(s.areas, s.bounds)) continue;
            if (s.bounds.DistanceSquared(_eye) > maxDistSq || !frustum.Intersects(s.bounds)) continue;
            _visibleStatic.Add(i);
        }
        // Near first, so the depth test turns hidden pixels away before they are shaded.
        _visibleStatic.Sort((a, b) => _static[a].bounds.DistanceSquared(_eye).CompareTo(_static[b].bounds.DistanceSquared(_eye)));

        foreach (var list in _groups.Values) list.Clear();
        _transparent.Clear();
        _mergedBatches.Clear();
        _openMerged.Clear();
        Vector3? facing = camera.orthographic ? null : _eye;
        int grouped = 0;
        var renderers = registry.Renderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (r.mesh is not { VertexCount: > 0 } mesh || r.material is not { } material || _merged.Contains(r)) continue;
            if ((mask & (1 << r.gameObject.layer)) == 0) continue;
            var world = r.transform.localToWorldMatrix;
            var bounds = Aabb.Of(mesh).Transformed(world);
            float distSq = bounds.DistanceSquared(_eye);
            if (byArea && !areas!.IsVisible(r.areaMask != 0 ? r.areaMask : areas.MaskAt(bounds.Center), bounds)) continue;
            if (distSq > maxDistSq || !frustum.Intersects(bounds)) continue;
            if (_rules.DetailFor(mesh, bounds, distSq) is not { } shown) continue;
            mesh = shown;
            if (material.transparent) { _transparent.Add((mesh, material, world, bounds, Vector3.DistanceSquared(bounds.Center, _eye))); continue; }
            // Merged or instanced per ground square, as the engine does: each batch takes the lights that reach it.
            float cell = MathF.Max(1f, _rules.InstanceCellSize);
            long square = ((long)(int)MathF.Floor(bounds.Center.X / cell) << 32) | (uint)(int)MathF.Floor(bounds.Center.Z / cell);
            if (mesh.VertexCount <= _mergeMaxVertices)
            {
                var look = LookOf(material);
                if (!_openMerged.TryGetValue((look, square), out var batch) || !batch.HasRoomFor(mesh.VertexCount))
                {
                    if (_mergedBatches.Count == _mergedPool.Count) _mergedPool.Add(new MergedBatch(look));
                    batch = _mergedPool[_mergedBatches.Count];
                    batch.Clear(look);
                    _mergedBatches.Add(batch);
                    _openMerged[(look, square)] = batch;
                }
                batch.Append(mesh, world, material.color, bounds, flipWinding: true, facing);
                continue;
            }
            if (!_groups.TryGetValue((mesh, material, square), out var group)) _groups[(mesh, material, square)] = group = new();
            group.Add((world, bounds));
            grouped++;
        }
        foreach (var i in _visibleStatic)
        {
            var s = _static[i];
            DrawOne(s.mesh, s.material, Matrix4x4.Identity, s.bounds);
        }
        // The still part goes to the rasteriser's threads while this one sets up the moving part, as the engine does.
        if (_visibleStatic.Count > 0 && (_mergedBatches.Count > 0 || grouped > 0))
        {
            Rlgl.DrawRenderBatchActive();
            GlFlush.Flush();
        }
        for (int i = 0; i < _mergedBatches.Count; i++)
        {
            var b = _mergedBatches[i];
            if (b.IndexCount == 0) continue;
            var gpu = _mergedMeshes.Upload(i, b);
            Bind(Choose(b.Bounds, Merged), b.Material);
            Raylib.DrawMesh(gpu, _material, Matrix4x4.Identity);
            DrawCalls++;
            Triangles += b.TriangleCount;
        }
        foreach (var ((mesh, material, _), group) in _groups)
        {
            if (group.Count == 0) continue;
            if (group.Count < 3) { foreach (var (w, b) in group) DrawOne(mesh, material, w, b); continue; }
            if (_matrices.Length < group.Count) _matrices = new Matrix4x4[group.Count * 2];
            var bounds = group[0].bounds;
            for (int k = 0; k < group.Count; k++) { _matrices[k] = Matrix4x4.Transpose(group[k].world); bounds = bounds.Encapsulate(group[k].bounds); }
            var program = Choose(bounds, Instanced);
            Bind(program, material);
            var gpu = Mesh(mesh);
            Raylib.DrawMeshInstanced(gpu, _material, _matrices, group.Count);
            DrawCalls++;
            Triangles += gpu.TriangleCount * group.Count;
        }

        DrawSkyBehind(registry.Settings);

        if (_transparent.Count > 0)
        {
            _transparent.Sort((a, b) => b.distSq.CompareTo(a.distSq));
            Raylib.BeginBlendMode(BlendMode.Alpha);
            Rlgl.DisableDepthMask();
            foreach (var t in _transparent) DrawOne(t.mesh, t.material, t.world, t.bounds);
            Rlgl.EnableDepthMask();
            Raylib.EndBlendMode();
        }
        _view.End();
    }

    void DrawOne(RMesh mesh, EMaterial material, Matrix4x4 world, in Aabb bounds)
    {
        var program = Choose(bounds, Plain);
        Bind(program, material);
        Raylib.DrawMesh(mesh, _material, Matrix4x4.Transpose(world));
        DrawCalls++;
        Triangles += mesh.TriangleCount;
    }

    void DrawOne(EMesh mesh, EMaterial material, Matrix4x4 world, in Aabb bounds) => DrawOne(Mesh(mesh), material, world, bounds);

    /// <summary>The white material standing for every material that differs from <paramref name="m"/> in colour alone (colours go in the vertices).</summary>
    EMaterial LookOf(EMaterial m)
    {
        var key = (m.texture, m.textureScale, m.emission, m.unlit);
        if (!_looks.TryGetValue(key, out var look))
            _looks[key] = look = new EMaterial("merged", Cellblock.Engine.Core.Color.white, m.texture) { textureScale = m.textureScale, emission = m.emission, unlit = m.unlit };
        return look;
    }

    RMesh Mesh(EMesh m)
    {
        if (!_meshes.TryGetValue(m, out var gpu)) _meshes[m] = gpu = BareView.Upload(m);
        return gpu;
    }

    /// <summary>The lights reaching the draw (nearest the eye first, at most four) and the program that goes with them.</summary>
    Program Choose(in Aabb bounds, int kind)
    {
        Span<int> chosen = stackalloc int[4];
        int n = PointLightPicker.Pick(bounds, _lightPosRange.AsSpan(0, _lightCount), chosen);
        var program = _programs[n > 0 ? 1 : 0, kind];
        if (n == 0) return program;
        ulong key = 0;
        for (int k = 0; k < n; k++)
        {
            _drawPosRange[k] = _lightPosRange[chosen[k]];
            _drawColor[k] = _lightColor[chosen[k]];
            key |= (ulong)(chosen[k] + 1) << (k * 8);
        }
        if (key != program.LastPoints)
        {
            program.LastPoints = key;
            Raylib.SetShaderValue(program.Shader, program.PointCount, n, ShaderUniformDataType.Int);
            Raylib.SetShaderValueV(program.Shader, program.PointPosRange, _drawPosRange, ShaderUniformDataType.Vec4, 4);
            Raylib.SetShaderValueV(program.Shader, program.PointColor, _drawColor, ShaderUniformDataType.Vec3, 4);
        }
        return program;
    }

    void Bind(Program program, EMaterial m)
    {
        _material.Shader = program.Shader;
        _material.Maps[(int)MaterialMapIndex.Albedo].Texture = Texture(m.texture);
        _material.Maps[(int)MaterialMapIndex.Albedo].Color = BareView.ToColor(m.color);
        if (ReferenceEquals(program.LastMaterial, m)) return;
        program.LastMaterial = m;
        Raylib.SetShaderValue(program.Shader, program.TexScale, m.textureScale, ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(program.Shader, program.Emission, new Vector3(m.emission.r, m.emission.g, m.emission.b), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(program.Shader, program.Unlit, m.unlit ? 1 : 0, ShaderUniformDataType.Int);
    }

    Texture2D Texture(Texture? t)
    {
        if (t == null) return new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        // Looked up every time, as the engine does: a repainted texture is a new upload.
        return _upload(t);
    }

    void SetFrameUniforms(RenderRegistry registry)
    {
        var s = registry.Settings;
        var sun = registry.Sun;
        var sunDir = sun != null ? Vector3.Normalize(sun.transform.forward) : Vector3.Normalize(new Vector3(0.3f, -1f, 0.4f));
        var sunColor = sun != null ? new Vector3(sun.color.r, sun.color.g, sun.color.b) * sun.intensity : Vector3.Zero;
        var ambient = new Vector3(s.ambientColor.r, s.ambientColor.g, s.ambientColor.b);
        var fogColor = new Vector3(s.fogColor.r, s.fogColor.g, s.fogColor.b);

        _lightCount = 0;
        var lights = registry.Lights;
        Span<(float d, int i)> order = stackalloc (float, int)[Math.Min(lights.Count, 256)];
        int count = 0;
        for (int i = 0; i < lights.Count && count < order.Length; i++)
        {
            var l = lights[i];
            if (l.type != LightType.Directional && l.intensity > 0f && l.range > 0f) order[count++] = (Vector3.DistanceSquared(l.transform.position, _eye), i);
        }
        order[..count].Sort((a, b) => a.d != b.d ? a.d.CompareTo(b.d) : a.i.CompareTo(b.i));
        for (int k = 0; k < count && _lightCount < _lightPosRange.Length; k++)
        {
            var l = lights[order[k].i];
            _lightPosRange[_lightCount] = new Vector4(l.transform.position, l.range);
            _lightColor[_lightCount++] = new Vector3(l.color.r, l.color.g, l.color.b) * l.intensity;
        }

        foreach (var p in _programs)
        {
            var sh = p.Shader;
            p.LastMaterial = null;
            p.LastPoints = 0;
            Raylib.SetShaderValue(sh, p.SunDir, sunDir, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(sh, p.SunColor, sunColor, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(sh, p.AmbientSky, ambient, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(sh, p.AmbientGround, ambient * 0.55f, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(sh, p.Eye, _eye, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(sh, p.FogOn, s.fog ? 1 : 0, ShaderUniformDataType.Int);
            Raylib.SetShaderValue(sh, p.FogColor, fogColor, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(sh, p.FogRange, new Vector2(s.fogStart, s.fogEnd), ShaderUniformDataType.Vec2);
            Raylib.SetShaderValue(sh, p.PointCount, 0, ShaderUniformDataType.Int);
        }
    }

    /// <summary>The sky gradient just in front of the far plane, after the opaque world, so only uncovered pixels get it; no texture fetch.</summary>
    void DrawSkyBehind(RenderSettings s)
    {
        Rlgl.DrawRenderBatchActive();
        if (_flat.Ensure()) Raylib.BeginShaderMode(_flat.Shader);
        var projection = Rlgl.GetMatrixProjection();
        var modelView = Rlgl.GetMatrixModelview();
        Rlgl.SetMatrixProjection(Matrix4x4.Identity);
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        Rlgl.Begin(DrawMode.Quads);
        const float z = 0.99999f;
        Vertex(s.skyTop, -1f, 1f); Vertex(s.skyHorizon, -1f, 0f); Vertex(s.skyHorizon, 1f, 0f); Vertex(s.skyTop, 1f, 1f);
        Vertex(s.skyHorizon, -1f, 0f); Vertex(s.skyBottom, -1f, -1f); Vertex(s.skyBottom, 1f, -1f); Vertex(s.skyHorizon, 1f, 0f);
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        if (_flat.Valid) Raylib.EndShaderMode();
        Rlgl.SetTexture(0);
        Rlgl.SetMatrixProjection(projection);
        Rlgl.SetMatrixModelView(modelView);

        static void Vertex(Cellblock.Engine.Core.Color c, float x, float y)
        {
            var rc = BareView.ToColor(c);
            Rlgl.Color4ub(rc.R, rc.G, rc.B, rc.A);
            Rlgl.Vertex3f(x, y, z);
        }
    }

    public void Dispose()
    {
        foreach (var s in _static) Raylib.UnloadMesh(s.mesh);
        foreach (var m in _meshes.Values) Raylib.UnloadMesh(m);
        foreach (var p in _programs) Raylib.UnloadShader(p.Shader);
        Raylib.MemFree(_material.Maps);
        _mergedMeshes.Dispose();
        _flat.Dispose();
        _view.Dispose();
    }
}
