using System.Runtime.InteropServices;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.DataStructures;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;
using JConstraint = Jitter2.Dynamics.Constraints.Constraint;
using JWorld = Jitter2.World;

namespace Inkfoil.Engine;

/// <summary>
/// The adapter over Jitter2: owns the world, keeps bodies and transforms in step, and turns contacts
/// and overlaps into <c>OnCollisionEnter</c> / <c>OnTriggerEnter</c> on both sides.
/// Jitter reports dynamic–dynamic, dynamic–static and dynamic–kinematic contacts; triggers, and
/// kinematic–kinematic or kinematic–static touches, are found here by overlap tests.
/// </summary>
internal static class PhysicsSystem
{
    /// <summary>A kinematic body further than this from its transform is placed there, not swept.</summary>
    internal const float TeleportDistance = 2f;
    internal const int DefaultSubsteps = 2;

    internal static JWorld World = null!;
    private static readonly List<Rigidbody> s_bodies = new(128);
    private static readonly List<Collider> s_colliders = new(256);       // attached, any kind
    private static readonly List<Collider> s_probes = new(64);           // triggers and colliders on kinematic bodies
    private static readonly List<Collider> s_pending = new(64);
    private static readonly List<Joint> s_joints = new(64);
    private static readonly Dictionary<ulong, ColliderShape> s_shapeById = new(256);
    private static readonly Dictionary<long, PairState> s_pairs = new(256);
    private static readonly List<PendingEvent> s_events = new(32);
    private static readonly List<ContactPoint> s_contactBuf = new(64);
    private static readonly List<IDynamicTreeProxy> s_hits = new(64);
    private static readonly List<Collider> s_tmpColliders = new(32);
    internal static readonly HashSet<long> IgnoredPairs = new();
    internal static readonly uint[] LayerMasks = new uint[32];
    private static bool s_jointsDirty;
    private static bool s_probesDirty;
    private static int s_step;
    private static int s_nextGroup;
    private static readonly PairFilter s_filter = new();

    private struct PairState
    {
        public int LastStep;
    }

    private struct PendingEvent
    {
        public Collider A, B;
        public bool Trigger;
        public int ContactStart, ContactCount;   // contacts as seen by A
        public Vector3 ImpulseOnA;
    }

    private struct HitSink : ISink<IDynamicTreeProxy>
    {
        public List<IDynamicTreeProxy> List;
        public void Add(in IDynamicTreeProxy item) => List.Add(item);
    }

    static PhysicsSystem() => Reset();

    internal static void Reset()
    {
        s_recoveredBodies = 0;
        // Each host starts in a new world: a run never depends on what an earlier host in the process did.
        World?.Dispose();
        foreach (var rb in s_parked) { rb.ParkedBody = null; rb.ParkedIndex = -1; }
        s_parked.Clear();
        s_spare.Clear();
        s_spareSince.Clear();
        World = new JWorld();
        s_planar = new PlanarContacts(World.NarrowPhaseFilter);
        World.BroadPhaseFilter = s_filter;
        World.NarrowPhaseFilter = s_planar;
        // One substep lets a cantilevered chain of fixed joints oscillate apart; two hold it.
        World.SubstepCount = DefaultSubsteps;
        // Jitter's pair set is hashed with the process's random seed, so the default solver meets contacts in
        // a different order in every process; one seed must give one run.
        World.SolveMode = Jitter2.SolveMode.Deterministic;
        s_bodies.Clear();
        s_colliders.Clear();
        s_probes.Clear();
        s_pending.Clear();
        s_joints.Clear();
        s_shapeById.Clear();
        s_pairs.Clear();
        s_events.Clear();
        s_contactBuf.Clear();
        IgnoredPairs.Clear();
        Array.Fill(LayerMasks, uint.MaxValue);
        s_jointsDirty = s_probesDirty = false;
        s_step = 0;
    }

    // ---- spare bodies ----
    // A destroyed body's Jitter body (a foe of the last section, a scene's stage) is kept bare for the next body
    // made, with the contact set and connection list it grew: a fresh one grows them again, touch by touch,
    // through every new foe's first fights. One is only taken after a step has passed since it was put aside:
    // Jitter settles its island's pending sleep in that step (a body put aside while it rested would otherwise
    // fall asleep wherever it is next placed).

    private static readonly List<JBody> s_spare = new(256);
    private static readonly List<int> s_spareSince = new(256);
    private static readonly object s_spareTag = new();
    private static PlanarContacts s_planar = null!;

    /// <summary>A Jitter body as <c>CreateRigidBody</c> gives one, a kept bare one when there is one.</summary>
    private static JBody NewJBody()
    {
        while (s_spare.Count > 0 && s_spareSince[^1] < s_step)
        {
            var body = s_spare[^1];
            s_spare.RemoveAt(s_spare.Count - 1);
            s_spareSince.RemoveAt(s_spareSince.Count - 1);
            if (!body.IsValid || !ReferenceEquals(body.World, World)) continue;
            if (!body.IsActive) { World.Remove(body); continue; }
            body.Tag = null;
            body.Position = JVector.Zero;
            body.Orientation = JQuaternion.Identity;
            ResetMotion(body);
            return body;
        }
        var fresh = World.CreateRigidBody();
        fresh.BeginCollide += s_clearSpareContacts;
        // Jitter grows a body's contact set and connection list one touch at a time, all through its first
        // fights; a fighter's limb or a coin in a pile meets several at once.
        ContactsOf(fresh).EnsureCapacity(BodyContactRoom);
        ConnectionsOf(fresh).Capacity = BodyContactRoom;
        return fresh;
    }

    /// <summary>A body nothing uses any more: kept bare for the next one asked for, or removed.</summary>
    private static void Retire(JBody body)
    {
        if (!body.IsValid || !ReferenceEquals(body.World, World)) return;
        s_constraintBuf.Clear();
        foreach (var c in body.Constraints) s_constraintBuf.Add(c);
        foreach (var c in s_constraintBuf)
            if (c.IsValid) World.Remove(c);
        s_constraintBuf.Clear();
        if (body.Shapes.Count > 0) body.ClearShapes(MassInertiaUpdateMode.Preserve);
        // Spares are stepped like any awake body; a scene reload retires a whole scene's bodies in the step the next
        // scene is built, before any spare may be taken, so without a cap every reload left its bodies in the world.
        if (s_spare.Count >= MaxSpares || !body.IsActive || body.Contacts.Count > 0 || body.Connections.Count > 0)
        {
            World.Remove(body);
            return;
        }
        MakeBare(body);
        body.Tag = s_spareTag;
        s_spare.Add(body);
        s_spareSince.Add(s_step);
    }

    internal static int SpareCount => s_spare.Count;

    /// <summary>Enough for the bodies a fight makes between two steps (a death's coins, a foe woken).</summary>
    internal const int MaxSpares = 16;


    internal static int NewGroup() => ++s_nextGroup;

    internal static long PairKey(int a, int b) => a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;

    // ---- registration ----

    internal static void AddBody(Rigidbody rb)
    {
        if (rb.Body != null || rb.IsDestroyed) return;
        var t = rb.transform;
        var body = Unpark(rb);
        if (body == null)
        {
            body = NewJBody();
            body.Tag = rb;
        }
        body.Position = t.position;
        body.Orientation = t.rotation;
        rb.Body = body;
        rb.SyncedVersion = t.Version;
        rb.ListIndex = s_bodies.Count;
        s_bodies.Add(rb);
        rb.ApplyAll();
        // Colliders below this body now belong to it.
        s_tmpColliders.Clear();
        rb.gameObject.CollectInChildren(s_tmpColliders, false);
        foreach (var c in s_tmpColliders) MarkPending(c);
        s_tmpColliders.Clear();
        s_jointsDirty = true;
    }

    /// <summary>The body is switched off: its Jitter body is kept aside for when it comes back.</summary>
    internal static void RemoveBody(Rigidbody rb) => RemoveBody(rb, true);

    /// <summary>The body is destroyed: nothing of it is kept.</summary>
    internal static void DropBody(Rigidbody rb)
    {
        RemoveBody(rb, false);
        ReleaseParked(rb);
    }

    private static void RemoveBody(Rigidbody rb, bool keep)
    {
        var body = rb.Body;
        if (body == null) return;
        // Keep what the body was doing in case it comes back.
        rb.Force = rb.Torque = Vector3.Zero;
        for (int i = rb.Colliders.Count - 1; i >= 0; i--)
        {
            var c = rb.Colliders[i];
            DetachShape(c);
            MarkPending(c);
        }
        rb.Colliders.Clear();
        if (!keep || !Park(rb, body)) Retire(body);
        rb.Body = null;
        RemoveAt(s_bodies, rb.ListIndex);
        rb.ListIndex = -1;
        foreach (var other in rb.Jointed) other.Jointed.Remove(rb);
        rb.Jointed.Clear();
        s_jointsDirty = true;
        s_probesDirty = true;
    }

    // ---- kept bodies ----
    // A pooled coin, arrow or bomb is switched off and on again all fight long; a new Jitter body each time was
    // most of a fight's garbage. A switched-off body keeps its Jitter body in the world, bare (no shapes, joints
    // or contacts, so it touches nothing and sits alone in its island), still and awake, and takes it back
    // when switched on, set to what a new body would be. Islands are solved one after the other and each on
    // its own, so a parked body changes no result; only one that is awake can come back (a new body is awake
    // from the start: a sleeping one would only wake at the next step), otherwise it is dropped for a new one.

    private static readonly List<Rigidbody> s_parked = new(64);
    private static readonly List<JConstraint> s_constraintBuf = new(8);
    private static readonly TimeSpan s_parkedNeverSleeps = TimeSpan.FromDays(365);
    private static readonly TimeSpan s_defaultDeactivationTime = TimeSpan.FromSeconds(1);

    private static bool Park(Rigidbody rb, JBody body)
    {
        if (!body.IsValid || !ReferenceEquals(body.World, World) || body.Shapes.Count > 0) return false;
        s_constraintBuf.Clear();
        foreach (var c in body.Constraints) s_constraintBuf.Add(c);
        foreach (var c in s_constraintBuf)
            if (c.IsValid) World.Remove(c);
        s_constraintBuf.Clear();
        if (body.Contacts.Count > 0 || body.Connections.Count > 0) return false;
        ParkBare(rb, body);
        return true;
    }

    /// <summary>A body built switched off (a pooled copy, a later foe) gets its bare Jitter body now, not when it first wakes.</summary>
    internal static void Prepark(Rigidbody rb)
    {
        if (rb.Body != null || rb.ParkedBody != null || rb.IsDestroyed) return;
        var body = NewJBody();
        body.Tag = rb;
        ParkBare(rb, body);
    }

    private static void ParkBare(Rigidbody rb, JBody body)
    {
        MakeBare(body);
        rb.ParkedBody = body;
        rb.ParkedIndex = s_parked.Count;
        s_parked.Add(rb);
    }

    // Kinematic and still: nothing to integrate, and it never falls asleep.
    private static void MakeBare(JBody body)
    {
        body.MotionType = MotionType.Kinematic;
        body.AffectedByGravity = false;
        body.Velocity = JVector.Zero;
        body.AngularVelocity = JVector.Zero;
        body.DeactivationTime = s_parkedNeverSleeps;
        body.SetActivationState(true);
    }

    // What a new body starts with that is not set as for one when it is taken (pose, motion, mass, damping).
    private static void ResetMotion(JBody body)
    {
        body.MotionType = MotionType.Dynamic;
        body.DeactivationTime = s_defaultDeactivationTime;
        body.AffectedByGravity = true;
        ref var data = ref body.Data;
        data.Velocity = JVector.Zero;
        data.AngularVelocity = JVector.Zero;
        data.DeltaVelocity = JVector.Zero;
        data.DeltaAngularVelocity = JVector.Zero;
        // A body put aside while it rested has its time at rest running on: taken back, it would fall asleep
        // within a few steps wherever it is placed.
        SleepTime(body) = 0f;
        body.SetActivationState(true);
    }

    private const int BodyContactRoom = 16;

    [System.Runtime.CompilerServices.UnsafeAccessor(System.Runtime.CompilerServices.UnsafeAccessorKind.Field, Name = "InternalContacts")]
    private static extern ref HashSet<Arbiter> ContactsOf(JBody body);

    [System.Runtime.CompilerServices.UnsafeAccessor(System.Runtime.CompilerServices.UnsafeAccessorKind.Field, Name = "InternalConnections")]
    private static extern ref List<JBody> ConnectionsOf(JBody body);

    // Jitter numbers a shape when it is made; one made ahead is numbered again before it is ever registered.
    [System.Runtime.CompilerServices.UnsafeAccessor(System.Runtime.CompilerServices.UnsafeAccessorKind.Field, Name = nameof(Shape.ShapeId))]
    private static extern ref ulong ShapeIdOf(Shape shape);

    [System.Runtime.CompilerServices.UnsafeAccessor(System.Runtime.CompilerServices.UnsafeAccessorKind.Field, Name = "InternalSleepTime")]
    private static extern ref float SleepTime(JBody body);

    private static JBody? Unpark(Rigidbody rb)
    {
        var body = rb.ParkedBody;
        if (body == null) return null;
        TakeOffParked(rb);
        if (!body.IsValid || !ReferenceEquals(body.World, World)) return null;
        if (!body.IsActive)
        {
            World.Remove(body);
            return null;
        }
        ResetMotion(body);
        return body;
    }

    private static void ReleaseParked(Rigidbody rb)
    {
        var body = rb.ParkedBody;
        if (body == null) return;
        TakeOffParked(rb);
        Retire(body);
    }

    private static void TakeOffParked(Rigidbody rb)
    {
        int i = rb.ParkedIndex, last = s_parked.Count - 1;
        if (i >= 0 && i <= last && ReferenceEquals(s_parked[i], rb))
        {
            if (i != last) { s_parked[i] = s_parked[last]; s_parked[i].ParkedIndex = i; }
            s_parked.RemoveAt(last);
        }
        rb.ParkedBody = null;
        rb.ParkedIndex = -1;
    }

    internal static int ParkedCount => s_parked.Count;

    private static void RemoveAt(List<Rigidbody> list, int index)
    {
        int last = list.Count - 1;
        if (index < 0 || index > last) return;
        if (index != last)
        {
            list[index] = list[last];
            list[index].ListIndex = index;
        }
        list.RemoveAt(last);
    }

    internal static void MarkPending(Collider c)
    {
        if (c.Pending) return;
        c.Pending = true;
        s_pending.Add(c);
    }

    /// <summary>A subtree moved to a new parent: its colliders find their body again.</summary>
    internal static void HierarchyChanged(Transform t)
    {
        var comps = t.gameObject.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Collider c && !c.IsDestroyed) MarkPending(c);
        var children = t.ChildList;
        for (int i = 0; i < children.Count; i++) HierarchyChanged(children[i]);
    }

    internal static void MarkGeometryDirty(Collider c)
    {
        c.GeometryDirty = true;
        if (c.AttachedTo != null) MarkPending(c);
    }

    internal static void Reattach(Collider c)
    {
        if (c.AttachedTo != null) DetachShape(c);
        MarkPending(c);
    }

    internal static void Unregister(Collider c)
    {
        DetachShape(c);
        c.Pending = false;
        s_pending.Remove(c);
    }

    internal static void KinematicChanged(Rigidbody rb)
    {
        if (rb.Body == null) return;
        bool kin = rb.isKinematic;
        rb.Body.MotionType = kin ? MotionType.Kinematic : MotionType.Dynamic;
        rb.Body.Velocity = JVector.Zero;
        rb.Body.AngularVelocity = JVector.Zero;
        rb.Force = rb.Torque = Vector3.Zero;
        if (!kin)
        {
            UpdateMass(rb);
            rb.ApplyAllowedMotion();
        }
        rb.Body.SetActivationState(true);
        // The transform is where the body is now; start following from here.
        rb.SyncedVersion = rb.transform.Version;
        s_probesDirty = true;
    }

    private static readonly HashSet<string> s_reportedFlatBodies = new();

    internal static void UpdateMass(Rigidbody rb)
    {
        var body = rb.Body;
        if (body == null) return;
        rb.MassDirty = false;
        bool fromShapes = body.Shapes.Count > 0;
        if (fromShapes)
        {
            try
            {
                body.SetMassInertia(rb.mass);
            }
            catch (InvalidOperationException)
            {
                // A runaway pose (a scale or offset that is no longer a number) leaves no usable inertia;
                // a small round one keeps the step going instead of stopping the game.
                fromShapes = false;
                if (!s_reportedFlatBodies.Contains(rb.name))
                {
                    s_reportedFlatBodies.Add(rb.name);
                    Debug.LogWarning($"Body '{rb.name}' has no usable inertia from its colliders; using a small round one");
                }
            }
        }
        if (!fromShapes)
        {
            float i = 0.1f * rb.mass;
            body.SetMassInertia(new JSymmetricMatrix(i, 0, 0, i, 0, i), rb.mass, false);
        }
        rb.ApplyAllowedMotion();
    }

    internal static void Teleport(Rigidbody rb)
    {
        var body = rb.Body;
        if (body == null) return;
        var t = rb.transform;
        body.Position = t.position;
        body.Orientation = t.rotation;
        body.SetActivationState(true);
        rb.SyncedVersion = t.Version;
        rb.HasMoveTarget = false;
    }

    internal static void FiltersChanged()
    {
        // Contacts already made between pairs that are now filtered must go.
        foreach (var rb in s_bodies)
        {
            var body = rb.Body;
            if (body == null || body.Contacts.Count == 0) continue;
            s_arbiterBuf.Clear();
            foreach (var arb in body.Contacts) s_arbiterBuf.Add(arb);
            foreach (var arb in s_arbiterBuf)
            {
                ref var cd = ref arb.Handle.Data;
                if (!s_shapeById.TryGetValue(cd.Key.Key1, out var s1) || !s_shapeById.TryGetValue(cd.Key.Key2, out var s2)) continue;
                if (!ShouldCollide(s1, s2)) World.Remove(arb);
            }
        }
        s_arbiterBuf.Clear();
    }

    private static readonly List<Arbiter> s_arbiterBuf = new();

    // ---- joints ----

    internal static void AddJoint(Joint j)
    {
        if (j.Registered) return;
        j.Registered = true;
        s_joints.Add(j);
        s_jointsDirty = true;
    }

    internal static void RemoveJoint(Joint j)
    {
        if (!j.Registered) return;
        j.Registered = false;
        s_joints.Remove(j);
        Unbuild(j);
    }

    internal static void JointsChanged() => s_jointsDirty = true;

    private static void Unbuild(Joint j)
    {
        foreach (var c in j.Constraints)
            if (c.IsValid) World.Remove(c);
        j.Constraints.Clear();
        if (j.BuiltOwn is { } a && j.BuiltOther is { } b)
        {
            a.Jointed.Remove(b);
            b.Jointed.Remove(a);
        }
        j.BuiltOwn = j.BuiltOther = null;
        j.BuiltOwnBody = j.BuiltOtherBody = null;
    }

    private static void SyncMovedPose(Rigidbody rb)
    {
        var body = rb.Body;
        var t = rb.transform;
        if (body == null || t.Version == rb.SyncedVersion || rb.HasMoveTarget) return;
        CheckCompound(rb);
        body.Position = t.position;
        body.Orientation = t.rotation;
        rb.SyncedVersion = t.Version;
    }

    private static void FlushJoints()
    {
        s_jointsDirty = false;
        foreach (var j in s_joints)
        {
            var own = j.gameObject.GetComponent<Rigidbody>();
            var other = j.connectedBody;
            var ownBody = own?.Body;
            var otherBody = other?.Body;
            bool wanted = ownBody != null && (other is null || otherBody != null) && !ReferenceEquals(own, other);
            bool same = j.Constraints.Count > 0 && ReferenceEquals(j.BuiltOwnBody, ownBody) && ReferenceEquals(j.BuiltOtherBody, otherBody)
                        && j.Constraints[0].IsValid;
            if (wanted && same) continue;
            Unbuild(j);
            if (!wanted) continue;
            // Joints tie the bodies in their current poses: a body whose transform moved since the last step
            // (a fresh copy parented or placed this frame) must be there first, or the joint holds it at a stale offset.
            SyncMovedPose(own!);
            if (other != null) SyncMovedPose(other);
            j.Build(World, ownBody!, otherBody ?? World.NullBody, j.transform.TransformPoint(j.anchor), j.Constraints);
            j.BuiltOwn = own;
            j.BuiltOther = other;
            j.BuiltOwnBody = ownBody;
            j.BuiltOtherBody = otherBody;
            if (other != null)
            {
                own!.Jointed.Add(other);
                other.Jointed.Add(own);
            }
        }
    }

    // ---- colliders ----

    internal static Rigidbody? FindOwner(Collider c)
    {
        for (var t = c.transform; t != null; t = t.parentInternal)
        {
            var rb = t.gameObject.GetComponent<Rigidbody>();
            if (rb != null && rb.Body != null) return rb;
        }
        return null;
    }

    /// <summary>Applies pending collider, body and joint changes. Cheap when nothing changed.</summary>
    internal static void Flush()
    {
        if (s_pending.Count > 0)
        {
            for (int i = 0; i < s_pending.Count; i++)
            {
                var c = s_pending[i];
                c.Pending = false;
                Reconcile(c);
            }
            s_pending.Clear();
        }
        foreach (var rb in s_bodies)
            if (rb.MassDirty) UpdateMass(rb);
        if (s_jointsDirty) FlushJoints();
        if (s_probesDirty) RebuildProbes();
    }

    private static void Reconcile(Collider c)
    {
        bool want = !c.IsDestroyed && c.Enabled && c.gameObject.activeInHierarchy;
        Rigidbody? owner = want ? FindOwner(c) : null;
        if (!want)
        {
            DetachShape(c);
            return;
        }
        bool sameHome = c.AttachedTo != null && ReferenceEquals(c.Owner, owner) && (owner != null || c.StaticBody != null);
        if (sameHome && !c.GeometryDirty) return;
        if (!sameHome) DetachShape(c);
        if (c.Shape == null) c.Shape = new ColliderShape(c);
        else if (c.ShapeUnnumbered)
        {
            ShapeIdOf(c.Shape) = JWorld.RequestId();
            c.ShapeUnnumbered = false;
        }
        if (owner != null)
        {
            Bake(c, owner.transform);
            if (!sameHome)
            {
                owner.Body!.AddShape(c.Shape, MassInertiaUpdateMode.Preserve);
                c.Owner = owner;
                c.AttachedTo = owner.Body;
                owner.Colliders.Add(c);
                Attached(c);
            }
            owner.MassDirty = true;
            owner.Body!.SetActivationState(true);
        }
        else
        {
            var t = c.transform;
            Bake(c, t);
            if (!sameHome)
            {
                var sb = NewJBody();
                sb.MotionType = MotionType.Static;
                sb.Position = t.position;
                sb.Orientation = t.rotation;
                sb.AddShape(c.Shape, MassInertiaUpdateMode.Preserve);
                c.StaticBody = sb;
                c.AttachedTo = sb;
                c.Owner = null;
                Attached(c);
            }
            else
            {
                // Re-placing makes Jitter refresh the shape's box.
                c.StaticBody!.Position = t.position;
                c.StaticBody.Orientation = t.rotation;
            }
            c.SyncedVersion = t.Version;
        }
    }

    private static void Attached(Collider c)
    {
        s_shapeById[c.Shape!.ShapeId] = c.Shape;
        c.ListIndex = s_colliders.Count;
        s_colliders.Add(c);
        s_probesDirty = true;
    }

    private static void DetachShape(Collider c)
    {
        if (c.AttachedTo == null) return;
        var shape = c.Shape!;
        if (c.StaticBody != null)
        {
            Retire(c.StaticBody);
            c.StaticBody = null;
        }
        else if (c.AttachedTo.IsValid)
        {
            c.AttachedTo.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
            c.AttachedTo.SetActivationState(true);
        }
        if (c.Owner != null)
        {
            c.Owner.Colliders.Remove(c);
            c.Owner.MassDirty = true;
        }
        c.Owner = null;
        c.AttachedTo = null;
        c.GeometryDirty = true;
        s_shapeById.Remove(shape.ShapeId);
        int i = c.ListIndex, last = s_colliders.Count - 1;
        if (i >= 0 && i <= last)
        {
            if (i != last) { s_colliders[i] = s_colliders[last]; s_colliders[i].ListIndex = i; }
            s_colliders.RemoveAt(last);
        }
        c.ListIndex = -1;
        s_probesDirty = true;
    }

    /// <summary>Puts the collider's scaled geometry into its shape, in the frame of <paramref name="frame"/>.</summary>
    private static void Bake(Collider c, Transform frame)
    {
        var shape = c.Shape!;
        var ct = c.transform;
        var scale = ct.lossyScale;
        c.Bake(shape, scale, out var center, out var axisRot);
        Quaternion relRot;
        Vector3 relPos;
        if (ReferenceEquals(ct, frame))
        {
            relRot = Quaternion.Identity;
            relPos = Vector3.Zero;
        }
        else
        {
            var inv = Quaternion.Conjugate(frame.rotation);
            relRot = Quaternion.Normalize(inv * ct.rotation);
            relPos = Vector3.Transform(ct.position - frame.position, inv);
        }
        shape.SetPose(relPos + Vector3.Transform(center, relRot), relRot * axisRot);
        c.BakedScale = scale;
        c.VersionDelta = ct.Version - frame.Version;
        c.GeometryDirty = false;
    }

    private static void RebuildProbes()
    {
        s_probesDirty = false;
        s_probes.Clear();
        foreach (var c in s_colliders)
        {
            bool probe = c.isTrigger || (c.Owner != null && c.Owner.isKinematic);
            c.ProbeIndex = probe ? s_probes.Count : -1;
            if (probe) s_probes.Add(c);
        }
    }

    // ---- filtering ----

    private sealed class PairFilter : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            if (proxyA is not ColliderShape a || proxyB is not ColliderShape b) return true;
            // Triggers never push; their overlaps are found by the probe pass.
            if (a.Owner.isTrigger || b.Owner.isTrigger) return false;
            if (ShouldCollide(a, b)) Collide(World, a, b);
            return false;
        }
    }

    /// <summary>
    /// Touches between moving bodies are measured by MPR alone: Jitter refines any touch deeper than 2 cm with EPA,
    /// and a blade through a body or two fighters in a clinch went through EPA every step, at more than the cost
    /// of the rest of the step, for a push that MPR's normal gives as well. Against the stage (static geometry)
    /// the exact depth stays: a fast body deep in a thin wall needs the shortest way out, not MPR's centre-to-centre
    /// guess, or it is pushed on through.
    /// </summary>
    internal const float StaticExactDepthBeyond = 0.02f;

    /// <summary>
    /// Jitter's own pair test (the same order, skips, filter and contact manifold), with MPR alone measuring touches
    /// between moving bodies. Run from the pair filter, which then turns the pair down so Jitter does not test it again.
    /// </summary>
    internal static void Collide(JWorld world, RigidBodyShape a, RigidBodyShape b)
    {
        if (b.ShapeId < a.ShapeId) (a, b) = (b, a);
        var ba = a.RigidBody;
        var bb = b.RigidBody;
        if ((!ba.IsActive && !bb.IsActive) || (ba.MotionType != MotionType.Dynamic && bb.MotionType != MotionType.Dynamic)) return;
        float exactBeyond = ba.MotionType == MotionType.Static || bb.MotionType == MotionType.Static ? StaticExactDepthBeyond : float.PositiveInfinity;
        if (!NarrowPhase.MprEpa(a, b, ba.Orientation, bb.Orientation, ba.Position, bb.Position,
                out var pointA, out var pointB, out var normal, out float penetration, exactBeyond))
            return;
        var filter = world.NarrowPhaseFilter;
        if (filter != null && !filter.Filter(a, b, ref pointA, ref pointB, ref normal, ref penetration)) return;
        if (world.EnableAuxiliaryContactPoints)
        {
            CollisionManifold manifold = default;
            manifold.BuildManifold(a, b, pointA, pointB, normal);
            world.RegisterContact(a.ShapeId, b.ShapeId, ba, bb, normal, ref manifold);
        }
        else
        {
            world.RegisterContact(a.ShapeId, b.ShapeId, ba, bb, pointA, pointB, normal);
        }
    }

    /// <summary>
    /// Keeps contacts between a body held to the fighters' plane (no z motion) and a body that cannot move
    /// (kinematic or static) inside that plane. Pressed along z, the plane-held body has no give in that direction
    /// and the solver divides by next to nothing: the body, everything jointed to it and whatever it touches
    /// become not-a-number, step after step. Seen with a fighter pinned against a stage barrier under a blade.
    /// </summary>
    private sealed class PlanarContacts(INarrowPhaseFilter? inner) : INarrowPhaseFilter
    {
        public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
        {
            if (inner != null && !inner.Filter(shapeA, shapeB, ref pointA, ref pointB, ref normal, ref penetration)) return false;
            var a = shapeA.RigidBody;
            var b = shapeB.RigidBody;
            if (!(Planar(a) && Fixed(b)) && !(Planar(b) && Fixed(a))) return true;
            var n = new JVector(normal.X, normal.Y, 0f);
            float len = n.Length();
            if (len < 0.2f)
            {
                // Almost straight along z: push apart in the plane, from one centre to the other.
                n = b.Position - a.Position;
                n.Z = 0f;
                len = n.Length();
                if (len < 1e-4f) return false;
            }
            normal = n * (1f / len);
            return true;
        }

        private static bool Planar(JBody body) => body.MotionType == MotionType.Dynamic && (body.AllowedMotion & MotionAxes.LinearZ) == 0;

        private static bool Fixed(JBody body) => body.MotionType != MotionType.Dynamic;
    }

    internal static bool ShouldCollide(ColliderShape sa, ColliderShape sb)
    {
        if (ReferenceEquals(sa.RigidBody, sb.RigidBody)) return false;
        var a = sa.Owner;
        var b = sb.Owner;
        int la = a.gameObject.layer & 31, lb = b.gameObject.layer & 31;
        if ((LayerMasks[la] & (1u << lb)) == 0) return false;
        var ra = a.Owner;
        var rb = b.Owner;
        if (ra != null && rb != null)
        {
            if (ra.collisionGroup != 0 && ra.collisionGroup == rb.collisionGroup) return false;
            if (ra.Jointed.Count > 0 && ra.IsJointedTo(rb)) return false;
        }
        if (IgnoredPairs.Count > 0 && IgnoredPairs.Contains(PairKey(a.Id, b.Id))) return false;
        return true;
    }

    // ---- the step ----

    /// <summary>Stopwatch ticks spent in <see cref="Step"/> since the last reset (benchmark figures only).</summary>
    internal static long StepTicks;

    internal static void Step(float dt)
    {
        long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        StepCore(dt);
        StepTicks += System.Diagnostics.Stopwatch.GetTimestamp() - t0;
    }

    private static void StepCore(float dt)
    {
        Flush();
        s_step++;
        SortBodies();
        PreStep(dt);
        for (int i = 0; i < s_bodies.Count; i++)
        {
            var rb = s_bodies[i];
            rb.PreStepVelocity = rb.Body!.Velocity;
            rb.PreStepPosition = rb.Body.Position;
        }
        World.Step(dt, false);
        PostStep(dt);
        DetectContacts();
        SortContactEvents();
        DetectOverlaps();
        PrunePairs();
        Dispatch();
    }

    private static void SortBodies()
    {
        // Parents before children, so a parent's pose write does not move an already-placed child.
        var list = s_bodies;
        for (int i = 0; i < list.Count; i++)
        {
            int d = 0;
            for (var t = list[i].transform.parentInternal; t != null; t = t.parentInternal) d++;
            list[i].Depth = d;
        }
        for (int i = 1; i < list.Count; i++)
        {
            var x = list[i];
            int j = i - 1;
            while (j >= 0 && list[j].Depth > x.Depth)
            {
                list[j + 1] = list[j];
                list[j + 1].ListIndex = j + 1;
                j--;
            }
            list[j + 1] = x;
            x.ListIndex = j + 1;
        }
    }

    private static void PreStep(float dt)
    {
        float invDt = 1f / dt;
        var bodies = s_bodies;
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            var body = rb.Body!;
            var t = rb.transform;
            bool moved = t.Version != rb.SyncedVersion;
            if (moved) CheckCompound(rb);
            if (rb.isKinematic)
            {
                Vector3 target;
                Quaternion targetRot;
                if (rb.HasMoveTarget)
                {
                    target = rb.MoveTargetPosition;
                    targetRot = rb.MoveTargetRotation;
                }
                else if (moved)
                {
                    target = t.position;
                    targetRot = t.rotation;
                    rb.SyncedVersion = t.Version;
                }
                else
                {
                    if (body.Velocity != JVector.Zero || body.AngularVelocity != JVector.Zero)
                    {
                        body.Velocity = JVector.Zero;
                        body.AngularVelocity = JVector.Zero;
                    }
                    continue;
                }
                DriveKinematic(body, target, targetRot, invDt);
            }
            else
            {
                if (moved)
                {
                    body.Position = t.position;
                    body.Orientation = t.rotation;
                    body.SetActivationState(true);
                    rb.SyncedVersion = t.Version;
                }
                rb.IntegrateForces(dt);
            }
        }
        // Static colliders follow their transforms (a stage rising into place).
        var cols = s_colliders;
        for (int i = 0; i < cols.Count; i++)
        {
            var c = cols[i];
            if (c.StaticBody == null) continue;
            var t = c.transform;
            if (t.Version == c.SyncedVersion) continue;
            c.SyncedVersion = t.Version;
            if (t.lossyScale != c.BakedScale) Bake(c, t);
            c.StaticBody.Position = t.position;
            c.StaticBody.Orientation = t.rotation;
            WakeAround(c);
        }
    }

    /// <summary>Sleeping bodies do not notice a static collider moving into them; wake those near it.</summary>
    private static void WakeAround(Collider c)
    {
        c.Shape!.CalculateBoundingBox(c.StaticBody!.Orientation, c.StaticBody.Position, out var box);
        box.Min -= new JVector(0.1f);
        box.Max += new JVector(0.1f);
        s_hits.Clear();
        var sink = new HitSink { List = s_hits };
        World.DynamicTree.Query(ref sink, box);
        for (int i = 0; i < s_hits.Count; i++)
            if (s_hits[i] is ColliderShape s && s.RigidBody.MotionType == MotionType.Dynamic && !s.RigidBody.IsActive)
                s.RigidBody.SetActivationState(true);
        s_hits.Clear();
    }

    private static void CheckCompound(Rigidbody rb)
    {
        var bt = rb.transform;
        var cols = rb.Colliders;
        for (int i = 0; i < cols.Count; i++)
        {
            var c = cols[i];
            var ct = c.transform;
            bool relMoved = !ReferenceEquals(ct, bt) && ct.Version - bt.Version != c.VersionDelta;
            if (relMoved || ct.lossyScale != c.BakedScale)
            {
                Bake(c, bt);
                rb.MassDirty = true;
            }
        }
        if (rb.MassDirty) UpdateMass(rb);
    }

    private static void DriveKinematic(JBody body, Vector3 target, Quaternion targetRot, float invDt)
    {
        // A transform that is not a number (a degenerate arm solve) must not drag the body with it.
        if (!Rigidbody.IsFinite(target) || !float.IsFinite(targetRot.X) || !float.IsFinite(targetRot.W))
        {
            body.Velocity = JVector.Zero;
            body.AngularVelocity = JVector.Zero;
            return;
        }
        Vector3 pos = body.Position;
        Quaternion rot = body.Orientation;
        var dp = target - pos;
        var dq = Quaternion.Normalize(targetRot * Quaternion.Conjugate(rot));
        if (dq.W < 0) dq = Quaternion.Negate(dq);
        float angle = 2f * MathF.Acos(Math.Clamp(dq.W, -1f, 1f));
        if (dp.LengthSquared() > TeleportDistance * TeleportDistance || angle > MathF.PI * 0.5f)
        {
            body.Position = target;
            body.Orientation = targetRot;
            body.Velocity = JVector.Zero;
            body.AngularVelocity = JVector.Zero;
            body.SetActivationState(true);
            return;
        }
        Vector3 w = Vector3.Zero;
        float s = MathF.Sqrt(MathF.Max(0f, 1f - dq.W * dq.W));
        if (s > 1e-6f) w = new Vector3(dq.X, dq.Y, dq.Z) / s * (angle * invDt);
        body.Velocity = dp * invDt;
        body.AngularVelocity = w;
        if (dp != Vector3.Zero || w != Vector3.Zero) body.SetActivationState(true);
    }

    private static readonly Action<Arbiter> s_clearSpareContacts = ClearSpareContacts;

    // Jitter keeps a pair's four contact slots in unmanaged memory it never clears, and its vector solver
    // reads the unused slots along with the used ones: left alone, leftover bytes there make two runs of one
    // seed drift apart and, when they happen to be huge or not a number, throw bodies out of the world.
    private static void ClearSpareContacts(Arbiter arb)
    {
        ref var cd = ref arb.Handle.Data;
        uint used = cd.UsageMask;
        if ((used & 1u) == 0) cd.Contact0 = default;
        if ((used & 2u) == 0) cd.Contact1 = default;
        if ((used & 4u) == 0) cd.Contact2 = default;
        if ((used & 8u) == 0) cd.Contact3 = default;
    }

    // A solver blow-up leaves a body that is not a number; it would spread to everything jointed to it and
    // freeze the fight for good. Put it back where it last was, at rest.
    private static void Recover(Rigidbody rb, JBody body)
    {
        var p = rb.HasLastGood ? rb.LastGoodPosition : rb.transform.position;
        var q = rb.HasLastGood ? rb.LastGoodRotation : rb.transform.rotation;
        if (!Rigidbody.IsFinite(p)) p = Vector3.Zero;
        if (!float.IsFinite(q.X) || !float.IsFinite(q.W)) q = Quaternion.Identity;
        body.Position = p;
        body.Orientation = q;
        body.Velocity = JVector.Zero;
        body.AngularVelocity = JVector.Zero;
        rb.Force = rb.Torque = Vector3.Zero;
        rb.transform.SetPositionAndRotation(p, q);
        s_recoveredBodies++;
        if (s_recoveredBodies <= 3) Debug.LogWarning($"Body '{rb.name}' lost its pose in the solver and was put back at rest");
    }

    // Deep overlaps (a freed ragdoll's limb inside a fighter) make the solver fling bodies at hundreds of
    // units a second: one step carried a fighter through a wall, where its joints jammed it for good.
    // Nothing in play moves that fast, so such a step is cut back to the cap, in speed and in distance.
    private static Vector3 LimitSpeed(Rigidbody rb, JBody body, Vector3 p, float maxSpeed, float dt)
    {
        Vector3 v = body.Velocity;
        float speed = v.Length();
        if (speed > maxSpeed) body.Velocity = v * (maxSpeed / speed);
        var moved = p - rb.PreStepPosition;
        float distance = moved.Length();
        float reach = maxSpeed * dt;
        if (distance > reach && Rigidbody.IsFinite(rb.PreStepPosition))
        {
            p = rb.PreStepPosition + moved * (reach / distance);
            body.Position = p;
        }
        return p;
    }

    private static int s_recoveredBodies;

    /// <summary>Bodies put back at rest after the solver lost their pose (diagnostics).</summary>
    internal static int RecoveredBodies => s_recoveredBodies;

    private static void PostStep(float dt)
    {
        float maxSpeed = Physics.maxBodySpeed;
        var bodies = s_bodies;
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            var body = rb.Body!;
            var t = rb.transform;
            if (rb.isKinematic)
            {
                if (!rb.HasMoveTarget) continue;
                rb.HasMoveTarget = false;
                t.SetPositionAndRotation(body.Position, body.Orientation);
                rb.SyncedVersion = t.Version;
                continue;
            }
            // Sleeping bodies keep their pose unless a parent's write moved them.
            if (!body.IsActive && t.Version == rb.SyncedVersion) continue;
            Vector3 p = body.Position;
            Quaternion q = body.Orientation;
            if (!Rigidbody.IsFinite(p) || !float.IsFinite(q.X) || !float.IsFinite(q.Y) || !float.IsFinite(q.Z) || !float.IsFinite(q.W))
            {
                Recover(rb, body);
                continue;
            }
            if (body.IsActive && maxSpeed < float.PositiveInfinity) p = LimitSpeed(rb, body, p, maxSpeed, dt);
            rb.LastGoodPosition = p;
            rb.LastGoodRotation = q;
            rb.HasLastGood = true;
            t.SetPositionAndRotation(p, q);
        }
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            if (!rb.isKinematic) rb.SyncedVersion = rb.transform.Version;
        }
        // Compound colliders keep their relative bookkeeping across the writes above.
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            var cols = rb.Colliders;
            for (int k = 0; k < cols.Count; k++)
            {
                var c = cols[k];
                if (c.Shape != null && !c.GeometryDirty && !ReferenceEquals(c.transform, rb.transform) && c.VersionDelta != c.transform.Version - rb.transform.Version)
                {
                    // A relative move happened before or during the step; re-bake on the next step.
                    c.GeometryDirty = true;
                    MarkPending(c);
                }
            }
        }
    }

    // ---- contact bookkeeping ----

    private static bool SeeFirst(long key)
    {
        ref var st = ref CollectionsMarshal.GetValueRefOrAddDefault(s_pairs, key, out bool exists);
        bool isNew = !exists;
        bool already = exists && st.LastStep == s_step;
        st.LastStep = s_step;
        return isNew && !already;
    }

    private static bool SeenThisStep(long key) => s_pairs.TryGetValue(key, out var st) && st.LastStep == s_step;

    private static void DetectContacts()
    {
        var bodies = s_bodies;
        for (int i = 0; i < bodies.Count; i++)
        {
            var body = bodies[i].Body!;
            if (body.Contacts.Count == 0) continue;
            foreach (var arb in body.Contacts)
            {
                ref var cd = ref arb.Handle.Data;
                if ((cd.UsageMask & ContactData.MaskContactAll) == 0) continue;
                if (!s_shapeById.TryGetValue(cd.Key.Key1, out var s1) || !s_shapeById.TryGetValue(cd.Key.Key2, out var s2)) continue;
                var a = s1.Owner;
                var b = s2.Owner;
                long key = PairKey(a.Id, b.Id);
                if (SeenThisStep(key)) continue;
                if (!SeeFirst(key)) continue;
                // Jitter's normal points from body 1 into body 2; A's report wants it from B towards A.
                bool swap = !ReferenceEquals(s1.RigidBody, arb.Body1);
                var ev = new PendingEvent { A = a, B = b, ContactStart = s_contactBuf.Count };
                var b1 = arb.Body1;
                Vector3 total = Vector3.Zero;
                for (int k = 0; k < 4; k++)
                {
                    if ((cd.UsageMask & (1u << k)) == 0) continue;
                    ref var ct = ref GetContact(ref cd, k);
                    Vector3 n = ct.Normal;
                    Vector3 p = (Vector3)b1.Position + (Vector3)ct.RelativePosition1;
                    if (!swap) n = -n;
                    total += n * ct.Impulse;
                    s_contactBuf.Add(new ContactPoint { point = p, normal = n, thisCollider = a, otherCollider = b, separation = 0f });
                }
                ev.ContactCount = s_contactBuf.Count - ev.ContactStart;
                ev.ImpulseOnA = total;
                s_events.Add(ev);
            }
        }
    }

    // A body's contacts come in the order Jitter met them, which differs between processes; reports go out
    // in collider order so that what happens first in a step is the same in every run.
    private static void SortContactEvents()
    {
        var ev = s_events;
        for (int i = 1; i < ev.Count; i++)
        {
            var x = ev[i];
            long kx = PairKey(x.A.Id, x.B.Id);
            int j = i - 1;
            while (j >= 0 && PairKey(ev[j].A.Id, ev[j].B.Id) > kx)
            {
                ev[j + 1] = ev[j];
                j--;
            }
            ev[j + 1] = x;
        }
    }

    private static ref ContactData.Contact GetContact(ref ContactData cd, int k)
    {
        switch (k)
        {
            case 0: return ref cd.Contact0;
            case 1: return ref cd.Contact1;
            case 2: return ref cd.Contact2;
            default: return ref cd.Contact3;
        }
    }

    private static void DetectOverlaps()
    {
        var probes = s_probes;
        for (int i = 0; i < probes.Count; i++)
        {
            var p = probes[i];
            var ps = p.Shape!;
            var pb = p.AttachedTo!;
            ps.CalculateBoundingBox(pb.Orientation, pb.Position, out var box);
            s_hits.Clear();
            var sink = new HitSink { List = s_hits };
            World.DynamicTree.Query(ref sink, box);
            for (int h = 0; h < s_hits.Count; h++)
            {
                if (s_hits[h] is not ColliderShape qs || ReferenceEquals(qs, ps)) continue;
                var q = qs.Owner;
                var qb = qs.RigidBody;
                if (ReferenceEquals(qb, pb) || q.AttachedTo == null) continue;
                bool trigger = p.isTrigger || q.isTrigger;
                if (trigger)
                {
                    if (p.Owner == null && q.Owner == null) continue;
                }
                else
                {
                    // Solid pairs with a dynamic side are Jitter's own contacts.
                    if (q.Owner != null && !q.Owner.isKinematic) continue;
                }
                long key = PairKey(p.Id, q.Id);
                if (SeenThisStep(key)) continue;
                if (!ShouldCollide(ps, qs)) continue;
                // Boxes overlapping is not shapes touching: the cheap overlap test decides, and only a new solid
                // touch pays for its contact point.
                if (!NarrowPhase.Overlap(ps, qs, pb.Orientation, qb.Orientation, pb.Position, qb.Position)) continue;
                // A pair touching since the last step reports nothing new: it only has to stay on the books.
                if (s_pairs.ContainsKey(key))
                {
                    SeeFirst(key);
                    continue;
                }
                JVector pA = default, pB = default, normal = default;
                float penetration = 0f;
                if (!trigger && !NarrowPhase.MprEpa(ps, qs, pb.Orientation, qb.Orientation, pb.Position, qb.Position,
                        out pA, out pB, out normal, out penetration, float.PositiveInfinity))
                    continue;
                if (!SeeFirst(key)) continue;
                var ev = new PendingEvent { A = p, B = q, Trigger = trigger, ContactStart = s_contactBuf.Count };
                if (!trigger)
                {
                    // MPR's normal points from A into B; the receiver A wants it from B towards A.
                    Vector3 n = -(Vector3)normal;
                    s_contactBuf.Add(new ContactPoint
                    {
                        point = ((Vector3)pA + (Vector3)pB) * 0.5f, normal = n, thisCollider = p, otherCollider = q, separation = -penetration,
                    });
                    ev.ContactCount = 1;
                }
                s_events.Add(ev);
            }
        }
        s_hits.Clear();
    }

    private static void PrunePairs()
    {
        if (s_pairs.Count == 0) return;
        foreach (var kv in s_pairs)
            if (kv.Value.LastStep != s_step) s_pairs.Remove(kv.Key);
    }

    private static void Dispatch()
    {
        if (s_events.Count == 0) return;
        for (int i = 0; i < s_events.Count; i++)
        {
            var e = s_events[i];
            // A collider switched off by an earlier report of this step no longer touches.
            if (!Live(e.A) || !Live(e.B)) continue;
            if (e.Trigger)
            {
                SendTrigger(e.A, e.B);
                SendTrigger(e.B, e.A);
                continue;
            }
            // Reports are only built for sides that listen: resting piles cost nothing.
            if (Listens(e.A, StepMask.Collision)) SendCollision(e.A, MakeCollision(e, true));
            if (Listens(e.B, StepMask.Collision)) SendCollision(e.B, MakeCollision(e, false));
        }
        s_events.Clear();
        s_contactBuf.Clear();
    }

    private static bool Listens(Collider c, StepMask step)
    {
        if (ObjectListens(c.gameObject, step)) return true;
        var owner = c.Owner;
        return owner != null && !ReferenceEquals(owner.gameObject, c.gameObject) && ObjectListens(owner.gameObject, step);
    }

    private static bool ObjectListens(GameObject go, StepMask step)
    {
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Behaviour b && (b.StepFlags & step) != 0 && !b.IsDestroyed) return true;
        return false;
    }

    private static bool Live(Collider c) => !c.IsDestroyed && c.Enabled && c.AttachedTo != null;

    // One report and one contact array per contact count, filled again for every call: a report is valid only
    // during the call it is handed to (Collision.Clone keeps one).
    private static readonly Collision s_report = new();
    private static ContactPoint[][] s_contactArrays = new ContactPoint[8][];

    private static Collision MakeCollision(in PendingEvent e, bool forA)
    {
        var self = forA ? e.A : e.B;
        var other = forA ? e.B : e.A;
        int n = e.ContactCount;
        if (n >= s_contactArrays.Length) Array.Resize(ref s_contactArrays, Math.Max(n + 1, 2 * s_contactArrays.Length));
        var contacts = s_contactArrays[n] ??= n == 0 ? Array.Empty<ContactPoint>() : new ContactPoint[n];
        for (int k = 0; k < n; k++)
        {
            var c = s_contactBuf[e.ContactStart + k];
            contacts[k] = forA ? c : c with { normal = -c.normal, thisCollider = other, otherCollider = self };
        }
        // Velocities from before the solver pulled the bodies apart.
        var vSelf = self.Owner?.PreStepVelocity ?? Vector3.Zero;
        var vOther = other.Owner?.PreStepVelocity ?? Vector3.Zero;
        var report = s_report;
        report.collider = other;
        report.rigidbody = other.Owner;
        report.Contacts = contacts;
        report.relativeVelocity = vOther - vSelf;
        report.impulse = forA ? e.ImpulseOnA : -e.ImpulseOnA;
        return report;
    }

    private static void SendCollision(Collider self, Collision collision)
    {
        var go = self.gameObject;
        SendCollisionTo(go, collision);
        var owner = self.Owner;
        if (owner != null && !ReferenceEquals(owner.gameObject, go)) SendCollisionTo(owner.gameObject, collision);
    }

    private static void SendTrigger(Collider self, Collider other)
    {
        var go = self.gameObject;
        SendTriggerTo(go, other);
        var owner = self.Owner;
        if (owner != null && !ReferenceEquals(owner.gameObject, go)) SendTriggerTo(owner.gameObject, other);
    }

    private static void SendCollisionTo(GameObject go, Collision collision)
    {
        if (go.IsDestroyed || !go.activeInHierarchy) return;
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Behaviour b || b.IsDestroyed || (b.StepFlags & StepMask.Collision) == 0) continue;
            try { b.OnCollisionEnter(collision); }
            catch (Exception ex) { Debug.LogException(ex); }
        }
    }

    private static void SendTriggerTo(GameObject go, Collider other)
    {
        if (go.IsDestroyed || !go.activeInHierarchy) return;
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Behaviour b || b.IsDestroyed || (b.StepFlags & StepMask.Trigger) == 0) continue;
            try { b.OnTriggerEnter(other); }
            catch (Exception ex) { Debug.LogException(ex); }
        }
    }

    // ---- queries ----

    internal static Vector3 ClosestPoint(Collider c, Vector3 point)
    {
        var shape = c.Shape!;
        var body = c.AttachedTo!;
        var probe = new PointSupport();
        if (NarrowPhase.Distance(shape, probe, body.Orientation, JQuaternion.Identity, body.Position, point,
                out var pA, out _, out _, out float dist) && dist > 0)
            return pA;
        return point;
    }

    internal struct PointSupport : ISupportMappable
    {
        public void SupportMap(in JVector direction, out JVector result) => result = JVector.Zero;
        public void GetCenter(out JVector point) => point = JVector.Zero;
    }

    internal struct SphereSupport : ISupportMappable
    {
        public float Radius;
        public void SupportMap(in JVector direction, out JVector result)
        {
            float len = direction.Length();
            result = len < 1e-12f ? new JVector(Radius, 0, 0) : direction * (Radius / len);
        }
        public void GetCenter(out JVector point) => point = JVector.Zero;
    }

    internal static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, bool hitTriggers, out RaycastHit hit)
    {
        Flush();
        hit = default;
        float len = direction.Length();
        if (len < 1e-12f || maxDistance <= 0) return false;
        var dir = direction / len;
        s_rayMask = layerMask;
        s_rayTriggers = hitTriggers;
        float max = float.IsPositiveInfinity(maxDistance) ? float.MaxValue : maxDistance;
        if (!World.DynamicTree.RayCast(origin, dir, max, s_rayPre, null, out var proxy, out var normal, out float lambda)) return false;
        if (proxy is not ColliderShape shape) return false;
        hit = new RaycastHit { point = origin + dir * lambda, normal = normal, distance = lambda, collider = shape.Owner };
        return true;
    }

    /// <summary>Whether the ray hits anything: stops testing shapes at the first hit instead of finding the nearest.</summary>
    internal static bool RaycastAny(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, bool hitTriggers)
    {
        Flush();
        float len = direction.Length();
        if (len < 1e-12f || maxDistance <= 0) return false;
        s_rayMask = layerMask;
        s_rayTriggers = hitTriggers;
        s_rayFound = false;
        float max = float.IsPositiveInfinity(maxDistance) ? float.MaxValue : maxDistance;
        bool hit = World.DynamicTree.RayCast(origin, direction / len, max, s_rayAnyPre, s_rayAnyPost, out var proxy, out _, out _);
        s_rayFound = false;
        return hit && proxy is ColliderShape;
    }

    private static int s_rayMask;
    private static bool s_rayTriggers;
    private static bool s_rayFound;
    private static readonly DynamicTree.RayCastFilterPre s_rayPre = RayPre;
    private static readonly DynamicTree.RayCastFilterPre s_rayAnyPre = proxy => !s_rayFound && RayPre(proxy);
    private static readonly DynamicTree.RayCastFilterPost s_rayAnyPost = _ => s_rayFound = true;

    private static bool RayPre(IDynamicTreeProxy proxy)
    {
        if (proxy is not ColliderShape s) return false;
        var c = s.Owner;
        if (!s_rayTriggers && c.isTrigger) return false;
        return (s_rayMask & (1 << (c.gameObject.layer & 31))) != 0;
    }

    internal static int OverlapSphere(Vector3 center, float radius, int layerMask, bool hitTriggers, List<Collider> results)
    {
        Flush();
        var e = new JVector(radius);
        var box = new JBoundingBox((JVector)center - e, (JVector)center + e);
        s_hits.Clear();
        var sink = new HitSink { List = s_hits };
        World.DynamicTree.Query(ref sink, box);
        var sphere = new SphereSupport { Radius = radius };
        int found = 0;
        for (int i = 0; i < s_hits.Count; i++)
        {
            if (s_hits[i] is not ColliderShape s) continue;
            var c = s.Owner;
            if (!hitTriggers && c.isTrigger) continue;
            if ((layerMask & (1 << (c.gameObject.layer & 31))) == 0) continue;
            var body = s.RigidBody;
            if (!NarrowPhase.Overlap(s, sphere, body.Orientation, JQuaternion.Identity, body.Position, center)) continue;
            results.Add(c);
            found++;
        }
        s_hits.Clear();
        return found;
    }

    // ---- diagnostics for tests and the overlay ----

    /// <summary>Adds every body's name and pose, in body order, to <paramref name="d"/>.</summary>
    internal static void Digest(ref StateDigest d)
    {
        d.Add(s_bodies.Count);
        for (int i = 0; i < s_bodies.Count; i++)
        {
            var rb = s_bodies[i];
            d.Add(rb.name);
            var body = rb.Body!;
            d.Add((Vector3)body.Position);
            d.Add((Quaternion)body.Orientation);
        }
    }

    internal static int BodyCount => s_bodies.Count;
    internal static IReadOnlyList<Rigidbody> Bodies => s_bodies;
    internal static IReadOnlyList<Collider> Colliders => s_colliders;
    internal static IReadOnlyList<Joint> Joints => s_joints;
    internal static int ColliderCount => s_colliders.Count;
    internal static int TouchingPairCount => s_pairs.Count;
}
