using Cellblock.Game.npc;

namespace Cellblock.Game.kits.firstperson;

/// <summary>
/// The roster's brains bucketed by column where they stood at the frame's first query, so the nearest-hostile
/// search looks at the cells round the caller, nearest rings first, instead of at every brain (which made a
/// step of N brains cost N^2). Distances and factions are read live at the query; only which brains are looked
/// at comes from the buckets, so one moved by a script later in the same frame is looked for where it stood.
/// </summary>
internal sealed class RosterGrid
{
    // About a body's reach apart: a crowd's nearest hostile is usually in the first ring or two.
    const float CellSize = 4f;
    // A grid with more cells than this per brain gets coarser cells (brains spread over a huge map).
    const int CellsPerBrain = 4;

    List<AI>? _of;
    int _frame = -1, _count = -1;
    float _minX, _minZ, _cell = CellSize;
    int _w, _d;
    // Cell c lists _items[_start[c] .. _start[c + 1]); brains off the map (non-finite position) are in _loose.
    int[] _start = new int[1], _items = [], _cellOf = [];
    // Where each brain stood at the build, read once: the second pass files them without going back to every brain.
    float[] _x = [], _z = [];
    readonly List<int> _loose = new();

    /// <summary>Rebuilt when the frame or the number of brains changed since the last build.</summary>
    public void Refresh(List<AI> brains, int frame)
    {
        if (frame == _frame && brains.Count == _count && ReferenceEquals(brains, _of)) return;
        _of = brains;
        _frame = frame;
        int n = _count = brains.Count;
        if (_cellOf.Length < n) _cellOf = new int[Math.Max(n, _cellOf.Length * 2)];
        if (_items.Length < n) _items = new int[Math.Max(n, _items.Length * 2)];
        if (_x.Length < n)
        {
            _x = new float[_cellOf.Length];
            _z = new float[_cellOf.Length];
        }
        _loose.Clear();
        float minX = float.PositiveInfinity, minZ = float.PositiveInfinity, maxX = float.NegativeInfinity, maxZ = float.NegativeInfinity;
        for (int i = 0; i < n; i++)
        {
            var b = brains[i];
            if (b == null || b.IsDestroyed || b.gameObject.IsDestroyed) { _cellOf[i] = -2; continue; }
            var p = b.transform.position;
            if (!float.IsFinite(p.X) || !float.IsFinite(p.Z)) { _cellOf[i] = -1; _loose.Add(i); continue; }
            _cellOf[i] = 0;
            _x[i] = p.X;
            _z[i] = p.Z;
            minX = MathF.Min(minX, p.X);
            maxX = MathF.Max(maxX, p.X);
            minZ = MathF.Min(minZ, p.Z);
            maxZ = MathF.Max(maxZ, p.Z);
        }
        _cell = CellSize;
        if (!float.IsFinite(minX)) { minX = minZ = maxX = maxZ = 0f; }
        while (((maxX - minX) / _cell + 1f) * ((maxZ - minZ) / _cell + 1f) > Math.Max(64, n * CellsPerBrain)) _cell *= 2f;
        _minX = minX;
        _minZ = minZ;
        _w = (int)((maxX - minX) / _cell) + 1;
        _d = (int)((maxZ - minZ) / _cell) + 1;
        int cells = _w * _d;
        if (_start.Length < cells + 1) _start = new int[Math.Max(cells + 1, _start.Length * 2)];
        Array.Clear(_start, 0, cells + 1);
        for (int i = 0; i < n; i++)
        {
            if (_cellOf[i] != 0) continue;
            int c = Cell(_z[i] - _minZ, _d) * _w + Cell(_x[i] - _minX, _w);
            _cellOf[i] = c;
            _start[c]++;
        }
        for (int c = 1; c <= cells; c++) _start[c] += _start[c - 1];
        for (int i = n - 1; i >= 0; i--)
            if (_cellOf[i] >= 0) _items[--_start[_cellOf[i]]] = i;
    }

    int Cell(float offset, int cells) => (int)Math.Clamp(offset / _cell, 0f, cells - 1);

    /// <summary>
    /// Shows <paramref name="visitor"/> every brain whose column could lie within its <see cref="IRosterVisitor.Reach"/>
    /// of (x, z) (finite), ring by ring outwards; the reach is asked again before each ring, so a visitor that has found
    /// something near ends the walk early. Brains off the map are always shown. Call <see cref="Refresh"/> first.
    /// </summary>
    public void Visit<T>(float x, float z, ref T visitor) where T : struct, IRosterVisitor
    {
        foreach (int i in _loose) visitor.Visit(i);
        if (_w == 0) return;
        int cx = Cell(x - _minX, _w), cz = Cell(z - _minZ, _d);
        // Where (x, z) lies off the grid, the cell it was clamped into is this far away at least.
        float offX = MathF.Max(0f, MathF.Max(_minX - x, x - (_minX + _w * _cell)));
        float offZ = MathF.Max(0f, MathF.Max(_minZ - z, z - (_minZ + _d * _cell)));
        float off = MathF.Max(offX, offZ);
        int maxRing = Math.Max(_w, _d);
        for (int ring = 0; ring <= maxRing; ring++)
        {
            // Every cell of this ring is at least (ring - 1) cells from the caller's own cell, and no nearer than the grid.
            float nearest = MathF.Max(off, (ring - 1) * _cell);
            if (nearest > visitor.Reach) return;
            int z0 = cz - ring, z1 = cz + ring, x0 = cx - ring, x1 = cx + ring;
            if (z0 < 0 && z1 >= _d && x0 < 0 && x1 >= _w && ring > 0) return;
            for (int gz = Math.Max(0, z0); gz <= Math.Min(_d - 1, z1); gz++)
            {
                bool edge = gz == z0 || gz == z1;
                int step = edge ? 1 : Math.Max(1, 2 * ring);
                for (int gx = x0; gx <= x1; gx += step)
                {
                    if (gx < 0 || gx >= _w) continue;
                    int c = gz * _w + gx;
                    for (int k = _start[c], end = _start[c + 1]; k < end; k++) visitor.Visit(_items[k]);
                }
            }
        }
    }
}

/// <summary>What <see cref="RosterGrid.Visit"/> reports to: the brains it looks at, and how far it still has to look.</summary>
internal interface IRosterVisitor
{
    /// <summary>Brains further than this (across the ground) no longer matter.</summary>
    float Reach { get; }
    void Visit(int brain);
}
