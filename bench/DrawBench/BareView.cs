using System.Numerics;
using Cellblock.Desktop;
using Cellblock.Engine.Core;
using Cellblock.Engine.Rendering;
using Raylib_cs;
using EMesh = Cellblock.Engine.Rendering.Mesh;
using RMesh = Raylib_cs.Mesh;
using Image = Raylib_cs.Image;

/// <summary>
/// What the bare references share with the engine's frame: the main camera's view and projection, and the quality
/// level's render scale (drawn into a smaller target, then stretched over the window as the engine does).
/// </summary>
sealed unsafe class BareView : IDisposable
{
    readonly GameWorld _world;
    RenderTexture2D _target;
    readonly FetchShader _fetch = new();
    int _width, _height, _drawWidth, _drawHeight;

    public BareView(GameWorld world) => _world = world;

    /// <summary>Clears and sets the main camera up; returns the size drawn at (the render-scaled one).</summary>
    public (int width, int height) Begin(int width, int height, Raylib_cs.Color? clear = null)
    {
        _width = width; _height = height;
        float scale = QualitySettings.Of(_world).Current.RenderScale;
        _drawWidth = width; _drawHeight = height;
        if (scale < 0.99f)
        {
            _drawWidth = Math.Max(16, (int)(width * scale));
            _drawHeight = Math.Max(16, (int)(height * scale));
            if (_target.Id == 0 || _target.Texture.Width != _drawWidth || _target.Texture.Height != _drawHeight)
            {
                if (_target.Id != 0) Raylib.UnloadRenderTexture(_target);
                _target = Raylib.LoadRenderTexture(_drawWidth, _drawHeight);
                Raylib.SetTextureFilter(_target.Texture, TextureFilter.Bilinear);
                Raylib.SetTextureWrap(_target.Texture, TextureWrap.Clamp);
            }
            Raylib.BeginTextureMode(_target);
        }
        // Colour and depth, as the engine clears; the sky fills what the world leaves.
        Raylib.ClearBackground(clear ?? Raylib_cs.Color.Black);
        var cam = _world.GetSystem<RenderRegistry>().MainCamera!;
        // The engine's own matrices, so every variant sees the same picture; depth remapped from 0..1 to OpenGL's -1..1.
        var glDepth = Matrix4x4.Identity;
        glDepth.M33 = 2f; glDepth.M43 = -1f;
        var projection = cam.ProjectionMatrix(_drawWidth / (float)_drawHeight) * glDepth;
        Raylib.BeginMode3D(new Camera3D(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, 60f, CameraProjection.Perspective));
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(projection));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(cam.ViewMatrix));
        return (_drawWidth, _drawHeight);
    }

    public void End()
    {
        Raylib.EndMode3D();
        if (_drawWidth == _width && _drawHeight == _height) return;
        Raylib.EndTextureMode();
        // A copy, not a blend, through a bare fetch, as the engine does: nothing under it needs reading.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        if (_fetch.Ensure()) Raylib.BeginShaderMode(_fetch.Shader);
        Raylib.DrawTexturePro(_target.Texture, new Rectangle(0, 0, _drawWidth, -_drawHeight), new Rectangle(0, 0, _width, _height),
            Vector2.Zero, 0f, Raylib_cs.Color.White);
        Rlgl.DrawRenderBatchActive();
        if (_fetch.Valid) Raylib.EndShaderMode();
        Rlgl.EnableColorBlend();
    }

    public static Raylib_cs.Color ToColor(Cellblock.Engine.Core.Color c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new Raylib_cs.Color(r, g, b, a);
    }

    /// <summary>Uploads a mesh of at most 65,535 vertices; winding reversed because the engine's view mirrors X.</summary>
    public static RMesh Upload(EMesh m)
    {
        var rm = new RMesh(m.VertexCount, m.Indices.Length / 3);
        rm.AllocVertices(); rm.AllocNormals(); rm.AllocTexCoords(); rm.AllocColors(); rm.AllocIndices();
        m.Vertices.AsSpan().CopyTo(rm.VerticesAs<Vector3>());
        m.Normals.AsSpan().CopyTo(rm.NormalsAs<Vector3>());
        m.UVs.AsSpan().CopyTo(rm.TexCoordsAs<Vector2>());
        var col = rm.ColorsAs<byte>();
        for (int i = 0; i < m.VertexCount; i++)
        {
            var (r, g, b, a) = m.Colors is { } cs && i < cs.Length ? cs[i].ToBytes() : ((byte)255, (byte)255, (byte)255, (byte)255);
            col[i * 4] = r; col[i * 4 + 1] = g; col[i * 4 + 2] = b; col[i * 4 + 3] = a;
        }
        var idx = rm.IndicesAs<ushort>();
        for (int t = 0; t + 2 < m.Indices.Length; t += 3)
        {
            idx[t] = (ushort)m.Indices[t];
            idx[t + 1] = (ushort)m.Indices[t + 2];
            idx[t + 2] = (ushort)m.Indices[t + 1];
        }
        Raylib.UploadMesh(ref rm, false);
        return rm;
    }

    /// <summary>A texture sampled as the engine samples it: filtered ones mipmapped and trilinear, the rest point-sampled; wrapped or clamped alike.</summary>
    public static Texture2D UploadTexture(Cellblock.Engine.Rendering.Texture t)
    {
        Texture2D gpu;
        fixed (byte* p = t.Pixels)
            gpu = Raylib.LoadTextureFromImage(new Image { Data = p, Width = t.Width, Height = t.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 });
        if (t.Filter)
        {
            Raylib.GenTextureMipmaps(ref gpu);
            Raylib.SetTextureFilter(gpu, TextureFilter.Trilinear);
        }
        else Raylib.SetTextureFilter(gpu, TextureFilter.Point);
        Raylib.SetTextureWrap(gpu, t.Repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
        return gpu;
    }

    public void Dispose()
    {
        _fetch.Dispose();
        if (_target.Id != 0) Raylib.UnloadRenderTexture(_target);
    }
}
