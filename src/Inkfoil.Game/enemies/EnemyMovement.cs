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
        // A fighter on a stage never walks off its edge; one already off it (dropping in) moves freely.
        if (d != 0f && HasGround(p) && !HasGround(new Vector3(p.X + MathF.Sign(d) * EdgeLookAhead * t.localScale.X, p.Y, p.Z))) return;
        t.position = Vector3.Lerp(p, new Vector3(p.X + d, p.Y, p.Z), Mathf.Clamp01(Time.deltaTime * Speed));
    }

    /// <summary>How far ahead of its centre the body looks for the stage before a step.</summary>
    public const float EdgeLookAhead = 0.7f;

    private bool HasGround(Vector3 at)
    {
        // From just below the centre (under the arms, above the feet) down past the feet.
        float s = transform.localScale.Y;
        return Physics.Raycast(new Vector3(at.X, at.Y - 0.4f * s, at.Z), -Vector3.UnitY, 1.6f * s);
    }

    public IEnumerator<object?> MoveLegs() => LegStepper.Run(this, () => IsMoving, () => Legs);
}
