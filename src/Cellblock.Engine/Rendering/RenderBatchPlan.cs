using System.Numerics;

namespace Cellblock.Engine;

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
    readonly Dictionary<(Mesh, Material), InstanceGroup> _groups = new();
    readonly List<InstanceGroup> _groupOrder = new();
    readonly List<InstanceGroup> _instanced = new();
    readonly List<DrawItem> _singles = new();
    readonly List<DrawItem> _transparent = new();

    /// <summary>Edge of the grid cells static geometry is merged in, in metres; smaller cells cull better but cost more draw calls.</summary>
    public float CellSize { get; init; } = 24f;
    /// <summary>Largest merged mesh; 65,535 keeps each within 16-bit indices.</summary>
    public int MaxBatchVertices { get; init; } = MeshSplitter.MaxVertices16;
    /// <summary>Fewer visible copies than this are drawn one by one; instancing has a per-call set-up cost.</summary>
    public int MinInstances { get; set; } = 3;

    /// <summary>The <see cref="RenderRegistry.StaticVersion"/> the merged batches were built for (-1 before the first build).</summary>
    public int StaticVersion { get; private set; } = -1;
    public IReadOnlyList<StaticBatch> StaticBatches => _static;

    public IReadOnlyList<StaticBatch> VisibleStatic => _visibleStatic;
    public IReadOnlyList<InstanceGroup> Instanced => _instanced;
    public IReadOnlyList<DrawItem> Singles => _singles;
    /// <summary>Transparent items of this frame, furthest first.</summary>
    public IReadOnlyList<DrawItem> Transparent => _transparent;
    /// <summary>Renderers and batches skipped this frame (outside the view or beyond the draw distance).</summary>
    public int CulledCount { get; private set; }

    public static bool IsMergeable(MeshRenderer r) =>
        r.gameObject.isStatic && r.mesh is { VertexCount: > 0 } && r.material is { transparent: false };

    public bool IsMerged(MeshRenderer r) => _merged.Contains(r);

    /// <summary>Merges the static renderers again (call when <paramref name="staticVersion"/> differs from <see cref="StaticVersion"/>).</summary>
    public void RebuildStatic(IReadOnlyList<MeshRenderer> renderers, int staticVersion)
    {
        _static.Clear();
        _merged.Clear();
        var groups = new Dictionary<(Material, int, int, int, int), List<MeshRenderer>>();
        var order = new List<(Material, int, int, int, int)>();
        foreach (var r in renderers)
        {
            if (!IsMergeable(r)) continue;
            var c = Aabb.Of(r.mesh!).Transformed(r.transform.localToWorldMatrix).Center;
            var key = (r.material!, r.gameObject.layer, Cell(c.X), Cell(c.Y), Cell(c.Z));
            if (!groups.TryGetValue(key, out var list)) { groups[key] = list = new List<MeshRenderer>(); order.Add(key); }
            list.Add(r);
            _merged.Add(r);
        }

        var builder = new MeshBuilder();
        foreach (var key in order)
        {
            var members = groups[key];
            int count = 0;
            foreach (var r in members)
            {
                if (builder.VertexCount > 0 && builder.VertexCount + r.mesh!.VertexCount > MaxBatchVertices)
                {
                    Flush(builder, key.Item1, key.Item2, count);
                    count = 0;
                }
                builder.AddMesh(r.mesh!, r.transform.localToWorldMatrix);
                count++;
            }
            Flush(builder, key.Item1, key.Item2, count);
        }
        StaticVersion = staticVersion;
    }

    void Flush(MeshBuilder builder, Material material, int layer, int count)
    {
        if (builder.VertexCount == 0) return;
        var mesh = builder.ToMesh($"static {material.name}");
        _static.Add(new StaticBatch(material, layer, mesh, Aabb.Of(mesh), count));
        builder.Clear();
    }

    int Cell(float v) => (int)MathF.Floor(v / MathF.Max(1f, CellSize));

    /// <summary>Culls and groups this frame's renderers as seen from <paramref name="eye"/>.</summary>
    public void PlanFrame(IReadOnlyList<MeshRenderer> renderers, in Frustum frustum, Vector3 eye, float drawDistance, int cullingMask = -1)
    {
        _visibleStatic.Clear();
        _instanced.Clear();
        _singles.Clear();
        _transparent.Clear();
        foreach (var g in _groupOrder) g.Transforms.Clear();
        CulledCount = 0;
        float maxDistSq = drawDistance * drawDistance;

        foreach (var b in _static)
        {
            if ((cullingMask & (1 << b.Layer)) == 0) continue;
            if (b.Bounds.DistanceSquared(eye) > maxDistSq || !frustum.Intersects(b.Bounds)) { CulledCount++; continue; }
            _visibleStatic.Add(b);
        }

        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (r.mesh is not { VertexCount: > 0 } mesh || r.material is not { } material || _merged.Contains(r)) continue;
            if ((cullingMask & (1 << r.gameObject.layer)) == 0) continue;
            var world = r.transform.localToWorldMatrix;
            var bounds = Aabb.Of(mesh).Transformed(world);
            float distSq = bounds.DistanceSquared(eye);
            if (distSq > maxDistSq || !frustum.Intersects(bounds)) { CulledCount++; continue; }

            if (material.transparent)
            {
                _transparent.Add(new DrawItem(mesh, material, world, Vector3.DistanceSquared(bounds.Center, eye)));
                continue;
            }
            var key = (mesh, material);
            if (!_groups.TryGetValue(key, out var group))
            {
                group = new InstanceGroup(mesh, material);
                _groups[key] = group;
                _groupOrder.Add(group);
            }
            group.Transforms.Add(world);
        }

        foreach (var g in _groupOrder)
        {
            if (g.Transforms.Count >= MinInstances) _instanced.Add(g);
            else foreach (var m in g.Transforms) _singles.Add(new DrawItem(g.Mesh, g.Material, m, 0f));
        }
        _transparent.Sort(static (a, b) => b.DistanceSquared.CompareTo(a.DistanceSquared));

        // Meshes and materials come and go with objects; forget groups once the table grows well past what is in use.
        if (_groupOrder.Count > 4096) { _groups.Clear(); _groupOrder.Clear(); }
    }
}
