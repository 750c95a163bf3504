namespace Inkfoil.Engine;

/// <summary>
/// The ragdoll switch of a skin: locked, its bodies are kinematic without gravity and follow the
/// animated pose; freed, they fall under gravity, still held by their joints. The parts never
/// collide with each other.
/// </summary>
public sealed class Ragdoll : Behaviour
{
    private Rigidbody[] _bodies = Array.Empty<Rigidbody>();
    private int _group;

    /// <summary>The bodies switched together (collected from this object and its children when created).</summary>
    public Rigidbody[] bodies
    {
        get => _bodies;
        set { _bodies = value ?? Array.Empty<Rigidbody>(); AssignGroup(); }
    }

    /// <summary>True while the bodies follow the animation.</summary>
    public bool Locked { get; private set; }

    /// <summary>The colliders of the bodies (on their objects and their children).</summary>
    public Collider[] colliders
    {
        get
        {
            var list = new List<Collider>();
            foreach (var b in _bodies)
                if (b) b.gameObject.CollectInChildren(list, true);
            return list.ToArray();
        }
    }

    protected internal override void Awake()
    {
        if (_bodies.Length == 0) Collect();
    }

    /// <summary>Collects every body of this object and its children, active or not.</summary>
    public void Collect() => bodies = GetComponentsInChildren<Rigidbody>(true);

    /// <summary>Lock (true: kinematic, no gravity) or free (false: dynamic, gravity) every body.</summary>
    public void SetKinematic(bool locked)
    {
        Locked = locked;
        foreach (var b in _bodies)
        {
            if (!b) continue;
            b.isKinematic = locked;
            b.useGravity = !locked;
            if (!locked) b.WakeUp();
        }
    }

    private void AssignGroup()
    {
        if (_group == 0) _group = PhysicsSystem.NewGroup();
        foreach (var b in _bodies)
            if (b) b.collisionGroup = _group;
    }
}
