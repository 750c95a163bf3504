/*
 * Holds one object's place in the hierarchy and its pose, kept as local values plus a cached world
 * pose. Setters store local values, converting through the parent when given world ones, then call
 * MarkDirty, which flags this transform and its whole subtree. World getters call Refresh, which
 * recomputes a flagged pose from the parent chain on the next read. A clean transform therefore
 * has clean ancestors, and code that writes a local field must end in MarkDirty. SetParent relinks
 * both sides of the hierarchy and reports scene and activation changes to World.
 */
namespace Inkfoil.Engine;

/// <summary>Position, rotation and scale of an object, relative to its parent.</summary>
public sealed class Transform : Component, System.Collections.Generic.IEnumerable<Transform>
{
    /// <summary>
    /// Null for a root. SetParent changes it together with the parent's ChildList, and the two must
    /// agree.
    /// </summary>
    internal Transform? parentInternal;
    internal readonly List<Transform> ChildList = new();

    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;

    /// <summary>
    /// Starts true so that the first read computes the world fields below, which are stale while it
    /// is set.
    /// </summary>
    private bool _dirty = true;
    private Vector3 _worldPosition;
    private Quaternion _worldRotation = Quaternion.Identity;
    private Vector3 _lossyScale = Vector3.One;

    /// <summary>Bumped on every pose change of this transform or a parent; physics uses it to spot writes.</summary>
    internal int Version;

    public Transform? parent
    {
        get => parentInternal;
        set => SetParent(value, true);
    }

    public Transform root
    {
        get
        {
            var t = this;
            while (t.parentInternal != null) t = t.parentInternal;
            return t;
        }
    }

    public int childCount => ChildList.Count;
    public Transform GetChild(int index) => ChildList[index];

    /// <summary>
    /// Enumerates a copy, so a caller may reparent or reorder children while looping.
    /// </summary>
    public IEnumerator<Transform> GetEnumerator() => ChildList.ToList().GetEnumerator();
    System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();

    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == this) throw new InvalidOperationException("A transform cannot be its own parent");
        // Meeting this transform on the way up would mean a loop in the hierarchy, and walks such
        // as root could then run forever.
        for (var p = newParent; p != null; p = p.parentInternal)
            if (p == this) throw new InvalidOperationException("A transform cannot be parented under its own child");
        // A destroyed parent counts as none, so the transform becomes a root.
        if (newParent is not null && newParent.IsDestroyed) newParent = null;
        if (parentInternal == newParent) return;

        // Captured before the links change, because afterwards these getters would work from the
        // new parent.
        Vector3 wp = position;
        Quaternion wr = rotation;
        Vector3 ws = lossyScale;
        bool wasActive = gameObject.activeInHierarchy;

        if (parentInternal != null) parentInternal.ChildList.Remove(this);
        else gameObject.scene?.RemoveRoot(gameObject);

        parentInternal = newParent;
        if (newParent != null)
        {
            newParent.ChildList.Add(this);
            World.MoveToScene(gameObject, newParent.gameObject.scene);
        }
        else
        {
            // A detached object stays in its present scene and joins that scene's roots.
            var sc = gameObject.scene;
            sc?.AddRoot(gameObject);
        }

        if (worldPositionStays)
        {
            // parentInternal is already the new parent here, so both setters convert the saved
            // world pose into its space.
            position = wp;
            rotation = wr;
            var ps = parentInternal?.lossyScale ?? Vector3.One;
            // World scale has no setter, so the parent's share is divided out here: 6 under a
            // parent scale of 2 gives 3.
            _localScale = new Vector3(SafeDiv(ws.X, ps.X), SafeDiv(ws.Y, ps.Y), SafeDiv(ws.Z, ps.Z));
        }
        // Needed even when the local values were kept, since they give another world pose under
        // another parent.
        MarkDirty();

        bool isActive = gameObject.activeInHierarchy;
        if (wasActive != isActive) World.PropagateActivation(gameObject, isActive);
        // Colliders below may now belong to a different body.
        else if (isActive) PhysicsSystem.HierarchyChanged(this);
    }

    /// <summary>
    /// Leaves a undivided when b is nearly zero, so a flattened axis does not produce infinity: 6
    /// over 2 is 3, but 6 over 0 stays 6.
    /// </summary>
    private static float SafeDiv(float a, float b) => MathF.Abs(b) < 1e-8f ? a : a / b;

    /// <summary>
    /// A root is counted in its scene's root list, and one without a scene reports 0.
    /// </summary>
    public int GetSiblingIndex() => parentInternal?.ChildList.IndexOf(this) ?? (gameObject.scene?.Roots.IndexOf(gameObject) ?? 0);

    public void SetSiblingIndex(int index)
    {
        var list = parentInternal?.ChildList;
        if (list == null) return;
        list.Remove(this);
        // The clamp uses the count after removal: with four children, int.MaxValue becomes 3 and
        // the transform goes last.
        list.Insert(Math.Clamp(index, 0, list.Count), this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>Finds a descendant by name or slash-separated path.</summary>
    public Transform? Find(string path)
    {
        var t = this;
        // Each part is matched against direct children only. The first sibling with the name is
        // taken, with no return to a later namesake if the rest of the path fails.
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            foreach (var c in t.ChildList)
                if (c.name == part) { next = c; break; }
            if (next == null) return null;
            t = next;
        }
        return t;
    }

    /// <summary>Finds a descendant at any depth by name.</summary>
    public Transform? FindDeep(string childName)
    {
        // Searches an earlier child's whole subtree before the next sibling, so a deep match there
        // beats a later direct child.
        foreach (var c in ChildList)
        {
            if (c.name == childName) return c;
            var d = c.FindDeep(childName);
            if (d != null) return d;
        }
        return null;
    }

    public void DetachChildren()
    {
        // SetParent removes each child from ChildList, hence the copy.
        foreach (var c in ChildList.ToList()) c.SetParent(null, true);
    }

    public bool IsChildOf(Transform other)
    {
        // Starts at this transform, so it counts as a child of itself.
        for (var t = this; t != null; t = t.parentInternal)
            if (t == other) return true;
        return false;
    }

    // ---- local pose ----

    public Vector3 localPosition
    {
        get => _localPosition;
        set { _localPosition = value; MarkDirty(); }
    }

    public Quaternion localRotation
    {
        get => _localRotation;
        // Normalising on each write keeps rounding errors from building up over repeated turns.
        set { _localRotation = Quaternion.Normalize(value); MarkDirty(); }
    }

    public Vector3 localScale
    {
        get => _localScale;
        set { _localScale = value; MarkDirty(); }
    }

    public Vector3 localEulerAngles
    {
        get => MathUtil.ToEuler(_localRotation);
        set => localRotation = MathUtil.Euler(value);
    }

    // ---- world pose ----

    public Vector3 position
    {
        get { Refresh(); return _worldPosition; }
        set
        {
            if (parentInternal == null) localPosition = value;
            else localPosition = parentInternal.InverseTransformPoint(value);
        }
    }

    public Quaternion rotation
    {
        get { Refresh(); return _worldRotation; }
        set
        {
            // World rotation is parent times local, so the parent's inverse on the left gives
            // local.
            if (parentInternal == null) localRotation = value;
            else localRotation = Quaternion.Inverse(parentInternal.rotation) * value;
        }
    }

    public Vector3 eulerAngles
    {
        get => MathUtil.ToEuler(rotation);
        set => rotation = MathUtil.Euler(value);
    }

    public Vector3 lossyScale
    {
        get { Refresh(); return _lossyScale; }
    }

    public Vector3 forward
    {
        get => Vector3.Transform(Vector3.UnitZ, rotation);
        set => rotation = MathUtil.LookRotation(value, Vector3.UnitY);
    }

    public Vector3 right
    {
        get => Vector3.Transform(Vector3.UnitX, rotation);
        set => rotation = MathUtil.FromToRotation(Vector3.UnitX, value);
    }

    public Vector3 up
    {
        get => Vector3.Transform(Vector3.UnitY, rotation);
        set => rotation = MathUtil.FromToRotation(Vector3.UnitY, value);
    }

    public void SetPositionAndRotation(Vector3 p, Quaternion r)
    {
        // One pass over the children instead of two (the physics writes every moving body's pose each step).
        var parent = parentInternal;
        if (parent == null)
        {
            _localPosition = p;
            _localRotation = Quaternion.Normalize(r);
        }
        else
        {
            _localPosition = parent.InverseTransformPoint(p);
            _localRotation = Quaternion.Normalize(Quaternion.Inverse(parent.rotation) * r);
        }
        MarkDirty();
    }

    public void SetLocalPositionAndRotation(Vector3 p, Quaternion r)
    {
        _localPosition = p;
        _localRotation = Quaternion.Normalize(r);
        MarkDirty();
    }

    /// <summary>
    /// Scales, rotates, then shifts: at position (10, 0, 0) with scale 2 and no rotation, (1, 0, 0)
    /// becomes (12, 0, 0).
    /// </summary>
    public Vector3 TransformPoint(Vector3 p)
    {
        Refresh();
        return _worldPosition + Vector3.Transform(p * _lossyScale, _worldRotation);
    }

    public Vector3 InverseTransformPoint(Vector3 p)
    {
        Refresh();
        // Undoes TransformPoint in reverse order, the shift first and the scale last.
        var local = Vector3.Transform(p - _worldPosition, Quaternion.Inverse(_worldRotation));
        return new Vector3(SafeDiv(local.X, _lossyScale.X), SafeDiv(local.Y, _lossyScale.Y), SafeDiv(local.Z, _lossyScale.Z));
    }

    /// <summary>
    /// Directions are only turned, while TransformVector also scales; neither adds the position.
    /// </summary>
    public Vector3 TransformDirection(Vector3 d) => Vector3.Transform(d, rotation);
    public Vector3 InverseTransformDirection(Vector3 d) => Vector3.Transform(d, Quaternion.Inverse(rotation));
    public Vector3 TransformVector(Vector3 v) => Vector3.Transform(v * lossyScale, rotation);

    /// <summary>
    /// In Self space the delta is turned but not scaled, so a length of 1 moves 1 world unit at any
    /// scale.
    /// </summary>
    public void Translate(Vector3 delta, Space relativeTo = Space.Self)
    {
        if (relativeTo == Space.World) position += delta;
        else position += TransformDirection(delta);
    }

    public void Rotate(Vector3 eulers, Space relativeTo = Space.Self)
    {
        var q = MathUtil.Euler(eulers);
        // Multiplying on the right turns about the transform's own axes, on the left about the
        // world's.
        if (relativeTo == Space.Self) localRotation = _localRotation * q;
        else rotation = q * rotation;
    }

    public void Rotate(Vector3 axis, float angle, Space relativeTo = Space.Self)
    {
        // The angle is in degrees, and CreateFromAxisAngle expects a unit axis.
        var q = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), angle * MathUtil.Deg2Rad);
        if (relativeTo == Space.Self) localRotation = _localRotation * q;
        else rotation = q * rotation;
    }

    public void LookAt(Vector3 worldPoint) => LookAt(worldPoint, Vector3.UnitY);

    public void LookAt(Vector3 worldPoint, Vector3 worldUp)
    {
        var dir = worldPoint - position;
        // Within 1e-6 units of the target there is no usable direction, so the rotation is left
        // alone.
        if (dir.LengthSquared() < 1e-12f) return;
        rotation = MathUtil.LookRotation(dir, worldUp);
    }

    public void LookAt(Transform target) => LookAt(target.position);

    internal void MarkDirty()
    {
        Version++;
        // Children are visited even when already dirty, because their Version must still rise for
        // physics to see the move.
        if (_dirty) { foreach (var c in ChildList) c.MarkDirtyDeep(); return; }
        _dirty = true;
        foreach (var c in ChildList) c.MarkDirtyDeep();
    }

    private void MarkDirtyDeep()
    {
        Version++;
        _dirty = true;
        foreach (var c in ChildList) c.MarkDirtyDeep();
    }

    private void Refresh()
    {
        if (!_dirty) return;
        if (parentInternal == null)
        {
            _worldPosition = _localPosition;
            _worldRotation = _localRotation;
            _lossyScale = _localScale;
        }
        else
        {
            var p = parentInternal;
            // The parent must be current before its fields are read; the recursion ends at the
            // first clean ancestor or the root.
            p.Refresh();
            _worldPosition = p._worldPosition + Vector3.Transform(_localPosition * p._lossyScale, p._worldRotation);
            _worldRotation = Quaternion.Normalize(p._worldRotation * _localRotation);
            // Scales multiply axis by axis without regard to rotation, so skew is not represented.
            _lossyScale = p._lossyScale * _localScale;
        }
        _dirty = false;
    }

    /// <summary>World matrix (scale, rotation, translation) in the engine's coordinates.</summary>
    public Matrix4x4 localToWorldMatrix
    {
        get
        {
            Refresh();
            // System.Numerics uses row vectors, so the leftmost matrix applies first, in the same
            // order as TransformPoint.
            return Matrix4x4.CreateScale(_lossyScale) * Matrix4x4.CreateFromQuaternion(_worldRotation) * Matrix4x4.CreateTranslation(_worldPosition);
        }
    }
}

public enum Space { World, Self }
