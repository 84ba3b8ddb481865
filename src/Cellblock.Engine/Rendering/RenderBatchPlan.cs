using System.Numerics;

namespace Cellblock.Engine.Rendering;

/// <summary>
/// Decides how the world is drawn with few draw calls: static opaque renderers are merged per material, layer
/// and grid cell when the static set changes; each frame the rest are culled and grouped by mesh and material
/// for instancing; transparent ones are listed back to front. Pure data, no drawing.
/// </summary>
public sealed class RenderBatchPlan
{
    readonly List<StaticBatch> _static = new();
    readonly HashSet<MeshRenderer> _merged = new();
    readonly List<StaticBatch> _visibleStatic = new();
    readonly Dictionary<(Mesh, Material, long), InstanceGroup> _groups = new();
    readonly List<InstanceGroup> _groupOrder = new();
    readonly List<InstanceGroup> _instanced = new();
    readonly List<DrawItem> _singles = new();
    readonly List<DrawItem> _transparent = new();
    // This frame's merged batches, the open one per look and ground square, and the white stand-in material per look.
    readonly List<MergedBatch> _mergedBatches = new();
    readonly List<MergedBatch> _mergedPool = new();
    readonly Dictionary<(Material, long), int> _openMerged = new();
    // Pieces are gathered first and each batch is then built in one go, one after another in a shared arena.
    readonly MergedBatch.Arena _arena = new();
    readonly List<(int batch, Mesh mesh, Matrix4x4 world, Core.Color color, Aabb bounds)> _pieces = new();
    readonly List<(Material look, int vertices)> _planned = new();
    int[] _pieceOrder = new int[256];
    int[] _batchStart = new int[16];
    readonly Dictionary<(Texture?, Vector2, Core.Color, bool), Material> _mergeLooks = new();
    readonly Dictionary<Mesh, Mesh> _lods = new()
    {
        [Primitives.Sphere] = Primitives.SphereLow,
        [Primitives.Capsule] = Primitives.CapsuleLow,
        [Primitives.Cylinder] = Primitives.CylinderLow,
    };
    readonly Dictionary<Mesh, Mesh> _farLods = new()
    {
        [Primitives.Sphere] = Primitives.SphereFar,
        [Primitives.SphereLow] = Primitives.SphereFar,
        [Primitives.Capsule] = Primitives.CapsuleFar,
        [Primitives.CapsuleLow] = Primitives.CapsuleFar,
        [Primitives.Cylinder] = Primitives.CylinderFar,
        [Primitives.CylinderLow] = Primitives.CylinderFar,
    };
    readonly Dictionary<Mesh, Mesh> _tinyLods = new()
    {
        [Primitives.Sphere] = Primitives.RoundBox,
        [Primitives.SphereLow] = Primitives.RoundBox,
        [Primitives.Capsule] = Primitives.TallRoundBox,
        [Primitives.CapsuleLow] = Primitives.TallRoundBox,
        [Primitives.Cylinder] = Primitives.TallRoundBox,
        [Primitives.CylinderLow] = Primitives.TallRoundBox,
    };
    Comparison<StaticBatch>? _byDistance;
    Vector3 _eyeForSort;

    /// <summary>Edge of the grid cells static geometry is merged in, in metres; smaller cells cull better but cost more draw calls.</summary>
    public float CellSize { get; init; } = 32f;
    /// <summary>Largest merged mesh; 65,535 keeps each within 16-bit indices.</summary>
    public int MaxBatchVertices { get; init; } = MeshSplitter.MaxVertices16;
    /// <summary>Also split merged batches by facing axis so whole batches facing away are skipped (measured no faster under software GL, so off).</summary>
    public bool SplitByFacing { get; set; }
    /// <summary>Drop static triangles pressed flat against a static box face (floor slabs side by side, walls standing on floors).</summary>
    public bool RemoveHiddenFaces { get; set; } = true;
    /// <summary>Triangles dropped by <see cref="RemoveHiddenFaces"/> at the last rebuild.</summary>
    public int HiddenTrianglesRemoved { get; private set; }
    /// <summary>Fewer visible copies than this are drawn one by one; instancing has a per-call set-up cost.</summary>
    public int MinInstances { get; set; } = 3;

    /// <summary>Beyond this distance in metres a mesh with a low-detail version is drawn with that; software GL pays per triangle.</summary>
    public float LodDistance { get; set; } = 15f;

    /// <summary>
    /// Screen pixels a 1 m object covers 1 m from the eye (viewport height over twice the tangent of half the field of
    /// view); the renderer sets it per camera. Above 0 it turns on the rules by size on screen below; 0 leaves distance alone.
    /// </summary>
    public float PixelsPerMetre { get; set; }
    /// <summary>A moving renderer whose bounding sphere is under this many pixels in radius is not drawn (an eye or a thumb far off).</summary>
    public float MinPixelRadius { get; set; } = 1f;
    /// <summary>Under this radius in pixels a round primitive is drawn eight-sided, whatever the distance.</summary>
    public float LowPixelRadius { get; set; } = 16f;
    /// <summary>Under this radius in pixels a round primitive is drawn six-sided.</summary>
    public float FarPixelRadius { get; set; } = 8f;
    /// <summary>Under this radius in pixels a round primitive is drawn as a box (<see cref="Primitives.RoundBox"/>).</summary>
    public float TinyPixelRadius { get; set; } = 3f;
    /// <summary>Moving renderers left out this frame for being too small on screen (also counted in <see cref="CulledCount"/>).</summary>
    public int TooSmallCount { get; private set; }

    /// <summary>
    /// The mesh a moving renderer is drawn with at this distance (squared, from the eye to its bounds), or null when it
    /// is too small on screen to draw at all. Benches that must draw the same picture call this too.
    /// </summary>
    public Mesh? DetailFor(Mesh mesh, Aabb bounds, float distSq)
    {
        float lodSq = LodDistance * LodDistance;
        if (PixelsPerMetre <= 0f) return distSq > lodSq && _lods.TryGetValue(mesh, out var near) ? near : mesh;
        // Size on screen decides for people and props: far-off limbs and faces are a few pixels, and software GL
        // pays per triangle on one thread however small it is.
        float pixels = PixelsPerMetre * (bounds.Max - bounds.Min).Length() * 0.5f / MathF.Max(MathF.Sqrt(distSq), 0.01f);
        if (pixels < MinPixelRadius) return null;
        if (pixels < TinyPixelRadius && _tinyLods.TryGetValue(mesh, out var tiny)) return tiny;
        if (pixels < FarPixelRadius && _farLods.TryGetValue(mesh, out var far)) return far;
        if ((pixels < LowPixelRadius || distSq > lodSq) && _lods.TryGetValue(mesh, out var low)) return low;
        return mesh;
    }

    /// <summary>Registers (or with null removes) the low-detail stand-in for <paramref name="high"/>; the round primitives have one already.</summary>
    public void SetLod(Mesh high, Mesh? low)
    {
        if (low == null) _lods.Remove(high);
        else _lods[high] = low;
    }

    /// <summary>The <see cref="RenderRegistry.StaticVersion"/> the merged batches were built for (-1 before the first build).</summary>
    public int StaticVersion { get; private set; } = -1;
    public IReadOnlyList<StaticBatch> StaticBatches => _static;

    public IReadOnlyList<StaticBatch> VisibleStatic => _visibleStatic;
    public IReadOnlyList<InstanceGroup> Instanced => _instanced;
    public IReadOnlyList<DrawItem> Singles => _singles;
    /// <summary>This frame's merged batches of small moving meshes (see <see cref="MergeMaxVertices"/>).</summary>
    public IReadOnlyList<MergedBatch> Merged => _mergedBatches;

    /// <summary>
    /// Opaque moving meshes of at most this many vertices (as drawn, after the detail rules) are merged per frame into
    /// <see cref="Merged"/>; 0 instances them as before. Software GL pays about as much for a draw call as for seventy
    /// triangles, and forty people are over a thousand small pieces in a few hundred groups.
    /// </summary>
    public int MergeMaxVertices { get; set; }
    /// <summary>Leave out merged triangles facing away from the eye (not in a light's pass, which sees them from elsewhere).</summary>
    public bool CullMergedBackFaces { get; set; } = true;
    /// <summary>Reverse the merged triangles' winding (a back end whose view mirrors the picture, as the uploads of its meshes do).</summary>
    public bool FlipMergedWinding { get; set; }
    /// <summary>Transparent items of this frame, furthest first.</summary>
    public IReadOnlyList<DrawItem> Transparent => _transparent;
    /// <summary>Renderers and batches skipped this frame (outside the view or beyond the draw distance).</summary>
    public int CulledCount { get; private set; }
    /// <summary>Of <see cref="CulledCount"/>, those skipped because their area was out of sight.</summary>
    public int AreaCulledCount { get; private set; }

    public static bool IsMergeable(MeshRenderer r) =>
        r.gameObject.isStatic && r.mesh is { VertexCount: > 0 } && r.material is { transparent: false };

    public bool IsMerged(MeshRenderer r) => _merged.Contains(r);

    /// <summary>Merges the static renderers again (call when <paramref name="staticVersion"/> differs from <see cref="StaticVersion"/>).</summary>
    public void RebuildStatic(IReadOnlyList<MeshRenderer> renderers, int staticVersion)
    {
        _static.Clear();
        _merged.Clear();
        // Renderers of different areas never share a batch, so each area's batches can be skipped whole.
        var groups = new Dictionary<(Material, int, int, int, int, ulong), List<MeshRenderer>>();
        var order = new List<(Material, int, int, int, int, ulong)>();
        foreach (var r in renderers)
        {
            if (!IsMergeable(r)) continue;
            var c = Aabb.Of(r.mesh!).Transformed(r.transform.localToWorldMatrix).Center;
            var key = (r.material!, r.gameObject.layer, Cell(c.X), Cell(c.Y), Cell(c.Z), r.areaMask);
            if (!groups.TryGetValue(key, out var list)) { groups[key] = list = new List<MeshRenderer>(); order.Add(key); }
            list.Add(r);
            _merged.Add(r);
        }

        var covers = RemoveHiddenFaces ? CollectBoxFaces(renderers) : null;
        HiddenTrianglesRemoved = 0;

        // Within a cell, triangles are also split by which axis they face: a batch whose faces all point away
        // from the eye is skipped whole, which saves the vertex work back-face culling would throw away anyway.
        var builders = new MeshBuilder[Facings.Length];
        var counts = new int[Facings.Length];
        for (int f = 0; f < builders.Length; f++) builders[f] = new MeshBuilder();
        var remap = new int[Facings.Length][];
        foreach (var key in order)
        {
            Array.Clear(counts);
            foreach (var r in groups[key])
            {
                var world = new MeshBuilder();
                world.AddMesh(r.mesh!, r.transform.localToWorldMatrix);
                var m = world.ToMesh();
                var colors = m.Colors!;
                for (int f = 0; f < remap.Length; f++)
                {
                    if (remap[f] == null || remap[f].Length < m.VertexCount) remap[f] = new int[Math.Max(m.VertexCount, 64)];
                    Array.Fill(remap[f], -1, 0, m.VertexCount);
                }
                var touched = new bool[Facings.Length];
                var idx = m.Indices;
                for (int t = 0; t + 2 < idx.Length; t += 3)
                {
                    int a = idx[t], b = idx[t + 1], c = idx[t + 2];
                    int facing = FacingOf(Vector3.Cross(m.Vertices[b] - m.Vertices[a], m.Vertices[c] - m.Vertices[a]));
                    if (covers != null && IsCovered(covers, facing, m.Vertices[a], m.Vertices[b], m.Vertices[c])) { HiddenTrianglesRemoved++; continue; }
                    int f = SplitByFacing ? facing : Facings.Length - 1;
                    var bld = builders[f];
                    if (bld.VertexCount + 3 > MaxBatchVertices)
                    {
                        Flush(bld, key.Item1, key.Item2, counts[f], Facings[f], key.Item6);
                        counts[f] = 0;
                        Array.Fill(remap[f], -1, 0, m.VertexCount);
                    }
                    int Map(int v)
                    {
                        if (remap[f][v] < 0) remap[f][v] = bld.AddVertex(m.Vertices[v], m.Normals[v], m.UVs[v], colors[v]);
                        return remap[f][v];
                    }
                    bld.AddTriangle(Map(a), Map(b), Map(c));
                    if (!touched[f]) { touched[f] = true; counts[f]++; }
                }
            }
            for (int f = 0; f < builders.Length; f++) Flush(builders[f], key.Item1, key.Item2, counts[f], Facings[f], key.Item6);
        }
        StaticVersion = staticVersion;
    }

    // Box faces of the static set by facing and plane (to the millimetre), as rectangles in the plane's other two axes.
    Dictionary<(int, long), List<(Vector2 min, Vector2 max)>> CollectBoxFaces(IReadOnlyList<MeshRenderer> renderers)
    {
        var faces = new Dictionary<(int, long), List<(Vector2, Vector2)>>();
        var cube = Primitives.Cube;
        Span<Vector3> corners = stackalloc Vector3[4];
        foreach (var r in renderers)
        {
            if (!IsMergeable(r) || r.mesh != cube) continue;
            var world = r.transform.localToWorldMatrix;
            // The cube is six quads of four vertices each.
            for (int q = 0; q < 24; q += 4)
            {
                for (int k = 0; k < 4; k++) corners[k] = Vector3.Transform(cube.Vertices[q + k], world);
                int facing = FacingOf(Vector3.Cross(corners[1] - corners[0], corners[2] - corners[0]));
                if (facing >= Facings.Length - 1) continue;
                int axis = facing >> 1;
                var min = new Vector2(float.MaxValue);
                var max = new Vector2(float.MinValue);
                bool flat = true;
                for (int k = 0; k < 4; k++)
                {
                    flat &= MathF.Abs(Axis(corners[k], axis) - Axis(corners[0], axis)) < 1e-4f;
                    var p = InPlane(corners[k], axis);
                    min = Vector2.Min(min, p); max = Vector2.Max(max, p);
                }
                // Only rectangles lined up with the axes: a rotated face's corners would not fill its bounds.
                for (int k = 0; k < 4 && flat; k++)
                {
                    var p = InPlane(corners[k], axis);
                    flat = (MathF.Abs(p.X - min.X) < 1e-4f || MathF.Abs(p.X - max.X) < 1e-4f) && (MathF.Abs(p.Y - min.Y) < 1e-4f || MathF.Abs(p.Y - max.Y) < 1e-4f);
                }
                if (!flat) continue;
                var key = (facing, PlaneKey(Axis(corners[0], axis)));
                if (!faces.TryGetValue(key, out var list)) faces[key] = list = new List<(Vector2, Vector2)>();
                list.Add((min, max));
            }
        }
        return faces;
    }

    static bool IsCovered(Dictionary<(int, long), List<(Vector2 min, Vector2 max)>> covers, int facing, Vector3 a, Vector3 b, Vector3 c)
    {
        if (facing >= Facings.Length - 1) return false;
        int axis = facing >> 1;
        float plane = Axis(a, axis);
        if (MathF.Abs(Axis(b, axis) - plane) > 1e-4f || MathF.Abs(Axis(c, axis) - plane) > 1e-4f) return false;
        // Only a face looking the other way, in the same plane, hides this one: the two solids touch there.
        if (!covers.TryGetValue((facing ^ 1, PlaneKey(plane)), out var rects)) return false;
        var pa = InPlane(a, axis); var pb = InPlane(b, axis); var pc = InPlane(c, axis);
        var lo = Vector2.Min(pa, Vector2.Min(pb, pc)) + new Vector2(1e-4f);
        var hi = Vector2.Max(pa, Vector2.Max(pb, pc)) - new Vector2(1e-4f);
        foreach (var (min, max) in rects)
            if (lo.X >= min.X && lo.Y >= min.Y && hi.X <= max.X && hi.Y <= max.Y) return true;
        return false;
    }

    static float Axis(Vector3 v, int axis) => axis == 0 ? v.X : axis == 1 ? v.Y : v.Z;
    static Vector2 InPlane(Vector3 v, int axis) => axis == 0 ? new Vector2(v.Y, v.Z) : axis == 1 ? new Vector2(v.X, v.Z) : new Vector2(v.X, v.Y);
    static long PlaneKey(float coordinate) => (long)MathF.Round(coordinate * 1000f);

    /// <summary>The six axis directions, then zero for triangles facing any other way.</summary>
    static readonly Vector3[] Facings = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ, Vector3.Zero];

    static int FacingOf(Vector3 normal)
    {
        float len = normal.Length();
        if (len < 1e-12f) return Facings.Length - 1;
        var n = normal / len;
        // Within about 2.5 degrees of an axis counts as facing it; the away test below stays safe because it uses the batch's bounds.
        for (int f = 0; f < Facings.Length - 1; f++) if (Vector3.Dot(n, Facings[f]) > 0.999f) return f;
        return Facings.Length - 1;
    }

    void Flush(MeshBuilder builder, Material material, int layer, int count, Vector3 facing, ulong areaMask)
    {
        if (builder.VertexCount == 0) return;
        var mesh = builder.ToMesh($"static {material.name}");
        _static.Add(new StaticBatch(material, layer, mesh, Aabb.Of(mesh), count, facing, areaMask));
        builder.Clear();
    }

    /// <summary>True when every triangle of the batch faces away from <paramref name="eye"/> (all lie on one axis direction).</summary>
    public static bool FacesAway(StaticBatch b, Vector3 eye)
    {
        var n = b.Facing;
        if (n == Vector3.Zero) return false;
        // The smallest n.p over the box: any face in the batch is at least this far along n.
        float minAlong = n.X * (n.X >= 0 ? b.Bounds.Min.X : b.Bounds.Max.X) + n.Y * (n.Y >= 0 ? b.Bounds.Min.Y : b.Bounds.Max.Y) + n.Z * (n.Z >= 0 ? b.Bounds.Min.Z : b.Bounds.Max.Z);
        return Vector3.Dot(n, eye) <= minAlong;
    }

    int Cell(float v) => (int)MathF.Floor(v / MathF.Max(1f, CellSize));

    /// <summary>Edge of the ground squares moving copies are instanced in, in metres (see <see cref="PlanFrame"/>).</summary>
    public float InstanceCellSize { get; set; } = 16f;

    long LightCell(Vector3 p)
    {
        float size = MathF.Max(1f, InstanceCellSize);
        return ((long)(int)MathF.Floor(p.X / size) << 32) | (uint)(int)MathF.Floor(p.Z / size);
    }

    void Merge(Mesh mesh, Material material, in Matrix4x4 world, in Aabb bounds, long square)
    {
        var look = LookOf(material);
        int vc = mesh.VertexCount;
        if (!_openMerged.TryGetValue((look, square), out var batch) || _planned[batch].vertices + vc > MergedBatch.MaxVertices)
        {
            batch = _planned.Count;
            _planned.Add((look, 0));
            _openMerged[(look, square)] = batch;
        }
        _planned[batch] = (look, _planned[batch].vertices + vc);
        _pieces.Add((batch, mesh, world, material.color, bounds));
    }

    /// <summary>Builds the gathered pieces into their batches, batch by batch in the shared arena (each piece in the order it came).</summary>
    void BuildMerged(Vector3? eye)
    {
        _arena.Clear();
        int batches = _planned.Count, n = _pieces.Count;
        if (_batchStart.Length < batches + 1) _batchStart = new int[Math.Max(batches + 1, _batchStart.Length * 2)];
        if (_pieceOrder.Length < n) _pieceOrder = new int[Math.Max(n, _pieceOrder.Length * 2)];
        // A counting sort by batch keeps each batch's pieces in their order: the same frame builds the same meshes.
        Array.Clear(_batchStart, 0, batches + 1);
        for (int i = 0; i < n; i++) _batchStart[_pieces[i].batch + 1]++;
        for (int b = 0; b < batches; b++) _batchStart[b + 1] += _batchStart[b];
        for (int i = 0; i < n; i++) _pieceOrder[_batchStart[_pieces[i].batch]++] = i;
        int k = 0;
        for (int b = 0; b < batches; b++)
        {
            if (_mergedPool.Count == b) _mergedPool.Add(new MergedBatch(_planned[b].look, _arena));
            var batch = _mergedPool[b];
            batch.Clear(_planned[b].look);
            _mergedBatches.Add(batch);
            for (; k < n && _pieces[_pieceOrder[k]].batch == b; k++)
            {
                var p = _pieces[_pieceOrder[k]];
                batch.Append(p.mesh, p.world, p.color, p.bounds, FlipMergedWinding, eye);
            }
        }
    }

    /// <summary>The white material standing for every material that differs from <paramref name="m"/> in colour alone.</summary>
    Material LookOf(Material m)
    {
        var key = (m.texture, m.textureScale, m.emission, m.unlit);
        if (!_mergeLooks.TryGetValue(key, out var look))
        {
            look = new Material($"merged {m.texture?.Name ?? "plain"}", Core.Color.white, m.texture) { textureScale = m.textureScale, emission = m.emission, unlit = m.unlit };
            _mergeLooks[key] = look;
        }
        return look;
    }

    /// <summary>Culls and groups this frame's renderers as seen from <paramref name="eye"/>.</summary>
    /// <param name="skipFacingAway">Skip facing-split batches and merged triangles turned away from the eye; off for a light's pass,
    /// which sees them from elsewhere, and for an orthographic view, which looks along one direction from everywhere.</param>
    /// <param name="areas">Skip what belongs only to areas out of sight at its last <see cref="CullAreas.Update"/>; null culls by view and distance alone.</param>
    /// <param name="throughDoorways">Also skip what lies outside the doorways its area is seen through (off for a light's
    /// pass: a caster beside a door still throws its shadow into the part seen through it).</param>
    public void PlanFrame(IReadOnlyList<MeshRenderer> renderers, in Frustum frustum, Vector3 eye, float drawDistance, int cullingMask = -1, bool skipFacingAway = true, CullAreas? areas = null,
        bool throughDoorways = true)
    {
        _visibleStatic.Clear();
        _instanced.Clear();
        _singles.Clear();
        _transparent.Clear();
        _mergedBatches.Clear();
        _openMerged.Clear();
        _pieces.Clear();
        _planned.Clear();
        foreach (var g in _groupOrder) { g.Transforms.Clear(); g.MemberBounds.Clear(); }
        CulledCount = 0;
        AreaCulledCount = 0;
        TooSmallCount = 0;
        bool byArea = areas != null && areas.Visible != ulong.MaxValue;
        float maxDistSq = drawDistance * drawDistance;
        foreach (var b in _static)
        {
            if ((cullingMask & (1 << b.Layer)) == 0) continue;
            if (byArea && !(throughDoorways ? areas!.IsVisible(b.AreaMask, b.Bounds) : areas!.IsVisible(b.AreaMask))) { CulledCount++; AreaCulledCount++; continue; }
            if (b.Bounds.DistanceSquared(eye) > maxDistSq || (skipFacingAway && FacesAway(b, eye)) || !frustum.Intersects(b.Bounds)) { CulledCount++; continue; }
            _visibleStatic.Add(b);
        }
        // Near batches first: the depth test then rejects hidden pixels before they are shaded.
        _eyeForSort = eye;
        _visibleStatic.Sort(_byDistance ??= (a, b) => a.Bounds.DistanceSquared(_eyeForSort).CompareTo(b.Bounds.DistanceSquared(_eyeForSort)));

        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (r.mesh is not { VertexCount: > 0 } mesh || r.material is not { } material || _merged.Contains(r)) continue;
            if ((cullingMask & (1 << r.gameObject.layer)) == 0) continue;
            var world = r.transform.localToWorldMatrix;
            var bounds = Aabb.Of(mesh).Transformed(world);
            float distSq = bounds.DistanceSquared(eye);
            ulong areaMask = byArea ? (r.areaMask != 0 ? r.areaMask : areas!.MaskAt(bounds.Center)) : 0;
            if (byArea && !(throughDoorways ? areas!.IsVisible(areaMask, bounds) : areas!.IsVisible(areaMask))) { CulledCount++; AreaCulledCount++; continue; }
            if (distSq > maxDistSq || !frustum.Intersects(bounds)) { CulledCount++; continue; }
            if (DetailFor(mesh, bounds, distSq) is not { } shown) { CulledCount++; TooSmallCount++; continue; }
            mesh = shown;

            if (material.transparent)
            {
                _transparent.Add(new DrawItem(mesh, material, world, Vector3.DistanceSquared(bounds.Center, eye), bounds));
                continue;
            }
            // Copies far apart go in separate groups: each group takes the point lights that reach it, so a guard on
            // the wall is lit by the wall's lamps, not by those near another guard across the yard.
            long square = LightCell(bounds.Center);
            if (mesh.VertexCount <= MergeMaxVertices)
            {
                Merge(mesh, material, world, bounds, square);
                continue;
            }
            var key = (mesh, material, square);
            if (!_groups.TryGetValue(key, out var group))
            {
                group = new InstanceGroup(mesh, material);
                _groups[key] = group;
                _groupOrder.Add(group);
            }
            group.Bounds = group.Transforms.Count == 0 ? bounds : group.Bounds.Encapsulate(bounds);
            group.Transforms.Add(world);
            group.MemberBounds.Add(bounds);
        }

        foreach (var g in _groupOrder)
        {
            if (g.Transforms.Count >= MinInstances) _instanced.Add(g);
            else for (int i = 0; i < g.Transforms.Count; i++) _singles.Add(new DrawItem(g.Mesh, g.Material, g.Transforms[i], 0f, g.MemberBounds[i]));
        }
        _transparent.Sort(static (a, b) => b.DistanceSquared.CompareTo(a.DistanceSquared));
        if (_pieces.Count > 0) BuildMerged(skipFacingAway && CullMergedBackFaces ? eye : null);

        // Meshes and materials come and go with objects; forget groups once the table grows well past what is in use.
        if (_groupOrder.Count > 4096) { _groups.Clear(); _groupOrder.Clear(); }
    }
}
