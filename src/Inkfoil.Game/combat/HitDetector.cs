namespace Inkfoil.Game;

/// <summary>On every weapon tip: tip against tip is a clash, tip against a body is a hit.</summary>
public sealed class HitDetector : MonoBehaviour
{
    public const string TipName = "Tip";
    public const float NumbTime = 0.4f;
    public const float RearmTime = 0.51f;
    public const float ClashPathPause = 0.35f;
    public const float PlayerPush = 50f;
    public const float EnemyPush = 75f;
    public const float LiftFactor = 1.75f;

    public Collider? Collider;
    public Coroutine? DisableWeapon;
    public int Damage = 1;
    public bool IsEnemy;
    public float EnableTimer;

    private GameManager? _subscribedTo;
    // Set when a clashing tip switches this one off while reporting the very contact this tip is about to
    // receive: the report order of the two tips must not decide whether the clash counts.
    private Collider? _numbedBy;
    private float _numbedAt = -1f;

    // Its parts' returns from a tip's numbness are made with it, not at the first hit of each part.
    protected override void Built() => ColliderNumbness.Prepare(gameObject);

    protected override void Start()
    {
        Collider = GetComponent<Collider>();
        IsEnemy = transform.root.CompareTag("Enemy");
        var gm = GameManager.Instance;
        if (!gm.LevelStarted)
        {
            // Harmless until the section starts; a tip made after the start is live at once.
            gm.OnSectionStart += EnableCollider;
            _subscribedTo = gm;
            if (Collider != null) Collider.enabled = false;
        }
    }

    protected override void OnDestroy()
    {
        if (_subscribedTo != null) _subscribedTo.OnSectionStart -= EnableCollider;
        _subscribedTo = null;
    }

    protected override void Update()
    {
        // Safety re-arm: a collider left off while the fight runs comes back by itself.
        var gm = GameManager.Instance;
        if (Collider != null && !Collider.enabled && !gm.InTransition && gm.LevelStarted)
        {
            EnableTimer += Time.deltaTime;
            if (EnableTimer >= RearmTime)
            {
                Collider.enabled = true;
                EnableTimer = 0f;
            }
        }
        else EnableTimer = 0f;
    }

    public void EnableCollider()
    {
        if (Collider != null) Collider.enabled = true;
    }

    public void StartDisable(Collider? other)
    {
        if (DisableWeapon != null) StopCoroutine(DisableWeapon);
        // Every touch numbs: the ended call is used again with one kept delegate, so a hit allocates nothing.
        var previous = DisableWeapon;
        DisableWeapon = null;
        if (!gameObject.activeInHierarchy) return;
        Numb(other);
        DisableWeapon = Invoke(_rearmAfterNumb ??= RearmAfterNumb, NumbTime, previous);
    }

    private Action? _rearmAfterNumb;

    // The touch switches this tip (and the touched collider) off at once; the tip comes back NumbTime later.
    private void Numb(Collider? other)
    {
        if (other != null)
        {
            // The touched collider's return is its own object's business: this tip may die or be disarmed first.
            ColliderNumbness.Numb(other, NumbTime);
            if (other.GetComponent<HitDetector>() is { } peer && Collider != null)
            {
                peer._numbedBy = Collider;
                peer._numbedAt = Time.fixedTime;
            }
        }
        if (Collider != null) Collider.enabled = false;
    }

    private void RearmAfterNumb()
    {
        // During a transition both stay off until the section starts or the safety re-arm.
        if (GameManager.Instance.InTransition) return;
        EnableTimer = 0f;
        if (Collider != null) Collider.enabled = true;
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        var point = collision.contactCount > 0 ? collision.GetContact(0).point : collision.collider.ClosestPoint(transform.position);
        HandleContact(collision.collider, collision.rigidbody, point);
    }

    /// <summary>What a touch of this tip on <paramref name="other"/> at <paramref name="point"/> means.</summary>
    internal void HandleContact(Collider other, Rigidbody? otherBody, Vector3 point)
    {
        if (other == null || Collider == null) return;
        var ownRoot = transform.root;
        var otherRoot = other.transform.root;
        if (ReferenceEquals(ownRoot, otherRoot)) return;
        if (!Collider.enabled && !(ReferenceEquals(_numbedBy, other) && _numbedAt == Time.fixedTime)) return;
        if (!gameObject.activeInHierarchy) return;
        if (IsEnemy && otherRoot.CompareTag("Enemy")) return;

        bool otherIsTip = other.gameObject.name == TipName || (otherBody != null && otherBody.gameObject.name == TipName);
        if (otherIsTip) Clash(other, ownRoot, otherRoot, point);
        else if (otherBody != null) BodyHit(other, otherBody, ownRoot, otherRoot, point);
    }

    private void Clash(Collider other, Transform ownRoot, Transform playerRoot, Vector3 point)
    {
        StartDisable(other);
        // The enemy's tip applies the clash, so it counts once even when both tips report it.
        if (!IsEnemy) return;

        SoundMgr.Instance.PlayOneShot(SoundType.Clash);
        ObjectPooler.Instance.SpawnFromPool("YellowHit", point, Quaternion.Identity);

        var enemy = ownRoot.GetComponent<EnemyController>();
        var player = playerRoot.GetComponent<PlayerController>() ?? GameManager.Instance.PlayerController;
        if (enemy != null && player != null && player.PiercingDamage > 0) enemy.TakeDamage(player.PiercingDamage * 2);

        Push(playerRoot, null, Direction(ownRoot.position, point) * PlayerPush);
        if (enemy != null && enemy.IsDead) return;

        Push(ownRoot, null, Direction(playerRoot.position, point) * EnemyPush);
        if (enemy is EnemyStandard melee && melee.Follower != null) melee.Follower.Disable(ClashPathPause);
        EffectMgr.HapticVibrate(VibrateType.Light);
    }

    private void BodyHit(Collider other, Rigidbody otherBody, Transform ownRoot, Transform otherRoot, Vector3 point)
    {
        float k;
        if (otherRoot.CompareTag("Player"))
        {
            var player = otherRoot.GetComponent<PlayerController>() ?? GameManager.Instance.PlayerController;
            player?.TakeDamage(Damage);
            k = PlayerPush;
        }
        else if (otherRoot.CompareTag("Enemy"))
        {
            otherRoot.GetComponent<EnemyController>()?.TakeDamage(Damage);
            GameManager.Instance.IncreaseHitCombo();
            k = EnemyPush;
        }
        else k = EnemyPush; // a loose object: a dropped weapon, an arrow

        var n = Direction(ownRoot.position, point);
        Push(otherRoot, otherBody, k * new Vector3(n.X, LiftFactor * n.Y, n.Z));
        StartDisable(other);
    }

    // Pushes the root's body; a root without one (a loose part) passes the push to the body that was touched.
    private static void Push(Transform root, Rigidbody? fallback, Vector3 impulse)
    {
        var rb = root.GetComponent<Rigidbody>() ?? fallback;
        rb?.AddForce(impulse, ForceMode.Impulse);
    }

    private static Vector3 Direction(Vector3 from, Vector3 to)
    {
        var d = to - from;
        float len = d.Length();
        return len > 1e-6f ? d / len : Vector3.Zero;
    }
}
