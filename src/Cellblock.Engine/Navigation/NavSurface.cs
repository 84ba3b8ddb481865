using System.Numerics;
using Cellblock.Engine.Core;

namespace Cellblock.Engine.Navigation;

/// <summary>
/// A baked walkable surface: a grid of columns, each holding the standable floors found in it, linked to their
/// neighbours where an agent can step across. Obstacles carve it incrementally; paths are searched on it.
/// </summary>
public sealed class NavSurface
{
    internal const byte NoLink = 0xFF;
    // Neighbour order: E, N, W, S, then NE, NW, SW, SE; diagonals come after the two sides they pass between.
    internal static readonly int[] Dx = [1, 0, -1, 0, 1, -1, -1, 1];
    internal static readonly int[] Dz = [0, 1, 0, -1, 1, 1, -1, -1];
    internal static readonly int[] DiagSideX = [-1, -1, -1, -1, 0, 2, 2, 0];
    internal static readonly int[] DiagSideZ = [-1, -1, -1, -1, 1, 1, 3, 3];

    readonly int[] _colStart;
    readonly float[] _y;
    readonly int[] _nodeCol;
    // Neighbour node per direction (node * 8 + dir), -1 where no step joins them.
    readonly int[] _nbr;
    // Per node, one bit per direction whose neighbour is walkable; kept up to date as obstacles carve.
    readonly byte[] _open;
    readonly bool[] _baked;
    readonly ushort[] _carve;
    readonly bool[] _walk;
    // Connected parts of the walkable surface. Labels only ever join between full relabels: opening a way merges
    // two labels at once, closing one leaves them joined (then "same label" means "maybe connected") until a search
    // finds out otherwise and asks for a relabel.
    readonly int[] _region;
    // Label to its root label, kept flat so that queries (perhaps on several threads) only read it.
    readonly List<int> _regionRoot = new();
    // Per root label, its bounds in columns (min x, min z, max x, max z), so nearest-point searches skip the rest.
    readonly List<(int x0, int z0, int x1, int z1)> _regionBounds = new();
    bool _regionsBuilt;
    NavPathfinder? _finder;

    internal NavSurface(NavBakeSettings settings, float originX, float originZ, float cellSize, int width, int depth,
        int[] colStart, float[] y, int[] nodeCol, byte[] links, bool[] walkable)
    {
        Settings = settings;
        OriginX = originX;
        OriginZ = originZ;
        CellSize = cellSize;
        Width = width;
        Depth = depth;
        _colStart = colStart;
        _y = y;
        _nodeCol = nodeCol;
        _nbr = new int[links.Length];
        for (int k = 0; k < y.Length; k++)
            for (int dir = 0; dir < 8; dir++)
            {
                byte l = links[k * 8 + dir];
                _nbr[k * 8 + dir] = l == NoLink ? -1 : colStart[nodeCol[k] + Dz[dir] * width + Dx[dir]] + l;
            }
        _baked = walkable;
        _walk = (bool[])walkable.Clone();
        _carve = new ushort[y.Length];
        _open = new byte[y.Length];
        for (int k = 0; k < y.Length; k++) RefreshOpen(k);
        _region = new int[y.Length];
        for (int i = 0; i < walkable.Length; i++) if (walkable[i]) WalkableCount++;
    }

    internal static NavSurface Empty(NavBakeSettings s) => new(s, 0, 0, s.CellSize, 1, 1, new int[2], [], [], [], []);

    /// <summary>Bakes a surface from world-space boxes (for content that knows its geometry, and for tests).</summary>
    public static NavSurface Bake(IReadOnlyList<NavBox> boxes, NavBakeSettings? settings = null, EngineLog? log = null)
    {
        var shapes = new List<NavBakeShape>(boxes.Count);
        for (int i = 0; i < boxes.Count; i++) shapes.Add(NavBakeShape.FromBox(boxes[i]));
        return NavSurfaceBuilder.Build(shapes, settings ?? new NavBakeSettings(), log);
    }

    public NavBakeSettings Settings { get; }
    public float OriginX { get; }
    public float OriginZ { get; }
    public float CellSize { get; }
    public int Width { get; }
    public int Depth { get; }
    public int NodeCount => _y.Length;
    /// <summary>Nodes walkable after erosion, before obstacles carve.</summary>
    public int WalkableCount { get; }
    /// <summary>Bumped whenever obstacles change what is walkable.</summary>
    public int Version { get; private set; }

    /// <summary>True when a walkable floor lies within reach below or at <paramref name="point"/>'s column.</summary>
    public bool IsWalkable(Vector3 point)
    {
        int n = FindNode(point, Settings.AgentHeight);
        return n >= 0 && _walk[n];
    }

    /// <summary>Height of the floor under the point (or a step above it), or NaN.</summary>
    public float FloorHeight(Vector3 point)
    {
        int n = FindNode(point, float.PositiveInfinity);
        return n >= 0 ? _y[n] : float.NaN;
    }

    internal bool Walkable(int node) => _walk[node];
    internal float NodeY(int node) => _y[node];
    internal int NodeColumn(int node) => _nodeCol[node];
    internal int ColumnOf(float x, float z)
    {
        int ix = (int)MathF.Floor((x - OriginX) / CellSize), iz = (int)MathF.Floor((z - OriginZ) / CellSize);
        return ix < 0 || iz < 0 || ix >= Width || iz >= Depth ? -1 : iz * Width + ix;
    }

    internal Vector3 NodeCentre(int node)
    {
        int c = _nodeCol[node];
        return new Vector3(OriginX + (c % Width + 0.5f) * CellSize, _y[node], OriginZ + (c / Width + 0.5f) * CellSize);
    }

    /// <summary>Neighbour node in a direction, or -1 when there is no step there.</summary>
    internal int Link(int node, int dir) => _nbr[node * 8 + dir];

    /// <summary>Walkable neighbour an agent may move to, with no cutting of corners on diagonals.</summary>
    internal int Step(int node, int dir)
    {
        int need = StepMask[dir];
        return (_open[node] & need) == need ? _nbr[node * 8 + dir] : -1;
    }

    /// <summary>Bits of the directions to walkable neighbours.</summary>
    internal byte OpenMask(int node) => _open[node];

    // A diagonal step needs its own bit and both sides' bits.
    internal static readonly int[] StepMask = [1, 2, 4, 8, 16 | 1 | 2, 32 | 4 | 2, 64 | 4 | 8, 128 | 1 | 8];

    void RefreshOpen(int k)
    {
        int bits = 0;
        for (int dir = 0; dir < 8; dir++)
        {
            int m = _nbr[k * 8 + dir];
            if (m >= 0 && _walk[m]) bits |= 1 << dir;
        }
        _open[k] = (byte)bits;
    }

    /// <summary>After a node's walkability changed: its neighbours' open bits (all floors of the 3 x 3 columns round it).</summary>
    void RefreshAround(int k)
    {
        int c = _nodeCol[k];
        int ix = c % Width, iz = c / Width;
        for (int jz = Math.Max(0, iz - 1); jz <= Math.Min(Depth - 1, iz + 1); jz++)
            for (int jx = Math.Max(0, ix - 1); jx <= Math.Min(Width - 1, ix + 1); jx++)
            {
                int col = jz * Width + jx;
                for (int o = _colStart[col]; o < _colStart[col + 1]; o++) RefreshOpen(o);
            }
    }

    /// <summary>The floor in the point's column nearest its height: at most a step above it, or up to <paramref name="maxBelow"/> under it.</summary>
    internal int FindNode(Vector3 p, float maxBelow)
    {
        int c = ColumnOf(p.X, p.Z);
        if (c < 0) return -1;
        int best = -1;
        float bestDy = float.MaxValue;
        float maxAbove = Settings.StepHeight + 0.05f;
        for (int k = _colStart[c]; k < _colStart[c + 1]; k++)
        {
            float dy = _y[k] - p.Y;
            if (dy > maxAbove || -dy > maxBelow) continue;
            float cost = MathF.Abs(dy);
            if (cost < bestDy) { best = k; bestDy = cost; }
        }
        return best;
    }

    /// <summary>Nearest walkable node to a point, searching rings of columns out to <paramref name="maxDistance"/>.</summary>
    internal int NearestWalkable(Vector3 p, float maxDistance, int region, out float distance)
    {
        distance = float.MaxValue;
        if (_y.Length == 0 || !(maxDistance >= 0f)) return -1;
        int gx0 = 0, gz0 = 0, gx1 = Width - 1, gz1 = Depth - 1;
        if (region >= 0)
        {
            EnsureRegions();
            if (region >= _regionBounds.Count) return -1;
            region = _regionRoot[region];
            (gx0, gz0, gx1, gz1) = _regionBounds[region];
        }
        float fx = (p.X - OriginX) / CellSize, fz = (p.Z - OriginZ) / CellSize;
        int cx = (int)Math.Clamp(MathF.Floor(fx), -1e6f, 1e6f), cz = (int)Math.Clamp(MathF.Floor(fz), -1e6f, 1e6f);
        // Rings start where the searched box starts when the point lies outside it.
        int dxOut = cx < gx0 ? gx0 - cx : cx > gx1 ? cx - gx1 : 0;
        int dzOut = cz < gz0 ? gz0 - cz : cz > gz1 ? cz - gz1 : 0;
        int rMin = Math.Max(dxOut, dzOut);
        int rMax = (int)MathF.Ceiling(MathF.Min(maxDistance / CellSize + 1f, Math.Max(Width, Depth) + rMin + 1f));
        int best = -1;
        float bestDistance = float.MaxValue;
        for (int r = rMin; r <= rMax; r++)
        {
            if ((r - 1) * CellSize > MathF.Min(bestDistance, maxDistance)) break;
            // The ring has grown past every side of the searched box.
            if (cx - r < gx0 && cx + r > gx1 && cz - r < gz0 && cz + r > gz1 && r > rMin) break;
            for (int iz = Math.Max(cz - r, gz0); iz <= Math.Min(cz + r, gz1); iz++)
            {
                if (iz == cz - r || iz == cz + r)
                    for (int ix = Math.Max(cx - r, gx0); ix <= Math.Min(cx + r, gx1); ix++) Visit(ix, iz);
                else
                {
                    if (cx - r >= gx0) Visit(cx - r, iz);
                    if (r > 0 && cx + r <= gx1) Visit(cx + r, iz);
                }
            }
        }
        distance = bestDistance;
        return best;

        void Visit(int ix, int iz)
        {
            int c = iz * Width + ix;
            for (int k = _colStart[c]; k < _colStart[c + 1]; k++)
            {
                if (!_walk[k] || region >= 0 && (_region[k] < 0 || _regionRoot[_region[k]] != region)) continue;
                float qx = Math.Clamp(p.X, OriginX + ix * CellSize, OriginX + (ix + 1) * CellSize);
                float qz = Math.Clamp(p.Z, OriginZ + iz * CellSize, OriginZ + (iz + 1) * CellSize);
                float dd = Vector3.Distance(p, new Vector3(qx, _y[k], qz));
                if (dd < bestDistance && dd <= maxDistance) { bestDistance = dd; best = k; }
            }
        }
    }

    /// <summary>The point of a node's cell nearest to <paramref name="p"/>, at its floor height.</summary>
    internal Vector3 ClampToNode(int node, Vector3 p)
    {
        int c = _nodeCol[node];
        // Kept a hair inside the cell so the point maps back to this node, not to the neighbour across the edge.
        float inset = CellSize * 1e-3f;
        float x0 = OriginX + (c % Width) * CellSize + inset, z0 = OriginZ + (c / Width) * CellSize + inset;
        float span = CellSize - 2f * inset;
        return new Vector3(Math.Clamp(p.X, x0, x0 + span), _y[node], Math.Clamp(p.Z, z0, z0 + span));
    }

    /// <summary>The node's connected part; equal for two nodes whenever one can reach the other.</summary>
    internal int Region(int node)
    {
        EnsureRegions();
        int r = _region[node];
        return r < 0 ? -1 : _regionRoot[r];
    }

    /// <summary>False after an obstacle closed a way: two nodes of one region may then be cut apart.</summary>
    internal bool RegionsExact { get; private set; }

    void EnsureRegions()
    {
        if (!_regionsBuilt) Relabel();
    }

    /// <summary>Labels the connected parts from scratch (a flood fill over the whole surface).</summary>
    internal void Relabel()
    {
        _regionsBuilt = true;
        RegionsExact = true;
        Array.Fill(_region, -1);
        _regionBounds.Clear();
        _regionRoot.Clear();
        var stack = Finder.Stack(_y.Length);
        int next = 0;
        for (int s = 0; s < _y.Length; s++)
        {
            if (!_walk[s] || _region[s] >= 0) continue;
            int top = 0;
            stack[top++] = s;
            _region[s] = next;
            int bx0 = int.MaxValue, bz0 = int.MaxValue, bx1 = -1, bz1 = -1;
            while (top > 0)
            {
                int k = stack[--top];
                int col = _nodeCol[k], kx = col % Width, kz = col / Width;
                if (kx < bx0) bx0 = kx;
                if (kx > bx1) bx1 = kx;
                if (kz < bz0) bz0 = kz;
                if (kz > bz1) bz1 = kz;
                // Without corner cutting, diagonals join nothing the four sides do not.
                int open = _open[k];
                for (int dir = 0; dir < 4; dir++)
                {
                    if ((open & (1 << dir)) == 0) continue;
                    int m = _nbr[k * 8 + dir];
                    if (_region[m] >= 0) continue;
                    _region[m] = next;
                    stack[top++] = m;
                }
            }
            _regionBounds.Add((bx0, bz0, bx1, bz1));
            _regionRoot.Add(next);
            next++;
        }
    }

    /// <summary>Nodes just became walkable: give each a label and join it to its walkable sides' labels.</summary>
    void JoinRegions(List<int> opened)
    {
        foreach (int k in opened)
        {
            if (!_walk[k]) continue;
            int col = _nodeCol[k], kx = col % Width, kz = col / Width;
            int root;
            if (_region[k] >= 0) root = FindRoot(_region[k]);
            else
            {
                root = _regionRoot.Count;
                _regionRoot.Add(root);
                _regionBounds.Add((kx, kz, kx, kz));
                _region[k] = root;
            }
            var b = _regionBounds[root];
            _regionBounds[root] = (Math.Min(b.x0, kx), Math.Min(b.z0, kz), Math.Max(b.x1, kx), Math.Max(b.z1, kz));
            for (int dir = 0; dir < 4; dir++)
            {
                int m = _nbr[k * 8 + dir];
                if (m < 0 || !_walk[m] || _region[m] < 0) continue;
                int other = FindRoot(_region[m]);
                if (other == root) continue;
                // Join the smaller-numbered into the other; bounds cover both.
                var a = _regionBounds[root];
                var o = _regionBounds[other];
                _regionRoot[other] = root;
                _regionBounds[root] = (Math.Min(a.x0, o.x0), Math.Min(a.z0, o.z0), Math.Max(a.x1, o.x1), Math.Max(a.z1, o.z1));
            }
        }
        // Flatten, so that readers need one look-up and never write.
        for (int i = 0; i < _regionRoot.Count; i++) _regionRoot[i] = FindRoot(i);
    }

    int FindRoot(int label)
    {
        while (_regionRoot[label] != label) label = _regionRoot[label];
        return label;
    }

    internal NavPathfinder Finder => _finder ??= new NavPathfinder(this);

    readonly Stack<NavPathfinder> _spareFinders = new();

    /// <summary>A search context for one thread; give it back with <see cref="ReturnFinder"/>.</summary>
    internal NavPathfinder RentFinder()
    {
        lock (_spareFinders) return _spareFinders.Count > 0 ? _spareFinders.Pop() : new NavPathfinder(this);
    }

    internal void ReturnFinder(NavPathfinder f)
    {
        lock (_spareFinders) _spareFinders.Push(f);
    }

    /// <summary>Brings lazily kept data up to date so that queries may then run on several threads at once.</summary>
    internal void PrepareForQueries() => EnsureRegions();

    readonly List<int> _opened = new();

    /// <summary>Adds (+1) or removes (-1) an obstacle's hold on the nodes under a world box grown by the agent radius.</summary>
    internal void Carve(in NavBakeShape box, List<int> nodes)
    {
        float grow = Settings.AgentRadius;
        float half = CellSize * 0.5f + grow;
        int x0 = Math.Clamp((int)MathF.Floor((box.Min.X - grow - OriginX) / CellSize), 0, Width - 1);
        int x1 = Math.Clamp((int)MathF.Floor((box.Max.X + grow - OriginX) / CellSize), 0, Width - 1);
        int z0 = Math.Clamp((int)MathF.Floor((box.Min.Z - grow - OriginZ) / CellSize), 0, Depth - 1);
        int z1 = Math.Clamp((int)MathF.Floor((box.Max.Z + grow - OriginZ) / CellSize), 0, Depth - 1);
        if (box.Max.X + grow < OriginX || box.Max.Z + grow < OriginZ || box.Min.X - grow > OriginX + Width * CellSize || box.Min.Z - grow > OriginZ + Depth * CellSize) return;
        for (int iz = z0; iz <= z1; iz++)
            for (int ix = x0; ix <= x1; ix++)
            {
                float cx = OriginX + (ix + 0.5f) * CellSize, cz = OriginZ + (iz + 0.5f) * CellSize;
                if (!NavBoxFootprint.Overlaps(box, cx, cz, half)) continue;
                int c = iz * Width + ix;
                for (int k = _colStart[c]; k < _colStart[c + 1]; k++)
                {
                    // Only floors whose standing room the box reaches into.
                    if (_y[k] + Settings.AgentHeight <= box.Min.Y || _y[k] - Settings.StepHeight >= box.Max.Y) continue;
                    nodes.Add(k);
                    if (_carve[k]++ == 0 && _walk[k]) { _walk[k] = false; RefreshAround(k); }
                }
            }
        if (nodes.Count > 0) { RegionsExact = false; Version++; }
    }

    internal void Uncarve(List<int> nodes)
    {
        _opened.Clear();
        foreach (int k in nodes)
        {
            if (_carve[k] == 0) continue;
            if (--_carve[k] == 0 && _baked[k]) { _walk[k] = true; RefreshAround(k); _opened.Add(k); }
        }
        if (_regionsBuilt && _opened.Count > 0) JoinRegions(_opened);
        if (nodes.Count > 0) Version++;
        nodes.Clear();
    }

    /// <summary>Walks the cells a segment crosses (every cell it touches); false at the first one an agent cannot enter.</summary>
    internal bool Trace(Vector3 a, int nodeA, Vector3 b, int nodeB, out int lastNode, out float tHit)
    {
        lastNode = nodeA;
        tHit = 1f;
        float fx = (a.X - OriginX) / CellSize, fz = (a.Z - OriginZ) / CellSize;
        float gx = (b.X - OriginX) / CellSize, gz = (b.Z - OriginZ) / CellSize;
        int ix = (int)MathF.Floor(fx), iz = (int)MathF.Floor(fz);
        int ex = (int)MathF.Floor(gx), ez = (int)MathF.Floor(gz);
        float dx = gx - fx, dz = gz - fz;
        int sx = dx > 0 ? 1 : -1, sz = dz > 0 ? 1 : -1;
        float tdx = MathF.Abs(dx) > 1e-9f ? MathF.Abs(1f / dx) : float.MaxValue;
        float tdz = MathF.Abs(dz) > 1e-9f ? MathF.Abs(1f / dz) : float.MaxValue;
        float tmx = MathF.Abs(dx) > 1e-9f ? (dx > 0 ? ix + 1 - fx : fx - ix) * tdx : float.MaxValue;
        float tmz = MathF.Abs(dz) > 1e-9f ? (dz > 0 ? iz + 1 - fz : fz - iz) * tdz : float.MaxValue;
        int dirX = sx > 0 ? 0 : 2, dirZ = sz > 0 ? 1 : 3;
        int node = nodeA;
        int guard = Math.Abs(ex - ix) + Math.Abs(ez - iz) + 2;
        while ((ix != ex || iz != ez) && guard-- > 0)
        {
            int next;
            float t;
            // Once one axis has reached the end cell only the other one steps; this also settles end points on cell edges.
            bool needX = ix != ex, needZ = iz != ez;
            if (needX && needZ && MathF.Abs(tmx - tmz) < 1e-5f)
            {
                // Through a corner exactly: both sides must be open, as for a diagonal step.
                t = tmx;
                int diag = sx > 0 ? (sz > 0 ? 4 : 7) : (sz > 0 ? 5 : 6);
                next = Step(node, diag);
                ix += sx; iz += sz;
                tmx += tdx; tmz += tdz;
            }
            else if (needX && (tmx < tmz || !needZ))
            {
                t = tmx;
                next = Step(node, dirX);
                ix += sx;
                tmx += tdx;
            }
            else
            {
                t = tmz;
                next = Step(node, dirZ);
                iz += sz;
                tmz += tdz;
            }
            if (next < 0) { tHit = t; return false; }
            node = next;
            lastNode = node;
        }
        return nodeB < 0 || node == nodeB;
    }
}
