using System.Numerics;
using Cellblock.Engine.Core;

namespace Cellblock.Engine.UI;

/// <summary>The transform of an interface element: anchors, pivot, anchored position and size in canvas units.</summary>
/// <remarks>
/// Canvas space has its origin at the canvas's bottom-left corner, Y up, in canvas units; screen pixels
/// have their origin top-left, Y down. An element's local frame has its origin at its pivot.
/// <see cref="Transform.localPosition"/> (X, Y) adds to the anchored position, and the element's local
/// rotation and scale apply about its pivot; a rotation out of the screen plane is shown flattened.
/// </remarks>
public sealed class RectTransform : Transform
{
    Vector2 _anchorMin = new(0.5f, 0.5f);
    Vector2 _anchorMax = new(0.5f, 0.5f);
    Vector2 _pivot = new(0.5f, 0.5f);
    Vector2 _anchoredPosition;
    Vector2 _sizeDelta = new(100f, 100f);

    // Layout cache: valid while neither this transform nor an ancestor changed and the canvas size is the same.
    int _cacheVersion = -1;
    Vector2 _cacheCanvasSize;
    Canvas? _cacheCanvas;
    Matrix3x2 _cacheToCanvas;
    Rect _cacheRect;

    public Vector2 anchorMin { get => _anchorMin; set { _anchorMin = value; MarkDirty(); } }
    public Vector2 anchorMax { get => _anchorMax; set { _anchorMax = value; MarkDirty(); } }
    public Vector2 pivot { get => _pivot; set { _pivot = value; MarkDirty(); } }
    public Vector2 anchoredPosition { get => _anchoredPosition; set { _anchoredPosition = value; MarkDirty(); } }
    /// <summary>Size minus the anchors' span; equals the size when both anchors meet.</summary>
    public Vector2 sizeDelta { get => _sizeDelta; set { _sizeDelta = value; MarkDirty(); } }

    /// <summary>Distance of the lower-left corner from the lower-left anchor.</summary>
    public Vector2 offsetMin
    {
        get => _anchoredPosition - _sizeDelta * _pivot;
        set
        {
            var delta = value - offsetMin;
            _sizeDelta -= delta;
            _anchoredPosition += delta * (Vector2.One - _pivot);
            MarkDirty();
        }
    }

    /// <summary>Distance of the upper-right corner from the upper-right anchor.</summary>
    public Vector2 offsetMax
    {
        get => _anchoredPosition + _sizeDelta * (Vector2.One - _pivot);
        set
        {
            var delta = value - offsetMax;
            _sizeDelta += delta;
            _anchoredPosition += delta * _pivot;
            MarkDirty();
        }
    }

    /// <summary>Sets both anchors at once (one change instead of two).</summary>
    public void SetAnchors(Vector2 min, Vector2 max) { _anchorMin = min; _anchorMax = max; MarkDirty(); }

    /// <summary>The element's rectangle in its own frame (origin at the pivot), in canvas units.</summary>
    public Rect rect { get { Resolve(); return _cacheRect; } }

    /// <summary>Local frame to canvas space.</summary>
    public Matrix3x2 LocalToCanvas { get { Resolve(); return _cacheToCanvas; } }

    /// <summary>The canvas this element is laid out in (null when it is under none: then it is laid out in screen pixels).</summary>
    public Canvas? canvas { get { Resolve(); return _cacheCanvas; } }

    /// <summary>Canvas units to screen pixels for this element's canvas.</summary>
    public float CanvasScale => canvas?.scaleFactor ?? 1f;

    /// <summary>Corners in canvas space: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetCanvasCorners(Span<Vector2> corners)
    {
        var r = rect;
        var m = LocalToCanvas;
        corners[0] = Vector2.Transform(new Vector2(r.xMin, r.yMin), m);
        corners[1] = Vector2.Transform(new Vector2(r.xMin, r.yMax), m);
        corners[2] = Vector2.Transform(new Vector2(r.xMax, r.yMax), m);
        corners[3] = Vector2.Transform(new Vector2(r.xMax, r.yMin), m);
    }

    /// <summary>Corners in screen pixels (Y down), in the same order as <see cref="GetCanvasCorners"/>.</summary>
    public void GetScreenCorners(Span<Vector2> corners)
    {
        GetCanvasCorners(corners);
        for (int i = 0; i < 4; i++) corners[i] = CanvasToScreen(corners[i]);
    }

    /// <summary>The axis-aligned box around the element on screen, in pixels.</summary>
    public Rect ScreenBounds
    {
        get
        {
            Span<Vector2> c = stackalloc Vector2[4];
            GetScreenCorners(c);
            float x0 = c[0].X, y0 = c[0].Y, x1 = x0, y1 = y0;
            for (int i = 1; i < 4; i++)
            {
                x0 = MathF.Min(x0, c[i].X); x1 = MathF.Max(x1, c[i].X);
                y0 = MathF.Min(y0, c[i].Y); y1 = MathF.Max(y1, c[i].Y);
            }
            return Rect.MinMax(x0, y0, x1, y1);
        }
    }

    /// <summary>Local frame to screen pixels (Y down).</summary>
    public Matrix3x2 LocalToScreen
    {
        get
        {
            float s = CanvasScale;
            float h = World?.Screen.Height ?? 0;
            return LocalToCanvas * new Matrix3x2(s, 0, 0, -s, 0, h);
        }
    }

    public Vector2 CanvasToScreen(Vector2 p)
    {
        float s = CanvasScale;
        return new Vector2(p.X * s, (World?.Screen.Height ?? 0) - p.Y * s);
    }

    /// <summary>A screen pixel in this element's local frame; false when the element is flattened to nothing.</summary>
    public bool ScreenToLocal(Vector2 screen, out Vector2 local)
    {
        local = default;
        if (!Matrix3x2.Invert(LocalToScreen, out var inv)) return false;
        local = Vector2.Transform(screen, inv);
        return float.IsFinite(local.X) && float.IsFinite(local.Y);
    }

    /// <summary>Whether a screen pixel falls inside the element's (possibly rotated) rectangle.</summary>
    public bool ContainsScreenPoint(Vector2 screen) => ScreenToLocal(screen, out var p) && rect.Contains(p);

    void Resolve()
    {
        var cv = FindCanvas();
        var canvasSize = cv?.size ?? World?.Screen.Size ?? Vector2.Zero;
        if (_cacheVersion == Version && _cacheCanvas == cv && _cacheCanvasSize == canvasSize) return;
        Compute(cv, canvasSize);
        _cacheVersion = Version;
        _cacheCanvas = cv;
        _cacheCanvasSize = canvasSize;
    }

    Canvas? FindCanvas()
    {
        if (gameObject == null) return null;
        for (Transform? t = this; t != null; t = t.parent)
        {
            var c = t.gameObject.GetComponent<Canvas>();
            if (c != null) return c;
        }
        return null;
    }

    void Compute(Canvas? cv, Vector2 canvasSize)
    {
        if (cv != null && cv.gameObject == gameObject)
        {
            // The canvas's own rectangle is the whole screen in canvas units, origin bottom-left.
            _cacheToCanvas = Matrix3x2.Identity;
            _cacheRect = new Rect(0, 0, canvasSize.X, canvasSize.Y);
            return;
        }
        ParentFrame(cv, canvasSize, out var parentToCanvas, out var parentRect);
        var size = parentRect.size * (_anchorMax - _anchorMin) + _sizeDelta;
        var anchorRef = parentRect.min + parentRect.size * (_anchorMin + (_anchorMax - _anchorMin) * _pivot);
        var lp = localPosition;
        var t = anchorRef + _anchoredPosition + new Vector2(lp.X, lp.Y);
        var m3 = Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation);
        // Drop Z: an out-of-plane rotation is seen flat, as an orthographic camera would show it.
        var local = new Matrix3x2(m3.M11, m3.M12, m3.M21, m3.M22, t.X, t.Y);
        _cacheToCanvas = local * parentToCanvas;
        _cacheRect = new Rect(-_pivot.X * size.X, -_pivot.Y * size.Y, size.X, size.Y);
    }

    void ParentFrame(Canvas? cv, Vector2 canvasSize, out Matrix3x2 toCanvas, out Rect parentRect)
    {
        // A plain transform between rectangles passes its parent's frame through.
        for (var p = parent; p != null; p = p.parent)
        {
            if (p is RectTransform pr) { toCanvas = pr.LocalToCanvas; parentRect = pr.rect; return; }
            if (cv != null && p.gameObject == cv.gameObject) break;
        }
        toCanvas = Matrix3x2.Identity;
        parentRect = new Rect(0, 0, canvasSize.X, canvasSize.Y);
    }

    internal override void CopyLocalFrom(Transform src)
    {
        base.CopyLocalFrom(src);
        if (src is RectTransform r)
        {
            _anchorMin = r._anchorMin; _anchorMax = r._anchorMax; _pivot = r._pivot;
            _anchoredPosition = r._anchoredPosition; _sizeDelta = r._sizeDelta;
            _cacheVersion = -1;
        }
    }
}
