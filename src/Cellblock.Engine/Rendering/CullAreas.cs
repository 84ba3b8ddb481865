using System.Numerics;

namespace Cellblock.Engine.Rendering;

/// <summary>
/// Rooms (areas, each one or more boxes) and the doorways (portals) between them, so a renderer draws only the
/// areas the eye can see into: the eye's own area, and through each doorway on screen the area behind it, with the
/// view narrowed to that doorway's screen rectangle on the way. A renderer names the areas it belongs to in
/// <see cref="MeshRenderer.areaMask"/> (a wall between two rooms belongs to both); mask 0 is drawn wherever the eye is,
/// and a moving renderer with mask 0 belongs to the area its centre is in. An eye in no area sees everything.
/// </summary>
public sealed class CullAreas
{
    /// <summary>Areas fit in a 64-bit mask.</summary>
    public const int MaxAreas = 64;
    /// <summary>Doorways followed in a row from the eye's area; deeper rooms are behind too many walls to matter.</summary>
    public const int MaxDepth = 6;
    // Portal visits per update, so a densely linked graph cannot blow up.
    const int MaxVisits = 512;

    readonly List<string> _names = new();
    readonly List<(Aabb box, int area)> _boxes = new();
    readonly List<(int a, int b, Aabb opening)> _portals = new();
    readonly List<int>[] _portalsOf = new List<int>[MaxAreas];
    // Per area, the screen rectangle (x0, y0, x1, y1 in device coordinates) it is seen through at the last update:
    // the whole screen for the eye's own area, the union of the doorways' narrowed rectangles for the rest.
    readonly Vector4[] _seenThrough = new Vector4[MaxAreas];
    static readonly Vector4 WholeScreen = new(-1f, -1f, 1f, 1f), Nothing = new(1f, 1f, -1f, -1f);
    Matrix4x4 _viewProjection;
    Vector3 _eye;
    int _visits;

    public int Count => _names.Count;
    public string NameOf(int area) => _names[area];
    public IReadOnlyList<(int a, int b, Aabb opening)> Portals => _portals;

    /// <summary>The areas seen at the last <see cref="Update"/> (all bits while the eye is in no area).</summary>
    public ulong Visible { get; private set; } = ulong.MaxValue;
    /// <summary>The eye's area at the last update, or -1.</summary>
    public int EyeArea { get; private set; } = -1;
    /// <summary>Off draws every area, to measure what the culling saves.</summary>
    public bool Enabled { get; set; } = true;

    public static ulong Bit(int area) => area is >= 0 and < MaxAreas ? 1UL << area : 0UL;

    /// <summary>Adds an area; a point inside several areas' boxes belongs to the one added first.</summary>
    public int Add(string name, params Aabb[] boxes)
    {
        if (_names.Count >= MaxAreas) throw new InvalidOperationException($"At most {MaxAreas} cull areas");
        int index = _names.Count;
        _names.Add(name);
        _portalsOf[index] = new List<int>();
        foreach (var b in boxes) _boxes.Add((b, index));
        return index;
    }

    public int IndexOf(string name) => _names.IndexOf(name);

    /// <summary>A doorway between two areas; the box should span the opening and a little of each side's wall.</summary>
    public void Connect(int a, int b, Aabb opening)
    {
        int p = _portals.Count;
        _portals.Add((a, b, opening));
        _portalsOf[a].Add(p);
        _portalsOf[b].Add(p);
    }

    public int AreaAt(Vector3 p)
    {
        for (int i = 0; i < _boxes.Count; i++)
        {
            var (b, area) = _boxes[i];
            if (p.X >= b.Min.X && p.X <= b.Max.X && p.Y >= b.Min.Y && p.Y <= b.Max.Y && p.Z >= b.Min.Z && p.Z <= b.Max.Z) return area;
        }
        return -1;
    }

    /// <summary>The mask of the area <paramref name="p"/> is in; 0 outside every area.</summary>
    public ulong MaskAt(Vector3 p) => Bit(AreaAt(p));

    public bool IsVisible(ulong mask) => mask == 0 || (mask & Visible) != 0;

    /// <summary>
    /// Like <see cref="IsVisible(ulong)"/>, and what belongs only to rooms seen through doorways must also show on
    /// screen inside the doorways it is seen through: from a cell block, the yard beyond its far door is a few metres
    /// of wall and sky, not everything outdoors that lies in the view.
    /// </summary>
    public bool IsVisible(ulong mask, in Aabb bounds)
    {
        if (mask == 0 || Visible == ulong.MaxValue) return true;
        ulong seen = mask & Visible;
        if (seen == 0) return false;
        if ((seen & Bit(EyeArea)) != 0) return true;
        var rect = Nothing;
        for (int area = 0; seen != 0 && area < MaxAreas; area++, seen >>= 1)
            if ((seen & 1) != 0) rect = Union(rect, _seenThrough[area]);
        var box = Intersect(rect, ScreenRect(bounds, _eye, _viewProjection));
        return box.X < box.Z && box.Y < box.W;
    }

    /// <summary>Works out the visible areas for an eye and its view-projection (row-vector form, as <see cref="Frustum"/> takes).</summary>
    public void Update(Vector3 eye, Matrix4x4 viewProjection)
    {
        EyeArea = AreaAt(eye);
        if (!Enabled || EyeArea < 0) { Visible = ulong.MaxValue; return; }
        Visible = Bit(EyeArea);
        _eye = eye;
        _viewProjection = viewProjection;
        Array.Fill(_seenThrough, Nothing);
        _seenThrough[EyeArea] = WholeScreen;
        _visits = 0;
        Walk(EyeArea, WholeScreen, eye, viewProjection, 0, Bit(EyeArea));
    }

    void Walk(int area, Vector4 rect, Vector3 eye, in Matrix4x4 vp, int depth, ulong path)
    {
        if (depth >= MaxDepth) return;
        foreach (int p in _portalsOf[area])
        {
            if (++_visits > MaxVisits) return;
            var (a, b, opening) = _portals[p];
            int other = a == area ? b : a;
            if ((path & Bit(other)) != 0) continue;
            var seen = Intersect(rect, ScreenRect(opening, eye, vp));
            if (seen.X >= seen.Z || seen.Y >= seen.W) continue;
            Visible |= Bit(other);
            _seenThrough[other] = Union(_seenThrough[other], seen);
            Walk(other, seen, eye, vp, depth + 1, path | Bit(other));
        }
    }

    static Vector4 Union(Vector4 a, Vector4 b) =>
        new(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Max(a.Z, b.Z), MathF.Max(a.W, b.W));

    static Vector4 Intersect(Vector4 a, Vector4 b) =>
        new(MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y), MathF.Min(a.Z, b.Z), MathF.Min(a.W, b.W));

    /// <summary>The opening's rectangle in normalised device coordinates (x0, y0, x1, y1); the whole screen when the eye is at or behind it.</summary>
    static Vector4 ScreenRect(Aabb box, Vector3 eye, in Matrix4x4 vp)
    {
        if (box.DistanceSquared(eye) < 0.01f) return WholeScreen;
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        int behind = 0;
        for (int i = 0; i < 8; i++)
        {
            var c = new Vector3((i & 1) == 0 ? box.Min.X : box.Max.X, (i & 2) == 0 ? box.Min.Y : box.Max.Y, (i & 4) == 0 ? box.Min.Z : box.Max.Z);
            var h = Vector4.Transform(new Vector4(c, 1f), vp);
            if (h.W <= 0.05f) { behind++; continue; }
            float x = h.X / h.W, y = h.Y / h.W;
            x0 = MathF.Min(x0, x); y0 = MathF.Min(y0, y); x1 = MathF.Max(x1, x); y1 = MathF.Max(y1, y);
        }
        if (behind == 8) return Nothing;
        // A box straddling the eye plane can reach any edge of the screen: keep it whole rather than guess.
        if (behind > 0) return WholeScreen;
        return new Vector4(x0, y0, x1, y1);
    }
}
