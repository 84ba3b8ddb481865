using System.Numerics;
using Cellblock.Engine.Rendering;

namespace Cellblock.Engine.UI;

/// <summary>A coloured rectangle or picture, optionally cut by a fill amount.</summary>
public sealed class Image : Graphic
{
    public Texture? sprite;
    /// <summary>0 to 1; bars fill from the left.</summary>
    public float fillAmount = 1f;
    public ImageFillMethod fillMethod = ImageFillMethod.Horizontal;
    /// <summary>Shrinks the drawn picture to the texture's aspect ratio, centred in the rectangle.</summary>
    public bool preserveAspect;

    /// <summary>The drawn area in the local frame: the rectangle, or its centred part with the picture's aspect.</summary>
    public Rect DrawRect
    {
        get
        {
            var r = rectTransform.rect;
            if (!preserveAspect || sprite == null || r.width <= 0f || r.height <= 0f) return r;
            float aspect = sprite.Width / (float)sprite.Height;
            float w = r.width, h = r.height;
            if (w / h > aspect) w = h * aspect;
            else h = w / aspect;
            return new Rect(r.center.X - w * 0.5f, r.center.Y - h * 0.5f, w, h);
        }
    }

    /// <summary>Triangles (three vertices each) covering the filled part; nothing when the fill is 0.</summary>
    public void BuildTriangles(List<UiVertex> output)
    {
        output.Clear();
        if (rectTransform == null) return;
        var r = DrawRect;
        float fill = float.IsFinite(fillAmount) ? Math.Clamp(fillAmount, 0f, 1f) : 1f;
        if (fill <= 0f || r.width <= 0f || r.height <= 0f) return;
        switch (fillMethod)
        {
            case ImageFillMethod.Horizontal:
                AddQuad(output, r, 0f, 0f, fill, 1f);
                break;
            case ImageFillMethod.Vertical:
                AddQuad(output, r, 0f, 0f, 1f, fill);
                break;
            default:
                AddRadial(output, r, fill);
                break;
        }
    }

    // u0..u1, v0..v1 are fractions of the rectangle measured from its bottom-left corner.
    static void AddQuad(List<UiVertex> o, Rect r, float u0, float v0, float u1, float v1)
    {
        var a = Vertex(r, u0, v0);
        var b = Vertex(r, u0, v1);
        var c = Vertex(r, u1, v1);
        var d = Vertex(r, u1, v0);
        o.Add(a); o.Add(b); o.Add(c);
        o.Add(a); o.Add(c); o.Add(d);
    }

    static UiVertex Vertex(Rect r, float fx, float fy) =>
        new(new Vector2(r.x + r.width * fx, r.y + r.height * fy), new Vector2(fx, 1f - fy));

    static void AddRadial(List<UiVertex> o, Rect r, float fill)
    {
        if (fill >= 1f) { AddQuad(o, r, 0f, 0f, 1f, 1f); return; }
        // A fan from the centre, one triangle per eighth of a turn; each edge point lies on the rectangle's border.
        var centre = Vertex(r, 0.5f, 0.5f);
        float end = fill * MathF.Tau;
        const float step = MathF.Tau / 8f;
        var prev = BorderPoint(r, 0f);
        for (float a = step; ; a += step)
        {
            float next = MathF.Min(a, end);
            var p = BorderPoint(r, next);
            o.Add(centre); o.Add(prev); o.Add(p);
            prev = p;
            if (next >= end) break;
        }
    }

    // Angle 0 points up, growing clockwise.
    static UiVertex BorderPoint(Rect r, float angle)
    {
        float dx = MathF.Sin(angle), dy = MathF.Cos(angle);
        float k = 0.5f / MathF.Max(MathF.Abs(dx), MathF.Abs(dy));
        return Vertex(r, 0.5f + dx * k, 0.5f + dy * k);
    }
}
