using System.Numerics;
using Cellblock.Engine.Core;
using Cellblock.Engine.UI;

namespace Cellblock.Content.Frontend;

/// <summary>
/// Keeps a window clear of the banner adverts: while one would cover it, the window moves into the free part of the
/// screen, and shrinks only if it cannot fit there otherwise; when the adverts go it returns to its own place.
/// </summary>
public sealed class AvoidAdverts : Behaviour
{
    readonly List<Rect> _adverts = new();
    Vector2 _position;
    Vector3 _scale;
    bool _captured;

    RectTransform Rt => (RectTransform)transform;

    protected override void OnEnable() => Place();

    protected override void LateUpdate() => Place();

    /// <summary>Lays the window out for the adverts showing now.</summary>
    public void Place()
    {
        var rt = Rt;
        if (!_captured)
        {
            _position = rt.anchoredPosition;
            _scale = rt.localScale;
            _captured = true;
        }
        float s = rt.CanvasScale;
        AdvertRects.Visible(World, s, _adverts);
        var wantPosition = _position;
        var wantScale = _scale;
        if (_adverts.Count > 0)
        {
            rt.anchoredPosition = _position;
            rt.localScale = _scale;
            var own = rt.ScreenBounds;
            bool covered = false;
            foreach (var a in _adverts) covered |= a.Overlaps(own);
            if (covered)
            {
                var free = AdvertRects.Free(World.Screen.Width, World.Screen.Height, _adverts);
                float fit = MathF.Min(1f, MathF.Min(free.width / MathF.Max(1f, own.width), free.height / MathF.Max(1f, own.height)));
                float w = own.width * fit, h = own.height * fit;
                // Scaling turns round the pivot; the centre moves by that too.
                var pivotPx = new Vector2(own.x + rt.pivot.X * own.width, own.yMax - rt.pivot.Y * own.height);
                var centre = pivotPx + (own.center - pivotPx) * fit;
                // Centred in the free part across, which reads as laid out for it rather than pushed aside.
                float cx = free.center.X;
                float cy = Math.Clamp(centre.Y, free.y + h * 0.5f, MathF.Max(free.y + h * 0.5f, free.yMax - h * 0.5f));
                wantPosition = _position + new Vector2(cx - centre.X, centre.Y - cy) / s;
                wantScale = _scale * fit;
            }
        }
        if (rt.anchoredPosition != wantPosition) rt.anchoredPosition = wantPosition;
        if (rt.localScale != wantScale) rt.localScale = wantScale;
    }
}
