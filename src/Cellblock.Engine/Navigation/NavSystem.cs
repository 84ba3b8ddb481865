using System.Numerics;
using Cellblock.Engine.Core;
using Cellblock.Engine.Physics;

namespace Cellblock.Engine.Navigation;

/// <summary>
/// Holds the baked walkable surface, answers surface queries and paths, and moves the agents.
/// Agents move in <see cref="LateStep"/> (after LateUpdate, before animation) by scaled delta time;
/// queued path requests are served there first, up to <see cref="MaxPathRequestsPerFrame"/>.
/// The surface is dropped when its scene unloads.
/// </summary>
public sealed class NavSystem : IWorldSystem, IWorldBound
{
    // In the order they were switched on (agents steer in that order); removals are O(1).
    readonly OrderedRegistry<NavAgent> _agents = new();
    readonly OrderedRegistry<NavObstacle> _obstacles = new();
    readonly Queue<NavAgent> _requests = new();
    readonly List<NavBakeShape> _shapes = new();
    GameWorld? _world;
    bool _warnedNoSurface;

    /// <summary>Before animation, so animators see this frame's agent velocity.</summary>
    public SystemPhase Phase => SystemPhase.Navigation;

    public NavSurface? Surface { get; private set; }

    /// <summary>When set, every loaded scene is baked from its static colliders with <see cref="BakeSettings"/>.</summary>
    public bool BakeOnSceneLoad { get; set; }
    public NavBakeSettings BakeSettings { get; set; } = new();

    /// <summary>Path requests served per frame; the rest stay pending to the next frames. Zero or less: no limit.</summary>
    public int MaxPathRequestsPerFrame { get; set; } = 32;

    /// <summary>Path requests served since the world began, for benches.</summary>
    public long PathsServed { get; private set; }

    /// <summary>Path requests waiting for a later frame.</summary>
    public int PathsQueued => _requests.Count;

    /// <summary>A destination further than this from any walkable point counts as unreachable (partial path).</summary>
    public float DestinationSnapDistance { get; set; } = 3f;

    /// <summary>How far a start point may be from the surface and still be on it.</summary>
    public float StartSnapDistance { get; set; } = 1f;

    /// <summary>Time of the last bake in milliseconds.</summary>
    public double LastBakeMilliseconds { get; private set; }

    public IReadOnlyList<NavAgent> Agents => _agents;

    public void Attach(GameWorld world) => _world = world;

    /// <summary>Bakes from the static, non-trigger, enabled colliders of the loaded scenes on the settings' layers.</summary>
    public NavSurface Bake(NavBakeSettings? settings = null)
    {
        var s = settings ?? BakeSettings;
        var started = System.Diagnostics.Stopwatch.GetTimestamp();
        _shapes.Clear();
        int skipped = 0;
        var world = _world ?? GameWorld.Current;
        foreach (var c in world.Scenes.FindObjectsOfType<Collider>(false))
        {
            var go = c.gameObject;
            if (!go.isStatic || c.isTrigger || (s.LayerMask & (1 << go.layer)) == 0) continue;
            if (!NavBakeShape.FromCollider(c, _shapes)) skipped++;
        }
        if (skipped > 0) world.Log.Error($"NavBake: skipped {skipped} collider(s) with zero scale or non-finite size");
        var surface = NavSurfaceBuilder.Build(_shapes, s, world.Log);
        LastBakeMilliseconds = System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalMilliseconds;
        SetSurface(surface);
        world.Log.Info($"NavBake: {_shapes.Count} solids, {surface.Width}x{surface.Depth} cells of {surface.CellSize:0.##} m, {surface.WalkableCount} walkable, {LastBakeMilliseconds:0} ms");
        return surface;
    }

    /// <summary>Bakes from world-space boxes and uses the result.</summary>
    public NavSurface Bake(IReadOnlyList<NavBox> boxes, NavBakeSettings? settings = null)
    {
        var started = System.Diagnostics.Stopwatch.GetTimestamp();
        var surface = NavSurface.Bake(boxes, settings ?? BakeSettings, _world?.Log);
        LastBakeMilliseconds = System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalMilliseconds;
        SetSurface(surface);
        return surface;
    }

    /// <summary>Uses a surface baked elsewhere (or none); obstacles carve it and agents re-plan.</summary>
    public void SetSurface(NavSurface? surface)
    {
        Surface = surface;
        _warnedNoSurface = false;
        foreach (var o in _obstacles)
        {
            o._carved.Clear();
            o._carvedOn = null;
            if (surface != null) Carve(o);
        }
        foreach (var a in _agents) a.OnSurfaceChanged();
    }

    public void OnSceneUnloaded(Scene scene)
    {
        if (Surface != null) SetSurface(null);
    }

    public void OnSceneLoaded(Scene scene)
    {
        if (BakeOnSceneLoad) Bake();
    }

    internal void AddAgent(NavAgent a) => _agents.Add(a);
    internal void RemoveAgent(NavAgent a) => _agents.Remove(a);

    internal void AddObstacle(NavObstacle o)
    {
        _obstacles.Add(o);
        if (Surface != null) Carve(o);
    }

    internal void RemoveObstacle(NavObstacle o)
    {
        _obstacles.Remove(o);
        if (o._carvedOn == Surface && Surface != null) Surface.Uncarve(o._carved);
        o._carved.Clear();
        o._carvedOn = null;
    }

    void Carve(NavObstacle o)
    {
        var s = Surface!;
        if (o._carvedOn == s) s.Uncarve(o._carved);
        o._carved.Clear();
        o._carvedOn = s;
        o._transformVersion = o.transform.Version;
        o._carvedCenter = o.center;
        o._carvedSize = o.size;
        if (NavBakeShape.FromTransformedBox(o.transform.localToWorldMatrix, o.center, o.size, out var box)) s.Carve(box, o._carved);
    }

    internal void Request(NavAgent a) => _requests.Enqueue(a);

    /// <summary>A frame with at least this many path requests serves them on worker threads.</summary>
    public int ParallelRequestThreshold { get; set; } = 8;

    readonly List<NavAgent> _serving = new();
    readonly int _planThreads = Math.Clamp(Environment.ProcessorCount / 2, 1, 4);
    PathBatch? _pathBatch;
    AvoidanceBatch? _avoidBatch;

    sealed class PathBatch(NavSystem sys) : INavBatch
    {
        public NavSurface? Surface;
        public NavPathfinder?[] Finders = [];

        public void Begin(int worker) => Finders[worker] = worker == 0 ? Surface!.Finder : Surface!.RentFinder();
        public void Run(int worker, int item) => sys._serving[item].Serve(sys, Finders[worker]);

        public void End(int worker)
        {
            if (worker > 0) Surface!.ReturnFinder(Finders[worker]!);
            Finders[worker] = null;
        }
    }

    /// <summary>Avoidance for every agent whose steering inputs could be read ahead; each worker has its own neighbour set.</summary>
    sealed class AvoidanceBatch(NavSystem sys) : INavBatch
    {
        public void Begin(int worker) { }
        public void End(int worker) { }

        public void Run(int worker, int item)
        {
            ref var a = ref sys._ahead[item];
            if (a.Valid) a.Result = sys.AvoidanceCore(item, a.Position, a.Desired, out _);
        }
    }

    struct AheadEntry
    {
        public bool Valid;
        public Vector3 Position, Desired, Result;
    }

    AheadEntry[] _ahead = new AheadEntry[64];
    bool _aheadReady;

    // Avoidance items a worker takes at once: each is a microsecond or two.
    const int AvoidanceChunk = 16;

    /// <summary>Crowds at least this big compute their avoidance on the worker threads before the agents move.</summary>
    internal int ParallelAvoidanceThreshold { get; set; } = 128;

    void AvoidAhead(NavSurface s)
    {
        int n = _crowdCount;
        if (n < ParallelAvoidanceThreshold || _planThreads < 2) return;
        if (_ahead.Length < n) _ahead = new AheadEntry[Math.Max(n, _ahead.Length * 2)];
        for (int i = 0; i < n; i++)
        {
            ref var e = ref _ahead[i];
            e.Valid = _agents[i].PredictSteering(s, out e.Position, out e.Desired);
        }
        var workers = NavPlanWorkers.Shared(_planThreads);
        _avoidBatch ??= new AvoidanceBatch(this);
        workers.Run(_avoidBatch, n, AvoidanceChunk);
        _aheadReady = true;
    }

    /// <summary>The agent's avoidance: the one computed ahead when its inputs came out the same (to the bit), else now.</summary>
    internal Vector3 SteeringAvoidance(int self, Vector3 pos, Vector3 desired)
    {
        if (_aheadReady)
        {
            ref readonly var a = ref _ahead[self];
            if (a.Valid && SameBits(a.Position, pos) && SameBits(a.Desired, desired)) return a.Result;
        }
        return AvoidanceCore(self, pos, desired, out _);
    }

    static bool SameBits(Vector3 a, Vector3 b) =>
        BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X)
        && BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y)
        && BitConverter.SingleToInt32Bits(a.Z) == BitConverter.SingleToInt32Bits(b.Z);

    void ServeRequests()
    {
        int budget = MaxPathRequestsPerFrame > 0 ? MaxPathRequestsPerFrame : int.MaxValue;
        _serving.Clear();
        while (budget > 0 && _requests.Count > 0)
        {
            var a = _requests.Dequeue();
            if (a.BeginServe()) { _serving.Add(a); budget--; PathsServed++; }
        }
        if (_serving.Count == 0) return;
        var s = Surface;
        if (s == null || _serving.Count < ParallelRequestThreshold || _planThreads < 2)
            foreach (var a in _serving) a.Serve(this, s?.Finder);
        else
        {
            // Searches only read the surface, so a burst (many agents re-planning at once) spreads over a few threads.
            s.PrepareForQueries();
            var workers = NavPlanWorkers.Shared(_planThreads);
            _pathBatch ??= new PathBatch(this);
            _pathBatch.Surface = s;
            if (_pathBatch.Finders.Length < workers.Threads) _pathBatch.Finders = new NavPathfinder?[workers.Threads];
            try { workers.Run(_pathBatch, _serving.Count); }
            finally { _pathBatch.Surface = null; }
        }
        // Requests that ran into out-of-date region labels go again, once, after a relabel.
        bool relabelled = false;
        foreach (var a in _serving)
        {
            if (!a.NeedsRetry) continue;
            if (!relabelled) { s!.Relabel(); relabelled = true; }
            a.Serve(this, s!.Finder);
        }
        _serving.Clear();
    }

    /// <summary>Logs once per surface change that paths were asked for with no surface.</summary>
    internal void WarnNoSurface(object who)
    {
        if (_warnedNoSurface) return;
        _warnedNoSurface = true;
        string name = who is NavAgent a ? $"NavAgent on {a.gameObject.name}" : who.ToString() ?? "a query";
        (_world ?? GameWorld.Current).Log.Error($"Navigation: no walkable surface is baked; {name} gets no path");
    }

    /// <summary>Wall time of the last <see cref="LateStep"/> (carving, paths, steering), in milliseconds, for benches.</summary>
    public double LastStepMilliseconds { get; private set; }

    public void LateStep(GameTime time)
    {
        long started = System.Diagnostics.Stopwatch.GetTimestamp();
        try { StepAgents(time); }
        finally { LastStepMilliseconds = System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalMilliseconds; }
    }

    void StepAgents(GameTime time)
    {
        if (Surface != null)
            foreach (var o in _obstacles)
                if (o.NeedsRecarve(Surface)) Carve(o);

        ServeRequests();

        float dt = time.DeltaTime;
        if (dt <= 0f) return;
        GatherCrowd();
        if (Surface != null) AvoidAhead(Surface);
        for (int i = 0; i < _crowdCount; i++) _agents[i].Move(this, dt, i);
    }

    /// <summary>Everyone steers against where the others were at the start of the step, whatever the update order.</summary>
    internal void GatherCrowd()
    {
        _aheadReady = false;
        int n = _crowdCount = _agents.Count;
        if (_crowd.Length < n) _crowd = new CrowdEntry[Math.Max(n, _crowd.Length * 2)];
        for (int i = 0; i < n; i++)
        {
            var a = _agents[i];
            _crowd[i] = new CrowdEntry { Position = a.nextPosition, Velocity = a.velocity, Radius = a.radius, Height = a.height, Speed = MathF.Abs(a.speed) };
        }
        BuildCrowdGrid();
    }

    /// <summary>Nearest walkable point within <paramref name="maxDistance"/>.</summary>
    public bool SamplePosition(Vector3 point, float maxDistance, out NavHit hit)
    {
        hit = default;
        var s = Surface;
        if (s == null) return false;
        int n = s.NearestWalkable(point, maxDistance, -1, out float d);
        if (n < 0) return false;
        hit = new NavHit { position = s.ClampToNode(n, point), distance = d, hit = true };
        return true;
    }

    /// <summary>Computes a path now; false when there is none (then its status is invalid).</summary>
    public bool CalculatePath(Vector3 from, Vector3 to, NavPath path)
    {
        path.status = Plan(null, from, to, path._corners, "CalculatePath", out bool stale);
        if (stale)
        {
            Surface!.Relabel();
            path.status = Plan(null, from, to, path._corners, "CalculatePath", out _);
        }
        return path.status != NavPathStatus.PathInvalid;
    }

    /// <summary>True when the straight line across the surface is blocked; the hit is where it stops.</summary>
    public bool Raycast(Vector3 from, Vector3 to, out NavHit hit)
    {
        hit = new NavHit { position = from, hit = true };
        var s = Surface;
        if (s == null) return true;
        int n = s.FindNode(from, s.Settings.AgentHeight);
        if (n < 0 || !s.Walkable(n)) return true;
        var a = s.ClampToNode(n, from);
        bool clear = s.Trace(a, n, to, -1, out int last, out float t);
        var p = clear ? to : Vector3.Lerp(a, to, t);
        p.Y = s.NodeY(last);
        hit = new NavHit { position = p, distance = Vector3.Distance(a, p), hit = !clear };
        return !clear;
    }

    internal NavPathStatus Plan(NavPathfinder? finder, Vector3 from, Vector3 to, List<Vector3> corners, object who, out bool stale)
    {
        stale = false;
        corners.Clear();
        var s = Surface;
        if (s == null || s.NodeCount == 0) { WarnNoSurface(who); return NavPathStatus.PathInvalid; }
        finder ??= s.Finder;
        if (!IsFinite(from) || !IsFinite(to)) return NavPathStatus.PathInvalid;
        int start = s.NearestWalkable(from, StartSnapDistance, -1, out _);
        if (start < 0) return NavPathStatus.PathInvalid;
        int region = s.Region(start);
        var status = NavPathStatus.PathComplete;
        int goal = s.NearestWalkable(to, DestinationSnapDistance, -1, out _);
        if (goal < 0 || s.Region(goal) != region)
        {
            goal = s.NearestWalkable(to, float.PositiveInfinity, region, out _);
            status = NavPathStatus.PathPartial;
            if (goal < 0) goal = start;
        }
        if (!finder.FindPath(start, s.ClampToNode(start, from), goal, s.ClampToNode(goal, to), corners))
        {
            // A closed door split a region the labels still think is one: relabel and ask again.
            stale = !s.RegionsExact;
            return NavPathStatus.PathInvalid;
        }
        return status;
    }

    // How far ahead (seconds) agents look for a coming collision with each other.
    const float AvoidHorizon = 1.5f;
    // Extra clearance wanted between passing agents, in metres.
    const float AvoidMargin = 0.15f;
    // Velocity (m/s) per metre of overlap that pushes overlapping agents apart.
    const float PushGain = 4f;

    /// <summary>
    /// Velocity nudge keeping an agent clear of the others: a push out of any overlap, plus half of the sideways
    /// change that clears the predicted closest approach (both agents do it, which leaves a safety margin).
    /// It takes the <see cref="MaxNeighbours"/> nearest within reach (as crowd steering usually does), found through
    /// the crowd grid and summed in agent order, so the result is the same, to the bit, as choosing among everyone.
    /// </summary>
    internal Vector3 Avoidance(int self, Vector3 pos, Vector3 desired)
    {
        var result = AvoidanceCore(self, pos, desired, out int count);
        LastNeighbourCount = count;
        return result;
    }

    /// <summary>
    /// Thread-safe (reads the crowd snapshot only). The crowd grid is searched ring by ring outwards from the agent's
    /// cell; a cell is opened only when it could hold an agent within reach and, once <see cref="MaxNeighbours"/> are
    /// kept, one nearer than the furthest kept, and the walk ends when no unopened cell could. So a dense knot costs
    /// no more per agent than a sparse crowd. The chosen are then summed in agent order.
    /// </summary>
    Vector3 AvoidanceCore(int self, Vector3 pos, Vector3 desired, out int count)
    {
        count = 0;
        ref readonly var me = ref _crowd[self];
        if (!float.IsFinite(pos.X) || !float.IsFinite(pos.Z)) return Vector3.Zero;
        // No pair reaches further than this agent's widest reach; the slack covers rounding in the cell arithmetic.
        float reach = MathF.Min(me.Radius + _maxRadius + AvoidMargin + (me.Speed + _maxSpeed) * AvoidHorizon, NeighbourRange) * 1.001f + 0.01f;
        float reach2 = float.IsFinite(reach) ? reach * reach : float.PositiveInfinity;
        int maxRing = Math.Max(_gridW, _gridD);
        if (float.IsFinite(reach) && _gridInv > 0f) maxRing = Math.Min(maxRing, (int)(reach * _gridInv) + 1);
        int cx0 = CellOf(pos.X - _gridMinX, _gridW), cz0 = CellOf(pos.Z - _gridMinZ, _gridD);
        float cell = _gridInv > 0f ? 1f / _gridInv : float.PositiveInfinity;
        // The agent's place inside the grid's frame, where cell x spans [x * cell, (x + 1) * cell).
        float px = pos.X - _gridMinX, pz = pos.Z - _gridMinZ;
        Span<int> chosen = stackalloc int[MaxNeighbours];
        Span<float> chosenD = stackalloc float[MaxNeighbours];
        for (int ring = 0; ring <= maxRing; ring++)
        {
            int z0 = Math.Max(0, cz0 - ring), z1 = Math.Min(_gridD - 1, cz0 + ring);
            int x0 = Math.Max(0, cx0 - ring), x1 = Math.Min(_gridW - 1, cx0 + ring);
            if (cz0 - ring < 0 && cz0 + ring >= _gridD && cx0 - ring < 0 && cx0 + ring >= _gridW && ring > 0) break;
            // Nothing beyond the cells opened so far can get in: the walk is over.
            float worst = count == MaxNeighbours ? chosenD[count - 1] : reach2;
            if (ring > 0 && BlockGap(px, pz, cx0, cz0, ring - 1, cell) is var gap && gap * gap > worst) break;
            for (int cz = z0; cz <= z1; cz++)
            {
                bool edgeRow = cz == cz0 - ring || cz == cz0 + ring;
                float dz = Gap(pz, cz, cell);
                // Inside rows only the ring's two end cells are new.
                int step = edgeRow ? 1 : Math.Max(1, 2 * ring);
                for (int cx = edgeRow ? x0 : cx0 - ring; cx <= (edgeRow ? x1 : cx0 + ring); cx += step)
                {
                    if (cx < 0 || cx >= _gridW) continue;
                    float dx = Gap(px, cx, cell);
                    worst = count == MaxNeighbours ? chosenD[count - 1] : reach2;
                    // Every agent of this cell is at least this far off: strictly further than the furthest kept can not get in.
                    if (dx * dx + dz * dz > worst) continue;
                    int c = cz * _gridW + cx;
                    for (int k = _cellStart[c], end = _cellStart[c + 1]; k < end; k++)
                    {
                        int i = _cellAgents[k];
                        if (i == self || !InReach(in me, in _cellCrowd[k], pos, out float d2)) continue;
                        Keep(chosen, chosenD, ref count, i, d2);
                    }
                }
            }
        }
        // Summed in agent order, as comparing everyone does, so the two agree to the bit.
        var picked = chosen[..count];
        SortFew(picked);
        var result = Vector3.Zero;
        for (int k = 0; k < picked.Length; k++) AddAvoidance(ref result, self, picked[k], pos, desired);
        return result;
    }

    /// <summary>Insertion sort: the neighbour list is at most <see cref="MaxNeighbours"/> long, where the general sort costs more than it saves.</summary>
    static void SortFew(Span<int> a)
    {
        for (int i = 1; i < a.Length; i++)
        {
            int v = a[i], j = i - 1;
            for (; j >= 0 && a[j] > v; j--) a[j + 1] = a[j];
            a[j + 1] = v;
        }
    }

    /// <summary>
    /// Least distance along one axis from <paramref name="p"/> to cell <paramref name="c"/>, less the grid's slack
    /// (agents were filed by rounded arithmetic, and the edge cells hold what was clamped into them).
    /// </summary>
    float Gap(float p, int c, float cell)
    {
        float lo = c * cell, hi = lo + cell;
        float g = p < lo ? lo - p : p > hi ? p - hi : 0f;
        return MathF.Max(0f, g - _gridSlack);
    }

    /// <summary>
    /// Least distance from (px, pz) to any cell outside the square of cells within <paramref name="ring"/> of
    /// (cx, cz), less the slack; a side where the square already reaches the grid's edge has no cells beyond it.
    /// </summary>
    float BlockGap(float px, float pz, int cx, int cz, int ring, float cell)
    {
        float g = float.PositiveInfinity;
        if (cx - ring > 0) g = MathF.Min(g, px - (cx - ring) * cell);
        if (cx + ring < _gridW - 1) g = MathF.Min(g, (cx + ring + 1) * cell - px);
        if (cz - ring > 0) g = MathF.Min(g, pz - (cz - ring) * cell);
        if (cz + ring < _gridD - 1) g = MathF.Min(g, (cz + ring + 1) * cell - pz);
        return MathF.Max(0f, g - _gridSlack);
    }

    /// <summary>Keeps the <see cref="MaxNeighbours"/> nearest, nearest first; equal distances go by agent order.</summary>
    static void Keep(Span<int> chosen, Span<float> dist, ref int count, int agent, float d2)
    {
        int at = count;
        while (at > 0 && (dist[at - 1] > d2 || dist[at - 1] == d2 && chosen[at - 1] > agent)) at--;
        if (at >= MaxNeighbours) return;
        int last = Math.Min(count, MaxNeighbours - 1);
        for (int k = last; k > at; k--) { chosen[k] = chosen[k - 1]; dist[k] = dist[k - 1]; }
        chosen[at] = agent;
        dist[at] = d2;
        if (count < MaxNeighbours) count++;
    }

    /// <summary>The same nudge, choosing among every other agent; the grid must match it.</summary>
    internal Vector3 AvoidanceAllPairs(int self, Vector3 pos, Vector3 desired)
    {
        ref readonly var me = ref _crowd[self];
        int count = 0;
        Span<int> chosen = stackalloc int[MaxNeighbours];
        Span<float> chosenD = stackalloc float[MaxNeighbours];
        for (int i = 0; i < _crowdCount; i++)
            if (i != self && InReach(in me, in _crowd[i], pos, out float d2)) Keep(chosen, chosenD, ref count, i, d2);
        var picked = chosen[..count];
        picked.Sort();
        var result = Vector3.Zero;
        for (int k = 0; k < picked.Length; k++) AddAvoidance(ref result, self, picked[k], pos, desired);
        LastNeighbourCount = count;
        return result;
    }

    /// <summary>Agents steer round at most this many neighbours, the nearest: more changes little and makes a dense crowd quadratic.</summary>
    public const int MaxNeighbours = 8;

    /// <summary>Furthest, in metres, an agent looks for others to steer round, however fast the two are.</summary>
    public const float NeighbourRange = 6f;

    /// <summary>How many agents within reach the last avoidance query looked at.</summary>
    internal int LastNeighbourCount { get; private set; }

    static bool InReach(in CrowdEntry me, in CrowdEntry o, Vector3 pos, out float distSq)
    {
        var op = o.Position;
        distSq = 0f;
        if (MathF.Abs(op.Y - pos.Y) > MathF.Max(me.Height, o.Height)) return false;
        var p = new Vector3(pos.X - op.X, 0f, pos.Z - op.Z);
        float reach = MathF.Min(me.Radius + o.Radius + AvoidMargin + (me.Speed + o.Speed) * AvoidHorizon, NeighbourRange);
        distSq = p.LengthSquared();
        return !(distSq > reach * reach);
    }

    void AddAvoidance(ref Vector3 result, int self, int i, Vector3 pos, Vector3 desired)
    {
        ref readonly var me = ref _crowd[self];
        ref readonly var o = ref _crowd[i];
        var op = o.Position;
        var p = new Vector3(pos.X - op.X, 0f, pos.Z - op.Z);
        float comb = me.Radius + o.Radius;
        float dist2 = p.LengthSquared();
        // The square roots are only taken where their test could pass (the slack covers rounding of the squares).
        if (dist2 < comb * comb * CompareSlack && MathF.Sqrt(dist2) is var dist && dist < comb)
        {
            var away = dist > 1e-4f ? p / dist : (self < i ? Vector3.UnitX : -Vector3.UnitX);
            result += away * (comb - dist) * PushGain;
        }
        var ov = o.Velocity;
        var v = new Vector3(desired.X - ov.X, 0f, desired.Z - ov.Z);
        float vv = v.LengthSquared();
        if (vv < 1e-6f) return;
        float dot = Vector3.Dot(p, v);
        if (dot >= 0f) return; // moving apart: t <= 0
        float t = -dot / vv;
        if (t <= 0f || t > AvoidHorizon) return;
        var closest = p + v * t;
        float need = comb + AvoidMargin;
        float cd2 = closest.LengthSquared();
        if (need > 0f && cd2 > need * need * CompareSlack) return;
        float cd = MathF.Sqrt(cd2);
        if (cd >= need) return;
        // Head-on: both keep to their right.
        var side = cd > 1e-3f ? closest / cd : Vector3.Normalize(new Vector3(v.Z, 0f, -v.X));
        result += side * ((need - cd) / MathF.Max(t, 0.25f));
    }

    // Relative slack on squared distances before the exact test on the distance itself.
    const float CompareSlack = 1.001f;

    // Grids with more cells than this many per agent get coarser cells: agents spread over a huge area stay cheap.
    const int GridCellsPerAgent = 4;
    // Narrowest crowd cell in metres.
    const float MinCrowdCell = 1.5f;

    /// <summary>
    /// Buckets the crowd by column (counting sort, so each cell lists its agents in agent order). Cells are small
    /// (about two bodies wide): the neighbour search walks out from the agent's cell and stops at the nearest few.
    /// Agents off the map (non-finite position) are left out: they neither steer round nor get steered round.
    /// </summary>
    void BuildCrowdGrid()
    {
        int n = _crowdCount;
        float minX = float.PositiveInfinity, minZ = float.PositiveInfinity, maxX = float.NegativeInfinity, maxZ = float.NegativeInfinity;
        float maxRadius = n > 0 ? _crowd[0].Radius : 0f, maxSpeed = 0f;
        for (int i = 0; i < n; i++)
        {
            ref readonly var e = ref _crowd[i];
            // MathF.Max keeps a NaN, which then makes the grid a single cell: the same as comparing everyone.
            maxRadius = MathF.Max(maxRadius, e.Radius);
            maxSpeed = MathF.Max(maxSpeed, e.Speed);
            var p = e.Position;
            if (!float.IsFinite(p.X) || !float.IsFinite(p.Z)) continue;
            minX = MathF.Min(minX, p.X);
            maxX = MathF.Max(maxX, p.X);
            minZ = MathF.Min(minZ, p.Z);
            maxZ = MathF.Max(maxZ, p.Z);
        }
        _maxRadius = maxRadius;
        _maxSpeed = maxSpeed;
        // MathF.Max keeps a NaN radius, and a NaN cell means one cell for everyone.
        float cell = MathF.Max(MinCrowdCell, maxRadius + maxRadius + AvoidMargin);
        float spanX = maxX - minX, spanZ = maxZ - minZ;
        int cap = Math.Max(64, n * GridCellsPerAgent);
        if (!(cell > 0f) || !float.IsFinite(cell) || !float.IsFinite(spanX) || !float.IsFinite(spanZ)) cell = float.PositiveInfinity;
        else
            while ((spanX / cell + 1f) * (spanZ / cell + 1f) > cap) cell *= 2f;
        _gridInv = float.IsFinite(cell) ? 1f / cell : 0f;
        _gridMinX = float.IsFinite(minX) ? minX : 0f;
        _gridMinZ = float.IsFinite(minZ) ? minZ : 0f;
        _gridSlack = float.IsFinite(cell) ? 0.001f + 1e-6f * (MathF.Abs(_gridMinX) + MathF.Abs(_gridMinZ) + spanX + spanZ + cell) : 0f;
        _gridW = _gridInv > 0f ? (int)(spanX * _gridInv) + 1 : 1;
        _gridD = _gridInv > 0f ? (int)(spanZ * _gridInv) + 1 : 1;
        int cells = _gridW * _gridD;
        if (_cellStart.Length < cells + 1) _cellStart = new int[Math.Max(cells + 1, _cellStart.Length * 2)];
        if (_cellAgents.Length < n) _cellAgents = new int[Math.Max(n, _cellAgents.Length * 2)];
        if (_agentCell.Length < n) _agentCell = new int[Math.Max(n, _agentCell.Length * 2)];
        Array.Clear(_cellStart, 0, cells + 1);
        for (int i = 0; i < n; i++)
        {
            var p = _crowd[i].Position;
            int c = float.IsFinite(p.X) && float.IsFinite(p.Z) ? CellOf(p.Z - _gridMinZ, _gridD) * _gridW + CellOf(p.X - _gridMinX, _gridW) : -1;
            _agentCell[i] = c;
            if (c >= 0) _cellStart[c]++;
        }
        // Each cell's end, then filled from the back: the ends move down to the starts and the agents keep their order.
        for (int c = 1; c <= cells; c++) _cellStart[c] += _cellStart[c - 1];
        for (int i = n - 1; i >= 0; i--)
        {
            int c = _agentCell[i];
            if (c >= 0) _cellAgents[--_cellStart[c]] = i;
        }
        // The searches read the crowd cell by cell: a copy in that order keeps their reads together.
        if (_cellCrowd.Length < n) _cellCrowd = new CrowdEntry[_cellAgents.Length];
        for (int k = 0, filed = _cellStart[cells]; k < filed; k++) _cellCrowd[k] = _crowd[_cellAgents[k]];
    }

    int CellOf(float offset, int cells) => (int)Math.Clamp(offset * _gridInv, 0f, cells - 1);

    struct CrowdEntry
    {
        public Vector3 Position, Velocity;
        public float Radius, Height, Speed;
    }

    CrowdEntry[] _crowd = new CrowdEntry[64];
    int _crowdCount;
    float _maxRadius, _maxSpeed;
    float _gridMinX, _gridMinZ, _gridInv, _gridSlack;
    int _gridW = 1, _gridD = 1;
    // Cell c lists _cellAgents[_cellStart[c] .. _cellStart[c + 1]).
    int[] _cellStart = new int[65];
    int[] _cellAgents = new int[64];
    int[] _agentCell = new int[64];
    // _crowd in _cellAgents' order.
    CrowdEntry[] _cellCrowd = new CrowdEntry[64];

    static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
