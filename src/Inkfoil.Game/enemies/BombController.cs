namespace Inkfoil.Game;

/// <summary>
/// A lobbed bomb: harmless for its first half second, it bursts on the ground or on a fighter's body, and any
/// weapon tip knocks it back into the air, so the player can return it to the enemies.
/// </summary>
public sealed class BombController : MonoBehaviour
{
    public const float ArmDelay = 0.5f;
    public const float BounceImpulse = 250f;
    public const float BounceReach = 0.35f;
    public const float BounceLift = 0.75f;
    public const float LingerTime = 2f;

    public Rigidbody? Rb;
    public Collider? Collider;
    public ParticleSystem? ExplodeParticles;
    public GameObject? Model;
    public int Damage;
    public bool IsExploded;

    /// <summary>Bounces off weapon tips so far (diagnostics and tests).</summary>
    public int Bounces { get; private set; }

    private Coroutine? _arming;
    private ParticleSystem[]? _burst;

    private static readonly List<BombController> s_live = new();

    /// <summary>Bombs in the scene that are switched on, for whoever must watch them.</summary>
    public static IReadOnlyList<BombController> Live => s_live;

    protected override void OnEnable() => s_live.Add(this);

    protected override void OnDisable() => s_live.Remove(this);

    protected override void OnDestroy() => s_live.Remove(this);

    public void Setup(int damage)
    {
        Damage = damage;
        // A reused copy comes back as a fresh bomb.
        IsExploded = false;
        Bounces = 0;
        if (Model != null) Model.SetActive(true);
        if (ExplodeParticles != null) { ExplodeParticles.Stop(); ExplodeParticles.Clear(); ExplodeParticles.gameObject.SetActive(false); }
        if (Rb != null)
        {
            Rb.isKinematic = false;
            Rb.useGravity = true;
            Rb.velocity = Vector3.Zero;
            Rb.angularVelocity = Vector3.Zero;
        }
        if (_arming != null) StopCoroutine(_arming);
        _arming = StartCoroutine(DelayActivate());
    }

    public IEnumerator<object?> DelayActivate()
    {
        // Off while it leaves the thrower's hand, so it cannot burst on its own bomber.
        if (Collider != null) Collider.enabled = false;
        yield return WaitForSeconds.Shared(ArmDelay);
        if (Collider != null && !IsExploded) Collider.enabled = true;
        _arming = null;
    }

    public bool Armed => Collider != null && Collider.enabled && !IsExploded;

    protected override void Update()
    {
        if (IsExploded || Rb == null) return;
        Rb.AddForce(new Vector3(0f, -1f, 0f) * Time.deltaTime);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (IsExploded || other == null || GameManager.Instance.InTransition) return;
        if (other.gameObject.name == HitDetector.TipName)
        {
            Bounce(other.transform.position);
            return;
        }
        var body = other.attachedRigidbody;
        if (body == null)
        {
            Explode();
            return;
        }
        if (other.gameObject.CompareTag("Player"))
        {
            var player = other.GetComponent<PlayerController>() ?? body.GetComponent<PlayerController>();
            player?.TakeDamage(Damage);
            Explode();
        }
        else if (other.gameObject.CompareTag("Enemy"))
        {
            var enemy = other.GetComponent<EnemyController>() ?? body.GetComponent<EnemyController>();
            if (enemy != null && !enemy.IsDead)
            {
                int amount = Mathf.RoundToInt(Damage * 0.5f);
                if (amount >= enemy.CurrentHealth) MissionController.Instance.AddProgress(MissionType.BOMBKILL, 1);
                enemy.TakeDamage(amount);
            }
            Explode();
        }
        // Anything else loose (a dropped weapon, a limb, a coin) lets it fly on.
    }

    /// <summary>Struck by a weapon tip at <paramref name="tipPosition"/>: up and away from the tip, still live.</summary>
    public void Bounce(Vector3 tipPosition)
    {
        if (IsExploded || Rb == null) return;
        Rb.velocity = Vector3.Zero;
        var d = BounceReach * VectorUtil.NormalizedOrZero(transform.position - tipPosition);
        Rb.AddForce(BounceImpulse * new Vector3(d.X, BounceLift, d.Z), ForceMode.Impulse);
        Bounces++;
        ObjectPooler.Instance.SpawnFromPool("YellowHit", transform.position, Quaternion.Identity);
        SoundMgr.Instance.PlayOneShot(SoundType.Clash);
        MissionController.Instance.AddProgress(MissionType.BOUNCEBOMB, 1);
    }

    public void Explode()
    {
        if (IsExploded) return;
        IsExploded = true;
        if (Rb != null)
        {
            Rb.velocity = Vector3.Zero;
            Rb.isKinematic = true;
        }
        if (Collider != null) Collider.enabled = false;
        if (Model != null) Model.SetActive(false);
        if (ExplodeParticles != null)
        {
            ExplodeParticles.gameObject.SetActive(true);
            // A pooled bomb bursts again and again: its systems are looked up once.
            _burst ??= ExplodeParticles.GetComponentsInChildren<ParticleSystem>(true);
            foreach (var ps in _burst) ps.Play();
        }
        SoundMgr.Instance.PlayOneShot(SoundType.Explode);
        GameManager.Instance.CameraController?.Shake(0.3f, 1.5f);
        EffectMgr.HapticVibrate(VibrateType.Medium);
        StartCoroutine(DisableBomb());
    }

    public IEnumerator<object?> DisableBomb()
    {
        yield return WaitForSeconds.Shared(LingerTime);
        gameObject.SetActive(false);
    }
}
