namespace Inkfoil.Game;

/// <summary>Base of every enemy: health scaled by chapter, health bar, damage feedback, framing and death.</summary>
public abstract class EnemyController : MonoBehaviour
{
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

    public float HealthPercent => MaxHealth == 0 ? 0f : CurrentHealth / (float)MaxHealth;

    protected override void Awake()
    {
        SetupPlayer();
        SetupAttacks();
    }

    protected override void Start() => SetupHealthbar();

    protected override void Update() => FrameStep();

    protected virtual void SetupPlayer() { }
    protected virtual void CustomizePlayer() { }
    public virtual void HandleSpawn(Vector3 pos, SpawnArea area) { }
    public virtual void SetupAttacks() { }
    public virtual void TakeDamage(int amount) { }
    protected virtual void Death() { }
    protected virtual void FrameStep() { }

    public void SetupHealthbar() { }
    public IEnumerator<object?> DamageFlash() { yield break; }
    public void AddToCamera() { }

    protected void RaiseOnDeath() => OnDeath?.Invoke();
}
