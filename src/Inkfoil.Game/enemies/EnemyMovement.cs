namespace Inkfoil.Game;

/// <summary>A melee enemy's legs: the same walking rules as the player's, driven by the enemy's direction.</summary>
public sealed class EnemyMovement : MonoBehaviour
{
    public EnemyController? EnemyController;
    public Rigidbody[] Legs = Array.Empty<Rigidbody>();
    public float Speed = 1f;
    public bool IsMoving;

    public void Setup(EnemyController enemyController, Rigidbody[] legs)
    {
        EnemyController = enemyController;
        Legs = legs ?? Array.Empty<Rigidbody>();
        StartCoroutine(MoveLegs());
    }

    protected override void Update()
    {
        if (EnemyController == null) return;
        var t = transform;
        var p = t.position;
        float d = EnemyController.Dir.X;
        IsMoving = p.X != p.X + d;
        if (!IsMoving) return;
        t.position = Vector3.Lerp(p, new Vector3(p.X + d, p.Y, p.Z), Mathf.Clamp01(Time.deltaTime * Speed));
    }

    public IEnumerator<object?> MoveLegs() => LegStepper.Run(this, () => IsMoving, () => Legs);
}
