namespace Inkfoil.Game;

/// <summary>Locks a skin's bodies to its animation or frees them to physics.</summary>
public sealed class RagdollController : MonoBehaviour
{
    public Animator? Animator;
    public Rigidbody[] RigidBodies = Array.Empty<Rigidbody>();
    public bool Locked;

    private bool _collected;

    // Its parts' returns from a tip's numbness, its bodies and their ragdoll are made with it: a skin taken from
    // stock in the middle of a fight builds none of them.
    protected override void Built()
    {
        ColliderNumbness.Prepare(gameObject);
        Collect();
    }

    protected override void Awake()
    {
        if (!_collected) Collect();
    }

    private void Collect()
    {
        _collected = true;
        RigidBodies = GetComponentsInChildren<Rigidbody>(true);
        // The engine's ragdoll puts the parts in one collision group so they never push each other.
        var ragdoll = GetComponent<Ragdoll>() ?? gameObject.AddComponent<Ragdoll>();
        ragdoll.bodies = RigidBodies;
    }

    /// <summary>The collision group shared by the skin's parts (0 before the skin is created).</summary>
    public int CollisionGroup => RigidBodies.Length > 0 && RigidBodies[0] ? RigidBodies[0].collisionGroup : 0;

    public void ToggleRagdoll(bool toggle)
    {
        Locked = toggle;
        foreach (var rb in RigidBodies)
        {
            if (!rb) continue;
            rb.isKinematic = toggle;
            rb.useGravity = !toggle;
        }
    }
}
