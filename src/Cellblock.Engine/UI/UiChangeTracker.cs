using System.Numerics;
using Cellblock.Engine.Core;

namespace Cellblock.Engine.UI;

/// <summary>
/// Follows what a draw list paints from one frame to the next, for a back end that keeps the interface in a picture:
/// which boxes of the picture must be painted again (<see cref="Dirty"/>), which boxes hold everything in it
/// (<see cref="Covered"/>), and which items are drawn straight over it every frame instead (<see cref="IsLive"/>).
/// An item counts as changed when anything it is drawn from differs: colour, fade, clip, place, size, fill, picture
/// and its version, or its laid-out text. An item that changed twice within <see cref="HotFrames"/> frames (a mark
/// moving on the minimap, a bar filling) is live, and so is every later item that overlaps a live one: then no item in
/// the picture lies over a live item, and the picture copied first, the live items after, give the list's own order.
/// </summary>
public sealed class UiChangeTracker
{
    /// <summary>Opacity at or below which an item is not drawn at all.</summary>
    public const float InvisibleAlpha = 0.002f;
    /// <summary>More separate changed boxes than this are painted as the one box around them all.</summary>
    const int MaxDirtyBoxes = 8;
    /// <summary>Frames within which a second change makes an item live; it stays live until that long after its second-to-last change.</summary>
    public const int HotFrames = 30;

    readonly record struct Entry(Graphic Graphic, int Index, ulong Key, object? Content, Rect Box, bool Live);

    List<Entry> _last = new(), _now = new();
    readonly List<Rect> _dirty = new();
    readonly List<Rect> _covered = new();
    readonly List<float> _edges = new();
    readonly List<(float Left, float Right)> _runs = new();
    readonly List<Rect> _liveBoxes = new();
    // Per graphic: the frames of its last two changes.
    readonly Dictionary<Graphic, (int Last, int Before)> _changes = new(ReferenceEqualityComparer.Instance);
    readonly List<Graphic> _gone = new();
    bool _valid;
    int _width, _height, _busyRun, _frame;

    /// <summary>Boxes (whole pixels, inside the screen) of the picture to clear and paint again this frame; empty when nothing changed.</summary>
    public IReadOnlyList<Rect> Dirty => _dirty;

    /// <summary>Boxes (whole pixels, not overlapping) that hold every pixel the picture's items paint.</summary>
    public IReadOnlyList<Rect> Covered => _covered;

    /// <summary>True when this frame's <see cref="Dirty"/> is the whole screen: the first frame, a new screen size, items added, removed or reordered, or after <see cref="Invalidate"/>.</summary>
    public bool Full { get; private set; }

    /// <summary>
    /// Frames in a row, this one included, whose changed boxes were at least half of what the picture covers, or whose
    /// items were added, removed or reordered: an interface that changes that much every frame gains nothing from a picture.
    /// </summary>
    public int BusyRun => _busyRun;

    /// <summary>Items drawn straight over the picture this frame.</summary>
    public int LiveCount { get; private set; }

    /// <summary>Forgets the last frame, so the next <see cref="Update"/> repaints everything.</summary>
    public void Invalidate() => _valid = false;

    /// <summary>
    /// Compares this frame's items from <paramref name="first"/> on (without <paramref name="dimIndex"/>, the backdrop
    /// the world took; items before it are drawn mixed with <paramref name="dim"/>) with the last frame's.
    /// </summary>
    public void Update(List<UiDrawItem> items, int first, int dimIndex, Color dim, int width, int height)
    {
        _frame++;
        (_last, _now) = (_now, _last);
        _now.Clear();
        for (int i = Math.Max(0, first); i < items.Count; i++)
        {
            if (i == dimIndex) continue;
            var item = items[i];
            if (item.Graphic.rectTransform is not { } rt) continue;
            ulong key = KeyOf(item, rt, i < dimIndex ? dim : default, out var content, out var box);
            // Faded out it paints nothing (a fade panel waiting at alpha 0 over the whole screen): no box to cover or repaint.
            bool shown = item.Graphic.drawColor.a * item.Alpha > InvisibleAlpha;
            _now.Add(new Entry(item.Graphic, i, key, content, shown ? PixelBox(box, item, width, height) : default, false));
        }

        bool reshaped = width != _width || height != _height || _now.Count != _last.Count;
        for (int k = 0; !reshaped && k < _now.Count; k++)
            if (!ReferenceEquals(_now[k].Graphic, _last[k].Graphic)) reshaped = true;
        if (!reshaped)
            for (int k = 0; k < _now.Count; k++)
            {
                var a = _now[k];
                var b = _last[k];
                if (a.Key == b.Key && a.Box == b.Box && Equals(a.Content, b.Content)) continue;
                var seen = _changes.TryGetValue(a.Graphic, out var c) ? c.Last : int.MinValue / 2;
                _changes[a.Graphic] = (_frame, seen);
            }
        MarkLive();

        _dirty.Clear();
        if (!reshaped)
        {
            for (int k = 0; k < _now.Count; k++)
            {
                var a = _now[k];
                var b = _last[k];
                if (a.Live && b.Live) continue;
                if (a.Live) AddDirty(b.Box); // leaves the picture
                else if (b.Live) AddDirty(a.Box); // comes back into it
                else if (a.Key != b.Key || a.Box != b.Box || !Equals(a.Content, b.Content))
                {
                    AddDirty(a.Box);
                    AddDirty(b.Box);
                }
            }
            MergeDirty();
        }
        float changedArea = 0f;
        foreach (var r in _dirty) changedArea += r.width * r.height;
        Full = reshaped || !_valid;
        if (Full)
        {
            _dirty.Clear();
            if (width > 0 && height > 0) _dirty.Add(new Rect(0, 0, width, height));
        }
        _valid = true;
        _width = width;
        _height = height;
        if (_dirty.Count > 0) BuildCovered();
        float coveredArea = 0f;
        foreach (var r in _covered) coveredArea += r.width * r.height;
        // Judged on what changed since the last frame, not on a repaint forced by Invalidate, so a steady interface comes back to the picture.
        _busyRun = reshaped || changedArea > 0f && changedArea * 2f >= coveredArea ? _busyRun + 1 : 0;
        if (_frame % HotFrames == 0) ForgetOld();
    }

    /// <summary>True when the item at <paramref name="itemIndex"/> is drawn straight over the picture this frame.</summary>
    public bool IsLive(int itemIndex) => Find(itemIndex) is int k && _now[k].Live;

    void MarkLive()
    {
        _liveBoxes.Clear();
        int live = 0;
        for (int k = 0; k < _now.Count; k++)
        {
            var e = _now[k];
            bool hot = _changes.TryGetValue(e.Graphic, out var c) && _frame - c.Before <= HotFrames;
            bool on = hot;
            if (!on && e.Box.width > 0f)
                foreach (var b in _liveBoxes)
                    if (b.Overlaps(e.Box)) { on = true; break; }
            if (!on) continue;
            _now[k] = e with { Live = true };
            if (e.Box.width > 0f) _liveBoxes.Add(e.Box);
            live++;
        }
        LiveCount = live;
    }

    void ForgetOld()
    {
        _gone.Clear();
        foreach (var kv in _changes)
            if (_frame - kv.Value.Last > HotFrames) _gone.Add(kv.Key);
        foreach (var g in _gone) _changes.Remove(g);
    }

    /// <summary>Screen box (whole pixels) of the item at <paramref name="itemIndex"/> in this frame's list; false when it is not tracked or paints nothing.</summary>
    public bool TryGetBox(int itemIndex, out Rect box)
    {
        box = Find(itemIndex) is int k ? _now[k].Box : default;
        return box.width > 0f && box.height > 0f;
    }

    // Entries are in item order: a binary search finds the index.
    int? Find(int itemIndex)
    {
        int lo = 0, hi = _now.Count - 1;
        while (lo <= hi)
        {
            int mid = (lo + hi) >> 1;
            int at = _now[mid].Index;
            if (at == itemIndex) return mid;
            if (at < itemIndex) lo = mid + 1; else hi = mid - 1;
        }
        return null;
    }

    void AddDirty(Rect box)
    {
        if (box.width > 0f && box.height > 0f) _dirty.Add(box);
    }

    // Overlapping boxes become their union, so no pixel is cleared and painted twice in one frame.
    void MergeDirty()
    {
        bool merged = true;
        while (merged)
        {
            merged = false;
            for (int i = 0; i < _dirty.Count && !merged; i++)
                for (int j = i + 1; j < _dirty.Count; j++)
                {
                    if (!_dirty[i].Overlaps(_dirty[j])) continue;
                    _dirty[i] = Union(_dirty[i], _dirty[j]);
                    _dirty.RemoveAt(j);
                    merged = true;
                    break;
                }
        }
        if (_dirty.Count <= MaxDirtyBoxes) return;
        var all = _dirty[0];
        for (int i = 1; i < _dirty.Count; i++) all = Union(all, _dirty[i]);
        _dirty.Clear();
        _dirty.Add(all);
    }

    static Rect Union(Rect a, Rect b) => Rect.MinMax(MathF.Min(a.xMin, b.xMin), MathF.Min(a.yMin, b.yMin), MathF.Max(a.xMax, b.xMax), MathF.Max(a.yMax, b.yMax));

    // The union of the item boxes cut into bands between their top and bottom edges; in each band the boxes crossing
    // it give runs along x, and a run exactly under a box ending at the band's top extends that box downwards.
    void BuildCovered()
    {
        _covered.Clear();
        _edges.Clear();
        foreach (var e in _now)
        {
            if (e.Live || e.Box.width <= 0f || e.Box.height <= 0f) continue;
            _edges.Add(e.Box.yMin);
            _edges.Add(e.Box.yMax);
        }
        _edges.Sort();
        for (int b = 0; b + 1 < _edges.Count; b++)
        {
            float top = _edges[b], bottom = _edges[b + 1];
            if (bottom <= top) continue;
            _runs.Clear();
            foreach (var e in _now)
                if (!e.Live && e.Box.width > 0f && e.Box.yMin <= top && e.Box.yMax >= bottom) _runs.Add((e.Box.xMin, e.Box.xMax));
            if (_runs.Count == 0) continue;
            _runs.Sort();
            float left = _runs[0].Left, right = _runs[0].Right;
            for (int i = 1; i <= _runs.Count; i++)
            {
                if (i < _runs.Count && _runs[i].Left <= right) { right = MathF.Max(right, _runs[i].Right); continue; }
                int above = -1;
                for (int k = 0; k < _covered.Count && above < 0; k++)
                    if (_covered[k].yMax == top && _covered[k].xMin == left && _covered[k].xMax == right) above = k;
                if (above >= 0) _covered[above] = Rect.MinMax(left, _covered[above].yMin, right, bottom);
                else _covered.Add(Rect.MinMax(left, top, right, bottom));
                if (i < _runs.Count) (left, right) = _runs[i];
            }
        }
    }

    // Whole pixels around the box, inside the clip and the screen.
    static Rect PixelBox(Rect box, in UiDrawItem item, int width, int height)
    {
        if (item.Clipped) box = Rect.Intersect(box, item.Clip);
        if (!(box.width > 0f) || !(box.height > 0f) || !float.IsFinite(box.x) || !float.IsFinite(box.y)) return default;
        float x0 = Math.Clamp(MathF.Floor(box.xMin) - 1f, 0f, width), y0 = Math.Clamp(MathF.Floor(box.yMin) - 1f, 0f, height);
        float x1 = Math.Clamp(MathF.Ceiling(box.xMax) + 1f, 0f, width), y1 = Math.Clamp(MathF.Ceiling(box.yMax) + 1f, 0f, height);
        return x1 > x0 && y1 > y0 ? Rect.MinMax(x0, y0, x1, y1) : default;
    }

    static ulong KeyOf(in UiDrawItem item, RectTransform rt, Color dim, out object? content, out Rect box)
    {
        var g = item.Graphic;
        ulong h = 14695981039346656037UL;
        Mix(ref h, item.Alpha);
        Mix(ref h, item.Clipped ? 1u : 0u);
        if (item.Clipped) Mix(ref h, item.Clip);
        Mix(ref h, g.drawColor);
        Mix(ref h, dim);
        var m = rt.LocalToScreen;
        Mix(ref h, m.M11); Mix(ref h, m.M12); Mix(ref h, m.M21); Mix(ref h, m.M22); Mix(ref h, m.M31); Mix(ref h, m.M32);
        Mix(ref h, rt.rect);
        box = rt.ScreenBounds;
        content = null;
        if (g is Image image)
        {
            Mix(ref h, image.fillAmount);
            Mix(ref h, (uint)image.fillMethod);
            Mix(ref h, image.preserveAspect ? 1u : 0u);
            if (image.sprite is { } sprite)
            {
                content = sprite;
                Mix(ref h, (uint)sprite.Version);
                Mix(ref h, (uint)sprite.Width);
                Mix(ref h, (uint)sprite.Height);
                Mix(ref h, sprite.Filter ? 1u : 0u);
            }
        }
        else if (g is Text text)
        {
            var layout = text.Layout;
            content = layout.PlainText;
            Mix(ref h, layout.FontSize);
            Mix(ref h, layout.LineStep);
            var spans = layout.Spans;
            var metrics = Text.MetricsFor(text.World);
            // Glyphs may stand out of the rectangle (overflow, a tall capital): the box takes every span's line, a little round it.
            var r = rt.rect;
            var toScreen = new Matrix3x2(1f, 0f, 0f, -1f, r.xMin, r.yMax) * m;
            float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
            for (int s = 0; s < spans.Count; s++)
            {
                var span = spans[s];
                Mix(ref h, (uint)span.Start);
                Mix(ref h, (uint)span.Length);
                Mix(ref h, span.Position.X);
                Mix(ref h, span.Position.Y);
                Mix(ref h, span.Bold ? 1u : 0u);
                if (span.Color is { } c) Mix(ref h, c);
                float w = 0f;
                for (int i = span.Start; i < span.Start + span.Length; i++) w += metrics.Advance(layout.PlainText[i], layout.FontSize, span.Bold);
                x0 = MathF.Min(x0, span.Position.X); x1 = MathF.Max(x1, span.Position.X + w);
                y0 = MathF.Min(y0, span.Position.Y); y1 = MathF.Max(y1, span.Position.Y + layout.LineStep);
            }
            if (spans.Count > 0)
            {
                float pad = 0.3f * layout.FontSize;
                box = Union(box, Bounds(toScreen, x0 - pad, y0 - pad, x1 + pad, y1 + pad));
            }
        }
        return h;
    }

    static Rect Bounds(Matrix3x2 m, float x0, float y0, float x1, float y1)
    {
        var a = Vector2.Transform(new Vector2(x0, y0), m);
        var b = Vector2.Transform(new Vector2(x1, y0), m);
        var c = Vector2.Transform(new Vector2(x0, y1), m);
        var d = Vector2.Transform(new Vector2(x1, y1), m);
        return Rect.MinMax(MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X)), MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y)),
            MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X)), MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y)));
    }

    static void Mix(ref ulong h, uint v)
    {
        h ^= v;
        h *= 1099511628211UL;
        h ^= h >> 29;
    }

    static void Mix(ref ulong h, float v) => Mix(ref h, BitConverter.SingleToUInt32Bits(v));

    static void Mix(ref ulong h, Color c)
    {
        Mix(ref h, c.r); Mix(ref h, c.g); Mix(ref h, c.b); Mix(ref h, c.a);
    }

    static void Mix(ref ulong h, Rect r)
    {
        Mix(ref h, r.x); Mix(ref h, r.y); Mix(ref h, r.width); Mix(ref h, r.height);
    }
}
