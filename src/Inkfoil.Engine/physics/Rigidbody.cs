using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Inkfoil.Engine;

/// <summary>Axes a body may not move or turn along (world axes). <see cref="None"/> frees them all.</summary>
[Flags]
public enum RigidbodyConstraints
{
    None = 0,
    FreezePositionX = 2,
    FreezePositionY = 4,
    FreezePositionZ = 8,
    FreezeRotationX = 16,
    FreezeRotationY = 32,
    FreezeRotationZ = 64,
    FreezePosition = FreezePositionX | FreezePositionY | FreezePositionZ,
    FreezeRotation = FreezeRotationX | FreezeRotationY | FreezeRotationZ,
    FreezeAll = FreezePosition | FreezeRotation,
}

/// <summary>How a force or torque is applied.</summary>
public enum ForceMode
{
    /// <summary>Continuous, scaled by mass and the step (newtons).</summary>
    Force = 0,
    /// <summary>Continuous, ignores mass (m/s²).</summary>
    Acceleration = 5,
    /// <summary>Instant, scaled by mass (N·s): velocity changes by impulse ÷ mass at once.</summary>
    Impulse = 1,
    /// <summary>Instant, ignores mass.</summary>
    VelocityChange = 2,
}

/// <summary>
/// Puts an object under physics. A dynamic body drives its transform after each step (a write to the
/// transform, its own or a parent's, teleports the body); a kinematic body follows its transform,
/// sweeping to it each step so it pushes dynamic bodies. One per object.
/// </summary>
public sealed class Rigidbody : Component
{
    private float _mass = 1f;
    private bool _useGravity = true;
    private bool _isKinematic;
    private RigidbodyConstraints _constraints;
    private float _drag;
    private float _angularDrag = 0.05f;
    private Vector3 _velocity, _angularVelocity;   // kept while there is no live body
    private int _collisionGroup;

    internal JBody? Body;
    internal JBody? ParkedBody;                    // kept while switched off (PhysicsSystem)
    internal int ParkedIndex = -1;
    internal int SyncedVersion;
    internal int Depth;
    internal int ListIndex = -1;
    internal readonly List<Collider> Colliders = new(2);
    internal readonly List<Rigidbody> Jointed = new(2);
    internal bool MassDirty;
    internal Vector3 Force, Torque;
    internal Vector3 PreStepVelocity;
    internal Vector3 PreStepPosition;
    internal bool HasMoveTarget;
    internal Vector3 MoveTargetPosition;
    internal Quaternion MoveTargetRotation = Quaternion.Identity;

    /// <summary>Mass in kilograms (at least 1e-6).</summary>
    public float mass
    {
        get => _mass;
        set { _mass = MathF.Max(value, 1e-6f); MassDirty = true; PhysicsSystem.UpdateMass(this); }
    }

    public bool useGravity
    {
        get => _useGravity;
        set { _useGravity = value; if (Body != null) { Body.AffectedByGravity = value; if (value) Body.SetActivationState(true); } }
    }

    /// <summary>A kinematic body is moved by its transform (or <see cref="MovePosition"/>) and ignores forces.</summary>
    public bool isKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value) return;
            _isKinematic = value;
            PhysicsSystem.KinematicChanged(this);
        }
    }

    public RigidbodyConstraints constraints
    {
        get => _constraints;
        set { _constraints = value; if (Body != null) ApplyAllowedMotion(); }
    }

    /// <summary>Linear drag per second (0 = none).</summary>
    public float drag
    {
        get => _drag;
        set { _drag = MathF.Max(0f, value); ApplyDamping(); }
    }

    /// <summary>Angular drag per second.</summary>
    public float angularDrag
    {
        get => _angularDrag;
        set { _angularDrag = MathF.Max(0f, value); ApplyDamping(); }
    }

    /// <summary>Bodies sharing a non-zero group never collide with each other (a ragdoll's parts).</summary>
    public int collisionGroup
    {
        get => _collisionGroup;
        set { _collisionGroup = value; PhysicsSystem.FiltersChanged(); }
    }

    public Vector3 velocity
    {
        get => Body != null ? (Vector3)Body.Velocity : _velocity;
        set
        {
            if (!IsFinite(value)) { RejectNonFinite("velocity"); return; }
            _velocity = Mask(value, true);
            if (Body != null && !_isKinematic) { Body.Velocity = _velocity; Body.SetActivationState(true); }
        }
    }

    /// <summary>Angular velocity in radians per second (world axes).</summary>
    public Vector3 angularVelocity
    {
        get => Body != null ? (Vector3)Body.AngularVelocity : _angularVelocity;
        set
        {
            if (!IsFinite(value)) { RejectNonFinite("angular velocity"); return; }
            _angularVelocity = Mask(value, false);
            if (Body != null && !_isKinematic) { Body.AngularVelocity = _angularVelocity; Body.SetActivationState(true); }
        }
    }

    /// <summary>World position of the body (the transform's, before the body exists).</summary>
    public Vector3 position
    {
        get => Body != null ? (Vector3)Body.Position : transform.position;
        set { transform.position = value; PhysicsSystem.Teleport(this); }
    }

    public Quaternion rotation
    {
        get => Body != null ? (Quaternion)Body.Orientation : transform.rotation;
        set { transform.rotation = value; PhysicsSystem.Teleport(this); }
    }

    /// <summary>Centre of mass in world space (bodies turn about their origin).</summary>
    public Vector3 worldCenterOfMass => position;

    public bool IsSleeping() => Body != null && !Body.IsActive;

    public void WakeUp() => Body?.SetActivationState(true);

    public void Sleep() => Body?.SetActivationState(false);

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (_isKinematic || IsDestroyed) return;
        if (!IsFinite(force)) { RejectNonFinite("force"); return; }
        switch (mode)
        {
            case ForceMode.Force: Force += force; break;
            case ForceMode.Acceleration: Force += force * _mass; break;
            case ForceMode.Impulse: AddLinearVelocity(force / _mass); break;
            case ForceMode.VelocityChange: AddLinearVelocity(force); break;
        }
        Body?.SetActivationState(true);
    }

    public void AddForce(float x, float y, float z, ForceMode mode = ForceMode.Force) => AddForce(new Vector3(x, y, z), mode);

    /// <summary>Adds a force at a world point, which also spins the body.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 point, ForceMode mode = ForceMode.Force)
    {
        AddForce(force, mode);
        AddTorque(Vector3.Cross(point - position, force), mode);
    }

    /// <summary>Adds a torque (world axes); <see cref="ForceMode.Impulse"/> is an angular impulse.</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (_isKinematic || IsDestroyed) return;
        if (!IsFinite(torque)) { RejectNonFinite("torque"); return; }
        switch (mode)
        {
            case ForceMode.Force: Torque += torque; break;
            case ForceMode.Acceleration: AddAngularVelocity(torque * Time.fixedDeltaTime); break;
            case ForceMode.Impulse: AddAngularVelocity(ApplyInverseInertia(torque)); break;
            case ForceMode.VelocityChange: AddAngularVelocity(torque); break;
        }
        Body?.SetActivationState(true);
    }

    /// <summary>A push away from <paramref name="explosionPosition"/> fading to nothing at <paramref name="explosionRadius"/> (0 = no fade).</summary>
    public void AddExplosionForce(float explosionForce, Vector3 explosionPosition, float explosionRadius, float upwardsModifier = 0f, ForceMode mode = ForceMode.Force)
    {
        var p = position;
        var from = explosionPosition - new Vector3(0, upwardsModifier, 0);
        var d = p - from;
        float dist = (p - explosionPosition).Length();
        if (explosionRadius > 0 && dist > explosionRadius) return;
        float falloff = explosionRadius > 0 ? 1f - dist / explosionRadius : 1f;
        var dir = d.LengthSquared() > 1e-12f ? Vector3.Normalize(d) : Vector3.UnitY;
        AddForce(dir * (explosionForce * falloff), mode);
    }

    /// <summary>Moves the body during the next step: a kinematic body sweeps there, a dynamic one is placed.</summary>
    public void MovePosition(Vector3 target)
    {
        if (!HasMoveTarget) MoveTargetRotation = rotation;
        HasMoveTarget = true;
        MoveTargetPosition = target;
        if (!_isKinematic) { HasMoveTarget = false; position = target; }
    }

    public void MoveRotation(Quaternion target)
    {
        if (!HasMoveTarget) MoveTargetPosition = position;
        HasMoveTarget = true;
        MoveTargetRotation = Quaternion.Normalize(target);
        if (!_isKinematic) { HasMoveTarget = false; rotation = target; }
    }

    // ---- engine side ----

    internal override void OnAttachedInternal() { }

    internal override void OnBuiltInternal()
    {
        if (!gameObject.activeInHierarchy) PhysicsSystem.Prepark(this);
    }

    internal override void OnHierarchyActiveChanged(bool active)
    {
        if (active) PhysicsSystem.AddBody(this);
        else PhysicsSystem.RemoveBody(this);
    }

    internal override void OnDestroyedInternal() => PhysicsSystem.DropBody(this);

    internal void ApplyAll()
    {
        if (Body == null) return;
        Body.MotionType = _isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        Body.AffectedByGravity = _useGravity;
        ApplyDamping();
        PhysicsSystem.UpdateMass(this);
        ApplyAllowedMotion();
        if (!_isKinematic)
        {
            Body.Velocity = _velocity;
            Body.AngularVelocity = _angularVelocity;
        }
    }

    internal void ApplyAllowedMotion()
    {
        if (Body == null) return;
        var allowed = MotionAxes.All;
        if ((_constraints & RigidbodyConstraints.FreezePositionX) != 0) allowed &= ~MotionAxes.LinearX;
        if ((_constraints & RigidbodyConstraints.FreezePositionY) != 0) allowed &= ~MotionAxes.LinearY;
        if ((_constraints & RigidbodyConstraints.FreezePositionZ) != 0) allowed &= ~MotionAxes.LinearZ;
        if ((_constraints & RigidbodyConstraints.FreezeRotationX) != 0) allowed &= ~MotionAxes.AngularX;
        if ((_constraints & RigidbodyConstraints.FreezeRotationY) != 0) allowed &= ~MotionAxes.AngularY;
        if ((_constraints & RigidbodyConstraints.FreezeRotationZ) != 0) allowed &= ~MotionAxes.AngularZ;
        Body.AllowedMotion = allowed;
        if (!_isKinematic)
        {
            Body.Velocity = Mask(Body.Velocity, true);
            Body.AngularVelocity = Mask(Body.AngularVelocity, false);
        }
    }

    private void ApplyDamping()
    {
        if (Body == null) return;
        float dt = Time.fixedDeltaTime;
        Body.Damping = (_drag * dt / (1f + _drag * dt), _angularDrag * dt / (1f + _angularDrag * dt));
    }

    internal Vector3 Mask(Vector3 v, bool linear)
    {
        int shift = linear ? 0 : 3;
        int c = (int)_constraints >> 1 >> shift;
        if ((c & 1) != 0) v.X = 0;
        if ((c & 2) != 0) v.Y = 0;
        if ((c & 4) != 0) v.Z = 0;
        return v;
    }

    private void AddLinearVelocity(Vector3 dv)
    {
        dv = Mask(dv, true);
        if (Body != null) Body.Velocity += (JVector)dv;
        else _velocity += dv;
    }

    private void AddAngularVelocity(Vector3 dw)
    {
        dw = Mask(dw, false);
        if (Body != null) Body.AngularVelocity += (JVector)dw;
        else _angularVelocity += dw;
    }

    internal Vector3 ApplyInverseInertia(Vector3 v)
    {
        if (Body == null) return v / _mass;
        var rot = JMatrix.CreateFromQuaternion(Body.Orientation);
        var world = JSymmetricMatrix.Transform(Body.InverseInertia, rot);
        return JVector.Transform((JVector)v, world);
    }

    /// <summary>Turns the accumulated forces of this step into velocity.</summary>
    internal void IntegrateForces(float dt)
    {
        if (Force == Vector3.Zero && Torque == Vector3.Zero) return;
        if (Body != null && !_isKinematic)
        {
            if (Force != Vector3.Zero) AddLinearVelocity(Force * (dt / _mass));
            if (Torque != Vector3.Zero) AddAngularVelocity(ApplyInverseInertia(Torque * dt));
        }
        Force = Torque = Vector3.Zero;
    }

    internal bool IsJointedTo(Rigidbody other)
    {
        var list = Jointed;
        for (int i = 0; i < list.Count; i++)
            if (ReferenceEquals(list[i], other)) return true;
        return false;
    }

    internal static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    // A push that is not a number would turn the body, and everything jointed to it, into NaN for good.
    private void RejectNonFinite(string what)
    {
        if (_reportedNonFinite) return;
        _reportedNonFinite = true;
        Debug.LogWarning($"Ignored a {what} that is not a number on '{name}'");
    }

    private bool _reportedNonFinite;

    internal Vector3 LastGoodPosition;
    internal Quaternion LastGoodRotation = Quaternion.Identity;
    internal bool HasLastGood;
}
