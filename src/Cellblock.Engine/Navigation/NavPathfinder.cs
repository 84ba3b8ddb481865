using System.Numerics;

namespace Cellblock.Engine.Navigation;

/// <summary>A* over a surface's nodes with reusable buffers, then string pulling by line of sight.</summary>
internal sealed class NavPathfinder
{
    const float Diagonal = 1.41421356f;

    readonly NavSurface _s;
    readonly float[] _g;
    readonly int[] _parent;
    readonly int[] _seen;
    readonly int[] _closed;
    int _stamp;
    (float f, int node)[] _heap = new (float, int)[1024];
    int _heapCount;
    int[] _nodes = new int[256];
    int[] _stack = [];

    public NavPathfinder(NavSurface s)
    {
        _s = s;
        int n = s.NodeCount;
        _g = new float[n];
        _parent = new int[n];
        _seen = new int[n];
        _closed = new int[n];
    }

    public int[] Stack(int size)
    {
        if (_stack.Length < size) _stack = new int[size];
        return _stack;
    }

    /// <summary>Jump points prune the symmetric grid paths A* would otherwise expand; off, every neighbour is expanded.</summary>
    public bool UseJumpPoints { get; set; } = true;

    /// <summary>
    /// Above 1 the search leans towards the goal: 1.15 roughly halves the work across a maze of rooms for grid paths
    /// about 2% longer (never more than 15%), before smoothing straightens them. 1 gives shortest grid paths.
    /// </summary>
    public float HeuristicWeight { get; set; } = 1.15f;

    /// <summary>Grid cost (in cells) of the last path found.</summary>
    public float LastCost { get; private set; }

    /// <summary>Searches from <paramref name="start"/> to <paramref name="goal"/> (known to share a region) and writes the smoothed corners.</summary>
    public bool FindPath(int start, Vector3 startPoint, int goal, Vector3 endPoint, List<Vector3> corners)
    {
        corners.Clear();
        if (++_stamp == int.MaxValue)
        {
            Array.Clear(_seen);
            Array.Clear(_closed);
            _stamp = 1;
        }
        _goal = goal;
        _weight = MathF.Max(1f, HeuristicWeight);
        int goalCol = _s.NodeColumn(goal);
        _gx = goalCol % _s.Width;
        _gz = goalCol / _s.Width;
        _heapCount = 0;
        _g[start] = 0f;
        _parent[start] = -1;
        _seen[start] = _stamp;
        Push(0f, start);
        bool found = false;
        while (_heapCount > 0)
        {
            int n = Pop();
            if (_closed[n] == _stamp) continue;
            _closed[n] = _stamp;
            if (n == goal) { found = true; break; }
            if (UseJumpPoints) ExpandJumps(n);
            else
                for (int dir = 0; dir < 8; dir++)
                {
                    int m = _s.Step(n, dir);
                    if (m >= 0) Relax(n, m, dir < 4 ? 1f : Diagonal);
                }
        }
        if (!found) return false;
        LastCost = _g[goal];

        int count = 0;
        for (int k = goal; k >= 0; k = _parent[k])
        {
            if (count == _nodes.Length) Array.Resize(ref _nodes, count * 2);
            _nodes[count++] = k;
        }
        Array.Reverse(_nodes, 0, count);
        if (UseJumpPoints) count = FillBetweenJumps(count);
        Smooth(count, startPoint, endPoint, corners);
        return true;
    }

    int _goal, _gx, _gz;
    float _weight;

    void Relax(int from, int to, float stepCost)
    {
        if (_closed[to] == _stamp) return;
        float ng = _g[from] + stepCost;
        if (_seen[to] == _stamp && _g[to] <= ng) return;
        _seen[to] = _stamp;
        _g[to] = ng;
        _parent[to] = from;
        int c = _s.NodeColumn(to);
        int hx = Math.Abs(c % _s.Width - _gx), hz = Math.Abs(c / _s.Width - _gz);
        float h = hx + hz + (Diagonal - 2f) * Math.Min(hx, hz);
        Push(ng + h * _weight, to);
    }

    // Jump point search for 8-neighbour grids where diagonals need both sides open.
    void ExpandJumps(int n)
    {
        int p = _parent[n];
        if (p < 0)
        {
            for (int dir = 0; dir < 8; dir++) TryJump(n, dir);
            return;
        }
        int w = _s.Width;
        int cn = _s.NodeColumn(n), cp = _s.NodeColumn(p);
        int dx = Math.Sign(cn % w - cp % w), dz = Math.Sign(cn / w - cp / w);
        int dir0 = DirectionOf(dx, dz);
        if (dir0 >= 4)
        {
            TryJump(n, NavSurface.DiagSideX[dir0]);
            TryJump(n, NavSurface.DiagSideZ[dir0]);
            TryJump(n, dir0);
        }
        else
        {
            TryJump(n, dir0);
            int p1 = Perp1[dir0], p2 = Perp2[dir0];
            TryJump(n, p1);
            TryJump(n, p2);
            TryJump(n, DirectionOf(dx + NavSurface.Dx[p1], dz + NavSurface.Dz[p1]));
            TryJump(n, DirectionOf(dx + NavSurface.Dx[p2], dz + NavSurface.Dz[p2]));
        }
    }

    void TryJump(int n, int dir)
    {
        int j = dir < 4 ? JumpStraight(n, dir) : JumpDiagonal(n, dir);
        if (j < 0) return;
        int w = _s.Width;
        int cn = _s.NodeColumn(n), cj = _s.NodeColumn(j);
        int steps = Math.Max(Math.Abs(cj % w - cn % w), Math.Abs(cj / w - cn / w));
        Relax(n, j, steps * (dir < 4 ? 1f : Diagonal));
    }

    int JumpStraight(int from, int dir)
    {
        int p1 = Perp1[dir], p2 = Perp2[dir];
        int side1 = 1 << p1, side2 = 1 << p2;
        int back1 = 1 << BackDiagonal[dir * 4 + p1], back2 = 1 << BackDiagonal[dir * 4 + p2];
        int ahead = 1 << dir;
        int cur = from;
        while (true)
        {
            if ((_s.OpenMask(cur) & ahead) == 0) return -1;
            cur = _s.Link(cur, dir);
            if (cur == _goal) return cur;
            // A side opens up that was shut just behind: paths may turn here.
            int o = _s.OpenMask(cur);
            if ((o & side1) != 0 && (o & back1) == 0 || (o & side2) != 0 && (o & back2) == 0) return cur;
        }
    }

    int JumpDiagonal(int from, int dir)
    {
        int sx = NavSurface.DiagSideX[dir], sz = NavSurface.DiagSideZ[dir];
        int need = NavSurface.StepMask[dir];
        int cur = from;
        while (true)
        {
            if ((_s.OpenMask(cur) & need) != need) return -1;
            cur = _s.Link(cur, dir);
            if (cur == _goal) return cur;
            if (JumpStraight(cur, sx) >= 0 || JumpStraight(cur, sz) >= 0) return cur;
        }
    }

    /// <summary>Turns the jump points into the full run of grid nodes between them.</summary>
    int FillBetweenJumps(int jumps)
    {
        if (_jumpBuf.Length < jumps) _jumpBuf = new int[_nodes.Length];
        Array.Copy(_nodes, _jumpBuf, jumps);
        int count = 0;
        int w = _s.Width;
        Add(_jumpBuf[0]);
        for (int i = 1; i < jumps; i++)
        {
            int a = _jumpBuf[i - 1], b = _jumpBuf[i];
            int ca = _s.NodeColumn(a), cb = _s.NodeColumn(b);
            int dx = cb % w - ca % w, dz = cb / w - ca / w;
            int dir = DirectionOf(Math.Sign(dx), Math.Sign(dz));
            int steps = Math.Max(Math.Abs(dx), Math.Abs(dz));
            int k = a;
            for (int s = 1; s < steps && k >= 0; s++)
            {
                k = _s.Link(k, dir);
                if (k >= 0) Add(k);
            }
            Add(b);
        }
        return count;

        void Add(int node)
        {
            if (count == _nodes.Length) Array.Resize(ref _nodes, count * 2);
            _nodes[count++] = node;
        }
    }

    int[] _jumpBuf = new int[256];

    static int DirectionOf(int dx, int dz) => (dx, dz) switch
    {
        (1, 0) => 0, (0, 1) => 1, (-1, 0) => 2, (0, -1) => 3,
        (1, 1) => 4, (-1, 1) => 5, (-1, -1) => 6, (1, -1) => 7,
        _ => -1,
    };

    static readonly int[] Perp1 = [1, 0, 1, 0];
    static readonly int[] Perp2 = [3, 2, 3, 2];
    // [travel * 4 + side]: the diagonal pointing back along the travel and out to that side.
    static readonly int[] BackDiagonal = BuildBackDiagonals();

    static int[] BuildBackDiagonals()
    {
        var t = new int[16];
        for (int d = 0; d < 4; d++)
            for (int p = 0; p < 4; p++)
                t[d * 4 + p] = DirectionOf(-NavSurface.Dx[d] + NavSurface.Dx[p], -NavSurface.Dz[d] + NavSurface.Dz[p]);
        return t;
    }

    /// <summary>Keeps only the corners where the straight line of sight breaks.</summary>
    void Smooth(int count, Vector3 startPoint, Vector3 endPoint, List<Vector3> corners)
    {
        corners.Add(startPoint);
        var anchor = startPoint;
        int anchorNode = _nodes[0];
        int anchorIndex = 0;
        int lastVisible = -1;
        int i = 1;
        while (i < count)
        {
            // Only where the grid path turns (and its end) can a corner be needed.
            bool turn = i == count - 1 || ColumnStep(i - 1, i) != ColumnStep(i, i + 1);
            if (!turn) { i++; continue; }
            var target = i == count - 1 ? endPoint : _s.NodeCentre(_nodes[i]);
            if (_s.Trace(anchor, anchorNode, target, _nodes[i], out _, out _))
            {
                lastVisible = i;
                i++;
                continue;
            }
            // The turn itself is hidden: the furthest visible node before it makes a tighter corner.
            if (lastVisible >= 0)
                for (int k = i - 1; k > lastVisible; k--)
                    if (_s.Trace(anchor, anchorNode, _s.NodeCentre(_nodes[k]), _nodes[k], out _, out _)) { lastVisible = k; break; }
            if (lastVisible < 0)
            {
                // Should not happen between grid neighbours; fall back to the grid nodes so the path stays on the surface.
                lastVisible = anchorIndex < i - 1 ? i - 1 : i;
                if (lastVisible == i) i++;
            }
            anchor = _s.NodeCentre(_nodes[lastVisible]);
            anchorNode = _nodes[lastVisible];
            anchorIndex = lastVisible;
            corners.Add(anchor);
            lastVisible = -1;
        }
        if (count == 1 || Vector3.DistanceSquared(corners[^1], endPoint) > 1e-8f) corners.Add(endPoint);
    }

    int ColumnStep(int a, int b) => _s.NodeColumn(_nodes[b]) - _s.NodeColumn(_nodes[a]);

    void Push(float f, int node)
    {
        if (_heapCount == _heap.Length) Array.Resize(ref _heap, _heap.Length * 2);
        int i = _heapCount++;
        while (i > 0)
        {
            int p = (i - 1) >> 1;
            if (_heap[p].f <= f) break;
            _heap[i] = _heap[p];
            i = p;
        }
        _heap[i] = (f, node);
    }

    int Pop()
    {
        int result = _heap[0].node;
        var last = _heap[--_heapCount];
        int i = 0;
        while (true)
        {
            int l = 2 * i + 1;
            if (l >= _heapCount) break;
            int r = l + 1;
            int c = r < _heapCount && _heap[r].f < _heap[l].f ? r : l;
            if (_heap[c].f >= last.f) break;
            _heap[i] = _heap[c];
            i = c;
        }
        if (_heapCount > 0) _heap[i] = last;
        return result;
    }
}
