using System.Numerics;

namespace Cellblock.Engine;

/// <summary>A* over a surface's nodes with reusable buffers, then string pulling by line of sight.</summary>
internal sealed class NavPathfinder
{
    const float Diagonal = 1.41421356f;
    // Slightly greedy heuristic: breaks ties towards the goal, cutting expansions on open floors by a lot.
    const float HeuristicWeight = 1.001f;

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

    /// <summary>Nodes expanded by the last search (for benchmarks).</summary>
    public int LastExpanded { get; private set; }

    public int[] Stack(int size)
    {
        if (_stack.Length < size) _stack = new int[size];
        return _stack;
    }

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
        int w = _s.Width;
        int goalCol = _s.NodeColumn(goal);
        int gx = goalCol % w, gz = goalCol / w;
        _heapCount = 0;
        _g[start] = 0f;
        _parent[start] = -1;
        _seen[start] = _stamp;
        Push(0f, start);
        int expanded = 0;
        bool found = false;
        while (_heapCount > 0)
        {
            int n = Pop();
            if (_closed[n] == _stamp) continue;
            _closed[n] = _stamp;
            expanded++;
            if (n == goal) { found = true; break; }
            float gn = _g[n];
            for (int dir = 0; dir < 8; dir++)
            {
                int m = _s.Step(n, dir);
                if (m < 0 || _closed[m] == _stamp) continue;
                float ng = gn + (dir < 4 ? 1f : Diagonal);
                if (_seen[m] == _stamp && _g[m] <= ng) continue;
                _seen[m] = _stamp;
                _g[m] = ng;
                _parent[m] = n;
                int c = _s.NodeColumn(m);
                int hx = Math.Abs(c % w - gx), hz = Math.Abs(c / w - gz);
                float h = hx + hz + (Diagonal - 2f) * Math.Min(hx, hz);
                Push(ng + h * HeuristicWeight, m);
            }
        }
        LastExpanded = expanded;
        if (!found) return false;

        int count = 0;
        for (int k = goal; k >= 0; k = _parent[k])
        {
            if (count == _nodes.Length) Array.Resize(ref _nodes, count * 2);
            _nodes[count++] = k;
        }
        Array.Reverse(_nodes, 0, count);
        Smooth(count, startPoint, endPoint, corners);
        return true;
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
