namespace Inkfoil.Game;

/// <summary>
/// A heart pickup: lies where it fell for a moment, then is pulled in when the fighter comes close (from
/// anywhere once the section is cleared or the level won) and heals it once on arrival.
/// </summary>
public sealed class HeartCollect : MonoBehaviour
{
    public const float PickupDelay = 0.5f;
    public const float StartSpeed = 10f;
    public const float SpeedGain = 25f;
    public const float PullRadius = 3.5f;
    public const float AnyDistance = 99f;
    public const int BaseHeal = 20;

    public Transform? Target;
    public float Speed;
    public int Heal;
    public bool Enabled;
    public bool Collect;

    private Coroutine? _delay;
    private GameManager? _subscribed;
    private Rigidbody? _rb;

    // First activation: find the fighter and hear when the run moves on.
    protected override void Awake()
    {
        _rb = GetComponent<Rigidbody>();
        var gm = FindObjectOfType<GameManager>();
        if (gm == null) return;
        if (gm.PlayerController != null) Target = gm.PlayerController.transform;
        gm.OnTransitionStart += OnTransitionStart;
        _subscribed = gm;
    }

    protected override void OnDestroy()
    {
        if (_subscribed != null) _subscribed.OnTransitionStart -= OnTransitionStart;
    }

    // A pooled heart comes back still and physical; the drop impulse is added after activation.
    protected override void OnEnable()
    {
        SetColliders(true);
        if (_rb == null) return;
        _rb.isKinematic = false;
        _rb.velocity = Vector3.Zero;
        _rb.angularVelocity = Vector3.Zero;
    }

    public void Setup()
    {
        Enabled = false;
        Collect = false;
        Speed = StartSpeed;
        var player = FindPlayer();
        Heal = (player != null ? player.HeartHeal : 0) + BaseHeal;
        StopCoroutine(_delay);
        _delay = StartCoroutine(EnableAfterDelay());
    }

    private IEnumerator<object?> EnableAfterDelay()
    {
        yield return WaitForSeconds.Shared(PickupDelay);
        Enabled = true;
    }

    public void OnTransitionStart() => Collect = true;

    protected override void Update()
    {
        var gm = _subscribed;
        bool won = gm != null && gm.LevelWon;
        if (!Enabled && !won) return;
        if (Target == null)
        {
            var player = FindPlayer();
            if (player == null) return;
            Target = player.transform;
        }

        float radius = won || Collect ? AnyDistance : PullRadius;
        var t = Target.position;
        var dest = new Vector3(t.X, 3f * t.Y, t.Z);
        float distance = Vector3.Distance(transform.position, dest);
        if (distance > radius) return;

        // Pulled by hand from here on; the body only follows.
        if (_rb != null) _rb.isKinematic = true;
        // A hand-steered body would shove whatever it flies through, the fighter above all.
        SetColliders(false);
        float dt = Time.deltaTime;
        transform.position = Vector3.Lerp(transform.position, dest, Math.Clamp(dt * Speed, 0f, 1f));
        Speed += dt * SpeedGain;
        if (distance <= 1f)
        {
            // Deactivated in the same frame, so it heals and counts once.
            gameObject.SetActive(false);
            FindPlayer()?.Heal(Heal);
            MissionController.Instance.AddProgress(MissionType.COLLECTHEART, 1);
        }
    }

    private PlayerController? FindPlayer()
    {
        if (Target != null && Target.GetComponent<PlayerController>() is { } p) return p;
        var gm = _subscribed ?? FindObjectOfType<GameManager>();
        return gm != null ? gm.PlayerController : null;
    }

    private void SetColliders(bool on)
    {
        // A tip that numbed this pickup must not switch it back on mid-flight.
        if (!on) ColliderNumbness.Release(gameObject);
        foreach (var c in GetComponentsInChildren<Collider>(true)) c.enabled = on;
    }
}
