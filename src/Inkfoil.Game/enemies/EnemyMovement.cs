namespace Inkfoil.Game;

/// <summary>A melee enemy's legs: the same walking rules as the player's, driven by the enemy's direction.</summary>
public sealed class EnemyMovement : MonoBehaviour
{
    public EnemyController? EnemyController;
    public Rigidbody[] Legs = Array.Empty<Rigidbody>();
    public float Speed = 1f;
    public bool IsMoving;

    private Rigidbody? _body;
    private WalkDrive _drive;

    public void Setup(EnemyController enemyController, Rigidbody[] legs)
    {
        EnemyController = enemyController;
        Legs = legs ?? Array.Empty<Rigidbody>();
        StartCoroutine(LegRoutine());
    }

    protected override void Update()
    {
        if (EnemyController == null) return;
        var t = transform;
        var p = t.position;
        float d = EnemyController.Dir.X;
        IsMoving = p.X != p.X + d;
        _body ??= GetComponent<Rigidbody>();
        // A fighter on a stage never walks off its edge; one already off it (dropping in) moves freely.
        bool blocked = IsMoving && d != 0f && HasGround(p) && !HasGround(new Vector3(p.X + MathF.Sign(d) * EdgeLookAhead * t.localScale.X, p.Y, p.Z));
        float walk = IsMoving && !blocked ? WalkDrive.WalkSpeed(d, Speed, Time.deltaTime) : 0f;
        if (_body != null && !_body.isKinematic) _drive.Drive(_body, walk);
        else if (walk != 0f) t.position = Vector3.Lerp(p, new Vector3(p.X + d, p.Y, p.Z), Mathf.Clamp01(Time.deltaTime * Speed));
    }

    protected override void OnDisable() => _drive.Stop(_body);

    /// <summary>How far ahead of its centre the body looks for the stage before a step.</summary>
    public const float EdgeLookAhead = 0.7f;

    private bool HasGround(Vector3 at)
    {
        // From just below the centre (under the arms, above the feet) down past the feet.
        float s = transform.localScale.Y;
        return Physics.Raycast(new Vector3(at.X, at.Y - 0.4f * s, at.Z), -Vector3.UnitY, 1.6f * s);
    }

    public IEnumerator<object?> MoveLegs() => LegStepper.Run(this, _isMoving ??= () => IsMoving, _legs ??= () => Legs);

    private Func<bool>? _isMoving;
    private Func<Rigidbody[]>? _legs;
    private IEnumerator<object?>? _ahead;

    // Made with the fighter (a routine does nothing until started), so a stocked foe starts walking without
    // building it in the middle of a fight.
    protected override void Built() => _ahead = MoveLegs();

    /// <summary>The walking routine made when this was built, the first time; a new one after that.</summary>
    public IEnumerator<object?> LegRoutine()
    {
        var r = _ahead ?? MoveLegs();
        _ahead = null;
        return r;
    }
}
