namespace Inkfoil.Game;

/// <summary>An arrow: flies straight along its forward axis, hurts the player's body, and the player's tip knocks it away.</summary>
public sealed class ArrowController : MonoBehaviour
{
    public const float LifeTime = 5f;
    public const float DeflectImpulse = 250f;
    public const float DeflectSpin = 2500f;

    public Rigidbody? Rb;
    public int Damage;
    public float Speed;
    public Collider? HitTrigger;
    /// <summary>The shaft's solid collider, off in flight; a deflected arrow lands on it.</summary>
    public Collider? Shaft;
    public bool IsDead;

    private Coroutine? _die;

    private static readonly List<ArrowController> s_live = new();

    /// <summary>Arrows in the scene that are switched on (flying or lying), for whoever must watch them.</summary>
    public static IReadOnlyList<ArrowController> Live => s_live;

    protected override void OnEnable() => s_live.Add(this);

    protected override void OnDisable() => s_live.Remove(this);

    protected override void OnDestroy() => s_live.Remove(this);

    public void Setup(int damage, float speed)
    {
        Damage = damage;
        Speed = speed;
        // A reused copy comes back as a fresh arrow in flight.
        IsDead = false;
        if (Rb != null)
        {
            Rb.isKinematic = true;
            Rb.useGravity = false;
            Rb.constraints = RigidbodyConstraints.None;
            Rb.velocity = Vector3.Zero;
            Rb.angularVelocity = Vector3.Zero;
        }
        if (HitTrigger != null) HitTrigger.enabled = true;
        if (Shaft != null) Shaft.enabled = false;
        // A reused copy must not streak from where it last lay.
        GetComponent<TrailRenderer>()?.Clear();
        if (_die != null) StopCoroutine(_die);
        _die = StartCoroutine(Die());
    }

    protected override void Update()
    {
        if (IsDead) return;
        transform.position += transform.forward * (Speed * Time.deltaTime);
    }

    public IEnumerator<object?> Die()
    {
        yield return WaitForSeconds.Shared(LifeTime);
        _die = null;
        gameObject.SetActive(false);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (IsDead || other == null) return;
        if (other.gameObject.name == HitDetector.TipName && other.transform.root.CompareTag("Player"))
        {
            Deflect(other.ClosestPoint(transform.position));
            return;
        }
        if (other.attachedRigidbody != null && other.gameObject.CompareTag("Player"))
        {
            var player = other.GetComponent<PlayerController>() ?? other.attachedRigidbody.GetComponent<PlayerController>();
            player?.TakeDamage(Damage);
            gameObject.SetActive(false);
        }
    }

    /// <summary>Knocked away by the player's tip at <paramref name="point"/>: harmless from now on, it tumbles to the ground.</summary>
    public void Deflect(Vector3 point)
    {
        if (IsDead) return;
        IsDead = true;
        if (HitTrigger != null) HitTrigger.enabled = false;
        if (Shaft != null) Shaft.enabled = true;
        if (Rb != null)
        {
            Rb.useGravity = true;
            Rb.isKinematic = false;
            Rb.velocity = Vector3.Zero;
            Rb.constraints = RigidbodyConstraints.None;
            var away = VectorUtil.NormalizedOrZero(point - transform.position);
            // A tip meeting the arrow head-on leaves no direction: send it back where it came from.
            if (away == Vector3.Zero) away = -transform.forward;
            Rb.AddForce(away * DeflectImpulse, ForceMode.Impulse);
            var spin = new Vector3(Rng.Range(-360, 360), Rng.Range(-360, 360), Rng.Range(-360, 360));
            Rb.AddTorque(VectorUtil.NormalizedOrZero(spin) * DeflectSpin, ForceMode.Impulse);
        }
        ObjectPooler.Instance.SpawnFromPool("YellowHit", point, Quaternion.Identity);
        SoundMgr.Instance.PlayOneShot(SoundType.Clash);
        MissionController.Instance.AddProgress(MissionType.DEFLECTARROW, 1);
    }
}
