using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Inkfoil.Engine;

/// <summary>
/// Ties the body on this object to <see cref="connectedBody"/> (null = the world) in the pose they have
/// when the joint is made. Jointed bodies do not collide with each other.
/// </summary>
public abstract class Joint : Component
{
    private Rigidbody? _connectedBody;

    internal readonly List<Constraint> Constraints = new(2);
    internal Rigidbody? BuiltOwn, BuiltOther;
    internal JBody? BuiltOwnBody, BuiltOtherBody;
    internal bool Registered;

    /// <summary>The other body, or null to hold this one in place in the world.</summary>
    public Rigidbody? connectedBody
    {
        get => _connectedBody is not null && !_connectedBody.IsDestroyed ? _connectedBody : null;
        set { _connectedBody = value; PhysicsSystem.JointsChanged(); }
    }

    /// <summary>The joint point in this object's local space (default: its origin).</summary>
    public Vector3 anchor { get; set; }

    internal override void OnHierarchyActiveChanged(bool active)
    {
        if (active) PhysicsSystem.AddJoint(this);
        else PhysicsSystem.RemoveJoint(this);
    }

    internal override void OnDestroyedInternal() => PhysicsSystem.RemoveJoint(this);

    internal abstract void Build(Jitter2.World world, JBody own, JBody other, Vector3 worldAnchor, List<Constraint> made);
}

/// <summary>Holds both bodies rigidly together.</summary>
public sealed class FixedJoint : Joint
{
    internal override void Build(Jitter2.World world, JBody own, JBody other, Vector3 worldAnchor, List<Constraint> made)
    {
        var ball = world.CreateConstraint<BallSocket>(own, other);
        ball.Initialize(worldAnchor);
        made.Add(ball);
        var angle = world.CreateConstraint<FixedAngle>(own, other);
        angle.Initialize();
        made.Add(angle);
    }
}

/// <summary>A ball-and-socket joint: the bodies share a point and turn freely, up to <see cref="swingLimit"/> degrees.</summary>
public sealed class CharacterJoint : Joint
{
    /// <summary>Largest angle in degrees between the bodies' joint axes (0 or less = unlimited).</summary>
    public float swingLimit { get; set; }

    /// <summary>The swing axis in this object's local space.</summary>
    public Vector3 axis { get; set; } = Vector3.UnitY;

    internal override void Build(Jitter2.World world, JBody own, JBody other, Vector3 worldAnchor, List<Constraint> made)
    {
        var ball = world.CreateConstraint<BallSocket>(own, other);
        ball.Initialize(worldAnchor);
        made.Add(ball);
        if (swingLimit > 0)
        {
            var cone = world.CreateConstraint<ConeLimit>(own, other);
            var worldAxis = Vector3.Normalize(transform.TransformDirection(axis));
            cone.Initialize(worldAxis, new AngularLimit(JAngle.FromDegree(0), JAngle.FromDegree(swingLimit)));
            made.Add(cone);
        }
    }
}
