using System.Numerics;
using Cellblock.Engine.Core;
using Cellblock.Engine.Rendering;
using Raylib_cs;
using EMaterial = Cellblock.Engine.Rendering.Material;
using EMesh = Cellblock.Engine.Rendering.Mesh;
using RMaterial = Raylib_cs.Material;

namespace Cellblock.Desktop;

/// <summary>
/// Draws a world's 3D scene with raylib: static geometry merged per material and cell, repeated meshes
/// instanced, the rest one by one, transparent surfaces last and back to front, all through a lit shader.
/// Create and draw only while a window is open.
/// </summary>
public sealed class WorldRenderer : IDisposable
{
    readonly EngineLog _log;
    readonly GpuMeshCache _meshes;
    readonly GpuTextureCache _textures = new();
    // People are a thousand small pieces: merged per frame, they cost a few draw calls instead of a few hundred
    // (PrisonBench --no-merge compares). Pieces up to a round primitive's full detail merge; bigger meshes instance.
    readonly RenderBatchPlan _plan = new() { MergeMaxVertices = 300, FlipMergedWinding = true };
    readonly MergedMeshBuffers _mergedMeshes = new();
    readonly FrameLighting _lighting = new();
    readonly FlatShader _flat = new();
    readonly FetchShader _fetch = new();
    readonly List<Light> _pointLights = new();
    readonly List<Camera> _cameras = new();
    Matrix4x4[] _instanceBuffer = new Matrix4x4[256];
    // Shader variants by LitShader variant id, loaded when first needed; [0] is the plain lit one everything falls back to.
    readonly LitShader?[] _litVariants = new LitShader?[LitShader.VariantCount];
    readonly LitShader?[] _instancedVariants = new LitShader?[LitShader.VariantCount];
    readonly LitShader?[] _mergedVariants = new LitShader?[LitShader.VariantCount];
    // The variants the current pass draws with.
    LitShader? _lit, _litInstanced, _litMerged;
    RMaterial _plainMaterial, _instancedMaterial, _mergedMaterial;
    int _mergedSlot;
    Raylib_cs.Mesh[] _mergedReady = new Raylib_cs.Mesh[16];
    int[] _mergedBySize = new int[16], _mergedSizes = new int[16];
    bool _initialised, _disposed, _shadowsFailed;
    ShadowMap? _shadow;
    /// <summary>Edge of the square the sun's shadow map covers, in metres; larger is blurrier.</summary>
    const float ShadowExtent = 60f;
    Comparison<Light>? _byLightDistance;
    /// <summary>Point lights considered in a frame, nearest the eye first; each draw takes the few of them that reach it.</summary>
    const int MaxFrameLights = 64;
    readonly Vector4[] _framePointPosRange = new Vector4[MaxFrameLights];
    readonly Vector3[] _framePointColor = new Vector3[MaxFrameLights];
    int _framePointCount;
    // The pass's shader variant without point lights, and whether draws pick their lights (not in the depth pass).
    int _passVariant;
    bool _lightsPerDraw;
    // Off-screen target for drawing the world below window resolution; 0 while drawing straight to the window.
    RenderTexture2D _target;
    uint _targetFbo;
    int _targetWidth, _targetHeight;
    Vector3 _lightSortEye;
    // The still part of the picture (sky and merged static geometry, colour and depth) while nothing that shapes it changes.
    readonly StaticBackdrop _backdrop = new();
    RenderTexture2D _kept;
    bool _keepStill;
    // This frame's moving shadow casters (from the sun's pass) and the target pixels their shadows may darken; the
    // kept part's own such pixels, which hold the shadows of the frame it was kept from.
    readonly List<Aabb> _movingCasters = new();
    float _shadowMargin;
    StaticBackdrop.Rect _keptShadows, _redraw;
    // The kept still part as the window shows it (scaled up, colour only): a frame that reuses the still part copies it
    // to the window as it is, and the target only where this frame drew over the still part (_drawnOver), whose pixels
    // the next frame puts back from the kept part (_lastDrawnOver) instead of the whole target.
    RenderTexture2D _keptWindow;
    bool _keptWindowReady;
    StaticBackdrop.Rect _drawnOver, _lastDrawnOver;
    Matrix4x4 _lastView, _lastProjection;

    public WorldRenderer(EngineLog log)
    {
        _log = log;
        _meshes = new GpuMeshCache(log, flipWinding: true);
    }

    /// <summary>Draw calls issued in the last frame.</summary>
    public int DrawCalls { get; private set; }
    /// <summary>Triangles sent in the last frame, shadow pass included.</summary>
    public int Triangles { get; private set; }
    /// <summary>The last frame's draw calls, and their triangles, by how many point lights each took (0 to 4); empty without point lights.</summary>
    public IReadOnlyList<int> DrawsByPointLights => _drawsByLights;
    public IReadOnlyList<int> TrianglesByPointLights => _trianglesByLights;
    readonly int[] _drawsByLights = new int[LitShader.MaxPointLights + 1];
    readonly int[] _trianglesByLights = new int[LitShader.MaxPointLights + 1];
    /// <summary>Renderers and merged batches skipped by distance or view volume in the last frame.</summary>
    public int Culled { get; private set; }
    public int StaticBatchCount => _plan.StaticBatches.Count;
    /// <summary>The batching plan (settings and this frame's lists), for tools and benchmarks.</summary>
    public RenderBatchPlan Plan => _plan;
    /// <summary>False when the lit shader failed to build and raylib's default shader draws instead.</summary>
    public bool LitShaderActive => _litVariants[0]?.Valid == true;

    void Init()
    {
        _initialised = true;
        _flat.Ensure();
        _fetch.Ensure();
        _lit = _litVariants[0] = LitShader.Load(instanced: false);
        _litInstanced = _instancedVariants[0] = LitShader.Load(instanced: true);
        _litMerged = _mergedVariants[0] = LitShader.Load(instanced: false, pixelLit: true);
        _plainMaterial = Raylib.LoadMaterialDefault();
        _instancedMaterial = Raylib.LoadMaterialDefault();
        _mergedMaterial = Raylib.LoadMaterialDefault();
        if (_litMerged.Valid) _mergedMaterial.Shader = _litMerged.Shader;
        if (_lit.Valid) _plainMaterial.Shader = _lit.Shader;
        else _log.Error("World shader did not compile; drawing with the default shader (no lighting or fog)");
        if (_litInstanced.Valid) _instancedMaterial.Shader = _litInstanced.Shader;
        else if (_lit.Valid) _log.Error("Instancing shader did not compile; repeated meshes are drawn one by one");
    }

    /// <summary>Points the materials at the given shader variant (loading it on first use); a variant that fails to build falls back to the plain one.</summary>
    void UseVariant(int variant)
    {
        _lit = Variant(_litVariants, variant, instanced: false);
        _litInstanced = Variant(_instancedVariants, variant, instanced: true);
        _litMerged = Variant(_mergedVariants, variant, instanced: false, pixelLit: true);
        if (_lit is { Valid: true }) _plainMaterial.Shader = _lit.Shader;
        if (_litInstanced is { Valid: true }) _instancedMaterial.Shader = _litInstanced.Shader;
        if (_litMerged is { Valid: true }) _mergedMaterial.Shader = _litMerged.Shader;
    }

    LitShader? Variant(LitShader?[] table, int variant, bool instanced, bool pixelLit = false)
    {
        if (table[0] is not { Valid: true }) return table[0];
        var s = table[variant];
        if (s == null)
        {
            s = table[variant] = LitShader.Load(instanced, variant, pixelLit);
            if (!s.Valid) _log.Error($"World shader variant {variant} ({(instanced ? "instanced" : pixelLit ? "merged" : "plain")}) did not compile; using the plain one");
        }
        return s.Valid ? s : table[0];
    }

    /// <summary>Keep the still part of a still frame and draw only what moves over it (on by default; benchmarks turn it off to compare).</summary>
    public bool KeepStillPart { get; set; } = true;

    /// <summary>Hand the still part to the rasteriser before the moving part is set up (see <see cref="HandOverStill"/>; benchmarks turn it off to compare).</summary>
    public bool FlushAfterStill { get; set; } = true;

    /// <summary>How the last frame's still part was had: drawn, drawn and kept, or copied back.</summary>
    public StaticBackdrop.Step StillPart { get; private set; }
    /// <summary>Frames drawn, and of them those whose still part was copied back, since the renderer was made.</summary>
    public int FramesDrawn { get; private set; }
    public int StillPartReused { get; private set; }
    /// <summary>Times the still part was kept (each costs a copy; many of them against few reuses means a key that seldom holds).</summary>
    public int StillPartBuilt { get; private set; }

    /// <summary>The GPU copy of <paramref name="texture"/> this renderer samples (uploaded on first use; the renderer owns it).</summary>
    /// <remarks>For the drawing bench's bare program: two uploads of one texture can sample at different speeds under
    /// software GL, so "the same textures" has to mean the same copies.</remarks>
    public Texture2D GpuTexture(Cellblock.Engine.Rendering.Texture? texture) => _textures.Get(texture);

    /// <summary>True when the last <see cref="Draw"/> mixed in the dim it was given (false without the lit shader).</summary>
    public bool DimApplied { get; private set; }

    /// <summary>Draws the sky and every enabled camera's view; call between BeginDrawing and EndDrawing.</summary>
    /// <param name="dim">A see-through layer the interface lays over the whole world (a dialog's backdrop; alpha 0 for
    /// none): the world is drawn with it mixed in, which saves blending a full screen; see <see cref="DimApplied"/>.</param>
    public void Draw(GameWorld world, int width, int height, Cellblock.Engine.Core.Color dim = default)
    {
        if (_disposed) return;
        if (!_initialised) Init();
        DimApplied = dim.a > 0f && LitShaderActive;
        _lighting.Dim = DimApplied ? dim : default;
        DrawCalls = 0;
        Triangles = 0;
        Array.Clear(_drawsByLights);
        Array.Clear(_trianglesByLights);
        Culled = 0;
        _mergedSlot = 0;
        var registry = world.GetSystem<RenderRegistry>();
        var settings = registry.Settings;
        var level = QualitySettings.Of(world).Current;
        int screenWidth = width, screenHeight = height;
        // The player's render scale, when set, wins over the level's.
        float renderScale = world.Services.Get<Cellblock.Engine.Platform.DisplaySettings>()?.RenderScale ?? level.RenderScale;
        // The rule for the off-screen target (llvmpipe, DrawBench --fixed-costs, CPU of all threads per frame): it costs its
        // own clear and one full-screen bilinear copy (bare sky: 12 ms at scale 1, 20 ms at 0.75) and saves shading
        // 1 - scale^2 of the lit pixels (the menu's lit floor and wall: 63 ms at scale 1, 51 ms at 0.75). Every scene worth
        // drawing is mostly lit surfaces, so: scale 1 draws straight to the window, anything below through the target.
        bool scaled = renderScale < 0.99f;
        if (scaled)
        {
            width = Math.Max(16, (int)(width * renderScale));
            height = Math.Max(16, (int)(height * renderScale));
            BeginTarget(width, height);
        }
        _targetWidth = width;
        _targetHeight = height;
        var main = registry.MainCamera;
        // Through the target the still part of a still frame can be kept and copied back (a plain copy of colour and
        // depth) instead of being drawn again: the menu's lit floor and wall cost far more than the copy.
        _keepStill = KeepStillPart && scaled && main != null && LitShaderActive;
        StillPart = StaticBackdrop.Step.Draw;
        FramesDrawn++;
        // Depth from the last frame would clip this one wherever the camera moved; the camera pass of a frame that may be
        // kept clears once it knows whether the kept part covers the target anyway.
        if (!_keepStill)
        {
            _backdrop.Invalidate();
            Rlgl.ClearScreenBuffers();
        }
        _drawnOver = new StaticBackdrop.Rect(0, 0, width, height);
        // Each camera draws the sky behind its world; with none there is only sky.
        if (main != null) DrawCameras(registry, main, level, width, height);
        else DrawSky(settings, 0, 0, width, height, _lighting.Dim);
        _meshes.EndFrame();
        if (scaled) EndTarget(width, height, screenWidth, screenHeight);
        _lastDrawnOver = _drawnOver;
    }

    void BeginTarget(int width, int height)
    {
        if (_target.Id == 0 || _target.Texture.Width != width || _target.Texture.Height != height)
        {
            if (_target.Id != 0) Raylib.UnloadRenderTexture(_target);
            _target = Raylib.LoadRenderTexture(width, height);
            Raylib.SetTextureFilter(_target.Texture, TextureFilter.Bilinear);
            // Clamped: repeated, the window's edge pixels mixed in the target's opposite edge.
            Raylib.SetTextureWrap(_target.Texture, TextureWrap.Clamp);
        }
        Raylib.BeginTextureMode(_target);
        _targetFbo = _target.Id;
    }

    void EndTarget(int width, int height, int screenWidth, int screenHeight)
    {
        Raylib.EndTextureMode();
        _targetFbo = 0;
        _targetWidth = screenWidth;
        _targetHeight = screenHeight;
        // Render textures are stored bottom-up: a negative source height flips them. The copy replaces the window's
        // pixels: blended, the target's alpha (below 1 under glass) let the last frame's interface show through, and
        // every pixel paid for reading the window first.
        // A textured quad, not a bilinear framebuffer blit: alone the blit is a little cheaper, but it ends the window's
        // drawing pass, so the interface drawn after it costs more than the blit saved (DrawBench --fixed-costs).
        // Through a bare fetch, not raylib's default shader (which multiplies by white twice): the same pixels, on
        // software GL's fast linear path.
        Rlgl.DrawRenderBatchActive();
        if (StillPart == StaticBackdrop.Step.Build) KeepWindowPicture(width, height, screenWidth, screenHeight);
        bool fromKept = StillPart == StaticBackdrop.Step.Reuse && KeepWindowSized && _keptWindowReady && _keptWindow.Texture.Width == screenWidth && _keptWindow.Texture.Height == screenHeight;
        if (!fromKept)
        {
            CopyScaled(_target.Texture, width, height, screenWidth, screenHeight);
            return;
        }
        // The target's pixels only where this frame drew over the still part: the whole quad under a scissor, so every
        // pixel is sampled exactly as a whole copy samples it, the scissor reaching a texel past what was drawn over (as
        // far as the bilinear filter reads). Then the still part as the window showed it, everywhere else. In that order:
        // reading the target waits for its drawing to finish, and for everything the window was given before it.
        int x0 = 0, y0 = 0, x1 = 0, y1 = 0;
        if (!_drawnOver.IsEmpty)
        {
            float sx = screenWidth / (float)width, sy = screenHeight / (float)height;
            x0 = Math.Max(0, (int)MathF.Floor((_drawnOver.X - 1) * sx) - 1);
            y0 = Math.Max(0, (int)MathF.Floor((_drawnOver.Y - 1) * sy) - 1);
            x1 = Math.Min(screenWidth, (int)MathF.Ceiling((_drawnOver.X + _drawnOver.Width + 1) * sx) + 1);
            y1 = Math.Min(screenHeight, (int)MathF.Ceiling((_drawnOver.Y + _drawnOver.Height + 1) * sy) + 1);
            Rlgl.EnableScissorTest();
            Rlgl.Scissor(x0, y0, x1 - x0, y1 - y0);
            CopyScaled(_target.Texture, width, height, screenWidth, screenHeight);
            Rlgl.DisableScissorTest();
        }
        // Four bands round that box (counted from the bottom, as OpenGL counts), one texel a pixel.
        Rlgl.DisableColorBlend();
        if (_fetch.Valid) Raylib.BeginShaderMode(_fetch.Shader);
        Band(0, 0, screenWidth, y0);
        Band(0, y1, screenWidth, screenHeight - y1);
        Band(0, y0, x0, y1 - y0);
        Band(x1, y0, screenWidth - x1, y1 - y0);
        Rlgl.DrawRenderBatchActive();
        if (_fetch.Valid) Raylib.EndShaderMode();
        Rlgl.EnableColorBlend();

        void Band(int x, int y, int w, int h)
        {
            if (w <= 0 || h <= 0) return;
            Raylib.DrawTexturePro(_keptWindow.Texture, new Rectangle(x, y, w, -h), new Rectangle(x, screenHeight - y - h, w, h), Vector2.Zero, 0f, Raylib_cs.Color.White);
        }
    }

    /// <summary>Draws a target's picture over the whole of what is bound, stretched, replacing its pixels.</summary>
    void CopyScaled(Texture2D from, int width, int height, int screenWidth, int screenHeight)
    {
        Rlgl.DisableColorBlend();
        if (_fetch.Valid && CopyThroughFetch) Raylib.BeginShaderMode(_fetch.Shader);
        Raylib.DrawTexturePro(from, new Rectangle(0, 0, width, -height), new Rectangle(0, 0, screenWidth, screenHeight),
            Vector2.Zero, 0f, Raylib_cs.Color.White);
        Rlgl.DrawRenderBatchActive();
        if (_fetch.Valid && CopyThroughFetch) Raylib.EndShaderMode();
        Rlgl.EnableColorBlend();
    }

    /// <summary>The kept still part scaled up as the window shows it, for the frames that reuse it.</summary>
    void KeepWindowPicture(int width, int height, int screenWidth, int screenHeight)
    {
        _keptWindowReady = false;
        if (_kept.Id == 0) return;
        if (_keptWindow.Id == 0 || _keptWindow.Texture.Width != screenWidth || _keptWindow.Texture.Height != screenHeight)
        {
            if (_keptWindow.Id != 0) Raylib.UnloadRenderTexture(_keptWindow);
            _keptWindow = UiPicture.LoadColourTarget(screenWidth, screenHeight);
            if (_keptWindow.Id == 0) return;
            // One texel a pixel: nearest gives it exactly.
            Raylib.SetTextureFilter(_keptWindow.Texture, TextureFilter.Point);
        }
        Raylib.BeginTextureMode(_keptWindow);
        CopyScaled(_kept.Texture, width, height, screenWidth, screenHeight);
        Raylib.EndTextureMode();
        _keptWindowReady = true;
    }

    /// <summary>Keep the still part scaled up as the window shows it too, and copy the target only where a reusing frame drew
    /// over it (on by default; benchmarks turn it off to compare).</summary>
    public bool KeepWindowSized { get; set; } = true;

    /// <summary>Copy the render-scale target to the window through the bare fetch (on by default; benchmarks turn it off to compare).</summary>
    public bool CopyThroughFetch { get; set; } = true;

    float LowestStatic()
    {
        float y = float.MaxValue;
        var statics = _plan.VisibleStatic;
        for (int i = 0; i < statics.Count; i++) y = MathF.Min(y, statics[i].Bounds.Min.Y);
        return y;
    }

    /// <summary>Copies the target's colour and depth as they stand (the still part just drawn) into the kept buffers.</summary>
    void Keep(int width, int height)
    {
        Rlgl.DrawRenderBatchActive();
        if (_kept.Id == 0 || _kept.Texture.Width != width || _kept.Texture.Height != height)
        {
            if (_kept.Id != 0) Raylib.UnloadRenderTexture(_kept);
            _kept = Raylib.LoadRenderTexture(width, height);
            if (_kept.Id != 0)
            {
                // Scaled up as the target is (see BeginTarget).
                Raylib.SetTextureFilter(_kept.Texture, TextureFilter.Bilinear);
                Raylib.SetTextureWrap(_kept.Texture, TextureWrap.Clamp);
            }
            if (_kept.Id == 0 || !Rlgl.FramebufferComplete(_kept.Id))
            {
                // Without its buffers every frame is drawn whole, as before there was anything to keep.
                _log.Error("The kept still part's framebuffer is not complete; every frame is drawn whole");
                if (_kept.Id != 0) Raylib.UnloadRenderTexture(_kept);
                _kept = default;
                KeepStillPart = false;
                _backdrop.Invalidate();
                return;
            }
        }
        Copy(_targetFbo, _kept.Id, width, height);
    }

    /// <summary>Puts the kept still part back into the target where the last frame drew over it, in place of a clear.</summary>
    void Restore(StaticBackdrop.Rect r)
    {
        if (!r.IsEmpty) Copy(_kept.Id, _targetFbo, r);
    }

    void Copy(uint from, uint to, int width, int height) => Copy(from, to, new StaticBackdrop.Rect(0, 0, width, height));

    void Copy(uint from, uint to, StaticBackdrop.Rect r)
    {
        // Same size and format on both sides: the driver copies the pixels as they are.
        Rlgl.BindFramebuffer(GlBlit.ReadFramebuffer, from);
        Rlgl.BindFramebuffer(GlBlit.DrawFramebuffer, to);
        GlBlit.Blit(r.X, r.Y, r.X + r.Width, r.Y + r.Height, r.X, r.Y, r.X + r.Width, r.Y + r.Height, GlBlit.ColorBit | GlBlit.DepthBit);
        Rlgl.EnableFramebuffer(_targetFbo);
    }

    /// <summary>Where this frame's moving and see-through things, and the shadows drawn again, lie on the target.</summary>
    StaticBackdrop.Rect DrawnOver(in Matrix4x4 toScreen, int width, int height)
    {
        var r = _redraw;
        var groups = _plan.Instanced;
        for (int i = 0; i < groups.Count; i++) r = Add(r, groups[i].MemberBounds, toScreen, width, height);
        var merged = _plan.Merged;
        for (int i = 0; i < merged.Count; i++) r = Add(r, merged[i].MemberBounds, toScreen, width, height);
        var singles = _plan.Singles;
        for (int i = 0; i < singles.Count; i++) r = r.Union(StaticBackdrop.ScreenRect(singles[i].Bounds, toScreen, width, height));
        var transparent = _plan.Transparent;
        for (int i = 0; i < transparent.Count; i++) r = r.Union(StaticBackdrop.ScreenRect(transparent[i].Bounds, toScreen, width, height));
        return r;

        static StaticBackdrop.Rect Add(StaticBackdrop.Rect r, List<Aabb> members, in Matrix4x4 toScreen, int width, int height)
        {
            for (int k = 0; k < members.Count; k++) r = r.Union(StaticBackdrop.ScreenRect(members[k], toScreen, width, height));
            return r;
        }
    }

    void DrawCameras(RenderRegistry registry, Camera main, QualityLevel level, int width, int height)
    {
        if (_plan.StaticVersion != registry.StaticVersion)
        {
            foreach (var b in _plan.StaticBatches) _meshes.Release(b.Mesh);
            _plan.RebuildStatic(registry.Renderers, registry.StaticVersion);
        }

        float drawDistance = level.DrawDistance;
        DrawCamera(registry, main, width, height, drawDistance, clear: false, level.Shadows && !_shadowsFailed, level.ShadowMapSize, level);

        // Extra cameras with a smaller viewport (a minimap, a security screen) draw over their corner.
        _cameras.Clear();
        var cameras = registry.Cameras;
        for (int i = 0; i < cameras.Count; i++) if (cameras[i] != main && cameras[i].viewportRect != new Vector4(0, 0, 1, 1)) _cameras.Add(cameras[i]);
        _cameras.Sort(static (a, b) => a.depth.CompareTo(b.depth));
        for (int i = 0; i < _cameras.Count; i++) DrawCamera(registry, _cameras[i], width, height, drawDistance, clear: true);
        if (_cameras.Count > 0) _drawnOver = new StaticBackdrop.Rect(0, 0, width, height);
    }

    /// <param name="still">The main camera's pass when the frame may keep its still part (see <see cref="StaticBackdrop"/>); null otherwise.</param>
    void DrawCamera(RenderRegistry registry, Camera camera, int width, int height, float drawDistance, bool clear, bool shadows = false, int shadowMapSize = 0,
        QualityLevel? still = null)
    {
        var r = camera.viewportRect;
        int vx = (int)(r.X * width), vy = (int)(r.Y * height);
        int vw = Math.Max(1, (int)(r.Z * width)), vh = Math.Max(1, (int)(r.W * height));
        float aspect = vw / (float)vh;

        var view = camera.ViewMatrix;
        var eye = camera.transform.position;
        var viewProjection = view * camera.ProjectionMatrix(aspect);
        // The areas seen from this camera; the shadow pass draws the same ones, which keeps hidden rooms out of both.
        var areas = registry.Areas;
        areas?.Update(eye, viewProjection);
        // Level of detail by size on screen, in the pixels actually drawn (after the render scale).
        _plan.PixelsPerMetre = camera.orthographic ? 0f : vh / (2f * MathF.Tan(camera.fieldOfView * 0.5f * MathUtil.Deg2Rad));
        GatherLighting(registry, eye);
        _lighting.Shadows = false;
        _lightsPerDraw = false;
        if (shadows && registry.Sun is { shadows: true } && _lit is { Valid: true }) ShadowPass(registry, camera, shadowMapSize, drawDistance, areas);

        var frustum = new Frustum(viewProjection);
        _plan.PlanFrame(registry.Renderers, frustum, eye, MathF.Min(drawDistance, camera.farClipPlane), camera.cullingMask, skipFacingAway: !camera.orthographic, areas: areas);
        Culled += _plan.CulledCount;
        UploadMerged();

        Rlgl.DrawRenderBatchActive();
        var step = StaticBackdrop.Step.Draw;
        _redraw = default;
        if (still != null && _keepStill)
        {
            // A camera that moved changes the key anyway: a moving frame skips hashing the scene.
            var projection = camera.ProjectionMatrix(aspect);
            bool sameView = view == _lastView && projection == _lastProjection;
            _lastView = view;
            _lastProjection = projection;
            if (sameView) step = _backdrop.Next(StaticBackdrop.KeyOf(registry, _plan.VisibleStatic, view, projection, width, height, still, _lighting.Shadows, _lighting.Dim));
            else _backdrop.Invalidate();
            StillPart = step;
            if (step == StaticBackdrop.Step.Reuse) StillPartReused++;
            else if (step == StaticBackdrop.Step.Build) StillPartBuilt++;
            if (step == StaticBackdrop.Step.Reuse) Restore(_lastDrawnOver);
            else Rlgl.ClearScreenBuffers();
            // Sun shadows of moving things fall on the still part: where they may fall now, and where they fell in the
            // kept frame, the still part is drawn again over the copy.
            var shade = default(StaticBackdrop.Rect);
            if (_lighting.Shadows && _movingCasters.Count > 0)
            {
                // One by one: the union of far-apart casters' boxes would sweep across the whole picture.
                var toScreen = view * RaylibConvert.GlProjection(camera, aspect);
                float floor = LowestStatic();
                for (int i = 0; i < _movingCasters.Count; i++)
                    shade = shade.Union(StaticBackdrop.ShadowRect(_movingCasters[i], _lighting.SunDirection, floor, _shadowMargin, toScreen, width, height));
            }
            if (step == StaticBackdrop.Step.Build) _keptShadows = shade;
            else if (step == StaticBackdrop.Step.Reuse) _redraw = shade.Union(_keptShadows);
        }
        if (clear)
        {
            Rlgl.EnableScissorTest();
            Rlgl.Scissor(vx, vy, vw, vh);
            Rlgl.ClearScreenBuffers();
            Rlgl.DisableScissorTest();
        }
        Rlgl.Viewport(vx, vy, vw, vh);
        // BeginMode3D saves raylib's matrices and turns depth testing on; ours replace its camera right after.
        Raylib.BeginMode3D(new Camera3D(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, 60f, CameraProjection.Perspective));
        var glProjection = RaylibConvert.ToRaylib(RaylibConvert.GlProjection(camera, aspect));
        var glView = RaylibConvert.ToRaylib(view);
        Rlgl.SetMatrixProjection(glProjection);
        Rlgl.SetMatrixModelView(glView);
        _passVariant = _lighting.Shadows ? LitShader.Shadows : 0;
        if (_framePointCount > 0)
        {
            // Both variants draw in this pass: the one with point lights only where a light reaches.
            UseVariant(_passVariant | LitShader.PointLights);
            _lit?.SetFrame(_lighting);
            _litInstanced?.SetFrame(_lighting);
            _litMerged?.SetFrame(_lighting);
            _lightsPerDraw = true;
        }
        UseVariant(_passVariant);
        _lit?.SetFrame(_lighting);
        _litInstanced?.SetFrame(_lighting);
        _litMerged?.SetFrame(_lighting);

        if (step == StaticBackdrop.Step.Draw)
        {
            DrawStatic();
            HandOverStill();
            DrawMoving();
            DrawSkyBehind(registry.Settings, glProjection, glView, _lighting.Dim);
        }
        else
        {
            if (step == StaticBackdrop.Step.Build)
            {
                DrawStatic();
                DrawSkyBehind(registry.Settings, glProjection, glView, _lighting.Dim);
                Keep(width, height);
            }
            else if (!_redraw.IsEmpty)
            {
                Rlgl.DrawRenderBatchActive();
                Rlgl.EnableScissorTest();
                Rlgl.Scissor(_redraw.X, _redraw.Y, _redraw.Width, _redraw.Height);
                Rlgl.ClearScreenBuffers();
                DrawStatic();
                DrawSkyBehind(registry.Settings, glProjection, glView, _lighting.Dim);
                Rlgl.DrawRenderBatchActive();
                Rlgl.DisableScissorTest();
            }
            else
            {
                // Not drawn, but in use: the mesh cache must not free them as idle.
                var statics = _plan.VisibleStatic;
                for (int i = 0; i < statics.Count; i++) _meshes.Get(statics[i].Mesh);
            }
            DrawMoving();
        }

        if (_plan.Transparent.Count > 0)
        {
            Raylib.BeginBlendMode(BlendMode.Alpha);
            Rlgl.DisableDepthMask();
            var transparent = _plan.Transparent;
            for (int i = 0; i < transparent.Count; i++) DrawOne(transparent[i].Mesh, transparent[i].Material, transparent[i].World, transparent[i].Bounds);
            Rlgl.EnableDepthMask();
            Raylib.EndBlendMode();
        }
        Raylib.EndMode3D();
        Rlgl.Viewport(0, 0, _targetWidth, _targetHeight);
        if (still != null) _drawnOver = step == StaticBackdrop.Step.Draw ? new StaticBackdrop.Rect(0, 0, width, height)
            : DrawnOver(view * RaylibConvert.GlProjection(camera, aspect), width, height);
    }

    void DrawPlannedOpaque()
    {
        DrawStatic();
        DrawMoving();
    }

    /// <summary>
    /// Sends what is drawn so far to be rasterised now. Software GL (llvmpipe) shades pixels on its worker threads only
    /// once a batch of draws is flushed, and until then sets up every draw on this thread: flushed after the still part,
    /// the workers shade walls and floors while this thread sets up the people (block A's hall: about 20 ms a frame
    /// down to 15 on a busy machine). A GPU driver takes the hint at next to no cost.
    /// </summary>
    void HandOverStill()
    {
        if (!FlushAfterStill || _plan.VisibleStatic.Count == 0 || _plan.Instanced.Count + _plan.Singles.Count + _plan.Merged.Count == 0) return;
        Rlgl.DrawRenderBatchActive();
        GlFlush.Flush();
    }

    void DrawStatic()
    {
        // Indexed loops: foreach over the read-only list views would box an enumerator each frame.
        var statics = _plan.VisibleStatic;
        for (int i = 0; i < statics.Count; i++) DrawOne(statics[i].Mesh, statics[i].Material, Matrix4x4.Identity, statics[i].Bounds);
    }

    void DrawMoving()
    {
        var merged = _plan.Merged;
        for (int i = 0; i < merged.Count; i++) DrawMerged(i);
        var groups = _plan.Instanced;
        for (int i = 0; i < groups.Count; i++) DrawInstanced(groups[i]);
        var singles = _plan.Singles;
        for (int i = 0; i < singles.Count; i++) DrawOne(singles[i].Mesh, singles[i].Material, singles[i].World, singles[i].Bounds);
    }

    /// <summary>Draws the opaque world as the sun sees it into the shadow map, then binds the map for the lit pass.</summary>
    void ShadowPass(RenderRegistry registry, Camera camera, int size, float drawDistance, CullAreas? areas)
    {
        if (_shadow == null || _shadow.Size != Math.Clamp(size, 256, 4096))
        {
            _shadow?.Dispose();
            _shadow = ShadowMap.Create(size);
            if (!_shadow.Valid)
            {
                _log.Error("Shadow map framebuffer is not complete; shadows are off");
                _shadowsFailed = true;
                return;
            }
        }
        var eye = camera.transform.position;
        // The map covers the area around the player; further away shadows fade into fog anyway.
        float extent = MathF.Min(drawDistance, ShadowExtent);
        var lightVP = ShadowMap.LightViewProjection(_lighting.SunDirection, eye, camera.transform.forward, extent);
        // Culling planes expect depth 0 to 1; remap the OpenGL -1 to 1 range.
        var remap = Matrix4x4.Identity;
        remap.M33 = 0.5f; remap.M43 = 0.5f;
        _plan.PlanFrame(registry.Renderers, new Frustum(lightVP * remap), eye, drawDistance, camera.cullingMask, skipFacingAway: false, areas: areas, throughDoorways: false);
        UploadMerged();
        _movingCasters.Clear();
        for (int i = 0; i < _plan.Instanced.Count; i++) _movingCasters.AddRange(_plan.Instanced[i].MemberBounds);
        for (int i = 0; i < _plan.Singles.Count; i++) _movingCasters.Add(_plan.Singles[i].Bounds);
        for (int i = 0; i < _plan.Merged.Count; i++) _movingCasters.AddRange(_plan.Merged[i].MemberBounds);
        // The 3x3 filter reads a texel to each side; two texels and a little more cover it and the depth bias.
        _shadowMargin = 2f * extent / _shadow.Size + 0.05f;

        Rlgl.DrawRenderBatchActive();
        // Unbind last frame's map first: a texture bound while it is the render target makes the driver flush every draw.
        Rlgl.ActiveTextureSlot(LitShader.ShadowSlot);
        Rlgl.DisableTexture();
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableFramebuffer(_shadow.Framebuffer);
        Rlgl.Viewport(0, 0, _shadow.Size, _shadow.Size);
        Rlgl.ClearScreenBuffers();
        Raylib.BeginMode3D(new Camera3D(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, 60f, CameraProjection.Perspective));
        Rlgl.SetMatrixProjection(RaylibConvert.ToRaylib(lightVP));
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        UseVariant(LitShader.DepthOnly);
        DrawPlannedOpaque();
        Raylib.EndMode3D();
        Rlgl.DisableFramebuffer();
        if (_targetFbo != 0) Rlgl.EnableFramebuffer(_targetFbo);

        Rlgl.ActiveTextureSlot(LitShader.ShadowSlot);
        Rlgl.EnableTexture(_shadow.DepthTexture);
        Rlgl.ActiveTextureSlot(0);
        _lighting.Shadows = true;
        _lighting.LightViewProjection = lightVP;
        _lighting.ShadowTexel = 1f / _shadow.Size;
    }

    /// <summary>
    /// The sky as a screen-filling gradient just in front of the far plane, drawn after the opaque world: the
    /// depth test keeps it out of every pixel the world already covers, so those are filled once, not twice.
    /// </summary>
    void DrawSkyBehind(RenderSettings s, Matrix4x4 projection, Matrix4x4 view, Cellblock.Engine.Core.Color k)
    {
        const float z = 0.99999f;
        Rlgl.DrawRenderBatchActive();
        // A gradient needs no texture fetch: the flat shader fills the sky's pixels at about half the cost.
        if (_flat.Valid) Raylib.BeginShaderMode(_flat.Shader);
        Rlgl.SetMatrixProjection(Matrix4x4.Identity);
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        Rlgl.Begin(DrawMode.Quads);
        // Counter-clockwise in clip space, top half then bottom half, as the 2D gradient had them.
        SkyVertex(s.skyTop, k, -1f, 1f, z); SkyVertex(s.skyHorizon, k, -1f, 0f, z); SkyVertex(s.skyHorizon, k, 1f, 0f, z); SkyVertex(s.skyTop, k, 1f, 1f, z);
        SkyVertex(s.skyHorizon, k, -1f, 0f, z); SkyVertex(s.skyBottom, k, -1f, -1f, z); SkyVertex(s.skyBottom, k, 1f, -1f, z); SkyVertex(s.skyHorizon, k, 1f, 0f, z);
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        if (_flat.Valid) Raylib.EndShaderMode();
        Rlgl.SetTexture(0);
        Rlgl.SetMatrixProjection(projection);
        Rlgl.SetMatrixModelView(view);
    }

    static void SkyVertex(Cellblock.Engine.Core.Color c, Cellblock.Engine.Core.Color k, float x, float y, float z)
    {
        var rc = RaylibConvert.ToRaylib(Dimmed(c, k));
        Rlgl.Color4ub(rc.R, rc.G, rc.B, rc.A);
        Rlgl.Vertex3f(x, y, z);
    }

    static void DrawSky(RenderSettings s, int x, int y, int w, int h, Cellblock.Engine.Core.Color k)
    {
        int half = h / 2;
        Raylib.DrawRectangleGradientV(x, y, w, half, RaylibConvert.ToRaylib(Dimmed(s.skyTop, k)), RaylibConvert.ToRaylib(Dimmed(s.skyHorizon, k)));
        Raylib.DrawRectangleGradientV(x, y + half, w, h - half, RaylibConvert.ToRaylib(Dimmed(s.skyHorizon, k)), RaylibConvert.ToRaylib(Dimmed(s.skyBottom, k)));
    }

    /// <summary>A colour as it shows under the see-through layer <paramref name="dim"/>.</summary>
    internal static Cellblock.Engine.Core.Color Dimmed(Cellblock.Engine.Core.Color c, Cellblock.Engine.Core.Color dim) =>
        dim.a <= 0f ? c : new Cellblock.Engine.Core.Color(c.r * (1f - dim.a) + dim.r * dim.a, c.g * (1f - dim.a) + dim.g * dim.a, c.b * (1f - dim.a) + dim.b * dim.a, c.a);

    void GatherLighting(RenderRegistry registry, Vector3 eye)
    {
        var s = registry.Settings;
        var l = _lighting;
        var sun = registry.Sun;
        if (sun != null)
        {
            l.SunDirection = Vector3.Normalize(sun.transform.forward);
            l.SunColor = RaylibConvert.Rgb(sun.color) * sun.intensity;
        }
        else l.SunColor = Vector3.Zero;
        var ambient = RaylibConvert.Rgb(s.ambientColor);
        // Light from below is weaker than from the sky: the ground bounces less than the sky gives.
        l.AmbientSky = ambient;
        l.AmbientGround = ambient * 0.55f;

        _pointLights.Clear();
        var lights = registry.Lights;
        for (int i = 0; i < lights.Count; i++)
        {
            var light = lights[i];
            if (light.type != LightType.Directional && light.intensity > 0f && light.range > 0f) _pointLights.Add(light);
        }
        _lightSortEye = eye;
        _pointLights.Sort(_byLightDistance ??= (a, b) =>
            Vector3.DistanceSquared(a.transform.position, _lightSortEye).CompareTo(Vector3.DistanceSquared(b.transform.position, _lightSortEye)));
        l.PointCount = 0;
        _framePointCount = Math.Min(_pointLights.Count, MaxFrameLights);
        for (int i = 0; i < _framePointCount; i++)
        {
            var p = _pointLights[i];
            _framePointPosRange[i] = new Vector4(p.transform.position, p.range);
            _framePointColor[i] = RaylibConvert.Rgb(p.color) * p.intensity;
        }
        l.Eye = eye;
        l.Fog = s.fog;
        l.FogColor = RaylibConvert.Rgb(s.fogColor);
        l.FogRange = new Vector2(s.fogStart, s.fogEnd);
    }

    unsafe void Bind(ref RMaterial target, LitShader? shader, EMaterial m)
    {
        target.Maps[(int)MaterialMapIndex.Albedo].Texture = _textures.Get(m.texture);
        target.Maps[(int)MaterialMapIndex.Albedo].Color = RaylibConvert.ToRaylib(m.color);
        if (shader is { Valid: true }) shader.SetMaterial(m);
    }

    /// <summary>
    /// Gives the next draw the nearest point lights whose range reaches <paramref name="bounds"/> (at most the shader's
    /// four) and the shader variant that goes with them: a draw no light reaches skips the per-pixel light loop.
    /// </summary>
    /// <returns>How many lights it took; -1 in a pass without per-draw lights.</returns>
    int ChooseLights(in Aabb bounds, bool instanced, bool merged = false)
    {
        if (!_lightsPerDraw) return -1;
        Span<int> chosen = stackalloc int[LitShader.MaxPointLights];
        int n = PointLightPicker.Pick(bounds, _framePointPosRange.AsSpan(0, _framePointCount), chosen);
        ulong key = 0;
        var l = _lighting;
        for (int k = 0; k < n; k++)
        {
            l.PointPosRange[k] = _framePointPosRange[chosen[k]];
            l.PointColor[k] = _framePointColor[chosen[k]];
            key |= (ulong)(chosen[k] + 1) << (k * 8);
        }
        l.PointCount = n;
        UseVariant(_passVariant | (n > 0 ? LitShader.PointLights : 0));
        if (n > 0) (instanced ? _litInstanced : merged ? _litMerged : _lit)?.SetPoints(l, key);
        return n;
    }

    void Count(int lights, int triangles)
    {
        DrawCalls++;
        Triangles += triangles;
        if (lights < 0) return;
        _drawsByLights[lights]++;
        _trianglesByLights[lights] += triangles;
    }

    void DrawOne(EMesh mesh, EMaterial material, Matrix4x4 world, in Aabb bounds)
    {
        var parts = _meshes.Get(mesh);
        if (parts.Length == 0) return;
        int lights = ChooseLights(bounds, instanced: false);
        Bind(ref _plainMaterial, _lit, material);
        var transform = RaylibConvert.ToRaylib(world);
        foreach (var p in parts) { Raylib.DrawMesh(p, _plainMaterial, transform); Count(lights, p.TriangleCount); }
    }

    /// <summary>
    /// Copies the pass's merged batches into their dynamic meshes before the pass draws anything, each into a buffer no
    /// other draw of the frame reads: a driver may hold a write back until the draws that read the buffer are done.
    /// </summary>
    void UploadMerged()
    {
        var merged = _plan.Merged;
        int n = merged.Count;
        if (_mergedReady.Length < n)
        {
            _mergedReady = new Raylib_cs.Mesh[Math.Max(n, _mergedReady.Length * 2)];
            _mergedBySize = new int[_mergedReady.Length];
            _mergedSizes = new int[_mergedReady.Length];
        }
        // Biggest batch to the first slot, and so on: each slot then grows only to the largest batch of its rank, and the
        // slots together hold about one frame's worth, however the batches shuffle from view to view.
        for (int i = 0; i < n; i++) { _mergedSizes[i] = -merged[i].VertexCount; _mergedBySize[i] = i; }
        Array.Sort(_mergedSizes, _mergedBySize, 0, n);
        for (int r = 0; r < n; r++)
        {
            int i = _mergedBySize[r];
            if (merged[i].IndexCount > 0) _mergedReady[i] = _mergedMeshes.Upload(_mergedSlot + r, merged[i]);
        }
        _mergedSlot += n;
    }

    /// <summary>Draws the pass's <paramref name="index"/>th merged batch (the plain shader if the merged one failed).</summary>
    void DrawMerged(int index)
    {
        var b = _plan.Merged[index];
        if (b.IndexCount == 0) return;
        var mesh = _mergedReady[index];
        bool own = _litMerged is { Valid: true };
        int lights = ChooseLights(b.Bounds, instanced: false, merged: own);
        if (own) Bind(ref _mergedMaterial, _litMerged, b.Material);
        else Bind(ref _plainMaterial, _lit, b.Material);
        Raylib.DrawMesh(mesh, own ? _mergedMaterial : _plainMaterial, Matrix4x4.Identity);
        Count(lights, b.TriangleCount);
    }

    void DrawInstanced(InstanceGroup g)
    {
        if (_litInstanced is not { Valid: true })
        {
            for (int i = 0; i < g.Transforms.Count; i++) DrawOne(g.Mesh, g.Material, g.Transforms[i], g.MemberBounds[i]);
            return;
        }
        var parts = _meshes.Get(g.Mesh);
        if (parts.Length == 0) return;
        int n = g.Transforms.Count;
        if (_instanceBuffer.Length < n) _instanceBuffer = new Matrix4x4[Math.Max(n, _instanceBuffer.Length * 2)];
        for (int i = 0; i < n; i++) _instanceBuffer[i] = RaylibConvert.ToRaylib(g.Transforms[i]);
        int lights = ChooseLights(g.Bounds, instanced: true);
        Bind(ref _instancedMaterial, _litInstanced, g.Material);
        foreach (var p in parts) { Raylib.DrawMeshInstanced(p, _instancedMaterial, _instanceBuffer, n); Count(lights, p.TriangleCount * n); }
    }

    /// <summary>
    /// One log line accounting for memory: the process's resident set (now and peak), the managed heap, and what the
    /// drawing holds in the driver (window buffers, the render-scale target, the shadow map, textures with their mip
    /// chains, meshes); under software GL all of it is ordinary memory of this process.
    /// </summary>
    public string MemoryReport(int windowWidth, int windowHeight, bool msaa)
    {
        const double Mb = 1024.0 * 1024.0;
        using var self = System.Diagnostics.Process.GetCurrentProcess();
        long window = (long)windowWidth * windowHeight * (4 + 4) * (msaa ? 4 : 1) + (long)windowWidth * windowHeight * 4 * 2;
        long target = _target.Id != 0 ? (long)_target.Texture.Width * _target.Texture.Height * (4 + 4) : 0;
        long kept = (_kept.Id != 0 ? (long)_kept.Texture.Width * _kept.Texture.Height * (4 + 4) : 0)
            + (_keptWindow.Id != 0 ? 4L * _keptWindow.Texture.Width * _keptWindow.Texture.Height : 0);
        long shadow = _shadow != null ? (long)_shadow.Size * _shadow.Size * 4 : 0;
        var gc = GC.GetGCMemoryInfo();
        return $"Memory: resident {self.WorkingSet64 / Mb:F0} MB, peak {self.PeakWorkingSet64 / Mb:F0} MB; managed heap {gc.HeapSizeBytes / Mb:F0} MB ({gc.TotalCommittedBytes / Mb:F0} MB committed); " +
            $"drawing: window buffers {window / Mb:F1} MB{(msaa ? " (4x MSAA)" : "")}, render target {target / Mb:F1} MB, kept still part {kept / Mb:F1} MB, shadow map {shadow / Mb:F1} MB, " +
            $"textures {_textures.Bytes / Mb:F1} MB with mip chains, meshes {_meshes.Bytes / Mb:F1} MB in {_meshes.Count} uploads (raylib's vertex copies freed), merged moving meshes {_mergedMeshes.Bytes / Mb:F1} MB";
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _meshes.Dispose();
        _mergedMeshes.Dispose();
        _textures.Dispose();
        if (!_initialised) return;
        _flat.Dispose();
        _fetch.Dispose();
        foreach (var s in _litVariants) s?.Dispose();
        foreach (var s in _instancedVariants) s?.Dispose();
        foreach (var s in _mergedVariants) s?.Dispose();
        _shadow?.Dispose();
        if (_target.Id != 0) Raylib.UnloadRenderTexture(_target);
        if (_kept.Id != 0) Raylib.UnloadRenderTexture(_kept);
        if (_keptWindow.Id != 0) Raylib.UnloadRenderTexture(_keptWindow);
        // The raylib materials only own their maps array; the shaders were freed above.
        unsafe
        {
            Raylib.MemFree(_plainMaterial.Maps);
            Raylib.MemFree(_instancedMaterial.Maps);
            Raylib.MemFree(_mergedMaterial.Maps);
        }
    }
}
