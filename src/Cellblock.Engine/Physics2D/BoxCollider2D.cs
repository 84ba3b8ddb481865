using System.Numerics;
using Cellblock.Engine.Physics;
using Cellblock.Engine.UI;

namespace Cellblock.Engine.Physics2D;

/// <summary>A rectangular 2D trigger zone on an interface element; it follows the element's rotation and scale.</summary>
public sealed class BoxCollider2D : Collider2D
{
    /// <summary>On: the zone is the element's rectangle; off: <see cref="size"/> around the pivot plus <see cref="offset"/>.</summary>
    public bool useRectSize = true;
    public Vector2 size = new(100f, 100f);
    public Vector2 offset;

    /// <summary>The zone in the element's local frame.</summary>
    public Rect LocalRect
    {
        get
        {
            if (useRectSize && transform is RectTransform rt)
            {
                var r = rt.rect;
                return new Rect(r.x + offset.X, r.y + offset.Y, r.width, r.height);
            }
            return new Rect(offset.X - size.X * 0.5f, offset.Y - size.Y * 0.5f, size.X, size.Y);
        }
    }

    /// <summary>Corners in screen pixels (counter-clockwise on screen: bottom-left, bottom-right, top-right, top-left in the local frame).</summary>
    public void GetScreenCorners(Span<Vector2> corners)
    {
        var r = LocalRect;
        var m = transform is RectTransform rt ? rt.LocalToScreen : Matrix3x2.Identity;
        corners[0] = Vector2.Transform(new Vector2(r.xMin, r.yMin), m);
        corners[1] = Vector2.Transform(new Vector2(r.xMax, r.yMin), m);
        corners[2] = Vector2.Transform(new Vector2(r.xMax, r.yMax), m);
        corners[3] = Vector2.Transform(new Vector2(r.xMin, r.yMax), m);
    }

    protected internal override void OnEnable() => World.GetSystem<Trigger2DSystem>().Add(this);
    protected internal override void OnDisable() => World.GetSystem<Trigger2DSystem>().Remove(this);
}
