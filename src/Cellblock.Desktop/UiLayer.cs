using System.Numerics;
using Cellblock.Engine.Core;
using Cellblock.Engine.UI;
using Raylib_cs;
using Color = Cellblock.Engine.Core.Color;
using Image = Cellblock.Engine.UI.Image;
using RlColor = Raylib_cs.Color;

namespace Cellblock.Desktop;

/// <summary>Draws the interface canvases over the 3D world: images (pictures, fills, rotation, fades) and text with a real font.</summary>
public sealed class UiLayer : IDesktopLayer
{
    readonly UiFonts _fonts = new();
    readonly UiTextureCache _textures = new();
    readonly List<UiDrawItem> _items = new();
    readonly List<UiVertex> _vertices = new();
    readonly FlatShader _flat = new();
    readonly UiPicture _picture = new();
    readonly UiChangeTracker _changes = new();
    bool _ready;
    // Large plain panels draw through the flat shader, opaque ones with blending off; kept on across neighbours.
    bool _flatOn, _blendOff;
    // The draw list collected by BeforeDraw for this frame, and the first item not hidden under an opaque cover.
    bool _collected;
    int _firstVisible, _coverIndex = -1;
    // The backdrop the world took as a darker picture (-1 for none), and the colour scale of the items drawn under it.
    int _dimIndex = -1, _dimCandidate = -1;
    Color _dim;
    bool _under;
    bool _scissorOn;
    Rect _scissor;
    // While the picture is painted again: the box being painted, which every clip is cut to.
    Rect? _outer;
    // For the close log: frames drawn through the picture, straight, and the pixels painted and copied.
    long _pictureFrames, _straightFrames, _repaintFrames;
    double _paintedPixels, _copiedPixels;
    EngineLog? _log;

    /// <summary>Off: every frame draws the interface straight to the screen, as before the picture (benches compare the two).</summary>
    public bool KeepsPicture { get; set; } = true;

    public void Init(GameWorld world)
    {
        _log = world.Log;
        _fonts.Load(world.Log);
        world.Services.Set<IFontMetrics>(new DesktopFontMetrics(_fonts));
        // The boot logo draws with the same fonts as the rest of the game.
        world.Services.Set(_fonts);
        _ready = true;
    }

    public bool BeforeDraw(GameWorld world)
    {
        _collected = false;
        _paintedFor = NotPainted;
        if (!_ready || world.FindSystem<UiSystem>() is not { } ui) return false;
        ui.CollectDrawList(_items);
        _collected = true;
        int cover = UiOcclusion.TopCover(_items, world.Screen.Width, world.Screen.Height);
        _firstVisible = Math.Max(0, cover);
        _coverIndex = cover;
        _dimCandidate = cover >= 0 ? -1 : UiOcclusion.TopDim(_items, world.Screen.Width, world.Screen.Height, 0, out _dim);
        _dimIndex = -1;
        // Painted before the frame, with the backdrop the world will most likely take: switching targets in the middle of
        // the frame would cut the window's pixels in two batches for a software rasteriser.
        Paint(world.Log, _dimCandidate);
        return cover >= 0;
    }

    public Color WorldDim => _dimCandidate >= 0 ? _dim : default;

    public void WorldDimmed(Color dim) => _dimIndex = dim.a > 0f && dim == WorldDim ? _dimCandidate : -1;

    const int NotPainted = int.MinValue;
    // The backdrop the picture was brought up to date for this frame (-1: none), or NotPainted; and whether this frame draws straight.
    int _paintedFor = NotPainted;
    bool _straight;

    /// <summary>Brings the picture up to date for the items collected this frame, drawn with <paramref name="dimIndex"/> as the backdrop the world took.</summary>
    void Paint(EngineLog log, int dimIndex)
    {
        _straight = true;
        _paintedFor = dimIndex;
        int width = Raylib.GetScreenWidth(), height = Raylib.GetScreenHeight();
        if (!KeepsPicture || _items.Count == 0 || !_picture.Ensure(width, height)) return;
        int keep = _dimIndex;
        try
        {
            _flat.Ensure();
            _changes.Update(_items, _firstVisible, dimIndex, _dim, width, height);
            // An interface that changes most of itself every frame would be painted and copied: drawn straight instead.
            if (_changes.BusyRun > 1) { _changes.Invalidate(); return; }
            if (_changes.Dirty.Count > 0)
            {
                _dimIndex = dimIndex;
                _picture.Begin();
                foreach (var box in _changes.Dirty) { DrawItems(box); _paintedPixels += box.width * box.height; }
                _picture.End();
                _repaintFrames++;
            }
            _straight = false;
        }
        catch (Exception e)
        {
            Recover();
            log.Exception(e, "interface picture");
        }
        finally { _dimIndex = keep; }
    }

    public void DrawOverlay(GameWorld world)
    {
        if (!_ready) return;
        var ui = world.FindSystem<UiSystem>();
        if (ui == null) return;
        try
        {
            if (!_collected) { ui.CollectDrawList(_items); _firstVisible = 0; _coverIndex = -1; _dimIndex = -1; _paintedFor = NotPainted; }
            _collected = false;
            if (_items.Count == 0) return;
            Rlgl.DrawRenderBatchActive();
            // The world did not take the backdrop it was offered (or nothing was painted before the frame): paint for what it did.
            if (_paintedFor != _dimIndex) Paint(world.Log, _dimIndex);
            Rlgl.DisableBackfaceCulling(); // mirrored or flipped elements must still show
            Rlgl.DisableDepthTest();
            _flat.Ensure();
            if (_straight) { DrawItems(null); _straightFrames++; }
            else
            {
                // Under an opaque cover drawn from the picture, every pixel of it is opaque: copied without blending.
                _picture.Blit(_changes.Covered, _coverIndex >= 0 && !_changes.IsLive(_coverIndex));
                if (_changes.LiveCount > 0) DrawItems(null, live: true);
                foreach (var box in _changes.Covered) _copiedPixels += box.width * box.height;
                _pictureFrames++;
            }
            _dimIndex = -1;
            _paintedFor = NotPainted;
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableBackfaceCulling();
        }
        catch (Exception e)
        {
            Recover();
            world.Log.Exception(e, "interface drawing");
        }
        finally { _textures.EndFrame(); }
    }

    /// <summary>
    /// Draws the visible items to the screen (<paramref name="live"/>: only those drawn over the picture), or (with
    /// <paramref name="box"/>) the picture's items touching that box into the picture, cut to it.
    /// </summary>
    void DrawItems(Rect? box, bool live = false)
    {
        _outer = box;
        if (box is { } b)
        {
            SetClip(false, default);
            Rlgl.DrawRenderBatchActive();
            UiPicture.ClearBox();
        }
        for (int i = _firstVisible; i < _items.Count; i++)
        {
            if (i == _dimIndex) continue;
            if (box is { } area && (_changes.IsLive(i) || !(_changes.TryGetBox(i, out var itemBox) && itemBox.Overlaps(area)))) continue;
            if (box == null && live && !_changes.IsLive(i)) continue;
            // What lies under the backdrop the world already took is darkened the same way; the backdrop itself is done.
            _under = i < _dimIndex;
            DrawItem(_items[i]);
        }
        _under = false;
        SetFlat(false, false);
        _outer = null;
        SetClip(false, default);
    }

    /// <summary>After a failed frame: drawing state back to plain, and the picture painted whole next time.</summary>
    void Recover()
    {
        _outer = null;
        SetFlat(false, false);
        SetClip(false, default);
        _picture.Abort();
        _changes.Invalidate();
    }

    void DrawItem(UiDrawItem item)
    {
        var g = item.Graphic;
        var rt = g.rectTransform;
        if (rt == null) return;
        var colour = g.drawColor;
        float alpha = colour.a * item.Alpha;
        if (alpha <= UiChangeTracker.InvisibleAlpha) return;
        SetClip(item.Clipped, item.Clip);
        if (item.Clipped && (item.Clip.width < 1f || item.Clip.height < 1f)) return;
        if (g is Image image) DrawImage(image, rt, colour, alpha);
        else if (g is Text text) { SetFlat(false, false); DrawText(text, rt, colour, alpha); }
    }

    /// <summary>Switches the flat shader and blending for what follows; each change flushes the batch.</summary>
    void SetFlat(bool flat, bool opaque)
    {
        bool blendOff = flat && opaque;
        if (flat == _flatOn && blendOff == _blendOff) return;
        Rlgl.DrawRenderBatchActive();
        if (blendOff != _blendOff)
        {
            if (blendOff) Rlgl.DisableColorBlend();
            else Rlgl.EnableColorBlend();
            _blendOff = blendOff;
        }
        if (flat != _flatOn)
        {
            if (flat) Raylib.BeginShaderMode(_flat.Shader);
            else Raylib.EndShaderMode();
            _flatOn = flat;
        }
    }

    void SetClip(bool on, Rect clip)
    {
        if (_outer is { } outer)
        {
            clip = on ? Rect.Intersect(clip, outer) : outer;
            on = true;
        }
        if (on == _scissorOn && (!on || clip == _scissor)) return;
        if (_scissorOn) Raylib.EndScissorMode();
        _scissorOn = on;
        _scissor = clip;
        if (on)
            Raylib.BeginScissorMode((int)MathF.Floor(clip.x), (int)MathF.Floor(clip.y),
                Math.Max(0, (int)MathF.Ceiling(clip.width)), Math.Max(0, (int)MathF.Ceiling(clip.height)));
    }

    void DrawImage(Image image, RectTransform rt, Color colour, float alpha)
    {
        image.BuildTriangles(_vertices);
        if (_vertices.Count == 0) return;
        var m = rt.LocalToScreen;
        // Small plain panels sample the white patch of the text atlas, so they and the text around them share one draw
        // call. Large ones draw through the flat shader (no texture fetch; blending off when opaque): under software GL
        // their pixels, not their draw calls, are what costs.
        bool plain = image.sprite == null;
        bool white = plain && _fonts.AtlasId != 0 && IsSmall(rt);
        uint textureId = !plain ? _textures.Get(image.sprite!).Id : white ? _fonts.AtlasId : Rlgl.GetTextureIdDefault();
        var c = ToRl(colour, alpha);
        SetFlat(plain && !white && _flat.Valid, c.A == 255);
        // Raylib's batch starts a fresh draw with the default texture whenever the primitive mode changes, and text
        // uses quads; so triangles go out as quads with a repeated last corner, as raylib's own textured triangles do.
        Rlgl.CheckRenderBatchLimit(_vertices.Count / 3 * 4);
        Rlgl.SetTexture(textureId);
        Rlgl.Begin(DrawModeQuads);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        for (int i = 0; i + 2 < _vertices.Count; i += 3)
        {
            Corner(_vertices[i], m, white);
            Corner(_vertices[i + 1], m, white);
            Corner(_vertices[i + 2], m, white);
            Corner(_vertices[i + 2], m, white);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>Screen area in pixels below which a plain panel's draw call costs more than its pixels.</summary>
    const float SmallPanelArea = 128f * 128f;

    static bool IsSmall(RectTransform rt)
    {
        var b = rt.ScreenBounds;
        return b.width * b.height < SmallPanelArea;
    }

    void Corner(UiVertex v, Matrix3x2 m, bool white)
    {
        var p = Vector2.Transform(v.Position, m);
        var uv = white ? _fonts.WhiteUv : v.Uv;
        Rlgl.TexCoord2f(uv.X, uv.Y);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    const int DrawModeQuads = 0x0007; // RL_QUADS

    void DrawText(Text text, RectTransform rt, Color colour, float alpha)
    {
        var layout = text.Layout;
        if (layout.Spans.Count == 0) return;
        var r = rt.rect;
        // Text frame: X right, Y down from the rectangle's top-left corner, in canvas units.
        var toScreen = new Matrix3x2(1f, 0f, 0f, -1f, r.xMin, r.yMax) * rt.LocalToScreen;
        float scale = MathF.Sqrt(MathF.Abs(toScreen.GetDeterminant()));
        if (scale < 1e-4f) return;
        bool axisAligned = MathF.Abs(toScreen.M12) < 1e-4f && MathF.Abs(toScreen.M21) < 1e-4f
            && toScreen.M11 > 0f && MathF.Abs(toScreen.M11 - toScreen.M22) < 1e-4f;
        float pixelSize = layout.FontSize * scale;
        var metrics = Engine.UI.Text.MetricsFor(text.World);
        if (!axisAligned)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.PushMatrix();
            var m4 = new Matrix4x4(toScreen.M11, toScreen.M12, 0f, 0f, toScreen.M21, toScreen.M22, 0f, 0f, 0f, 0f, 1f, 0f, toScreen.M31, toScreen.M32, 0f, 1f);
            Rlgl.MultMatrixf(Matrix4x4.Transpose(m4));
        }
        var plain = layout.PlainText;
        var spans = layout.Spans;
        for (int si = 0; si < spans.Count; si++)
        {
            var span = spans[si];
            var font = _fonts.Pick(span.Bold, pixelSize);
            var c = span.Color is { } sc ? ToRl(sc, sc.a * alpha) : ToRl(colour, alpha);
            float x = span.Position.X;
            for (int i = span.Start; i < span.Start + span.Length; i++)
            {
                char ch = plain[i];
                if (ch != ' ' && ch != '\t')
                {
                    if (axisAligned)
                    {
                        var p = Vector2.Transform(new Vector2(x, span.Position.Y), toScreen);
                        Raylib.DrawTextCodepoint(font, ch, new Vector2(MathF.Round(p.X), MathF.Round(p.Y)), pixelSize, c);
                    }
                    else Raylib.DrawTextCodepoint(font, ch, new Vector2(x, span.Position.Y), layout.FontSize, c);
                }
                x += metrics.Advance(ch, layout.FontSize, span.Bold);
            }
        }
        if (!axisAligned)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.PopMatrix();
        }
    }

    RlColor ToRl(Color c, float alpha)
    {
        if (_under) c = WorldRenderer.Dimmed(c, _dim);
        var (r, g, b, _) = c.ToBytes();
        return new RlColor(r, g, b, (byte)Math.Clamp((int)MathF.Round(alpha * 255f), 0, 255));
    }

    public void Shutdown()
    {
        if (_pictureFrames + _straightFrames > 0)
            _log?.Info($"Interface: {_pictureFrames} frames copied from its picture ({_repaintFrames} of them painted again, {_paintedPixels / Math.Max(1, _repaintFrames):F0} px each), "
                + $"{_straightFrames} drawn straight; {_copiedPixels / Math.Max(1, _pictureFrames):F0} px copied a frame; the picture holds {_picture.Bytes / (1024.0 * 1024.0):F1} MB");
        _flat.Dispose();
        _picture.Dispose();
        _textures.Dispose();
        _fonts.Dispose();
        _ready = false;
    }
}
