/*
 * Builds a second Jitter world from the live one and steps it on its own. Build copies settings,
 * bodies, static colliders and then joints, because a joint is made from the poses its copied
 * bodies already have. AddShape records which live shape each plain shape came from, and the
 * nested pair filter looks that up during a step to apply the live rules. After the copy, only
 * kinematic bodies keep taking their velocities from the live world.
 */
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;
using JWorld = Jitter2.World;

namespace Inkfoil.Engine;

/// <summary>
/// A plain Jitter world copied from the live one: the same bodies, Jitter's own box, sphere and capsule
/// shapes, the same joints and pair rules, stepped with nothing of ours around it. The benchmark's
/// yardstick for what our physics layer adds.
/// </summary>
internal sealed class PhysicsMirror : IDisposable
{
    private readonly JWorld _world = new();
    /// <summary>
    /// Live kinematic bodies with their copies; Step reads the source's velocities again each time.
    /// </summary>
    private readonly List<(JBody Source, JBody Copy)> _kinematic = new();
    /// <summary>
    /// Keyed by the shape actually added to a copied body, and shared by reference with PairRules.
    /// </summary>
    private readonly Dictionary<RigidBodyShape, ColliderShape> _origin = new();

    public int BodyCount { get; private set; }
    public int JointCount { get; private set; }

    private PhysicsMirror() { }

    public static PhysicsMirror Build()
    {
        var m = new PhysicsMirror();
        var live = PhysicsSystem.World;
        var w = m._world;
        w.Gravity = live.Gravity;
        w.SubstepCount = live.SubstepCount;
        w.SolverIterations = live.SolverIterations;
        w.AllowDeactivation = live.AllowDeactivation;
        w.SolveMode = live.SolveMode;
        w.EnableAuxiliaryContactPoints = live.EnableAuxiliaryContactPoints;
        w.PersistentContactManifold = live.PersistentContactManifold;
        w.ThreadModel = live.ThreadModel;
        // The dictionary is still empty here; the filter sees the entries AddShape puts in later
        // because both hold the same instance.
        w.BroadPhaseFilter = new PairRules(w, m._origin);
        // Live body to its copy, so that joints can find both their ends below.
        var map = new Dictionary<JBody, JBody>();
        foreach (var rb in PhysicsSystem.Bodies)
        {
            var src = rb.Body;
            if (src == null) continue;
            var b = w.CreateRigidBody();
            foreach (var c in rb.Colliders) m.AddShape(b, c.Shape!);
            // Shapes are added without touching the mass, so it is set once here, after them, as
            // the inertia is worked out from the shapes. A body with no colliders has nothing to
            // work it out from and keeps its default.
            if (rb.Colliders.Count > 0) b.SetMassInertia(rb.mass);
            b.Position = src.Position;
            b.Orientation = src.Orientation;
            b.MotionType = src.MotionType;
            b.Velocity = src.Velocity;
            b.AngularVelocity = src.AngularVelocity;
            b.AffectedByGravity = src.AffectedByGravity;
            b.Damping = src.Damping;
            b.AllowedMotion = src.AllowedMotion;
            map[src] = b;
            if (src.MotionType == MotionType.Kinematic) m._kinematic.Add((src, b));
            m.BodyCount++;
        }
        foreach (var c in PhysicsSystem.Colliders)
        {
            // Colliders attached to a Rigidbody have no static body and were copied with it above.
            // The static copies are not counted in BodyCount.
            if (c.StaticBody == null) continue;
            var b = w.CreateRigidBody();
            m.AddShape(b, c.Shape!);
            b.Position = c.StaticBody.Position;
            b.Orientation = c.StaticBody.Orientation;
            b.MotionType = MotionType.Static;
        }
        var made = new List<Constraint>();
        foreach (var j in PhysicsSystem.Joints)
        {
            // A joint that isn't built, or whose own body wasn't copied, is skipped. A missing
            // other body becomes the mirror's NullBody, which ties the joint to the world.
            if (j.BuiltOwnBody is not { } own || !map.TryGetValue(own, out var a)) continue;
            var other = j.BuiltOtherBody is { } ob && map.TryGetValue(ob, out var o) ? o : w.NullBody;
            j.Build(w, a, other, j.transform.TransformPoint(j.anchor), made);
            m.JointCount++;
        }
        return m;
    }

    private void AddShape(JBody body, ColliderShape src)
    {
        // ColliderShape keeps half sizes while Jitter's shapes take full ones. A default capsule
        // at scale 1 (radius 0.5, height 2) has HalfLength 0.5, so its straight part is 1 long.
        RigidBodyShape plain = src.Kind switch
        {
            ShapeKind.Box => new BoxShape(2f * src.HalfExtents.X, 2f * src.HalfExtents.Y, 2f * src.HalfExtents.Z),
            ShapeKind.Sphere => new SphereShape(src.Radius),
            _ => new CapsuleShape(src.Radius, 2f * src.HalfLength),
        };
        // The wrapper is added only for a shape that is shifted or turned, so a centred one is
        // tested without the extra transform.
        if (src.Center != Vector3.Zero || src.Rotation != Quaternion.Identity)
            plain = new TransformedShape(plain, src.Center, JMatrix.CreateFromQuaternion(src.Rotation));
        // Recorded after any wrapping, because the broad phase hands the filter the outer shape,
        // not the one inside.
        _origin[plain] = src;
        body.AddShape(plain, MassInertiaUpdateMode.Preserve);
    }

    /// <summary>One step; kinematic bodies move as the live ones were last driven.</summary>
    public void Step(float dt)
    {
        foreach (var (src, copy) in _kinematic)
        {
            // A weapon dropped since the copy was made holds still.
            if (!src.IsValid) { copy.Velocity = JVector.Zero; copy.AngularVelocity = JVector.Zero; continue; }
            copy.Velocity = src.Velocity;
            copy.AngularVelocity = src.AngularVelocity;
        }
        // Passing false keeps the step on the calling thread.
        _world.Step(dt, false);
    }

    public void Dispose() => _world.Dispose();

    /// <summary>The live world's pair rules, and its pair test (MPR alone), so both worlds do the same work.</summary>
    private sealed class PairRules(JWorld world, Dictionary<RigidBodyShape, ColliderShape> origin) : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            if (proxyA is not RigidBodyShape a || proxyB is not RigidBodyShape b) return true;
            // Pairs with no recorded source are left to Jitter's normal handling.
            if (!origin.TryGetValue(a, out var sa) || !origin.TryGetValue(b, out var sb)) return true;
            if (sa.Owner.isTrigger || sb.Owner.isTrigger) return false;
            // The contact test runs here on the plain shapes, and the false below stops Jitter
            // from testing the same pair again.
            if (PhysicsSystem.ShouldCollide(sa, sb)) PhysicsSystem.Collide(world, a, b);
            return false;
        }
    }
}
