namespace Inkfoil.Game;

/// <summary>Locks a skin's bodies to its animation or frees them to physics.</summary>
public sealed class RagdollController : MonoBehaviour
{
    public Animator? Animator;
    public Rigidbody[] RigidBodies = Array.Empty<Rigidbody>();
    public bool Locked;

    public void ToggleRagdoll(bool toggle) { }
}
