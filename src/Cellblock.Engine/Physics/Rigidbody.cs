/*
 * Keeps the settings and motion of one physics object and mirrors them into a Jitter body that
 * exists only while the component is registered with PhysicsWorld. Enabling registers it, which
 * creates the body and calls ApplyAll; disabling saves the speeds and removes the body. Setters
 * store their value first and write to the body only if there is one, so they also work before
 * registration. Forces and kinematic targets are gathered here and used up by PhysicsWorld at the
 * next fixed step. _writtenVersion is shared with PhysicsWorld and tells a transform moved by game
 * code from one that physics has already seen.
 */
using System.Numerics;
using Cellblock.Engine.Core;
using Jitter2.Dynamics;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Cellblock.Engine.Physics;

/// <summary>Puts an object under physics: dynamic (moved by forces and contacts) or kinematic (moved by its transform).</summary>
public sealed class Rigidbody : Behaviour
{
    float _mass = 1f;
    float _drag;
    float _angularDrag = 0.05f;
    bool _isKinematic;
    bool _useGravity = true;
    RigidbodyConstraints _constraints;
    /// <summary>
    /// Speeds for the time without a body: OnDisable saves them and ApplyAll puts them back. While
    /// a body exists the getters read the body instead, so these may lag behind it.
    /// </summary>
    Vector3 _velocity;
    Vector3 _angularVelocity;

    internal JBody? _body;
    /// <summary>
    /// Filled and emptied by PhysicsWorld as it attaches and detaches shapes; it can include
    /// colliders of child objects.
    /// </summary>
    internal List<Collider> _colliders = new();
    /// <summary>
    /// Transform version at which body and transform last agreed. When it differs before a step,
    /// PhysicsWorld teleports a dynamic body to the transform and drives a kinematic one there by
    /// velocity.
    /// </summary>
    internal int _writtenVersion = -1;
    /// <summary>
    /// Target of MovePosition, cleared once a step has taken it up; while null, the transform's own
    /// position is the target.
    /// </summary>
    internal Vector3? _movePosition;
    internal Quaternion? _moveRotation;
    /// <summary>
    /// True from the moment PhysicsWorld gives a kinematic body velocity towards a target until it
    /// has stopped the body after the step.
    /// </summary>
    internal bool _hasKinematicTarget;
    /// <summary>
    /// Set when the target came from MovePosition or MoveRotation: the transform has not been
    /// written yet then, so it is moved after the step.
    /// </summary>
    internal bool _kinematicTargetFromMove;
    internal Vector3 _kinematicPosition;
    internal Quaternion _kinematicRotation;
    internal Vector3 _pendingForce;
    internal Vector3 _pendingAcceleration;
    /// <summary>
    /// Points are in world space as given at the call; they do not follow the body if it moves
    /// before the step.
    /// </summary>
    internal List<(Vector3 force, Vector3 point)> _pendingForcesAtPoint = new();

    public float mass
    {
        get => _mass;
        set
        {
            // Written as a negated comparison so that NaN is refused too; value <= 0 would let it
            // through.
            if (!(value > 0f) || !float.IsFinite(value))
            {
                World.Log.Error($"Rigidbody on {gameObject.name}: mass {value} is not a positive number; kept {_mass}");
                return;
            }
            _mass = value;
            ApplyMass();
        }
    }

    /// <summary>Linear drag: the fraction of velocity lost per second, roughly.</summary>
    public float drag { get => _drag; set { _drag = MathF.Max(0f, value); ApplyDamping(); } }
    public float angularDrag { get => _angularDrag; set { _angularDrag = MathF.Max(0f, value); ApplyDamping(); } }

    public bool isKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value) return;
            // Must change before ApplyMass below, which returns early while this is true. That
            // call also brings in a mass that was set while the body was kinematic.
            _isKinematic = value;
            if (_body == null) return;
            _body.MotionType = value ? MotionType.Kinematic : MotionType.Dynamic;
            if (value) { _body.Velocity = default; _body.AngularVelocity = default; }
            else ApplyMass();
            _writtenVersion = transform.Version;
        }
    }

    public bool useGravity { get => _useGravity; set { _useGravity = value; if (_body != null) _body.AffectedByGravity = value; } }

    public RigidbodyConstraints constraints { get => _constraints; set { _constraints = value; ApplyConstraints(); } }

    /// <summary>Shorthand for freezing all three rotation axes.</summary>
    public bool freezeRotation
    {
        // True only when all the rotation flags are set; one frozen axis gives false.
        get => (_constraints & RigidbodyConstraints.FreezeRotation) == RigidbodyConstraints.FreezeRotation;
        set => constraints = value ? _constraints | RigidbodyConstraints.FreezeRotation : _constraints & ~RigidbodyConstraints.FreezeRotation;
    }

    public Vector3 velocity
    {
        get => _body != null ? (Vector3)_body.Velocity : _velocity;
        set => SetMotion(ref _velocity, value, static (b, v) => b.Velocity = v);
    }

    /// <summary>Radians per second about each world axis.</summary>
    public Vector3 angularVelocity
    {
        get => _body != null ? (Vector3)_body.AngularVelocity : _angularVelocity;
        set => SetMotion(ref _angularVelocity, value, static (b, v) => b.AngularVelocity = v);
    }

    /// <summary>The body's position in the physics world (the transform's, between steps).</summary>
    public Vector3 position
    {
        get => _body != null ? (Vector3)_body.Position : transform.position;
        set
        {
            // The transform goes first because SetPose records its version afterwards; the other
            // way round, the next step would see a new move.
            transform.position = value;
            SetPose(value, static (b, p) => b.Position = p);
        }
    }

    public Quaternion rotation
    {
        get => _body != null ? (Quaternion)_body.Orientation : transform.rotation;
        set
        {
            transform.rotation = value;
            SetPose(value, static (b, q) => b.Orientation = q);
        }
    }

    /// <summary>Keeps a speed for when the body exists and, on a dynamic body, sets it now and wakes the body.</summary>
    void SetMotion(ref Vector3 kept, Vector3 value, Action<JBody, Vector3> write)
    {
        kept = value;
        if (_body == null || _isKinematic) return;
        write(_body, value);
        _body.SetActivationState(true);
    }

    /// <summary>Moves the body with its transform, which was just written, and marks that write as synced so the next step does not take it for a new move.</summary>
    void SetPose<T>(T value, Action<JBody, T> write)
    {
        if (_body == null) return;
        write(_body, value);
        _writtenVersion = transform.Version;
    }

    public bool IsSleeping() => _body != null && !_body.IsActive;
    public void WakeUp() => _body?.SetActivationState(true);
    public void Sleep() => _body?.SetActivationState(false);

    /// <summary>Moves a kinematic body to <paramref name="target"/> over the next step, pushing dynamic bodies in the way.</summary>
    public void MovePosition(Vector3 target)
    {
        if (!IsFinite(target)) { World.Log.Error($"Rigidbody on {gameObject.name}: MovePosition to a non-finite point ignored"); return; }
        // A kinematic body waits for the step, and the last call before it wins; a dynamic body is
        // teleported at once.
        if (_isKinematic) _movePosition = target;
        else position = target;
    }

    public void MoveRotation(Quaternion target)
    {
        // One NaN or infinite component makes the sum non-finite, so a single test covers all
        // four. The length test refuses a near-zero quaternion, which cannot be normalised.
        if (!float.IsFinite(target.X + target.Y + target.Z + target.W) || target.LengthSquared() < 1e-12f)
        {
            World.Log.Error($"Rigidbody on {gameObject.name}: MoveRotation to an invalid rotation ignored");
            return;
        }
        target = Quaternion.Normalize(target);
        if (_isKinematic) _moveRotation = target;
        else rotation = target;
    }

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (!IsFinite(force)) { World.Log.Error($"Rigidbody on {gameObject.name}: non-finite force ignored"); return; }
        switch (mode)
        {
            case ForceMode.Force: _pendingForce += force; break;
            case ForceMode.Acceleration: _pendingAcceleration += force; break;
            // Takes effect at once and without dt: an impulse of 10 on mass 2 adds 5 m/s.
            case ForceMode.Impulse: ChangeVelocity(force / _mass); break;
            case ForceMode.VelocityChange: ChangeVelocity(force); break;
        }
        // The other two modes wake the body in ChangeVelocity; these only add to a sum, so a
        // sleeping body is woken here.
        if (mode is ForceMode.Force or ForceMode.Acceleration) _body?.SetActivationState(true);
    }

    public void AddForce(float x, float y, float z, ForceMode mode = ForceMode.Force) => AddForce(new Vector3(x, y, z), mode);

    /// <summary>A force at a world point: it pushes the body and turns it about its centre.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 worldPoint, ForceMode mode = ForceMode.Force)
    {
        if (!IsFinite(force) || !IsFinite(worldPoint)) { World.Log.Error($"Rigidbody on {gameObject.name}: non-finite force ignored"); return; }
        if (_isKinematic) return;
        switch (mode)
        {
            case ForceMode.Force: _pendingForcesAtPoint.Add((force, worldPoint)); _body?.SetActivationState(true); break;
            // The list holds forces, so the mass is multiplied in here and divides out later:
            // acceleration 3 on mass 2 is stored as 6, and a 0.02 s step gives 6 * 0.02 / 2 = 0.06
            // m/s.
            case ForceMode.Acceleration: _pendingForcesAtPoint.Add((force * _mass, worldPoint)); _body?.SetActivationState(true); break;
            case ForceMode.Impulse: ApplyImpulseAt(force, worldPoint); break;
            case ForceMode.VelocityChange: ApplyImpulseAt(force * _mass, worldPoint); break;
        }
    }

    void ApplyImpulseAt(Vector3 impulse, Vector3 point)
    {
        // Without a body there is nothing to turn, so only the linear part is kept.
        if (_body == null) { ChangeVelocity(impulse / _mass); return; }
        Jitter2.LinearMath.JVector j = impulse, p = point;
        _body.ApplyImpulse(in j, in p, true);
    }

    void ChangeVelocity(Vector3 dv)
    {
        if (_isKinematic) return;
        if (_body == null) { _velocity += dv; return; }
        _body.Velocity += (Jitter2.LinearMath.JVector)dv;
        _body.SetActivationState(true);
    }

    /// <summary>Turns the forces gathered since the last step into velocity; called just before stepping.</summary>
    internal void ApplyPendingForces(float dt)
    {
        // Returns without clearing, so forces added before the body exists wait for its first
        // step.
        if (_body == null) return;
        if (!_isKinematic)
        {
            // Force 10 and acceleration 1 on mass 2 over 0.02 s give (10 / 2 + 1) * 0.02 = 0.12
            // m/s.
            var dv = (_pendingForce / _mass + _pendingAcceleration) * dt;
            if (dv != Vector3.Zero) _body.Velocity += (Jitter2.LinearMath.JVector)dv;
            foreach (var (f, p) in _pendingForcesAtPoint)
            {
                Jitter2.LinearMath.JVector j = f * dt, jp = p;
                _body.ApplyImpulse(in j, in jp, true);
            }
        }
        // Runs for kinematic bodies too, whose forces are dropped rather than saved up for when
        // they turn dynamic.
        _pendingForce = _pendingAcceleration = Vector3.Zero;
        _pendingForcesAtPoint.Clear();
    }

    /// <summary>
    /// Brings a newly created body in line with everything set so far. The motion type comes first,
    /// and stored speeds go only to a dynamic body.
    /// </summary>
    internal void ApplyAll()
    {
        if (_body == null) return;
        _body.MotionType = _isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        _body.AffectedByGravity = _useGravity;
        ApplyMass();
        ApplyDamping();
        ApplyConstraints();
        if (!_isKinematic)
        {
            _body.Velocity = _velocity;
            _body.AngularVelocity = _angularVelocity;
        }
    }

    /// <summary>
    /// PhysicsWorld adds and removes shapes without touching mass or inertia, then calls this so
    /// the inertia matches the shapes the body now has.
    /// </summary>
    internal void ApplyMass()
    {
        if (_body == null || _isKinematic) return;
        try { _body.SetMassInertia(_mass); }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            World.Log.Error($"Rigidbody on {gameObject.name}: mass properties rejected ({e.Message}); using unit inertia");
            var inertia = Jitter2.LinearMath.JSymmetricMatrix.Identity;
            // Keeps the requested mass, but turning no longer depends on the shapes until a later
            // call succeeds.
            _body.SetMassInertia(in inertia, _mass, false);
        }
    }

    void ApplyDamping()
    {
        if (_body == null) return;
        float dt = GameTime.FixedDeltaTime;
        // Jitter takes the fraction lost per step, not per second: at 50 steps a second the
        // default angular drag of 0.05 becomes 0.001. The clamp means a drag of 50 or more stops
        // the body within one step.
        _body.Damping = (Math.Clamp(_drag * dt, 0f, 1f), Math.Clamp(_angularDrag * dt, 0f, 1f));
    }

    void ApplyConstraints()
    {
        if (_body == null) return;
        // Jitter wants the free axes, the flags name the frozen ones. Starting from all axes lets
        // a cleared flag free its axis again.
        var allowed = MotionAxes.All;
        if ((_constraints & RigidbodyConstraints.FreezePositionX) != 0) allowed &= ~MotionAxes.LinearX;
        if ((_constraints & RigidbodyConstraints.FreezePositionY) != 0) allowed &= ~MotionAxes.LinearY;
        if ((_constraints & RigidbodyConstraints.FreezePositionZ) != 0) allowed &= ~MotionAxes.LinearZ;
        if ((_constraints & RigidbodyConstraints.FreezeRotationX) != 0) allowed &= ~MotionAxes.AngularX;
        if ((_constraints & RigidbodyConstraints.FreezeRotationY) != 0) allowed &= ~MotionAxes.AngularY;
        if ((_constraints & RigidbodyConstraints.FreezeRotationZ) != 0) allowed &= ~MotionAxes.AngularZ;
        _body.AllowedMotion = allowed;
    }

    static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    protected internal override void OnEnable() => World.GetSystem<PhysicsWorld>().RegisterBody(this);

    protected internal override void OnDisable()
    {
        // Has to come before UnregisterBody, which sets _body to null; a dynamic body then resumes
        // at the same speed when enabled again.
        if (_body != null)
        {
            _velocity = _body.Velocity;
            _angularVelocity = _body.AngularVelocity;
        }
        World.FindSystem<PhysicsWorld>()?.UnregisterBody(this);
    }

    /// <summary>
    /// A clone needs its own body and lists. With _body still set, RegisterBody would return at
    /// once, and clearing a shared list instead of replacing it would empty the source's.
    /// </summary>
    protected internal override void OnCloned(Component source)
    {
        _body = null;
        _writtenVersion = -1;
        _movePosition = null;
        _moveRotation = null;
        _hasKinematicTarget = false;
        _pendingForce = _pendingAcceleration = Vector3.Zero;
        _colliders = new List<Collider>();
        _pendingForcesAtPoint = new List<(Vector3, Vector3)>();
    }
}
