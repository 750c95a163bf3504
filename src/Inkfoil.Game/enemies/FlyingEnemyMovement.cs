namespace Inkfoil.Game;

/// <summary>
/// The flyer's flight and attack: homes in on the player's fighter, hurts it by touching it, and is knocked away
/// by a strike of the player's tip that does not kill it.
/// </summary>
public sealed class FlyingEnemyMovement : MonoBehaviour
{
    public const float KnockImpulse = 250f;
    public const float DeathSpin = 250f;
    public const float MaxHeading = 50f;
    public const float PulseTime = 0.1f;

    public EnemyController? EnemyController;
    public Animator? Animator;
    public float Speed = 3f;
    public float RotSpeed = 15f;
    public int Damage = 5;
    public Rigidbody? Rb;
    public Vector3 TargetPos;
    /// <summary>The trigger in the blades' plane a tip strikes the flyer through.</summary>
    public FlyerStrikeZone? StrikeZone;
    /// <summary>Scale the touch pulse swells to, as a share of the flyer's own scale.</summary>
    public float PulseGrowth = 1f / 0.6f;

    /// <summary>Knock-aways so far (diagnostics and tests).</summary>
    public int KnockedAway { get; private set; }

    protected override void Awake()
    {
        Animator ??= GetComponentInChildren<Animator>();
        Rb ??= GetComponent<Rigidbody>();
        EnemyController ??= GetComponent<EnemyController>();
        if (EnemyController != null) EnemyController.OnDeath += Death;
    }

    protected override void Start()
    {
        int chapter = SaveMgr.SaveData?.CurrentLevel ?? 0;
        Damage = Mathf.RoundToInt((chapter * 0.1f + 1f) * (EnemyController?.Damage ?? Damage));
        Animator?.Play("Fly");
    }

    protected override void Update()
    {
        var gm = GameManager.Instance;
        if (Animator != null && Animator.CurrentState == "Attack" && Animator.GetCurrentAnimatorStateInfo(0).normalizedTime >= 1f) Animator.Play("Fly");
        if (!gm.LevelStarted || EnemyController == null || EnemyController.IsDead) return;
        var player = gm.PlayerController;
        if (player == null) return;
        float dt = Time.deltaTime;
        var p = player.transform.position;
        TargetPos = new Vector3(p.X, p.Y + 1f, -2f);
        var pos = VectorUtil.MoveTowards(transform.position, TargetPos, Speed * dt);
        transform.position = pos;

        float turn = (TargetPos.X >= pos.X ? -RotSpeed : RotSpeed) * dt;
        var e = transform.eulerAngles;
        float yaw = ClampAngle(e.Y + turn, -MaxHeading, MaxHeading);
        var local = transform.localEulerAngles;
        transform.eulerAngles = new Vector3(local.X, yaw, local.Z);

        if (Rb != null) Rb.velocity = Vector3.Lerp(Rb.velocity, Vector3.Zero, MathF.Min(1f, 10f * dt));
    }

    /// <summary>Keeps an angle in degrees within [<paramref name="from"/>, <paramref name="to"/>] about 0, returned in [0, 360).</summary>
    public static float ClampAngle(float angle, float from, float to)
    {
        angle %= 360f;
        if (angle < 0f) angle += 360f;
        return angle > 180f ? MathF.Max(angle, from + 360f) : MathF.Min(angle, to);
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (collision.collider == null) return;
        var other = collision.collider;
        if (other.gameObject.name != HitDetector.TipName || !other.transform.root.CompareTag("Player")) return;
        var point = collision.contactCount > 0 ? collision.GetContact(0).point : other.transform.position;
        KnockAwayFrom(point, other.transform.root);
    }

    /// <summary>The player's tip entered the flyer's strike zone (<see cref="FlyerStrikeZone"/>): a strike like one on the body.</summary>
    public void StruckIn(Collider zone, Collider other)
    {
        if (EnemyController == null || EnemyController.IsDead || other == null) return;
        if (other.gameObject.name != HitDetector.TipName || !other.transform.root.CompareTag("Player")) return;
        // A numbed tip strikes nothing.
        if (other.GetComponent<HitDetector>() is not { Collider.enabled: true } tip) return;
        var point = zone.ClosestPoint(other.transform.position);
        tip.HandleContact(zone, Rb, point);
        KnockAwayFrom(point, other.transform.root);
    }

    private void KnockAwayFrom(Vector3 point, Transform player)
    {
        var dir = -VectorUtil.NormalizedOrZero(point - player.position);
        StartCoroutine(DeathCheck(dir));
    }

    /// <summary>After the strike's damage has landed: a flyer still alive is thrown away from the player.</summary>
    public IEnumerator<object?> DeathCheck(Vector3 dir)
    {
        yield return WaitForEndOfFrame.Instance;
        if (EnemyController == null || EnemyController.IsDead || Rb == null) yield break;
        Rb.AddForce(-dir * KnockImpulse, ForceMode.Impulse);
        KnockedAway++;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (EnemyController == null || EnemyController.IsDead || other == null) return;
        var body = other.attachedRigidbody;
        if (body == null || !other.gameObject.CompareTag("Player")) return;
        Animator?.Play("Attack", -1, 0f);
        _pulseScale = EnemyController.Scale;
        transform.DOKill();
        _pulse = transform.DOScale(_pulse, _pulseScale * PulseGrowth, PulseTime).OnComplete(_pulseBack ??= PulseBack);
        var player = other.GetComponent<PlayerController>() ?? body.GetComponent<PlayerController>();
        player?.TakeDamage(Damage);
        var push = VectorUtil.NormalizedOrZero(other.transform.root.position - transform.root.position);
        body.AddForce(push * KnockImpulse, ForceMode.Impulse);
    }

    // The pulse plays on every touch: its two tweens are run again and the turn back is one kept delegate.
    private Tweener<Vector3>? _pulse, _pulseReturn;
    private Action? _pulseBack;
    private float _pulseScale;

    // Only the last touch's pulse survives the kill above to complete, so the kept scale is the one it grew from.
    private void PulseBack() => _pulseReturn = transform.DOScale(_pulseReturn, _pulseScale, PulseTime);

    public void Death()
    {
        if (Animator != null) Animator.enabled = false;
        // A fallen flyer can be struck no more.
        if (StrikeZone != null) StrikeZone.gameObject.SetActive(false);
        transform.DOKill();
        if (Rb != null)
        {
            Rb.useGravity = true;
            Rb.AddTorque(Vector3.UnitX * DeathSpin, ForceMode.Impulse);
        }
        enabled = false;
        if (EnemyController != null) EnemyController.enabled = false;
    }
}
