using System.Numerics;
using Cellblock.Engine.Core;

namespace Cellblock.Engine.Navigation;

/// <summary>
/// Walks its object along paths on the walkable surface: accelerates, turns, brakes into the stopping distance,
/// keeps clear of other agents and stays on walkable cells at floor height.
/// </summary>
public sealed class NavAgent : Behaviour
{
    // Corners closer than this count as reached, so agents do not orbit a point.
    const float CornerReach = 0.1f;
    // Arrival slack beyond the stopping distance.
    const float ArriveSlack = 0.02f;

    public float speed = 3.5f;
    public float acceleration = 8f;
    /// <summary>Degrees per second.</summary>
    public float angularSpeed = 120f;
    public float stoppingDistance;
    public bool autoBraking = true;
    public float radius = 0.5f;
    public float height = 2f;
    public bool updatePosition = true;
    public bool updateRotation = true;

    readonly NavPath _path = new();
    int _corner;
    bool _hasPath;
    bool _pathPending;
    bool _queued;
    Vector3 _destination;
    Vector3 _velocity;
    Vector3 _desired;
    Vector3 _position;
    Vector3 _written;
    bool _placed;
    int _node = -1;
    int _pathVersion;
    bool _waitingForWay;
    NavSurface? _nodeSurface;
    float _stoppedRemaining;
    NavPathStatus _status = NavPathStatus.PathInvalid;

    public Vector3 destination { get => _destination; set => SetDestination(value); }
    public bool isStopped { get; set; }
    public bool hasPath => _hasPath;
    public bool pathPending => _pathPending;
    public NavPathStatus pathStatus => _status;
    public NavPath path => _path;
    public Vector3 velocity { get => _velocity; set => _velocity = value; }
    public Vector3 desiredVelocity => _desired;
    /// <summary>The simulated position; equals the transform's while <see cref="updatePosition"/> is set.</summary>
    public Vector3 nextPosition => _placed ? _position : transform.position;
    public Vector3 steeringTarget => _hasPath && _corner < _path._corners.Count ? _path._corners[_corner] : nextPosition;

    public bool isOnNavMesh
    {
        get
        {
            var sys = World.FindSystem<NavSystem>();
            if (sys?.Surface == null) return false;
            Locate(sys.Surface, nextPosition, sys.StartSnapDistance);
            return _onSurface;
        }
    }

    /// <summary>Distance left along the path; 0 with no path.</summary>
    public float remainingDistance
    {
        get
        {
            if (!_hasPath) return _stoppedRemaining;
            return RemainingFrom(_corner);
        }
    }

    float RemainingFrom(int corner)
    {
        var c = _path._corners;
        var p = nextPosition;
        float sum = corner < c.Count ? Flat(c[corner] - p).Length() : 0f;
        for (int i = corner + 1; i < c.Count; i++) sum += Flat(c[i] - c[i - 1]).Length();
        return sum;
    }

    protected internal override void OnEnable() => World.GetSystem<NavSystem>().AddAgent(this);

    protected internal override void OnDisable()
    {
        World.FindSystem<NavSystem>()?.RemoveAgent(this);
        ResetPath();
        _velocity = Vector3.Zero;
        _placed = false;
    }

    /// <summary>Asks for a path; it is computed in the navigation step (<see cref="pathPending"/> until then).</summary>
    public bool SetDestination(Vector3 target)
    {
        var sys = World.GetSystem<NavSystem>();
        if (!float.IsFinite(target.X) || !float.IsFinite(target.Y) || !float.IsFinite(target.Z))
        {
            World.Log.Error($"NavAgent on {gameObject.name}: destination {target} is not a point");
            return false;
        }
        _destination = target;
        if (sys.Surface == null || sys.Surface.NodeCount == 0)
        {
            sys.WarnNoSurface(this);
            _status = NavPathStatus.PathInvalid;
            _hasPath = false;
            _pathPending = false;
            return false;
        }
        _pathPending = true;
        if (!_queued) { _queued = true; sys.Request(this); }
        return true;
    }

    public void ResetPath()
    {
        _waitingForWay = false;
        _hasPath = false;
        _pathPending = false;
        _path.ClearCorners();
        _corner = 0;
        _stoppedRemaining = 0f;
    }

    /// <summary>Moves the agent to the nearest walkable point near <paramref name="position"/>; false when there is none.</summary>
    public bool Warp(Vector3 position)
    {
        var sys = World.GetSystem<NavSystem>();
        ResetPath();
        _velocity = Vector3.Zero;
        var s = sys.Surface;
        if (s == null) { Place(position); _node = -1; return false; }
        int n = s.NearestWalkable(position, sys.StartSnapDistance, -1, out _);
        if (n < 0) { Place(position); _node = -1; return false; }
        _node = n;
        _nodeSurface = s;
        Place(s.ClampToNode(n, position));
        return true;
    }

    void Place(Vector3 p)
    {
        _position = p;
        _placed = true;
        if (updatePosition) { transform.position = p; _written = transform.position; }
    }

    internal void OnSurfaceChanged()
    {
        _node = -1;
        _nodeSurface = null;
        bool wanted = _hasPath || _pathPending;
        ResetPath();
        var sys = World.FindSystem<NavSystem>();
        if (wanted && isActiveAndEnabled && sys?.Surface != null) SetDestination(_destination);
    }

    Vector3 _requestFrom;

    /// <summary>The last search failed on out-of-date region labels.</summary>
    internal bool NeedsRetry { get; private set; }

    /// <summary>Takes the queued request off the queue (main thread); false when it went stale.</summary>
    internal bool BeginServe()
    {
        _queued = false;
        if (!_pathPending || !isActiveAndEnabled) return false;
        _requestFrom = nextPosition;
        return true;
    }

    /// <summary>Computes the path; touches only this agent, so several may run on different threads.</summary>
    internal void Serve(NavSystem sys, NavPathfinder? finder)
    {
        _pathPending = false;
        _waitingForWay = false;
        _status = sys.Plan(finder, _requestFrom, _destination, _path._corners, this, out bool stale);
        NeedsRetry = stale;
        _path.status = _status;
        _hasPath = _status != NavPathStatus.PathInvalid && _path._corners.Count >= 2;
        _corner = 1;
        _pathVersion = sys.Surface?.Version ?? 0;
    }

    /// <summary>
    /// Finds the floor node under the agent. Movement works from the node of the agent's own column, walkable or not,
    /// so an agent standing in the margin by a wall can still walk out; with no floor under it at all it is put on
    /// the nearest walkable point within <paramref name="snap"/>.
    /// </summary>
    void Locate(NavSurface s, Vector3 p, float snap)
    {
        if (NodeStillUnder(s, p)) return;
        _nodeSurface = s;
        _node = s.FindNode(p, s.Settings.AgentHeight);
        _onSurface = _node >= 0 && s.Walkable(_node);
        if (_onSurface) return;
        int near = s.NearestWalkable(p, snap, -1, out _);
        _onSurface = near >= 0;
        if (_node < 0) _node = near;
    }

    bool _onSurface;

    bool NodeStillUnder(NavSurface s, Vector3 p) =>
        _nodeSurface == s && _node >= 0 && s.NodeColumn(_node) == s.ColumnOf(p.X, p.Z) && MathF.Abs(s.NodeY(_node) - p.Y) <= s.Settings.StepHeight + 0.05f;

    /// <summary>
    /// The position and desired velocity <see cref="Move"/> will steer with, worked out ahead without changing anything,
    /// so that avoidance can be computed for everyone at once; false where that takes more than reading the state
    /// (moved from outside, a new floor node, a re-check of the path).
    /// </summary>
    internal bool PredictSteering(NavSurface s, out Vector3 pos, out Vector3 desired)
    {
        pos = _position;
        desired = Vector3.Zero;
        if (!_placed || updatePosition && Vector3.DistanceSquared(transform.position, _written) > 1e-8f) return false;
        if (!NodeStillUnder(s, pos)) return false;
        if ((_hasPath || _waitingForWay) && s.Version != _pathVersion) return false;
        if (_hasPath && !isStopped) desired = SteerAt(pos, AdvancedCorner(pos));
        return true;
    }
    internal void Move(NavSystem sys, float dt, int crowdIndex)
    {
        var s = sys.Surface;
        if (s == null) return;
        // Adopt the transform when something else moved it.
        var tp = transform.position;
        if (!_placed || updatePosition && Vector3.DistanceSquared(tp, _written) > 1e-8f) { _position = tp; _placed = true; }
        var pos = _position;
        Locate(s, pos, sys.StartSnapDistance);
        if (_node < 0) { _velocity = Vector3.Zero; return; }
        if (s.NodeColumn(_node) != s.ColumnOf(pos.X, pos.Z)) pos = s.ClampToNode(_node, pos);

        if ((_hasPath || _waitingForWay) && s.Version != _pathVersion) RecheckPath(s, pos);

        _desired = Vector3.Zero;
        if (_hasPath && !isStopped) _desired = Steer(pos);
        var avoid = sys.SteeringAvoidance(crowdIndex, pos, _desired);
        var want = _desired + avoid;
        float max = MathF.Max(speed, 0f);
        if (want.LengthSquared() > max * max && max > 0f) want = Vector3.Normalize(want) * max;
        if (isStopped) want = Vector3.Zero;
        _velocity = MathUtil.MoveTowards(Flat(_velocity), want, MathF.Max(acceleration, 0f) * dt);

        var step = _velocity * dt;
        // Never overshoot the last corner.
        if (_hasPath && _corner == _path._corners.Count - 1)
        {
            var toEnd = Flat(_path._corners[_corner] - pos);
            if (step.LengthSquared() > toEnd.LengthSquared() && Vector3.Dot(step, toEnd) > 0f) step = toEnd;
        }
        var moved = MoveOnSurface(s, pos, step);
        if (dt > 0f) _velocity = Flat(moved - pos) / dt;
        moved.Y = s.NodeY(_node);
        _position = moved;
        if (updatePosition) { transform.position = moved; _written = transform.position; }

        if (updateRotation && _velocity.LengthSquared() > 0.01f && angularSpeed > 0f)
        {
            var look = MathUtil.LookRotation(Vector3.Normalize(_velocity), Vector3.UnitY);
            transform.rotation = MathUtil.RotateTowards(transform.rotation, look, angularSpeed * dt);
        }

        if (_hasPath)
        {
            AdvanceCorners(moved);
            float left = remainingDistance;
            if (_corner >= _path._corners.Count - 1 && left <= stoppingDistance + ArriveSlack)
            {
                _hasPath = false;
                _stoppedRemaining = left;
                // Stopped short of an unreachable destination: try again when a way opens.
                _waitingForWay = _status == NavPathStatus.PathPartial;
                if (autoBraking) _velocity = Vector3.Zero;
            }
        }
    }

    /// <summary>
    /// Obstacles changed the surface: ask for a new path if the rest of this one is now blocked, or if it was partial
    /// (a door may have opened). Meanwhile the agent keeps following the old one.
    /// </summary>
    void RecheckPath(NavSurface s, Vector3 pos)
    {
        _pathVersion = s.Version;
        bool replan = _status == NavPathStatus.PathPartial;
        var c = _path._corners;
        var from = pos;
        int node = _node;
        for (int i = _corner; i < c.Count && !replan && _hasPath; i++)
        {
            if (!s.Trace(from, node, c[i], -1, out node, out _)) replan = true;
            from = c[i];
        }
        if (replan) SetDestination(_destination);
    }

    Vector3 Steer(Vector3 pos)
    {
        AdvanceCorners(pos);
        return SteerAt(pos, _corner);
    }

    Vector3 SteerAt(Vector3 pos, int corner)
    {
        var c = _path._corners;
        var to = Flat(c[corner] - pos);
        float d = to.Length();
        if (d < 1e-5f) return Vector3.Zero;
        float sp = MathF.Max(speed, 0f);
        if (autoBraking && corner == c.Count - 1)
        {
            // Brake so that the agent comes to rest at the stopping distance.
            float room = MathF.Max(0f, RemainingFrom(corner) - stoppingDistance);
            sp = MathF.Min(sp, MathF.Sqrt(2f * MathF.Max(acceleration, 0.01f) * room) + 0.05f);
        }
        return to / d * sp;
    }

    void AdvanceCorners(Vector3 pos) => _corner = AdvancedCorner(pos);

    int AdvancedCorner(Vector3 pos)
    {
        var c = _path._corners;
        int corner = _corner;
        while (corner < c.Count - 1 && Flat(c[corner] - pos).Length() < CornerReach) corner++;
        return corner;
    }

    /// <summary>Moves across linked walkable cells only, sliding along blocked edges.</summary>
    Vector3 MoveOnSurface(NavSurface s, Vector3 from, Vector3 delta)
    {
        float len = Flat(delta).Length();
        if (len < 1e-7f) return from;
        int steps = Math.Max(1, (int)MathF.Ceiling(len / (s.CellSize * 0.5f)));
        var part = delta / steps;
        var cur = from;
        for (int i = 0; i < steps; i++)
        {
            if (TryMove(s, ref cur, cur + part)) continue;
            bool x = TryMove(s, ref cur, cur + new Vector3(part.X, 0f, 0f));
            bool z = TryMove(s, ref cur, cur + new Vector3(0f, 0f, part.Z));
            if (!x && !z) break;
        }
        return cur;
    }

    bool TryMove(NavSurface s, ref Vector3 cur, Vector3 target)
    {
        int col = s.ColumnOf(target.X, target.Z);
        if (col < 0) return false;
        int here = s.NodeColumn(_node);
        if (col == here) { cur = target; return true; }
        int dx = col % s.Width - here % s.Width, dz = col / s.Width - here / s.Width;
        int dir = DirectionOf(dx, dz);
        if (dir < 0) return false;
        // Off the walkable part (pushed or carved over): any linked cell lets the agent walk back.
        int next = s.Walkable(_node) ? s.Step(_node, dir) : s.Link(_node, dir);
        if (next < 0) return false;
        _node = next;
        cur = target;
        return true;
    }

    static int DirectionOf(int dx, int dz) => (dx, dz) switch
    {
        (1, 0) => 0, (0, 1) => 1, (-1, 0) => 2, (0, -1) => 3,
        (1, 1) => 4, (-1, 1) => 5, (-1, -1) => 6, (1, -1) => 7,
        _ => -1,
    };

    static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
