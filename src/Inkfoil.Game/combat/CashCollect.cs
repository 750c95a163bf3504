namespace Inkfoil.Game;

/// <summary>
/// A coin pickup: bursts out of a fallen enemy, then after a short pause flies to the fighter and goes
/// back to the pool. Crediting is the economy's job, not the coin's.
/// </summary>
public sealed class CashCollect : MonoBehaviour
{
    public const float FlightDelay = 0.75f;
    public const float StartSpeed = 10f;
    public const float SpeedGain = 25f;
    public const float ArriveDistance = 1f;

    public Transform? Target;
    public bool Vacuum;
    public float Speed;

    private Rigidbody? _rb;
    // Made with the coin, not on its first burst (a pooled coin wakes for the first time mid-fight).
    private readonly List<Collider> _colliders = new(2);
    private readonly Action _startVacuum;
    private Coroutine? _delay;

    public CashCollect() => _startVacuum = StartVacuum;

    protected override void Awake() => _rb = GetComponent<Rigidbody>();

    // A pooled coin comes back still and physical; the burst impulse is added after activation.
    protected override void OnEnable()
    {
        Vacuum = false;
        SetColliders(true);
        if (_rb == null) return;
        _rb.isKinematic = false;
        _rb.velocity = Vector3.Zero;
        _rb.angularVelocity = Vector3.Zero;
    }

    public void Setup(Transform target)
    {
        Target = target;
        Speed = StartSpeed;
        Vacuum = false;
        if (_rb != null) _rb.isKinematic = false;
        StopCoroutine(_delay);
        // Pooled coins burst out by the dozen: the ended call is used again with a kept delegate.
        _delay = Invoke(_startVacuum, FlightDelay, _delay);
    }

    private void StartVacuum()
    {
        Vacuum = true;
        // The flight is steered by hand; the body only follows.
        if (_rb != null) _rb.isKinematic = true;
        // A hand-steered body would shove whatever it flies through, the fighter above all.
        SetColliders(false);
    }

    protected override void FixedUpdate()
    {
        if (!Vacuum) return;
        if (Target == null) { Vacuum = false; gameObject.SetActive(false); return; }
        float dt = Time.fixedDeltaTime;
        var t = Target.position;
        var dest = new Vector3(t.X, 3f * t.Y, t.Z);
        var pos = Vector3.Lerp(transform.position, dest, Math.Clamp(dt * Speed, 0f, 1f));
        transform.position = pos;
        Speed += dt * SpeedGain;
        if (Vector3.Distance(pos, dest) <= ArriveDistance)
        {
            Vacuum = false;
            gameObject.SetActive(false);
        }
    }

    private void SetColliders(bool on)
    {
        // A tip that numbed this pickup must not switch it back on mid-flight.
        if (!on) ColliderNumbness.Release(gameObject);
        GetComponentsInChildren(_colliders, true);
        foreach (var c in _colliders) c.enabled = on;
    }
}
