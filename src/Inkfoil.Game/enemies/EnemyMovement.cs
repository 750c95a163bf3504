namespace Inkfoil.Game;

/// <summary>A melee enemy's legs: the same walking rules as the player's, driven by the enemy's direction.</summary>
public sealed class EnemyMovement : MonoBehaviour
{
    public EnemyController? EnemyController;
    public Rigidbody[] Legs = Array.Empty<Rigidbody>();
    public float Speed = 1f;
    public bool IsMoving;

    public void Setup(EnemyController enemyController, Rigidbody[] legs) { }
    public IEnumerator<object?> MoveLegs() { yield break; }
}
