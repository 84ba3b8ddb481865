/*
 * Turns collider shapes into a grid of vertical columns whose stacked floors become graph nodes.
 * Build fixes the grid's extent and cell size, Rasterise samples each shape into solid height
 * intervals per cell, and BuildNodes merges those, keeps the floors with headroom and links them
 * to the eight neighbouring columns. Erode then measures distance to the nearest ledge over those
 * links, so it must run last. Nothing is kept between calls: intermediate arrays are locals. Nodes
 * are numbered column by column, bottom up, and links and erosion both depend on that order.
 */
using System.Numerics;
using Cellblock.Engine.Core;

namespace Cellblock.Engine.Navigation;

/// <summary>Rasterises solids into per-column spans, finds standable floors, links and erodes them.</summary>
internal static class NavSurfaceBuilder
{
    // Solids closer than this vertically are treated as one.
    const float MergeGap = 0.01f;
    /// <summary>
    /// Layer numbers within a column are stored as bytes in the links, so 0 to 249 must fit there
    /// without meeting NavSurface.NoLink. Raising this needs a wider link type.
    /// </summary>
    const int MaxLayers = 250;

    /// <summary>
    /// One solid stretch of a column in world height; Floor says whether an agent may stand on Hi.
    /// </summary>
    struct Interval
    {
        public float Lo, Hi;
        public bool Floor;
    }

    /// <summary>
    /// Append-only parallel arrays: entry i of Column belongs to entry i of Items, and only the
    /// first Count entries are valid.
    /// </summary>
    sealed class IntervalBuffer
    {
        public int[] Column = new int[1024];
        public Interval[] Items = new Interval[1024];
        public int Count;

        public void Add(int column, float lo, float hi, bool floor)
        {
            // Both arrays start at the same length and double together, so testing one covers
            // both.
            if (Count == Items.Length)
            {
                Array.Resize(ref Column, Count * 2);
                Array.Resize(ref Items, Count * 2);
            }
            Column[Count] = column;
            Items[Count] = new Interval { Lo = lo, Hi = hi, Floor = floor };
            Count++;
        }
    }

    public static NavSurface Build(List<NavBakeShape> shapes, NavBakeSettings settings, EngineLog? log)
    {
        var s = settings.Sanitised(log);
        // Without a shape the bounds below would stay inverted and give no usable grid size.
        if (shapes.Count == 0)
        {
            log?.Info("NavBake: no static colliders to bake; the surface is empty");
            return NavSurface.Empty(s);
        }

        // Inverted extremes, so the first shape sets both bounds. The vectors' Y holds world Z.
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var sh in shapes)
        {
            min = Vector2.Min(min, new Vector2(sh.Min.X, sh.Min.Z));
            max = Vector2.Max(max, new Vector2(sh.Max.X, sh.Max.Z));
        }
        float cs = s.CellSize;
        double area = (double)(max.X - min.X) * (max.Y - min.Y);
        if (area / (cs * cs) > s.MaxColumns)
        {
            // Solves area / cell² = MaxColumns for the cell, plus one percent. With 200 x 200 m
            // and a limit of 10,000, sqrt(4) * 1.01 gives 2.02 m cells.
            float coarser = (float)Math.Sqrt(area / s.MaxColumns) * 1.01f;
            log?.Error($"NavBake: {max.X - min.X:0} x {max.Y - min.Y:0} m at {cs} m cells is too many columns; using {coarser:0.00} m cells");
            cs = coarser;
            // The settings travel on into the NavSurface, so they must state the cell size really
            // used.
            s.CellSize = cs;
        }
        // One empty column of margin all round so that borders erode like any ledge.
        float ox = min.X - cs, oz = min.Y - cs;
        // The two extra columns are the margin, one per side: 10 m at 0.25 m cells gives 40 + 2 =
        // 42.
        int w = (int)MathF.Ceiling((max.X - min.X) / cs) + 2;
        int d = (int)MathF.Ceiling((max.Y - min.Y) / cs) + 2;

        var buffer = Rasterise(shapes, ox, oz, cs, w, d, s);
        return BuildNodes(buffer, ox, oz, cs, w, d, s);
    }

    static IntervalBuffer Rasterise(List<NavBakeShape> shapes, float ox, float oz, float cs, int w, int d, NavBakeSettings s)
    {
        var buf = new IntervalBuffer();
        // Slopes are compared as the normal's Y against this cosine, where larger means flatter: a
        // 45 degree limit accepts 0.707 and above.
        float cosSlope = MathF.Cos(s.MaxSlope * MathUtil.Deg2Rad);
        float half = cs * 0.5f;
        foreach (var sh in shapes)
        {
            // Only cells under the shape's bounding box are sampled; the clamp keeps rounding at
            // the borders from indexing outside the grid.
            int x0 = Math.Clamp((int)MathF.Floor((sh.Min.X - ox) / cs), 0, w - 1);
            int x1 = Math.Clamp((int)MathF.Floor((sh.Max.X - ox) / cs), 0, w - 1);
            int z0 = Math.Clamp((int)MathF.Floor((sh.Min.Z - oz) / cs), 0, d - 1);
            int z1 = Math.Clamp((int)MathF.Floor((sh.Max.Z - oz) / cs), 0, d - 1);
            for (int iz = z0; iz <= z1; iz++)
            {
                float cz = oz + (iz + 0.5f) * cs;
                for (int ix = x0; ix <= x1; ix++)
                {
                    float cx = ox + (ix + 0.5f) * cs;
                    if (Sample(sh, cx, cz, half, cosSlope, out float lo, out float hi, out bool floor))
                        buf.Add(iz * w + ix, lo, hi, floor);
                }
            }
        }
        return buf;
    }

    /// <summary>The solid's vertical extent over one cell (conservative in plan), and whether its top there is a floor.</summary>
    static bool Sample(in NavBakeShape sh, float cx, float cz, float half, float cosSlope, out float lo, out float hi, out bool floor)
    {
        lo = hi = 0f;
        floor = false;
        switch (sh.Kind)
        {
            case NavBakeShape.ShapeKind.Prism:
            {
                // Offset in plan, so dlt.Y is a distance along world Z. U and V are the
                // footprint's own axes.
                var dlt = new Vector2(cx - sh.Center.X, cz - sh.Center.Z);
                float du = Vector2.Dot(dlt, sh.U), dv = Vector2.Dot(dlt, sh.V);
                // Separating axes: the cell's X and Z, then the footprint's own two.
                if (MathF.Abs(dlt.X) > half + sh.HalfU * MathF.Abs(sh.U.X) + sh.HalfV * MathF.Abs(sh.V.X)) return false;
                if (MathF.Abs(dlt.Y) > half + sh.HalfU * MathF.Abs(sh.U.Y) + sh.HalfV * MathF.Abs(sh.V.Y)) return false;
                if (MathF.Abs(du) > sh.HalfU + half * (MathF.Abs(sh.U.X) + MathF.Abs(sh.U.Y))) return false;
                if (MathF.Abs(dv) > sh.HalfV + half * (MathF.Abs(sh.V.X) + MathF.Abs(sh.V.Y))) return false;
                lo = sh.Center.Y - sh.HalfVertical;
                hi = sh.Center.Y + sh.HalfVertical;
                // A cell the footprint merely clips is solid but no floor; its centre must be
                // covered. With HalfU 1 and half 0.1, a centre 1.05 out along U still blocks.
                floor = MathF.Abs(du) <= sh.HalfU && MathF.Abs(dv) <= sh.HalfV;
                return true;
            }
            case NavBakeShape.ShapeKind.Sphere:
            case NavBakeShape.ShapeKind.Capsule:
            {
                // Offset to the cell's point nearest the axis, where the solid is tallest, so lo
                // and hi bound it over the whole cell.
                float nx = Math.Clamp(sh.Center.X, cx - half, cx + half) - sh.Center.X;
                float nz = Math.Clamp(sh.Center.Z, cz - half, cz + half) - sh.Center.Z;
                float r2 = sh.Radius * sh.Radius;
                float near2 = nx * nx + nz * nz;
                if (near2 >= r2) return false;
                float reach = MathF.Sqrt(r2 - near2);
                lo = sh.Center.Y - sh.HalfSegment - reach;
                hi = sh.Center.Y + sh.HalfSegment + reach;
                float ex = cx - sh.Center.X, ez = cz - sh.Center.Z;
                float c2 = ex * ex + ez * ez;
                if (c2 < r2)
                {
                    float top = MathF.Sqrt(r2 - c2);
                    // top / Radius is the Y of the surface normal above the cell centre. With
                    // radius 1 and a centre 0.6 out, top is 0.8, about 37 degrees, which passes a
                    // 45 degree limit. A floor then takes the height at the centre instead of the
                    // cell's highest.
                    if (top / sh.Radius >= cosSlope) { floor = true; hi = sh.Center.Y + sh.HalfSegment + top; }
                }
                return true;
            }
            default:
                return SampleBox(sh, cx, cz, half, cosSlope, out lo, out hi, out floor);
        }
    }

    static bool SampleBox(in NavBakeShape sh, float cx, float cz, float half, float cosSlope, out float lo, out float hi, out bool floor)
    {
        lo = float.MaxValue;
        hi = float.MinValue;
        floor = false;
        bool centreHit = ColumnHit(sh, cx, cz, out float clo, out float chi, out var topNormal);
        if (centreHit)
        {
            lo = clo;
            hi = chi;
            floor = topNormal.Y >= cosSlope;
        }
        bool any = centreHit;
        // The two bits of k choose the corner's X and Z sides. Corners can add solid but never
        // make a floor.
        for (int k = 0; k < 4; k++)
        {
            float px = cx + ((k & 1) == 0 ? -half : half), pz = cz + ((k & 2) == 0 ? -half : half);
            if (!ColumnHit(sh, px, pz, out float l, out float h, out _)) continue;
            any = true;
            lo = MathF.Min(lo, l);
            // A floor keeps its height at the cell centre; corners only widen the solid below it.
            if (!floor) hi = MathF.Max(hi, h);
        }
        if (any) return true;
        if (!NavBoxFootprint.Overlaps(sh, cx, cz, half)) return false;
        // A thin tilted solid that slips between the samples: block the cell over its whole height.
        lo = sh.Min.Y;
        hi = sh.Max.Y;
        return true;
    }

    /// <summary>Where a vertical line meets an oriented box.</summary>
    static bool ColumnHit(in NavBakeShape sh, float x, float z, out float lo, out float hi, out Vector3 topNormal)
    {
        // Starting the vertical line at world height 0 makes the distances along it world heights,
        // so tMin and tMax need no conversion.
        var p = new Vector3(x, 0f, z) - sh.Center;
        float tMin = float.MinValue, tMax = float.MaxValue;
        topNormal = Vector3.UnitY;
        lo = hi = 0f;
        for (int i = 0; i < 3; i++)
        {
            var axis = i == 0 ? sh.AxisX : i == 1 ? sh.AxisY : sh.AxisZ;
            float h = i == 0 ? sh.Half.X : i == 1 ? sh.Half.Y : sh.Half.Z;
            float o = Vector3.Dot(p, axis), dir = axis.Y;
            // This pair of faces is parallel to the line, which is either between them for its
            // whole length or misses the box.
            if (MathF.Abs(dir) < 1e-8f)
            {
                if (MathF.Abs(o) > h) return false;
                continue;
            }
            // Heights at which the line crosses the two faces. An upright box centred at 2 with
            // half height 0.5 has o = -2, giving 1.5 and 2.5.
            float t0 = (-h - o) / dir, t1 = (h - o) / dir;
            if (t0 > t1) (t0, t1) = (t1, t0);
            if (t0 > tMin) tMin = t0;
            // The lowest exit is the top of the solid, so its face supplies the normal, flipped to
            // point upwards.
            if (t1 < tMax) { tMax = t1; topNormal = dir > 0 ? axis : -axis; }
        }
        if (tMin > tMax) return false;
        lo = tMin;
        hi = tMax;
        return true;
    }

    static NavSurface BuildNodes(IntervalBuffer buf, float ox, float oz, float cs, int w, int d, NavBakeSettings s)
    {
        int columns = w * d;
        // Counting sort of the intervals by column.
        var start = new int[columns + 1];
        // Counts go one slot up so that the running sum leaves column c's intervals at start[c] up
        // to start[c + 1]. Entries in columns 0, 2, 0 of three give 0, 2, 2, 3.
        for (int i = 0; i < buf.Count; i++) start[buf.Column[i] + 1]++;
        for (int c = 0; c < columns; c++) start[c + 1] += start[c];
        var sorted = new Interval[buf.Count];
        var fill = new int[columns];
        for (int i = 0; i < buf.Count; i++)
        {
            int c = buf.Column[i];
            sorted[start[c] + fill[c]++] = buf.Items[i];
        }

        var colStart = new int[columns + 1];
        var nodeY = new List<float>(columns);
        var nodeCeil = new List<float>(columns);
        // Allocated once outside the loop, as stack memory is only released when the method
        // returns; m restarts for each column.
        Span<Interval> merged = stackalloc Interval[MaxLayers];
        for (int c = 0; c < columns; c++)
        {
            colStart[c] = nodeY.Count;
            int a = start[c], b = start[c + 1];
            if (a == b) continue;
            var span = sorted.AsSpan(a, b - a);
            // Insertion sort by Lo, in place; the merge below compares only with the current solid
            // and relies on this order.
            for (int i = 1; i < span.Length; i++)
            {
                var x = span[i];
                int j = i - 1;
                while (j >= 0 && span[j].Lo > x.Lo) { span[j + 1] = span[j]; j--; }
                span[j + 1] = x;
            }
            int m = 0;
            var cur = span[0];
            for (int i = 1; i < span.Length; i++)
            {
                var nx = span[i];
                // Touching or overlapping solids fuse. A clearly higher top takes over, tops
                // within MergeGap share the floor flag, and a lower top is swallowed. With a 0.4 m
                // step, a 0.3 m crate on a floor keeps it standable at 0.3.
                if (nx.Lo <= cur.Hi + MergeGap)
                {
                    if (nx.Hi > cur.Hi + MergeGap)
                    {
                        // A low solid on a floor is a step, so the floor carries on over it.
                        cur.Floor = nx.Floor || (cur.Floor && nx.Hi - cur.Hi <= s.StepHeight);
                        // Must follow the step test above, which needs the old top.
                        cur.Hi = nx.Hi;
                    }
                    else if (nx.Hi >= cur.Hi - MergeGap)
                    {
                        cur.Floor |= nx.Floor;
                        cur.Hi = MathF.Max(cur.Hi, nx.Hi);
                    }
                }
                else
                {
                    if (m < MaxLayers) merged[m++] = cur;
                    cur = nx;
                }
            }
            if (m < MaxLayers) merged[m++] = cur;
            for (int i = 0; i < m; i++)
            {
                if (!merged[i].Floor) continue;
                // Headroom ends at the underside of the next solid, or is unlimited above the last
                // one.
                float ceil = i + 1 < m ? merged[i + 1].Lo : float.PositiveInfinity;
                if (ceil - merged[i].Hi < s.AgentHeight) continue;
                nodeY.Add(merged[i].Hi);
                nodeCeil.Add(ceil);
            }
        }
        colStart[columns] = nodeY.Count;

        int n = nodeY.Count;
        var y = nodeY.ToArray();
        var ceilA = nodeCeil.ToArray();
        var nodeCol = new int[n];
        for (int c = 0; c < columns; c++)
            for (int k = colStart[c]; k < colStart[c + 1]; k++) nodeCol[k] = c;

        var links = new byte[n * 8];
        // Only links that are found get written, so grid edges, drops and walls all keep NoLink,
        // which Erode reads as a ledge.
        Array.Fill(links, NavSurface.NoLink);
        for (int k = 0; k < n; k++)
        {
            int c = nodeCol[k];
            int ix = c % w, iz = c / w;
            for (int dir = 0; dir < 8; dir++)
            {
                int jx = ix + NavSurface.Dx[dir], jz = iz + NavSurface.Dz[dir];
                if (jx < 0 || jz < 0 || jx >= w || jz >= d) continue;
                int nc = jz * w + jx;
                int best = -1;
                float bestDy = float.MaxValue;
                for (int o = colStart[nc]; o < colStart[nc + 1]; o++)
                {
                    float dy = MathF.Abs(y[o] - y[k]);
                    // Takes the floor closest in height within one step; on a tie the lower one,
                    // met first, stays.
                    if (dy > s.StepHeight || dy >= bestDy) continue;
                    // Both floors need the agent's height free over the step between them.
                    if (MathF.Min(ceilA[o], ceilA[k]) - MathF.Max(y[o], y[k]) < s.AgentHeight - s.StepHeight) continue;
                    best = o;
                    bestDy = dy;
                }
                // Stored relative to the neighbour column's first node, so reading it back means
                // adding colStart of that column.
                if (best >= 0) links[k * 8 + dir] = (byte)(best - colStart[nc]);
            }
        }

        var walkable = Erode(n, links, nodeCol, colStart, w, cs, s.AgentRadius);
        return new NavSurface(s, ox, oz, cs, w, d, colStart, y, nodeCol, links, walkable);
    }

    /// <summary>Marks as walkable the nodes at least the agent radius from any ledge or wall (two-pass chamfer distance).</summary>
    static bool[] Erode(int n, byte[] links, int[] nodeCol, int[] colStart, int w, float cs, float radius)
    {
        var dist = new float[n];
        const float diag = 1.41421356f;
        for (int k = 0; k < n; k++)
        {
            // Distances are in cells. A missing straight neighbour puts the ledge half a cell
            // away, a missing diagonal 0.707; other nodes wait for the passes to lower them.
            float v = float.MaxValue;
            for (int dir = 0; dir < 8; dir++)
                if (links[k * 8 + dir] == NavSurface.NoLink) v = MathF.Min(v, dir < 4 ? 0.5f : 0.5f * diag);
            dist[k] = v;
        }
        // The first pass climbs the node order and the second descends it, so each set should lead
        // to columns its pass has already visited. Reordering Dx and Dz means revisiting both
        // lists.
        ReadOnlySpan<int> forward = [2, 3, 6, 7];
        ReadOnlySpan<int> backward = [0, 1, 4, 5];
        for (int k = 0; k < n; k++) Relax(k, forward);
        for (int k = n - 1; k >= 0; k--) Relax(k, backward);

        var walk = new bool[n];
        // The radius in cells, less a little for rounding. Radius 0.5 at 0.25 m cells needs
        // 1.9999, so along a straight ledge the rows at 0.5 and 1.5 drop out and 2.5 stays.
        float need = radius / cs - 1e-4f;
        for (int k = 0; k < n; k++) walk[k] = dist[k] >= need;
        return walk;

        void Relax(int k, ReadOnlySpan<int> dirs)
        {
            float v = dist[k];
            foreach (int dir in dirs)
            {
                byte l = links[k * 8 + dir];
                if (l == NavSurface.NoLink) continue;
                // No bounds check is needed, since links are only made to columns inside the grid.
                int nc = nodeCol[k] + NavSurface.Dz[dir] * w + NavSurface.Dx[dir];
                float cand = dist[colStart[nc] + l] + (dir < 4 ? 1f : diag);
                if (cand < v) v = cand;
            }
            dist[k] = v;
        }
    }
}
