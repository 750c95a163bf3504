using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Inkfoil.Engine;

/// <summary>
/// A collision shape on an object. Colliders under a <see cref="Rigidbody"/> (on its object or any child)
/// move with that body; colliders with no body above them are static (ground, walls).
/// Scaled by the transform's lossy scale. A disabled collider, or one on an inactive object,
/// neither touches nor triggers.
/// </summary>
public abstract class Collider : Behaviour
{
    private static int s_nextId;
    private bool _isTrigger;

    // Contacts are handed out in the order of these numbers, so they follow the order colliders were made in.
    internal int Id = Interlocked.Increment(ref s_nextId);

    private static readonly List<Collider> s_renumber = new();

    /// <summary>Numbers the colliders of a copy again, in the order they were made, as if they were made now.</summary>
    internal static void Renumber(GameObject root)
    {
        var colliders = s_renumber;
        root.CollectInChildren(colliders, includeInactive: true);
        colliders.Sort(static (a, b) => a.Id.CompareTo(b.Id));
        foreach (var c in colliders) c.Id = Interlocked.Increment(ref s_nextId);
        colliders.Clear();
    }
    internal ColliderShape? Shape;
    internal Rigidbody? Owner;          // body this collider is attached to, null when static
    internal JBody? StaticBody;         // own static body when there is no owner
    internal JBody? AttachedTo;
    internal bool Pending;
    internal bool GeometryDirty = true;
    internal int SyncedVersion;         // static: transform version of the last placement
    internal int VersionDelta;          // compound: own version minus the body's, to spot relative moves
    internal Vector3 BakedScale;
    internal int ListIndex = -1;
    internal int ProbeIndex = -1;

    /// <summary>Triggers report overlaps (<c>OnTriggerEnter</c>) and never push.</summary>
    public bool isTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value) return;
            _isTrigger = value;
            PhysicsSystem.Reattach(this);
        }
    }

    /// <summary>The body this collider moves with, or null for a static collider.</summary>
    public Rigidbody? attachedRigidbody
    {
        get
        {
            if (Owner is not null && !Owner.IsDestroyed) return Owner;
            if (IsDestroyed || !gameObject.activeInHierarchy) return null;
            return PhysicsSystem.FindOwner(this);
        }
    }

    /// <summary>World-space axis-aligned box around the collider.</summary>
    public Bounds bounds
    {
        get
        {
            PhysicsSystem.Flush();
            if (Shape == null || AttachedTo == null) return new Bounds(transform.position, Vector3.Zero);
            Shape.CalculateBoundingBox(AttachedTo.Orientation, AttachedTo.Position, out var box);
            var b = new Bounds();
            b.SetMinMax(box.Min, box.Max);
            return b;
        }
    }

    /// <summary>The point on (or in) the collider closest to <paramref name="point"/>.</summary>
    public Vector3 ClosestPoint(Vector3 point)
    {
        PhysicsSystem.Flush();
        if (Shape == null || AttachedTo == null) return transform.position;
        return PhysicsSystem.ClosestPoint(this, point);
    }

    internal override void OnHierarchyActiveChanged(bool active) => PhysicsSystem.MarkPending(this);

    // A pooled coin's or a stocked foe's colliders first attach in the middle of a fight: their shapes are made
    // with them instead, and numbered at that first attach, where a shape made then would have been.
    internal override void OnBuiltInternal()
    {
        if (Shape != null) return;
        Shape = new ColliderShape(this);
        ShapeUnnumbered = true;
    }

    /// <summary>The shape was made ahead and takes its number (contact order) when it first attaches.</summary>
    internal bool ShapeUnnumbered;

    internal override void OnDestroyedInternal() => PhysicsSystem.Unregister(this);

    /// <summary>Writes this collider's sizes (scaled) into its shape.</summary>
    internal abstract void Bake(ColliderShape shape, Vector3 scale, out Vector3 center, out Quaternion axisRotation);

    protected void Changed() => PhysicsSystem.MarkGeometryDirty(this);

    internal static Vector3 Abs(Vector3 v) => new(MathF.Abs(v.X), MathF.Abs(v.Y), MathF.Abs(v.Z));
}

/// <summary>An oriented box.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _center;
    private Vector3 _size = Vector3.One;

    public Vector3 center { get => _center; set { _center = value; Changed(); } }
    /// <summary>Full size along each local axis.</summary>
    public Vector3 size { get => _size; set { _size = value; Changed(); } }

    internal override void Bake(ColliderShape shape, Vector3 scale, out Vector3 center, out Quaternion axisRotation)
    {
        shape.Kind = ShapeKind.Box;
        shape.HalfExtents = Vector3.Max(Abs(_size * scale) * 0.5f, new Vector3(1e-4f));
        center = _center * scale;
        axisRotation = Quaternion.Identity;
    }
}

/// <summary>A sphere; non-uniform scale takes the largest axis.</summary>
public sealed class SphereCollider : Collider
{
    private Vector3 _center;
    private float _radius = 0.5f;

    public Vector3 center { get => _center; set { _center = value; Changed(); } }
    public float radius { get => _radius; set { _radius = value; Changed(); } }

    internal override void Bake(ColliderShape shape, Vector3 scale, out Vector3 center, out Quaternion axisRotation)
    {
        var s = Abs(scale);
        shape.Kind = ShapeKind.Sphere;
        shape.Radius = MathF.Max(MathF.Abs(_radius) * MathF.Max(s.X, MathF.Max(s.Y, s.Z)), 1e-4f);
        center = _center * scale;
        axisRotation = Quaternion.Identity;
    }
}

/// <summary>A capsule: <see cref="height"/> is the full length including both caps; <see cref="direction"/> 0 = x, 1 = y, 2 = z.</summary>
public sealed class CapsuleCollider : Collider
{
    private Vector3 _center;
    private float _radius = 0.5f;
    private float _height = 2f;
    private int _direction = 1;

    public Vector3 center { get => _center; set { _center = value; Changed(); } }
    public float radius { get => _radius; set { _radius = value; Changed(); } }
    public float height { get => _height; set { _height = value; Changed(); } }
    public int direction { get => _direction; set { _direction = Math.Clamp(value, 0, 2); Changed(); } }

    internal override void Bake(ColliderShape shape, Vector3 scale, out Vector3 center, out Quaternion axisRotation)
    {
        var s = Abs(scale);
        float axisScale, radiusScale;
        switch (_direction)
        {
            case 0: axisScale = s.X; radiusScale = MathF.Max(s.Y, s.Z); axisRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2); break;
            case 2: axisScale = s.Z; radiusScale = MathF.Max(s.X, s.Y); axisRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2); break;
            default: axisScale = s.Y; radiusScale = MathF.Max(s.X, s.Z); axisRotation = Quaternion.Identity; break;
        }
        float r = MathF.Max(MathF.Abs(_radius) * radiusScale, 1e-4f);
        shape.Kind = ShapeKind.Capsule;
        shape.Radius = r;
        shape.HalfLength = MathF.Max(0f, MathF.Abs(_height) * axisScale * 0.5f - r);
        center = _center * scale;
    }
}
