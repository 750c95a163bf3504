namespace Inkfoil.Game;

/// <summary>Base of every enemy: health scaled by chapter, health bar, damage feedback, framing and death.</summary>
public abstract class EnemyController : MonoBehaviour
{
    /// <summary>Distance to the player at which an enemy joins the camera's framing.</summary>
    public const float FramingDistance = 7.5f;
    /// <summary>Depth of the fighting plane every enemy is placed in.</summary>
    public const float SpawnDepth = -2.942f;
    public const float DeathImpulse = 150f;

    public int Damage;
    public int MaxHealth;
    public int GoldDrop;
    public float HeartDropModifier;
    public float Scale = 2.6728f;
    public Vector3 HealthbarOffset = new(0, 3, 0);
    public int CurrentHealth;
    public GameObject? Mesh;
    public MeshRenderer? Renderer;
    public Collider? Collider;
    public Rigidbody? Rb;
    public bool IsDead;
    public bool AddedToCamera;
    public Vector3 Dir;
    public event Action? OnDeath;
    public float DistFromPlayer;
    public UIHealthbar? Healthbar;

    private Coroutine? _flash;

    public float HealthPercent => MaxHealth == 0 ? 0f : CurrentHealth / (float)MaxHealth;

    // Its parts' returns from a tip's numbness are made with it, not at the first hit of each part.
    protected override void Built() => ColliderNumbness.Prepare(gameObject);

    protected override void Awake()
    {
        SetupPlayer();
        SetupAttacks();
    }

    protected override void Start() => SetupHealthbar();

    protected override void Update() => FrameStep();

    protected virtual void SetupPlayer()
    {
        transform.localScale = new Vector3(Scale, Scale, Scale);
        Collider ??= GetComponent<Collider>();
        Rb ??= GetComponent<Rigidbody>();
        CustomizePlayer();
    }

    protected virtual void CustomizePlayer() { }

    /// <summary>An enemy this far below where it was placed has fallen off the stages and counts as beaten.</summary>
    public const float FallDepth = 12f;

    private float _spawnY = float.NaN;

    public virtual void HandleSpawn(Vector3 pos, SpawnArea area)
    {
        transform.position = new Vector3(pos.X, pos.Y, SpawnDepth);
        _spawnY = pos.Y;
    }

    public virtual void SetupAttacks() { }

    public virtual void TakeDamage(int amount)
    {
        if (IsDead) return;
        if (GameManager.SuperWeapon) amount *= 3;

        SoundMgr.Instance.PlayOneShot(SoundType.Impact);
        var gm = GameManager.Instance;
        gm.CameraController?.Shake(0.25f, 1f);
        ShowDamageNumber(amount);
        EffectMgr.HapticVibrate(VibrateType.Heavy);

        CurrentHealth -= amount;
        Healthbar?.UpdateFill(HealthPercent);

        // A new hit restarts the flash so an older one cannot switch it off early.
        if (_flash != null) StopCoroutine(_flash);
        StartDamageFlash();

        if (CurrentHealth <= 0) Death();
    }

    protected virtual void Death()
    {
        IsDead = true;
        if (Collider != null)
        {
            ColliderNumbness.Release(Collider.gameObject);
            Collider.enabled = false;
        }
        var player = GameManager.Instance.PlayerController;
        if (Rb != null)
        {
            Rb.constraints = RigidbodyConstraints.None;
            var from = player != null ? player.transform.position : transform.position - Vector3.UnitX;
            Rb.AddForce(VectorUtil.NormalizedOrZero(transform.position - from) * DeathImpulse, ForceMode.Impulse);
        }
        if (Healthbar != null) Healthbar.gameObject.SetActive(false);
        OnDeath?.Invoke();
        GameManager.Instance.OnEnemyDeath(this);
    }

    /// <summary>Out of the fight without a last blow (off the stage): beaten, with no damage shown.</summary>
    public void KnockOut()
    {
        if (IsDead) return;
        CurrentHealth = 0;
        Healthbar?.UpdateFill(0f);
        Death();
    }

    /// <summary>Base frame step: distance to the player and joining the framing group when close.</summary>
    protected virtual void FrameStep()
    {
        if (IsDead) return;
        // Knocked or walked off the edge: without this the section could never be cleared.
        if (!float.IsNaN(_spawnY) && transform.position.Y < _spawnY - FallDepth)
        {
            KnockOut();
            return;
        }
        var gm = GameManager.Instance;
        if (gm.InTransition) return;
        var player = gm.PlayerController;
        if (player == null) return;
        DistFromPlayer = Vector3.Distance(transform.position, player.transform.position);
        if (DistFromPlayer <= FramingDistance && !AddedToCamera) AddToCamera();
    }

    public void SetupHealthbar()
    {
        if (GameManager.PvpMode)
        {
            if (this is EnemyStandard duelist) duelist.SetPvPStats();
        }
        else
        {
            int chapter = SaveMgr.SaveData?.CurrentLevel ?? 0;
            MaxHealth = Mathf.RoundToInt((chapter * 0.25f + 1f) * MaxHealth);
        }
        CurrentHealth = MaxHealth;
        Healthbar = UIPanelGame.Instance?.CreateHealthbar(this, HealthbarOffset);
        Healthbar?.UpdateFill(1f);
    }

    // A hit restarts the flash: the ended call is used again with a kept delegate, so a hit allocates nothing.
    private Coroutine? _flashCall;
    private Action? _endFlash;
    private Material? _flashMaterial;

    private void StartDamageFlash()
    {
        var mat = FlashMaterial();
        if (mat == null)
        {
            _flash = null;
            return;
        }
        mat.EnableKeyword(Material.EmissionKeyword);
        mat.SetColor(Material.EmissionColor, Color.white);
        _flashMaterial = mat;
        _flash = _flashCall = Invoke(_endFlash ??= EndFlash, 0.15f, _flashCall);
    }

    private void EndFlash()
    {
        _flashMaterial?.SetColor(Material.EmissionColor, Color.black);
        _flash = null;
    }

    public void AddToCamera()
    {
        GameManager.Instance.CameraController?.AddTarget(transform);
        AddedToCamera = true;
    }

    // The skin's parts share the material their builder made for this copy, so the whole body flashes and tints.
    protected Material? FlashMaterial() => Renderer == null ? null : Renderer.sharedMaterial ?? Renderer.material;

    private void ShowDamageNumber(int amount)
    {
        bool onBar = Healthbar != null && Healthbar.Target != null;
        var anchor = onBar ? Healthbar!.transform : transform;
        var go = ObjectPooler.Instance.SpawnFromPool("DamageText", anchor.position, Quaternion.Identity);
        go?.GetComponent<DamageTextUI>()?.Show(amount, anchor, !onBar);
    }
}
