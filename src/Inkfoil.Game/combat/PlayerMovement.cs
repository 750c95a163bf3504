namespace Inkfoil.Game;

/// <summary>The player's legs: slides the body toward the steering direction and kicks the leg bodies to walk.</summary>
public sealed class PlayerMovement : MonoBehaviour
{
    public PlayerController? PlayerController;
    public Rigidbody[] Legs = Array.Empty<Rigidbody>();
    public float Speed = 8f;
    public bool IsMoving;

    public void Setup(PlayerController playerController, Rigidbody[] legs) { }
    public void Move() { }
    public void MoveToNextStage() { }
    public IEnumerator<object?> MoveLegs() { yield break; }
}
